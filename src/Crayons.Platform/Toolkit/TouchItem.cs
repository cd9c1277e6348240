namespace Crayons.Platform;

/// <summary>
/// Something the child can touch: the nearest collider under the finger on this object makes it
/// pressed. <see cref="Down"/> fires on the press, <see cref="Release"/> when the finger lifts
/// (wherever it is), then <see cref="Click"/> when the finger lifted over this same item and no
/// scroll drag took the touch. Handlers get the item as sender and may be added and removed at
/// any time; handlers bound in the content are sent as named messages with the item as argument.
/// </summary>
public class TouchItem : Component
{
    public event Action<TouchItem>? Down;
    public event Action<TouchItem>? Release;
    public event Action<TouchItem>? Click;

    /// <summary>Where the content's bound handlers go; the item's own object when unset.</summary>
    public GameObject? MessageTarget { get; set; }
    [MessageName(nameof(MessageTarget))] public string? DownMethod { get; set; }
    [MessageName(nameof(MessageTarget))] public string? ReleaseMethod { get; set; }
    [MessageName(nameof(MessageTarget))] public string? ClickMethod { get; set; }

    /// <summary>True between this item's press and the release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a touch on the collider reaches this item (a disabled button swallows it).</summary>
    public virtual bool AcceptsTouch => true;

    protected override void Awake() => ToolkitSystem.For(Engine);

    protected override void OnDisable() => IsPressed = false;

    internal void RaiseDown()
    {
        IsPressed = true;
        Raise(Down, "down");
        MessageBinding.Send(this, MessageTarget, DownMethod);
        OnDown();
    }

    internal void RaiseRelease()
    {
        IsPressed = false;
        Raise(Release, "release");
        MessageBinding.Send(this, MessageTarget, ReleaseMethod);
        OnRelease();
    }

    internal void RaiseClick()
    {
        Raise(Click, "click");
        MessageBinding.Send(this, MessageTarget, ClickMethod);
        OnClick();
    }

    /// <summary>Hooks for toolkit components built on a touch item, after its handlers.</summary>
    protected virtual void OnDown() { }
    protected virtual void OnRelease() { }
    protected virtual void OnClick() { }

    /// <summary>Calls each handler on its own, so one that throws does not stop the rest.</summary>
    protected void Raise<T>(Action<T>? handlers, string what) where T : TouchItem
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            if (IsDestroyed) return;
            try { ((Action<T>)d)((T)this); }
            catch (Exception ex) { Engine.Log.ComponentException(this, what, ex); }
        }
    }
}
