/*
 * Runs IEnumerator routines on behalf of components, one segment at a time. Start runs the first
 * segment at once and lists the routine if it is still alive. Tick, which Engine.Step calls after
 * updates and delayed calls, judges from the last yielded value whether a listed routine is due,
 * and Advance then runs it to its next yield. Stopping only clears IsRunning; Tick drops such
 * routines from the list once its pass is over.
 */
using System.Collections;

namespace Crayons.Platform;

/// <summary>Something a routine can yield to wait on; it is polled once per frame.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (at least one frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds, checked once per frame from the next frame on.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => _condition();
}

/// <summary>A running routine. Routines die with their component and object.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost routine is on top; the one below resumes only after it has finished and been
    /// popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal object? Waiting;
    internal int YieldFrame;
    /// <summary>
    /// Set only when a WaitForSeconds is yielded, so it is stale while Waiting holds anything else.
    /// </summary>
    internal double WaitUntilTime;

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Resumable routines; yield null for the next frame, a <see cref="WaitForSeconds"/>,
/// an <see cref="IYieldInstruction"/>, or a nested routine.</summary>
public sealed class Coroutines
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();
    private bool _anyStopped;

    internal Coroutines(Engine engine) { _engine = engine; }

    internal int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        // With a destroyed owner none of the routine's code runs, and the caller gets a handle
        // that is already finished.
        if (owner.IsDestroyed) { co.IsRunning = false; return co; }
        Advance(co);
        if (co.IsRunning) _running.Add(co);
        return co;
    }

    /// <summary>
    /// Leaves the list alone, so a routine can stop itself or others while Tick is walking it by
    /// index.
    /// </summary>
    internal void Stop(Coroutine? co)
    {
        if (co is null || !co.IsRunning) return;
        co.IsRunning = false;
        _anyStopped = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner && co.IsRunning) { co.IsRunning = false; _anyStopped = true; }
    }

    internal void Tick()
    {
        var frame = _engine.Time.FrameCount;
        var now = _engine.Time.TimeAsDouble;
        // Routines started during this pass are appended beyond this count and wait for the next
        // Tick.
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed) { Stop(co); continue; }
            // A routine that yields during Update in frame 7 is skipped by that frame's Tick and
            // resumes in frame 8 at the earliest, even after WaitForSeconds(0).
            if (frame <= co.YieldFrame) continue;
            switch (co.Waiting)
            {
                // Yielding 0.5 seconds at time 10 gives 10.5: a frame at 10.4 keeps waiting, one
                // at 10.5 resumes. Null and other unlisted values match no case and resume at
                // once.
                case WaitForSeconds when now < co.WaitUntilTime:
                    continue;
                case IYieldInstruction y:
                    bool keep;
                    try { keep = y.KeepWaiting; }
                    catch (Exception ex) { _engine.Log.ComponentException(co.Owner, "routine wait", ex); Stop(co); continue; }
                    if (keep) continue;
                    break;
            }
            Advance(co);
            // Advance ends a finished or failed routine without raising the flag, so the cleanup
            // below depends on this line.
            if (!co.IsRunning) _anyStopped = true;
        }
        if (_anyStopped)
        {
            _running.RemoveAll(static c => !c.IsRunning);
            _anyStopped = false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            if (co.Stack.Count == 0) { co.IsRunning = false; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // An exception from a nested routine ends the whole stack; the outer routines
                // cannot catch it.
                _engine.Log.ComponentException(co.Owner, "routine", ex);
                co.IsRunning = false;
                return;
            }
            if (!co.IsRunning) return; // stopped from inside
            if (!moved) { co.Stack.Pop(); continue; }
            var value = top.Current;
            // Entering a nested routine, or returning from one, costs no frame: the loop goes
            // straight on to the next MoveNext.
            if (value is IEnumerator nested) { co.Stack.Push(nested); continue; }
            co.Waiting = value;
            co.YieldFrame = _engine.Time.FrameCount;
            if (value is WaitForSeconds w) co.WaitUntilTime = _engine.Time.TimeAsDouble + w.Seconds;
            return;
        }
    }
}
