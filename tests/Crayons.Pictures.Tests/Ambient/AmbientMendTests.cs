/*
 * Covers edge cases of the ambient canvas scripts: a resume in the middle of a frame, backgrounds
 * that must cover a tilted window, and items that are missing or destroyed. Each test puts one
 * script on an AmbientStage, whose setUp callback fills the script's fields before the first step.
 * It then sends init, pauseAll and resumeAll as messages and advances the fixed clock.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>What the ambient scripts do soundly where taken word for word they would not.</summary>
public class AmbientMendTests
{
    [Fact]
    public void A_zoom_back_that_ends_in_the_frame_the_canvas_resumes_leaves_item_3_level_in_its_holder()
    {
        var script = new CanvasActions7();
        using var s = new AmbientStage(script, 4, setUp: st =>
        {
            script.content = st.Make("content", new Vector3(2f, 3f, 0f));
            // The holder starts tilted, so an item that merely kept its world angle on return
            // would not read as level inside it.
            script.content.Transform.LocalEulerAngles = new Vector3(0f, 0f, -3f);
        });
        s.Send("init");
        s.Host.StepSeconds(1f);
        s.Send("pauseAll");
        var item = s.Items[2].Transform;
        // Recorded after pauseAll, because the last check compares this position with the item's
        // place in the screen's space.
        var (back, angles) = (item.LocalPosition, item.LocalEulerAngles);
        item.LocalPosition = new Vector3(0f, 0.5f, -2f);
        item.LocalEulerAngles = Vector3.Zero;
        item.LocalScale = new Vector3(2f, 2f, 1f);
        // as the screen zooms back: the move ends first and its end resumes the canvas; the
        // scale and the turn take their last step after it in the same frame
        s.Engine.Tweens.LocalMove(item, back, 1f).OnComplete(() => s.Send("resumeAll"));
        // These two are created after the move and last just as long, so they are still unfinished
        // when its OnComplete sends resumeAll.
        s.Engine.Tweens.Scale(item, Vector3.One, 1f);
        s.Engine.Tweens.LocalRotate(item, angles, 1f);
        s.Host.StepSeconds(1f);
        Assert.Same(script.content!.Transform, item.Parent);
        // DeltaAngle treats an angle just under 360 as close to 0, which a plain comparison would
        // not.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, item.LocalEulerAngles.Z), 3);
        Assert.Equal(Vector3.One, item.LossyScale, new Near(1e-4f));
        Assert.Equal(back, s.Screen.Transform.InverseTransformPoint(item.Position), new Near(1e-3f));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void Canvas_3_grows_the_screens_backgrounds_until_no_tilt_of_the_rock_shows_a_window_corner(int w, int h)
    {
        var script = new CanvasActions3();
        using var s = new AmbientStage(script, 4, w, h, st =>
        {
            var wide = st.Make("tolmbg", Vector3.Zero);
            // This picture already has a scale of its own, which must be multiplied by k and not
            // replaced.
            wide.Transform.LocalScale = new Vector3(1.21875f, 1f, 1f);
            script.backgrounds = [wide, st.Make("mapbg", new Vector3(0f, 0f, -1.5f))];
        });
        s.Send("init");
        var k = CanvasActions3.CoverScale((float)w / h, 3f);
        Assert.Equal(new Vector3(1.21875f * k, k, 1f), script.backgrounds![0].Transform.LocalScale, new Near(1e-5f));
        Assert.Equal(new Vector3(k, k, 1f), script.backgrounds[1].Transform.LocalScale, new Near(1e-5f));
        // A corner turned by 3 degrees needs k of at least cos 3 + aspect * sin 3. For 2340 x 1080
        // that is 0.9986 + 2.1667 * 0.0523 = 1.112, just under the upper limit.
        Assert.InRange(k, 1f, 1.12f);
        // a window-sized picture grown by k and turned anywhere in the rock still holds the window's corners
        var (hw, hh) = (w / 2f, h / 2f);
        foreach (var degrees in new[] { -1f, 0f, 1.7f, 3f })
        {
            // The window corner is turned the opposite way instead of the picture, so it can be
            // compared with the picture's upright half sizes.
            var back = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);
            // Two corners are enough: the other two are their mirror points through the centre,
            // and the check uses absolute values.
            foreach (var corner in new[] { new Vector3(hw, hh, 0f), new Vector3(-hw, hh, 0f) })
            {
                var p = Vector3.Transform(corner, back);
                Assert.True(MathF.Abs(p.X) <= hw * k + 1e-3f && MathF.Abs(p.Y) <= hh * k + 1e-3f, $"{w}x{h} at {degrees}: {p}");
            }
        }
    }

    public static TheoryData<string> Scripts => new() { "1", "2", "3", "4", "7", "11" };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_whose_items_and_objects_are_missing_or_gone_runs_through_every_message(string canvas)
    {
        CanvasAmbient script = canvas switch
        {
            "1" => new CanvasActions1(),
            "2" => new CanvasActions2(),
            "3" => new CanvasActions3(),
            "4" => new CanvasActions4(),
            "7" => new CanvasActions7(),
            _ => new CanvasActions11(),
        };
        // setUp runs after the stage has assigned its own items, so this table stays. It mixes a
        // live item, one destroyed below and a null, and ends before a fourth item.
        using var s = new AmbientStage(script, 2, setUp: st => st.Script.itemGO = [st.Items[0], st.Items[1], null!]);
        s.Engine.Destroy(s.Items[1]);
        s.Host.Step();
        // The second pause and resume run on state left by the first pair, not only on that left
        // by init.
        foreach (var m in new[] { "init", "pauseAll", "resumeAll", "pauseAll", "resumeAll" })
        {
            s.Send(m);
            s.Host.StepSeconds(0.5f);
        }
        Assert.Empty(s.Host.Problems);
    }
}
