/*
 * Checks that pop-ups from five templates fit on screen at three window sizes. Open builds a
 * window with a bare scene and camera; the theory then creates the pop-up, starts it through its
 * own component, runs twenty frames and inspects a capture. Px turns world positions into capture
 * pixels, so it works only once the scene's camera exists. The way out is checked by position, and
 * by colour where it is red.
 */
using System.Numerics;
using Crayons.App;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>The suggestion strips and the canvas cards from their templates, on screen over a scene.</summary>
public class CanvasPopupWindowTests
{
    private static readonly Color32 Shelf = new(0xff, 0xf8, 0xec);
    private static readonly Color32 CloseRed = new(0xf2, 0x77, 0x6b);

    internal static Window Open(int width, int height)
    {
        var w = new Window(width, height);
        new GameSetup().Configure(w.Engine);
        // two canvases with an assembly screen, so the strips have something to offer
        foreach (var n in new[] { "colorGame13", "colorGame15", "colorGame3" }) w.Engine.Scenes.Register(n, _ => { });
        w.Engine.Scenes.Register("cardShow", e =>
        {
            var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
            // Half the visible height: 7.68 units fill the window, so a height of 768 shows 100 px
            // to the unit and 1080 about 141.
            cam.OrthographicSize = 3.84f;
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.BackgroundColor = new Color(0.8f, 0.93f, 0.98f, 1f);
            e.CreateObject("buttonMenu2").Transform.Position = new Vector3(-4.5f, 3f, 0f);
        });
        w.Engine.Scenes.LoadNow("cardShow");
        Exchange.CanvasName = "Canvas3";
        w.WaitUntilShown();
        return w;
    }

    /// <summary>
    /// Cuts to whole pixels; y counts up from the bottom, as it does in the capture.
    /// </summary>
    private static (int x, int y) Px(Window w, Vector3 world)
    {
        var s = w.Engine.MainCamera!.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var t in new[] { "PanelPush", "PanelPush2", "PanelXZ", "PanelWX", "PanelMenuPush" })
            foreach (var (wd, ht) in new[] { (1024, 768), (1280, 720), (2340, 1080) })
                data.Add(t, wd, ht);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Each_canvas_pop_up_shows_whole_with_its_way_out_on_screen(string template, int width, int height)
    {
        using var w = Open(width, height);
        var popup = w.Engine.Instantiate(w.Engine.Assets.GetTemplate(template)!);
        switch (template)
        {
            // Each component has its own start call with its own arguments; empty callbacks are
            // enough because nothing is clicked here.
            case "PanelPush" or "PanelPush2": popup.GetComponent<SuggestionStrip>()!.initDelegate("buttonPush", _ => { }); break;
            case "PanelXZ": popup.GetComponent<PanelXZ>()!.initDelegate(_ => { }); break;
            case "PanelWX": popup.GetComponent<PanelWX>()!.initDelegate(_ => { }, "menu", "0"); break;
            default: popup.GetComponent<PanelMenuPush>()!.init(["Canvas14", "Canvas19"]); break;
        }
        for (var i = 0; i < 20; i++) w.Host.Frame(1f / 60f);
        var shot = w.Capture();
        shot.SaveForLooking($"canvaspopup_{template}_{width}x{height}");

        // the way out is a whole red button inside the window
        var close = popup.Transform.Find(template.StartsWith("PanelPush", StringComparison.Ordinal) ? "up/buttonClose" : template == "PanelXZ" ? "bg/buttonGo" : "buttonClose")!;
        var (cx, cy) = Px(w, close.Position);
        // The room asked for round the button's centre, 0.7 units in pixels: 65 at height 720, 98
        // at 1080.
        var r = (int)(0.7f * height / 7.68f);
        Assert.InRange(cx, r, width - r);
        Assert.InRange(cy, r, height - r);
        // The box is 60 px square, about 3600 pixels, so 300 red ones are a twelfth of it.
        // PanelXZ's button is held to its position only.
        if (template != "PanelXZ")
            Assert.True(shot.Count(cx - 30, cy - 30, cx + 30, cy + 30, c => Pixels.Near(c, CloseRed, 20)) > 300, $"no close button at ({cx}, {cy})");
        if (template.StartsWith("PanelPush", StringComparison.Ordinal))
        {
            // thumbnails on the shelf: colour, not only the shelf's cream
            var (sx, sy) = Px(w, popup.Transform.Position);
            var row = shot.Count(0, sy - 40, width, sy + 40, c => !Pixels.Near(c, Shelf, 12));
            // The band is 80 px high, so this asks for an eighth of it: 12800 of 102400 pixels at
            // width 1280.
            Assert.True(row > width * 10, $"the shelf at y {sy} shows no thumbnails");
        }
    }
}
