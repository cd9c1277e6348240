namespace Crayons.Platform.Sdl;

/// <summary>
/// Places small textures side by side on a few large pages, so quads from different small
/// textures share one GPU texture and draw in one call. Every placed texture keeps a rim of
/// <see cref="Border"/> pixels copied from its own edge pixels: linear filtering at a sprite's edge
/// then reads exactly what clamp-to-edge would read from a texture of its own.
/// Rows go on shelves; a freed place is handed to the next texture that fits in it, and a page
/// whose places are all free starts over. Pure bookkeeping: the caller owns the GPU pages.
/// </summary>
internal sealed class AtlasPages
{
    // a page costs its whole area on a software GPU however little is on it: small pages, more of them
    public const int PageSize = 1024;
    public const int Border = 2;
    /// <summary>Largest side that is packed; bigger pictures are few and would fill a page alone.</summary>
    public const int MaxSide = 256;
    /// <summary>Uploads after the first that a packed texture may take before it gets a texture of its own.</summary>
    public const int MaxUpdates = 2;

    /// <summary>A texture's place: <see cref="X"/>, <see cref="Y"/> is its pixel (0, 0) on the page, the border lies around it.</summary>
    internal sealed class Slot
    {
        public int Page, X, Y, Width, Height;
        // the room it holds, border included (a reused place may be larger than the texture)
        internal int RoomX, RoomY, RoomW, RoomH;
        internal bool Free;
    }

    private sealed class Page
    {
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public readonly List<Slot> Freed = new();
        public int Live;
        public int Top => Shelves.Count == 0 ? 0 : Shelves[^1].Y + Shelves[^1].Height;
    }

    private readonly List<Page> _pages = new();
    private readonly int _maxPages;

    public AtlasPages(int maxPages = 8) { _maxPages = maxPages; }

    public int PageCount => _pages.Count;

    /// <summary>Whether a texture of this size and kind goes on a page: small, not drawn without
    /// blending (a page draws with blending), and not one that keeps changing.</summary>
    public static bool Packable(int width, int height, bool opaque, int updates) =>
        width <= MaxSide && height <= MaxSide && !opaque && updates <= MaxUpdates;

    /// <summary>A place for a width x height texture, or null when every page is full.</summary>
    public Slot? Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        int w = width + 2 * Border, h = height + 2 * Border;
        for (var p = 0; p < _pages.Count; p++)
            if ((Reuse(p, w, h, width, height) ?? OnShelf(p, w, h, width, height)) is Slot s) return s;
        if (_pages.Count == _maxPages) return null;
        _pages.Add(new Page());
        return OnShelf(_pages.Count - 1, w, h, width, height);
    }

    /// <summary>Gives a place back; it goes to a later texture that fits in it. True when its page now holds nothing.</summary>
    public bool Release(Slot slot)
    {
        if (slot.Free) return false;
        slot.Free = true;
        var page = _pages[slot.Page];
        if (--page.Live == 0)
        {
            // nothing left on the page: start it over rather than keep a patchwork of holes
            page.Shelves.Clear();
            page.Freed.Clear();
            return true;
        }
        page.Freed.Add(slot);
        return false;
    }

    // the smallest freed place that holds the texture
    private Slot? Reuse(int p, int w, int h, int width, int height)
    {
        var page = _pages[p];
        Slot? best = null;
        foreach (var f in page.Freed)
            if (f.RoomW >= w && f.RoomH >= h && (best is null || f.RoomW * f.RoomH < best.RoomW * best.RoomH)) best = f;
        if (best is null) return null;
        page.Freed.Remove(best);
        page.Live++;
        return new Slot
        {
            Page = p, X = best.RoomX + Border, Y = best.RoomY + Border, Width = width, Height = height,
            RoomX = best.RoomX, RoomY = best.RoomY, RoomW = best.RoomW, RoomH = best.RoomH,
        };
    }

    private Slot? OnShelf(int p, int w, int h, int width, int height)
    {
        var page = _pages[p];
        // the lowest shelf tall enough (and not much taller) with room left on it
        for (var i = 0; i < page.Shelves.Count; i++)
        {
            var s = page.Shelves[i];
            if (s.Height < h || s.Height > h * 2 || s.X + w > PageSize) continue;
            page.Shelves[i] = (s.Y, s.Height, s.X + w);
            return Made(page, p, s.X, s.Y, w, s.Height, width, height);
        }
        var top = page.Top;
        if (top + h > PageSize) return null;
        page.Shelves.Add((top, h, w));
        return Made(page, p, 0, top, w, h, width, height);
    }

    private static Slot Made(Page page, int p, int x, int y, int w, int h, int width, int height)
    {
        page.Live++;
        return new Slot { Page = p, X = x + Border, Y = y + Border, Width = width, Height = height, RoomX = x, RoomY = y, RoomW = w, RoomH = h };
    }

    /// <summary>
    /// The part of a changed rectangle to write on the page, in the texture's own pixels: the
    /// rectangle itself, grown over the border on every side where it reaches the texture's edge.
    /// </summary>
    public static RectInt Reach(RectInt changed, int width, int height)
    {
        var x0 = Math.Clamp(changed.X, 0, width); var x1 = Math.Clamp(changed.X + changed.Width, 0, width);
        var y0 = Math.Clamp(changed.Y, 0, height); var y1 = Math.Clamp(changed.Y + changed.Height, 0, height);
        if (x1 <= x0 || y1 <= y0) return new RectInt(x0, y0, 0, 0);
        if (x0 == 0) x0 = -Border;
        if (y0 == 0) y0 = -Border;
        if (x1 == width) x1 = width + Border;
        if (y1 == height) y1 = height + Border;
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (reach.Width x reach.Height, bottom row first) with the
    /// texture's pixels over <paramref name="reach"/>, where a pixel outside the texture takes the
    /// nearest edge pixel, as clamp-to-edge sampling would.
    /// </summary>
    public static void Extrude(ReadOnlySpan<Color32> pixels, int width, int height, RectInt reach, Span<Color32> into)
    {
        for (var row = 0; row < reach.Height; row++)
        {
            var src = pixels.Slice(Math.Clamp(reach.Y + row, 0, height - 1) * width, width);
            var dst = into.Slice(row * reach.Width, reach.Width);
            var x = reach.X;
            var i = 0;
            for (; x < 0 && i < dst.Length; x++, i++) dst[i] = src[0];
            var inside = Math.Min(width - x, dst.Length - i);
            if (inside > 0)
            {
                src.Slice(x, inside).CopyTo(dst.Slice(i, inside));
                i += inside;
            }
            for (; i < dst.Length; i++) dst[i] = src[width - 1];
        }
    }
}
