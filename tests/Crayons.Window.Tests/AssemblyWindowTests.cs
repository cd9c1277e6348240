using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>
/// The assembly screen with the mouse, as a child plays it: from the home strip to the canvas's
/// painting screen, its mode button to the assembly screen, the first-time hand guide, pieces dragged onto their slots and
/// one too far, a hue step, the done button and its stamp, and the assembly kept for the next visit.
/// </summary>
public class AssemblyWindowTests
{
    private const int CanvasNumber = 10;

    [SkippableFact]
    public void Mode_button_guide_drag_drop_hue_step_done_and_the_assembly_is_back_on_the_next_visit()
    {
        SkipWhy.WithoutXdotool();
        using var w = new Window();
        var e = w.Engine;
        new GameSetup().Configure(e);
        e.Scenes.LoadNow("home2");
        w.WaitUntilShown();
        // each step waits for what it must bring about and says which step it was when it does not come
        void Click(GameObject o, Func<bool> done, string what)
        {
            w.ClickAt(o.Transform.Position, done);
            w.Await(done, what);
        }
        void DragTo(GameObject o, Vector3 to, Func<bool> done, string what) => DragFrom(o.Transform.Position, to, done, what);
        void DragFrom(Vector3 from, Vector3 to, Func<bool> done, string what)
        {
            w.DragAlong(from, to, done);
            w.Await(done, what);
        }

        // the canvas's button on the home strip, brought to the middle, opens its painting screen
        void FromTheStrip()
        {
            for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
            var home = e.FindObjectOfType<Screens.PanelHome>()!;
            GameObject Button() => home.buttons.Concat(home.buttons2).Where(b => b.Name == "canvas" + CanvasNumber)
                .OrderBy(b => MathF.Abs(b.Transform.Position.X)).First();
            var x = Button().Transform.Position.X;
            if (MathF.Abs(x) > 3f)
            {
                var from = new Vector3(MathF.Sign(x) * 4f, 0f, 0f);
                // the strip coasts on after the finger leaves: the button is found where it comes to rest
                var strip = home.GetComponent<ScrollArea>()!;
                DragFrom(from, from - new Vector3(x, 0f, 0f), () => !strip.IsDragging && !strip.IsCoasting, "the home strip brought round");
            }
            Click(Button(), () => e.Scenes.ActiveSceneName == "puzzleGame" + CanvasNumber, "the canvas button on the home strip");
            for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        }
        FromTheStrip();

        // the painting screen of a canvas with an assembly screen shows its mode button
        var mode = e.Find("PanelDraw/buttonMenu2")!;
        Assert.True(mode.ActiveInHierarchy);
        Click(mode, () => e.Scenes.ActiveSceneName == "colorGame" + CanvasNumber, "the mode button");
        Assert.Equal("Canvas" + CanvasNumber, Exchange.CanvasName);
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        var tolm = e.Find("PanelTolm")!.GetComponent<PanelTolmControl>()!;
        var item = e.Find("PanelTolm/item1")!;
        var canvasView = w.Capture();
        canvasView.SaveForLooking("assembly_canvas_view");

        // a tap on the item opens it; the very first opening shows the hand
        Click(item, () => tolm.isScale && !LockScreen.getInstance().isLocking(), "a tap on item 1");
        for (var i = 0; i < 40; i++) w.Host.Frame(1f / 60f);
        Assert.True(tolm.isGuide);
        var target = tolm.handTarget!;
        var opened = w.Capture();
        opened.SaveForLooking("assembly_item_view_guide");

        // two taps on the hand step the guided piece's hue and bring it forward; a drop near its slot ends the guide
        var hue = target.GetComponent<HEV>()!;
        Click(tolm.handGuide!, () => hue.getHue() == 60f, "the first tap on the hand");
        Click(tolm.handGuide!, () => hue.getHue() == 120f, "the second tap on the hand");
        GameObject slotOf(GameObject p) => item.Transform.Find("pos/" + p.Name)!.GameObject;
        var guidedFrom = target.Transform.Position;
        DragTo(target, slotOf(target).Transform.Position + new Vector3(0.3f, 0f, 0f), () => !target.ActiveSelf, "the guided piece dropped near its slot");
        Assert.False(tolm.isGuide, $"the guided {target.Name} went from {guidedFrom} to {target.Transform.Position}, its slot at {slotOf(target).Transform.Position}");
        Assert.Equal(120f, e.Prefs.GetFloat($"Canvas{CanvasNumber}_item1_{target.Name}", -1f));

        var pieces = Enumerable.Range(1, 9).Select(j => item.Transform.Find("spread/piece" + j)?.GameObject).OfType<GameObject>()
            .Where(p => p != target).ToList();
        Assert.NotEmpty(pieces);

        // one piece dropped too far flies back to where it was taken
        var far = pieces[0];
        var rest = far.Transform.Position;
        DragTo(far, Vector3.Lerp(rest, slotOf(far).Transform.Position, 0.5f),
            () => Vector2.Distance(far.Transform.Position.XY(), rest.XY()) < 0.02f && far.GetComponent<BoxCollider>()!.Enabled, "a piece dropped too far flying back");
        Assert.True(far.ActiveSelf);
        Assert.Equal(rest.X, far.Transform.Position.X, 1);

        // a tap steps its hue; then every piece goes onto its slot
        var farHue = far.GetComponent<HEV>()!;
        Click(far, () => farHue.getHue() == 60f, "a tap on a piece");
        foreach (var p in pieces) DragTo(p, slotOf(p).Transform.Position, () => !p.ActiveSelf, $"{p.Name} dropped on its slot");
        Assert.Equal(60f, e.Prefs.GetFloat($"Canvas{CanvasNumber}_item1_{far.Name}", -1f));

        // the done button comes in; its press shows the stamp and the item zooms back
        var done = e.Find("PanelTolm/buttonDone")!;
        for (var i = 0; i < 40; i++) w.Host.Frame(1f / 60f);
        w.Capture().SaveForLooking("assembly_item_view_done");
        Click(done, () => tolm.currentItem is null && !LockScreen.getInstance().isLocking(), "the done button, its stamp and the zoom-out");
        for (var i = 0; i < 30; i++) w.Host.Frame(1f / 60f);
        var assembled = w.Capture();
        assembled.SaveForLooking("assembly_canvas_view_assembled");
        var paperBefore = PaperPixels(canvasView, e, item);
        var paperAfter = PaperPixels(assembled, e, item);
        Assert.True(paperAfter < paperBefore / 3, $"the assembled item still shows {paperAfter} paper pixels of {paperBefore}");

        // back to the home strip through the exit dialog, and in again: the assembly is back
        Click(e.Find("PanelTolm/buttonBack")!, () => e.FindObjectOfType<Screens.PanelExit>() is not null, "the back button's exit dialog");
        var exit = e.FindObjectOfType<Screens.PanelExit>()!;
        Click(exit.buttonQuit!, () => e.Scenes.ActiveSceneName == "home2", "the exit dialog's quit");
        FromTheStrip();
        Click(e.Find("PanelDraw/buttonMenu2")!, () => e.Scenes.ActiveSceneName == "colorGame" + CanvasNumber, "the mode button again");
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        var again = w.Capture();
        again.SaveForLooking("assembly_canvas_view_again");
        Assert.True(PaperPixels(again, e, e.Find("PanelTolm/item1")!) < paperBefore / 3, "the assembly did not come back");
        Assert.DoesNotContain(e.Log.Entries, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>Pixels of the empty item's paper inside the item's box.</summary>
    private static int PaperPixels(Pixels shot, Engine e, GameObject item)
    {
        var box = item.GetComponent<BoxCollider>()!;
        var cam = e.MainCamera!;
        var a = cam.WorldToScreenPoint(item.Transform.TransformPoint(box.Center - box.Size / 2f));
        var b = cam.WorldToScreenPoint(item.Transform.TransformPoint(box.Center + box.Size / 2f));
        return shot.Count((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Max(a.X, b.X), (int)MathF.Max(a.Y, b.Y),
            c => Pixels.Near(c, new Color32(0xff, 0xfb, 0xf2, 255), 3));
    }
}
