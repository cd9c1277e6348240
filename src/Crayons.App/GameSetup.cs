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

    /// <summary>
    /// What the window shows the moment it opens, before the content is in: the boot scene's own
    /// picture, its camera's plain background, so the boot scene's first frame changes nothing.
    /// </summary>
    public static Color OpeningPicture { get; } = new(0.96f, 0.94f, 0.88f, 1f);

    /// <summary>The game's content once <see cref="Configure"/> found it.</summary>
    public ContentLibrary? Library { get; private set; }

    /// <summary>Prepares the engine; a content file with a fault throws <see cref="ContentException"/>.</summary>
    public void Configure(Engine engine) => Prepare().Install(engine);

    /// <summary>
    /// When a start without the art in its cache (the first) draws each picture: the screens' art
    /// on other threads while the window opens, and what only the painting screen, the canvases
    /// and their assembly screens show once the menu has shown. All of it is checked at start
    /// all the same, and whatever asks for a picture before it is drawn waits for it.
    /// </summary>
    public static BakeWhen FirstStartBakes(string file) =>
        file.StartsWith("art/canvas", StringComparison.Ordinal) || file.StartsWith("art/painting/", StringComparison.Ordinal)
        || file.StartsWith("art/assembly/", StringComparison.Ordinal) || file.StartsWith("art/ambient/", StringComparison.Ordinal)
            ? BakeWhen.Later
            : BakeWhen.Behind;

    /// <summary>
    /// Everything that needs no engine: finds and reads the content and its art, loads the font and
    /// starts decoding the sounds. It may run on another thread while the window opens; a content
    /// file with a fault throws <see cref="ContentException"/>, here or when the files are checked.
    /// <paramref name="artBakes"/> says when art missing from the cache is drawn (by default at once).
    /// </summary>
    public Prepared Prepare(Func<string, BakeWhen>? artBakes = null)
    {
        if (ContentLibrary.TryFindRoot() is not string content) return new Prepared(this, null, null, null);
        // the sounds decode in the background from here on; a clip asked for early is decoded then
        var sounds = SoundLibrary.LoadInBackground(Path.Combine(content, "sounds"));
        var font = ContentLibrary.LoadFont(content);
        var library = ContentLibrary.Load(content, Registry.Value, artBakes);
        _ = library.Thumbnails;
        return new Prepared(this, library, font, sounds);
    }

    /// <summary>What <see cref="Prepare"/> read, to be handed to an engine.</summary>
    public sealed class Prepared
    {
        private readonly GameSetup _setup;
        private readonly ContentLibrary? _library;
        private readonly Font? _font;
        private readonly SoundLibrary.Deferred? _sounds;

        internal Prepared(GameSetup setup, ContentLibrary? library, Font? font, SoundLibrary.Deferred? sounds)
        {
            _setup = setup;
            _library = library;
            _font = font;
            _sounds = sounds;
        }

        /// <summary>
        /// Checks every content file, then hands the content to the engine: fonts, sounds, scenes,
        /// templates and sprites. A file with a fault throws <see cref="ContentException"/>.
        /// </summary>
        public void Install(Engine engine)
        {
            // a broken content file stops the game at start, not in the middle of a child's visit
            _library?.Validate();
            InstallUnchecked(engine);
        }

        /// <summary>
        /// As <see cref="Install"/>, but the files are checked on another thread while the first
        /// scene shows; the next scene load waits for the check, and a fault is thrown from that
        /// frame as a <see cref="ContentException"/>, so the game still stops before the menu.
        /// </summary>
        public void InstallCheckingBehind(Engine engine)
        {
            InstallUnchecked(engine);
            _library?.ValidateBehind(engine);
        }

        private void InstallUnchecked(Engine engine)
        {
            engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
            if (_library is null) return;
            if (_font is not null) engine.Assets.Add(Font.DefaultName, _font);
            // scenes name their clips, so the sounds go in first
            _sounds?.Install(engine);
            _setup.Library = _library;
            _library.Install(engine);
            // art stays deflated until a scene shows it, and goes back when the scene goes; the
            // heap settles after an item view closes too (its layers and maps are garbage then)
            ArtHolding.GiveBackAtSceneLoads(engine, _library.Art, Crayons.Frame.Messages.ItemToNormal);
            // art left to bake waits until the menu has shown, then takes what the machine has
            _library.Art.BakeRestOnceShown(engine);
            engine.BundleLoader = ArchiveBundleLoader.WithPlatformComponents();
            if (_library.Scenes.ContainsKey(BootScene)) _setup.FirstScene = BootScene;
        }
    }
}

/// <summary>Where the executable finds what ships beside its content.</summary>
public static class ContentFolder
{
    /// <summary>The folder of what ships with the game to be read as files: the mini-game bundles.</summary>
    public static string AssetsFolder() => ContentLibrary.TryFindRoot() is { } c ? Path.Combine(c, "minigames") : AppContext.BaseDirectory;
}
