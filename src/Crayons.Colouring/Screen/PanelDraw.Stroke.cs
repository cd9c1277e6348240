using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>Texture pixel of a world point on line <paramref name="line"/>, as the line stood at touch-down.</summary>
    public Vector2 PixelOnLine(ItemData line, Vector2 world) => LineMapping.Texel(line.ToTexel, world);

    /// <summary>Texture pixel of a world point on the background layer, as it stood at touch-down.</summary>
    public Vector2 PixelOnBackground(Vector2 world) => LineMapping.Texel(bgToTexel, world);

    /// <summary>
    /// The mappings of the zoomed item's lines and of the sheet, through the world transform their
    /// pixel origins ("p3") have now: whatever above them is scaled, on either axis, the texel painted
    /// is the one under the finger. A line without its marker keeps to where it stood at zoom-in, moved
    /// as the item has moved since, under the screen's own scale.
    /// </summary>
    private void RenewMappings()
    {
        var sx = Transform.LocalScale.X;
        for (var k = 0; k < itemDataList.Count; k++)
        {
            var line = itemDataList[k];
            line.ToTexel = k < lineOrigins.Count && lineOrigins[k] is { } origin
                ? LineMapping.FromOrigin(origin.LocalToWorldMatrix)
                : LineMapping.At(line.P3 + v2CurrentItemPosMove, new Vector2(line.SCALE * sx, line.SCALE * sx));
        }
        var b = bgPaint?.Transform.LocalScale.X ?? 1f;
        bgToTexel = bgPaint?.Transform.Find("p3") is { } bgOrigin
            ? LineMapping.FromOrigin(bgOrigin.LocalToWorldMatrix)
            : LineMapping.At(bgP3, new Vector2(b, b));
    }

    /// <summary>
    /// Touch-down in item view. The first line (drawn on top first, then in list order) whose region
    /// map is paintable under the touch takes the stroke; <paramref name="nearestHit"/> is the name of the nearest collider under
    /// the touch (null for none), which decides between a sticker, a control and a background stroke.
    /// </summary>
    public StrokeStart touchDownPaint(Vector2 world, string? nearestHit)
    {
        touchPoint = world;
        v2CurrentItemPosMove = currentItem is null ? Vector2.Zero : currentItem.Position.XY() + new Vector2(0f, 0.1f);
        RenewMappings();
        var found = false;
        for (var n = 0; n < itemDataList.Count; n++)
        {
            var k = n < strokeOrder.Count ? strokeOrder[n] : n;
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
        currentPoint = ItemScore.Of(itemDataList);
    }

    /// <summary>Stops the stroke and its sound.</summary>
    private void endStroke()
    {
        touchStart = Vector2.Zero;
        isHand = false;
        playPaint(false, isEraser);
    }
}
