namespace Crayons.Platform;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Forth, then back: every second cycle runs time mirrored.</summary>
    Yoyo,
}

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shorter way round on each axis; an end angle of 360 equals 0.</summary>
    Shortest,
    /// <summary>Angles are taken as given, so anything beyond 360 makes whole turns.</summary>
    FullTurns,
}

/// <summary>
/// One animation of one property of one target, made by <see cref="TweenService"/>. Settings
/// are chained right after creation (the tween takes its first step in the next frame):
/// <c>Tweens.LocalMoveY(t, 0.3f, 2f).SetRelative().SetLoops(-1, LoopType.Yoyo)</c>.
/// Start values are read when the tween starts, after its delay. A finished or killed tween
/// is inert; keep no reference to it beyond that.
/// </summary>
public abstract class Tween
{
    private enum State { Waiting, Running, Completed, Killed }

    private const float EndTolerance = 1e-5f;

    private State _state;
    private float _delayElapsed;
    private float _elapsed;
    private float _duration;
    private bool _reportedError;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete;

    private protected Tween(TweenService service, object target, GameObject owner, float durationOrSpeed)
    {
        Service = service;
        Target = target;
        Owner = owner;
        DurationOrSpeed = durationOrSpeed;
        CreatedFrame = service.Engine.Time.FrameCount;
    }

    internal TweenService Service { get; }
    internal int CreatedFrame { get; }

    /// <summary>What the tween animates: a transform or a renderer.</summary>
    public object Target { get; }

    /// <summary>The scene object the target belongs to; the tween dies with it.</summary>
    public GameObject Owner { get; }

    /// <summary>The duration in seconds, or the speed in units per second when speed-based.</summary>
    public float DurationOrSpeed { get; }

    /// <summary>Seconds per cycle; for a speed-based tween known once it has started.</summary>
    public float Duration => IsSpeedBased ? _duration : DurationOrSpeed;

    public Ease Ease { get; private set; } = TweenService.DefaultEase;
    public float Delay { get; private set; }

    /// <summary>Number of cycles; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsRelative { get; private set; }
    public bool IsSpeedBased { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>In the registry: waiting out its delay or running, paused or not.</summary>
    public bool IsActive => _state is State.Waiting or State.Running;
    public bool IsPlaying => IsActive && !IsPaused;
    public bool IsComplete => _state == State.Completed;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops { get; private set; }

    // ---- settings ----

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>Cycles to run (-1 for endless; 0 and 1 both mean once) and how each one begins.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>The given value is added to the start value instead of being the end value.</summary>
    public Tween SetRelative(bool relative = true) { IsRelative = relative; return this; }

    /// <summary>The duration given at creation is a speed; the duration follows from the distance when the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { IsSpeedBased = speedBased; return this; }

    /// <summary>Runs once, when the delay is over and the start values have been read.</summary>
    public Tween OnStart(Action? callback) { _onStart = callback; return this; }

    /// <summary>Runs every frame the tween moves its target.</summary>
    public Tween OnUpdate(Action? callback) { _onUpdate = callback; return this; }

    /// <summary>Runs at the end of every cycle (each leg of a yoyo), or once for a tween without loops.</summary>
    public Tween OnStepComplete(Action? callback) { _onStepComplete = callback; return this; }

    /// <summary>Runs when the last cycle ends; never for an endless tween, never for a plain kill.</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    // ---- control ----

    public void Pause() { if (IsActive) IsPaused = true; }

    public void Play() { if (IsActive) IsPaused = false; }

    public void TogglePause() { if (IsActive) IsPaused = !IsPaused; }

    /// <summary>
    /// Removes the tween. A plain kill leaves the target where it is and calls nothing; with
    /// <paramref name="complete"/> a finite tween first jumps to its end and calls its completion.
    /// An endless tween has no end to jump to and is only killed.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0)
        {
            if (!HasStarted) StartUp();
            CompletedLoops = Loops;
            ApplyFinal();
            Finish(State.Completed);
            Invoke(_onComplete, "OnComplete");
            return;
        }
        Finish(State.Killed);
    }

