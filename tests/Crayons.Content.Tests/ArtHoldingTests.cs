/*
 * Checks when the pixels of art are held in memory: they are read in for what a scene draws, given
 * back when the next scene loads, and left out for pictures that cannot be seen. TwoScenes sets up
 * an item scene and a menu scene on a headless host with ArtHolding hooked to scene loads, and
 * Layer fetches the texture behind a named object. The tests load scenes and look at IsLoaded,
 * IsHeld and the library's count of loaded textures. One test also compares a trimmed layer with
 * its whole picture.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>Art kept deflated until a scene holds it, given back when the scene goes.</summary>
public class ArtHoldingTests
{
    /// <summary>
    /// No scene is loaded yet when this returns, so a test can look at the state before the first
    /// one. The caller owns the folder and the host and has to dispose both; declaring the folder
    /// first makes the host go before the files it uses.
    /// </summary>
    private static (ContentFolder Folder, ContentLibrary Library, HeadlessHost Host) TwoScenes()
    {
        var folder = new ContentFolder().With("art/house.svg", ContentFolder.House).With("art/square.svg", ContentFolder.Square)
            .With("scenes/canvas.json", """{ "objects": [ { "name": "item1", "item": "house" } ] }""")
            .With("scenes/menu.json", """{ "objects": [ { "name": "button", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] }""");
        var lib = folder.Read();
        var host = new HeadlessHost();
        lib.Install(host.Engine);
        ArtHolding.GiveBackAtSceneLoads(host.Engine, lib.Art);
        return (folder, lib, host);
    }

    private static Texture2D Layer(HeadlessHost host, string path) =>
        host.Engine.Find(path)!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;

    [Fact]
    public void A_scene_that_goes_gives_its_art_back_and_the_next_one_has_what_it_shows()
    {
        var (folder, lib, host) = TwoScenes();
        using var _ = folder;
        using var __ = host;
        // Reading and installing the content brings in no pixels by themselves.
        Assert.Equal(0, lib.Art.LoadedTextures);

        host.Engine.Scenes.LoadNow("canvas");
        var outline = Layer(host, "item1/line1");
        var normal = Layer(host, "item1/line1/normal");
        // what the first frame draws is read in; the hidden reference colouring waits until shown
        Assert.True(outline.IsLoaded);
        Assert.False(normal.IsLoaded);
        outline.RendererData = "gpu copy";

        host.Engine.Scenes.LoadNow("menu");
        Assert.False(outline.IsHeld);
        var button = Layer(host, "button");
        Assert.True(button.IsLoaded);
        // Only the button's picture is left, so the other layers of the canvas were given back too
        // and not just the outline checked above.
        Assert.Equal(1, lib.Art.LoadedTextures);

        // and it comes back the same when the canvas is opened again
        var before = lib.Art.PreviewLines("house")[0].Outline.ReadPixels32.ToArray();
        // The pixels taken just before, while the menu was showing, are the measure for the
        // picture after the item has been built a second time.
        host.Engine.Scenes.LoadNow("canvas");
        Assert.False(button.IsHeld);
        Assert.True(Layer(host, "item1/line1").IsLoaded);
        Assert.Equal(before, lib.Art.PreviewLines("house")[0].Outline.ReadPixels32.ToArray());
    }

    [Fact]
    public void A_layer_kept_as_the_box_of_what_it_draws_holds_the_same_pixels_in_the_same_place()
    {
        var (folder, lib, host) = TwoScenes();
        using var _ = folder;
        using var __ = host;
        host.Engine.Scenes.LoadNow("canvas");
        var whole = lib.Art.PreviewLines("house")[1].Outline;
        var sprite = host.Engine.Find("item1/line2")!.GetComponent<SpriteRenderer>()!.Sprite!;
        var box = sprite.Texture;
        // TrimOffset is where the box's lower left pixel lies in the whole picture, so whole pixel
        // (x, y) is box pixel (x - ox, y - oy).
        var (ox, oy) = ((int)sprite.TrimOffset.X, (int)sprite.TrimOffset.Y);
        Assert.Equal(new System.Numerics.Vector2(whole.Width, whole.Height), sprite.UntrimmedPixelSize);
        // The box must save more than half the pixels; otherwise a layer that was not trimmed at
        // all would pass the comparison below.
        Assert.True(box.Width * box.Height < whole.Width * whole.Height / 2);
        for (var y = 0; y < whole.Height; y++)
            for (var x = 0; x < whole.Width; x++)
            {
                // Pixels outside the box have to be clear in the whole picture, which proves that
                // trimming dropped nothing that was drawn.
                var inside = x >= ox && x < ox + box.Width && y >= oy && y < oy + box.Height;
                Assert.Equal(whole.GetPixel32(x, y), inside ? box.GetPixel32(x - ox, y - oy) : Color32.Clear);
                // a clear rim inside the box, so filtering at its edge reads what it read before
                if (inside && (x == ox || y == oy || x == ox + box.Width - 1 || y == oy + box.Height - 1) && x > 0 && y > 0)
                    Assert.Equal(0, box.GetPixel32(x - ox, y - oy).a);
            }
    }

    [Fact]
    public void A_picture_shown_wholly_clear_is_not_read_in_before_it_is_drawn()
    {
        using var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square).With("art/sheet.svg", ContentFolder.PaintSheet)
            .With("scenes/draw.json", """
                { "objects": [
                  { "name": "sheet", "components": [ { "type": "SpriteRenderer", "Sprite": "sheet", "Color": [1, 1, 1, 0] } ] },
                  { "name": "button", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] }
                """);
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        ArtHolding.GiveBackAtSceneLoads(host.Engine, lib.Art);
        // The two sprites differ in their colour's alpha: the button is drawn and read in, while
        // the sheet with alpha 0 stays unread although its object is in the scene.
        host.Engine.Scenes.LoadNow("draw");
        Assert.True(Layer(host, "button").IsLoaded);
        Assert.False(Layer(host, "sheet").IsLoaded);
    }
}
