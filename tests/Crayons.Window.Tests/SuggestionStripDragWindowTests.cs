/*
 * Presses the pointer on the strip at four fifths of the width, drags it left for forty frames,
 * lets go and follows the coasting until it stops. The local Step runs the moving frames,
 * comparing every fourth one of the drag and the coast with a whole drawing and running the others
 * plainly.
 */
using System.Numerics;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>
/// The suggestion strip over a scene, dragged and let go: while it moves the kept frame may be
/// shifted, and every frame shows what drawing it whole shows.
/// </summary>
public class SuggestionStripDragWindowTests
{
    [SkippableTheory]
    [InlineData("PanelPush", 1280, 720)]
    [InlineData("PanelPush2", 1024, 768)]
    public void The_suggestion_strip_dragged_and_let_go_shows_as_if_every_frame_were_drawn_whole(string template, int width, int height)
    {
        using var w = CanvasPopupWindowTests.Open(width, height);
        var popup = w.Engine.Instantiate(w.Engine.Assets.GetTemplate(template)!);
        popup.GetComponent<SuggestionStrip>()!.initDelegate("buttonPush", _ => { });
        for (var i = 0; i < 20; i++) w.Host.Frame(1f / 60f);
        KeptFrameTests.WarmUp(w);
        var area = popup.GetComponent<ScrollArea>()!;
        var from = area.ContentX;
        var y = w.Engine.MainCamera!.WorldToScreenPoint(popup.Transform.Position).Y;
        var x = width * 0.8f;
        // About 13.16 pixels at width 1280 and 10.52 at 1024, so positions fall between whole
        // pixels; forty steps take x from 0.8 of the width to about 0.39.
        var step = width / 97.3f;
        void Step(string what, bool check)
        {
            if (check) KeptFrameTests.DrawnAsWhole(w, what, rims: true);
            else w.Host.Frame(1f / 60f);
        }
        w.Engine.Input.PointerDown(new Vector2(x, y));
        for (var f = 1; f <= 40; f++)
        {
            x -= step;
            w.Engine.Input.PointerMove(new Vector2(x, y));
            Step($"{template} drag frame {f}", check: f % 4 == 0);
        }
        Assert.True(area.ContentX < from, $"the finger should have dragged the strip; it stands at {area.ContentX}, from {from}");
        // Lifts one step beyond the last move, so the release also carries leftward travel.
        w.Engine.Input.PointerUp(new Vector2(x - step, y));
        Step($"{template}: the finger lifts", check: true);
        // The cap, ten seconds of game time, ends the loop if the strip keeps coasting; the
        // assertion below then fails instead of the test hanging.
        for (var f = 1; area.IsCoasting && f < 600; f++) Step($"{template} coasting frame {f}", check: f % 4 == 0);
        Assert.False(area.IsCoasting, "the strip should come to rest");
        KeptFrameTests.DrawnAsWhole(w, "the first frame at rest");
        KeptFrameTests.DrawnAsWhole(w, "the next frame at rest");
    }
}