    // ---- what each kind of tween does ----

    /// <summary>Reads the start value and works out the end value.</summary>
    private protected abstract void Capture();

    /// <summary>The distance from start to end, for speed-based timing.</summary>
    private protected abstract float Distance { get; }

    /// <summary>Sets the target to the value at eased progress <paramref name="e"/> (0 start, 1 end).</summary>
    private protected abstract void Apply(float e);

    // ---- the clock ----

    internal bool OwnerGone => Owner.IsDestroyed;

    /// <summary>Tweens that write world values run after the others, so a parent moved in the same frame is already in place.</summary>
    internal virtual bool WritesWorld => false;

    /// <summary><see cref="WritesWorld"/>, noted once when the service takes the tween in.</summary>
    internal bool World;

    /// <summary>Advances the tween by a frame's time; the service calls it once per frame.</summary>
    internal void Step(float dt)
    {
        if (!IsActive || IsPaused) return;
        if (Owner.IsDestroyed) { Finish(State.Killed); return; }

        if (!HasStarted)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - EndTolerance) return;
            dt = Math.Max(0f, _delayElapsed - Delay);
            StartUp();
            Invoke(_onStart, "OnStart");
            if (!IsActive || Owner.IsDestroyed) return;
            if (IsPaused) return;
        }

        if (_duration <= 0f)
        {
            // Nothing to animate over: land on the end at once, even for an endless tween, so
            // a zero distance at a speed can never hang the caller waiting for the end.
            CompletedLoops = Loops < 0 ? 1 : Loops;
            ApplyFinal();
            Invoke(_onUpdate, "OnUpdate");
            if (IsActive) FinishWithCallbacks(CompletedLoops);
            return;
        }

        _elapsed += dt;
        var steps = 0;
        var finished = false;
        // Frame times summed in floats fall a hair short (60 x 1/60 < 1), so an end that close counts.
        while (_elapsed >= _duration - EndTolerance)
        {
            if (Loops >= 0 && CompletedLoops + 1 >= Loops)
            {
                CompletedLoops++;
                steps++;
                finished = true;
                break;
            }
            _elapsed = Math.Max(0f, _elapsed - _duration);
            CompletedLoops++;
            steps++;
        }

        if (finished) ApplyFinal();
        else ApplyCycle(CompletedLoops, _elapsed / _duration);
        if (_onUpdate is not null) Invoke(_onUpdate, "OnUpdate");
        if (!IsActive) return;

        if (finished) { FinishWithCallbacks(steps); return; }
        if (_onStepComplete is not null)
            for (var i = 0; i < steps && IsActive; i++) Invoke(_onStepComplete, "OnStepComplete");
    }

    private void StartUp()
    {
        HasStarted = true;
        _state = State.Running;
        Capture();
        _duration = IsSpeedBased
            ? (DurationOrSpeed > 0f ? Distance / DurationOrSpeed : 0f)
            : DurationOrSpeed;
        if (!(_duration > 1e-6f)) _duration = 0f;
    }

    private void ApplyCycle(int cycle, float fraction)
    {
        var backward = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(Easing.Evaluate(Ease, backward ? 1f - fraction : fraction));
    }

    private void ApplyFinal()
    {
        // A yoyo with an even number of legs ends where it started.
        var backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(backAtStart ? 0f : 1f);
    }

    private void FinishWithCallbacks(int steps)
    {
        // Leave the registry before the callbacks, so a completion that asks whether the
        // target has a tween, or starts the next one, sees this one gone.
        Finish(State.Completed);
        for (var i = 0; i < steps; i++) Invoke(_onStepComplete, "OnStepComplete");
        Invoke(_onComplete, "OnComplete");
    }

    private void Finish(State state)
    {
        _state = state;
        IsPaused = false;
        Service.Removed(this);
    }

    private void Invoke(Action? callback, string which)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            if (_reportedError) return;
            _reportedError = true;
            Service.Engine.Log.Error($"exception in tween {which} on {Owner.Path}: {ex}");
        }
    }

    public override string ToString() => $"{GetType().Name} on {Owner.Name}";
}
