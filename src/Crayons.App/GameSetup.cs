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

    /// <summary>The game's content once <see cref="Configure"/> found it.</summary>
    public ContentLibrary? Library { get; private set; }

    /// <summary>Prepares the engine; a content file with a fault throws <see cref="ContentException"/>.</summary>
    public void Configure(Engine engine)
    {
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        if (ContentLibrary.TryFindRoot() is not string content) return;
        if (ContentLibrary.LoadFont(content) is { } font) engine.Assets.Add(Font.DefaultName, font);
        // scenes name their clips, so the sounds go in first
        SoundLibrary.Install(engine, Path.Combine(content, "sounds"));
        var library = Library = ContentLibrary.Load(content, Registry.Value);
        // a broken content file stops the game at start, not in the middle of a child's visit
        library.Validate();
        library.Install(engine);
        // art stays deflated until a scene shows it, and goes back when the scene goes
        ArtHolding.GiveBackAtSceneLoads(engine, library.Art);
        engine.BundleLoader = ArchiveBundleLoader.WithPlatformComponents();
        if (library.Scenes.ContainsKey(BootScene)) FirstScene = BootScene;
    }
}

/// <summary>Where the executable finds what ships beside its content.</summary>
public static class ContentFolder
{
    /// <summary>The folder of what ships with the game to be read as files: the mini-game bundles.</summary>
    public static string AssetsFolder() => ContentLibrary.TryFindRoot() is { } c ? Path.Combine(c, "minigames") : AppContext.BaseDirectory;
}
