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
        Assert.NotEqual(0, At(door, 100, 110).a);
        Assert.Equal(0, At(wall, 100, 110).a);              // the door is cut out of the wall
        Assert.NotEqual(0, At(wall, 100, 50).a);            // under the ornament the wall stays paintable
        Assert.NotEqual(At(wall, 50, 60), At(wall, 145, 60)); // each window is its own sub-region
        Assert.NotEqual(At(wall, 50, 60), At(wall, 28, 100));
        Assert.Equal(0, At(wall, 5, 5).a);                  // outside every shape

        // The door line offers the crayons it names; the wall line its distinct fills in order.
        Assert.Equal([new Color32(0xeb, 0x57, 0x57), new Color32(0x9b, 0x51, 0xe0)], art.LineColors("house")[1]);
        Assert.Equal([new Color32(0xf2, 0x99, 0x4a), new Color32(0x56, 0xcc, 0xf2)], art.LineColors("house")[0]);

        // The reference colouring of a line shows its own fills only.
        Assert.Equal(new Color32(0xeb, 0x57, 0x57), lines[1].Normal.GetPixel32(100, 159 - 110));
        Assert.Equal(0, lines[0].Normal.GetPixel32(100, 159 - 110).a);
    }

    [Fact]
    public void A_built_item_has_its_layers_and_its_texture_origin()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House)
            .With("scenes/s.json", """{ "objects": [ { "name": "root", "position": [1, 1], "children": [ { "name": "item1", "item": "house", "position": [2, 0], "sortingOrder": 10 } ] } ] }""");
        var r = ContentFolder.Registry();
        r.Register<Crayons.Colouring.ItemColor>();
        var lib = folder.Read(r);
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        var item = host.Engine.Find("root/item1")!.Transform;
        CanvasRules.CheckItem(item);
        Assert.True(Vector3.Distance(new Vector3(2, 0.2f, 0), item.Find("line1/p3")!.Position) < 1e-5f);
        Assert.Equal(new Vector3(2, 1.6f, 0.2f), item.Find("line1")!.GameObject.GetComponent<BoxCollider>()!.Size);
        Assert.Equal([(Color)new Color32(0xeb, 0x57, 0x57), (Color)new Color32(0x9b, 0x51, 0xe0)],
            item.Find("line2")!.GameObject.GetComponent<Crayons.Colouring.ItemColor>()!.colors);
        var draw = item.Find("line2/draw")!.GameObject.GetComponent<SpriteRenderer>()!;
        var outline = item.Find("line2")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal((10, 11), (draw.SortingOrder, outline.SortingOrder));
        Assert.Equal(draw.Sprite!.Size, outline.Sprite!.Size);
    }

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
        Assert.Equal(first.PreviewLines("house")[0].Check.ReadPixels32.ToArray(), again.PreviewLines("house")[0].Check.ReadPixels32.ToArray());
        Assert.Equal(first.InstanceSprite("square")!.Texture.ReadPixels32.ToArray(), again.InstanceSprite("square")!.Texture.ReadPixels32.ToArray());

        folder.With("art/square.svg", ContentFolder.Square.Replace("#6fcf97", "#eb5757"));
        foreach (var f in Directory.GetFiles(folder.CacheDir, "house-*")) File.WriteAllBytes(f, [1, 2, 3]);
        var changed = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal((2, 0), (changed.Baked, changed.FromCache));
        Assert.Equal(new Color32(0xeb, 0x57, 0x57), changed.InstanceSprite("square")!.Texture.GetPixel32(5, 5));
    }

    [Fact]
    public void Sprites_take_their_pivot_and_writable_textures_are_copied_for_each_use()
    {
        using var folder = new ContentFolder().With("art/sheet.svg", ContentFolder.PaintSheet)
            .With("art/flag.svg", ContentFolder.Square.Replace("height=\"20\">", "height=\"20\" data-pivot=\"0.5 0\">"));
        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir);
        Assert.Equal(new Vector2(0.5f, 0f), art.InstanceSprite("flag")!.Pivot);
        Assert.Same(art.InstanceSprite("flag")!.Texture, art.InstanceSprite("flag")!.Texture);
        Assert.True(art.IsWritable("sheet"));
        var a = art.InstanceSprite("sheet")!;
        a.Texture.SetPixel32(0, 0, Color32.Clear);
        Assert.Equal(new Color32(0xff, 0xfa, 0xf0), art.InstanceSprite("sheet")!.Texture.GetPixel32(0, 0));
    }
}
