using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>What a touch-down in item view turned out to be.</summary>
public enum StrokeStart
{
    /// <summary>Nothing was hit.</summary>
    None,
    /// <summary>A stroke on a line.</summary>
    Line,
    /// <summary>A stroke on the background layer (or on another item of the canvas).</summary>
    Background,
    /// <summary>A sticker lies over the line: the touch drags it.</summary>
    Sticker,
    /// <summary>One of the item view's controls took the touch.</summary>
    Control,
}

public partial class PanelDraw
{
    /// <summary>The painting screen's own scale, set per canvas; both axes of a line's mapping divide by it.</summary>
    private float ScreenScaleX => Transform.LocalScale.X;

    /// <summary>Texture pixel of a world point on line <paramref name="line"/>.</summary>
    public Vector2 PixelOnLine(ItemData line, Vector2 world)
    {
        var p = (world - (line.P3 + v2CurrentItemPosMove)) * 100f;
        var s = ScreenScaleX;
        return new Vector2(MathF.Round(p.X / line.SCALE / s, MidpointRounding.ToEven), MathF.Round(p.Y / line.SCALE / s, MidpointRounding.ToEven));
    }

    /// <summary>Texture pixel of a world point on the background layer.</summary>
    public Vector2 PixelOnBackground(Vector2 world)
    {
        var b = bgPaint?.Transform.LocalScale.X ?? 1f;
        var p = (world - bgP3) * 100f;
        return new Vector2(MathF.Round(p.X / b, MidpointRounding.ToEven), MathF.Round(p.Y / b, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Touch-down in item view. The first line in list order whose region map is paintable under the
    /// touch takes the stroke; <paramref name="nearestHit"/> is the name of the nearest collider under
    /// the touch (null for none), which decides between a sticker, a control and a background stroke.
    /// </summary>
    public StrokeStart touchDownPaint(Vector2 world, string? nearestHit)
    {
        touchPoint = world;
        v2CurrentItemPosMove = currentItem is null ? Vector2.Zero : currentItem.Position.XY() + new Vector2(0f, 0.1f);
        var found = false;
        for (var k = 0; k < itemDataList.Count; k++)
        {
            var line = itemDataList[k];
            var px = PixelOnLine(line, world);
            if (!(px.X >= 0 && px.X < line.CheckWidth && px.Y >= 0 && px.Y < line.CheckHeight)) continue;
            var region = line.Check[line.CheckWidth * (int)px.Y + (int)px.X];
            if (region.a == 0) continue;
            isHand = true;
            currentCheckIndex = k;
            currentCheckColor = region;
            touchStart = Vector2.Zero;
            found = true;
            break;
        }

        if (found)
        {
            if (nearestHit != StickerName) return StrokeStart.Line;
            isHand = false;
            return StrokeStart.Sticker;
        }
        if (nearestHit is null) return StrokeStart.None;
        if (Array.IndexOf(ControlNames, nearestHit) >= 0) return StrokeStart.Control;
        isHand = true;
        currentCheckIndex = -1;
        touchStart = Vector2.Zero;
        return StrokeStart.Background;
    }

    /// <summary>
    /// One frame of a stroke, the touch-down frame included. Returns true on the stroke's first point
    /// (the paint sound starts, nothing is painted), where the screen ends this frame's touch handling.
    /// </summary>
    public bool paintFrame(Vector2 world)
    {
        if (!isHand) return false;
        touchPoint = world;
        if (currentCheckIndex >= 0 && currentCheckIndex >= itemDataList.Count)
        {
            // The line data is gone (the item view was left): the stroke cannot go on.
            endStroke();
            return false;
        }
        touchEnd = currentCheckIndex < 0 ? PixelOnBackground(world) : PixelOnLine(itemDataList[currentCheckIndex], world);
        if (touchStart.LengthSquared() < 1e-10f)
        {
            playPaint(true, isEraser);
            touchStart = touchEnd;
            return true;
        }
        if (currentCheckIndex == -1) setColorHandBG(touchEnd, touchStart);
        else setColorHand(touchEnd, touchStart);
        touchStart = touchEnd;
        return false;
    }

    /// <summary>Touch-up in item view: the stroke ends and the item is scored, even after a touch that painted nothing.</summary>
    public void touchUpPaint()
    {
        endStroke();
        currentPoint = ItemScore(itemDataList);
    }

    /// <summary>Stops the stroke and its sound.</summary>
    private void endStroke()
    {
        touchStart = Vector2.Zero;
        isHand = false;
        playPaint(false, isEraser);
    }

    /// <summary>
    /// 60 plus 40 times the mean painted share of the lines, capped at 100, halves to even: the sum in
    /// double, the division and scaling in single. A line without a paintable pixel has no share and
    /// is left out of the mean (otherwise it would make the score NaN); no lines at all score 60.
    /// </summary>
    public static int ItemScore(IReadOnlyList<ItemData> lines)
    {
        double sum = 0;
        var n = 0;
        foreach (var line in lines)
        {
            if (line.Max == 0) continue;
            sum += (double)line.Current / line.Max;
            n++;
        }
        if (n == 0) return 60;
        var q = (float)sum / (float)n * 40f + 60f;
        return Math.Min(100, (int)MathF.Round(q, MidpointRounding.ToEven));
    }
}
