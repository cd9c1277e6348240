using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The exit dialog, one template in three looks: "tuichu" (quit the game, from the menu),
/// "fanhui" (back to the home screen) and "xiuxi" (take a break, from the rest reminder).
/// It shows the native ad while it is up.
/// </summary>
public sealed class PanelExit : NativeAdPanel<PanelExit.panelClose>
{
    public delegate void panelClose(string result, string extra);

    /// <summary>
    /// Lets the exit dialog call the host's activity directly. The boot script sets one switch of
    /// the activity route for the whole game; the frame below cannot see this class, so the dialog
    /// reads the bridge's copy.
    /// </summary>
    public static bool isSDK => ZorixControl.isSDK;

    public GameObject? title;
    public GameObject? bg;
    public GameObject? buttonClose;
    public GameObject? buttonQuit;
    /// <summary>The cover button; its sprite's name, without its "s" letters, names the canvas it opens.</summary>
    public GameObject? cover;

    public string type = "";
    public string type2 = "";

    protected override Vector2 BoxPixels => new(585f, 335f);
    protected override Vector3 PlaceholderScale => new(5.6f, 3.15f, 1f);
    protected override bool ActivityRoute => isSDK;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelExit>("onButtonClose", c => c.onButtonClose());
        t.On<PanelExit>("onButtonQuit", c => c.onButtonQuit());
        t.On<PanelExit>("onButtonVideo", c => c.onButtonVideo());
        t.On<PanelExit>("onButtonScene", c => c.onButtonScene());
    }

    public void initDelegate(string t, string t2, panelClose cb)
    {
        ScaleForScene(1.1f);
        PanelCloseCallBack = cb;
        type = t;
        type2 = t2;
        var look = t switch
        {
            "tuichu" => ("确认退出", "exit_tuichu"),
            "fanhui" => ("确认返回", "exit_fanhui"),
            "xiuxi" => ("休息一下吧", "exit_xiuxi"),
            _ => ((string, string)?)null,
        };
        if (look is var (text, sprite))
        {
            if (title?.GetComponent<TextMesh>() is { } tm) tm.Text = text;
            if (bg?.GetComponent<SpriteRenderer>() is { } sr) sr.SpriteName = sprite;
        }
        if (t == "xiuxi")
        {
            // a break has one way on: the quit button alone, on the centre line; its depth stays,
            // so it keeps in front of the veil that catches touches for the screen below
            buttonClose?.SetActive(false);
            if (buttonQuit is not null)
            {
                var at = buttonQuit.Transform.LocalPosition;
                buttonQuit.Transform.LocalPosition = new Vector3(0f, at.Y, at.Z);
            }
        }
        SubscribeNative();
    }

    protected override void Answer(panelClose cb, string word) => cb(word, "");

    public override void onKeyCode(Key kc)
    {
        if (kc != Key.Escape) return;
        if (type == "xiuxi") onButtonQuit();
        else onButtonClose();
    }

    public void onButtonClose()
    {
        ButtonSound();
        StopCarousel();
        GiveKeysBack();
        UnsubscribeNative();
        ADControl.getInstance().refleshNative();
        Reply("close");
    }

    public void onButtonQuit()
    {
        ButtonSound();
        GiveKeysBack();
        UnsubscribeNative();
        // quitting the game: no point asking for a new ad
        if (type != "tuichu") ADControl.getInstance().refleshNative();
        Reply("quit");
    }

    public void onButtonVideo()
    {
        ButtonSound();
        GiveKeysBack();
        Reply("video");
    }

    public void onButtonScene()
    {
        if (type is "tuichu" or "fanhui") AndroidControl.Statistics("popup_exit", "image");
        else if (type == "xiuxi") AndroidControl.Statistics("popup_rest", "image");
        ButtonSound();
        StopCarousel();
        GiveKeysBack();
        UnsubscribeNative();
        ADControl.getInstance().refleshNative();
        var name = cover?.GetComponent<SpriteRenderer>()?.SpriteName ?? "";
        Reply("image" + name.Replace("s", "", StringComparison.Ordinal));
    }
}
