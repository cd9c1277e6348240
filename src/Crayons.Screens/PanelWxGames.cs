using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// Six buttons, each asking the host to open a mini-game. The games (mini-program id and launch
/// path per button number) are a table in the template, row 1 first; a number without a row
/// opens the fallback ("ghid", "page"). While the panel exists no full video shows.
/// </summary>
public sealed class PanelWxGames : PopupPanel<PanelWxGames.panelClose>
{
    public delegate void panelClose(string result);

    public const string FallbackId = "ghid";
    public const string FallbackPath = "page";
    public const int ButtonCount = 6;

    /// <summary>Mini-program ids, one per button number from 1.</summary>
    public string[] gameIds = [];
    /// <summary>Launch paths, one per button number from 1.</summary>
    public string[] gamePaths = [];


    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelWxGames>("onClose", c => c.onClose());
    }

    public void initDelegate(panelClose cb)
    {
        ScaleForScene(1.1f);
        PanelCloseCallBack = cb;
    }

    protected override void Start()
    {
        ADControl.getInstance().IsCanShowFullVideo = false;
        for (var i = 1; i <= ButtonCount; i++)
            if (Transform.Find("content/button" + i)?.GameObject.GetComponent<Button>() is { } b)
                b.Pressed += onButton;
        base.Start();
    }

    protected override void OnDestroy() => ADControl.getInstance().IsCanShowFullVideo = true;

    /// <summary>The game of button number <paramref name="n"/>: its row, or the fallback.</summary>
    public (string id, string path) Game(int n)
    {
        var row = n - 1;
        if (n < 1 || n > ButtonCount || row >= gameIds.Length || row >= gamePaths.Length)
            return (FallbackId, FallbackPath);
        return (gameIds[row], gamePaths[row]);
    }

    public void onButton(Button button)
    {
        var digits = button.Name.Replace("button", "", StringComparison.Ordinal);
        var n = int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        var (id, path) = Game(n);
        AndroidControl.SafeCall("openWxGames", id, path);
    }

    public override void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onClose();
    }

    public void onClose()
    {
        ButtonSound();
        Close("quit");
    }

    protected override void Answer(panelClose cb, string word) => cb(word);
}
