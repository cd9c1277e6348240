/*
 * Draws the demo's sprites pixel by pixel: each shape supplies a signed distance from pixel centre
 * to edge, which Paint turns into colour and coverage.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.App;

/// <summary>Simple runtime pictures with a soft edge, for the demo scene.</summary>
public static class Shapes
{
    public static Sprite Circle(string name, Color32 fill, Color32 outline, int size, float outlineWidth)
    {
        var t = new Texture2D(size, size, name);
        var r = size / 2f;
        Paint(t, (x, y) => r - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)), fill, outline, outlineWidth);
        return Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name);
    }

    /// <summary>A rounded panel for nine-slicing: the corners fit in the border.</summary>
    public static Sprite RoundedPanel(string name, Color32 fill, Color32 outline, int size, int radius, float outlineWidth)
    {
        var t = new Texture2D(size, size, name);
        Paint(t, (x, y) =>
        {
            var px = x + 0.5f; var py = y + 0.5f;
            // Both offsets are positive only in a corner square, where the arc decides; elsewhere
            // the nearest side does. With size 64 and radius 16, pixel (0, 0) gets 15.5 twice, so
            // 16 - 21.9 = -5.9: transparent.
            var dx = MathF.Max(MathF.Max(radius - px, px - (size - radius)), 0f);
            var dy = MathF.Max(MathF.Max(radius - py, py - (size - radius)), 0f);
            var inside = MathF.Min(MathF.Min(px, size - px), MathF.Min(py, size - py));
            return dx > 0f && dy > 0f ? radius - MathF.Sqrt(dx * dx + dy * dy) : inside;
        }, fill, outline, outlineWidth);
        // The border is 4 pixels wider than the radius on all sides, keeping the arcs out of the
        // stretched parts.
        return new Sprite(name, t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius + 4));
    }

    // distance: how far inside the shape a pixel centre lies (negative outside)
    private static void Paint(Texture2D t, Func<int, int, float> distance, Color32 fill, Color32 outline, float outlineWidth)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var d = distance(x, y);
                // A one-pixel ramp softens the edge: 0.5 inside gives alpha 127.
                var a = Math.Clamp(d, 0f, 1f);
                // The outline lies within the shape, so widening it shrinks the fill, not the
                // sprite.
                var c = d < outlineWidth ? outline : fill;
                t.SetPixel32(x, y, new Color32(c.r, c.g, c.b, (byte)(a * 255f)));
            }
        t.Apply();
    }
}
