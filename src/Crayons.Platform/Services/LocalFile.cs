namespace Crayons.Platform;

/// <summary>What reading a file from the disk gave.</summary>
public enum FileReadStatus
{
    Read,
    Missing,

    /// <summary>Nothing to read: an empty file, or a FIFO, device or socket, which report no size.</summary>
    Empty,

    /// <summary>A folder, or a link that leads nowhere or in circles.</summary>
    NotAFile,
    TooLarge,
    Unreadable,
}

/// <summary>
/// Reading files that anything outside the game may have put there: a damaged disk, a curious
/// parent, another program. Nothing is opened that could block (a FIFO waits for a writer for
/// ever) or never end (a device): only a file whose size on the disk is above zero is opened,
/// and special files report none. A size limit is checked before reading and again on every
/// byte read, so a file that grows while it is read cannot take more.
/// </summary>
public static class LocalFile
{
    private const int MaxLinks = 40;

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/>; never throws.</summary>
    public static FileReadStatus TryRead(string path, long maxBytes, out byte[]? bytes, out string? problem,
        CancellationToken token = default)
    {
        bytes = null;
        problem = null;
        try
        {
            var status = Inspect(path, maxBytes, out var length, out problem);
            if (status != FileReadStatus.Read) return status;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            var filled = 0;
            while (true)
            {
                token.ThrowIfCancellationRequested();
                if (filled == buffer.Length)
                {
                    if (buffer.LongLength > maxBytes) return TooLarge(maxBytes, out problem);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.LongLength * 2));
                }
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0) break;
                filled += read;
            }
            if (filled > maxBytes) return TooLarge(maxBytes, out problem);
            Array.Resize(ref buffer, filled);
            bytes = buffer;
            return filled == 0 ? FileReadStatus.Empty : FileReadStatus.Read;
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = "cannot be read: " + ex.Message;
            return ex is FileNotFoundException or DirectoryNotFoundException ? FileReadStatus.Missing : FileReadStatus.Unreadable;
        }
    }

    /// <summary>What a read would find, without opening anything; never throws.</summary>
    public static FileReadStatus Inspect(string path, long maxBytes, out long length, out string? problem)
    {
        length = 0;
        problem = null;
        try
        {
            // follows links: a link to a folder is no file either
            if (Directory.Exists(path)) { problem = "is a folder"; return FileReadStatus.NotAFile; }
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                // a link is judged by what it leads to
                if (File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo { Exists: true } target) return FileReadStatus.Missing;
                info = target;
            }
            if (!info.Exists) return FileReadStatus.Missing;
            length = info.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + ex.Message;
            return FileReadStatus.Unreadable;
        }
        if (length == 0) { problem = "is empty or not a regular file"; return FileReadStatus.Empty; }
        if (length > maxBytes) return TooLarge(maxBytes, out problem, length);
        return FileReadStatus.Read;
    }

    private static FileReadStatus TooLarge(long maxBytes, out string problem, long length = -1)
    {
        problem = length >= 0 ? $"is {length} bytes, over the {maxBytes}-byte limit" : $"is over the {maxBytes}-byte limit";
        return FileReadStatus.TooLarge;
    }

    /// <summary>
    /// Renames a file (or whatever stands in its place) out of the way, next to it, so that
    /// nothing the game writes later replaces it: "name.aside", else "name.aside2" and so on.
    /// Returns the new path, or null (with the reason) when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        error = null;
        for (var n = 1; n <= 100; n++)
        {
            var aside = path + ".aside" + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            try
            {
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        error = "every spare name is taken";
        return null;
    }

    /// <summary>
    /// The path with every link on the way replaced by what it leads to, as the system would
    /// follow it; null for a loop of links. Parts that do not exist are kept as they stand.
    /// </summary>
    public static string? ResolveLinks(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        var pending = new Stack<string>();
        Push(pending, full[root.Length..]);
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { target = null; }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                Push(pending, target[current.Length..]);
            }
            else Push(pending, target);
        }
        return current;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    /// <summary>True when <paramref name="path"/> lies inside <paramref name="folder"/> (both already resolved).</summary>
    public static bool IsInside(string path, string folder)
    {
        var r = Path.TrimEndingDirectorySeparator(folder);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(r + Path.DirectorySeparatorChar, cmp);
    }
}
