using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// An RGBA8 picture, rows from the lowest upward, as textures keep them. A picture just baked holds
/// its pixels. Art held for the game keeps them deflated (or knows how to make them from another
/// picture) and inflates them when asked; the inflated pixels stay only while something else holds
/// them too (a texture, a builder at work), so art no scene shows costs only its deflated bytes.
/// Held art may keep only the <see cref="Box"/> around what it draws (the rest is clear): its
/// <see cref="Sprite"/> is then that box, placed where it lies in the picture.
/// </summary>
internal sealed class Image
{
    private readonly Color32[]? _pixels;
    private readonly Func<Color32[]>? _make;
    private readonly WeakReference<Color32[]?> _boxMade = new(null), _wholeMade = new(null);
    private readonly Lock _making = new();

    /// <summary>A picture that holds its pixels (exactly width * height of them).</summary>
    public Image(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels for a {width}x{height} picture", nameof(pixels));
        Width = width;
        Height = height;
        Box = new RectInt(0, 0, width, height);
        _pixels = pixels;
        HeldBytes = 4L * pixels.Length;
    }

    private Image(int width, int height, RectInt box, Func<Color32[]> make)
    {
        Width = width;
        Height = height;
        Box = box;
        _make = make;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The part of the picture whose pixels are kept; outside it the picture is clear.</summary>
    public RectInt Box { get; }

    private bool Whole => Box.X == 0 && Box.Y == 0 && Box.Width == Width && Box.Height == Height;

    /// <summary>A picture whose <paramref name="box"/> is kept as its pixels' bytes deflated (zlib), inflated when asked.</summary>
    public static Image Deflated(int width, int height, RectInt box, ReadOnlyMemory<byte> zlib) =>
        Deflated(width, height, box, Zlib.Held(zlib));

    /// <summary>A picture whose <paramref name="box"/> is kept as its pixels' bytes deflated, held or in a file, inflated when asked.</summary>
    public static Image Deflated(int width, int height, RectInt box, Zlib zlib)
    {
        var plain = new PlainColour();
        return new(width, height, box, () => plain.Fill(box.Width * box.Height) ?? plain.Learn(Inflate(zlib.Read().Span, box.Width, box.Height)))
        {
            HeldBytes = zlib.IsHeld ? zlib.Length : 0,
            _zlib = zlib,
        };
    }

    /// <summary>
    /// Whether a large picture is all one colour (a sheet of paper), learnt the first time it is
    /// inflated: from then on it is filled with that colour, a good deal sooner than inflated again.
    /// </summary>
    private sealed class PlainColour
    {
        private const int Large = 1 << 18;
        // the colour once known, else -1; set by the one thread that inflates, read by any
        private long _colour = -1;

        public Color32[]? Fill(int n)
        {
            var c = Volatile.Read(ref _colour);
            if (c < 0) return null;
            var pixels = GC.AllocateUninitializedArray<Color32>(n);
            MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan()).Fill((uint)c);
            return pixels;
        }

        public Color32[] Learn(Color32[] pixels)
        {
            if (pixels.Length >= Large)
            {
                var texels = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
                if (texels.IndexOfAnyExcept(texels[0]) < 0) Volatile.Write(ref _colour, texels[0]);
            }
            return pixels;
        }
    }

    private Zlib? _zlib;

    /// <summary>The bytes the picture keeps of its own: its pixels', or their deflated bytes' (none where they lie in a file); none when made from others.</summary>
    public long HeldBytes { get; private init; }

    /// <summary>A picture made from others when asked (a layer that follows from another).</summary>
    public static Image Derived(int width, int height, Func<Color32[]> make) => new(width, height, new RectInt(0, 0, width, height), make);

