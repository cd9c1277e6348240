using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Creates, runs and controls tweens; advanced by the engine once per frame, after the
/// routines and before the late updates. A tween takes its first step in the frame after the
/// one that created it, so its completion never runs inside the call that made it. Tweens of
/// a destroyed object die with it. Several tweens may drive one target on different properties.
/// Targets are transforms and renderers; every control call also takes a scene object, meaning
/// all tweens whose target belongs to it.
/// </summary>
public sealed partial class TweenService
{
    /// <summary>The ease of a tween that names none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private int _active;

    internal TweenService(Engine engine) { _engine = engine; }

    internal Engine Engine => _engine;

    /// <summary>Tweens waiting out their delay or running, paused ones included.</summary>
    public int ActiveCount => _active;

    internal void Tick(float deltaTime) => TickCore(deltaTime);

    private void TickCore(float deltaTime)
    {
        var frame = _engine.Time.FrameCount;
        // Tweens made during this pass (by callbacks) are appended and wait for the next frame.
        // World-space tweens go second, in their order: they write world values over whatever
        // local tweens did to their parents this frame.
        var count = _tweens.Count;
        _worldAt.Clear();
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.World) _worldAt.Add(i);
            else if (t.IsActive && t.CreatedFrame < frame) t.Step(deltaTime);
        }
        foreach (var i in _worldAt)
        {
            var t = _tweens[i];
            if (t.IsActive && t.CreatedFrame < frame) t.Step(deltaTime);
        }
        Compact();
    }

    // where this frame's world-space tweens stand in the list
    private readonly List<int> _worldAt = new();

    internal void Removed(Tween t) => _active--;

    // Drops the tweens that ended; the list is only rewritten from the first of them on.
    private void Compact()
    {
        var n = _tweens.Count;
        var w = 0;
        for (var r = 0; r < n; r++)
        {
            var t = _tweens[r];
            if (Keep(t))
            {
                if (w != r) _tweens[w] = t;
                w++;
            }
        }
        if (w < n) _tweens.RemoveRange(w, n - w);
    }

    private static bool Keep(Tween t)
    {
        if (t.IsActive && t.OwnerGone) t.Kill();
        return t.IsActive;
    }

    private T Add<T>(T tween) where T : Tween
    {
        tween.World = tween.WritesWorld;
        _tweens.Add(tween);
        _active++;
        return tween;
    }

    // ---- moves ----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform t, Vector3 to, float duration) => Add(new VectorTween(this, t, TweenProperty.Position, -1, to, duration));
    public Tween MoveX(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.Position, 0, new Vector3(to, 0f, 0f), duration));
    public Tween MoveY(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.Position, 1, new Vector3(to, 0f, 0f), duration));
    public Tween MoveZ(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.Position, 2, new Vector3(to, 0f, 0f), duration));

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween LocalMove(Transform t, Vector3 to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalPosition, -1, to, duration));
    public Tween LocalMoveX(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalPosition, 0, new Vector3(to, 0f, 0f), duration));
    public Tween LocalMoveY(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalPosition, 1, new Vector3(to, 0f, 0f), duration));
    public Tween LocalMoveZ(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalPosition, 2, new Vector3(to, 0f, 0f), duration));

    /// <summary>Moves the local position along a curve through <paramref name="points"/> (local coordinates).</summary>
    public Tween LocalPath(Transform t, Vector3[] points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Add(new PathTween(this, t, points, duration));
    }

    // ---- rotations ----

    /// <summary>Turns the world Euler angles to <paramref name="to"/> (degrees).</summary>
    public Tween Rotate(Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Add(new RotateTween(this, t, world: true, to, mode, duration));

    /// <summary>Turns the local Euler angles to <paramref name="to"/> (degrees).</summary>
    public Tween LocalRotate(Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Add(new RotateTween(this, t, world: false, to, mode, duration));

    // ---- scales ----

    public Tween Scale(Transform t, Vector3 to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalScale, -1, to, duration));

    /// <summary>Scales all three axes to the same value.</summary>
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public Tween ScaleX(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalScale, 0, new Vector3(to, 0f, 0f), duration));
    public Tween ScaleY(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalScale, 1, new Vector3(to, 0f, 0f), duration));

    /// <summary>Scales the depth axis; it changes nothing drawn, so screens use it as a timer.</summary>
    public Tween ScaleZ(Transform t, float to, float duration) => Add(new VectorTween(this, t, TweenProperty.LocalScale, 2, new Vector3(to, 0f, 0f), duration));

    // ---- colour ----

    /// <summary>Fades the renderer's colour alpha to <paramref name="alpha"/>.</summary>
    public Tween Fade(Renderer renderer, float alpha, float duration) => Add(new FadeTween(this, renderer, alpha, duration));

    // ---- control by target ----
    // A target is the transform or renderer a tween was made on; a GameObject stands for
    // everything of that object.

    /// <summary>Kills every tween of the target and returns how many. With <paramref name="complete"/> finite ones jump to their end first.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        // A completion may start new tweens on the same target; those are not part of this kill.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Pause(object target) => ForEach(target, static t => t.Pause());
    public int Play(object target) => ForEach(target, static t => t.Play());

    /// <summary>The same as <see cref="Play"/>: paused tweens of the target go on from where they stopped.</summary>
    public int Resume(object target) => Play(target);
    public int TogglePause(object target) => ForEach(target, static t => t.TogglePause());

    /// <summary>True while at least one tween of the target is waiting, running or paused.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && !t.OwnerGone && Matches(t, target)) return true;
        return false;
    }

    /// <summary>The target's live tweens, for inspection.</summary>
    public List<Tween> TweensOf(object target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (t.IsActive && !t.OwnerGone && Matches(t, target)) list.Add(t);
        return list;
    }

    private int ForEach(object target, Action<Tween> action)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            action(t);
            n++;
        }
        return n;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && ReferenceEquals(t.Owner, go));
}
