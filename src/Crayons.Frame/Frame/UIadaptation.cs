using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Measures the screen against the layouts' designs: 1152 x 768 (3:2) and, for the menu and
/// home screens, 1280 x 720 (16:9). Every value is worked out in single precision from the
/// screen at the moment of the call; nothing is kept, so callers ask once per layout.
/// </summary>
public static class UIadaptation
{
    /// <summary>(1, 1) on a 3:2 screen; a wider screen shrinks y, a narrower one x.</summary>
    public static Vector2 getXY()
    {
        Sides(out var l, out var s);
        var p = l * 768f;
        var q = s * 1152f;
        if (p == q) return new Vector2(1f, 1f);
        return p > q ? new Vector2(1f, q / p) : new Vector2(p / q, 1f);
    }

    /// <summary>The smaller of the two ratios against 3:2, at most 1.</summary>
    public static float getOnly()
    {
        Sides(out var l, out var s);
        var p = l * 768f;
        var q = s * 1152f;
        return p >= q ? q / p : p / q;
    }

    /// <summary>The aspect against 16:9.</summary>
    public static float getOnly2()
    {
        Sides(out var l, out var s);
        return l / (s / 720f * 1280f);
    }

    /// <summary>The aspect against 3:2 scaled by 0.9375 on screens 3:2 or wider; 0.9375 on narrower ones.</summary>
    public static float getOnly3()
    {
        var x = getXY().X;
        var y = getXY().Y;
        if (x >= y)
        {
            Sides(out var l, out var s);
            return l / (s / 768f * 1152f) * 0.9375f;
        }
        return 0.9375f;
    }

    /// <summary>Wider than 16:9 as the screen stands (not by its long side).</summary>
    public static bool IsScreenAbove16_9
    {
        get
        {
            var screen = Engine.Current.Screen;
            return (long)screen.Width * 9 > (long)screen.Height * 16;
        }
    }

    public static float ScreenScale_Base16_9 => ScreenRate / 1.7777778f;

    public static float ScreenScale_Base4_3 => ScreenRate / 1.3333334f;

    public static float ScreenRate
    {
        get
        {
            var screen = Engine.Current.Screen;
            return (float)screen.Width / screen.Height;
        }
    }

    public static Vector2 ScreenOrigin => new(12.8f, 7.2f);

    /// <summary>Long and short side; a square screen counts its width as the long side.</summary>
    private static void Sides(out float l, out float s)
    {
        var screen = Engine.Current.Screen;
        float w = screen.Width, h = screen.Height;
        if (w < h) { l = h; s = w; }
        else { l = w; s = h; }
    }
}
