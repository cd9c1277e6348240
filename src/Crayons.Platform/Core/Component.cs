using System.Collections;
using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle calls you need:
/// <see cref="Awake"/>, <see cref="OnEnable"/>, <see cref="Start"/>, <see cref="Update"/>,
/// <see cref="LateUpdate"/>, <see cref="OnDisable"/>, <see cref="OnDestroy"/>. Named messages
/// reach a component only through the handlers it declares in <see cref="DeclareMessages"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool DestroyPending { get; set; }
    internal MessageTable? Table { get; set; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabled components get no update calls; they still receive messages.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the lifecycle through these, so overrides are plain "protected override" everywhere.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallDeclareMessages(MessageTable table) => DeclareMessages(table);

    /// <summary>
    /// Declares the named messages this type handles. Called once per component type, on its
    /// first instance; overrides call the base first so inherited handlers stay.
    /// </summary>
    protected virtual void DeclareMessages(MessageTable table) { }

    // ---- conveniences over the engine ----

    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public void SendMessage(string name) => GameObject.SendMessage(name);
    public void SendMessage(string name, object? arg) => GameObject.SendMessage(name, arg);

    public void Destroy(GameObject obj, float delay = 0f) => Engine.Destroy(obj, delay);
    public void Destroy(Component c) => Engine.Destroy(c);

    public GameObject Instantiate(ITemplate template, Transform? parent = null) => Engine.Instantiate(template, parent);
    public GameObject Instantiate(ITemplate template, Vector3 position, Transform? parent = null) => Engine.Instantiate(template, position, parent);

    /// <summary>Calls the message handler <paramref name="method"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Engine.Timers.Add(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string method, float delay, float period) => Engine.Timers.Add(this, method, delay, period);

    public void CancelInvoke(string method) => Engine.Timers.Cancel(this, method);
    public void CancelInvoke() => Engine.Timers.Cancel(this, null);
    public bool IsInvoking(string method) => Engine.Timers.IsPending(this, method);

    /// <summary>Starts a routine; its first segment runs now, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Engine.Coroutines.Stop(routine);
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
