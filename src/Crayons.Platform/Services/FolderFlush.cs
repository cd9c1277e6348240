using System.Runtime.InteropServices;

namespace Crayons.Platform;

/// <summary>
/// Flushes a folder's own entries to the disk, so that a file just renamed into it survives a
/// power cut, not only a kill. .NET cannot open a folder as a file, so on Linux and macOS this
/// asks the C library directly; Windows keeps renames in its journal and needs nothing here.
/// </summary>
internal static partial class FolderFlush
{
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            // read-only, and closed on exec should another thread start a program meanwhile
            var fd = Open(folder, OperatingSystem.IsMacOS() ? 0x01000000 : 0x80000);
            if (fd < 0) return;
            try { _ = FSync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // a C library without these: the rename stands, only unflushed
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
