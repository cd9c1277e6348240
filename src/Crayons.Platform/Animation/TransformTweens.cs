using System.Numerics;

namespace Crayons.Platform;

/// <summary>The transform property a <see cref="VectorTween"/> drives.</summary>
public enum TweenProperty { LocalPosition, Position, LocalScale }

/// <summary>Moves or scales a transform: the whole vector, or one axis (0 x, 1 y, 2 z) leaving the others free for other tweens.</summary>
public sealed class VectorTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _value;
    private Vector3 _start, _end;

    internal VectorTween(TweenService service, Transform transform, TweenProperty property, int axis, Vector3 value, float durationOrSpeed)
        : base(service, transform, transform.GameObject, durationOrSpeed)
    {
        _transform = transform;
        Property = property;
        Axis = axis;
        _value = value;
    }

    public TweenProperty Property { get; }

    /// <summary>-1 for the whole vector, else the one axis driven.</summary>
    public int Axis { get; }

    public Vector3 StartValue => _start;
    public Vector3 EndValue => _end;

    internal override bool WritesWorld => Property == TweenProperty.Position;

    private protected override void Capture()
    {
        _start = Read();
        _end = Axis < 0 ? _value : Set(_start, Axis, _value.X);
        if (IsRelative) _end = Axis < 0 ? _start + _value : Set(_start, Axis, Get(_start, Axis) + _value.X);
    }

    private protected override float Distance => Axis < 0 ? Vector3.Distance(_start, _end) : MathF.Abs(Get(_end, Axis) - Get(_start, Axis));

    private protected override void Apply(float e)
    {
        var v = e == 1f ? _end : (e == 0f ? _start : _start + (_end - _start) * e);
        if (Axis >= 0) v = Set(Read(), Axis, Get(v, Axis));
        Write(v);
    }

    private Vector3 Read() => Property switch
    {
        TweenProperty.LocalPosition => _transform.LocalPosition,
        TweenProperty.Position => _transform.Position,
        _ => _transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition: _transform.LocalPosition = v; break;
            case TweenProperty.Position: _transform.Position = v; break;
            default: _transform.LocalScale = v; break;
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : (axis == 1 ? v.Y : v.Z);

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}

/// <summary>
/// Turns a transform by Euler angles, local or world. The mode matters for a turn to an
/// absolute angle; a relative turn always covers the amount given. A world rotation writes world angles
/// every frame, so a parent turning meanwhile does not carry the object off its course.
/// </summary>
public sealed class RotateTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _value;
    private Vector3 _start, _end;

    internal RotateTween(TweenService service, Transform transform, bool world, Vector3 angles, RotateMode mode, float durationOrSpeed)
        : base(service, transform, transform.GameObject, durationOrSpeed)
    {
        _transform = transform;
        IsWorld = world;
        _value = angles;
        Mode = mode;
    }

    public bool IsWorld { get; }
    public RotateMode Mode { get; }

    internal override bool WritesWorld => IsWorld;
    public Vector3 StartValue => _start;
    public Vector3 EndValue => _end;

    private protected override void Capture()
    {
        _start = IsWorld ? _transform.EulerAngles : _transform.LocalEulerAngles;
        // A turn "by" an amount always turns that far (by 360 is one whole turn); only a turn
        // "to" an angle may take the short way.
        var target = IsRelative ? _start + _value : _value;
        _end = Mode == RotateMode.FullTurns || IsRelative
            ? target
            : new Vector3(
                _start.X + Mathf.DeltaAngle(_start.X, target.X),
                _start.Y + Mathf.DeltaAngle(_start.Y, target.Y),
                _start.Z + Mathf.DeltaAngle(_start.Z, target.Z));
    }

    private protected override float Distance => Vector3.Distance(_start, _end);

    private protected override void Apply(float e)
    {
        var v = e == 1f ? _end : (e == 0f ? _start : _start + (_end - _start) * e);
        if (IsWorld) _transform.EulerAngles = v;
        else _transform.LocalEulerAngles = v;
    }
}

/// <summary>Fades a renderer's colour alpha.</summary>
public sealed class FadeTween : Tween
{
    private readonly Renderer _renderer;
    private readonly float _value;
    private float _start, _end;

    internal FadeTween(TweenService service, Renderer renderer, float alpha, float durationOrSpeed)
        : base(service, renderer, renderer.GameObject, durationOrSpeed)
    {
        _renderer = renderer;
        _value = alpha;
    }

    public float StartValue => _start;
    public float EndValue => _end;

    private protected override void Capture()
    {
        _start = _renderer.Color.a;
        _end = IsRelative ? _start + _value : _value;
    }

    private protected override float Distance => MathF.Abs(_end - _start);

    private protected override void Apply(float e) =>
        _renderer.Alpha = e == 1f ? _end : (e == 0f ? _start : _start + (_end - _start) * e);
}
