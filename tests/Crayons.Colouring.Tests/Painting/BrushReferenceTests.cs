using System.Numerics;
using System.Runtime.Intrinsics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>The fast brush step against a plain one that examines every pixel of the block with the
/// full formula, over many segments: both must leave the same bytes and the same count.</summary>
public class BrushReferenceTests
{
    private static bool Reference(Color32[] pixels, int w, int h, Vector2 from, Vector2 to, float r,
        Color32[]? map, Color32 region, bool eraser, Color colour, Color32[]? eraseTo, out long count)
    {
        count = 0;
        var c = r + 1f;
        var xMin = (int)Math.Clamp(MathF.Min(from.X, to.X) - c, 0f, w);
        var yMin = (int)Math.Clamp(MathF.Min(from.Y, to.Y) - c, 0f, h);
        var xMax = (int)Math.Clamp(MathF.Max(from.X, to.X) + c, 0f, w);
        var yMax = (int)Math.Clamp(MathF.Max(from.Y, to.Y) + c, 0f, h);
        var changed = false;
        for (var y = yMin; y < yMax; y++)
            for (var x = xMin; x < xMax; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var n = Brush.NearestPoint(from, to, p);
                var d = MathF.Sqrt((p.X - n.X) * (p.X - n.X) + (p.Y - n.Y) * (p.Y - n.Y));
                if (!(d * d < c * c)) continue;
                var weight = Brush.Falloff(d, r) * 100f;
                if (!(weight > 0f) || (map is not null && map[y * w + x] != region)) continue;
                var old = pixels[y * w + x];
                if (!eraser && old.a != 0 && old == Color32.White) count++;
                var goal = !eraser ? colour : eraseTo is null ? Color.White : eraseTo[y * w + x];
                pixels[y * w + x] = Color.Lerp(old, goal, weight);
                changed = true;
            }
        return changed;
    }

    [Theory]
    // small: every kind of segment, often clipped by the edges; large: long strokes with wide solid cores
    // and more soft rim than one batch holds
    [InlineData(90, 70, 400, 18f)]
    [InlineData(420, 300, 60, 60f)]
    public void Fast_step_matches_the_plain_one_everywhere(int w, int h, int steps, float radius)
    {
        var rnd = new Random(7);
        var a = new Color32(10, 20, 30, 255);
        var map = new Color32[w * h];
        for (var i = 0; i < map.Length; i++) map[i] = (i % w) / 9 % 3 == 1 ? new Color32(1, 1, 1, 255) : a;
        var original = new Color32[w * h];
        for (var i = 0; i < original.Length; i++) original[i] = new Color32((byte)(i * 13), (byte)(i * 7), (byte)(i >> 2), (byte)(200 + i % 56));
        var fast = new Color32[w * h];
        var slow = new Color32[w * h];
        Array.Fill(fast, Color32.White);
        Array.Fill(slow, Color32.White);

        for (var k = 0; k < steps; k++)
        {
            Vector2 P() => k % 3 == 0
                ? new Vector2(rnd.Next(-30, w + 30), rnd.Next(-30, h + 30))
                : new Vector2((float)(rnd.NextDouble() * (w + 40) - 20), (float)(rnd.NextDouble() * (h + 40) - 20));
            var from = P();
            var to = k % 5 == 0 ? new Vector2(from.X, P().Y) : k % 7 == 0 ? new Vector2(P().X, from.Y) : P();
            var r = radius / (float)(0.5 + rnd.NextDouble() * 3);
            var eraser = k % 4 == 3;
            var colour = new Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble(), 1f);
            // a channel one step below a rounding edge: its solid bytes then depend on the old ones
            if (k % 10 == 9) colour.g = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(2.5f / 255f) - 1);
            // every sixth step is a background step: no region, the eraser going back to the original pixels
            var background = k % 6 == 5;
            var ok1 = Brush.Step(fast, w, h, from, to, r, background ? default : map, a, !background, eraser, colour,
                background && eraser ? original : default, out _, out var n1);
            var ok2 = Reference(slow, w, h, from, to, r, background ? null : map, a, eraser, colour,
                background && eraser ? original : null, out var n2);
            Assert.Equal((ok2, n2), (ok1, n1));
            Assert.True(slow.AsSpan().SequenceEqual(fast), $"step {k} from {from} to {to} r {r}");
        }
    }

    [Fact]
    public void Fast_falloff_gives_the_powers_own_float_for_every_ratio_it_computes()
    {
        // every float ratio of distance to radius the fast forms evaluate themselves, and a little either side;
        // eight at a time through the vector form, each also through the scalar one
        var lo = BitConverter.SingleToInt32Bits(0.45f);
        var hi = BitConverter.SingleToInt32Bits(3.6f);
        var all = Vector256<uint>.AllBitsSet;
        var bad = 0L;
        Parallel.For(0, 64, part =>
        {
            var misses = 0L;
            Span<float> q = stackalloc float[8];
            for (var bits = lo + part * 8; bits <= hi; bits += 64 * 8)
            {
                for (var i = 0; i < 8; i++) q[i] = BitConverter.Int32BitsToSingle(bits + i);
                var fast = FastFalloff.Of8(Vector256.Create<float>(q), 1f, all);
                for (var i = 0; i < 8; i++)
                {
                    var slow = BitConverter.SingleToInt32Bits(Brush.Falloff(q[i], 1f));
                    if (BitConverter.SingleToInt32Bits(fast[i]) != slow) misses++;
                    if (BitConverter.SingleToInt32Bits(FastFalloff.Of(q[i], 1f)) != slow) misses++;
                }
            }
            Interlocked.Add(ref bad, misses);
        });
        Assert.Equal(0L, bad);
    }
}
