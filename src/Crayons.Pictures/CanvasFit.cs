using Crayons.Frame;

namespace Crayons.Pictures;

/// <summary>
/// The screen quantities of a canvas layout, taken once: f the smaller ratio against 3:2, d
/// halfway between f and 1, and wide when the long side is at least 1.5 times the short one.
/// </summary>
public readonly struct CanvasFit
{
    /// <summary>The least <see cref="e"/> gets: it divides positions, and 2f - 1 reaches 0 at 3:1.</summary>
    public const float MinE = 0.25f;

    public readonly float f;
    public readonly float d;
    public readonly bool wide;

    public CanvasFit(float f, bool wide)
    {
        this.f = f;
        d = 1f - (1f - f) * 0.5f;
        this.wide = wide;
    }

    /// <summary>
    /// 1 - (1 - f) x 2, twice as far from 1 as f, but never below <see cref="MinE"/>: positions
    /// divided by it would go to infinity at 3:1 and flip beyond. Up to 2.4:1 the floor changes nothing.
    /// </summary>
    public float e => MathF.Max(MinE, 1f - (1f - f) * 2f);

    public static CanvasFit OfScreen()
    {
        var xy = UIadaptation.getXY();
        return new CanvasFit(UIadaptation.getOnly(), xy.X >= xy.Y);
    }
}
