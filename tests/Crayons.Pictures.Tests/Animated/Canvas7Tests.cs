/*
 * Checks canvas 7 through a simulated scene, with most attention on the chain that slides five
 * nested dolls out and back. The chain runs only once all seven items are coloured, and it must
 * keep its step and its elapsed delay across a pause and stop at Dispose. Other tests follow the
 * train, the chest with its jack, the ball on the drum, the reference layer and the layout. Time
 * advances in steps of a sixtieth of a second, so counts such as 29 and 31 place a check just
 * before or after an event. One test builds its canvas by hand with CanvasFixture to leave a part
 * out.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas7Tests
{
    /// <summary>
    /// Passing all seven items opens the canvas already complete, so the finale starts without any
    /// message.
    /// </summary>
    private static readonly int[] Everything = [1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// The first five entries of ultra are the dolls, biggest first; entry 5 is the train and is
    /// left out here.
    /// </summary>
    private static float[] DollXs(AnimatedScene s) => Enumerable.Range(0, 5).Select(i => s.Ultra(i).Transform.LocalPosition.X).ToArray();

    // Opened complete, the chain starts at once: each step waits 0.5 s and moves one doll for
    // 0.5 s, so step k has just ended k seconds in. The biggest doll stands at 0.957, the others
    // inside it at 0; the ten steps bring every doll back, and the eleventh begins the cycle again.
    [Theory]
    [InlineData(1, -0.15599996f, 0f, 0f, 0f, 0f)]
    [InlineData(2, -0.15599996f, -1.08f, 0f, 0f, 0f)]
    [InlineData(3, -0.15599996f, -1.08f, -1.15f, 0f, 0f)]
    [InlineData(4, -0.15599996f, -1.08f, -1.15f, -1.22f, 0f)]
    [InlineData(5, -0.15599996f, -1.08f, -1.15f, -1.22f, -1.23f)]
    [InlineData(6, -0.15599996f, -1.08f, -1.15f, -1.22f, 0f)]
    [InlineData(7, -0.15599996f, -1.08f, -1.15f, 0f, 0f)]
    [InlineData(8, -0.15599996f, -1.08f, 0f, 0f, 0f)]
    [InlineData(9, -0.15599996f, 0f, 0f, 0f, 0f)]
    [InlineData(10, 0.957f, 0f, 0f, 0f, 0f)]
    [InlineData(11, -0.15599996f, 0f, 0f, 0f, 0f)]
    public void The_dolls_slide_out_one_by_one_and_back_in_a_ten_second_cycle(int seconds, float d0, float d1, float d2, float d3, float d4)
    {
        using var s = new AnimatedScene(7, Everything);
        s.Seconds(seconds);
        Assert.Equal([d0, d1, d2, d3, d4], DollXs(s));
        // The delay lasts 30 steps, so after 29 no doll may have moved. The positions can be
        // compared exactly because the dolls are at rest between moves.
        s.Host.Step(29); // the next step is still waiting out its delay
        Assert.Equal([d0, d1, d2, d3, d4], DollXs(s));
        Assert.Empty(s.Host.Problems);
    }

    [Fact]
    public void The_dolls_wait_hidden_until_the_room_is_coloured_and_their_looks_join_the_reference_layer()
    {
        using var s = new AnimatedScene(7, [1, 2, 3, 4, 5, 6]);
        var c = s.Controller;
        // The canvas should hold one reference look per line, plus one per doll. One child of
        // item7 is not a line, so it is taken off the sum.
        var lines = c.itemGO!.Sum(i => i.Transform.ChildCount - (i.Name == "item7" ? 1 : 0));
        Assert.Equal(lines + 5, c.normal.Count);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Contains(s.Ultra(i).Transform.Find("normal")!.GameObject.GetComponent<SpriteRenderer>()!, c.normal));
        Assert.False(s.Ultra(0).ActiveSelf);
        // Two seconds would cover two steps of the chain, so the unmoved doll shows that nothing
        // runs while item7 is uncoloured.
        s.Seconds(2f);
        Assert.Equal(0.957f, s.Ultra(0).Transform.LocalPosition.X);

        s.Send("haveColor", "item7");
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(s.Ultra(i).ActiveSelf));
        // The first 29 steps stay inside the delay. The next 31 bring the total to 60: 30 for the
        // delay and 30 for the move.
        s.Host.Step(29);
        Assert.Equal(0.957f, s.Ultra(0).Transform.LocalPosition.X);
        s.Host.Step(31);
        Assert.Equal(-0.15599996f, s.Ultra(0).Transform.LocalPosition.X);
    }

    [Fact]
    public void Opened_complete_the_biggest_doll_is_hidden_and_shown_again_in_the_same_start()
    {
        using var s = new AnimatedScene(7, Everything);
        Assert.True(s.Ultra(0).ActiveSelf);
        s.Host.Step(29);
        Assert.Equal(0.957f, s.Ultra(0).Transform.LocalPosition.X);
        // This makes 45 steps in all, half way through the move, so the doll must be somewhere
        // between its two ends.
        s.Host.Step(16);
        Assert.InRange(s.Ultra(0).Transform.LocalPosition.X, -0.15599996f, 0.957f);
        s.Host.Step(15);
        Assert.Equal(-0.15599996f, s.Ultra(0).Transform.LocalPosition.X);
    }

    [Fact]
    public void Paused_in_a_delay_of_the_right_half_the_chain_goes_on_from_that_step_without_skipping_or_repeating()
    {
        using var s = new AnimatedScene(7, Everything);
        // Seven steps are over and the eighth has used 0.25 s of its 0.5 s delay.
        s.Seconds(7.25f); // right half, step 3: the third doll waits to go home
        var held = DollXs(s);
        Assert.Equal(-1.15f, held[2]);
        s.Send("pauseAll", "item1");
        s.Seconds(20f);
        Assert.Equal(held, DollXs(s));

        s.Send("noHaveColor", "item1");
        // The 0.25 s left of the delay and the 0.5 s move add up to exactly 0.75 s. A delay begun
        // afresh would leave the third doll still on its way here.
        s.Seconds(0.75f);
        Assert.Equal([-0.15599996f, -1.08f, 0f, 0f, 0f], DollXs(s));
        s.Seconds(1f);
        Assert.Equal([-0.15599996f, 0f, 0f, 0f, 0f], DollXs(s));
        s.Seconds(1f);
        Assert.Equal([0.957f, 0f, 0f, 0f, 0f], DollXs(s));
        // The tenth step closed the cycle, so this second must bring the biggest doll out again.
        s.Seconds(1f);
        Assert.Equal([-0.15599996f, 0f, 0f, 0f, 0f], DollXs(s));
    }

    [Fact]
    public void The_train_rolls_out_once_and_a_pause_of_the_finale_does_not_hold_it()
    {
        using var s = new AnimatedScene(7, Everything);
        var train = s.Ultra(5).Transform;
        s.Seconds(0.5f);
        s.Send("pauseAll", "item2");
        var doll = s.Ultra(0).Transform.LocalPosition;
        // The train comes to its end at -1.01 although the finale was paused half a second in,
        // while the doll stays where it was held.
        s.Seconds(0.5f);
        Assert.Equal(-1.01f, train.LocalPosition.X);
        Assert.Equal(doll, s.Ultra(0).Transform.LocalPosition);
        s.Send("noHaveColor", "item2");
        // Resuming the finale must not send the train off a second time, so it rests at the same
        // place with no tween.
        s.Seconds(3f);
        Assert.Equal(-1.01f, train.LocalPosition.X);
        Assert.False(s.Engine.Tweens.IsTweening(s.Ultra(5)));
    }

    [Fact]
    public void The_chest_lid_jumps_between_its_poses_and_the_jack_plays_again_from_frame_1()
    {
        using var s = new AnimatedScene(7, [7]);
        var lid = s.Action(0).Transform;
        var jack = s.Controller.actionAdd[0];
        // No time has been stepped yet and the tolerance is 0, so the lid must be put in its open
        // pose at once and not turned there by a tween.
        Near(new Vector3(-0.807f, 0.557f, 1f), lid.LocalPosition, 0f);
        NearAngle(-180f, lid.LocalEulerAngles.Z, 0f);
        Assert.True(jack.ActiveSelf);
        // Letting the jack play on first gives the frame check at the end something to detect:
        // without a restart it would not be sure to stand at 1.
        s.Seconds(1.3f);

        s.Send("pauseAll", "item7");
        Near(new Vector3(0.019f, 0.331f, 1f), lid.LocalPosition, 0f);
        NearAngle(0f, lid.LocalEulerAngles.Z, 0f);
        Assert.False(jack.ActiveSelf);
        Assert.False(s.Engine.Tweens.IsTweening(s.Action(0)));

        s.Send("haveColor", "item7");
        Near(new Vector3(-0.807f, 0.557f, 1f), lid.LocalPosition, 0f);
        NearAngle(-180f, lid.LocalEulerAngles.Z, 0f);
        var animator = jack.GetComponent<SpriteAnimator>()!;
        Assert.True(jack.ActiveSelf);
        Assert.True(animator.IsPlaying);
        Assert.Equal(1, animator.CurrentFrame);
    }

    // The ball's line stands at the item's centre and drops to -0.4 with an in-quad ease: a
    // quarter of the way at half time, then back up.
    [Theory]
    [InlineData(0.5f, -0.1f)]
    [InlineData(1f, -0.4f)]
    [InlineData(1.5f, -0.1f)]
    [InlineData(2f, 0f)]
    public void The_ball_bounces_on_the_drum(float seconds, float y)
    {
        // Half way through the first second the ease gives 0.5 x 0.5 = 0.25, and 0.25 x -0.4 =
        // -0.1. The same height at 1.5 s shows that the way up retraces the drop.
        using var s = new AnimatedScene(7, [3]);
        s.Seconds(seconds);
        Near(y, s.Action(1).Transform.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Zooming_the_drum_brings_the_ball_back_to_0_in_a_second_and_the_zoom_out_bounces_it_again()
    {
        using var s = new AnimatedScene(7, [3]);
        var ball = s.Action(1);
        // After one second the ball is at its lowest point, so the rest that follows has the full
        // 0.4 to cover.
        s.Seconds(1f);
        s.Send("pauseAll", "item3");
        s.Seconds(1f);
        Assert.Equal(0f, ball.Transform.LocalPosition.Y);
        Assert.False(s.Engine.Tweens.IsTweening(ball));
        // The new bounce starts from 0, so one second later the ball is at the bottom again.
        s.Send("haveColor", "item3");
        s.Seconds(1f);
        Near(-0.4f, ball.Transform.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Complete_it_reports_as_a_canvas_with_an_assembly_screen_and_nothing_runs_after_Dispose()
    {
        using var s = new AnimatedScene(7, Everything);
        // At this moment the biggest doll is in the middle of its first move: 0.5 s of delay and
        // 0.25 s of sliding have passed.
        s.Seconds(0.75f);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas7, 60)", "Statistics(finish_scene2, scene7)"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas8"));

        var dolls = ((CanvasActions7s)s.Controller).DollChain!;
        var halfway = s.Controller.Transform.Find("shelf/dollRow/doll1")!.LocalPosition;
        // Twelve seconds is longer than the ten-second cycle and no multiple of it, so a chain
        // still running would not end up at the same halfway point.
        s.Seconds(12f);
        Assert.Equal(halfway, s.Controller.Transform.Find("shelf/dollRow/doll1")!.LocalPosition);
        Assert.False(dolls.IsRunning);
        // Messages that arrive after Dispose must cause no problem in the host's record.
        s.Send("pauseAll", "item1");
        s.Send("haveColor", "item1");
        Assert.Empty(s.Host.Problems);
    }

    [Fact]
    public void A_doll_without_its_reference_look_is_left_out_of_the_reference_layer_with_a_warning()
    {
        using var f = new CanvasFixture(7);
        var c = f.Add<CanvasActions7s>(f.Items(1, 1, 1, 1, 1, 1, 1));
        var dolls = Enumerable.Range(1, 5).Select(i => f.Child("doll" + i)).ToArray();
        // Four dolls get a child named normal with a sprite renderer; doll3 gets none, which is
        // the case under test.
        foreach (var doll in dolls.Where(d => d.Name != "doll3"))
        {
            var look = f.Engine.CreateObject("normal");
            look.Transform.SetParent(doll.Transform, false);
            look.AddComponent<SpriteRenderer>();
        }
        c.ultra = [.. dolls, f.Child("train")];
        c.action = [f.Child("lid"), f.Child("ball")];
        c.actionAdd = [f.Child("jack", active: false)];
        f.Step();

        // Seven items with one line each and the four complete dolls make 11 entries. The missing
        // look must leave no null behind, since onNormalAll goes on to enable the whole list.
        Assert.Equal(7 + 4, c.normal.Count);
        Assert.All(c.normal, n => Assert.NotNull(n));
        c.SendMessage("onNormalAll");
        Assert.All(c.normal, n => Assert.True(n.Enabled));
        Assert.Single(f.Host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("doll3"));
        Assert.Empty(f.Problems);
    }

    // Items 1, 6 and 7 start at x -4, 4 and 3.35; wide screens push them out by d, narrow ones pull them in.
    [Theory]
    [InlineData(1152, 768, -4f, 4f, 3.35f)]
    [InlineData(1280, 720, -4.338983f, 4.338983f, 3.6338983f)]
    [InlineData(1024, 768, -3.7777777f, 3.7777777f, 3.1638887f)]
    public void Wide_screens_push_the_side_items_out_and_narrow_ones_pull_them_in(int w, int h, float x1, float x6, float x7)
    {
        // The shift is in proportion to x. At 16:9 the factor is 1 / 0.921875 = 1.0847458, so 4
        // becomes 4.338983 and 3.35 becomes 3.6338983; at 4:3 it is 0.944444, so 4 becomes
        // 3.7777777.
        using var s = new AnimatedScene(7, width: w, height: h);
        Assert.Equal(new Vector3(x1, -2.05f, 0f), s.Item(1).Transform.LocalPosition);
        Assert.Equal(new Vector3(x6, -2.1f, 0f), s.Item(6).Transform.LocalPosition);
        Assert.Equal(new Vector3(x7, -0.1f, 0f), s.Item(7).Transform.LocalPosition);
        Assert.Equal(new Vector3(-2.4f, 0.45f, 0f), s.Item(2).Transform.LocalPosition);
    }
}
