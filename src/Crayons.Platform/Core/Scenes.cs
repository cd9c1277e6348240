using System.Numerics;

namespace Crayons.Platform;

/// <summary>Builds the objects of a scene; the engine wakes them once the whole scene exists.</summary>
public interface ISceneSource
{
    void Build(Engine engine);
}

/// <summary>An object tree that can be copied at run time (a prefab).</summary>
public interface ITemplate
{
    string Name { get; }

    /// <summary>Creates the tree under <paramref name="parent"/> (or as a root) and returns its root.</summary>
    GameObject Build(Engine engine, Transform? parent);
}

/// <summary>A template or scene made by code, mostly for tests.</summary>
public sealed class CodeTemplate : ITemplate, ISceneSource
{
    private readonly Func<Engine, Transform?, GameObject> _build;

    public CodeTemplate(string name, Func<Engine, Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }
    public GameObject Build(Engine engine, Transform? parent) => _build(engine, parent);
    void ISceneSource.Build(Engine engine) => _build(engine, null);
}

/// <summary>Scenes by name. A load asked for during a frame takes effect at the frame's end.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);

    internal SceneManager(Engine engine) { _engine = engine; }

    /// <summary>Name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The load that will happen at the end of this frame, if any.</summary>
    public string? PendingLoad { get; private set; }

    /// <summary>How many scene loads have begun: what belonged to an earlier scene can tell it by this.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene's objects have been built and woken.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, ISceneSource source) => _sources[name] = source;
    public void Register(string name, Action<Engine> build) => _sources[name] = new ActionScene(build);
    public bool Contains(string name) => _sources.ContainsKey(name);

    /// <summary>What builds the named scene, or none.</summary>
    public ISceneSource? SourceOf(string name) => _sources.GetValueOrDefault(name);

    /// <summary>Takes the scene out, only while <paramref name="source"/> is still what builds it.</summary>
    public bool Unregister(string name, ISceneSource source) =>
        _sources.TryGetValue(name, out var had) && ReferenceEquals(had, source) && _sources.Remove(name);
    public IEnumerable<string> Names => _sources.Keys;

    /// <summary>Asks for a scene load at the end of the frame; an unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_sources.ContainsKey(name))
        {
            _engine.Log.Error($"scene '{name}' is not registered");
            return;
        }
        PendingLoad = name;
    }

    internal void ProcessPending()
    {
        if (PendingLoad is null) return;
        var name = PendingLoad;
        PendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Loads at once; the host uses it for the first scene, outside a frame.</summary>
    public void LoadNow(string name)
    {
        if (!_sources.TryGetValue(name, out var source))
        {
            _engine.Log.Error($"scene '{name}' is not registered");
            return;
        }
        LoadCount++;
        _engine.DestroySceneObjects();
        // the old scene's components leave the update list now, not only at the next frame's end
        _engine.Lifecycle.Compact();
        _engine.Events.Clear();
        ActiveSceneName = name;
        _engine.Lifecycle.BeginBatch();
        try { source.Build(_engine); }
        catch (Exception ex) { _engine.Log.Error($"scene '{name}' failed to build: {ex}"); }
        finally { _engine.Lifecycle.EndBatch(); }
        SceneLoaded?.Invoke(name);
    }

    private sealed class ActionScene : ISceneSource
    {
        private readonly Action<Engine> _build;
        public ActionScene(Action<Engine> build) { _build = build; }
        public void Build(Engine engine) => _build(engine);
    }
}

public static class TemplateExtensions
{
    /// <summary>Convenience for code that holds a template and an engine.</summary>
    public static GameObject InstantiateIn(this ITemplate template, Engine engine, Vector3 position, Transform? parent = null) =>
        engine.Instantiate(template, position, parent);
}
