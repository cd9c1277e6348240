using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// A horizontal scroll area. A press on its collider or on any collider below its object starts
/// a gesture; once the finger has moved more than <see cref="DragThreshold"/> screen pixels the
/// gesture is a drag: the content container follows the finger from where it stood at the press
/// (a tween may have moved it), and the press no longer ends in a click of the item under it.
/// A plain tap still clicks. Released after a drag, the content carries on at the drag's speed
/// and slows to a stop, as scroll views do; a new press catches it, and setting the position
/// stops it. Events: <see cref="Pressed"/>, <see cref="Scrolled"/> (the content moved by a drag,
/// by its momentum or by <see cref="Value"/>) and <see cref="ScrollStopped"/> (the finger lifted).
/// The content's local x runs from 0 (start) down to visible length − content length (end).
/// </summary>
public class ScrollArea : Component
{
    /// <summary>The drag's speed is measured over this last stretch of it, in seconds.</summary>
    public const float SpeedWindow = 0.1f;

    /// <summary>Below this speed (content units a second) the momentum ends.</summary>
    public const float RestSpeed = 0.05f;

    private bool _pressed, _dragging;
    private float _startX, _pressLocal;
    private Vector2 _pressScreen;
    private readonly Queue<(float Time, float X)> _recent = new();
    private float _speed;
    private float _coastMin, _coastMax;

    /// <summary>The container that moves; by default the child named "content", else the first child.</summary>
    public Transform? Content { get; set; }

    /// <summary>Length of the visible window in the content's parent units.</summary>
    public float VisibleLength { get; set; } = 10f;

    /// <summary>Length of the content; the scroll range is content length − visible length.</summary>
    public float ContentLength { get; set; } = 10f;

    public float DragThreshold { get; set; } = 12f;

    /// <summary>How quickly the momentum eases out: the speed falls by a factor e in this many seconds.</summary>
    public float Slowing { get; set; } = 0.33f;

    /// <summary>True while the content carries on after a drag.</summary>
    public bool IsCoasting => _speed != 0f;

    public event Action<ScrollArea>? Pressed;
    public event Action<ScrollArea>? Scrolled;
    public event Action<ScrollArea>? ScrollStopped;

    /// <summary>Where the content's bound handlers go; the area's own object when unset.</summary>
    public GameObject? MessageTarget { get; set; }
    [MessageName(nameof(MessageTarget))] public string? PressedMethod { get; set; }
    [MessageName(nameof(MessageTarget))] public string? ScrolledMethod { get; set; }
    [MessageName(nameof(MessageTarget))] public string? ScrollStoppedMethod { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Furthest the content goes towards its end (a local x, at most 0).</summary>
    public float MinContentX => MathF.Min(0f, VisibleLength - ContentLength);
    public float MaxContentX => 0f;

    /// <summary>The content's local x.</summary>
    public float ContentX => Content?.LocalPosition.X ?? 0f;

    /// <summary>Scroll position from 0 (start) to 1 (end); setting it raises <see cref="Scrolled"/>.</summary>
    public float Value
    {
        get
        {
            var range = ContentLength - VisibleLength;
            return range <= 0f ? 0f : -ContentX / range;
        }
        set { SetValueWithoutEvent(value); Raise(Scrolled, ScrolledMethod, "scroll"); }
    }

    public void SetValueWithoutEvent(float value)
    {
        _speed = 0f;
        if (Content is null) return;
        var range = MathF.Max(0f, ContentLength - VisibleLength);
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(-Math.Clamp(value, 0f, 1f) * range, p.Y, p.Z);
    }

    protected override void Awake()
    {
        ToolkitSystem.For(Engine);
        Content ??= Transform.Find("content") ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
    }

    protected override void OnEnable() => ToolkitSystem.For(Engine).AddScrollArea(this);

    protected override void OnDisable()
    {
        _pressed = false;
        _dragging = false;
        _speed = 0f;
        ToolkitSystem.For(Engine).RemoveScrollArea(this);
    }

    internal void BeginDrag(Vector2 screen)
    {
        _pressed = true;
        _dragging = false;
        _speed = 0f;
        _recent.Clear();
        _pressScreen = screen;
        _startX = ContentX;
        _pressLocal = PointerLocalX(screen);
        Raise(Pressed, PressedMethod, "press");
    }

    internal void DragTo(Vector2 screen)
    {
        if (!_pressed || Content is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(screen, _pressScreen) <= DragThreshold) return;
            _dragging = true;
            ToolkitSystem.For(Engine).CancelClick();
        }
        // never jump: a container outside the range (moved by a tween) may only come back in
        var min = MathF.Min(MinContentX, _startX);
        var max = MathF.Max(MaxContentX, _startX);
        var x = Math.Clamp(_startX + PointerLocalX(screen) - _pressLocal, min, max);
        Remember(x);
        var p = Content.LocalPosition;
        if (x == p.X) return;
        Content.LocalPosition = new Vector3(x, p.Y, p.Z);
        Raise(Scrolled, ScrolledMethod, "scroll");
    }

    internal void EndDrag()
    {
        if (!_pressed) return;
        if (_dragging) Coast();
        _pressed = false;
        _dragging = false;
        Raise(ScrollStopped, ScrollStoppedMethod, "scroll stop");
    }

    // where the content stood in each frame of the drag's last stretch
    private void Remember(float x)
    {
        var now = Time.Time;
        _recent.Enqueue((now, x));
        while (_recent.Count > 1 && _recent.Peek().Time < now - SpeedWindow) _recent.Dequeue();
    }

    /// <summary>The drag's speed over its last stretch carries on; a finger that came to rest before lifting leaves the content where it is.</summary>
    private void Coast()
    {
        _speed = 0f;
        if (_recent.Count < 2 || Content is null) return;
        var (t0, x0) = _recent.Peek();
        var (t1, x1) = _recent.Last();
        var dt = t1 - t0;
        if (dt <= 0f || t1 < Time.Time - SpeedWindow) return;
        var speed = (x1 - x0) / dt;
        if (MathF.Abs(speed) < RestSpeed || !float.IsFinite(speed)) return;
        _speed = speed;
        // as a drag, it never jumps: a container outside the range may only come back in
        _coastMin = MathF.Min(MinContentX, ContentX);
        _coastMax = MathF.Max(MaxContentX, ContentX);
    }

    protected override void Update()
    {
        if (_speed == 0f || Content is null) return;
        var dt = Time.DeltaTime;
        var p = Content.LocalPosition;
        var x = Math.Clamp(p.X + _speed * dt, _coastMin, _coastMax);
        _speed *= MathF.Exp(-dt / Slowing);
        if (x == _coastMin || x == _coastMax || MathF.Abs(_speed) < RestSpeed) _speed = 0f;
        if (x == p.X) return;
        Content.LocalPosition = new Vector3(x, p.Y, p.Z);
        Raise(Scrolled, ScrolledMethod, "scroll");
    }

    private float PointerLocalX(Vector2 screen)
    {
        var cam = Engine.MainCamera;
        if (cam is null) return 0f;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        var parent = Content?.Parent;
        return parent is null ? w.X : parent.InverseTransformPoint(w).X;
    }

    private void Raise(Action<ScrollArea>? handlers, string? method, string what)
    {
        if (handlers is not null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<ScrollArea>)d)(this); }
                catch (Exception ex) { Engine.Log.ComponentException(this, what, ex); }
            }
        }
        MessageBinding.Send(this, MessageTarget, method);
    }
}
