using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// Whether a crayon's colour shows on the paper a child paints on: the cream sheet around a
/// zoomed item and the white of an item's unpainted parts. A colour too close to either seems
/// to paint nothing, so palettes leave such colours out and the first crayon is never one.
/// </summary>
public static class SheetColour
{
    /// <summary>The sheet behind a zoomed item (the painting background's fill).</summary>
    public static readonly Color Sheet = new(0xff / 255f, 0xfa / 255f, 0xf0 / 255f, 1f);

    /// <summary>
    /// The least colour distance (CIE76, in Lab under D65) from the sheet and from white at
    /// which a stroke reads at a glance; pale tints such as sky blue #d6f0fb still pass.
    /// </summary>
    public const float MinDistance = 12f;

    public static bool IsVisible(Color c) => Distance(c, Sheet) >= MinDistance && Distance(c, Color.White) >= MinDistance;

    /// <summary>CIE76 distance of two colours' sRGB channels (alpha is not looked at).</summary>
    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
}
