/*
 * Draws small known scenes in a real window and compares single pixels of the capture with colours
 * worked out by hand. Solid makes the plain sprites, and the tests place them in world units,
 * where one unit is 100 pixels and (0, 0) is pixel (640, 360), with y counting up. Several tests
 * run once per renderer, so the same numbers must hold for each. The last two cover partial
 * texture uploads and particles.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

public class DrawingTests
{
    private static readonly Color32 Red = new(230, 40, 40);
    private static readonly Color32 Blue = new(40, 60, 220);
    private static readonly Color32 Yellow = new(250, 220, 60);
    private static readonly Color32 Ink = new(40, 30, 20);

    /// <summary>
    /// At 100 pixels to the unit the default 100 x 100 texture is one unit square. Without a pivot
    /// given, the sprite is centred on its position, which the pixel sums below count on.
    /// </summary>
    private static Sprite Solid(string name, Color32 c, int w = 100, int h = 100, Vector2? pivot = null)
    {
        var t = new Texture2D(w, h, name);
        t.Pixels32.Fill(c);
        t.Apply();
        return Sprite.Create(t, pivot ?? new Vector2(0.5f, 0.5f), 100f, name);
    }

    [SkippableTheory]
    [InlineData("default")]
    [InlineData("opengl")]
    [InlineData("sdl")]
    public void A_scaled_sprite_edge_fades_into_what_lies_below_without_a_dark_rim(string renderer)
    {
        using var w = new Window(renderer: renderer);
        w.AddCamera(background: Color.White);
        // a red square on clear black pixels, drawn four times its size: filtering blends the
        // edge texels with the clear ones over several screen pixels
        var t = new Texture2D(20, 20, "square");
        // Only texels 5 to 14 are red, which leaves a clear border for the filter to blend with.
        for (var y = 5; y < 15; y++)
            for (var x = 5; x < 15; x++)
                t.SetPixel32(x, y, Red);
        t.Apply();
        var r = w.Place(Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, "square"), 0f, 0f);
        r.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        var px = w.Capture();
        // across the left edge (screen x 600 + 4 * 5 = 620) every pixel lies between red and white
        for (var x = 606; x < 636; x++)
        {
            var c = px.At(x, 360);
            // Red is the lower bound in each channel, less 3 for rounding. If the black of the
            // clear texels leaked in, a half-covered pixel would have 115 red at half alpha, which
            // over white gives about 185 instead of at least 227.
            Assert.True(c.r >= Red.r - 3 && c.g >= Red.g - 3 && c.b >= Red.b - 3, $"pixel {x} is darker than red or white: {c}");
        }
        Assert.True(Pixels.Near(Red, px.At(640, 360)), "the middle is red");
    }

    // 1280x720 with 7.2 units visible: one unit is 100 pixels, the centre at (640, 360)
    [SkippableTheory]
    [InlineData("default")]
    [InlineData("opengl")]
    [InlineData("sdl")]
    public void Sprites_sliced_sprites_text_and_a_hue_shifted_sprite_show_at_their_places(string renderer)
    {
        using var w = new Window(renderer: renderer);
        w.AddCamera(background: Color.White);

        w.Place(Solid("red", Red), -4f, 2f);
        // a flipped, pivoted sprite: pivot at its left edge, flipped it extends to the left
        var flipped = w.Place(Solid("blue", Blue, 100, 50, new Vector2(0f, 0.5f)), -1f, 2f);
        // The pivot is at x 540, so the flipped sprite covers 440 to 540 instead of 540 to 640.
        flipped.SpriteScale = new Vector2(-1f, 1f);
        // draw order: yellow over red by sorting order, though red is nearer
        w.Place(Solid("under", Red), 2f, 2f, order: 1).Transform.Position = new Vector3(2f, 2f, -3f);
        // Yellow covers x 820 to 920 and red 790 to 890, so 845 tests the overlap and 795 the part
        // of red left bare.
        w.Place(Solid("over", Yellow), 2.3f, 2f, order: 2);

        // a faded opaque sprite still blends over what is below
        w.Place(Solid("faded", Blue, 60, 60), -5.5f, 0.5f).Color = new Color(1f, 1f, 1f, 0.5f);

        // hue shift: red turned by 120 degrees is green
        var shifted = w.Place(Solid("shifted", Red), 4.5f, 2f);
        shifted.Material.SetFloat(Material.Hue, 120f);
        // An unshifted neighbour in the same red shows whether the hue set on one material leaks
        // into another sprite.
        w.Place(Solid("plain", Red), 5.7f, 2f);

        // nine-slice: a 30 px blue frame around yellow, stretched to 400 x 160 pixels
        var frame = new Texture2D(90, 90, "frame");
        for (var y = 0; y < 90; y++)
            for (var x = 0; x < 90; x++)
                frame.SetPixel32(x, y, x < 30 || x >= 60 || y < 30 || y >= 60 ? Blue : Yellow);
        frame.Apply();
        var sliced = w.Engine.CreateObject("sliced").AddComponent<SpriteRenderer>();
        // The Vector4 sets all four borders to 30 px, matching the blue frame painted above.
        sliced.Sprite = new Sprite("frame", frame, new Rect(0, 0, 90, 90), new Vector2(0.5f, 0.5f), 100f, new Vector4(30f));
        sliced.Sliced = true;
        // Given in pixels, unlike the position: centred on (340, 210), the slice covers x 140 to
        // 540 and y 130 to 290.
        sliced.Dimensions = new Vector2(400f, 160f);
        sliced.Transform.Position = new Vector3(-3f, -1.5f, 0f);

        var font = Window.GameFont();
        // Skips the whole test, sprite checks included, since the capture comes after this point.
        SkipWhy.If(font is null, "the game's font is not in content/fonts");
        w.Engine.Assets.Add(Font.DefaultName, font!);
        var text = w.Engine.CreateObject("text").AddComponent<TextMesh>();
        text.Text = "休息一下吧";
        text.FontSize = 80f;
        text.Color = Ink;
        text.Transform.Position = new Vector3(2.5f, -1.5f, 0f);

        var px = w.Capture();
        Assert.Equal((1280, 720), (px.Width, px.Height));
        Assert.True(Pixels.Near(Color32.White, px.At(20, 20)));
        Assert.True(Pixels.Near(Red, px.At(240, 560)), $"red at its centre, got {px.At(240, 560)}");
        Assert.True(Pixels.Near(Red, px.At(195, 600)), "the red sprite reaches 50 px up");
        Assert.True(Pixels.Near(Color32.White, px.At(240, 615)), "and not 55 px");
        Assert.True(Pixels.Near(Blue, px.At(490, 560)), $"the flip extends left of the pivot, got {px.At(490, 560)}");
        Assert.True(Pixels.Near(Color32.White, px.At(560, 560)), "nothing right of the flipped pivot");
        Assert.True(Pixels.Near(Yellow, px.At(845, 560)), $"the higher order draws over, got {px.At(845, 560)}");
        Assert.True(Pixels.Near(Red, px.At(795, 560)), "the lower order shows beside it");

        var faded = px.At(90, 410);
        // Half of each blue channel plus half of 255: 20 + 127.5, 30 + 127.5 and 110 + 127.5,
        // rounded up.
        Assert.True(Pixels.Near(new Color32(148, 158, 238), faded, 10), $"half-faded blue over white, got {faded}");

        var green = px.At(1090, 560);
        Assert.True(green.g > 180 && green.r < 80 && green.b < 80, $"hue-shifted red shows green, got {green}");
        Assert.True(Pixels.Near(Red, px.At(1210, 560)), "its neighbour keeps its own colours");

        // the slice: borders stay 30 px, the middle stretches
        Assert.True(Pixels.Near(Blue, px.At(340 - 185, 210)), "left border");
        Assert.True(Pixels.Near(Yellow, px.At(340 - 160, 210)), "middle just inside the border");
        // Pixel (500, 250) is still inside the borders, which begin at x 510 and y 260.
        Assert.True(Pixels.Near(Yellow, px.At(340 + 160, 210 + 40)), "middle stretched");
        Assert.True(Pixels.Near(Blue, px.At(340 + 190, 210 + 70)), "top right corner");
        Assert.True(Pixels.Near(Color32.White, px.At(340 + 205, 210)), "nothing past the 400 px width");

        // the text: ink inside its bounds, none far outside
        var b = text.WorldBounds!.Value;
        // The bounds are in world units, so they are scaled by 100 and moved to the window's
        // centre to give capture pixels.
        int x0 = (int)(640 + b.X * 100), x1 = (int)(640 + b.XMax * 100), y0 = (int)(360 + b.Y * 100), y1 = (int)(360 + b.YMax * 100);
        var inked = px.Count(x0, y0, x1, y1, c => Pixels.Near(c, Ink, 30));
        // Glyphs fill only part of their box and their edges are blended, so a twelfth of the area
        // in near-ink colour is enough.
        Assert.True(inked > (x1 - x0) * (y1 - y0) / 12, $"text ink pixels: {inked}");
        // The searched strip starts 5 px past the bounds and is cut at 1279, the last column.
        Assert.Equal(0, px.Count(x1 + 5, y0, Math.Min(1279, x1 + 60), y1, c => Pixels.Near(c, Ink, 30)));
    }

    // each channel of the picture times the same channel of its tint, whatever order of channels
    // the window keeps
    [SkippableTheory]
    [InlineData("default")]
    [InlineData("sdl")]
    [InlineData("opengl")]
    public void A_tinted_sprite_shows_each_channel_times_its_tint(string renderer)
    {
        using var w = new Window(renderer: renderer);
        w.AddCamera(background: Color.White);
        // The three tint channels differ, so swapped channels cannot pass: white becomes (51, 128,
        // 230), and with red and blue exchanged it would be (230, 128, 51).
        w.Place(Solid("tinted", new Color32(255, 255, 255)), -2f, 0f).Color = new Color(0.2f, 0.5f, 0.9f);
        w.Place(Solid("pale", new Color32(200, 100, 40)), 0f, 0f).Color = new Color(1f, 0.4f, 0.1f);
        // Red works out as 0.6 * 0.9 * 255 + 0.4 * 255, about 240.
        w.Place(Solid("faded", new Color32(255, 255, 255)), 2f, 0f).Color = new Color(0.9f, 0.3f, 0.1f, 0.6f);
        var px = w.Capture();
        Assert.True(Pixels.Near(new Color32(51, 128, 230), px.At(440, 360), 3), $"white tinted, got {px.At(440, 360)}");
        Assert.True(Pixels.Near(new Color32(200, 40, 4), px.At(640, 360), 3), $"a colour tinted, got {px.At(640, 360)}");
        // 0.6 of the tint over 0.4 of the white below
        Assert.True(Pixels.Near(new Color32(240, 148, 117), px.At(840, 360), 3), $"a faded tint over white, got {px.At(840, 360)}");
    }

    [SkippableFact]
    public void A_texture_changed_after_its_first_draw_shows_the_change_and_sends_only_the_changed_block()
    {
        using var w = new Window();
        w.AddCamera(background: Color.White);
        var sprite = Solid("canvas", Red, 200, 200);
        w.Place(sprite, 0f, 0f);
        var before = w.Capture();
        Assert.True(Pixels.Near(Red, before.At(640, 360)));
        // Taken after the first capture, so that the first upload of the texture does not count in
        // the difference below.
        var uploaded = w.Host.UploadedPixels;

        // This pixel lies inside the block painted next, so the changed area stays 20 x 20.
        sprite.Texture.SetPixel32(100, 100, Blue);
        for (var y = 90; y < 110; y++)
            for (var x = 90; x < 110; x++)
                sprite.Texture.SetPixel32(x, y, Blue);
        sprite.Texture.Apply();
        var after = w.Capture();
        // Exactly 400 pixels may be sent; sending the whole texture again would make it 40000.
        Assert.Equal(20 * 20, w.Host.UploadedPixels - uploaded);
        Assert.True(Pixels.Near(Blue, after.At(640, 360)), $"the painted block shows, got {after.At(640, 360)}");
        Assert.True(Pixels.Near(Red, after.At(640 - 30, 360)), "the rest is unchanged");
    }

    [SkippableFact]
    public void Particles_draw_as_their_sprite_at_their_size_and_in_their_sorting_place()
    {
        using var w = new Window();
        w.AddCamera(background: Color.White);
        w.Place(Solid("backdrop", Blue, 400, 400), 0f, 0f, order: 0);
        var fx = w.Engine.CreateObject("sparkles").AddComponent<ParticleSystem>();
        fx.Sprite = Solid("spark", Yellow);
        // With no steady emission, Emit(1) is the one source of particles.
        fx.EmissionRate = 0f;
        // At zero speed the particle stays at the emitter, x 740, and its ten-second life outlasts
        // the capture.
        fx.SpeedMin = fx.SpeedMax = 0f;
        fx.SizeMin = fx.SizeMax = 1f;
        fx.LifetimeMin = fx.LifetimeMax = 10f;
        fx.SortingOrder = 5;
        fx.Transform.Position = new Vector3(1f, 0f, 0f);
        fx.Play();
        fx.Emit(1);
        var px = w.Capture();
        Assert.True(Pixels.Near(Yellow, px.At(740, 360)), $"the particle over the backdrop, got {px.At(740, 360)}");
        Assert.True(Pixels.Near(Blue, px.At(740 - 60, 360)), "100 px wide: blue beyond 50 px");
    }
}
