using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The paint data of one line of the zoomed item: its region map, where its pixels start in the
/// world, the zoom factor, its draw texture and the two counters the item score is made of.
/// Built at the end of zoom-in, disposed at the end of zoom-out.
/// </summary>
public sealed class ItemData
{
    private Color32[] check;
    private Texture2D? baseDraw;

    /// <summary>Region map pixels (bottom row first). Kept as bytes: comparing bytes is the same as
    /// comparing the float colours they convert to, and takes a quarter of the memory.</summary>
    public ItemData(Color32[] check, Vector2 p3, float scale, int checkWidth, int checkHeight, Texture2D baseDraw)
    {
        this.check = check;
        P3 = p3;
        SCALE = scale;
        CheckWidth = checkWidth;
        CheckHeight = checkHeight;
        this.baseDraw = baseDraw;
        ToTexel = LineMapping.At(p3, new Vector2(scale, scale));
        long n = 0;
        foreach (var c in check)
            if (c.a != 0) n++;
        Max = n;
    }

    public Color32[] Check => check;
    public Vector2 P3 { get; }
    public float SCALE { get; } = 1f;
    public int CheckWidth { get; }
    public int CheckHeight { get; }

    /// <summary>World point to texel of this line (<see cref="LineMapping"/>); the screen renews it at every touch-down.</summary>
    public Matrix3x2 ToTexel { get; set; }

    /// <summary>The line's draw texture itself, shared with the scene.</summary>
    public Texture2D BaseDraw => baseDraw ?? throw new ObjectDisposedException(nameof(ItemData));

    /// <summary>Region pixels of all sub-regions together (alpha not 0).</summary>
    public long Max { get; }

    /// <summary>The paint counter: grows by the white pixels each painting step covers; erasing never lowers it.</summary>
    public long Current { get; set; }

    public bool IsDisposed => baseDraw is null;

    /// <summary>Recounts the painted pixels of the whole draw texture (opaque and not exactly white), so
    /// paint restored from earlier visits counts from the start.</summary>
    public long getCurrent()
    {
        long n = 0;
        foreach (var p in BaseDraw.ReadPixels32)
            if (p.a != 0 && p != Color32.White) n++;
        Current = n;
        return n;
    }

    public void Dispose()
    {
        check = [];
        baseDraw = null;
    }
}
