/*
 * Checks how TweenChain runs its steps one after another, loops, pauses, and stops when its owner
 * or an object is gone. Rig holds a host, three objects and a chain whose steps write to a shared
 * log, so a test plays the chain, steps the host by frames and compares both the log and the x
 * positions.
 */
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class TweenChainTests
{
    // Three objects, each stepped by a local move x to 1 over 0.5 s after a 0.5 s delay, so each
    // step takes 1 s (60 frames); the log shows the order of before and after.
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Log = new();
        public readonly GameObject[] Objects;
        /// <summary>
        /// The chain asks for this through a function, so a test can change it while a step is
        /// running.
        /// </summary>
        public bool OwnerAlive = true;
        public readonly TweenChain Chain;

        public Rig(bool loop = false)
        {
            Objects = Enumerable.Range(0, 3).Select(i => Host.Engine.CreateObject("o" + i)).ToArray();
            Chain = new TweenChain(() => OwnerAlive, loop, Enumerable.Range(0, 3).Select(Step).ToArray());
        }

        /// <summary>
        /// The move target is one more than the number of times this step has finished: 1 in the
        /// first round, 2 in the second. A destroyed object gives null in place of a tween, which
        /// leaves the chain nothing to wait for.
        /// </summary>
        private ChainStep Step(int i) => new(
            () => Log.Add("before" + i),
            () => Objects[i].IsAlive()
                ? Host.Engine.Tweens.LocalMoveX(Objects[i].Transform, Log.Count(e => e == "after" + i) + 1f, 0.5f).SetDelay(0.5f)
                : null,
            () => Log.Add("after" + i));

        public float X(int i) => Objects[i].Transform.LocalPosition.X;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Play logs before0 at once, without a frame. At frame 60 step 0 ends and step 1 begins in the
    /// same frame, but object 1 is still in its delay and so at 0. After 180 frames all three are
    /// done and Current is -1.
    /// </summary>
    [Fact]
    public void Each_step_starts_when_the_previous_completes_and_the_chain_ends_after_the_last()
    {
        using var r = new Rig();
        r.Chain.Play();
        Assert.Equal(["before0"], r.Log);

        r.Host.Step(29); // still inside the first delay
        Assert.Equal(0f, r.X(0));
        r.Host.Step(31);
        Assert.Equal(1f, r.X(0));
        Assert.Equal(["before0", "after0", "before1"], r.Log);
        Assert.Equal(0f, r.X(1));

        r.Host.Step(120);
        Assert.Equal([1f, 1f, 1f], r.Objects.Select(o => o.Transform.LocalPosition.X));
        Assert.Equal(["before0", "after0", "before1", "after1", "before2", "after2"], r.Log);
        Assert.Equal(-1, r.Chain.Current);
        Assert.Equal(0, r.Host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_looping_chain_begins_again_with_its_first_step()
    {
        using var r = new Rig(loop: true);
        r.Chain.Play();
        // Three steps of 60 frames make one full round, so the chain is back at step 0 here, and
        // 60 more frames finish that step a second time.
        r.Host.Step(180);
        Assert.Equal(0, r.Chain.Current);
        r.Host.Step(60);
        Assert.Equal(2f, r.X(0)); // the second round's tween of step 0 read its new start
        Assert.Equal(1, r.Chain.Current);
    }

    [Theory]
    [InlineData(15)] // waiting out the delay
    [InlineData(45)] // moving
    public void A_paused_step_holds_where_it_stands_and_goes_on_after_resume(int pauseAtFrame)
    {
        using var r = new Rig();
        // Starting at index 1 skips step 0 entirely, so the log begins with before1.
        r.Chain.Play(1);
        r.Host.Step(pauseAtFrame);
        var x = r.X(1);
        r.Chain.Pause();
        r.Host.Step(600);
        Assert.Equal(x, r.X(1));
        Assert.Equal(["before1"], r.Log);

        r.Chain.Resume();
        // Steps just the frames the pause cut off, 45 or 15, so the step ends on time only if
        // neither the delay nor the move started over.
        r.Host.Step(60 - pauseAtFrame);
        Assert.Equal(1f, r.X(1));
        Assert.Equal(["before1", "after1", "before2"], r.Log);
        r.Host.Step(60);
        Assert.Equal(["before1", "after1", "before2", "after2"], r.Log); // nothing skipped or repeated
    }

    [Fact]
    public void A_step_begun_while_the_chain_is_paused_starts_paused()
    {
        using var r = new Rig();
        r.Chain.Play();
        // One frame short of the end, so step 0 is still the current tween when it is completed by
        // hand below.
        r.Host.Step(59);
        r.Chain.Pause();
        r.Chain.CurrentTween!.Kill(complete: true); // step 0 completes while paused
        Assert.Equal(1, r.Chain.Current);
        Assert.True(r.Chain.CurrentTween!.IsPaused);
        // Twice the time step 1 would need, so it would have reached 1 if it were not paused.
        r.Host.Step(120);
        Assert.Equal(0f, r.X(1));
    }

    [Fact]
    public void Once_the_owner_is_gone_a_completion_does_nothing()
    {
        using var r = new Rig();
        r.Chain.Play();
        // The delay is over and the move is about to run. Its tween is left to finish, but with
        // the owner gone neither after0 nor before1 may be logged.
        r.Host.Step(30);
        r.OwnerAlive = false;
        r.Host.Step(200);
        Assert.Equal(1f, r.X(0)); // the tween itself ran out
        Assert.Equal(["before0"], r.Log);
        Assert.Equal(0f, r.X(1));
        Assert.Empty(r.Host.Problems);
    }

    [Fact]
    public void A_dropped_object_stops_the_chain_without_a_fault()
    {
        using var r = new Rig(loop: true);
        r.Chain.Play();
        r.Host.Step(30);
        // Destroying the object ends its running tween without a completion, so after0 is missing
        // from the log and the loop does not go on. Pause and Resume must also do nothing on the
        // stopped chain.
        r.Host.Engine.Destroy(r.Objects[0]);
        r.Host.Engine.Destroy(r.Objects[1]);
        r.Host.Step(300);
        Assert.Equal(["before0"], r.Log);
        Assert.False(r.Chain.IsRunning);
        r.Chain.Pause();
        r.Chain.Resume();
        Assert.Empty(r.Host.Problems);
    }

    [Fact]
    public void Playing_again_ends_the_running_step_so_it_never_completes()
    {
        using var r = new Rig();
        r.Chain.Play();
        // Fifteen frames into the move, so object 0 stands between 0 and 1. It must stay there
        // after Play(2), which ends the old tween without completing it.
        r.Host.Step(45);
        r.Chain.Play(2);
        r.Host.Step(60);
        Assert.Equal(["before0", "before2", "after2"], r.Log);
        Assert.True(r.X(0) is > 0f and < 1f);
        Assert.Equal(1f, r.X(2));

        r.Chain.Stop();
        Assert.False(r.Chain.IsRunning);
        // The rig has steps 0 to 2, so 3 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Chain.Play(3));
    }
}
