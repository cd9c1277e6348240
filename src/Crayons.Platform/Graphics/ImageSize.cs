using System.Buffers.Binary;

namespace Crayons.Platform;

/// <summary>
/// The size an image file declares, read from its header without decoding anything, so a
/// caller can refuse an image before it takes the memory its pixels would need.
/// </summary>
public static class ImageSize
{
    /// <summary>Width and height of a PNG (its first chunk must be the header) or a JPEG; false for anything else.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (Png.IsPng(data))
        {
            // signature, then length 13 and "IHDR", then width and height
            if (data.Length < 24 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (ImageCodec.IsJpeg(data))
        {
            try
            {
                using var ms = new MemoryStream(data.ToArray(), writable: false);
                if (StbImageSharp.ImageInfo.FromStream(ms) is not { } info || info.Width <= 0 || info.Height <= 0) return false;
                (width, height) = (info.Width, info.Height);
                return true;
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException or IndexOutOfRangeException)
            {
                return false;
            }
        }
        return false;
    }
}
