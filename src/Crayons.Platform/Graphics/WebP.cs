using System.Runtime.InteropServices;

namespace Crayons.Platform;

/// <summary>
/// WebP images through the system's libwebp (libwebp.so.7). The engine's own image loader reads
/// only PNG and JPEG; native-ad images may come as WebP and are decoded here when that loader
/// gave its placeholder. Never throws: a missing library, data that is not WebP, a damaged file
/// or a picture over <see cref="ImageCodec.MaxSide"/> gives no image, and the size is checked
/// before any pixel memory is taken.
/// </summary>
public static unsafe partial class WebP
{
    private const string Library = "libwebp.so.7";

    // The decoder's ABI generation this layout follows (libwebp 1.1 and later); the library
    // refuses a config of another major version instead of misreading it.
    private const int DecoderAbiVersion = 0x0209;

    private const int ModeRgba = 1;
    private const int StatusOk = 0;

    private static bool _unavailable;

    /// <summary>Whether libwebp could be loaded (tried once, on first use).</summary>
    public static bool IsAvailable
    {
        get
        {
            if (_unavailable) return false;
            try
            {
                _ = WebPGetDecoderVersion();
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _unavailable = true;
                return false;
            }
        }
    }

    /// <summary>Width and height from the file's header; false when it is no WebP the library reads.</summary>
    public static bool TryGetInfo(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.IsEmpty || !IsAvailable) return false;
        int w, h;
        fixed (byte* p = data)
        {
            if (WebPGetInfo(p, (nuint)data.Length, &w, &h) == 0) return false;
        }
        width = w;
        height = h;
        return w > 0 && h > 0;
    }

    /// <summary>Decodes to RGBA pixels, bottom row first as the engine keeps them; false with a reason otherwise.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[]? pixels, out string? error)
    {
        width = height = 0;
        pixels = null;
        if (data.IsEmpty) { error = "no data"; return false; }
        if (!IsAvailable) { error = "libwebp is not installed"; return false; }
        try
        {
            return Decode(data, out width, out height, out pixels, out error);
        }
        catch (Exception ex)
        {
            width = height = 0;
            pixels = null;
            error = "WebP decode failed: " + ex.Message;
            return false;
        }
    }

    /// <summary>A new texture of the picture's own size, or none when it cannot be decoded.</summary>
    public static Texture2D? Load(ReadOnlySpan<byte> data, string name = "")
    {
        if (!TryDecode(data, out var w, out var h, out var pixels, out _)) return null;
        return new Texture2D(w, h, pixels!, name);
    }

    private static bool Decode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[]? pixels, out string? error)
    {
        width = height = 0;
        pixels = null;
        var config = default(DecoderConfig);
        if (WebPInitDecoderConfigInternal(&config, DecoderAbiVersion) == 0) { error = "libwebp speaks another decoder version"; return false; }

        fixed (byte* p = data)
        {
            var status = WebPGetFeaturesInternal(p, (nuint)data.Length, &config.Input, DecoderAbiVersion);
            if (status != StatusOk) { error = $"not a WebP image (status {status})"; return false; }
            int w = config.Input.Width, h = config.Input.Height;
            if (w <= 0 || h <= 0) { error = "a WebP image without pixels"; return false; }
            if (w > ImageCodec.MaxSide || h > ImageCodec.MaxSide)
            {
                error = $"the image is {w}x{h}, over the {ImageCodec.MaxSide}x{ImageCodec.MaxSide} limit";
                return false;
            }

            var result = new Color32[w * h];
            fixed (Color32* dst = result)
            {
                config.Output.Colorspace = ModeRgba;
                config.Output.IsExternalMemory = 1;
                config.Output.Rgba.Rgba = (byte*)dst;
                config.Output.Rgba.Stride = w * 4;
                config.Output.Rgba.Size = (nuint)result.Length * 4;
                // rows come out bottom first, as the engine's textures hold them
                config.Options.Flip = 1;
                status = WebPDecode(p, (nuint)data.Length, &config);
                WebPFreeDecBuffer(&config.Output);
            }
            if (status != StatusOk) { error = $"a damaged WebP image (status {status})"; return false; }
            width = w;
            height = h;
            pixels = result;
            error = null;
            return true;
        }
    }

    // ---- the library's decoding structures, as laid out by its decoder ABI 2.x ----

    [StructLayout(LayoutKind.Sequential)]
    private struct BitstreamFeatures
    {
        public int Width;
        public int Height;
        public int HasAlpha;
        public int HasAnimation;
        public int Format;
        public fixed uint Pad[5];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RgbaBuffer
    {
        public byte* Rgba;
        public int Stride;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct DecBuffer
    {
        [FieldOffset(0)] public int Colorspace;
        [FieldOffset(4)] public int Width;
        [FieldOffset(8)] public int Height;
        [FieldOffset(12)] public int IsExternalMemory;
        // a union of the RGBA view and the larger YUVA view (4 pointers, 4 ints, 4 sizes = 80 bytes)
        [FieldOffset(16)] public RgbaBuffer Rgba;
        [FieldOffset(96)] public fixed uint Pad[4];
        [FieldOffset(112)] public byte* PrivateMemory;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DecoderOptions
    {
        public int BypassFiltering;
        public int NoFancyUpsampling;
        public int UseCropping;
        public int CropLeft;
        public int CropTop;
        public int CropWidth;
        public int CropHeight;
        public int UseScaling;
        public int ScaledWidth;
        public int ScaledHeight;
        public int UseThreads;
        public int DitheringStrength;
        public int Flip;
        public int AlphaDitheringStrength;
        public fixed uint Pad[5];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DecoderConfig
    {
        public BitstreamFeatures Input;
        public DecBuffer Output;
        public DecoderOptions Options;
    }

    [LibraryImport(Library)]
    private static partial int WebPGetDecoderVersion();

    [LibraryImport(Library)]
    private static partial int WebPGetInfo(byte* data, nuint size, int* width, int* height);

    [LibraryImport(Library)]
    private static partial int WebPInitDecoderConfigInternal(DecoderConfig* config, int version);

    [LibraryImport(Library)]
    private static partial int WebPGetFeaturesInternal(byte* data, nuint size, BitstreamFeatures* features, int version);

    [LibraryImport(Library)]
    private static partial int WebPDecode(byte* data, nuint size, DecoderConfig* config);

    [LibraryImport(Library)]
    private static partial void WebPFreeDecBuffer(DecBuffer* buffer);
}
