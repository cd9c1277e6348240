using System.Numerics;

namespace Crayons.Platform;

/// <summary>Everything an engine needs to start: folders, screen, platform, random seed.</summary>
public sealed class EngineOptions
{
    public required string DataPath { get; init; }
    public string AssetsPath { get; init; } = AppContext.BaseDirectory;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public int? RandomSeed { get; init; }
    public TextWriter? LogEcho { get; init; }
}

/// <summary>
/// The game engine: the scene tree and its lifecycle, the clock, input, messages, events,
/// timers, routines, tweens, audio, downloads and the stores. The host calls <see cref="Step"/>
/// once per frame. Order within a frame: clock, input, download completions, starts, updates,
/// delayed calls, routines, tweens, late updates, audio, destroys, then a pending scene load.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _persistent = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Camera> _cameras = new();

    public Engine(EngineOptions options)
    {
        Current = this;
        Log = new Logger { Echo = options.LogEcho };
        Time = new GameTime();
        Input = new InputState();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Device = new Device { Platform = options.Platform };
        Files = new FileStore(options.DataPath, options.AssetsPath, Log);
        Directory.CreateDirectory(Files.DataPath);
        Prefs = new Preferences(Path.Combine(Files.DataPath, Preferences.FileName), Log);
        Random = options.RandomSeed is int seed ? new SeededRandom(seed) : new SeededRandom();
        Lifecycle = new Lifecycle(this);
        Messages = new MessageDispatcher(this);
        Events = new EventHub(this);
        Timers = new Timers(this);
        Coroutines = new Coroutines(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenService(this);
        Audio = new AudioSystem(this);
        Downloads = new Downloads(this);
    }

    /// <summary>
    /// The engine of this run. Game singletons that live outside the scene tree reach it here;
    /// each new engine (one per test) replaces it.
    /// </summary>
    public static Engine Current { get; private set; } = null!;

    public Logger Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public Device Device { get; }
    public FileStore Files { get; }
    public Preferences Prefs { get; }
    public IRandomSource Random { get; set; }
    public EventHub Events { get; }
    public SceneManager Scenes { get; }
    public Timers Timers { get; }
    public Coroutines Coroutines { get; }
    public TweenService Tweens { get; }
    public AudioSystem Audio { get; }
    public Downloads Downloads { get; }

    /// <summary>Reads downloaded scene archives (mini-games); none where the program binds no content reader.</summary>
    public IBundleLoader? BundleLoader { get; set; }

    /// <summary>Loaded content by name.</summary>
    public Assets Assets { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal MessageDispatcher Messages { get; }

    /// <summary>Objects drawn by the host; the renderer walks the roots.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>Hooks for systems that run at fixed points of the frame (hit testing, drawing data).</summary>
    public event Action? BeforeUpdate;
    public event Action? AfterLateUpdate;

    // ---- the frame ----

    public void Step(float deltaTime)
    {
        Current = this;
        Time.Advance(deltaTime);
        Input.BeginFrame();
        Downloads.DeliverCompletions();
        BeforeUpdate?.Invoke();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Timers.Tick();
        Coroutines.Tick();
        Tweens.Tick(Time.DeltaTime);
        Lifecycle.RunLateUpdates();
        Audio.Tick(Time.DeltaTime);
        AfterLateUpdate?.Invoke();
        ProcessDestroys();
        if (Scenes.PendingLoad is not null)
        {
            Scenes.ProcessPending();
            ProcessDestroys();
        }
        Lifecycle.Compact();
    }

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name);
        if (parent is null) _roots.Add(o);
        else o.Transform.SetParentForNew(parent);
        return o;
    }

    /// <summary>Copies a template; its root gets the name suffix "(Clone)". Its components wake now and start next frame.</summary>
    public GameObject Instantiate(ITemplate template, Transform? parent = null) => InstantiateCore(template, parent, null);

    /// <summary>Copies a template at a world position.</summary>
    public GameObject Instantiate(ITemplate template, Vector3 position, Transform? parent = null) => InstantiateCore(template, parent, position);

    private GameObject InstantiateCore(ITemplate template, Transform? parent, Vector3? position)
    {
        Lifecycle.BeginBatch();
        try
        {
            var o = template.Build(this, parent);
            o.Name = template.Name + "(Clone)";
            if (position is Vector3 p) o.Transform.Position = p;
            return o;
        }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Builds objects whose components wake together at the end (content loaders use it).</summary>
    public void Batch(Action build)
    {
        Lifecycle.BeginBatch();
        try { build(); }
        finally { Lifecycle.EndBatch(); }
    }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        if (delay > 0f) { Timers.AddDestroy(obj, delay); return; }
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => _persistent.Add(obj.Transform.Root.GameObject);

    internal bool IsPersistentRoot(GameObject root) => _persistent.Contains(root);

    private void ProcessDestroys()
    {
        for (var guard = 0; guard < 64 && (_destroyQueue.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) Lifecycle.DestroyComponent(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
    }

    private void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        var wasRoot = o.Transform.Parent is null;
        Lifecycle.DestroyObject(o);
        if (wasRoot) _persistent.Remove(o);
    }

    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!_persistent.Contains(root)) DestroyNow(root);
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndexOf(GameObject o) => _roots.IndexOf(o);

    internal void RegisterCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    // ---- finding ----

    /// <summary>An active object by name, or by a path from a root ("canvas/item1").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = path[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                var t = r.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindIn(r, nameOrPath, null);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, null, tag);
            if (f is not null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject o, string? name, string? tag)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if ((name is null || o.Name == name) && (tag is null || o.Tag == tag)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.GameObject, name, tag);
            if (f is not null) return f;
        }
        return null;
    }
}
