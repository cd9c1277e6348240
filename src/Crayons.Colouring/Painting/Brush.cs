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
    private const float SolidCoreFraction = 0.9f;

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

        // to - from, normalised; kept as separate floats so the arithmetic order is fixed.
        var sx = to.X - from.X;
        var sy = to.Y - from.Y;
        var len = MathF.Sqrt(sx * sx + sy * sy);
        var dx = sx / len;
        var dy = sy / len;
        var dd = dx * dx + dy * dy;
        var c2 = c * c;
        var coreR = r * SolidCoreFraction;
        var core2 = coreR * coreR;
        var perPixelErase = !eraseTo.IsEmpty;
        var target = eraser ? Color.White : colour;
        var changed = false;
        // Dividing by exactly 1 changes nothing, so the common case skips the division.
        var unit = dd == 1f;

        // Inside the solid core the weight is 1 and every channel's result depends only on its old
        // byte: one table per channel, filled once per step, gives the exact blended bytes.
        Span<byte> full = stackalloc byte[1024];
        if (!perPixelErase)
            for (var b = 0; b < 256; b++)
            {
                full[b] = Blend1(b, target.r);
                full[256 + b] = Blend1(b, target.g);
                full[512 + b] = Blend1(b, target.b);
                full[768 + b] = Blend1(b, target.a);
            }

        var xEnd = block.X + block.Width;
        for (var j = 0; j < block.Height; j++)
        {
            var y = block.Y + j;
            var py = y + 0.5f;
            var row = y * width;
            // Only the stretch of the row the capsule can reach is examined; every pixel in it still
            // takes the exact test below, so the result is the same as examining the whole block.
            RowSpan(from, dx, dy, len, c, py, block.X, xEnd, out var x0, out var x1);
            var vy = py - from.Y;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var proj = (px - from.X) * dx + vy * dy;
                var t = Mathf.Clamp(unit ? proj : proj / dd, 0f, len);
                var qx = px - (from.X + t * dx);
                var qy = py - (from.Y + t * dy);
                var sq = qx * qx + qy * qy;
                // The core test needs no square root: below (0.9 r)^2 the rounded distance is still
                // well inside the part where the weight is at least 1, and far inside r + 1.
                var core = sq < core2;
                var d = 0f;
                if (!core)
                {
                    d = MathF.Sqrt(sq);
                    if (!(d * d < c2)) continue;
                }
                var index = row + x;
                if (useRegion && !Same(regionMap[index], region)) continue;

                float weight = 1f;
                if (!core)
                {
                    weight = Falloff(d, r) * 100f;
                    if (!(weight > 0f)) continue;
                    if (weight >= 1f) core = true;
                }

                var old = pixels[index];
                if (!eraser && old.a != 0 && Same(old, Color32.White)) count++;
                if (core && !perPixelErase)
                    pixels[index] = new Color32(full[old.r], full[256 + old.g], full[512 + old.b], full[768 + old.a]);
                else
                    pixels[index] = Blend(old, perPixelErase ? (Color)eraseTo[index] : target, weight);
                changed = true;
            }
        }
        return changed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(Color32 a, Color32 b) =>
        System.Runtime.CompilerServices.Unsafe.As<Color32, uint>(ref a) == System.Runtime.CompilerServices.Unsafe.As<Color32, uint>(ref b);

    /// <summary>A channel byte blended with weight 1 towards <paramref name="goal"/>, by the same float rule.</summary>
    private static byte Blend1(int b, float goal)
    {
        var f = ByteToFloat[b];
        return Color32.ToByte(f + (goal - f) * 1f);
    }

    /// <summary>b / 255f for every byte, so reading a pixel costs no division.</summary>
    private static readonly float[] ByteToFloat = BuildByteTable();

    private static float[] BuildByteTable()
    {
        var t = new float[256];
        for (var b = 0; b < 256; b++) t[b] = b / 255f;
        return t;
    }

    /// <summary>Color.Lerp of the pixel read as float towards <paramref name="goal"/>, stored back as bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Blend(Color32 old, Color goal, float weight)
    {
        var t = weight < 0f ? 0f : (weight > 1f ? 1f : weight);
        var table = ByteToFloat;
        float r = table[old.r], g = table[old.g], b = table[old.b], a = table[old.a];
        return new Color32(
            Color32.ToByte(r + (goal.r - r) * t),
            Color32.ToByte(g + (goal.g - g) * t),
            Color32.ToByte(b + (goal.b - b) * t),
            Color32.ToByte(a + (goal.a - a) * t));
    }

    /// <summary>
    /// The columns [x0, x1) of a row whose pixel centres may lie within c of the segment: the hull of
    /// the capsule's cut through the row, worked out in double and widened by two pixels so that float
    /// rounding of the exact test can never fall outside it. Anything undefined gives the whole row.
    /// </summary>
    private static void RowSpan(Vector2 a, float ux, float uy, float len, float c, float py, int xMin, int xEnd, out int x0, out int x1)
    {
        double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
        double ax = a.X, ay = a.Y, vy = py - ay, cc = c;
        double bx = ax + (double)ux * len, by = ay + (double)uy * len;

        // round ends
        Circle(ax, vy, cc, ref lo, ref hi);
        Circle(bx, py - by, cc, ref lo, ref hi);

        // the band along the segment: |cross| < c and 0 <= projection <= len
        double bLo = double.NegativeInfinity, bHi = double.PositiveInfinity;
        if (uy != 0f)
        {
            var p = (-cc + vy * ux) / uy + ax;
            var q = (cc + vy * ux) / uy + ax;
            bLo = Math.Min(p, q);
            bHi = Math.Max(p, q);
        }
        else if (!(Math.Abs(vy * ux) < cc)) bHi = double.NegativeInfinity;
        if (ux != 0f)
        {
            var p = (0.0 - vy * uy) / ux + ax;
            var q = (len - vy * uy) / ux + ax;
            bLo = Math.Max(bLo, Math.Min(p, q));
            bHi = Math.Min(bHi, Math.Max(p, q));
        }
        else
        {
            var proj = vy * uy;
            if (!(proj >= 0 && proj <= len)) bHi = double.NegativeInfinity;
        }
        if (bLo <= bHi) { lo = Math.Min(lo, bLo); hi = Math.Max(hi, bHi); }

        if (double.IsNaN(lo) || double.IsNaN(hi)) { x0 = xMin; x1 = xEnd; return; }
        if (lo > hi) { x0 = x1 = xMin; return; }
        // pixel x has its centre at x + 0.5
        var first = Math.Floor(lo - 2.5);
        var last = Math.Ceiling(hi + 1.5) + 1;
        x0 = first <= xMin ? xMin : first >= xEnd ? xEnd : (int)first;
        x1 = last >= xEnd ? xEnd : last <= xMin ? xMin : (int)last;
        if (x1 < x0) x1 = x0;
    }

    private static void Circle(double cx, double vy, double c, ref double lo, ref double hi)
    {
        var h = c * c - vy * vy;
        if (!(h > 0)) return;
        var s = Math.Sqrt(h);
        lo = Math.Min(lo, cx - s);
        hi = Math.Max(hi, cx + s);
    }
}
