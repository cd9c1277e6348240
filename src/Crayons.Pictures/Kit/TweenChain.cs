using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// One step of a <see cref="TweenChain"/>: what happens before its tween starts, the tween, and
/// what happens once the tween has completed. The tween is made when the step begins, so it
/// reads its start values from the pose the previous step left.
/// </summary>
public readonly record struct ChainStep(Action? Before, Func<Tween?> Tween, Action? After = null)
{
    /// <summary>A step that is only a tween.</summary>
    public static implicit operator ChainStep(Func<Tween?> tween) => new(null, tween);

    /// <summary>
    /// A step that starts <paramref name="motion"/> on the object <paramref name="target"/> gives
    /// when the step begins, after <paramref name="before"/> has set it up; with no object (it was
    /// dropped) the step has no tween and the chain stops there.
    /// </summary>
    public static ChainStep Of(Engine engine, Func<GameObject?> target, Motion motion, Action<Transform>? before = null) => new(
        before is null ? null : () => { if (target() is { } o) before(o.Transform); },
        () => target() is { } o ? motion.Start(engine, o.Transform) : null);
}

/// <summary>
/// Tween steps run one after another: each starts when the previous one completes, and after
/// the last the chain ends, or begins again with the first when it loops. A step whose tween
/// never completes (an endless crossing) holds the chain there. Pausing pauses whichever step
/// is running, one still waiting out its delay included, and a step begun while paused starts
/// paused. Once the owner says it is gone (the canvas was disposed), no completion does
/// anything; a step whose object was dropped has no tween, and the chain stops there.
/// </summary>
public sealed class TweenChain
{
    private readonly ChainStep[] _steps;
    private readonly Func<bool> _ownerAlive;
    private Tween? _tween;
    // Every start or stop begins a new run; a completion of an earlier run is stale and ignored.
    private int _run;

    public TweenChain(Func<bool> ownerAlive, bool loop, params ChainStep[] steps)
    {
        ArgumentNullException.ThrowIfNull(ownerAlive);
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.Length == 0) throw new ArgumentException("a chain needs at least one step", nameof(steps));
        _ownerAlive = ownerAlive;
        Loop = loop;
        _steps = steps;
    }

    /// <summary>After the last step the first begins again.</summary>
    public bool Loop { get; }

    public int Count => _steps.Length;

    /// <summary>The index of the step running (or waiting out its delay); -1 before the start and after the end.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>A step's tween is alive, paused or not; false once its object was dropped.</summary>
    public bool IsRunning => Current >= 0 && _tween is { IsActive: true };

    public bool IsPaused { get; private set; }

    /// <summary>The tween of the running step, for inspection.</summary>
    public Tween? CurrentTween => IsRunning ? _tween : null;

    /// <summary>Starts the chain at step <paramref name="from"/>, ending whatever step ran before.</summary>
    public void Play(int from = 0)
    {
        if ((uint)from >= (uint)_steps.Length)
            throw new ArgumentOutOfRangeException(nameof(from), from, $"the chain has {_steps.Length} steps");
        EndStep();
        IsPaused = false;
        Begin(from, ++_run);
    }

    public void Pause()
    {
        IsPaused = true;
        if (IsRunning) _tween!.Pause();
    }

    /// <summary>Goes on from where the chain stood, inside the step's delay or its motion.</summary>
    public void Resume()
    {
        IsPaused = false;
        if (IsRunning) _tween!.Play();
    }

    /// <summary>Ends the chain where it stands: the running tween is killed and nothing more runs.</summary>
    public void Stop()
    {
        EndStep();
        _run++;
    }

    private void Begin(int index, int run)
    {
        if (!_ownerAlive()) { Current = -1; return; }
        Current = index;
        var step = _steps[index];
        step.Before?.Invoke();
        if (run != _run) return; // the before step restarted or stopped the chain itself
        var tween = step.Tween();
        if (tween is null) { Current = -1; _tween = null; return; }
        _tween = tween;
        if (IsPaused) tween.Pause();
        tween.OnComplete(() => Completed(index, run));
    }

    private void Completed(int index, int run)
    {
        if (run != _run || !_ownerAlive()) return;
        _steps[index].After?.Invoke();
        if (run != _run || !_ownerAlive()) return;
        var next = index + 1;
        if (next == _steps.Length)
        {
            if (!Loop) { Current = -1; _tween = null; return; }
            next = 0;
        }
        Begin(next, run);
    }

    private void EndStep()
    {
        if (_tween is { IsActive: true } t) t.Kill();
        _tween = null;
        Current = -1;
    }
}
