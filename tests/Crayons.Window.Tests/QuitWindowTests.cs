/*
 * Ends the game in the middle of a brush stroke, by a window close event or by SIGTERM, and checks
 * that the open item's line images and score are kept. The stroke is sent without a mouse release,
 * so the quit arrives while the hand is still down. Frames then run until the host stops, and only
 * after that are the preferences and files read.
 */
using System.Diagnostics;
using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>The window closing, or the game told to end, while the child paints an item.</summary>
public class QuitWindowTests
{
    [SkippableTheory]
    [InlineData("close button")]
    [InlineData("SIGTERM")]
    public unsafe void Closing_mid_stroke_keeps_the_open_item_s_lines_and_score(string how)
    {
        using var p = PaintingWindow.Open(13);
        p.TapToZoom("PanelDraw/Canvas13Actions/item1/line1");
        var line = p.Draw.itemDataList[0];
        var (row, x0, x1) = PaintingWindow.WidestRun(line);
        var a = p.World(line, x0 + (x1 - x0) * 0.2f, row);
        var b = p.World(line, x0 + (x1 - x0) * 0.8f, row);
        var path = string.Join(" ", Enumerable.Range(1, 8).Select(i => $"mousemove {p.At(Vector2.Lerp(a, b, i / 8f))} sleep 0.03"));
        try
        {
            // the finger stays down
            p.W.RunWhile("xdotool", $"mousemove {p.At(a)} mousedown 1 sleep 0.05 {path}", () => p.Draw.isHaveColor);
            Assert.True(p.Draw.isHand, "the stroke is not under way");

            // The signal goes to the test's own process, which hosts the game.
            if (how == "SIGTERM") Process.Start("kill", "-TERM " + Environment.ProcessId)!.WaitForExit();
            else
            {
                var e = new SDL.SDL_Event();
                e.type = (uint)SDL.SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
                Assert.True(SDL.SDL3.SDL_PushEvent(&e));
            }
            var sw = Stopwatch.StartNew();
            while (p.W.Host.Frame(1f / 60f) && sw.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(2);
            Assert.True(p.Engine.Device.QuitRequested, "the game did not quit");
        }
        finally
        {
            // The button was pressed on the real desktop, so it is released even when an assertion
            // fails; otherwise it would stay down for whatever uses the mouse next.
            Process.Start("xdotool", "mouseup 1")!.WaitForExit();
        }

        Assert.False(p.Draw.isHand);
        // A missing score reads as -1 and fails here as well.
        Assert.True(p.Engine.Prefs.GetInt(PanelDraw.ScoreKey("Canvas13", 1), -1) > 60);
        for (var j = 1; j <= p.Draw.itemDataList.Count; j++)
            Assert.True(File.Exists(LineImages.ImagePath(p.W.DataPath, "Canvas13", "item1", j)), $"line {j} of the barn was not kept");
    }
}
