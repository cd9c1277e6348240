/*
 * Opens the game's real canvas scenes in a headless world and checks that they hold what the
 * controllers and layouts rely on. GameScenes.Open loads a scene and Controller finds its script;
 * the tests then inspect the objects or send the script messages. One test covers every canvas
 * present in the library, one the animations of canvas 13, and one saves paint on canvas 16 and
 * opens it again from the same data folder.
 */
using Crayons.Colouring;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>The game's real canvas scenes.</summary>
internal static class GameScenes
{
    public static ContentLibrary Library => GameContent.Library;

    /// <summary>Opens "puzzleGame"+n as the home screen would, in a test world over the given data folder.</summary>
    public static TestWorld Open(int n, string? dataPath = null, int width = 1152, int height = 768,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var world = new TestWorld(width, height, platform, dataPath: dataPath);
        // Exchange is static, so this name is shared by all worlds and must be set before Load for
        // the scene to open as the right canvas.
        Exchange.CanvasName2 = "Canvas" + n;
        return world.Load("puzzleGame" + n);
    }

    public static CanvasController Controller(TestWorld host, int n)
    {
        // Searches the direct children of each root. Single throws if no root or more than one has
        // the script object, so a badly built scene fails here.
        var root = host.Engine.Roots.Select(r => r.Transform.Find("Canvas" + n + "Actions")).Single(t => t is not null)!;
        return root.GameObject.GetComponent<CanvasController>()!;
    }
}

public class SceneTests
{

    /// <summary>
    /// Takes numbers 13 to 22 but keeps only those with a scene in the library, so a canvas without
    /// one adds no row.
    /// </summary>
    public static TheoryData<int> Canvases() => new(Enumerable.Range(13, 10).Where(n => GameScenes.Library.Scenes.ContainsKey("puzzleGame" + n)));

    // The least each canvas's layout relies on: how many items it moves, and its background and hut.
    private static readonly Dictionary<int, (int Items, bool Bg, bool Hut)> Needs = new()
    {
        [13] = (3, true, false), [14] = (6, true, true), [15] = (1, false, false), [16] = (1, true, true),
        [17] = (2, false, false), [18] = (1, false, false), [19] = (5, true, false), [20] = (1, true, false),
        [21] = (10, true, false), [22] = (2, true, false),
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Each_canvas_root_holds_its_script_items_and_layout_objects(int n)
    {
        using var host = GameScenes.Open(n);
        var c = GameScenes.Controller(host, n);
        Assert.Equal("CanvasActions" + n, c.GetType().Name);
        Assert.Equal("PanelDraw", c.Transform.Parent!.Name);
        // Throws for a canvas without an entry, so widening the range in Canvases also needs a new
        // row in Needs.
        var need = Needs[n];
        Assert.True(c.itemGO!.Length >= need.Items);
        // Names count from 1 and the array from 0, so item3 must sit at index 2. Items are found
        // by name and by index alike, and a gap or swap would tie paint to the wrong item.
        for (var k = 1; k <= c.itemGO.Length; k++)
        {
            var item = c.itemGO[k - 1];
            Assert.Equal("item" + k, item.Name);
            Assert.Same(c.Transform, item.Transform.Parent);
            Assert.True(item.Transform.ChildCount >= 2, $"item{k} has fewer than two lines");
            for (var j = 1; j <= item.Transform.ChildCount; j++) Assert.NotNull(item.Transform.Find("line" + j + "/draw"));
        }
        // The background must be present exactly when Needs says so, while a hut is only checked
        // where one is needed.
        Assert.Equal(need.Bg, ((LayoutCanvas)c).bg is not null);
        if (need.Hut) Assert.NotNull(((HutLayoutCanvas)c).hutt);
        // No step is made here, so the table must already have one zero entry per item when Open
        // returns.
        Assert.Equal(c.itemGO.Length, c.listBeenColor.Count);
        Assert.All(c.listBeenColor.Values, v => Assert.Equal(0, v));
        Assert.Empty(host.Problems);
    }

    /// <summary>
    /// Item 2 controls the butterfly and leaves the sparkles hidden. Zooming in hides the
    /// butterfly, and leaving without new paint shows it again; no step runs in between, so each
    /// change must happen within the message itself.
    /// </summary>
    [Fact]
    public void Canvas13_animates_the_butterfly_and_the_sparkles_while_their_items_are_coloured()
    {
        using var host = GameScenes.Open(13);
        var c = GameScenes.Controller(host, 13);
        var (butterfly, sparkles) = (c.actionAdd[0], c.actionAdd[1]);
        Assert.False(butterfly.ActiveSelf);
        c.SendMessage("haveColor", "item2");
        host.Step(30);
        Assert.True(butterfly.ActiveSelf);
        Assert.False(sparkles.ActiveSelf);
        var anim = butterfly.GetComponent<SpriteAnimator>()!;
        Assert.True(anim.IsPlaying);
        c.SendMessage("pauseAll", "item2");
        Assert.False(butterfly.ActiveSelf);
        c.SendMessage("noHaveColor", "item2");
        Assert.True(butterfly.ActiveSelf);
        Assert.Equal(1, anim.CurrentFrame);
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void Paint_saved_on_canvas16_comes_back_when_it_is_opened_again()
    {
        // A fresh folder for each run, handed to both worlds, so the second can only restore what
        // the first one saved.
        var data = Path.Combine(Path.GetTempPath(), "crayons-pictures-" + Guid.NewGuid().ToString("N")[..10]);
        var red = new Color32(230, 70, 60, 255);
        try
        {
            int painted;
            using (var host = GameScenes.Open(16, data))
            {
                var c = GameScenes.Controller(host, 16);
                var item = c.itemGO![0];
                var tex = item.Transform.Find("line1/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
                // Picks the first pixel that is not fully transparent, so the paint lands inside
                // the line's shape. The index is declared outside the using block because the
                // second world checks the same pixel.
                painted = Array.FindIndex(tex.GetPixels32(), p => p.a != 0);
                tex.Pixels32[painted] = red;
                var lines = Enumerable.Range(1, item.Transform.ChildCount)
                    .Select(j => item.Transform.Find("line" + j + "/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToList();
                Assert.All(LineImages.Save(LineImages.ItemFolder(data, "Canvas16", "item1"), lines, host.Engine.Files), e => Assert.Null(e));
                c.SendMessage("haveColor", "item1");
                c.SendMessage("Dispose");
            }
            using (var host = GameScenes.Open(16, data))
            {
                var c = GameScenes.Controller(host, 16);
                var tex = c.itemGO![0].Transform.Find("line1/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
                Assert.Equal(red, tex.GetPixels32()[painted]);
                // Only the item that was saved may come back as coloured; the next four must stay
                // at 0.
                Assert.Equal([1, 0, 0, 0, 0], c.listBeenColor.Values.Take(5));
                Assert.Empty(host.Problems);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
