using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Reads mini-game archives with the game's own content reader. Their components come only from
/// the registry given here: the engine's plain building blocks, never the game's own scripts
/// (a downloaded scene must not be able to, say, wipe the child's progress). The archive is
/// unpacked into a scratch folder under the data folder, read whole, and the folder removed.
/// </summary>
public sealed class ArchiveBundleLoader : IBundleLoader
{
    private readonly ComponentRegistry _registry;

    public ArchiveBundleLoader(ComponentRegistry registry) { _registry = registry; }

    /// <summary>A loader whose bundles may name only the engine's own component types.</summary>
    public static ArchiveBundleLoader WithPlatformComponents()
    {
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        return new ArchiveBundleLoader(r);
    }

    public IAssetBundle? Load(Engine engine, byte[] archive, string name, out string? error)
    {
        var scratch = Path.Combine(engine.Files.DataPath, "minigames", "unpack-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            BundleArchive.Extract(archive ?? [], scratch);
            var library = ContentLibrary.Read(scratch, _registry, ArtLibrary.Bake(scratch, Path.Combine(scratch, ".cache")));
            // counted before the check, which walks every placement of every template
            BundleObjects.Check(library);
            library.Validate();
            if (library.Scenes.Count == 0) { error = "the bundle holds no scene"; return null; }
            foreach (var scene in library.Scenes.Keys)
            {
                var had = engine.Scenes.SourceOf(scene);
                if (had is not null and not ContentBundle.BundleScene) { error = $"the bundle's scene '{scene}' is one of the game's own"; return null; }
            }
            error = null;
            return new ContentBundle(engine, name, library);
        }
        catch (Exception ex)
        {
            // whatever a damaged or hostile archive makes the reader throw, the answer is "refused"
            error = ex.Message;
            return null;
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
