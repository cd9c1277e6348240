namespace Crayons.Platform;

/// <summary>
/// Scenes that came in an archive (a mini-game). Read and checked by <see cref="IBundleLoader.Load"/>;
/// its scenes can be loaded by name once it is installed, until it is unloaded.
/// </summary>
public interface IAssetBundle
{
    string Name { get; }

    /// <summary>The scenes the archive holds.</summary>
    IReadOnlyCollection<string> SceneNames { get; }

    bool IsLoaded { get; }

    /// <summary>Registers the bundle's scenes with the engine, replacing those of an earlier bundle of the same names.</summary>
    void Install();

    /// <summary>Takes its scenes out of the engine; with <paramref name="unloadAllLoadedObjects"/> also destroys every object built from them.</summary>
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>Turns a downloaded archive into a bundle. The executable binds one built on its content reader.</summary>
public interface IBundleLoader
{
    /// <summary>
    /// Reads the archive; none with the reason when it is refused (not an archive, too big, an
    /// entry that would land outside its folder, a content error, a scene name the game's own
    /// scenes hold). Never throws; registers nothing.
    /// </summary>
    IAssetBundle? Load(Engine engine, byte[] archive, string name, out string? error);
}
