using System.Numerics;
using Crayons.App;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>
/// The home strip dragged far enough for its copies to leapfrog, then let go: while it moves the
/// kept frame is shifted rather than drawn again, and every frame shows what drawing it whole shows.
/// </summary>
public class HomeStripDragWindowTests
{
    [SkippableTheory]
    [InlineData("home", 1280, 720)]
    [InlineData("home2", 2340, 1080)]
    [InlineData("home", 1024, 768)]
    public void The_home_strip_dragged_and_let_go_shows_as_if_every_frame_were_drawn_whole(string scene, int width, int height)
    {
        using var w = new Window(width, height);
        new GameSetup().Configure(w.Engine);
        w.Engine.Scenes.LoadNow(scene);
        KeptFrameTests.WarmUp(w);
        var home = w.Engine.Find("PanelHome")!.GetComponent<PanelHome>()!;
        var area = home.GetComponent<ScrollArea>()!;
        var copyAt = home.content1!.Transform.LocalPosition.X;
        var screen = (long)width * height;
        var checkedShifts = 0;
        long Check(string what)
        {
            var redrawn = KeptFrameTests.DrawnAsWhole(w, what, rims: true);
            if (w.Host.LastShiftedPixels > 0)
            {
                checkedShifts++;
                Assert.True(redrawn < screen / 4, $"{scene} {what}: a shifted strip drew {redrawn} pixels again");
            }
            return redrawn;
        }
        void Plain()
        {
            w.Host.PumpEvents();
            w.Engine.Step(1f / 60f);
            w.Host.Draw();
            w.Host.Present();
        }

        // a finger drags right to left, a part of a pixel more than whole ones a frame, far enough
        // for the first copy to jump behind the second
        var y = height * 0.53f;
        var step = width / 120.3f;
        w.Engine.Input.PointerDown(new Vector2(width - 40f, y));
        var x = width - 40f;
        // on until a little after the first copy jumped
        var after = -1;
        for (var f = 1; f <= 2000 && after != 0; f++, after--)
        {
            if (after < 0 && home.content1.Transform.LocalPosition.X != copyAt) after = 30;
            x -= step;
            if (x < 40f)
            {
                // the finger lifts and comes down again at the right, catching the strip
                w.Engine.Input.PointerUp(new Vector2(x, y));
                Plain();
                x = width - 40f;
                w.Engine.Input.PointerDown(new Vector2(x, y));
                Plain();
                continue;
            }
            w.Engine.Input.PointerMove(new Vector2(x, y));
            if (f % 10 == 0) Check($"drag frame {f}");
            else Plain();
        }
        Assert.NotEqual(copyAt, home.content1.Transform.LocalPosition.X);
        w.Engine.Input.PointerUp(new Vector2(x - step, y));
        Check("the finger lifts");
        Assert.True(area.IsCoasting, "the strip should carry on after the finger lifts");
        for (var f = 1; area.IsCoasting && f < 600; f++)
        {
            if (f % 10 == 0) Check($"coasting frame {f}");
            else Plain();
        }
        Assert.False(area.IsCoasting, "the strip should come to rest");
        Assert.True(checkedShifts >= 10, $"the moving strip should be shifted, not drawn again; {checkedShifts} checked frames were");
        // at rest the strip is drawn exactly as a whole frame draws it
        KeptFrameTests.DrawnAsWhole(w, "the first frame at rest");
        KeptFrameTests.DrawnAsWhole(w, "the next frame at rest");
    }
}
