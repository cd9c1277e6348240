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

    /// <summary>Below this fraction of the radius the weight is far above 1 (about 1.16 at the bound), so
    /// the blend is a full replacement and the power need not be evaluated.</summary>
    private const float SolidCoreFraction = 0.89f;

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

    /// <summary>A world-space offset from a texture's pixel origin to its pixel, dividing by <paramref name="divisor"/>
    /// (100 pixels per unit); rounding halves to even.</summary>
    public static Vector2 PixelOf(Vector2 offset, float divisorX, float divisorY)
    {
        var p = offset * 100f;
        return new Vector2(MathF.Round(p.X / divisorX, MidpointRounding.ToEven), MathF.Round(p.Y / divisorY, MidpointRounding.ToEven));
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
        var core = r * SolidCoreFraction;
        var core2 = core * core;
        var perPixelErase = !eraseTo.IsEmpty;
        var target = eraser ? Color.White : colour;
        var changed = false;

        for (var j = 0; j < block.Height; j++)
        {
            var y = block.Y + j;
            var py = y + 0.5f;
            var row = y * width;
            for (var i = 0; i < block.Width; i++)
            {
                var x = block.X + i;
                var px = x + 0.5f;
                var t = Mathf.Clamp(((px - from.X) * dx + (py - from.Y) * dy) / dd, 0f, len);
                var qx = px - (from.X + t * dx);
                var qy = py - (from.Y + t * dy);
                var d = MathF.Sqrt(qx * qx + qy * qy);
                var d2 = d * d;
                if (!(d2 < c2)) continue;
                var index = row + x;
                if (useRegion && regionMap[index] != region) continue;

                float weight;
                if (d2 < core2) weight = 1f;
                else
                {
                    weight = Falloff(d, r) * 100f;
                    if (!(weight > 0f)) continue;
                }

                var old = pixels[index];
                Color to32;
                if (eraser) to32 = perPixelErase ? (Color)eraseTo[index] : target;
                else
                {
                    if (old.a != 0 && old == Color32.White) count++;
                    to32 = target;
                }
                pixels[index] = Color.Lerp(old, to32, weight);
                changed = true;
            }
        }
        return changed;
    }
}
