using Crayons.Content;
using Crayons.Platform;

namespace Crayons.App;

/// <summary>
/// The one place that prepares the engine for the game: content, fonts, sound, scenes, and the
/// name of the first scene to load: the boot scene when the content has one, else the small
/// demo scene.
/// </summary>
public sealed class GameSetup
{
    public const string BootScene = "boot";

    /// <summary>One registry per process, so the content is read and baked once.</summary>
    private static readonly Lazy<ComponentRegistry> Registry = new(Crayons.Pictures.GameComponents.Registry);

    public string FirstScene { get; private set; } = DemoScene.Name;

    /// <summary>Prepares the engine; a content file with a fault throws <see cref="ContentException"/>.</summary>
    public void Configure(Engine engine)
    {
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        if (ContentFolder.Find() is not string content) return;
        var font = Path.Combine(content, "fonts", "crayons-cjk.ttf");
        if (File.Exists(font)) engine.Assets.Add(Font.DefaultName, Font.Load(font));
        // scenes name their clips, so the sounds go in first
        SoundLibrary.Install(engine, Path.Combine(content, "sounds"));
        var library = ContentLibrary.Load(content, Registry.Value);
        // a broken content file stops the game at start, not in the middle of a child's visit
        library.Validate();
        library.Install(engine);
        engine.BundleLoader = ArchiveBundleLoader.WithPlatformComponents();
        if (library.Scenes.ContainsKey(BootScene)) FirstScene = BootScene;
    }
}

/// <summary>Finds the game's content/ folder: beside the executable, or up from it in a source tree.</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
        }
        return null;
    }

    /// <summary>The folder of what ships with the game to be read as files: the mini-game bundles.</summary>
    public static string AssetsFolder() => Find() is { } c ? Path.Combine(c, "minigames") : AppContext.BaseDirectory;
}
