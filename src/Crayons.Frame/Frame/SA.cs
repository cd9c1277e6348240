using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Keeps the left safe-area inset in 1280-wide design units (-1 when there is none), for the
/// screens that move their buttons clear of a notch.
/// </summary>
public sealed class SA : Component
{
    /// <summary>0 until an <see cref="SA"/> starts.</summary>
    public static int left;

    protected override void Start()
    {
        var screen = Engine.Screen;
        var inset = (int)(screen.SafeArea.X * LongSide(screen) / 1280f);
        left = inset == 0 ? -1 : inset;
    }

    /// <summary>On the device: whether a left inset was found. Elsewhere never.</summary>
    public static bool IsSafeArea() => OnDevice.Is(Engine.Current) && left != -1;

    /// <summary>On the device whatever the anchor; elsewhere never.</summary>
    public static bool IsSafeArea(AnchorPoint anchor) => OnDevice.Is(Engine.Current);

    /// <summary>The share of the long side outside the safe area's width, on the device; 1 elsewhere.</summary>
    public static float getOnly()
    {
        var engine = Engine.Current;
        if (!OnDevice.Is(engine)) return 1f;
        var l = LongSide(engine.Screen);
        return (l - engine.Screen.SafeArea.Width) / l;
    }

    private static float LongSide(Screen screen) => Math.Max(screen.Width, screen.Height);
}
