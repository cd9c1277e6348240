namespace Crayons.Platform;

/// <summary>
/// The hue-shift recolouring done on the CPU: each pixel goes to HSV, the hue turns by
/// <c>hue</c> degrees (wrapping), saturation and value get the offsets added and clamped to
/// 0..1, and alpha stays. The 2D renderer draws a cached copy made this way.
/// </summary>
public static class HueShift
{
    public static bool IsNeutral(float hue, float saturation, float value) =>
        Mathf.Repeat360(hue) == 0f && saturation == 0f && value == 0f;

    public static Color32 Apply(Color32 c, float hue, float saturation, float value)
    {
        if (c.a == 0) return c;
        float r = c.r / 255f, g = c.g / 255f, b = c.b / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        float h = 0f;
        if (d > 0f)
        {
            if (max == r) h = 60f * ((g - b) / d);
            else if (max == g) h = 60f * ((b - r) / d + 2f);
            else h = 60f * ((r - g) / d + 4f);
        }
        var s = max > 0f ? d / max : 0f;
        var v = max;
        h = Mathf.Repeat360(h + hue);
        s = Math.Clamp(s + saturation, 0f, 1f);
        v = Math.Clamp(v + value, 0f, 1f);
        var (nr, ng, nb) = HsvToRgb(h, s, v);
        return new Color32(Color32.ToByte(nr), Color32.ToByte(ng), Color32.ToByte(nb), c.a);
    }

    public static void Apply(ReadOnlySpan<Color32> source, Span<Color32> target, float hue, float saturation, float value)
    {
        if (target.Length < source.Length) throw new ArgumentException("the target is smaller than the source");
        if (IsNeutral(hue, saturation, value)) { source.CopyTo(target); return; }
        // flat art repeats a few colours in long runs: remember the last one and a table of the rest
        var seen = new Dictionary<Color32, Color32>();
        Color32 lastIn = default, lastOut = default;
        var haveLast = false;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (haveLast && c == lastIn) { target[i] = lastOut; continue; }
            if (!seen.TryGetValue(c, out var o))
            {
                o = Apply(c, hue, saturation, value);
                if (seen.Count < 65536) seen[c] = o;
            }
            target[i] = o;
            lastIn = c; lastOut = o; haveLast = true;
        }
    }

    private static (float r, float g, float b) HsvToRgb(float h, float s, float v)
    {
        var c = v * s;
        var hp = h / 60f;
        var x = c * (1f - MathF.Abs(hp % 2f - 1f));
        var (r, g, b) = hp switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = v - c;
        return (r + m, g + m, b + m);
    }
}
