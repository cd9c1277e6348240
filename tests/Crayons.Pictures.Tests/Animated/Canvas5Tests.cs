/*
 * Checks canvas 5 through a simulated scene: its spinners, its swaying windsocks, the finale, what
 * it reports once finished, and its layout at three window sizes. A test names the items that
 * start coloured, steps time forward, then reads angles, positions, frames or tween durations.
 * Sending pauseAll with an item zooms in on it, which rests that item's own swaying parts and
 * pauses the others; noHaveColor sets the motion going again. Time moves only when a test steps
 * it, so values read right after a message show its immediate effect.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas5Tests
{
    // Coloured item 2 and 3 spin in full turns with the default ease (out-quad: 0.75 of the way at
    // half a turn's time); item 4's parts sway to +-5 degrees and back.
    [Theory]
    [InlineData(0, 2.5f, -270f)]
    [InlineData(0, 7.5f, -270f)] // each turn starts again from 0
    [InlineData(1, 2f, 270f)]
    [InlineData(2, 2.5f, -270f)]
    [InlineData(3, 3f, 270f)]
    public void Coloured_spinners_turn_about_their_own_axis(int action, float seconds, float angle)
    {
        // The expected angles follow from the turn times: action 0 takes 5 s a turn, so 2.5 s is
        // half the time and 0.75 x -360 = -270. At 7.5 s one turn has ended and the next is half
        // over, which gives -270 again.
        using var s = new AnimatedScene(5, [2, 3]);
        var part = s.Action(action);
        // The position is taken before time moves, so the last check proves that the part turns in
        // place and does not orbit another point.
        var hub = part.Transform.Position;
        s.Seconds(seconds);
        NearAngle(angle, part.Transform.LocalEulerAngles.Z);
        Near(hub, part.Transform.Position);
    }

    [Theory]
    [InlineData(4, 5f)]
    [InlineData(5, -5f)]
    [InlineData(6, 5f)]
    public void Coloured_windsocks_sway_over_a_duration_drawn_from_their_range(int action, float to)
    {
        using var s = new AnimatedScene(5, [4]);
        var sock = s.Action(action);
        var t = s.TweenOn(sock);
        Assert.InRange(t.Duration, 1.5f, 3f);
        // The duration is random, so the number of steps is worked out from it at 60 steps a
        // second: 2 s gives 120. Rounding can miss the turning point by up to half a step, hence
        // the tolerance.
        s.Host.Step((int)MathF.Round(t.Duration * 60f));
        NearAngle(to, sock.Transform.EulerAngles.Z, 0.2f);
        s.Host.Step((int)MathF.Round(t.Duration * 30f));
        NearAngle(to / 2f, sock.Transform.EulerAngles.Z, 0.3f); // in-out quad: half way at half the way back
        // Only item 4 is coloured here, so a spinner of another item must stand still.
        Assert.False(s.Moving(s.Action(0)));
    }

    [Fact]
    public void Zooming_item4_rests_its_socks_in_0_9_s_and_the_spinners_only_pause()
    {
        using var s = new AnimatedScene(5, [2, 4]);
        s.Seconds(1f);
        var spinAngle = s.Action(0).Transform.LocalEulerAngles;
        s.Send("pauseAll", "item4");
        s.Seconds(0.9f);
        // The socks belong to the zoomed item and are brought to 0, while the spinner of item 2
        // must keep exactly the angle it had before the message.
        for (var i = 4; i <= 6; i++) NearAngle(0f, s.Action(i).Transform.EulerAngles.Z, 0.01f);
        Assert.Equal(spinAngle, s.Action(0).Transform.LocalEulerAngles);
        var before = (s.Action(4).Transform.EulerAngles.Z, s.Action(0).Transform.LocalEulerAngles.Z);

        s.Send("noHaveColor", "item4");
        Assert.InRange(s.TweenOn(s.Action(4)).Duration, 1.5f, 3f);
        s.Seconds(0.5f);
        Assert.NotEqual(before.Item1, s.Action(4).Transform.EulerAngles.Z);
        Assert.NotEqual(before.Item2, s.Action(0).Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Opened_complete_the_finale_plays_and_a_zoom_holds_it_where_it_is()
    {
        using var s = new AnimatedScene(5, [1, 2, 3, 4, 5]);
        Assert.True(s.Controller.isAllDone);
        var (lights, radar, truck) = (s.Ultra(0).GetComponent<SpriteAnimator>()!, s.Ultra(1).GetComponent<SpriteAnimator>()!, s.Ultra(2).Transform);
        var x0 = truck.LocalPosition.X;
        Assert.True(lights.IsPlaying && radar.IsPlaying);
        s.Seconds(2f);
        // The whole drive is 0.8 to the left in 4 s. The paused second below does not count
        // towards it, so two more seconds after the zoom complete it.
        Near(x0 - 0.4f, truck.LocalPosition.X); // in-out quad, half way at half time

        s.Send("pauseAll", "item1");
        var held = (truck.LocalPosition, lights.CurrentFrame, radar.CurrentFrame);
        s.Seconds(1f);
        Assert.True(lights.IsPaused && radar.IsPaused);
        Assert.Equal(held, (truck.LocalPosition, lights.CurrentFrame, radar.CurrentFrame));

        s.Send("noHaveColor", "item1");
        // No time is stepped between the message and this check, so a restart would show up as a
        // different frame.
        Assert.Equal(held.Item2, lights.CurrentFrame); // resumed, not restarted
        s.Seconds(2f);
        Near(x0 - 0.8f, truck.LocalPosition.X);
        Assert.False(lights.IsPaused);
        Assert.Empty(s.Host.Problems);
    }

    [Fact]
    public void Coloured_to_the_end_it_wins_once_then_reports_its_finish_and_unlocks_canvas6()
    {
        using var s = new AnimatedScene(5);
        // The probe has to be on the screen before the colouring ends, or it would miss playWin.
        // The noHaveColor sent afterwards checks that a finished canvas does not win again.
        s.Screen.AddComponent<ScreenProbe>();
        s.ColourAll();
        s.Send("noHaveColor", "item2");
        Assert.Equal(["playWin"], s.Screen.GetComponent<ScreenProbe>()!.Heard);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene, Canvas5, 60)", "Statistics(finish_scene, scene5)"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas6"));
    }

    // Items start at item2 (-0.9, 2), item3 (3.5, 1.5), item5 (3.25, -2.1); the background at scale 1.
    [Theory]
    [InlineData(1152, 768, "-0.9,2 | 3.5,1.5 | 3.25,-2.1 | 1")]
    [InlineData(1280, 720, "-1.0666666,2 | 4.148148,1.5 | 3.851852,-2.1 | 0.921875")]
    [InlineData(1024, 768, "-0.9,2.25 | 3.5,1.6875 | 3.25,-2.3625 | 1")]
    public void Layout_spreads_items_2_3_5_and_squashes_the_background_on_wide_screens(int w, int h, string expected)
    {
        // At 16:9 the x values grow by (16/9) / 1.5 = 1.185185, so 3.5 becomes 4.148148; the
        // background shrinks by half of what 1.5 / (16/9) = 0.84375 lacks to 1, giving 0.921875.
        // At 4:3 the y values grow by 1.125 instead, so 2 becomes 2.25.
        using var s = new AnimatedScene(5, width: w, height: h);
        var e = expected.Split('|', StringSplitOptions.TrimEntries);
        int[] moved = [2, 3, 5];
        for (var i = 0; i < 3; i++)
        {
            var xy = e[i].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(new Vector3(xy[0], xy[1], 0f), s.Item(moved[i]).Transform.LocalPosition);
        }
        var bg = ((CanvasActions5)s.Controller).bg!.Transform.LocalScale;
        Assert.Equal(new Vector3(1f, float.Parse(e[3], System.Globalization.CultureInfo.InvariantCulture), 1f), bg);
        // Item 1 keeps its place at all three sizes.
        Assert.Equal(new Vector3(-4.5f, -0.55f, 0f), s.Item(1).Transform.LocalPosition);
    }
}
