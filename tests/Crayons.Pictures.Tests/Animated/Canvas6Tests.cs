/*
 * Checks canvas 6 through a simulated scene: the fairy's bob, the owl's wings, the dragon's wings
 * and smoke, winning and reporting, and the layout. Some motions loop and are paused or resumed
 * around a zoom, while the dragon's wings open once and stay open until a zoom folds them. The
 * tests colour chosen items, step time, send pauseAll to zoom in and haveColor or noHaveColor to
 * go on, then read transforms and tweens.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas6Tests
{
    [Theory]
    [InlineData(1f, -0.4f)]  // in-out quad: half way at half time
    [InlineData(2f, -0.8f)]
    [InlineData(4f, 0f)]     // and back up
    public void The_fairy_bobs_down_by_0_8_and_back(float seconds, float dy)
    {
        using var s = new AnimatedScene(6, [1]);
        var fairy = s.Action(0).Transform;
        Assert.Equal(0f, fairy.LocalPosition.Y);
        s.Seconds(seconds);
        Near(dy, fairy.LocalPosition.Y);
    }

    [Theory]
    [InlineData(1, 0.5f, 20f)]
    [InlineData(1, 1f, 40f)]
    [InlineData(2, 1f, -40f)]
    [InlineData(2, 1.5f, -20f)]
    public void The_owls_wings_swing_about_the_vertical_axis(int action, float seconds, float angle)
    {
        // A wing takes 1 s to reach 40 degrees and 1 s to return, so 1.5 s finds it half way back
        // at 20. The x and z checks make sure that no other axis turns with it.
        using var s = new AnimatedScene(6, [2]);
        s.Seconds(seconds);
        var e = s.Action(action).Transform.EulerAngles;
        NearAngle(angle, e.Y, 0.3f);
        NearAngle(0f, e.X, 0.01f);
        NearAngle(0f, e.Z, 0.01f);
    }

    [Fact]
    public void The_dragon_spreads_its_wings_once_and_again_after_a_zoom_with_its_smoke_shown()
    {
        using var s = new AnimatedScene(6, [5]);
        var (right, left, smoke) = (s.Action(3).Transform, s.Action(4).Transform, s.Controller.actionAdd[1]);
        Assert.True(smoke.ActiveSelf);
        s.Seconds(3f);
        NearAngle(-10f, right.EulerAngles.Z, 0.01f);
        NearAngle(10f, left.EulerAngles.Z, 0.01f);
        // The wings hold their pose with no tween left running, unlike the looping parts of this
        // canvas.
        Assert.False(s.Engine.Tweens.IsTweening(right.GameObject));

        s.Send("noHaveColor", "item2"); // a check starts the once-tween again: it has nowhere to go
        s.Seconds(1f);
        NearAngle(-10f, right.EulerAngles.Z, 0.01f);

        s.Send("pauseAll", "item5");
        Assert.False(smoke.ActiveSelf);
        // Zooming in on the dragon itself folds its wings to 0 within 0.9 s, so the next start has
        // the full 10 degrees to travel again.
        s.Seconds(0.9f);
        NearAngle(0f, right.EulerAngles.Z, 0.01f);
        NearAngle(0f, left.EulerAngles.Z, 0.01f);
        s.Send("noHaveColor", "item5");
        Assert.True(smoke.ActiveSelf);
        // The frame is read before any time passes, so it shows where the smoke's animation stands
        // on being shown again.
        Assert.Equal(1, smoke.GetComponent<SpriteAnimator>()!.CurrentFrame);
        s.Seconds(1f);
        NearAngle(-10f, right.EulerAngles.Z, 0.01f);
        NearAngle(10f, left.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Zooming_the_fairy_brings_her_to_y_0_in_a_second_not_to_where_her_bob_began()
    {
        using var s = new AnimatedScene(6, [1, 2]);
        s.Seconds(1f);
        s.Send("pauseAll", "item1");
        // The owl is not the zoomed item, so its tweens are paused and kept; haveColor later
        // resumes them.
        Assert.All(s.Engine.Tweens.TweensOf(s.Action(1)), t => Assert.True(t.IsPaused));
        s.Seconds(1f);
        Assert.Equal(0f, s.Action(0).Transform.LocalPosition.Y, 4);
        s.Send("haveColor", "item1");
        Assert.False(s.TweenOn(s.Action(1)).IsPaused);
    }

    [Fact]
    public void Complete_it_wins_once_starts_nothing_more_and_reports_as_a_canvas_with_an_assembly_screen()
    {
        using var s = new AnimatedScene(6, [1, 2, 3, 4]);
        var probe = s.Screen.AddComponent<ScreenProbe>();
        // The count is taken before the last item is coloured, so the difference of two below
        // covers only what that colouring starts.
        var tweens = s.Engine.Tweens.ActiveCount;
        s.Send("haveColor", "item5");
        Assert.Equal(["playWin"], probe.Heard);
        Assert.Equal(tweens + 2, s.Engine.Tweens.ActiveCount); // the dragon's wings only
        // Another check on a canvas that has already won must not send playWin a second time.
        s.Send("noHaveColor", "item3");
        Assert.Equal(["playWin"], probe.Heard);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas6, 60)", "Statistics(finish_scene2, scene6)"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas7"));
    }

    // Items start at item2 (-1.3, 1.7) and item4 (2, 1.9); only narrow screens move them.
    [Theory]
    [InlineData(1152, 768, -1.3f, 1.9f)]
    [InlineData(1280, 720, -1.3f, 1.9f)]
    [InlineData(1024, 768, -1.2277777f, 2.1375f)]
    public void Only_narrow_screens_pull_item2_in_and_lift_item4(int w, int h, float item2X, float item4Y)
    {
        // At 4:3 the height factor is 1.5 / (4/3) = 1.125, so item 4 rises from 1.9 to 2.1375.
        // Item 2 comes in by half of what 0.888889 lacks to 1: -1.3 x 0.944444 = -1.2277777.
        using var s = new AnimatedScene(6, width: w, height: h);
        Assert.Equal(new Vector3(item2X, 1.7f, 0f), s.Item(2).Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, item4Y, 0f), s.Item(4).Transform.LocalPosition);
        Assert.Equal(new Vector3(-0.5f, -1.7f, 0f), s.Item(3).Transform.LocalPosition);
    }
}
