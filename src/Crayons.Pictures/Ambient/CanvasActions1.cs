using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 1 on the assembly screen: items 2, 4 and 6 bob, and the moon travels back and forth,
/// passing behind the picture on its way back and in front of it on the next way out.
/// </summary>
public sealed class CanvasActions1 : CanvasAmbient
{
    /// <summary>The background, stretched on screens wider than 16:9.</summary>
    public GameObject? bg;

    public GameObject? moon;

    /// <summary>Legs of the moon's trip completed so far; pauses do not reset it.</summary>
    public int moonTime;

    public const int MoonBehind = -2, MoonInFront = 1;

    private static readonly Vector3 MoonTurn = new(-1.72f, 1.54f, 0f);
    private static readonly int[] Spread = [0, 2, 4, 5];

    public override void init()
    {
        UIAlignment();
        playAll();
    }

    /// <summary>Wider than 16:9 the background stretches; otherwise items 1, 3, 5 and 6 move in with the screen.</summary>
    public override void UIAlignment()
    {
        var s = UIadaptation.ScreenScale_Base16_9;
        if (UIadaptation.IsScreenAbove16_9)
        {
            if (bg is not null) bg.Transform.LocalScale = new Vector3(s, 1f, 1f);
            return;
        }
        foreach (var i in Spread)
        {
            if (Item(i) is not { } o) continue;
            var p = o.Transform.LocalPosition;
            o.Transform.LocalPosition = new Vector3(p.X * s, p.Y, 0f);
        }
    }

    public override void playAll()
    {
        BobBy(Item(1), 0.3f, 1.5f, 2.6f);
        BobBy(Item(3), 0.3f, 1.5f, 2.6f);
        BobBy(Item(5), 0.15f, 1.5f, 2.6f);
        if (moon is null) return;
        Engine.Tweens.LocalMove(moon.Transform, MoonTurn, 3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).OnStepComplete(onMoonLeg);
    }

    public override void pauseAll() => Pause(Item(1), Item(3), Item(5), moon);

    public override void resumeAll() => Resume(Item(1), Item(3), Item(5), moon);

    private void onMoonLeg()
    {
        moonTime++;
        if (moon?.GetComponent<Renderer>() is { } r) r.SortingOrder = (moonTime & 1) == 1 ? MoonBehind : MoonInFront;
    }
}
