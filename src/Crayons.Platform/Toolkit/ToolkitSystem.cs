using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crayons.Platform;

/// <summary>
/// The sprite toolkit's per-engine work: the set of live colliders for ray casts, and the
/// touch dispatch that runs before the update calls each frame: press on the nearest touch
/// item under the finger, drags of scroll areas and drag items, release and click.
/// </summary>
public sealed class ToolkitSystem
{
    private static readonly ConditionalWeakTable<Engine, ToolkitSystem> Systems = new();

    private readonly Engine _engine;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<DragItem> _drags = new();
    private readonly List<ScrollArea> _scrollAreas = new();
    private TouchItem? _pressed;
    private ScrollArea? _scrolling;
    private bool _clickCancelled;

    private ToolkitSystem(Engine engine)
    {
        _engine = engine;
        engine.BeforeUpdate += Tick;
    }

    public static ToolkitSystem For(Engine engine) => Systems.GetValue(engine, static e => new ToolkitSystem(e));

    /// <summary>The engine's toolkit if anything of it was ever used, without making one.</summary>
    internal static ToolkitSystem? Of(Engine engine) => Systems.TryGetValue(engine, out var s) ? s : null;

    /// <summary>Enabled colliders of active objects, in the order they were switched on.</summary>
    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    /// <summary>The touch item the finger is holding down, if any.</summary>
    public TouchItem? PressedItem => _pressed;

    internal void AddCollider(BoxCollider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void RemoveCollider(BoxCollider c) => _colliders.Remove(c);
    internal void AddDrag(DragItem d) { if (!_drags.Contains(d)) _drags.Add(d); }
    internal void RemoveDrag(DragItem d) => _drags.Remove(d);
    internal void AddScrollArea(ScrollArea s) { if (!_scrollAreas.Contains(s)) _scrollAreas.Add(s); }
    internal void RemoveScrollArea(ScrollArea s) => _scrollAreas.Remove(s);

    /// <summary>
    /// The containers scroll areas are moving now (a finger drags them or they coast): the drawer
    /// may move their pictures by whole pixels while they move, as it can then shift what it kept.
    /// </summary>
    internal void ScrollingContent(List<Transform> into)
    {
        into.Clear();
        foreach (var s in _scrollAreas)
            if ((s.IsDragging || s.IsCoasting) && s.Content is { } c && s.IsActiveAndEnabled) into.Add(c);
    }

    /// <summary>Keeps the current press from ending in a click (a scroll area took it as a drag).</summary>
    public void CancelClick() => _clickCancelled = true;

    /// <summary>The finger's point in the world through the main camera (z 0 of the camera plane).</summary>
    public Vector3? PointerWorld()
    {
        var cam = _engine.MainCamera;
        return cam is null ? null : cam.ScreenToWorldPoint(new Vector3(_engine.Input.PointerPosition, 0f));
    }

    private void Tick()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerPressedThisFrame) BeginPress(pos);
        else if (input.PointerHeld && _scrolling.IsAlive()) _scrolling!.DragTo(pos);
        if (input.PointerReleasedThisFrame) EndPress(pos);
        FollowDrags();
    }

    private TouchItem? ItemUnder(Vector2 screen)
    {
        if (!Physics.Raycast(_engine, screen, out var hit)) return null;
        var item = hit.GameObject.GetComponent<TouchItem>();
        return item is not null && item.IsActiveAndEnabled && item.AcceptsTouch ? item : null;
    }

    private void BeginPress(Vector2 screen)
    {
        _clickCancelled = false;
        _pressed = null;
        _scrolling = null;
        if (!Physics.Raycast(_engine, screen, out var hit)) return;
        var scroll = hit.GameObject.GetComponentInParent<ScrollArea>();
        if (scroll is not null && scroll.IsActiveAndEnabled) _scrolling = scroll;
        var item = hit.GameObject.GetComponent<TouchItem>();
        if (item is not null && item.IsActiveAndEnabled && item.AcceptsTouch) _pressed = item;
        _scrolling?.BeginDrag(screen);
        _pressed?.RaiseDown();
    }

    private void EndPress(Vector2 screen)
    {
        var item = _pressed;
        var scroll = _scrolling;
        _pressed = null;
        _scrolling = null;
        // decide the click before the release handlers run: they may switch the collider off
        var clicks = item.IsAlive() && !_clickCancelled && ItemUnder(screen) == item;
        if (scroll.IsAlive()) scroll!.EndDrag();
        if (!item.IsAlive() || !item!.IsActiveAndEnabled) return;
        item.RaiseRelease();
        if (clicks && item.IsAlive() && item.IsActiveAndEnabled && item.AcceptsTouch) item.RaiseClick();
    }

    private void FollowDrags()
    {
        if (_drags.Count == 0 || PointerWorld() is not Vector3 p) return;
        foreach (var d in _drags.ToArray())
            if (d.IsAlive() && d.IsActiveAndEnabled) d.Follow(p);
    }
}