    /// <summary>All the picture's pixels; for held art, the ones in use if any, else inflated or made now.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (_pixels is not null) return _pixels;
            if (Whole) return BoxPixels;
            return Made(_wholeMade, () =>
            {
                var box = BoxPixels;
                var whole = new Color32[Width * Height];
                for (var y = 0; y < Box.Height; y++)
                    box.AsSpan(y * Box.Width, Box.Width).CopyTo(whole.AsSpan((Box.Y + y) * Width + Box.X, Box.Width));
                return whole;
            });
        }
    }

    /// <summary>The pixels of <see cref="Box"/>, rows from its lowest.</summary>
    public Color32[] BoxPixels => _pixels ?? Made(_boxMade, _make!);

    private Color32[] Made(WeakReference<Color32[]?> kept, Func<Color32[]> make)
    {
        if (kept.TryGetTarget(out var p) && p is not null) return p;
        lock (_making)
        {
            if (kept.TryGetTarget(out p) && p is not null) return p;
            p = make();
            kept.SetTarget(p);
            return p;
        }
    }

    /// <summary>
    /// The pixels of <paramref name="part"/> of the picture, rows from its lowest: copied from the
    /// pixels in use if there are, else inflated row by row without ever holding the whole picture.
    /// </summary>
    public Color32[] Part(RectInt part)
    {
        if (part.X < 0 || part.Y < 0 || part.Width < 0 || part.Height < 0 || part.X + part.Width > Width || part.Y + part.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(part), $"{part} is not inside a {Width}x{Height} picture");
        var kept = GC.AllocateUninitializedArray<Color32>(part.Width * part.Height);
        if (_pixels is null && Whole && _zlib is { } zlib && !(_boxMade.TryGetTarget(out var had) && had is not null))
        {
            InflateRows(zlib.Read().Span, Width, part, kept);
            return kept;
        }
        var all = Pixels;
        for (var y = 0; y < part.Height; y++)
            all.AsSpan((part.Y + y) * Width + part.X, part.Width).CopyTo(kept.AsSpan(y * part.Width, part.Width));
        return kept;
    }

    private static unsafe void InflateRows(ReadOnlySpan<byte> zlib, int width, RectInt part, Color32[] into)
    {
        var row = new Color32[width];
        var rowBytes = MemoryMarshal.AsBytes(row.AsSpan());
        fixed (byte* p = zlib)
        {
            using var source = new UnmanagedMemoryStream(p, zlib.Length);
            using var z = new ZLibStream(source, CompressionMode.Decompress);
            for (var y = 0; y < part.Y; y++) z.ReadExactly(rowBytes);
            for (var y = 0; y < part.Height; y++)
            {
                z.ReadExactly(rowBytes);
                row.AsSpan(part.X, part.Width).CopyTo(into.AsSpan(y * part.Width, part.Width));
            }
        }
    }

    /// <summary>A texture of the whole picture that reads its pixels when first drawn and can let them go again.</summary>
    public Texture2D Texture(string name) => _pixels is not null ? new Texture2D(Width, Height, _pixels, name) : new Texture2D(Width, Height, () => Pixels, name);

    /// <summary>A sprite of the picture whose texture is only its <see cref="Box"/>: it draws the same, from fewer pixels.</summary>
    public Sprite Sprite(string name, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (Whole) return Platform.Sprite.Create(Texture(name), pivot, pixelsPerUnit);
        if (Box.Width == 0 || Box.Height == 0)
        {
            // nothing drawn at all: one clear pixel in the picture's place
            return new Sprite(name, new Texture2D(1, 1, name), new Rect(0, 0, 1, 1), pivot, pixelsPerUnit)
            {
                UntrimmedPixelSize = new Vector2(Width, Height),
            };
        }
        var texture = new Texture2D(Box.Width, Box.Height, () => BoxPixels, name);
        return new Sprite(name, texture, new Rect(0, 0, Box.Width, Box.Height), pivot, pixelsPerUnit)
        {
            UntrimmedPixelSize = new Vector2(Width, Height),
            TrimOffset = new Vector2(Box.X, Box.Y),
        };
    }

    /// <summary>
    /// The box around every pixel that is not clear, grown by <paramref name="margin"/> clear pixels
    /// (inside the picture) so linear filtering at its edge reads what it read before; empty when
    /// nothing shows.
    /// </summary>
    public RectInt Drawn(int margin)
    {
        var p = Pixels;
        int x0 = Width, y0 = Height, x1 = 0, y1 = 0;
        for (var y = 0; y < Height; y++)
        {
            var row = p.AsSpan(y * Width, Width);
            for (var x = 0; x < Width; x++)
            {
                if (row[x].a == 0) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        if (x1 <= x0) return new RectInt(0, 0, 0, 0);
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(Width, x1 + margin); y1 = Math.Min(Height, y1 + margin);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The pixels of <paramref name="box"/> deflated (zlib), as <see cref="Deflated"/> reads them.</summary>
    public byte[] Deflate(RectInt box)
    {
        var p = Pixels;
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < box.Height; y++)
                z.Write(MemoryMarshal.AsBytes(p.AsSpan((box.Y + y) * Width + box.X, box.Width)));
        return packed.ToArray();
    }

    private static unsafe Color32[] Inflate(ReadOnlySpan<byte> zlib, int width, int height)
    {
        var pixels = GC.AllocateUninitializedArray<Color32>(width * height);
        fixed (byte* p = zlib)
        {
            using var source = new UnmanagedMemoryStream(p, zlib.Length);
            using var z = new ZLibStream(source, CompressionMode.Decompress);
            z.ReadExactly(MemoryMarshal.AsBytes(pixels.AsSpan()));
        }
        return pixels;
    }
}
