/*
 * Runs over the assembly scenes in the real content and compares each with its painting scenes,
 * then plays item 1 of each from opening to stamping. Open starts a world on a named scene with
 * the static Exchange state set for that canvas, and Numbered collects children by their running
 * number, so both tests rest on gapless numbering from 1. The play test drives PanelTolmControl
 * through its own touch methods and steps the host until each stage has finished, as the next call
 * depends on it.
 */
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>Every canvas's assembly scene agrees with its painting scene, and a child can put an item of it together.</summary>
public class AssemblySceneTests
{
    /// <summary>The canvas numbers N with an assembly scene "colorGame"+N.</summary>
    public static TheoryData<int> Canvases()
    {
        var data = new TheoryData<int>();
        // Painting twins such as "colorGame1s" drop out because "1s" does not parse as a number.
        foreach (var name in GameContent.Library.Scenes.Keys.Order(StringComparer.Ordinal))
            if (name.StartsWith("colorGame", StringComparison.Ordinal) && int.TryParse(name["colorGame".Length..], out var n)) data.Add(n);
        return data;
    }

    private static TestWorld Open(string scene, string canvas)
    {
        var w = new TestWorld().WithContent();
        // Exchange is static and outlives a world, so the canvas name is set anew for each one,
        // before the scene loads and its scripts can read it.
        Exchange.CanvasName = Exchange.CanvasName2 = canvas;
        w.Engine.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        w.Load(scene).Step(3);
        return w;
    }

    /// <summary>
    /// Stops at the first missing number: with item1, item2 and item4 present it returns two
    /// objects. Inactive children are included.
    /// </summary>
    private static List<GameObject> Numbered(Transform parent, string prefix) =>
        Enumerable.Range(1, 99).Select(k => parent.Find(prefix + k)?.GameObject).TakeWhile(o => o is not null).Select(o => o!).ToList();

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_assembly_scene_has_the_painting_scenes_items_as_pieces_and_a_painting_twin(int n)
    {
        var library = GameContent.Library;
        Assert.True(library.Scenes.ContainsKey($"colorGame{n}s"), $"colorGame{n} has no painting twin colorGame{n}s");
        Assert.True(library.Scenes.ContainsKey($"puzzleGame{n}"));

        using var painting = Open($"puzzleGame{n}", "Canvas" + n);
        var root = painting.Engine.Find($"PanelDraw/Canvas{n}Actions")!.Transform;
        var paintItems = Numbered(root, "item");
        using var twin = Open($"colorGame{n}s", "Canvas" + n);
        Assert.Equal(paintItems.Count, Numbered(twin.Engine.Find($"PanelDraw/Canvas{n}Actions")!.Transform, "item").Count);
        // Checked on the twin because its mode button must be on view there for a child to get
        // back to assembling.
        Assert.True(twin.Engine.Find("PanelDraw/buttonMenu2")!.ActiveSelf, "the twin's mode button leads back to the assembly screen");

        using var assembly = Open($"colorGame{n}", "Canvas" + n);
        var screen = assembly.Engine.FindObjectOfType<PanelTolmControl>()!;
        Assert.NotNull(screen.canvasaction?.GetComponent<Crayons.Pictures.CanvasAmbient>());
        // canvases whose script hangs items under its holders keep them there while it runs
        var items = Enumerable.Range(1, 99)
            .Select(k => (screen.Transform.Find("item" + k) ?? screen.Transform.Find("lunpan/item" + k) ?? screen.Transform.Find("content/item" + k))?.GameObject)
            .TakeWhile(o => o is not null).Select(o => o!).ToList();
        Assert.Equal(paintItems.Count, items.Count);
        foreach (var item in items)
        {
            // Items are matched by the number in their name, which counts from 1, while the list
            // counts from 0.
            var k = PanelTolmControl.ItemNumber(item.Name);
            var lines = Numbered(paintItems[k - 1].Transform, "line").Count;
            Assert.Equal(lines, Numbered(item.Transform.Find("spread")!, "piece").Count);
            Assert.Equal(lines, Numbered(item.Transform.Find("pos")!, "piece").Count);
            var art = PanelTolmControl.ItemViewSprite(item.GetComponent<SpriteRenderer>()!.SpriteName!);
            // Comparing texture names proves that both scenes show the same art at the same
            // number, which equal counts alone would not.
            Assert.StartsWith(art + "_line1", paintItems[k - 1].Transform.Find("line1")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Item_1_is_put_together_and_the_stamp_takes_it_back_to_canvas_view(int n)
    {
        using var w = Open($"colorGame{n}", "Canvas" + n);
        var screen = w.Engine.FindObjectOfType<PanelTolmControl>()!;
        var item = w.Engine.Find("PanelTolm/item1") ?? w.Engine.Find("PanelTolm/lunpan/item1")!;
        screen.onTouchClickItem(item);
        // The item must have finished opening before its pieces can be handled.
        Assert.True(w.Host.StepUntil(() => screen.isScale, 120));
        w.Host.StepSeconds(0.5f);
        foreach (var piece in Numbered(item.Transform.Find("spread")!, "piece"))
        {
            screen.onTouchDownPiece(piece);
            // Puts the piece right on its slot between touch down and touch up, as a drag would;
            // letting go there makes it land, which shows in the loose piece turning inactive.
            piece.Transform.Position = item.Transform.Find("pos/" + piece.Name)!.Position;
            screen.onTouchUpPiece(piece);
            Assert.True(w.Host.StepUntil(() => !piece.ActiveSelf, 120), piece.Name + " did not land");
        }
        // Leaves time for what follows the last landing before the stamp is pressed.
        w.Host.StepSeconds(0.6f);
        screen.onButtonDone();
        Assert.True(w.Host.StepUntil(() => screen.currentItem is null, 600), "the stamp did not take the item back");
        // The slots must still be showing after the item has gone back, so the finished item stays
        // whole in the canvas view.
        Assert.All(Numbered(item.Transform.Find("pos")!, "piece"), s => Assert.True(s.ActiveSelf));
        Assert.Empty(w.Problems);
    }
}
