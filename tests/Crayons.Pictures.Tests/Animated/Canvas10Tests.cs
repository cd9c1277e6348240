/*
 * Opens canvas 10 in an AnimatedScene with chosen items already coloured and checks its
 * animations, its finish reports and its layout. Colouring an item starts its own animation; with
 * all four coloured the extras in Ultra (a turning object and two particle systems) run as well.
 * "pauseAll" with an item's name stands for zooming in on it and "noHaveColor" for zooming out
 * again.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas10Tests
{
    /// <summary>
    /// The sway is half way, at -2.5, at half time, so its ease is symmetric, unlike the out-quad
    /// turn tested further down.
    /// </summary>
    [Theory]
    [InlineData(0.4f, -2.5f)]
    [InlineData(0.8f, -5f)]
    [InlineData(1.6f, 0f)]
    public void The_rockets_flame_sways_to_minus_5_in_0_8_s_and_back(float seconds, float angle)
    {
        using var s = new AnimatedScene(10, [1]);
        s.Seconds(seconds);
        NearAngle(angle, s.Action(0).Transform.EulerAngles.Z, 0.05f);
    }

    [Fact]
    public void Coloured_items_show_their_animations_and_zooming_one_hides_its_own_and_stops_the_others()
    {
        using var s = new AnimatedScene(10, [1, 2, 3]);
        var adds = s.Controller.actionAdd;
        Assert.Equal([true, true, true, false], adds.Select(a => a.ActiveSelf));
        s.Seconds(0.4f);
        // Zooming item2 hides the first two extras and leaves the third on show but stopped. The
        // flame has no running tween either.
        s.Send("pauseAll", "item2");
        Assert.Equal([false, false, true, false], adds.Select(a => a.ActiveSelf));
        Assert.False(adds[2].GetComponent<SpriteAnimator>()!.IsPlaying);
        Assert.False(s.Moving(s.Action(0)));
        // Zooming item1 does more than stop the flame: its angle is back at 0 within 0.9 s.
        s.Send("pauseAll", "item1");
        s.Seconds(0.9f);
        NearAngle(0f, s.Action(0).Transform.EulerAngles.Z, 0.01f);
        s.Send("noHaveColor", "item1");
        Assert.True(adds.Take(3).All(a => a.ActiveSelf && a.GetComponent<SpriteAnimator>()!.CurrentFrame == 1));
    }

    [Fact]
    public void Opened_complete_its_particles_draw_at_order_0_and_a_zoom_pauses_them_without_clearing()
    {
        using var s = new AnimatedScene(10, [1, 2, 3, 4]);
        var (dust, comet) = (s.Ultra(1).GetComponent<ParticleSystem>()!, s.Ultra(2).GetComponent<ParticleSystem>()!);
        Assert.Equal((0, 0), (dust.SortingOrder, comet.SortingOrder));
        Assert.True(dust.IsPlaying && comet.IsPlaying);
        s.Seconds(3.5f);
        NearAngle(270f, s.Ultra(0).Transform.LocalEulerAngles.Z, 0.1f); // out-quad: 0.75 of a turn at half time

        s.Send("pauseAll", "item4");
        var held = (dust.ParticleCount, comet.ParticleCount, s.Ultra(0).Transform.LocalEulerAngles);
        // The counts were read after the zoom, so values above 0 prove that pausing did not clear
        // the particles; the later comparison alone would also pass with 0 and 0.
        Assert.True(held.Item1 > 0 && held.Item2 > 0);
        s.Seconds(1f);
        Assert.True(dust.IsPaused && comet.IsPaused);
        Assert.Equal(held, (dust.ParticleCount, comet.ParticleCount, s.Ultra(0).Transform.LocalEulerAngles));
        s.Send("noHaveColor", "item4");
        Assert.False(dust.IsPaused || comet.IsPaused);
        Assert.True(s.Moving(s.Ultra(0)));
    }

    [Fact]
    public void Complete_it_reports_its_finish_and_sets_no_next_canvas_flag()
    {
        using var s = new AnimatedScene(10);
        var probe = s.Screen.AddComponent<ScreenProbe>();
        s.ColourAll();
        Assert.Equal(["playWin"], probe.Heard);
        // Remembers how much was sent so far, so that Skip leaves just what the "Dispose" message
        // to the controller adds.
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas10, 60)", "Statistics(finish_scene2, scene10)"], s.Sent.Skip(before));
        Assert.False(s.Engine.Prefs.HasKey("map1Canvas11"));
    }

    // Items start at item2 (-0.5, 1.6), item3 (3, 1.8), item4 (2.7, -1.7), the satellite at
    // (-1.6, -1.5), the background at scale 1. e = 1 - (1 - f) x 2, floored at 0.25: a 3:1 window
    // (2304x768, f 0.5) would divide by 0 without the floor.
    [Theory]
    [InlineData(1152, 768, "-0.5,1.6 | 3 | 2.7 | 1 | -1.5")]
    [InlineData(1280, 720, "-0.72727275,1.475 | 3.5555556 | 3.2 | 0.84375 | -1.03125")]
    [InlineData(2304, 768, "-2,1.2 | 6 | 5.4 | 0.5 | -0.375")]
    [InlineData(1024, 768, "-0.44444445,1.6 | 2.6666667 | 2.4 | 1 | -1.5")]
    public void Layout_fits_wide_and_narrow_screens_exactly(int w, int h, string expected)
    {
        // For 1280x720, f = 1.5 / 1.7778 = 0.84375 and e = 1 - 0.15625 x 2 = 0.6875. Item2 x is
        // -0.5 / e = -0.727, item3 x is 3 / f = 3.556 and the satellite's y is -1.5 x e =
        // -1.03125. On 1024x768 the three x values are multiplied by 0.8889 instead.
        using var s = new AnimatedScene(10, width: w, height: h);
        // The parts are, in order: item2 x and y, item3 x, item4 x, the background's y scale, the
        // satellite's y. They are compared exactly, hence the long decimals.
        var e = expected.Split('|', StringSplitOptions.TrimEntries).Select(p => p.Split(',').Select(F).ToArray()).ToArray();
        Assert.Equal(new Vector3(e[0][0], e[0][1], 0f), s.Item(2).Transform.LocalPosition);
        Assert.Equal(new Vector3(e[1][0], 1.8f, 0f), s.Item(3).Transform.LocalPosition);
        Assert.Equal(new Vector3(e[2][0], -1.7f, 0f), s.Item(4).Transform.LocalPosition);
        Assert.Equal(new Vector3(1f, e[3][0], 1f), ((CanvasActions10s)s.Controller).bg!.Transform.LocalScale);
        Assert.Equal(new Vector3(-1.6f, e[4][0], 0f), s.Ultra(0).Transform.LocalPosition);
        Assert.Equal(new Vector3(-4f, -0.2f, 0f), s.Item(1).Transform.LocalPosition);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on machines set to a comma.
    /// </summary>
    private static float F(string v) => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
}
