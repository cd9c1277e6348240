using Crayons.Platform;

namespace Crayons.Content;

/// <summary>A mini-game read from an archive: its own scenes, templates and art, apart from the game's.</summary>
public sealed class ContentBundle : IAssetBundle
{
    private readonly Engine _engine;
    private readonly ContentLibrary _library;
    private readonly Dictionary<string, BundleScene> _installed = new(StringComparer.Ordinal);
    private readonly List<GameObject> _built = new();

    internal ContentBundle(Engine engine, string name, ContentLibrary library)
    {
        _engine = engine;
        _library = library;
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyCollection<string> SceneNames => _library.Scenes.Keys.ToArray();
    public bool IsLoaded { get; private set; } = true;

    public void Install()
    {
        if (!IsLoaded) throw new InvalidOperationException($"the bundle '{Name}' was unloaded");
        foreach (var (name, scene) in _library.Scenes)
        {
            var source = new BundleScene(this, scene);
            _installed[name] = source;
            _engine.Scenes.Register(name, source);
        }
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        // a later bundle that took over a name keeps it
        foreach (var (name, source) in _installed) _engine.Scenes.Unregister(name, source);
        _installed.Clear();
        if (unloadAllLoadedObjects)
            foreach (var o in _built) _engine.Destroy(o);
        _built.Clear();
    }

    /// <summary>A bundle's scene, noting the objects its loads build so the bundle can take them away.</summary>
    internal sealed class BundleScene(ContentBundle bundle, ContentScene scene) : ISceneSource
    {
        public void Build(Engine engine)
        {
            var before = engine.Roots.ToHashSet();
            scene.Build(engine);
            foreach (var root in engine.Roots)
                if (!before.Contains(root)) bundle._built.Add(root);
        }
    }
}
