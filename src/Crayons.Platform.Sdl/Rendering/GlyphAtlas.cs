using SkiaSharp;

namespace Crayons.Platform.Sdl;

/// <summary>One rasterized glyph: where it lies in its atlas page and its box around the pen, in em.</summary>
internal readonly record struct GlyphImage(Texture2D Page, Rect Uv, float X, float Y, float Width, float Height);

/// <summary>
/// Rasterizes glyphs with SkiaSharp into atlas pages (engine textures, white with coverage in
/// alpha; the vertex colour tints them), one entry per font, character and pixel size. Pages
/// fill shelf by shelf; when too many pages exist the whole cache starts over.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    // a page is held twice (its pixels and the renderer's copy) however little is on it: a screen's
    // text fits on one of this size, and the cache as a whole may still hold as much as before
    private const int PageSize = 512;
    private const int MaxPages = 32;

    private readonly Dictionary<Font, SKTypeface> _faces = new();
    private readonly Dictionary<(Font, int, int), GlyphImage?> _glyphs = new();
    private readonly List<Texture2D> _pages = new();
    private int _shelfX, _shelfY, _shelfH;

    /// <summary>Pixel sizes are bucketed so a scale tween does not rasterize every frame.</summary>
    public static int Bucket(float px)
    {
        var p = (int)MathF.Round(Math.Clamp(px, 6f, 256f));
        return p <= 32 ? p : p <= 96 ? (p + 2) / 4 * 4 : (p + 4) / 8 * 8;
    }

    public GlyphImage? Get(Font font, int codepoint, int px)
    {
        var key = (font, codepoint, px);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterize(font, codepoint, px);
        _glyphs[key] = g;
        return g;
    }

    private GlyphImage? Rasterize(Font font, int codepoint, int px)
    {
        if (!_faces.TryGetValue(font, out var face))
        {
            using var data = SKData.CreateCopy(font.Data);
            face = SKTypeface.FromData(data, 0) ?? throw new InvalidDataException($"font '{font.Name}' cannot be rasterized");
            _faces[font] = face;
        }
        using var skFont = new SKFont(face, px) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var text = char.ConvertFromUtf32(codepoint);
        skFont.MeasureText(text, out var bounds, null);
        if (bounds.Width <= 0 || bounds.Height <= 0) return null;
        var w = (int)MathF.Ceiling(bounds.Width) + 2;
        var h = (int)MathF.Ceiling(bounds.Height) + 2;
        if (w > PageSize || h > PageSize) return null;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 1f - bounds.Left, 1f - bounds.Top, SKTextAlign.Left, skFont, paint);
        }
        var (page, x, y) = Place(w, h);
        var src = bitmap.GetPixelSpan();
        var dst = page.Pixels32;
        for (var row = 0; row < h; row++)
        {
            // the bitmap's top row becomes the highest row of the slot
            var from = row * bitmap.RowBytes;
            var to = (y + h - 1 - row) * PageSize + x;
            for (var col = 0; col < w; col++)
            {
                var i = from + col * 4;
                dst[to + col] = new Color32(255, 255, 255, src[i + 3]);
            }
        }
        page.MarkDirty(x, y, w, h);
        page.Apply();
        var uv = new Rect(x / (float)PageSize, y / (float)PageSize, w / (float)PageSize, h / (float)PageSize);
        return new GlyphImage(page, uv, (bounds.Left - 1f) / px, (-bounds.Top + 1f - h) / px, w / (float)px, h / (float)px);
    }

    private (Texture2D page, int x, int y) Place(int w, int h)
    {
        if (_pages.Count == 0 || _shelfX + w > PageSize && _shelfY + _shelfH + h > PageSize || _shelfY + h > PageSize)
            NewPage();
        if (_shelfX + w > PageSize)
        {
            _shelfY += _shelfH;
            _shelfX = 0;
            _shelfH = 0;
            if (_shelfY + h > PageSize) NewPage();
        }
        var at = (_pages[^1], _shelfX, _shelfY);
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        return at;
    }

    private void NewPage()
    {
        if (_pages.Count >= MaxPages)
        {
            _pages.Clear();
            _glyphs.Clear();
        }
        _pages.Add(new Texture2D(PageSize, PageSize, "glyphs" + _pages.Count));
        _shelfX = _shelfY = _shelfH = 0;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Dispose();
        _faces.Clear();
    }
}
