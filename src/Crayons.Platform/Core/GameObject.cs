namespace Crayons.Platform;

/// <summary>
/// An object of the scene tree: a name, a tag, an active flag, a transform and components.
/// Create objects through <see cref="Engine.CreateObject"/>; destroy them through
/// <see cref="Engine.Destroy(GameObject, float)"/>, which takes effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>True once the engine has destroyed the object; it then counts as absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>True when the root of this object survives scene loads.</summary>
    public bool IsPersistent => Engine.IsPersistentRoot(Transform.Root.GameObject);

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Engine.Lifecycle.Activate(this);
        else Engine.Lifecycle.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component created elsewhere (the content loader creates them from its registry).</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already sits on an object.");
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.Added(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> list, bool includeInactive)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Sends a named message with no argument to every component of this object, in order.
    /// Components without a handler for the name are skipped. Inactive objects get nothing.
    /// </summary>
    public void SendMessage(string name) => Engine.Messages.Send(this, name, hasArg: false, null);

    /// <summary>Sends a named message with one argument to every component of this object.</summary>
    public void SendMessage(string name, object? arg) => Engine.Messages.Send(this, name, hasArg: true, arg);

    public override string ToString() => Name;

    /// <summary>"canvas/item1/line2": the object's path from its root, for logs.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;
}

public static class ObjectLiveness
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
