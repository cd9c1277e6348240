using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// One scene or template file. It is parsed on first use (or by <see cref="ContentLibrary.Validate"/>),
/// so a program that names only some of the component types can still use the files that need no others.
/// </summary>
public abstract class ContentFile
{
    private readonly Lock _lock = new();
    private IReadOnlyList<ObjectDef>? _roots;
    private bool _checked;

    private readonly string _text;

    private protected ContentFile(ContentLibrary library, string name, string file)
    {
        Library = library;
        Name = name;
        File = file;
        // The text is kept now and parsed on first use, so the folder may go away meanwhile.
        _text = System.IO.File.ReadAllText(Path.Combine(library.Root, file));
    }

    public string Name { get; }

    /// <summary>The file's text as read.</summary>
    internal string Text => _text;

    /// <summary>Path under the content folder, as content errors name it ("scenes/menu.json").</summary>
    public string File { get; }

    internal ContentLibrary Library { get; }

    private protected abstract IReadOnlyList<ObjectDef> Read(ContentReader reader, System.Text.Json.JsonElement root);

    /// <summary>The file's objects as read, before their object references are checked.</summary>
    internal IReadOnlyList<ObjectDef> Defs
    {
        get
        {
            lock (_lock)
            {
                if (_roots is not null) return _roots;
                var reader = new ContentReader(Library.Registry, Library.Art, File);
                using var doc = ContentReader.Parse(File, _text);
                var roots = Read(reader, doc.RootElement);
                foreach (var (name, where) in reader.TemplateRefs)
                    if (Library.GetTemplate(name) is null) throw new ContentException(File, where, $"no template '{name}'");
                return _roots = roots;
            }
        }
    }

    /// <summary>The file's objects, read and checked once; a fault is a <see cref="ContentException"/>.</summary>
    internal IReadOnlyList<ObjectDef> Roots
    {
        get
        {
            var roots = Defs;
            if (Volatile.Read(ref _checked)) return roots;
            // Checked outside the lock: the check reads the files this one includes.
            Library.Check(File, roots);
            Volatile.Write(ref _checked, true);
            return roots;
        }
    }
}

/// <summary>A scene read from a file; every load builds fresh objects (and fresh writable textures).</summary>
public sealed class ContentScene : ContentFile, ISceneSource
{
    internal ContentScene(ContentLibrary library, string name, string file) : base(library, name, file) { }

    private protected override IReadOnlyList<ObjectDef> Read(ContentReader reader, System.Text.Json.JsonElement root) => reader.ReadScene(root);

    public void Build(Engine engine)
    {
        var roots = Roots;
        AssemblyBuilder.Prepare(roots, Library.Art);
        var scope = new BuildScope(engine, Library);
        foreach (var def in roots) Builder.Build(def, null, scope, def.Name!);
        scope.ResolveDeferred();
    }
}

/// <summary>
/// A template read from a file; <see cref="Engine.Instantiate(ITemplate, Transform?)"/> copies it.
/// A group (a file of <c>"objects"</c>, like a scene's) holds several roots: an entry of a scene or
/// template places them side by side where it stands, and code cannot copy it.
/// </summary>
public sealed class ContentTemplate : ContentFile, ITemplate
{
    private bool _group;

    internal ContentTemplate(ContentLibrary library, string name, string file) : base(library, name, file) { }

    private protected override IReadOnlyList<ObjectDef> Read(ContentReader reader, System.Text.Json.JsonElement root)
    {
        _group = root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("objects", out _);
        return reader.ReadTemplate(root);
    }

    /// <summary>Several roots, placed by content only.</summary>
    public bool IsGroup
    {
        get
        {
            _ = Defs;
            return _group;
        }
    }

    public GameObject Build(Engine engine, Transform? parent)
    {
        if (IsGroup) throw new ContentException(File, "", "a template of several roots is placed by a content entry; code copies only a template with one \"root\"");
        return BuildInto(engine, parent, out _)[0];
    }

    /// <summary>Builds the template's roots under <paramref name="parent"/>; <paramref name="paths"/> are the objects by their paths in the template's file.</summary>
    internal List<GameObject> BuildInto(Engine engine, Transform? parent, out IEnumerable<KeyValuePair<string, GameObject>> paths)
    {
        var roots = Roots;
        var scope = new BuildScope(engine, Library);
        var built = new List<GameObject>(roots.Count);
        engine.Batch(() =>
        {
            foreach (var def in roots) built.Add(Builder.Build(def, parent, scope, def.Name!));
            scope.ResolveDeferred();
        });
        paths = scope.Paths;
        return built;
    }
}
