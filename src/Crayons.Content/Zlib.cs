using Microsoft.Win32.SafeHandles;

namespace Crayons.Content;

/// <summary>
/// A picture's pixels deflated (zlib): bytes held in memory, or where they lie in an art cache file
/// the library keeps open, read each time they are inflated. The file's bytes then cost the game's
/// memory nothing between uses (the system's file cache holds them); and as the file stays open, a
/// cache written anew under the same name meanwhile (always by renaming a new file over it) leaves
/// what is read here as it was.
/// </summary>
internal readonly struct Zlib
{
    private readonly ReadOnlyMemory<byte> _held;
    private readonly SafeFileHandle? _file;
    private readonly long _at;

    private Zlib(ReadOnlyMemory<byte> held, SafeFileHandle? file, long at, int length)
    {
        _held = held;
        _file = file;
        _at = at;
        Length = length;
    }

    public static Zlib Held(ReadOnlyMemory<byte> bytes) => new(bytes, null, 0, bytes.Length);

    public static Zlib InFile(SafeFileHandle file, long at, int length)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new Zlib(default, file, at, length);
    }

    public int Length { get; }

    /// <summary>Whether the bytes are in memory (what the picture itself holds), not in a file.</summary>
    public bool IsHeld => _file is null;

    /// <summary>The bytes: the held ones, or read from the file now.</summary>
    public ReadOnlyMemory<byte> Read()
    {
        if (_file is null) return _held;
        var bytes = GC.AllocateUninitializedArray<byte>(Length);
        for (var n = 0; n < Length;)
        {
            var k = RandomAccess.Read(_file, bytes.AsSpan(n), _at + n);
            // only a file cut short in place by someone else ends early: the picture cannot be had
            if (k <= 0) throw new InvalidDataException($"the art cache file ended {Length - n} bytes short of a picture at {_at}");
            n += k;
        }
        return bytes;
    }
}
