namespace Crayons.Platform;

/// <summary>
/// The persistent data folder and the game's assets folder. Writes are atomic: a temporary
/// file in the same folder, flushed to disk, then renamed over the target, so a kill at any
/// moment leaves either the old file or the new one.
/// </summary>
public sealed class FileStore
{
    private readonly Logger _log;

    public FileStore(string dataPath, string assetsPath, Logger log)
    {
        DataPath = Path.GetFullPath(dataPath);
        AssetsPath = Path.GetFullPath(assetsPath);
        _log = log;
    }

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

    /// <summary>Set to make every write fail, as a full disk would (tests).</summary>
    public bool SimulateWriteFailure { get; set; }

    public bool Exists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);

    public bool CreateDirectory(string path)
    {
        try { Directory.CreateDirectory(path); return true; }
        catch (Exception ex) { _log.Error($"create folder {path}: {ex.Message}"); return false; }
    }

    /// <summary>The file's bytes, or null when it is missing or unreadable.</summary>
    public byte[]? ReadAllBytes(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception ex) { _log.Warning($"read {path}: {ex.Message}"); return null; }
    }

    public string? ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Writes atomically, creating the folder; false (and a log line) when it fails, the old file intact.</summary>
    public bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var ok = AtomicFile.TryWrite(path, bytes, SimulateWriteFailure, out var error);
        if (!ok) _log.Error($"write {path}: {error}");
        return ok;
    }
}

/// <summary>Atomic whole-file writes (temporary file, flush, rename).</summary>
public static class AtomicFile
{
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, bool simulateFailure, out string? error)
    {
        error = null;
        string? tmp = null;
        try
        {
            if (simulateFailure) throw new IOException("simulated write failure");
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
}
