using StbImageSharp;

namespace Crayons.Platform;

/// <summary>
/// Turns image files and downloaded bytes into textures. PNG goes through our own decoder,
/// JPEG through the managed stb decoder. Anything else (WebP among them), damaged or cut-off
/// data, or an image with a side over <see cref="MaxSide"/> gives an 8x8 placeholder texture
/// marked <see cref="Texture2D.IsPlaceholder"/>, so a caller can tell and try another decoder.
/// </summary>
public static class ImageCodec
{
    /// <summary>The largest width or height decoded.</summary>
    public const int MaxSide = 4096;

    public const int PlaceholderSide = 8;

    /// <summary>True when the data starts like a JPEG file.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes PNG or JPEG data, pixels bottom row first; false with a reason otherwise. Never throws.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[]? pixels, out string? error)
    {
        if (Png.IsPng(data)) return Png.TryDecode(data, MaxSide, out width, out height, out pixels, out error);
        if (IsJpeg(data)) return TryDecodeGeneral(data, MaxSide, out width, out height, out pixels, out error);
        width = height = 0;
        pixels = null;
        error = data.Length == 0 ? "no data" : "not a PNG or JPEG image";
        return false;
    }

    /// <summary>A texture of the image's size, or the placeholder when the data cannot be decoded.</summary>
    public static Texture2D Load(ReadOnlySpan<byte> data, string name = "")
    {
        if (!TryDecode(data, out var w, out var h, out var pixels, out _)) return CreatePlaceholder(name);
        return new Texture2D(w, h, pixels!, name);
    }

    /// <summary>Loads an image file; a missing or unreadable file, or one that is not a regular file of sane size, gives the placeholder too.</summary>
    public static Texture2D LoadFile(string path)
    {
        if (LocalFile.TryRead(path, FileStore.MaxReadBytes, out var bytes, out _) != FileReadStatus.Read)
            return CreatePlaceholder(Path.GetFileNameWithoutExtension(path));
        return Load(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>A new 8x8 magenta and black chequer (a new one each time: callers may write into it).</summary>
    public static Texture2D CreatePlaceholder(string name = "")
    {
        var pixels = new Color32[PlaceholderSide * PlaceholderSide];
        for (var y = 0; y < PlaceholderSide; y++)
            for (var x = 0; x < PlaceholderSide; x++)
                pixels[y * PlaceholderSide + x] = ((x >> 1) + (y >> 1)) % 2 == 0 ? new Color32(255, 0, 255, 255) : new Color32(0, 0, 0, 255);
        return new Texture2D(PlaceholderSide, PlaceholderSide, pixels, name) { IsPlaceholder = true };
    }

    /// <summary>The stb decoder, for JPEG and the PNG layouts our decoder does not read itself.</summary>
    internal static bool TryDecodeGeneral(ReadOnlySpan<byte> data, int maxSide, out int width, out int height, out Color32[]? pixels, out string? error)
    {
        width = height = 0;
        pixels = null;
        try
        {
            var bytes = data.ToArray();
            using (var ms = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info is not ImageInfo i || i.Width <= 0 || i.Height <= 0) { error = "an unreadable image"; return false; }
                if (i.Width > maxSide || i.Height > maxSide) { error = $"the image is {i.Width}x{i.Height}, over the {maxSide}x{maxSide} limit"; return false; }
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data is null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4)
            {
                error = "an unreadable image";
                return false;
            }
            width = img.Width;
            height = img.Height;
            var result = new Color32[width * height];
            var dst = System.Runtime.InteropServices.MemoryMarshal.AsBytes(result.AsSpan());
            var stride = width * 4;
            for (var r = 0; r < height; r++)
                img.Data.AsSpan(r * stride, stride).CopyTo(dst.Slice((height - 1 - r) * stride, stride));
            pixels = result;
            error = null;
            return true;
        }
        catch (Exception ex)
        {
            // stb reports every damaged file by throwing; nothing of it may reach the game.
            width = height = 0;
            error = "corrupt image data: " + ex.Message;
            return false;
        }
    }
}
