/*
 * Checks the scaling rules for the screen and its movable items with plain numbers, then looks at
 * real screens for the eraser's place, the buttons' opacity and the background's scale. The first
 * two tests call PanelDraw.LayoutScale and ItemMove.Adapt without building a world. The others
 * build a ScreenWorld and compare world positions with the camera's view or read the sprite
 * renderers.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>How the painting screen and its movable items fit the shape of the window.</summary>
public class ScreenLayoutTests
{
    // 1920 x 1080: getOnly 0.84375, getXY (1, 0.84375), so f = 0.921875; a narrow screen: 0.9 and (0.9, 1), f = 0.95
    [Theory]
    [InlineData("Canvas21", 0.84375f, 1f, 0.84375f, 1f, 0.921875f, false)]
    [InlineData("Canvas21", 0.9f, 0.9f, 1f, 0.95f, 0.95f, false)]
    [InlineData("Canvas13", 0.84375f, 1f, 0.84375f, 0.84375f, 0.84375f, false)]
    [InlineData("Canvas13", 0.9f, 0.9f, 1f, 1f, 1f, false)]
    [InlineData("Canvas3", 0.84375f, 1f, 0.84375f, 0.84375f, 0.84375f, true)]
    [InlineData("Canvas4", 0.9f, 0.9f, 1f, 0.9f, 0.9f, true)]
    [InlineData("Canvas15", 0.84375f, 1f, 0.84375f, 1f, 1f, false)]
    [InlineData("Canvas6", 0.84375f, 1f, 0.84375f, 0.921875f, 0.921875f, false)]
    [InlineData("Canvas20", 0.9f, 0.9f, 1f, 0.95f, 0.95f, false)]
    [InlineData("Canvas20", 1f, 1f, 1f, 1f, 1f, false)]
    public void The_screen_scale_follows_the_canvas_and_the_window_shape(string canvas, float only, float x, float y, float sx, float sy, bool shifts)
    {
        // A null shift means the picture stays where it is. For Canvas3 at 0.84375 the expected
        // shift is -3.84 x 0.15625 x 0.5 = -0.3.
        var scale = PanelDraw.LayoutScale(canvas, 1f, only, new Vector2(x, y), out var shift);
        Assert.Equal(sx, scale.X, 5);
        Assert.Equal(sy, scale.Y, 5);
        Assert.Equal(shifts, shift is not null);
        // the picture moves down by 3.84 (1 - f), where 1 - f = (1 - getOnly) / 2
        if (shift is float s) Assert.Equal(-3.84f * (1f - only) * 0.5f, s, 5);
    }

    /// <summary>
    /// Without isHalf only the upper limit shrinks, from 2 to 1.6875, and the lower one stays at
    /// -1. With it both are multiplied by 0.921875, halfway between 0.84375 and 1, giving 1.84375
    /// and -0.921875. The width never changes.
    /// </summary>
    [Theory]
    [InlineData(false, 0.84375f, 1f, 0.84375f, 2f * 0.84375f, -1f)]
    [InlineData(true, 0.84375f, 1f, 0.84375f, 2f * 0.921875f, -1f * 0.921875f)]
    [InlineData(false, 1f, 1f, 1f, 2f, -1f)]
    public void A_movable_item_s_vertical_bounds_fit_the_screen(bool isHalf, float only, float x, float y, float top, float bottom)
    {
        var move = new ItemMove { isHalf = isHalf, width = new Vector2(-3f, 3f), height = new Vector2(2f, -1f) };
        move.Adapt(only, new Vector2(x, y));
        Assert.Equal(new Vector2(-3f, 3f), move.width);
        Assert.Equal(top, move.height.X, 5);
        Assert.Equal(bottom, move.height.Y, 5);
    }

    // a scaled-down screen (16:9 and 4:3) once let the eraser's edge peek in at the right of the canvas view
    [Theory]
    [InlineData(13, 1280, 720)]
    [InlineData(13, 1024, 768)]
    [InlineData(22, 1280, 720)]
    [InlineData(15, 1152, 768)]
    public void The_eraser_is_out_of_sight_in_canvas_view_and_in_sight_in_item_view(int canvas, int width, int height)
    {
        using var w = new ScreenWorld(canvas, width, height);
        var eraser = w.Engine.Find("PanelDraw/buttonEraser")!.GetComponent<SpriteRenderer>()!;
        var camera = Camera.Main(w.Engine)!;
        // The view is centred on the camera, so its right edge lies half the visible width from
        // the camera's x.
        var right = camera.Transform.Position.X + camera.VisibleWidth / 2f;
        // The left edge of the eraser is compared, so not even a sliver of it may show; in the
        // item view its right edge is compared instead, so it must be wholly inside.
        Assert.True(eraser.WorldBounds!.Value.X > right, $"the eraser starts at {eraser.WorldBounds.Value.X}, the view ends at {right}");

        w.ZoomIn(1);
        w.Host.Step(60);
        Assert.True(eraser.WorldBounds!.Value.XMax < right, "the eraser stays out of the item view");

        w.ZoomOut();
        w.Host.Step(60);
        // The bounds are read again after the steps, because the eraser needs time to slide back
        // out.
        Assert.True(eraser.WorldBounds!.Value.X > right, "the eraser stays in sight after the zoom-out");
    }

    [Fact]
    public void The_painting_screen_s_buttons_are_solid_not_faded()
    {
        using var w = new ScreenWorld(13);
        foreach (var name in new[] { "back", "buttonEraser", "buttonNormalAll", "buttonDone" })
            Assert.Equal(1f, w.Engine.Find("PanelDraw/" + name)!.GetComponent<SpriteRenderer>()!.Color.a);
    }

    // the scale was once set before the screen had found the background, so it never took
    [Fact]
    public void The_canvas_background_taken_from_the_canvas_root_gets_its_sprite_scale()
    {
        using var w = new ScreenWorld(13);
        Assert.Same(w.Engine.Find("PanelDraw/Canvas13Actions/bg"), w.Draw.bg);
        Assert.Equal(new System.Numerics.Vector2(1.1f, 1.1f), w.Draw.bg!.GetComponent<SpriteRenderer>()!.SpriteScale);
    }
}
