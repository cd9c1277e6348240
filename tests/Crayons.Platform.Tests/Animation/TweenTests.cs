/*
 * Checks the tween service against values that can be worked out by hand: a test creates an
 * object, starts tweens on it through the engine, steps the host and reads the transform or
 * renderer back. Tweens move only as frames are stepped, so elapsed time is the frame count times
 * 0.25 s, except where a test builds a host with a finer frame. Settings such as ease, delay and
 * loops are chained onto the new tween before the first step. Later tests cover callbacks, and
 * pausing, killing and destroying by target.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Animation;

public class TweenTests : IDisposable
{
    // Quarter-second frames keep the expected values exact enough to read.
    private readonly HeadlessHost _host = new(frameDelta: 0.25f);
    private Engine E => _host.Engine;
    private TweenService Tweens => _host.Engine.Tweens;

    public void Dispose() => _host.Dispose();

    private Transform NewObject(string name = "o", Transform? parent = null) => E.CreateObject(name, parent).Transform;

    [Theory]
    [InlineData(Ease.Linear, 1, 2.5f)]
    [InlineData(Ease.InQuad, 2, 2.5f)]
    [InlineData(Ease.OutQuad, 2, 7.5f)]
    [InlineData(Ease.InOutQuad, 1, 1.25f)]
    [InlineData(Ease.InOutQuad, 3, 8.75f)]
    [InlineData(Ease.OutBack, 2, 10.876975f)]
    [InlineData(Ease.InCubic, 2, 1.25f)]
    [InlineData(Ease.OutSine, 2, 7.0710678f)]
    public void Value_at_time_follows_the_named_ease(Ease ease, int frames, float expected)
    {
        // The object starts at 0 and moves to 10, so the expected x is ten times the eased
        // fraction. OutQuad halfway gives 1 - 0.5 x 0.5 = 0.75, hence 7.5, while OutBack passes
        // the end on its way and reads above 10.
        var t = NewObject();
        Tweens.LocalMoveX(t, 10f, 1f).SetEase(ease);
        _host.Step(frames);
        Assert.Equal(expected, t.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void At_sixty_frames_a_second_one_second_ends_on_the_sixtieth_frame(float delay, float duration)
    {
        // 1/60 has no exact float value, so sixty added frames may miss 1 by a rounding error. The
        // tween must still end on frame 60, neither a frame early nor late, also when the second
        // is split between delay and movement.
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var t = host.Engine.CreateObject("o").Transform;
        var done = 0;
        host.Engine.Tweens.LocalMoveX(t, 1f, duration).SetDelay(delay).OnComplete(() => done++);
        host.Step(59);
        Assert.Equal(0, done);
        host.Step(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var t = NewObject();
        Assert.Equal(Ease.OutQuad, Tweens.LocalMoveX(t, 10f, 1f).Ease);
        _host.Step(1);
        Assert.Equal(10f * Easing.Evaluate(Ease.OutQuad, 0.25f), t.LocalPosition.X, 4);
    }

    public static TheoryData<Ease> AllEases()
    {
        // Built from the enum itself, so a newly added ease is tested without a change here.
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_exactly_on_the_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var t = NewObject();
        // Start and end have no exact binary form, so computing start plus distance could miss the
        // target by a rounding error. The comparison below has no tolerance, so the last frame
        // must land on the end value itself.
        t.LocalPosition = new Vector3(0.3f, 0f, 0f);
        Tweens.LocalMoveX(t, 7.77f, 1f).SetEase(ease);
        _host.Step(4);
        Assert.Equal(7.77f, t.LocalPosition.X);
    }

    [Theory]
    // loops, type, frames (0.25 s each) -> x, still tweening
    [InlineData(2, LoopType.Restart, 5, 2.5f, true)]
    [InlineData(2, LoopType.Yoyo, 5, 7.5f, true)]
    [InlineData(2, LoopType.Restart, 8, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 8, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 12, 10f, false)]
    [InlineData(-1, LoopType.Yoyo, 13, 7.5f, true)]
    [InlineData(-1, LoopType.Restart, 13, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 400, 0f, true)]
    public void Loops_restart_from_the_start_or_run_back(int loops, LoopType type, int frames, float expected, bool running)
    {
        var t = NewObject();
        // With four frames to a loop, 13 frames are 3.25 loops: a yoyo is then a quarter into its
        // fourth, backward leg and reads 7.5, where a restart reads 2.5. After 400 frames an even
        // number of legs has run, so the yoyo is back at 0.
        Tweens.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        _host.Step(frames);
        Assert.Equal(expected, t.LocalPosition.X, 3);
        Assert.Equal(running, Tweens.IsTweening(t));
    }

    [Fact]
    public void The_backward_leg_of_a_yoyo_mirrors_time()
    {
        var t = NewObject();
        // OutQuad is not symmetric, so it tells mirrored time from a leg that is eased afresh. At
        // 1.25 s mirrored time gives the 0.75 s value, 4 x 0.9375 = 3.75; easing the way back anew
        // would give 4 - 4 x 0.4375 = 2.25.
        Tweens.LocalMoveY(t, 4f, 1f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        var values = new List<float>();
        for (var i = 0; i < 8; i++) { _host.Step(); values.Add(t.LocalPosition.Y); }
        // frames: 0.25 0.5 0.75 1.0 | back: 1.25 1.5 1.75 2.0
        Assert.Equal(values[2], values[4], 4);
        Assert.Equal(values[1], values[5], 4);
        Assert.Equal(values[0], values[6], 4);
        Assert.Equal(0f, values[7], 4);
    }

    [Theory]
    // relative: end = start + 2 with the start read after the delay (5), else end = 2
    [InlineData(true, 6f, 7f)]
    [InlineData(false, 3.5f, 2f)]
    public void The_start_value_is_read_when_the_tween_starts_after_its_delay(bool relative, float mid, float end)
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        Tweens.LocalMoveX(t, 2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetRelative(relative);
        _host.Step(1);
        t.LocalPosition = new Vector3(5f, 0f, 0f); // moved by someone else during the delay
        // The first frame uses up the rest of the 0.5 s delay and the next two reach the middle.
        // From 5, the relative tween is then at 6 on its way to 7, the absolute one at 3.5 on its
        // way to 2.
        _host.Step(1 + 2);
        Assert.Equal(mid, t.LocalPosition.X, 4);
        _host.Step(2);
        Assert.Equal(end, t.LocalPosition.X, 4);
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    // mode, from z, to z, raw z halfway, raw z at the end
    [InlineData(RotateMode.Shortest, 350f, 10f, 360f, 370f)]
    [InlineData(RotateMode.FullTurns, 350f, 10f, 180f, 10f)]
    [InlineData(RotateMode.Shortest, 0f, 360f, 0f, 0f)]
    [InlineData(RotateMode.FullTurns, 0f, 360f, 180f, 360f)]
    [InlineData(RotateMode.FullTurns, 0f, -360f, -180f, -360f)]
    public void Shortest_way_against_full_turns(RotateMode mode, float from, float to, float half, float end)
    {
        var t = NewObject();
        t.LocalEulerAngles = new Vector3(0f, 0f, from);
        Tweens.LocalRotate(t, new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        _host.Step(2);
        // The raw angle is read because it is not wrapped: going from 350 to 10 the short way adds
        // 20 and ends at 370, which a wrapped angle could not tell from 10.
        Assert.Equal(half, t.LocalEulerRaw.Z, 3);
        _host.Step(2);
        Assert.Equal(end, t.LocalEulerRaw.Z, 3);
    }

    [Theory]
    [InlineData(RotateMode.FullTurns)]
    [InlineData(RotateMode.Shortest)] // a turn by 360 is a whole turn whatever the mode
    public void A_relative_turn_covers_its_amount_and_restarts_from_the_start_each_loop(RotateMode mode)
    {
        var t = NewObject();
        t.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        // The loops are endless restarts, so each turn begins at 30 again. Six frames in all are
        // 1.5 turns, which puts the second loop at 30 + 180.
        Tweens.Rotate(t, new Vector3(0f, 0f, 360f), 1f, mode).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        _host.Step(1);
        Assert.Equal(30f + 90f, t.EulerAngles.Z, 3);
        _host.Step(5);
        Assert.Equal(30f + 180f, t.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_world_rotation_holds_its_course_under_a_turning_parent()
    {
        var parent = NewObject("parent");
        var child = NewObject("child", parent);
        // The parent's tween is created before the child's, and the expected start of 90 relies on
        // the parent having moved first within the same frame.
        Tweens.LocalRotate(parent, new Vector3(0f, 0f, 360f), 1f, RotateMode.FullTurns).SetEase(Ease.Linear).SetLoops(-1);
        Tweens.Rotate(child, new Vector3(0f, 0f, 80f), 2f).SetEase(Ease.Linear);
        // The child starts from where the parent's first quarter turn carried it (90), then
        // goes the short way to 80 in world space while the parent keeps spinning.
        _host.Step(1);
        // From 90 to 80 in 2 s is 1.25 degrees a frame, so the first frame gives 88.75. The
        // child's local rotation has to be worked out anew each frame to cancel the parent's spin.
        Assert.Equal(88.75f, child.EulerAngles.Z, 3);
        _host.Step(3);
        Assert.Equal(0f, parent.EulerAngles.Z, 3);
        Assert.Equal(85f, child.EulerAngles.Z, 3);
        _host.Step(2);
        Assert.Equal(180f, parent.EulerAngles.Z, 3);
        Assert.Equal(82.5f, child.EulerAngles.Z, 3);
        _host.Step(2);
        Assert.Equal(80f, child.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_pause_during_the_delay_holds_the_delay()
    {
        var t = NewObject();
        var started = 0;
        Tweens.LocalMoveX(t, 1f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => started++);
        _host.Step(2);
        Assert.Equal(1, Tweens.Pause(t));
        // Two frames have used 0.5 s of the 1 s delay. Twenty paused frames must use none of the
        // rest, so after resuming it takes two more frames to finish the delay, and a third to
        // move a quarter of the way.
        _host.Step(20);
        Assert.Equal(0, started);
        Assert.True(Tweens.IsTweening(t)); // paused still counts
        Tweens.Resume(t);
        _host.Step(1);
        Assert.Equal(0, started);
        Assert.Equal(0f, t.LocalPosition.X);
        _host.Step(2);
        Assert.Equal(1, started);
        Assert.Equal(0.25f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Toggle_pause_holds_and_continues_a_running_tween()
    {
        var t = NewObject();
        Tweens.LocalMoveX(t, 1f, 1f).SetEase(Ease.Linear);
        _host.Step(1);
        // Called with the game object, though the tween's target is its transform; a single call
        // both pauses and resumes, depending on the current state.
        Tweens.TogglePause(t.GameObject);
        _host.Step(3);
        Assert.Equal(0.25f, t.LocalPosition.X, 4);
        Tweens.TogglePause(t.GameObject);
        _host.Step(1);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
    }

    [Theory]
    // complete?, loops -> x after kill, completion fired
    [InlineData(false, 1, 2.5f, false)]
    [InlineData(true, 1, 10f, true)]
    [InlineData(true, 2, 0f, true)]   // two yoyo legs end back at the start
    [InlineData(true, -1, 2.5f, false)] // an endless tween has no end to jump to
    public void Kill_leaves_the_object_where_it_is_unless_asked_to_complete(bool complete, int loops, float x, bool completed)
    {
        var t = NewObject();
        var done = 0;
        Tweens.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done++);
        _host.Step(1);
        // Kill returns how many tweens it removed, and with complete set it moves the target and
        // fires the callback before returning. The eight frames stepped afterwards show that
        // nothing is left to move the object or complete again.
        Assert.Equal(1, Tweens.Kill(t, complete));
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(x, t.LocalPosition.X, 4);
        _host.Step(8);
        Assert.Equal(x, t.LocalPosition.X, 4);
        Assert.Equal(completed ? 1 : 0, done);
    }

    [Theory]
    // loops, type, duration, frames -> step completions, completions
    [InlineData(1, LoopType.Restart, 1f, 8, 1, 1)]
    [InlineData(4, LoopType.Yoyo, 1f, 16, 4, 1)]
    [InlineData(-1, LoopType.Yoyo, 1f, 12, 3, 0)]
    [InlineData(6, LoopType.Yoyo, 0.1f, 1, 2, 0)]   // two legs end inside one frame
    [InlineData(6, LoopType.Yoyo, 0.1f, 3, 6, 1)]
    public void Step_completion_fires_once_per_cycle(int loops, LoopType type, float duration, int frames, int steps, int completions)
    {
        var t = NewObject();
        int s = 0, c = 0;
        // Legs of 0.1 s are shorter than a 0.25 s frame, so one frame has to report the ends at
        // 0.1 and 0.2. Three frames cover 0.75 s, more than the 0.6 s of all six legs, and the
        // surplus must not add a seventh.
        Tweens.ScaleX(t, 2f, duration).SetLoops(loops, type).OnStepComplete(() => s++).OnComplete(() => c++);
        _host.Step(frames);
        Assert.Equal(steps, s);
        Assert.Equal(completions, c);
    }

    [Fact]
    public void A_speed_based_tween_takes_its_duration_from_the_distance_and_keeps_it()
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        // With SetSpeedBased the third argument is units per second rather than seconds: the
        // distance from 1 to -3 is 4, and at speed 2 that takes 2 s. The duration must stay the
        // same when a later loop begins.
        var tween = Tweens.LocalMoveX(t, -3f, 2f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1);
        _host.Step(1);
        Assert.Equal(2f, tween.Duration, 4);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        _host.Step(9); // 2.5 s: half a second into the second loop
        Assert.Equal(0f, t.LocalPosition.X, 4);
        Assert.Equal(2f, tween.Duration, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_speed_based_tween_over_no_distance_completes(int loops)
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(4f, 0f, 0f);
        var done = 0;
        // No distance means a duration of zero, so an endless loop would have no time to advance
        // through. It therefore completes in its first frame, even with loops set to -1.
        Tweens.LocalMoveX(t, 4f, 1.5f).SetSpeedBased().SetLoops(loops, LoopType.Restart).OnComplete(() => done++);
        _host.Step(1);
        Assert.Equal(1, done);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(4f, t.LocalPosition.X);
    }

    [Fact]
    public void A_depth_scale_to_its_own_value_still_lasts_its_duration()
    {
        var t = NewObject();
        var done = 0;
        // The scale is already 1, so nothing visible changes, yet the tween must run its four
        // frames. That lets it serve as a timer, unlike the speed-based case, where no distance
        // means no time.
        Tweens.ScaleZ(t, 1f, 1f).OnComplete(() => done++);
        _host.Step(3);
        Assert.Equal(0, done);
        Assert.True(Tweens.IsTweening(t));
        _host.Step(1);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Creates one tween of zero duration from inside an update and records the frames in which it
    /// was created and completed. Creating it there matters, because the tween pass of the same
    /// frame is still to come.
    /// </summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// -1 means that it has not happened yet; Update also uses the creation frame as its guard
        /// against creating a second tween.
        /// </summary>
        public int CompletedInFrame = -1;
        public int CreatedInFrame = -1;
        public bool CompletedInsideCall;
        protected override void Update()
        {
            if (CreatedInFrame >= 0) return;
            CreatedInFrame = Time.FrameCount;
            // The callback captures the variable and not its value, so it reads true only if it
            // runs before the chained call has returned.
            var inCall = true;
            Engine.Tweens.ScaleZ(Transform, 1f, 0f).OnComplete(() =>
            {
                CompletedInsideCall = inCall;
                CompletedInFrame = Time.FrameCount;
            });
            inCall = false;
        }
    }

    [Fact]
    public void A_completion_runs_in_a_later_frame_than_the_creation_even_at_zero_duration()
    {
        var o = E.CreateObject("starter").AddComponent<Starter>();
        _host.Step(1); // start and first update create the tween; this frame's tween pass leaves it alone
        Assert.Equal(1, o.CreatedInFrame);
        Assert.Equal(-1, o.CompletedInFrame);
        _host.Step(1);
        Assert.False(o.CompletedInsideCall);
        Assert.Equal(o.CreatedInFrame + 1, o.CompletedInFrame);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_on_the_same_target()
    {
        var t = NewObject();
        // Starts as true so that a callback which never ran would fail the check below.
        var hadTweenInside = true;
        Tweens.LocalMoveX(t, 1f, 0.5f).OnComplete(() =>
        {
            hadTweenInside = Tweens.IsTweening(t);
            // The new tween starts from where the first one ended, 1, and is left alone for the
            // rest of this frame. One step later it is halfway to 3, at 2.
            Tweens.LocalMoveX(t, 3f, 0.5f).SetEase(Ease.Linear);
        });
        _host.Step(2);
        Assert.False(hadTweenInside); // the finished tween has already left
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.True(Tweens.IsTweening(t));
        _host.Step(1);
        Assert.Equal(2f, t.LocalPosition.X, 4);
        _host.Step(1);
        Assert.Equal(3f, t.LocalPosition.X, 4);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Tweens_die_with_their_object()
    {
        var parent = NewObject("parent");
        var child = NewObject("child", parent);
        var r = child.GameObject.AddComponent<SpriteRenderer>();
        var calls = 0;
        Tweens.LocalMoveX(child, 5f, 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        Tweens.Fade(r, 0f, 1f).OnComplete(() => calls++);
        // Destroying the parent takes the child with it, so the tweens on the child's transform
        // and renderer have to go too, although neither was destroyed directly.
        E.Destroy(parent.GameObject);
        _host.Step(1); // the object goes at the end of this frame
        // Updates during the frame of the destruction are allowed, so the count is reset and only
        // later calls fail the test.
        calls = 0;
        _host.Step(5);
        Assert.Equal(0, calls);
        Assert.False(Tweens.IsTweening(child.GameObject));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(_host.Problems);
    }

    [Fact]
    public void Control_by_object_reaches_the_tweens_of_its_transform_and_renderers()
    {
        var t = NewObject();
        var r = t.GameObject.AddComponent<SpriteRenderer>();
        Tweens.LocalMoveY(t, 1f, 1f).SetEase(Ease.Linear);
        Tweens.Fade(r, 0f, 1f).SetEase(Ease.Linear);
        Tweens.ScaleX(t, 2f, 1f).SetEase(Ease.Linear); // another property of the same target
        _host.Step(1);
        // The game object reaches all three tweens, on the transform and on the renderer.
        Assert.Equal(3, Tweens.Pause(t.GameObject));
        _host.Step(2);
        Assert.Equal(0.25f, t.LocalPosition.Y, 4);
        Assert.Equal(0.75f, r.Color.a, 4);
        Tweens.Play(t.GameObject);
        // Killing by transform removes the move and the scale but leaves the fade, whose target is
        // the renderer. The fade has run one frame of four, so three more bring its alpha to 0.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.True(Tweens.IsTweening(t.GameObject));
        Assert.False(Tweens.IsTweening(t));
        _host.Step(3);
        Assert.Equal(0f, r.Color.a);
        Assert.Equal(0.25f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_path_passes_through_its_points_at_an_even_pace()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 200f);
        var t = host.Engine.CreateObject("star").Transform;
        Vector3[] points = [new(2f, 1f, 0f), new(4f, -1f, 1f), new(6f, 0f, 0f)];
        host.Engine.Tweens.LocalPath(t, points, 2f).SetEase(Ease.Linear);
        // Holds the smallest distance seen to each point. The straight lines between the points
        // add up to about 7.7 units, so 400 frames advance roughly 0.02 each, and a path through a
        // point must be sampled within the 0.03 allowed.
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        var steps = new List<float>();
        var prev = t.LocalPosition;
        for (var i = 0; i < 400; i++)
        {
            host.Step();
            var p = t.LocalPosition;
            steps.Add(Vector3.Distance(prev, p));
            prev = p;
            for (var k = 0; k < points.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(p, points[k]));
        }
        Assert.All(closest, d => Assert.True(d < 0.03f, $"missed a point by {d}"));
        Assert.Equal(points[^1], t.LocalPosition);
        Assert.False(host.Engine.Tweens.IsTweening(t));
        // A curve, not straight lines, and a steady pace along it.
        var mean = steps.Average();
        // Leaves out the first and the last of the 400 steps and holds the rest to within 15
        // percent of the mean.
        Assert.All(steps.Skip(1).Take(398), s => Assert.InRange(s, mean * 0.85f, mean * 1.15f));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        Tweens.LocalMoveX(a, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.LocalMoveX(b, 1f, 0.5f);
        _host.Step(2);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        // The tween runs for two frames but just one problem may be logged, so a callback that
        // throws must not be reported again in each frame. Its own tween still reaches the end.
        Assert.Single(_host.Problems);
    }
}
