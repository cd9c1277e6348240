using System.Numerics;
using System.Runtime.CompilerServices;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The soft round crayon: falloff, nearest point on a segment, the pixel a touch maps to, and one
/// brush step over a block of a texture. Every rule is exact float arithmetic in a fixed order, so
/// which rim pixels change (and which stay exactly white) never depends on the machine.
///
/// Blending: a texture byte b reads as b / 255f, each channel is blended as a + (t - a) * w with
/// w clamped to [0, 1], and the result goes back to a byte as (byte)(clamp01(f) * 255f + 0.5f),
/// round half up. A weight of 1 or more therefore stores the target colour's own bytes.
/// </summary>
public static class Brush
{
    /// <summary>Brush radius in texture pixels at zoom factor 1.</summary>
    public const float Radius = 18f;

    /// <summary>Below this fraction of the radius the weight is above 1 (1.0235 at the bound, far beyond any
    /// rounding), so the blend is a full replacement and the powers need not be evaluated.</summary>
    internal const float SolidCoreFraction = 0.9f;

    /// <summary>clamp01(360^(-(d/r)^2.5 - 0.01)); both powers in double, rounded to float, as the game always did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Falloff(float d, float r)
    {
        var inner = (float)Math.Pow(d / r, 2.5f);
        return Mathf.Clamp01((float)Math.Pow(360f, -inner - 0.01f));
    }

    /// <summary>Nearest point to <paramref name="p"/> on the segment a-b; NaN when a equals b (no direction).</summary>
    public static Vector2 NearestPoint(Vector2 a, Vector2 b, Vector2 p)
    {
        var ex = b.X - a.X;
        var ey = b.Y - a.Y;
        var len = MathF.Sqrt(ex * ex + ey * ey);
        var dx = ex / len;
        var dy = ey / len;
        var dd = dx * dx + dy * dy;
        var t = Mathf.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / dd, 0f, len);
        return new Vector2(a.X + t * dx, a.Y + t * dy);
    }

    /// <summary>The block a step touches: the segment's bounding box grown by c, clamped to [0, w] x [0, h], truncated.</summary>
    public static RectInt Block(Vector2 from, Vector2 to, float c, int width, int height)
    {
        var xMin = (int)Mathf.Clamp(MathF.Min(from.X, to.X) - c, 0f, width);
        var yMin = (int)Mathf.Clamp(MathF.Min(from.Y, to.Y) - c, 0f, height);
        var xMax = (int)Mathf.Clamp(MathF.Max(from.X, to.X) + c, 0f, width);
        var yMax = (int)Mathf.Clamp(MathF.Max(from.Y, to.Y) + c, 0f, height);
        return new RectInt(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>
    /// One step along from-to with radius r over <paramref name="pixels"/> (the whole texture, width
    /// <paramref name="width"/>, bottom row first), in place. With a region map only pixels whose region
    /// colour equals <paramref name="region"/> exactly are touched. Paint mode blends towards
    /// <paramref name="colour"/> and counts pixels that were exactly opaque white; eraser mode blends
    /// towards opaque white, or towards <paramref name="eraseTo"/> (a per-pixel original) when given.
    /// Returns whether any pixel was written; <paramref name="block"/> is the block examined.
    /// </summary>
    [SkipLocalsInit]
    public static bool Step(Span<Color32> pixels, int width, int height, Vector2 from, Vector2 to, float r,
        ReadOnlySpan<Color32> regionMap, Color32 region, bool useRegion, bool eraser, Color colour,
        ReadOnlySpan<Color32> eraseTo, out RectInt block, out long count)
    {
        count = 0;
        var c = r + 1f;
        block = Block(from, to, c, width, height);
        if (block.Height < 1 || block.Width < 1) return false;

        var ex = from.X - to.X;
        var ey = from.Y - to.Y;
        // A finger resting on one pixel has no direction: nothing is painted.
        if (ex == 0f && ey == 0f) return false;
        var area = width * height;
        if (pixels.Length < area) throw new ArgumentException($"{pixels.Length} pixels for a {width}x{height} texture", nameof(pixels));
        if (useRegion && regionMap.Length < area) throw new ArgumentException($"a region map of {regionMap.Length} pixels for a {width}x{height} texture", nameof(regionMap));
        if (!eraseTo.IsEmpty && eraseTo.Length < area) throw new ArgumentException($"{eraseTo.Length} original pixels for a {width}x{height} texture", nameof(eraseTo));

        Span<float> rimD = stackalloc float[BrushKernel.RimRoom];
        Span<int> rimAt = stackalloc int[BrushKernel.RimRoom];
        Span<uint> rimOld = stackalloc uint[BrushKernel.RimRoom];
        var k = new BrushKernel(pixels, regionMap, eraseTo, from, to, r, region, useRegion, eraser, eraser ? Color.White : colour, rimD, rimAt, rimOld);
        var xEnd = block.X + block.Width;
        var vector = BrushKernel.Accelerated && block.Width >= BrushKernel.Lanes;
        const int lanes = BrushKernel.Lanes;
        // Pixels this far inside the core's edge are in the core whatever the float rounding of the
        // exact test: its error grows with the size of the coordinates and stays far below this.
        var scale = Math.Max(Math.Max(Math.Abs(from.X), Math.Abs(from.Y)), Math.Max(Math.Max(Math.Abs(to.X), Math.Abs(to.Y)), Math.Max(width, height)));
        var cuts = new RowCuts(from, k.Dx, k.Dy, k.Len, c, r * SolidCoreFraction - (0.01 + scale * 1e-5));
        for (var j = 0; j < block.Height; j++)
        {
            var y = block.Y + j;
            var py = y + 0.5f;
            // Only the stretch of the row the capsule can reach is examined; every pixel in it still
            // takes the exact test, so the result is the same as examining the whole block.
            cuts.Cut(py, block.X, xEnd, out var x0, out var x1, out var i0, out var i1);
            if (x1 <= x0) continue;
            if (vector)
            {
                // Widen the stretch to whole vectors, inside the block: the extra pixels fail the test.
                var n = (x1 - x0 + lanes - 1) / lanes * lanes;
                x1 = Math.Min(xEnd, x0 + n);
                x0 = Math.Max(block.X, x1 - n);
                var end = x0 + (x1 - x0) / lanes * lanes;
                // The middle of the stretch lies inside the core: those pixels need no distance.
                k.Row(x0, end, i0, i1, y, width);
                x0 = end;
            }
            for (var x = x0; x < x1; x++) k.Pixel(x, y, width);
        }
        k.Flush();
        count = k.Count;
        return k.Changed;
    }
}
