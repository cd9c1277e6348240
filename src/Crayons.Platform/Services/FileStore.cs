namespace Crayons.Platform;

/// <summary>
/// The persistent data folder and the game's assets folder. Writes are atomic: a temporary
/// file in the same folder, flushed to disk, then renamed over the target, so a kill at any
/// moment leaves either the old file or the new one. Reads take regular files only, within a
/// size limit. Temporaries that a kill left behind are removed when the store starts.
/// </summary>
public sealed class FileStore
{
    private readonly Logger _log;

    public FileStore(string dataPath, string assetsPath, Logger log)
    {
        DataPath = Path.GetFullPath(dataPath);
        AssetsPath = Path.GetFullPath(assetsPath);
        _log = log;
        var removed = AtomicFile.RemoveStale(DataPath) + AtomicFile.RemoveStale(Path.Combine(DataPath, "map1"), depth: 3);
        if (removed > 0) _log.Info($"removed {removed} temporary file(s) left by an interrupted write");
    }

    /// <summary>The most <see cref="ReadAllBytes"/> reads; anything larger is not one of the game's files.</summary>
    public const long MaxReadBytes = 64L * 1024 * 1024;

    /// <summary>$XDG_DATA_HOME/crayons, else ~/.local/share/crayons: where progress is kept unless --data-dir says otherwise.</summary>
    public static string DefaultDataPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "crayons");
    }

    /// <summary>The persistent data folder (saved line images, the preference store).</summary>
    public string DataPath { get; }

    /// <summary>The built content folder.</summary>
    public string AssetsPath { get; }

    /// <summary>Writes one whole file; false with the reason when it could not.</summary>
    public delegate bool FileWriter(string path, ReadOnlySpan<byte> bytes, out string? error);

    /// <summary>How the game writes its files: atomically. Tests put one here that fails as a full disk would.</summary>
    public FileWriter Writer { get; set; } = AtomicFile.TryWrite;

    public bool Exists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);

    public bool CreateDirectory(string path)
    {
        try { Directory.CreateDirectory(path); return true; }
        catch (Exception ex) { _log.Error($"create folder {path}: {ex.Message}"); return false; }
    }

    /// <summary>The file's bytes, or null when it is missing, not a regular file, too large or unreadable.</summary>
    public byte[]? ReadAllBytes(string path) =>
        Read(path, MaxReadBytes, out var bytes) == FileReadStatus.Read ? bytes : null;

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; anything else but a missing file is logged.</summary>
    public FileReadStatus Read(string path, long maxBytes, out byte[]? bytes)
    {
        var status = LocalFile.TryRead(path, maxBytes, out bytes, out var problem);
        if (status is not (FileReadStatus.Read or FileReadStatus.Missing)) _log.Warning($"read {path}: {problem}");
        return status;
    }

    /// <summary>Moves a file the game cannot use out of the way (see <see cref="LocalFile.KeepAside"/>), with a log line.</summary>
    public string? KeepAside(string path, string why)
    {
        var aside = LocalFile.KeepAside(path, out var error);
        if (aside is null) _log.Error($"{path} {why}, and it could not be kept aside: {error}");
        else _log.Warning($"{path} {why}; kept aside as {Path.GetFileName(aside)}");
        return aside;
    }

    public string? ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Writes atomically, creating the folder; false (and a log line) when it fails, the old file intact.</summary>
    public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var ok = TryWrite(path, bytes, out var error);
        if (!ok) _log.Error($"write {path}: {error}");
        return ok;
    }

    /// <summary>As <see cref="WriteAllBytes"/>, the reason given back instead of logged; safe from several threads at once.</summary>
    public bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error) => Writer(path, bytes, out error);
}

/// <summary>Atomic whole-file writes (temporary file, flush, rename, flush of the folder).</summary>
public static class AtomicFile
{
    // "." + name + "." + 8 hex digits + ".tmp", in the target's folder
    private static readonly System.Text.RegularExpressions.Regex TemporaryName =
        new(@"^\..+\.[0-9a-f]{8}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            // the rename itself lives in the folder: flushed, it survives a power cut too
            FolderFlush.Flush(dir);
            return true;
        }
        catch (Exception ex)
        {
            error = ex.Message;
            return false;
        }
        finally
        {
            if (tmp is not null) { try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
    }

    /// <summary>True for the name of a temporary that <see cref="TryWrite"/> makes.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName.IsMatch(fileName);

    /// <summary>
    /// Deletes the temporaries of interrupted writes in a folder and, to <paramref name="depth"/>
    /// levels, its subfolders. Only files named as <see cref="TryWrite"/> names them are touched.
    /// Returns how many went.
    /// </summary>
    public static int RemoveStale(string folder, int depth = 0)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions
        {
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            RecurseSubdirectories = depth > 0,
            MaxRecursionDepth = depth,
            ReturnSpecialDirectories = false,
        };
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp", options))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                try { File.Delete(file); removed++; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
