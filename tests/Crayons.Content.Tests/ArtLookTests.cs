/*
 * Checks the game's art in three ways: SVGs keep within their own width and height, the crayons
 * each item offers pass the visibility rule, and the painting sheet's marker and collider agree
 * with its sprite. The edge check runs through ArtBounds.Overflow, which returns one message per
 * problem, so an empty list is a pass. It reads the root's attributes to choose between measuring
 * shape geometry, for items, and drawing the picture with a margin around it, for sprites. The two
 * theories with inline SVGs test that checker itself, in both directions, so that an empty result
 * for the real art means something.
 */
using System.Xml.Linq;
using Crayons.Colouring;
using Crayons.Content;
using Crayons.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Crayons.Content.Tests;

/// <summary>What a child sees of the art: nothing cut off at a picture's own edge, and every crayon visible on the paper.</summary>
public class ArtLookTests
{
    /// <summary>
    /// Paths are relative to the library root, so a test case has the same name on each machine,
    /// and they are sorted because the file system promises no order. The test joins the root on
    /// again before reading.
    /// </summary>
    public static TheoryData<string> ArtFiles() =>
        new(Directory.EnumerateFiles(Path.Combine(GameContent.Library.Root, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameContent.Library.Root, f)).Order());

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void No_art_draws_past_its_own_edges(string file)
    {
        var problems = ArtBounds.Overflow(file, File.ReadAllText(Path.Combine(GameContent.Library.Root, file)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each case breaks one rule. The ellipse reaches x = 196 + 28 = 224 in a width of 220. The
    /// rect at y = 1 lies inside, so only its added outline can cross the top. The circle outside
    /// the line groups must be reported as a detail. The last two go through the drawn check: a
    /// radius of 52 around 50 passes the edge by 2 pixels, and with the viewBox doubling sizes, 24
    /// + 2 of stroke around 25 also ends 2 pixels out.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="220" height="100" data-item="true"><g id="line1"><ellipse cx="196" cy="50" rx="28" ry="20" fill="#a47551"/></g></svg>""", "line1")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" data-item="true"><g id="line1"><rect x="10" y="1" width="80" height="80" fill="#a47551"/></g></svg>""", "line1")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" data-item="true"><g id="line1"><rect x="10" y="10" width="80" height="80" fill="#a47551"/></g><circle cx="50" cy="-4" r="8" fill="#f2994a"/></svg>""", "detail")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="52" fill="#f2994a"/></svg>""", "sprite")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 50 50"><circle cx="25" cy="25" r="24" fill="#f2994a" stroke="#3b2a20" stroke-width="4"/></svg>""", "sprite")]
    public void A_shape_or_its_outline_past_the_edge_is_found(string svg, string where) =>
        Assert.Contains(ArtBounds.Overflow("test.svg", svg), p => p.Contains(where, StringComparison.Ordinal));

    /// <summary>
    /// Near misses that must pass: the stroked circle reaches 46 + 3 = 49 of the 50 available. The
    /// cover rect does run past its edges and passes only because of its data-cover attribute.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" data-item="true"><g id="line1"><rect x="10" y="10" width="80" height="80" fill="#a47551"/></g></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="46" fill="#f2994a" stroke="#3b2a20" stroke-width="6"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" data-cover="true"><rect x="-10" y="-10" width="120" height="120" fill="#cdeefb"/></svg>""")]
    public void Art_inside_its_edges_and_backgrounds_that_run_on_pass(string svg) =>
        Assert.Equal([], ArtBounds.Overflow("test.svg", svg));

    public static TheoryData<string> ItemNames() => new(GameContent.Library.Art.ItemNames);

    [Theory]
    [MemberData(nameof(ItemNames))]
    public void Every_crayon_an_item_offers_shows_on_the_sheet_and_on_white(string item)
    {
        // One palette per line, in line order, so index j belongs to the line named j + 1 in the
        // message.
        var palettes = GameContent.Library.Art.LineColors(item);
        for (var j = 0; j < palettes.Count; j++)
            foreach (var c in palettes[j])
                Assert.True(SheetColour.IsVisible(c), $"{item} line{j + 1}: the crayon {Hex(c)} is too close to the sheet or to white to be seen");
    }

    [Fact]
    public void The_painting_sheet_s_corner_marker_and_tap_box_match_its_picture()
    {
        // the brush maps a touch on the sheet from its marked lower-left corner: a bigger sheet must move it along
        using var w = new TestWorld(1152, 768).WithContent();
        var screen = w.Engine.Instantiate(w.Engine.Assets.GetTemplate("PaintingScreen")!);
        var sheet = screen.Transform.Find("bgPaint")!;
        var bounds = sheet.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.LocalBounds;
        var corner = sheet.Find("p3")!.LocalPosition;
        // The marker must sit exactly on the sprite's minimum corner, in the sheet's own space;
        // the comparison has no tolerance.
        Assert.Equal((bounds.X, bounds.Y), (corner.X, corner.Y));
        var box = sheet.GameObject.GetComponent<BoxCollider>()!.Size;
        Assert.Equal((bounds.Width, bounds.Height), (box.X, box.Y));
    }

    private static string Hex(Color32 c) => $"#{c.r:x2}{c.g:x2}{c.b:x2}";
}

/// <summary>Finds what an SVG draws past its own width and height, where the bake would cut it off.</summary>
internal static class ArtBounds
{
    // Antialiasing may spill a fraction of a pixel; more than that is a cut shape.
    private const float Slack = 0.75f;

    /// <summary>
    /// The data-item mark is looked at first, so a picture carrying both marks is still measured as
    /// an item.
    /// </summary>
    public static List<string> Overflow(string file, string text)
    {
        var root = XElement.Parse(text);
        if (root.Attribute("data-item")?.Value == "true") return ItemOverflow(file, text);
        // A background runs on past its edges on purpose: only what a window shows of it matters.
        if (root.Attribute("data-cover")?.Value == "true") return [];
        return SpriteOverflow(file, root, text);
    }

    private static List<string> ItemOverflow(string file, string text)
    {
        var svg = ItemSvg.Parse(file, text);
        var problems = new List<string>();
        for (var i = 0; i < svg.Shapes.Count; i++)
        {
            var s = svg.Shapes[i];
            var b = s.Path.TightBounds;
            // A stroke is centred on its path, so half its width lies outside the shape. A detail
            // has its own stroke width, while regions share the outline width of the whole item.
            var half = s.Detail ? s.StrokeWidth / 2f : svg.OutlineWidth / 2f;
            b.Inflate(half, half);
            if (b.Left < -Slack || b.Top < -Slack || b.Right > svg.Width + Slack || b.Bottom > svg.Height + Slack)
                problems.Add($"{file}: {(s.Line == 0 ? "detail" : "line" + s.Line)} shape {i + 1} ({(s.Detail ? "detail" : "region")}) reaches {b.Left:0.#},{b.Top:0.#} to {b.Right:0.#},{b.Bottom:0.#} in a {svg.Width}x{svg.Height} picture");
        }
        return problems;
    }

    private static List<string> SpriteOverflow(string file, XElement root, string text)
    {
        var (w, h) = ItemSvg.SvgSize(file, root);
        using var svg = new SKSvg();
        // A null picture means nothing could be drawn, which is reported as a problem instead of
        // passing as a blank sprite.
        using var picture = svg.FromSvg(text);
        if (picture is null) return [$"{file}: the SVG draws nothing"];
        // Drawn with a margin all round: whatever lands in the margin would be cut off by the bake.
        const int m = 64;
        var info = new SKImageInfo(w + 2 * m, h + 2 * m, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Moves the picture's origin to (m, m), so what it draws left of or above its edges still
        // lands on the surface and can be counted.
        canvas.Translate(m, m);
        var bounds = picture.CullRect;
        // Scales only when the picture's own size differs from the declared one by more than half
        // a pixel: a 50 x 50 cull rect in a 100 x 100 sprite is drawn at twice the size.
        if (root.Attribute("viewBox") is not null && (MathF.Abs(bounds.Width - w) > 0.5f || MathF.Abs(bounds.Height - h) > 0.5f))
            canvas.Scale(w / bounds.Width, h / bounds.Height);
        canvas.DrawPicture(picture);
        using var pixmap = surface.PeekPixels();
        var px = pixmap.GetPixelSpan<uint>();
        var outside = 0;
        for (var y = 0; y < info.Height; y++)
            for (var x = 0; x < info.Width; x++)
            {
                // One pixel around the picture still counts as inside, to allow for antialiasing:
                // with w = 100, columns 63 to 164 are accepted.
                var inside = x >= m - 1 && x < m + w + 1 && y >= m - 1 && y < m + h + 1;
                // Alpha is the top byte of the pixel read as a uint, and values up to 8 of 255 are
                // ignored as too faint to count.
                if (!inside && (px[y * info.Width + x] >> 24) > 8) outside++;
            }
        return outside == 0 ? [] : [$"{file}: sprite draws {outside} pixels past its {w}x{h} edges"];
    }
}
