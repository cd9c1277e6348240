using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>One brush step on the stroke's line, from and to in texture pixels.</summary>
    public void setColorHand(Vector2 from, Vector2 to)
    {
        // A stroke cut short by the zoom-out has no line left to paint.
        if (currentCheckIndex < 0 || currentCheckIndex >= itemDataList.Count) return;
        var line = itemDataList[currentCheckIndex];
        if (line.IsDisposed) return;
        var tex = line.BaseDraw;
        if (tex.Width != line.CheckWidth || tex.Height != line.CheckHeight) return;
        var r = Brush.Radius / line.SCALE;
        if (!Brush.Step(LinePixels.Writable(tex), line.CheckWidth, line.CheckHeight, from, to, r,
                line.Check, currentCheckColor, useRegion: true, isEraser, currentColor, default, out var block, out var count))
            return;
        LinePixels.Upload(tex, block);
        isHaveColor = true;
        line.Current += count;
    }

    /// <summary>
    /// One brush step on the background layer, the block clamped to the sheet's own size (larger than
    /// the design screen, so it covers wide windows). Its paint counts for nothing and is dropped at zoom-out; the
    /// eraser brings back the pixels the layer had when the screen started.
    /// </summary>
    public void setColorHandBG(Vector2 from, Vector2 to)
    {
        if (bgT2d is null) return;
        // untouched since the screen started (each zoom-out puts it back): what the eraser brings back
        if (pixelsBG.Length != bgT2d.Width * bgT2d.Height) pixelsBG = LinePixels.Copy(bgT2d);
        if (!Brush.Step(LinePixels.Writable(bgT2d), bgT2d.Width, bgT2d.Height, from, to, Brush.Radius,
                default, default, useRegion: false, isEraser, currentColor, isEraser ? pixelsBG : default, out var block, out _))
            return;
        LinePixels.Upload(bgT2d, block);
    }
}
