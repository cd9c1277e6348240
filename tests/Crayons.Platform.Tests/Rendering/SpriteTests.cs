/*
 * Checks how a sprite renderer derives its bounds from pixels, pivot, scale and transform, how it
 * finds sprites by name, and in which order renderers are drawn. The bounds tests rest on 100
 * pixels to a unit, and their rectangles are written as x, y, width, height from the lower-left
 * corner.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Rendering;

public class SpriteTests
{
    /// <summary>
    /// The 200 x 100 pixel rectangle makes a sprite of 2 x 1 units.
    /// </summary>
    private static Sprite Sprite(string name = "s", Vector2? pivot = null) =>
        new(name, new Texture2D(64, 64), new Rect(0, 0, 200, 100), pivot ?? new Vector2(0.5f, 0.5f));

    [Fact]
    public void Bounds_follow_pivot_sprite_scale_and_transform_and_a_flip_survives_a_sprite_change()
    {
        using var host = new HeadlessHost();
        var r = host.Engine.CreateObject("a").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite(pivot: new Vector2(0f, 0.5f));
        r.SpriteScale = new Vector2(-1f, 1f);
        r.Transform.Position = new Vector3(1f, 1f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The left-edge pivot puts the sprite at x 0 to 2, and the scale of -1 mirrors that to -2
        // to 0.
        Assert.Equal(new Rect(-2f, -0.5f, 2f, 1f), r.LocalBounds);
        // Doubling gives x -4 to 0 and y -1 to 1; the position (1, 1) then moves this to x -3 to 1
        // and y 0 to 2.
        Assert.Equal(new Rect(-3f, 0f, 4f, 2f), r.WorldBounds);

        r.Sprite = Sprite("other", new Vector2(0f, 0.5f));
        Assert.Equal(new Vector2(-1f, 1f), r.SpriteScale);
    }

    [Fact]
    public void A_trimmed_sprite_reports_trimmed_and_untrimmed_bounds_around_the_pivot()
    {
        var s = new Sprite("t", new Texture2D(8, 8), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f))
        {
            UntrimmedPixelSize = new Vector2(300f, 200f),
            TrimOffset = new Vector2(50f, 100f),
        };
        // The offset counts from the lower-left of the untrimmed area, which starts at (-1.5, -1):
        // adding (0.5, 1) gives (-1, 0).
        Assert.Equal(new Rect(-1f, 0f, 1f, 0.5f), s.LocalBounds);
        Assert.Equal(new Rect(-1.5f, -1f, 3f, 2f), s.UntrimmedLocalBounds);
    }

    [Fact]
    public void A_sliced_sprite_takes_its_dimensions_in_pixels_and_a_name_resolves_through_the_content()
    {
        using var host = new HeadlessHost();
        host.Engine.Assets.AddSprite(Sprite("panel"));
        var r = host.Engine.CreateObject("mapbg").AddComponent<SpriteRenderer>();
        r.SpriteName = "panel";
        r.Sliced = true;
        r.Dimensions = new Vector2(1280f, 720f);
        Assert.Equal(new Vector2(12.8f, 7.2f), r.Size);
        Assert.Equal(new Rect(-6.4f, -3.6f, 12.8f, 7.2f), r.LocalBounds);

        // An unknown name keeps the sprite already shown and reports one problem.
        r.SpriteName = "missing";
        Assert.Equal("panel", r.Sprite!.Name);
        Assert.Single(host.Problems);
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_depth_and_switched_off_renderers_are_left_out()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.CreateObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        SpriteRenderer Make(string name, string layer, int order, float z)
        {
            var r = e.CreateObject(name).AddComponent<SpriteRenderer>();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            r.Transform.Position = new Vector3(0, 0, z);
            return r;
        }
        Make("ui", "UI", 0, -5);
        // Its order of 5 and its nearness to the camera must not lift it above the other layers,
        // since the layer is compared first.
        Make("bg", "Background", 5, -9);
        Make("near", "Default", 1, 0);
        // With layer and order equal to those of "near", depth decides: the camera looks from z
        // -10, so z 3 is farther away and is drawn first.
        Make("far", "Default", 1, 3);
        Make("low", "Default", 0, -9);
        Make("off", "Default", 0, 0).Enabled = false;
        // Covers the other way of being switched off: here the renderer stays enabled and its
        // object is inactive.
        var hidden = Make("hidden", "Default", 0, 0);
        hidden.GameObject.SetActive(false);

        var list = new List<Renderer>();
        DrawOrder.Collect(e, list);
        Assert.Equal(["bg", "low", "far", "near", "ui"], list.Select(r => r.Name));
    }
}
