/*
 * Opens canvas 11, a band of six items, in an AnimatedScene and checks its swings, spins and
 * squeezes at exact times, then its finale, finish reports and layout. Coloured items animate from
 * the opening; with all six coloured, two notes also cross the screen and confetti plays.
 * "pauseAll" with an item's name zooms in: that item's own parts go back to rest, while the finale
 * is held where it is. "noHaveColor" or "haveColor" sets things going again.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas11Tests
{
    /// <summary>
    /// All six items; opening with these makes the picture complete, which is what starts the notes
    /// and the confetti.
    /// </summary>
    private static readonly int[] Everything = [1, 2, 3, 4, 5, 6];

    [Fact]
    public void The_confetti_draws_behind_the_band_from_the_start()
    {
        // Nothing is coloured here, so the confetti must have its order of -10 before it has ever
        // played.
        using var s = new AnimatedScene(11);
        var confetti = s.Ultra(2).GetComponent<ParticleSystem>()!;
        Assert.Equal(-10, confetti.SortingOrder);
        Assert.False(confetti.IsPlaying);
        Assert.All(s.Controller.itemGO!, i => Assert.True(i.Transform.Find("line1")!.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder > -10));
    }

    // Swings and turns at the end of their first leg (default ease); the record spins a whole
    // turn in 5 s, out-quad, three quarters of it at half time.
    [Theory]
    [InlineData(0, 0.75f, -7.5f)] // default ease: three quarters of the swing at half time
    [InlineData(0, 1.5f, -10f)]
    [InlineData(1, 1.5f, 10f)]
    [InlineData(2, 1.4f, -10f)]
    [InlineData(3, 1.4f, 10f)]
    [InlineData(0, 3f, 0f)]
    public void The_sticks_and_the_cymbals_swing_against_each_other(int action, float seconds, float angle)
    {
        // The two members of each pair reach opposite angles at the same time: -10 and 10 after
        // 1.5 s for the first pair, after 1.4 s for the second. The 3 s row is two legs of 1.5 s,
        // back at 0.
        using var s = new AnimatedScene(11, [1, 3]);
        s.Seconds(seconds);
        NearAngle(angle, s.Action(action).Transform.EulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(2.5f, 270f)]
    [InlineData(5f, 0f)]
    [InlineData(7.5f, 270f)]
    public void The_record_spins_in_whole_turns(float seconds, float angle)
    {
        // The 7.5 s row is 2.5 s into the second turn, so it reads 270 just as the first turn does
        // at 2.5 s.
        using var s = new AnimatedScene(11, [5]);
        var record = s.Action(6).Transform;
        var hub = record.Position;
        s.Seconds(seconds);
        NearAngle(angle, record.LocalEulerAngles.Z, 0.05f);
        // Tolerance 0: the record turns about its own position, so its centre may not drift at
        // all.
        Near(hub, record.Position, 0f);
    }

    [Fact]
    public void The_bird_hops_and_the_accordion_squeezes()
    {
        using var s = new AnimatedScene(11, [2, 6]);
        s.Seconds(0.6f);
        Near(-0.2f, s.Action(7).Transform.LocalPosition.Y, 0.001f);
        // Brings the total to 1 s, the end of the accordion's first squeeze; the bird was checked
        // at 0.6 s, at the low end of its hop.
        s.Seconds(0.4f);
        Near(new Vector3(1.1f, 0.9f, 1f), s.Action(8).Transform.LocalScale, 0.001f);
    }

    // Opened complete: the pair of notes (x0 1.7) ends its 5 s leg at x0 - 10.4 and jumps to
    // x0 + 7, then crosses to x0 - 10.4 every 9 s; the single note (x1 -2.2) ends its 4 s leg at
    // x1 + 11.4, jumps to x1 - 7 and crosses to x1 + 11.4 every 8 s. Out-quad: three quarters of
    // the way at half time.
    [Theory]
    [InlineData(0, 4.98f, -8.7f, 0.01f)]
    [InlineData(0, 5f, 8.7f, 0f)]
    [InlineData(0, 9.5f, -4.35f, 0.001f)]
    [InlineData(0, 14f, 8.7f, 0.001f)]
    [InlineData(1, 3.98f, 9.2f, 0.01f)]
    [InlineData(1, 4f, -9.2f, 0f)]
    [InlineData(1, 8f, 4.6f, 0.001f)]
    [InlineData(1, 12f, -9.2f, 0.001f)]
    public void The_notes_make_a_short_leg_then_cross_without_end(int ultra, float seconds, float x, float within)
    {
        // The 9.5 s row is 4.5 s into the pair's 9 s crossing: 8.7 - 0.75 x 17.4 = -4.35. The 4.98
        // s and 5 s rows stand on either side of the jump from -8.7 to 8.7.
        using var s = new AnimatedScene(11, Everything);
        var note = s.Ultra(ultra).Transform;
        var y = note.LocalPosition.Y;
        s.Seconds(seconds);
        Near(x, note.LocalPosition.X, within);
        Assert.Equal(y, note.LocalPosition.Y);
    }

    [Fact]
    public void The_finale_pauses_the_notes_in_their_leg_and_the_confetti_and_plays_them_again()
    {
        using var s = new AnimatedScene(11, Everything);
        var confetti = s.Ultra(2).GetComponent<ParticleSystem>()!;
        Assert.True(confetti.IsPlaying);
        s.Seconds(2f);
        s.Send("pauseAll", "item5");
        Assert.False(confetti.IsPlaying);
        var held = (s.Ultra(0).Transform.LocalPosition, s.Ultra(1).Transform.LocalPosition);
        // Longer than any leg or crossing, so a note that was not really paused would have been
        // carried elsewhere.
        s.Seconds(30f);
        Assert.Equal(held, (s.Ultra(0).Transform.LocalPosition, s.Ultra(1).Transform.LocalPosition));

        s.Send("noHaveColor", "item5");
        Assert.True(confetti.IsPlaying);
        // Two seconds before the pause and two after it make up the single note's 4 s leg, so it
        // must have jumped to -2.2 - 7 = -9.2 exactly. Time spent paused does not count.
        s.Seconds(2f);
        Assert.Equal(-9.2f, s.Ultra(1).Transform.LocalPosition.X); // its leg ended just now
    }

    [Fact]
    public void Zooming_the_duck_rests_both_maracas_and_the_zoom_out_shakes_them_with_new_durations()
    {
        using var s = new AnimatedScene(11, [4]);
        var (left, right) = (s.Action(4), s.Action(5));
        // ToList keeps hold of these tweens, so they can still be asked for their state after the
        // zoom has ended them.
        var first = s.Engine.Tweens.TweensOf(left).Concat(s.Engine.Tweens.TweensOf(right)).ToList();
        Assert.All(first, t => Assert.InRange(t.Duration, 1f, 2f));
        s.Seconds(0.7f);
        s.Send("pauseAll", "item4");
        // The old shakes are ended, not paused; 0.9 s later both maracas are back at angle 0.
        Assert.All(first, t => Assert.False(t.IsActive));
        s.Seconds(0.9f);
        NearAngle(0f, left.Transform.EulerAngles.Z, 0.001f);
        NearAngle(0f, right.Transform.EulerAngles.Z, 0.001f);

        s.Send("haveColor", "item4");
        var again = s.Engine.Tweens.TweensOf(left).Concat(s.Engine.Tweens.TweensOf(right)).ToList();
        Assert.Equal(2, again.Count);
        Assert.All(again, t => Assert.InRange(t.Duration, 1f, 2f));
        // Turns the left maraca's duration into frames at 60 a second. The left one's tween comes
        // first in the list, so again[0] is the one that ends its leg here, at 10 degrees.
        s.Host.Step((int)MathF.Round(again[0].Duration * 60f));
        NearAngle(10f, left.Transform.EulerAngles.Z, 0.05f);
    }

    [Fact]
    public void Zooming_the_frog_brings_its_accordion_back_to_scale_1_in_a_second_and_it_squeezes_again_after()
    {
        using var s = new AnimatedScene(11, [2]);
        var accordion = s.Action(8).Transform;
        s.Seconds(0.5f);
        s.Send("pauseAll", "item2");
        s.Seconds(1f);
        // Compared exactly: the return has to end on scale 1, since the next squeeze is then
        // expected to reach its full 1.1 by 0.9 within one second.
        Assert.Equal(Vector3.One, accordion.LocalScale);
        s.Send("noHaveColor", "item2");
        s.Seconds(1f);
        Near(new Vector3(1.1f, 0.9f, 1f), accordion.LocalScale, 0.001f);
    }

    [Fact]
    public void Complete_it_reports_its_finish_but_opens_no_further_canvas()
    {
        using var s = new AnimatedScene(11, Everything);
        // At 4.5 s the single note is already in its endless crossing and the pair still in its 5
        // s leg, so "Dispose" arrives with both kinds of motion under way. The note looked up
        // below must then stay put for 10 s.
        s.Seconds(4.5f);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas11, 60)", "Statistics(finish_scene2, scene11)"], s.Sent.Skip(before));
        Assert.False(s.Engine.Prefs.HasKey("map1Canvas12"));
        var note = s.Controller.Transform.Find("noteOne")!;
        var at = note.LocalPosition;
        s.Seconds(10f);
        Assert.Equal(at, note.LocalPosition);
        Assert.Empty(s.Host.Problems);
    }

    // Items 1, 5, 2, 3, 6 start at x -3.6, -2.6, 0.4, 3.6, 3.2 and item 4 at 0: on wide screens
    // each of the five goes out to its x / f; on narrow ones nothing moves.
    [Theory]
    [InlineData(1152, 768, -3.6f, -2.6f, 0.4f, 3.6f, 3.2f)]
    [InlineData(1280, 720, -4.2666664f, -3.0814815f, 0.4740741f, 4.2666664f, 3.7925928f)]
    [InlineData(1024, 768, -3.6f, -2.6f, 0.4f, 3.6f, 3.2f)]
    public void Wide_screens_spread_the_band_out_by_f(int w, int h, float x1, float x5, float x2, float x3, float x6)
    {
        // On 1280x720 f is 1.5 / 1.7778 = 0.84375, so item 1 goes from -3.6 to -3.6 / f = -4.267.
        // The last 0 in the list is item 4, which stays in the middle on every shape.
        using var s = new AnimatedScene(11, width: w, height: h);
        float X(int k) => s.Item(k).Transform.LocalPosition.X;
        Assert.Equal([x1, x5, x2, x3, x6, 0f], [X(1), X(5), X(2), X(3), X(6), X(4)]);
        Assert.Equal(new Vector3(x2, 0.95f, 0f), s.Item(2).Transform.LocalPosition);
    }
}
