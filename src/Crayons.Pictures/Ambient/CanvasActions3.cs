using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 3 on the assembly screen: two waves roll, item 4 turns, and the whole screen rocks
/// gently like a boat. While an item is open the rock holds where it is and item 4 settles
/// upright; the waves roll on.
/// </summary>
public sealed class CanvasActions3 : CanvasAmbient
{
    public GameObject? wave1, wave2;

    /// <summary>
    /// The screen's backgrounds (its own, the item view's and the canvas's). The rock turns the
    /// whole screen, so these grow until no tilt of the rock shows a window corner past them.
    /// </summary>
    public GameObject[]? backgrounds = [];

    public const float RockFrom = -1f, RockTo = 3f, RockTime = 4f, TurnTime = 4f, SettleTime = 1f;

    public override void init()
    {
        CoverTheRock();
        GlideXTo(wave1, -9f, Engine.Random.Range(5f, 8f));
        GlideXTo(wave2, -2f, Engine.Random.Range(5f, 8f));
        playAll();
    }

    public override void playAll()
    {
        Turn(Item(3), 360f, TurnTime);
        Sway(Stage?.GameObject, RockFrom, RockTo, RockTime);
    }

    public override void pauseAll()
    {
        Pause(Stage?.GameObject);
        if (Item(3) is not { } four) return;
        Engine.Tweens.Kill(four);
        Engine.Tweens.LocalRotate(four.Transform, Vector3.Zero, SettleTime);
    }

    public override void resumeAll()
    {
        Resume(Stage?.GameObject);
        Turn(Item(3), 360f, TurnTime);
    }

    /// <summary>How much a window-sized picture must grow so that, turned by up to <paramref name="degrees"/> about the middle, it still covers a window of that width-to-height ratio.</summary>
    public static float CoverScale(float aspect, float degrees)
    {
        var a = MathF.Abs(degrees) * MathF.PI / 180f;
        var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
        var wide = MathF.Max(aspect, 1f / aspect);
        return cos + wide * sin;
    }

    private void CoverTheRock()
    {
        var k = CoverScale(UIadaptation.ScreenRate, MathF.Max(MathF.Abs(RockFrom), MathF.Abs(RockTo)));
        foreach (var o in backgrounds ?? [])
            if (o.IsAlive()) o.Transform.LocalScale *= new Vector3(k, k, 1f);
    }
}
