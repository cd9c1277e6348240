using Crayons.Platform;

namespace Crayons.TestKit;

/// <summary>A disk that takes no more writes: every file write of the engine fails, as a full disk's would.</summary>
public static class FullDisk
{
    public const string Reason = "no space left on device";

    public static void Fill(FileStore files) => files.Writer = Refuse;

    private static bool Refuse(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = Reason;
        return false;
    }
}
