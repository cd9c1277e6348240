using System.Numerics;

namespace Crayons.Colouring;

/// <summary>
/// Where a world point falls on a painted layer, in the layer's texture pixels (columns to the
/// right, rows upward from the lower-left pixel; 100 pixels to a world unit before any scaling).
/// </summary>
public static class LineMapping
{
    // A layer scaled to nothing: every point lands far outside it, where no brush step reaches.
    private static readonly Matrix3x2 Nowhere = new(0f, 0f, 0f, 0f, -1e9f, -1e9f);

    /// <summary>
    /// The mapping of a layer whose pixel origin has the world matrix <paramref name="origin"/>: the
    /// whole matrix is undone, so a scale on either axis, a turn or a move of anything above the
    /// layer keeps the texel under the finger.
    /// </summary>
    public static Matrix3x2 FromOrigin(Matrix4x4 origin)
    {
        var m = new Matrix3x2(origin.M11, origin.M12, origin.M21, origin.M22, origin.M41, origin.M42);
        return Matrix3x2.Invert(m, out var toLocal) ? toLocal * Matrix3x2.CreateScale(100f) : Nowhere;
    }

    /// <summary>The mapping of an unturned layer whose pixel origin stands at <paramref name="origin"/>, its texels <paramref name="scale"/> hundredths of a unit wide.</summary>
    public static Matrix3x2 At(Vector2 origin, Vector2 scale) =>
        Matrix3x2.CreateTranslation(-origin) * Matrix3x2.CreateScale(100f / scale.X, 100f / scale.Y);

    /// <summary>The texel under <paramref name="world"/>; rounding halves to even.</summary>
    public static Vector2 Texel(Matrix3x2 toTexel, Vector2 world)
    {
        var p = Vector2.Transform(world, toTexel);
        return new Vector2(MathF.Round(p.X, MidpointRounding.ToEven), MathF.Round(p.Y, MidpointRounding.ToEven));
    }
}
