using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>What a <see cref="Motion"/> drives.</summary>
public enum MotionKind
{
    /// <summary>World position.</summary>
    Move,
    /// <summary>Local position.</summary>
    LocalMove,
    /// <summary>World Euler angles.</summary>
    Rotate,
    /// <summary>Local Euler angles.</summary>
    LocalRotate,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>No tween: local angles and local position are set at once.</summary>
    Pose,
}

/// <summary>How a motion repeats.</summary>
public enum MotionLoop
{
    Once,
    /// <summary>Forth and back without end.</summary>
    Yoyo,
    /// <summary>Each cycle starts again from the start value, without end.</summary>
    Restart,
}

/// <summary>
/// One row of a canvas's animation tables: a tween described as data (what it drives, to or
/// by which value, how long, eased and looped how), started on an object when its row comes
/// due. A duration given as a range is drawn once each time the motion starts. Written as
/// <c>Motion.RotateTo(0, 0, 5).Over(1.5f, 3f).Ease(Ease.InOutQuad).Yoyo()</c>.
/// </summary>
public sealed record Motion
{
    private Motion(MotionKind kind, Vector3 value, int axis, bool by)
    {
        Kind = kind;
        Value = value;
        Axis = axis;
        By = by;
    }

    public MotionKind Kind { get; }

    /// <summary>The end value (to) or the amount added to the start value (by); for one axis only X counts.</summary>
    public Vector3 Value { get; }

    /// <summary>-1 for the whole vector, else the one axis of a move (0 x, 1 y, 2 z).</summary>
    public int Axis { get; }

    /// <summary>Relative: the end is the start plus <see cref="Value"/>.</summary>
    public bool By { get; }

    /// <summary>The local position a pose sets; the angles are <see cref="Value"/>.</summary>
    public Vector3 PosePosition { get; private init; }

    public float MinSeconds { get; private init; }
    public float MaxSeconds { get; private init; }
    public Ease Easing { get; private init; } = TweenService.DefaultEase;
    public MotionLoop Loop { get; private init; }
    public RotateMode Mode { get; private init; } = RotateMode.Shortest;
    public float DelaySeconds { get; private init; }

    // ---- what it drives ----

    public static Motion MoveTo(float x, float y, float z) => new(MotionKind.Move, new Vector3(x, y, z), -1, false);
    public static Motion LocalMoveTo(float x, float y, float z) => new(MotionKind.LocalMove, new Vector3(x, y, z), -1, false);
    public static Motion LocalMoveXTo(float x) => new(MotionKind.LocalMove, new Vector3(x, 0f, 0f), 0, false);
    public static Motion LocalMoveXBy(float dx) => new(MotionKind.LocalMove, new Vector3(dx, 0f, 0f), 0, true);
    public static Motion LocalMoveYTo(float y) => new(MotionKind.LocalMove, new Vector3(y, 0f, 0f), 1, false);
    public static Motion LocalMoveYBy(float dy) => new(MotionKind.LocalMove, new Vector3(dy, 0f, 0f), 1, true);
    public static Motion RotateTo(float x, float y, float z) => new(MotionKind.Rotate, new Vector3(x, y, z), -1, false);
    public static Motion RotateBy(float x, float y, float z) => new(MotionKind.Rotate, new Vector3(x, y, z), -1, true);
    public static Motion LocalRotateTo(float x, float y, float z) => new(MotionKind.LocalRotate, new Vector3(x, y, z), -1, false);
    public static Motion LocalRotateBy(float x, float y, float z) => new(MotionKind.LocalRotate, new Vector3(x, y, z), -1, true);
    public static Motion ScaleTo(float x, float y, float z) => new(MotionKind.Scale, new Vector3(x, y, z), -1, false);

    /// <summary>No tween: the local Euler angles and the local position are set the moment the row comes due.</summary>
    public static Motion Pose(Vector3 localAngles, Vector3 localPosition) =>
        new(MotionKind.Pose, localAngles, -1, false) { PosePosition = localPosition, MinSeconds = 0f, MaxSeconds = 0f };

    // ---- how ----

    public Motion Over(float seconds) => Over(seconds, seconds);

    /// <summary>A duration drawn uniformly from <paramref name="min"/> to <paramref name="max"/>, both included, each time the motion starts.</summary>
    public Motion Over(float min, float max)
    {
        if (!(min > 0f) || max < min) throw new ArgumentOutOfRangeException(nameof(min), $"a motion lasts more than 0 s and its range runs upward (got {min} to {max})");
        return this with { MinSeconds = min, MaxSeconds = max };
    }

    public Motion Ease(Ease ease) => this with { Easing = ease };
    public Motion Yoyo() => this with { Loop = MotionLoop.Yoyo };
    public Motion Restart() => this with { Loop = MotionLoop.Restart };

    /// <summary>Angles beyond 360 count, so a turn to 360 is one whole turn.</summary>
    public Motion FullTurns() => this with { Mode = RotateMode.FullTurns };

    public Motion After(float seconds) => this with { DelaySeconds = seconds };

    /// <summary>
    /// Starts the motion on <paramref name="t"/> and returns its tween; a pose sets its values
    /// and returns null. A motion without a duration is a mistake in the canvas's tables.
    /// </summary>
    public Tween? Start(Engine engine, Transform t)
    {
        if (Kind == MotionKind.Pose)
        {
            t.LocalEulerAngles = Value;
            t.LocalPosition = PosePosition;
            return null;
        }
        if (!(MinSeconds > 0f)) throw new InvalidOperationException($"{Kind} motion on {t.GameObject.Path} has no duration: give it Over(seconds)");
        var seconds = MaxSeconds > MinSeconds ? engine.Random.Range(MinSeconds, MaxSeconds) : MinSeconds;
        var tweens = engine.Tweens;
        var tween = Kind switch
        {
            MotionKind.Move => tweens.Move(t, Value, seconds),
            MotionKind.LocalMove => Axis switch
            {
                0 => tweens.LocalMoveX(t, Value.X, seconds),
                1 => tweens.LocalMoveY(t, Value.X, seconds),
                2 => tweens.LocalMoveZ(t, Value.X, seconds),
                _ => tweens.LocalMove(t, Value, seconds),
            },
            MotionKind.Rotate => tweens.Rotate(t, Value, seconds, Mode),
            MotionKind.LocalRotate => tweens.LocalRotate(t, Value, seconds, Mode),
            _ => tweens.Scale(t, Value, seconds),
        };
        tween.SetEase(Easing).SetRelative(By);
        if (DelaySeconds > 0f) tween.SetDelay(DelaySeconds);
        if (Loop != MotionLoop.Once) tween.SetLoops(-1, Loop == MotionLoop.Yoyo ? LoopType.Yoyo : LoopType.Restart);
        return tween;
    }
}
