using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Everything under content/: scenes, templates, baked art and the font. Read and baked once
/// per process and folder (tests make many engines); <see cref="Install"/> hands it to an engine.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly Dictionary<(string, ComponentRegistry), ContentLibrary> Loaded = new();
    private static readonly Lock LoadLock = new();

    private readonly Dictionary<string, ContentScene> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentTemplate> _templates = new(StringComparer.Ordinal);

    private ContentLibrary(string root, ArtLibrary art, ComponentRegistry registry)
    {
        Root = root;
        Art = art;
        Registry = registry;
    }

    public ComponentRegistry Registry { get; }

    public string Root { get; }
    public ArtLibrary Art { get; }

    /// <summary>The CJK font for every on-screen text.</summary>
    public string FontPath => FontPathIn(Root);

    public static string FontPathIn(string root) => Path.Combine(root, "fonts", "crayons-cjk.ttf");

    /// <summary>The game's font from a content folder, or none when the folder lacks it.</summary>
    public static Font? LoadFont(string root) => File.Exists(FontPathIn(root)) ? Font.Load(FontPathIn(root)) : null;

    public IReadOnlyDictionary<string, ContentScene> Scenes => _scenes;

    private Thumbnails? _thumbnails;

    /// <summary>The canvases' thumbnails for the suggestion strips, found in the files once.</summary>
    public Thumbnails Thumbnails => LazyInitializer.EnsureInitialized(ref _thumbnails, () => Thumbnails.Of(this));
    public IReadOnlyDictionary<string, ContentTemplate> Templates => _templates;

    internal ContentTemplate? GetTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>
    /// The library of the folder for these component types, read on first use. Art not yet in the
    /// cache is checked now and baked when <paramref name="artBakes"/> says (see <see cref="ArtLibrary.Bake"/>).
    /// </summary>
    public static ContentLibrary Load(string root, ComponentRegistry registry, Func<string, BakeWhen>? artBakes = null)
    {
        root = Path.GetFullPath(root);
        lock (LoadLock)
        {
            if (Loaded.TryGetValue((root, registry), out var had)) return had;
            var lib = Read(root, registry, ArtLibrary.Load(root, when: artBakes));
            Loaded[(root, registry)] = lib;
            return lib;
        }
    }

    /// <summary>
    /// Lists the folder's scenes and templates afresh, bypassing the process cache. Each file is read
    /// on first use; <see cref="Validate"/> reads them all.
    /// </summary>
    public static ContentLibrary Read(string root, ComponentRegistry registry, ArtLibrary art)
    {
        var lib = new ContentLibrary(Path.GetFullPath(root), art, registry);
        foreach (var (name, file) in Files(lib.Root, "templates"))
            if (!lib._templates.TryAdd(name, new ContentTemplate(lib, name, file)))
                throw new ContentException(file, "", $"a second template named '{name}'");
        foreach (var (name, file) in Files(lib.Root, "scenes"))
            if (!lib._scenes.TryAdd(name, new ContentScene(lib, name, file)))
                throw new ContentException(file, "", $"a second scene named '{name}'");
        return lib;
    }

    /// <summary>Reads and checks every scene and template now; the first fault is thrown as a <see cref="ContentException"/>.</summary>
    public void Validate()
    {
        foreach (var t in _templates.Values) _ = t.Roots;
        foreach (var s in _scenes.Values) _ = s.Roots;
    }

    /// <summary>
    /// As <see cref="Validate"/>, on another thread while the engine runs its first scene: the
    /// engine's next scene load waits for the check, and its first fault is thrown from that frame
    /// (or from the frame that sees the check end), so a broken file still stops the game at start.
    /// </summary>
    public void ValidateBehind(Engine engine)
    {
        var check = Task.Run(Validate);
        void BeforeNextLoad()
        {
            if (engine.Scenes.PendingLoad is null && !check.IsCompleted) return;
            engine.AfterLateUpdate -= BeforeNextLoad;
            check.GetAwaiter().GetResult();
        }
        engine.AfterLateUpdate += BeforeNextLoad;
    }

    /// <summary>Registers the scenes, templates and shared sprites with an engine.</summary>
    public void Install(Engine engine)
    {
        foreach (var name in Art.SpriteNames)
        {
            // a writable sprite's copy is made only if something asks the engine for it, and a
            // picture still baking is waited for only then
            if (Art.IsWritable(name) || !Art.IsSpriteReady(name)) engine.Assets.AddSprite(name, () => Art.InstanceSprite(name));
            else engine.Assets.AddSprite(Art.InstanceSprite(name)!);
        }
        Thumbnails.Install(engine);
        foreach (var t in _templates.Values) engine.Assets.AddTemplate(t);
        foreach (var s in _scenes.Values) engine.Scenes.Register(s.Name, s);
    }

    /// <summary>The content folder: beside the program, or in a folder above it or the working folder.</summary>
    public static string FindRoot() =>
        TryFindRoot() ?? throw new DirectoryNotFoundException("no content folder found beside or above the program");

    /// <summary>As <see cref="FindRoot"/>, or none when there is no content folder.</summary>
    public static string? TryFindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes")) && Directory.Exists(Path.Combine(candidate, "art")))
                    return candidate;
            }
        }
        return null;
    }

    private static IEnumerable<(string Name, string File)> Files(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return (Path.GetFileNameWithoutExtension(path), Path.GetRelativePath(root, path).Replace('\\', '/'));
    }

    internal void Check(string file, IReadOnlyList<ObjectDef> roots) => FileCheck.Run(this, file, roots);
}
