using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Makes its object follow the finger between a press and a release, keeping the offset at
/// which it was grabbed; depth stays. A touch item on the same object presses and releases it;
/// code may call <see cref="Press"/> and <see cref="Release"/> too.
/// </summary>
public class DragItem : Component
{
    private Vector2 _offset;
    private TouchItem? _item;

    /// <summary>Off: only code presses and releases it.</summary>
    public bool FollowsTouchItem { get; set; } = true;

    public bool IsDragging { get; private set; }

    protected override void Awake() => Hook();

    // a touch item added after this component is picked up when it starts
    protected override void Start() => Hook();

    private void Hook()
    {
        if (_item is not null) return;
        _item = GetComponent<TouchItem>();
        if (_item is null) return;
        _item.Down += OnItemDown;
        _item.Release += OnItemRelease;
    }

    protected override void OnDestroy()
    {
        if (_item is not null)
        {
            _item.Down -= OnItemDown;
            _item.Release -= OnItemRelease;
        }
        ToolkitSystem.For(Engine).RemoveDrag(this);
    }

    protected override void OnDisable() => Release();

    private void OnItemDown(TouchItem _) { if (FollowsTouchItem) Press(); }
    private void OnItemRelease(TouchItem _) { if (FollowsTouchItem) Release(); }

    /// <summary>Starts following; the grab offset is taken from where the finger is now.</summary>
    public void Press()
    {
        var sys = ToolkitSystem.For(Engine);
        var p = sys.PointerWorld();
        if (p is not Vector3 w) return;
        var pos = Transform.Position;
        _offset = new Vector2(pos.X - w.X, pos.Y - w.Y);
        IsDragging = true;
        sys.AddDrag(this);
    }

    public void Release()
    {
        if (!IsDragging) return;
        IsDragging = false;
        ToolkitSystem.For(Engine).RemoveDrag(this);
    }

    internal void Follow(Vector3 pointerWorld)
    {
        if (!IsDragging) return;
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(pointerWorld.X + _offset.X, pointerWorld.Y + _offset.Y, z);
    }
}
