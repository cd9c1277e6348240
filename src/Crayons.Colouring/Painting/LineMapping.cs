using System.Numerics;

namespace Crayons.Colouring;

/// <summary>Where a world point falls on a painted layer, in the layer's texture pixels.</summary>
public static class LineMapping
{
    /// <summary>
    /// The texel under <paramref name="world"/> on a layer whose lower-left pixel stands at
    /// <paramref name="origin"/> and whose texels are <paramref name="scale"/> hundredths of a world
    /// unit wide on each axis; rounding halves to even.
    /// </summary>
    public static Vector2 Texel(Vector2 world, Vector2 origin, Vector2 scale)
    {
        var p = (world - origin) * 100f;
        return new Vector2(MathF.Round(p.X / scale.X, MidpointRounding.ToEven), MathF.Round(p.Y / scale.Y, MidpointRounding.ToEven));
    }
}
