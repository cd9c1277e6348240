using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The new-canvas card: a turning star and twinkles around the card of the canvas just done; a
/// tap sends the card flying to the menu button and answers "image" + the next canvas to open.
/// Nothing opens it.
/// </summary>
public sealed class PanelXZ : PopupPanel
{
    public delegate void panelClose(string result);

    /// <summary>How long the card flies and shrinks.</summary>
    public const float FlightSeconds = 1f;
    /// <summary>The object the card flies to.</summary>
    public const string FlightTarget = "buttonMenu2";

    public GameObject? bg;
    public GameObject? card;
    public GameObject? star;
    public GameObject[] s_array = [];

    public panelClose? PanelCloseCallBack;

    private bool _flying;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelXZ>("onButton", c => c.onButton());
    }

    public void initDelegate(panelClose cb)
    {
        PanelCloseCallBack = cb;
        if (star is not null)
            Engine.Tweens.LocalRotate(star.Transform, new Vector3(0f, 0f, 360f), 4f, RotateMode.FullTurns)
                .SetRelative()
                .SetLoops(-1, LoopType.Restart);
        foreach (var s in s_array)
        {
            if (s is null) continue;
            s.Transform.LocalEulerAngles = new Vector3(0f, 0f, Engine.Random.RangeInclusive(0, 359));
            if (s.GetComponent<Renderer>() is { } r)
                Engine.Tweens.Fade(r, 0f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>The back key does nothing here: the card is the only way on.</summary>
    public override void onKeyCode(Key kc) { }

    /// <summary>The canvas after <paramref name="n"/> that has an assembly screen: 5 and 8 have none, and 11 goes round to 1.</summary>
    public static int NextCanvas(int n) => n switch
    {
        11 => 1,
        7 => 9,
        4 => 6,
        _ => n + 1,
    };

    public void onButton()
    {
        if (_flying || HasAnswered) return;
        _flying = true;
        LockScreen.getInstance().lockAll();
        ButtonSound();
        GiveKeysBack();
        var n = SuggestionStrip.CurrentCanvas();
        var answer = "image" + NextCanvas(n);
        AudioManagerScript.getInstance().playScaleTo();
        bg?.SetActive(false);
        // no menu button to fly to: the answer comes without the flight
        if (card is null || Engine.Find(FlightTarget) is not { } target)
        {
            Reply(answer);
            return;
        }
        if (card.GetComponent<SpriteRenderer>() is { } view && Engine.Assets.GetSprite("new" + n) is { } picture) view.Sprite = picture;
        card.SetActive(true);
        Engine.Tweens.Move(card.Transform, target.Transform.Position, FlightSeconds).OnComplete(() => Reply(answer));
        Engine.Tweens.Scale(card.Transform, 0f, FlightSeconds);
    }

    protected override Action<string>? TakeCallback()
    {
        var cb = PanelCloseCallBack;
        PanelCloseCallBack = null;
        return cb is null ? null : word => cb(word);
    }
}
