/*
 * Checks the pictures the content library makes for canvas items and whole canvases. Some tests
 * ask the library directly through Thumbs, others ask the assets of an engine built in a TestWorld
 * with content, so both ways to a sprite are covered. Item pictures are named by canvas and item
 * number, as in "15_3", and canvas pictures by "s" and the canvas number. A second class feeds in
 * broken files to see how a fault is reported.
 */
using System.Text.RegularExpressions;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public sealed class ThumbnailTests
{
    private static Thumbnails Thumbs => GameContent.Library.Thumbnails;

    /// <summary>Every "item"+k under a canvas root of the shipped scenes and templates, as "j_k" with its art.</summary>
    public static TheoryData<string> ItemThumbnails() => new(Thumbs.Names.Where(n => n.Contains('_', StringComparison.Ordinal)));

    [Fact]
    public void Every_item_of_every_canvas_has_a_thumbnail_and_every_canvas_a_picture()
    {
        using var world = new TestWorld().WithContent();
        foreach (var scene in GameContent.Library.Scenes.Keys.Where(n => n.StartsWith("puzzleGame", StringComparison.Ordinal)))
        {
            // "puzzleGame15" leaves "15", which leads to the root "Canvas15Actions", item pictures
            // such as "15_3" and the canvas picture "s15".
            var j = scene["puzzleGame".Length..];
            world.Engine.Scenes.LoadNow(scene);
            var root = world.Obj("Canvas" + j + "Actions");
            var items = root.Transform.Children.Select(c => c.GameObject.Name).Where(n => Regex.IsMatch(n, "^item[0-9]+$")).ToList();
            // An empty list would let the loop below pass without checking anything.
            Assert.NotEmpty(items);
            foreach (var item in items)
                Assert.True(world.Engine.Assets.GetSprite(j + "_" + item[4..]) is not null, $"no thumbnail {j}_{item[4..]}");
            Assert.NotNull(world.Engine.Assets.GetSprite("s" + j));
        }
    }

    [Theory]
    [MemberData(nameof(ItemThumbnails))]
    public void An_item_thumbnail_keeps_the_items_drawn_size_and_shows_its_colours(string name)
    {
        var sprite = Thumbs.Get(name)!;
        Assert.True(Math.Max(sprite.Texture.Width, sprite.Texture.Height) <= Thumbnails.ItemPixels);
        // mostly painted: the picture is cut to what the item draws
        var pixels = sprite.Texture.ReadPixels32.ToArray();
        // Pixels with an alpha of 200 or less count as not drawn, so faint edges do not help a
        // picture pass.
        var opaque = pixels.Count(p => p.a > 200);
        Assert.True(opaque > pixels.Length / 4, $"{name}: only {opaque} of {pixels.Length} pixels drawn");
        // coloured in, not only outlines: most of what is drawn is lighter than the outline ink
        var light = pixels.Count(p => p.a > 200 && p.r + p.g + p.b > 3 * 110);
        // A sum above 330 means a channel average above 110: grey 120 counts as light, grey 100
        // does not. The share is taken of the drawn pixels, so empty space around the item has no
        // effect.
        Assert.True(light > opaque / 3, $"{name}: only {light} of {opaque} drawn pixels coloured in");
        Assert.InRange(sprite.Size.X, 0.3f, 12f);
    }

    [Fact]
    public void A_canvas_picture_drawn_by_hand_wins_over_the_made_one()
    {
        // With "s13" missing from the made names, the sprite found below must come from a picture
        // file.
        Assert.DoesNotContain("s13", Thumbs.Names);
        using var world = new TestWorld().WithContent();
        Assert.Equal(585, world.Engine.Assets.GetSprite("s13")!.Texture.Width);
        var made = world.Engine.Assets.GetSprite("s14")!;
        Assert.Equal(Thumbnails.CanvasFrame.X, made.Size.X, 0.05f);
    }

    [Fact]
    public void Thumbnails_are_made_on_first_use_and_shared_by_engines()
    {
        using var a = new TestWorld().WithContent();
        using var b = new TestWorld().WithContent();
        Assert.Same(a.Engine.Assets.GetSprite("15_3"), b.Engine.Assets.GetSprite("15_3"));
    }

    [Fact]
    public void Looked_at()
    {
        // Without the variable the test passes at once and writes nothing.
        if (Environment.GetEnvironmentVariable("CRAYONS_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        foreach (var n in Thumbs.Names)
            File.WriteAllBytes(Path.Combine(dir, "thumb_" + n + ".png"), Thumbs.Get(n)!.Texture.EncodeToPng());
    }
}

/// <summary>The files read for the thumbnails, side by side: a fault comes out as when they were read one by one.</summary>
public class ThumbnailFaultTests
{
    [Fact]
    public void A_file_that_is_not_json_is_named_and_the_first_in_order_is_the_one()
    {
        using var folder = new ContentFolder()
            .With("templates/a.json", "{ \"root\": ")
            .With("scenes/b.json", """{ "objects": [ { "name": "Canvas1Actions" } ] }""")
            .With("scenes/z.json", "[ oops");
        var lib = folder.Read();
        // Reading the folder succeeds in spite of two broken files, and the fault comes out when
        // the thumbnails are asked for. It must name a.json although z.json is broken too,
        // whichever was finished first.
        var fault = Assert.Throws<ContentException>(() => lib.Thumbnails);
        Assert.Contains("templates/a.json", fault.Message, StringComparison.Ordinal);
    }
}
