using Crayons.Platform;

namespace Crayons.Content;

/// <summary>A scene read from a file; every load builds fresh objects (and fresh writable textures).</summary>
public sealed class ContentScene : ISceneSource
{
    private readonly ContentLibrary _library;
    private readonly IReadOnlyList<ObjectDef> _roots;

    internal ContentScene(ContentLibrary library, string name, string file, IReadOnlyList<ObjectDef> roots)
    {
        _library = library;
        Name = name;
        File = file;
        _roots = roots;
    }

    public string Name { get; }
    public string File { get; }

    public void Build(Engine engine)
    {
        var scope = new BuildScope(engine, _library);
        foreach (var def in _roots) Builder.Build(def, null, scope, def.Name!);
        scope.ResolveDeferred();
    }
}

/// <summary>A template read from a file; <see cref="Engine.Instantiate(ITemplate, Transform?)"/> copies it.</summary>
public sealed class ContentTemplate : ITemplate
{
    private readonly ContentLibrary _library;
    private readonly ObjectDef _root;

    internal ObjectDef RootDef => _root;

    internal ContentTemplate(ContentLibrary library, string name, string file, ObjectDef root)
    {
        _library = library;
        Name = name;
        File = file;
        _root = root;
    }

    public string Name { get; }
    public string File { get; }

    public GameObject Build(Engine engine, Transform? parent) => BuildInto(engine, parent, out _);

    internal GameObject BuildInto(Engine engine, Transform? parent, out IEnumerable<KeyValuePair<string, GameObject>> paths)
    {
        var scope = new BuildScope(engine, _library);
        GameObject root = null!;
        engine.Batch(() =>
        {
            root = Builder.Build(_root, parent, scope, _root.Name!);
            scope.ResolveDeferred();
        });
        paths = scope.Paths;
        return root;
    }
}
