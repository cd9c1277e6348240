/*
 * Checks how SVG art becomes textures, sprites and built items, and how the baked results are
 * cached. Most tests write a small content folder, bake it with ArtLibrary and read single pixels,
 * sizes or counters; those about built items read the whole folder, install it into a headless
 * host and load a scene. SVG rows run down while texture rows count from the bottom, and 100
 * pixels make one world unit, so expected values are converted between the two. Near, at the end,
 * lets vectors be compared within a tolerance.
 */
using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class ArtBakingTests
{
    [Fact]
    public void Item_lines_split_the_picture_by_what_covers_what()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House);
        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        ItemRules.Check(art, "house", minSquare: 20);
        var lines = art.PreviewLines("house");
        Assert.Equal(2, lines.Count);
        var wall = lines[0].Check;
        var door = lines[1].Check;

        // SVG y runs down, textures count rows from the bottom: svg (x, y) is pixel (x, 159 - y).
        Color32 At(Texture2D t, int x, int svgY) => t.GetPixel32(x, 159 - svgY);
        // A check pixel with alpha 0 belongs to no region of that line; other values tell one
        // sub-region from another. The points are chosen by where they lie in the house picture,
        // so a change to that SVG has to be followed here.
        Assert.NotEqual(0, At(door, 100, 110).a);
        Assert.Equal(0, At(wall, 100, 110).a);              // the door is cut out of the wall
        Assert.NotEqual(0, At(wall, 100, 50).a);            // under the ornament the wall stays paintable
        Assert.NotEqual(At(wall, 50, 60), At(wall, 145, 60)); // each window is its own sub-region
        Assert.NotEqual(At(wall, 50, 60), At(wall, 28, 100));
        Assert.Equal(0, At(wall, 5, 5).a);                  // outside every shape

        // The door line offers the crayons it names; the wall line its distinct fills in order.
        Assert.Equal([new Color32(0xeb, 0x57, 0x57), new Color32(0x9b, 0x51, 0xe0)], art.LineColors("house")[1]);
        // The order matters as well as the set, since the two lists are compared element by
        // element.
        Assert.Equal([new Color32(0xf2, 0x99, 0x4a), new Color32(0x56, 0xcc, 0xf2)], art.LineColors("house")[0]);

        // The reference colouring of a line shows its own fills only.
        Assert.Equal(new Color32(0xeb, 0x57, 0x57), lines[1].Normal.GetPixel32(100, 159 - 110));
        // The same point as above, svg (100, 110), which is pixel row 49: it is filled in the
        // door's reference colouring and clear in the wall's.
        Assert.Equal(0, lines[0].Normal.GetPixel32(100, 159 - 110).a);
    }

    [Fact]
    public void A_built_item_has_its_layers_and_its_texture_origin()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House)
            .With("scenes/s.json", """{ "objects": [ { "name": "root", "position": [1, 1], "children": [ { "name": "item1", "item": "house", "position": [2, 0], "sortingOrder": 10 } ] } ] }""");
        // Install has to come before LoadNow, since it is what makes the scene "s" known to the
        // engine.
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        var item = host.Engine.Find("root/item1")!.Transform;
        CanvasRules.CheckItem(item);
        // The item stands at (1, 1) + (2, 0) = (3, 1). Its 200 x 160 canvas is 2 x 1.6 units, so
        // p3, the lower left corner, lies at (3 - 1, 1 - 0.8) = (2, 0.2).
        Assert.True(Vector3.Distance(new Vector3(2, 0.2f, 0), item.Find("line1/p3")!.Position) < 1e-5f);
        // The tap box is the drawn wall and its outline (x 16.5..183.5, y 16.5..143.5), not the 200 x 160 canvas.
        var box = item.Find("line1")!.GameObject.GetComponent<BoxCollider>()!;
        // The half pixels widen to whole ones: 16..184 is 168 pixels or 1.68 units, and 16..144 is
        // 128 pixels or 1.28. Both spans are centred on the canvas, hence the zero centre.
        Assert.Equal(new Vector3(1.68f, 1.28f, 0.2f), box.Size, new Near(1e-4f));
        Assert.Equal(Vector3.Zero, box.Center, new Near(1e-4f));
        Assert.Equal([(Color)new Color32(0xeb, 0x57, 0x57), (Color)new Color32(0x9b, 0x51, 0xe0)],
            item.Find("line2")!.GameObject.GetComponent<Crayons.Colouring.ItemColor>()!.colors);
        var draw = item.Find("line2/draw")!.GameObject.GetComponent<SpriteRenderer>()!;
        var outline = item.Find("line2")!.GameObject.GetComponent<SpriteRenderer>()!;
        // The item's sortingOrder of 10 goes to the draw layer, and the outline sits one above it
        // so that paint never hides the line.
        Assert.Equal((10, 11), (draw.SortingOrder, outline.SortingOrder));
        // the outline is placed over the whole item, though it keeps only the box of what it draws
        Assert.Equal(draw.Sprite!.Size, outline.Sprite!.UntrimmedSize);
        Assert.True(outline.Sprite.Size.X < outline.Sprite.UntrimmedSize.X && outline.Sprite.Size.Y < outline.Sprite.UntrimmedSize.Y);
    }

    /// <summary>
    /// The numbers are the expected box in SVG pixels, rounded outwards: the first rect spans x
    /// 10..40, and with 3.5 px of outline on both sides 6.5..43.5, which gives 6 and 44.
    /// </summary>
    [Theory]
    // A picture in one corner of its canvas; outlines (7 px) reach 3.5 px past the shapes.
    [InlineData("""<rect x="10" y="50" width="30" height="20" fill="#f2994a"/>""", 6, 46, 44, 74)]
    // A detail outside every region widens the box to the right.
    [InlineData("""<rect x="10" y="10" width="20" height="20" fill="#f2994a"/><circle cx="80" cy="20" r="5" fill="#3b2a20" data-role="detail"/>""", 6, 6, 85, 34)]
    public void The_tap_box_covers_the_drawn_pixels_and_leaves_the_margins_to_neighbours(string shapes, int minX, int svgMinY, int maxX, int svgMaxY)
    {
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" data-item=\"true\"><g id=\"line1\">{shapes}</g></svg>";
        using var folder = new ContentFolder().With("art/box.svg", svg)
            .With("scenes/s.json", """{ "objects": [ { "name": "item1", "item": "box", "position": [1, 2] } ] }""");
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        var line = host.Engine.Find("item1/line1")!;
        var box = line.GetComponent<BoxCollider>()!;

        // Pixel rows count from the bottom; the layers keep the whole canvas and their centre pivot.
        var size = new Vector3((maxX - minX) / 100f, (svgMaxY - svgMinY) / 100f, 0.2f);
        // The centre is measured from the middle of the 100 px canvas, with y turned over. For the
        // first case x is (6 + 44 - 100) / 200 = -0.25 and y is (26 + 54 - 100) / 200 = -0.1; the
        // size is 0.38 by 0.28.
        var center = new Vector3((minX + maxX - 100) / 200f, (100 - svgMaxY + 100 - svgMinY - 100) / 200f, 0f);
        // One pixel is 0.01 units, so the tolerance allows the box to be about one pixel off and
        // no more.
        Assert.Equal(size, box.Size, new Near(0.011f));
        Assert.Equal(center, box.Center, new Near(0.011f));
        Assert.Equal(new Vector2(1, 1), line.Transform.Find("draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        // p3 is the canvas corner and not the corner of the tap box: the item at (1, 2) less half
        // a unit each way gives (0.5, 1.5).
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1.5f, 0), line.Transform.Find("p3")!.Position) < 1e-5f);
    }

    /// <summary>
    /// Each case breaks one rule, in this order: line numbering, a fill on each region, fills among
    /// the offered crayons, the presence of a line group, a stated size, and well-formed XML. The
    /// error has to carry the file's path from the content root and a text that points to the rule.
    /// </summary>
    [Theory]
    [InlineData("""<svg width="10" height="10" data-item="true"><g id="line2"><rect width="5" height="5" fill="#ff0000"/></g></svg>""", "without gaps")]
    [InlineData("""<svg width="10" height="10" data-item="true"><g id="line1"><rect width="5" height="5"/></g></svg>""", "needs its reference colour")]
    [InlineData("""<svg width="10" height="10" data-item="true"><g id="line1" data-colors="#00ff00"><rect width="5" height="5" fill="#ff0000"/></g></svg>""", "not among the line's data-colors")]
    [InlineData("""<svg width="10" height="10" data-item="true"><rect width="5" height="5" fill="#ff0000"/></svg>""", "at least the group \"line1\"")]
    [InlineData("""<svg data-item="true"><g id="line1"><rect width="5" height="5" fill="#ff0000"/></g></svg>""", "width and height")]
    [InlineData("""<svg width="10" height="10" data-item="true"><g id="line1">""", "not valid SVG")]
    public void Item_art_errors_name_the_file(string svg, string problem)
    {
        using var folder = new ContentFolder().With("art/bad.svg", svg);
        var e = Assert.Throws<ContentException>(() => ArtLibrary.Bake(folder.Root, folder.CacheDir));
        Assert.Equal("art/bad.svg", e.File);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Bakes_are_cached_by_their_source_and_a_damaged_entry_is_baked_again()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("art/square.svg", ContentFolder.Square);
        var first = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal((2, 0), (first.Baked, first.FromCache));

        var again = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal((0, 2), (again.Baked, again.FromCache));
        // Equal counts alone would not show that the cache gives back the right picture, so the
        // pixels are compared too.
        Assert.Equal(first.PreviewLines("house")[0].Check.ReadPixels32.ToArray(), again.PreviewLines("house")[0].Check.ReadPixels32.ToArray());
        Assert.Equal(first.InstanceSprite("square")!.Texture.ReadPixels32.ToArray(), again.InstanceSprite("square")!.Texture.ReadPixels32.ToArray());

        // Both entries become useless for different reasons: the square's source has changed, and
        // the house's file no longer holds a valid entry. Two bakes and nothing from the cache
        // show that both cases are noticed.
        folder.With("art/square.svg", ContentFolder.Square.Replace("#6fcf97", "#eb5757"));
        foreach (var f in Directory.GetFiles(folder.CacheDir, "house-*")) File.WriteAllBytes(f, [1, 2, 3]);
        var changed = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal((2, 0), (changed.Baked, changed.FromCache));
        Assert.Equal(new Color32(0xeb, 0x57, 0x57), changed.InstanceSprite("square")!.Texture.GetPixel32(5, 5));
    }

    [Fact]
    public void Art_from_the_cache_is_read_from_its_file_when_used_and_a_file_renamed_over_it_changes_nothing()
    {
        using var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square);
        var baked = ArtLibrary.Bake(folder.Root, folder.CacheDir).InstanceSprite("square")!.Texture.ReadPixels32.ToArray();
        // The second Bake finds the entry written by the first, so this texture is backed by the
        // cache file and not by freshly drawn pixels.
        var texture = ArtLibrary.Bake(folder.Root, folder.CacheDir).InstanceSprite("square")!.Texture;
        Assert.Equal(baked, texture.ReadPixels32.ToArray());

        // another run writes the entry anew, as every entry is written: a new file renamed over it
        var file = Directory.GetFiles(folder.CacheDir, "square-*").Single();
        File.WriteAllBytes(file + ".new", [1, 2, 3]);
        File.Move(file + ".new", file, overwrite: true);
        // Release drops the pixels held in memory, so the next read has to fetch them again; they
        // still match although the name now leads to three unrelated bytes.
        Assert.True(texture.Release());
        Assert.Equal(baked, texture.ReadPixels32.ToArray());
    }

    [Fact]
    public void A_cache_file_cut_short_in_place_while_its_art_is_held_says_so_when_the_art_is_read()
    {
        using var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square);
        ArtLibrary.Bake(folder.Root, folder.CacheDir);
        // Nothing reads the pixels before the file is cut, so the shortfall can only come to light
        // at the first read below.
        var texture = ArtLibrary.Bake(folder.Root, folder.CacheDir).InstanceSprite("square")!.Texture;
        var file = Directory.GetFiles(folder.CacheDir, "square-*").Single();
        // Sharing for read and write lets the file be opened here while the library still holds
        // it. SetLength cuts this very file, unlike a rename, which puts another file under the
        // name.
        using (var cut = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) cut.SetLength(20);
        var e = Assert.Throws<InvalidDataException>(() => texture.ReadPixels32.Length);
        Assert.Contains("short", e.Message);
    }

    [Fact]
    public void Sprites_take_their_pivot_and_writable_textures_are_copied_for_each_use()
    {
        // The flag is the square with a pivot added by text replacement, which works only as long
        // as the square's SVG holds exactly that height attribute at the end of its tag.
        using var folder = new ContentFolder().With("art/sheet.svg", ContentFolder.PaintSheet)
            .With("art/flag.svg", ContentFolder.Square.Replace("height=\"20\">", "height=\"20\" data-pivot=\"0.5 0\">"));
        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal(new Vector2(0.5f, 0f), art.InstanceSprite("flag")!.Pivot);
        // A picture that is not writable shares one texture among its sprites, while the sheet
        // gets a new one for each.
        Assert.Same(art.InstanceSprite("flag")!.Texture, art.InstanceSprite("flag")!.Texture);
        Assert.True(art.IsWritable("sheet"));
        var a = art.InstanceSprite("sheet")!;
        // Writing to one copy must leave the art alone, so a copy taken afterwards still has the
        // sheet's own colour at that pixel.
        a.Texture.SetPixel32(0, 0, Color32.Clear);
        Assert.Equal(new Color32(0xff, 0xfa, 0xf0), art.InstanceSprite("sheet")!.Texture.GetPixel32(0, 0));
        // a copy holds no pixels of its own till it is written to, and goes back to the art when reverted
        var b = art.InstanceSprite("sheet")!.Texture;
        Assert.False(b.IsLoaded);
        Assert.True(b.IsReleasable);
        // Revert throws away the cleared pixel, and the next read gives the art's colour again.
        Assert.True(a.Texture.Revert());
        Assert.Equal(new Color32(0xff, 0xfa, 0xf0), a.Texture.GetPixel32(0, 0));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must then have equal hashes. No hash of the
    /// components could promise that, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
