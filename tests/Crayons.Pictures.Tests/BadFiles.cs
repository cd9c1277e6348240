/*
 * Supplies awkward files for tests of saved line images: an oversized but well-formed PNG and a
 * named pipe, plus a probe for whether a path can be read. The PNG is written by hand, chunk by
 * chunk, with Chunk adding the length and the checksum from Crc.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Crayons.Pictures.Tests;

/// <summary>Files that a damaged disk or another program may leave where a saved line image belongs.</summary>
public static class BadFiles
{
    /// <summary>
    /// Built on first use and then shared: callers get the same array, so they must not write to
    /// it.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(MakeBomb);

    /// <summary>A small, valid PNG that declares 4096x4096 at 16 bits per channel: 128 MB of pixels from about 130 KB.</summary>
    public static byte[] PngBomb => Bomb.Value;

    private static byte[] MakeBomb()
    {
        const int side = 4096;
        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, because that writes out the last of
        // its data.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte, then 4 channels of 2 bytes for each pixel: 32769 bytes a row.
            var row = new byte[1 + side * 8];
            for (var y = 0; y < side; y++) z.Write(row);
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, side);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        ihdr[8] = 16; // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        // The checksum covers type and body, whereas the length counts the body alone, so IEND has
        // length 0.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    private static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Needs the mkfifo command; a path that already exists makes it exit non-zero and fails the
    /// test.
    /// </summary>
    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Just a refusal of access gives false; a missing file still throws.
    /// </summary>
    public static bool CanRead(string path)
    {
        try { using var _ = File.OpenRead(path); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
