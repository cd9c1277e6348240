/*
 * Checks canvas 8 through a simulated scene: the finale with its cloud, train and birds, the duck,
 * the extra sprites, the final report and the layout. The cloud and the train make a first leg
 * from their place in the scene and then repeat a longer crossing, so a pause or Dispose during
 * that leg must also hold back the crossing. Zooming in rests the duck when it is the chosen item,
 * and hides an extra sprite that belongs to the chosen item. The tests step time, send messages,
 * and compare positions, frames or tweens with what they held before.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas8Tests
{
    /// <summary>
    /// Colouring all eight items opens the canvas complete, with the finale running from the start.
    /// </summary>
    private static readonly int[] Everything = [1, 2, 3, 4, 5, 6, 7, 8];

    // Opened complete: the cloud (scene x -0.4) reaches -11 in 5 s and at that moment jumps to
    // 11, then crosses to -11 every 10 s; the train (scene x -3.2) reaches 8.7 in 2 s, jumps to
    // -8.7 and crosses to 8.7 every 4 s. Out-quad: three quarters of the way at half time.
    [Theory]
    [InlineData(0, 4.5f, -10.894f)]
    [InlineData(0, 5f, 11f)]
    [InlineData(0, 10f, -5.5f)]
    [InlineData(0, 15f, 11f)]
    [InlineData(0, 20f, -5.5f)]
    [InlineData(1, 1f, 5.725f)]
    [InlineData(1, 2f, -8.7f)]
    [InlineData(1, 4f, 4.35f)]
    [InlineData(1, 6f, -8.7f)]
    [InlineData(1, 8f, 4.35f)]
    public void The_cloud_and_the_train_make_a_first_leg_then_cross_without_end(int ultra, float seconds, float x)
    {
        // At 4.5 s the cloud has used 0.9 of its first leg: 1 - 0.1 x 0.1 = 0.99, and -0.4 - 10.6
        // x 0.99 = -10.894. At 10 s it is half through a crossing: 11 - 22 x 0.75 = -5.5.
        using var s = new AnimatedScene(8, Everything);
        var t = s.Ultra(ultra).Transform;
        var y = t.LocalPosition.Y;
        s.Seconds(seconds);
        Near(x, t.LocalPosition.X, 0.001f);
        Assert.Equal(y, t.LocalPosition.Y);
        Assert.Equal(0f, t.LocalPosition.Z);
    }

    [Fact]
    public void A_pause_during_the_first_leg_puts_off_the_crossing()
    {
        using var s = new AnimatedScene(8, Everything);
        var train = s.Ultra(1).Transform;
        s.Seconds(1f);
        s.Send("pauseAll", "item1");
        var held = (train.LocalPosition, s.Ultra(0).Transform.LocalPosition);
        // The pause is longer than the rest of the leg and a whole crossing, so a jump timed apart
        // from the paused tween would show here.
        s.Seconds(10f);
        Assert.Equal(held, (train.LocalPosition, s.Ultra(0).Transform.LocalPosition));

        s.Send("noHaveColor", "item1");
        s.Seconds(1f);
        Assert.Equal(-8.7f, train.LocalPosition.X); // the leg has ended now, and the crossing begins
        // Two seconds are half of the 4 s crossing: -8.7 + 17.4 x 0.75 = 4.35.
        s.Seconds(2f);
        Near(4.35f, train.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void The_birds_show_and_flap_with_the_finale_and_hold_still_while_it_is_paused()
    {
        using var s = new AnimatedScene(8, [1, 2, 3, 4, 5, 6, 7]);
        var birds = s.Ultra(2);
        Assert.False(birds.ActiveSelf);
        s.Send("haveColor", "item8");
        var flap = birds.GetComponent<SpriteAnimator>()!;
        Assert.True(birds.ActiveSelf);
        Assert.True(flap.IsPlaying);
        s.Send("pauseAll", "item8");
        Assert.True(flap.IsPaused);
        s.Send("noHaveColor", "item8");
        Assert.False(flap.IsPaused);
    }

    [Fact]
    public void The_duck_sways_and_bobs_with_two_tweens_of_their_own_durations_and_rests_at_zoom_in()
    {
        using var s = new AnimatedScene(8, [5]);
        var duck = s.Action(0);
        var tweens = s.Engine.Tweens.TweensOf(duck);
        Assert.Equal(2, tweens.Count);
        Assert.All(tweens, t => Assert.InRange(t.Duration, 1f, 1.3f));
        // The steps follow the first tween, which turns the duck. The bob has a duration of its
        // own, so only the range of y can be known at this moment.
        s.Host.Step((int)MathF.Round(tweens[0].Duration * 60f));
        NearAngle(-5f, duck.Transform.EulerAngles.Z, 0.05f);
        Assert.InRange(duck.Transform.LocalPosition.Y, -0.2f, 0f);

        s.Send("pauseAll", "item5");
        // The old tweens are ended, not paused, and the duck is then led back to 0 within 0.9 s.
        Assert.All(tweens, t => Assert.False(t.IsActive));
        s.Seconds(0.9f);
        NearAngle(0f, duck.Transform.EulerAngles.Z, 0.001f);
        Assert.Equal(0f, duck.Transform.LocalPosition.Y, 4);
        Assert.False(s.Engine.Tweens.IsTweening(duck));

        s.Send("noHaveColor", "item5");
        var again = s.Engine.Tweens.TweensOf(duck);
        Assert.Equal(2, again.Count);
        Assert.All(again, t => Assert.InRange(t.Duration, 1f, 1.3f));
        // The sway and the bob must be new tweens with newly drawn durations, not the ended ones
        // brought back.
        Assert.DoesNotContain(again, tweens.Contains);
    }

    [Fact]
    public void The_extra_sprites_are_only_shown_and_hidden_never_restarted_or_stopped()
    {
        using var s = new AnimatedScene(8, [3, 4, 6, 8]);
        var adds = s.Controller.actionAdd;
        Assert.All(adds, a => Assert.True(a.ActiveSelf));
        s.Seconds(1.2f);
        var animators = adds.Select(a => a.GetComponent<SpriteAnimator>()!).ToArray();
        Assert.All(animators, a => Assert.True(a.IsPlaying));

        s.Send("pauseAll", "item4"); // the hive: its bees hide, the others go on
        Assert.False(adds[1].ActiveSelf);
        // Entry 1 belongs to item 4, the hive. The other three are neither hidden nor paused by
        // the zoom.
        foreach (var i in (int[])[0, 2, 3])
        {
            Assert.True(adds[i].ActiveSelf);
            Assert.True(animators[i].IsPlaying && !animators[i].IsPaused);
        }
        // No time passes between this reading and the comparison, so equal frames mean that
        // showing the bees again did not restart them.
        var frames = animators.Select(a => a.CurrentFrame).ToArray();
        s.Send("noHaveColor", "item4");
        Assert.True(adds[1].ActiveSelf);
        Assert.Equal(frames, animators.Select(a => a.CurrentFrame));
    }

    [Fact]
    public void Complete_it_reports_as_a_painting_only_canvas_and_opens_canvas_9()
    {
        using var s = new AnimatedScene(8, Everything);
        // The cloud is still 0.1 s short of the end of its first leg, so the ten seconds after
        // Dispose would show both the leg's end and the crossing if either still ran.
        s.Seconds(4.9f);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene, Canvas8, 60)", "Statistics(finish_scene, scene8)"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas9"));
        var cloud = s.Controller.Transform.Find("cloud")!;
        var at = cloud.LocalPosition;
        s.Seconds(10f);
        Assert.Equal(at, cloud.LocalPosition);
        Assert.Empty(s.Host.Problems);
    }

    // The cloud starts at (-0.4, 1.75), the hills at x -5.2 and 5.2. Wide screens lift the cloud
    // by e = 1 - (1 - f) x 2, floored at 0.25 so a 3:1 window gives 7 rather than infinity;
    // narrow ones bring the hills in by f and lift the cloud by f.
    [Theory]
    [InlineData(1152, 768, 1.75f, -5.2f)]
    [InlineData(1280, 720, 2.5454545f, -5.2f)]
    [InlineData(1024, 768, 1.96875f, -4.622222f)]
    [InlineData(2304, 768, 7f, -5.2f)]
    public void The_layout_lifts_the_cloud_and_brings_the_hills_in_on_narrow_screens(int w, int h, float cloudY, float hillX)
    {
        // With f = 1.5 / (16/9) = 0.84375, e is 1 - 0.15625 x 2 = 0.6875 and the cloud rises to
        // 1.75 / 0.6875 = 2.5454545. At 3:1 e would be 0, so the floor applies: 1.75 / 0.25 = 7.
        // At 4:3 the hills come in to 5.2 x 0.888889 = 4.622222.
        using var s = new AnimatedScene(8, width: w, height: h);
        var c = (CanvasActions8)s.Controller;
        Assert.Equal(new Vector3(-0.4f, cloudY, 0f), s.Ultra(0).Transform.LocalPosition);
        Assert.Equal(new Vector3(hillX, -0.05f, 0f), c.hillL!.Transform.LocalPosition);
        Assert.Equal(new Vector3(-hillX, -0.05f, 0f), c.hillR!.Transform.LocalPosition);
    }
}
