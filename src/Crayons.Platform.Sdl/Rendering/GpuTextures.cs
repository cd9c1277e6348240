using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using SDL;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The renderer's copies of engine textures. A texture is created on first draw with all its
/// pixels; after that only the rectangle its owner applied is sent. Rows go up as they lie in
/// memory (bottom row first), so texture v runs upward like the engine's pixel y.
/// Copies of textures the game has let go are destroyed now and then.
/// Small textures that do not keep changing share pages (<see cref="AtlasPages"/>), so quads of
/// different ones batch into one draw call; opacity and clear squares stay per texture, in its
/// own pixels.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    internal sealed class Entry
    {
        /// <summary>The texture's own GPU texture, or the page it lies on.</summary>
        public nint Handle;
        /// <summary>Its place on a page, or null for a texture of its own.</summary>
        public AtlasPages.Slot? Slot;
        /// <summary>Where the texture's 0..1 square lies in <see cref="Handle"/>'s 0..1 square.</summary>
        public float U0, V0, USpan = 1f, VSpan = 1f;
        /// <summary>Uploads taken since the first.</summary>
        public int Updates;
        public bool Opaque;
        /// <summary>Per <see cref="TileSize"/> square, rows from the bottom: true where a pixel of it or of its one-pixel rim is not clear.</summary>
        public bool[] Inked = [];
        public int TilesX, TilesY;
        /// <summary>How many squares are clear.</summary>
        public int ClearTiles;
        /// <summary>Per square with its one-pixel rim, rows from the bottom: 0 when clear, its colour when one opaque colour, 1 when mixed; made when first asked for.</summary>
        public uint[]? Plain;
        public int PlainVersion = -1;
        /// <summary>The texture's version the copy holds, the one it held before the last upload, and what that upload sent.</summary>
        public int SyncedVersion, PreviousVersion = -1;
        public RectInt LastUpload;
        public GpuTextures Owner = null!;
        public WeakReference<Texture2D> Source = null!;
    }

    /// <summary>Side of the squares whose clear ones are left out of drawing, in texture pixels.</summary>
    public const int TileSize = 32;

    private readonly IGraphicsDevice _gpu;
    private readonly List<Entry> _entries = new();
    private readonly AtlasPages _atlas = new();
    private readonly List<IntPtr> _pages = new();
    private Color32[] _scratch = [];

    public GpuTextures(IGraphicsDevice gpu)
    {
        _gpu = gpu;
        Packing = gpu.SharesPages;
    }

    /// <summary>Whether new textures may go on shared pages (where the device gains by them; set only to compare frames with and without).</summary>
    public bool Packing { get; set; }

    /// <summary>How many engine textures have a copy now.</summary>
    public int Count => _entries.Count;

    /// <summary>Bytes of the GPU's copies: the textures of their own and the shared pages.</summary>
    public long Bytes
    {
        get
        {
            long n = (long)_pages.Count(p => p != 0) * AtlasPages.PageSize * AtlasPages.PageSize * 4;
            foreach (var e in _entries)
                if (e.Slot is null && e.Source.TryGetTarget(out var t)) n += (long)t.Width * t.Height * 4;
            return n;
        }
    }

    /// <summary>Pixels sent this frame, for the frame-time figures.</summary>
    public long UploadedPixels { get; set; }

    /// <summary>
    /// The GPU copy, brought up to date. A texture without a single see-through pixel is drawn
    /// without blending when the vertex colours are opaque too: a software rasterizer then
    /// need not read what lies below, which is most of a full-screen background's cost.
    /// </summary>
    public nint Get(Texture2D texture, bool opaqueTint, out bool blend)
    {
        var entry = Bring(texture);
        blend = !(opaqueTint && entry.Opaque);
        return entry.Handle;
    }

    /// <summary>The GPU copy brought up to date, with its opacity and its map of clear squares.</summary>
    public Entry Bring(Texture2D texture)
    {
        if (texture.RendererData is Entry e && e.Owner == this && e.Handle != 0)
        {
            if (texture.TakePendingUpload() is RectInt r)
            {
                e.PreviousVersion = e.SyncedVersion;
                e.SyncedVersion = texture.Version;
                e.LastUpload = r;
                // one that keeps changing (a painted layer) would rewrite the page again and again
                if (e.Slot is not null && !AtlasPages.Packable(texture.Width, texture.Height, e.Opaque, ++e.Updates)) MoveOut(e, texture);
                else Upload(e, texture, r);
                if (e.Opaque) e.Opaque = AllOpaque(texture, r);
                MapInk(e, texture, r);
            }
            return e;
        }
        texture.TakePendingUpload();
        var all = new RectInt(0, 0, texture.Width, texture.Height);
        var entry = new Entry { Owner = this, Source = new WeakReference<Texture2D>(texture), SyncedVersion = texture.Version };
        entry.Opaque = AllOpaque(texture, all);
        // a page always blends, so a wholly opaque texture keeps its own and may be drawn without
        if (Packing && AtlasPages.Packable(texture.Width, texture.Height, entry.Opaque, 0) && _atlas.Place(texture.Width, texture.Height) is { } slot
            && PageTexture(slot.Page, slot) is var page && page != 0)
        {
            entry.Slot = slot;
            entry.Handle = page;
            entry.U0 = slot.X / (float)AtlasPages.PageSize;
            entry.V0 = slot.Y / (float)AtlasPages.PageSize;
            entry.USpan = texture.Width / (float)AtlasPages.PageSize;
            entry.VSpan = texture.Height / (float)AtlasPages.PageSize;
        }
        else entry.Handle = OwnTexture(texture);
        Upload(entry, texture, all);
        entry.TilesX = (texture.Width + TileSize - 1) / TileSize;
        entry.TilesY = (texture.Height + TileSize - 1) / TileSize;
        entry.Inked = new bool[entry.TilesX * entry.TilesY];
        entry.ClearTiles = entry.Inked.Length;
        MapInk(entry, texture, new RectInt(0, 0, texture.Width, texture.Height));
        texture.RendererData = entry;
        _entries.Add(entry);
        // art nobody writes to needs no second copy on this side: it is read again if ever asked for
        texture.DropPixels();
        return entry;
    }

    // Linear filtering reaches half a texel past a square's edge, so a square counts as clear only
    // when its rim of one pixel is clear too: leaving it out then changes no drawn pixel.
    private static void MapInk(Entry e, Texture2D t, RectInt changed)
    {
        if (e.Opaque)
        {
            Array.Fill(e.Inked, true);
            e.ClearTiles = 0;
            return;
        }
        var px = t.ReadPixels32;
        var tx0 = Math.Max(0, (changed.X - 1) / TileSize); var tx1 = Math.Min(e.TilesX - 1, (changed.X + changed.Width) / TileSize);
        var ty0 = Math.Max(0, (changed.Y - 1) / TileSize); var ty1 = Math.Min(e.TilesY - 1, (changed.Y + changed.Height) / TileSize);
        for (var ty = ty0; ty <= ty1; ty++)
            for (var tx = tx0; tx <= tx1; tx++)
            {
                var x0 = Math.Max(0, tx * TileSize - 1); var x1 = Math.Min(t.Width, (tx + 1) * TileSize + 1);
                var y0 = Math.Max(0, ty * TileSize - 1); var y1 = Math.Min(t.Height, (ty + 1) * TileSize + 1);
                var inked = false;
                for (var y = y0; y < y1 && !inked; y++)
                    inked = AnyInk(px.Slice(y * t.Width + x0, x1 - x0));
                ref var at = ref e.Inked[ty * e.TilesX + tx];
                if (at != inked) e.ClearTiles += inked ? -1 : 1;
                at = inked;
            }
    }

    /// <summary>
    /// The plain colour of a texture's texels in a rectangle (clamped to it, rows from the bottom):
    /// 0 when all are clear, the opaque colour packed as <see cref="FrameDamage.Pack"/> does when
    /// they are all one, null when they differ; weighed by whole squares.
    /// </summary>
    public uint? PlainIn(Texture2D texture, int x0, int y0, int x1, int y1)
    {
        var e = Bring(texture);
        if (e.Plain is null || e.PlainVersion != e.SyncedVersion) MapPlain(e, texture);
        x0 = Math.Clamp(x0, 0, texture.Width - 1); x1 = Math.Clamp(x1, x0 + 1, texture.Width);
        y0 = Math.Clamp(y0, 0, texture.Height - 1); y1 = Math.Clamp(y1, y0 + 1, texture.Height);
        var plain = e.Plain!;
        var first = plain[y0 / TileSize * e.TilesX + x0 / TileSize];
        if (first == 1u) return null;
        for (var ty = y0 / TileSize; ty <= (y1 - 1) / TileSize; ty++)
            for (var tx = x0 / TileSize; tx <= (x1 - 1) / TileSize; tx++)
                if (plain[ty * e.TilesX + tx] != first) return null;
        return first;
    }

    private static void MapPlain(Entry e, Texture2D t)
    {
        var loaded = t.IsLoaded;
        var px = t.ReadPixels32;
        var plain = e.Plain is { } p && p.Length == e.TilesX * e.TilesY ? p : new uint[e.TilesX * e.TilesY];
        for (var ty = 0; ty < e.TilesY; ty++)
            for (var tx = 0; tx < e.TilesX; tx++)
            {
                var x0 = Math.Max(0, tx * TileSize - 1); var x1 = Math.Min(t.Width, (tx + 1) * TileSize + 1);
                var y0 = Math.Max(0, ty * TileSize - 1); var y1 = Math.Min(t.Height, (ty + 1) * TileSize + 1);
                var c = FrameDamage.Pack(px[y0 * t.Width + x0]);
                var same = true;
                for (var y = y0; y < y1 && same; y++)
                    foreach (var q in px.Slice(y * t.Width + x0, x1 - x0))
                        if (FrameDamage.Pack(q) != c) { same = false; break; }
                plain[ty * e.TilesX + tx] = !same ? 1u : c == 0u ? 0u : c >> 24 == 255 ? c : 1u;
            }
        e.Plain = plain;
        e.PlainVersion = e.SyncedVersion;
        // read again for this only: art nobody writes to keeps no second copy on this side
        if (!loaded) t.DropPixels();
    }

    private static bool AllOpaque(Texture2D t, RectInt r)
    {
        var px = t.ReadPixels32;
        var x0 = Math.Clamp(r.X, 0, t.Width); var x1 = Math.Clamp(r.X + r.Width, 0, t.Width);
        var y0 = Math.Clamp(r.Y, 0, t.Height); var y1 = Math.Clamp(r.Y + r.Height, 0, t.Height);
        for (var y = y0; y < y1; y++)
        {
            var row = px.Slice(y * t.Width + x0, x1 - x0);
            foreach (var c in row)
                if (c.a != 255) return false;
        }
        return true;
    }

    private nint OwnTexture(Texture2D texture)
    {
        var handle = _gpu.CreateTexture(texture.Width, texture.Height);
        if (handle == 0) throw new InvalidOperationException($"the GPU could not make texture {texture.Name} ({texture.Width}x{texture.Height})");
        return handle;
    }

    // the page's GPU texture, made on first use; when the GPU cannot make one, 0, the place
    // given back and no more packing: the texture gets its own
    private nint PageTexture(int page, AtlasPages.Slot slot)
    {
        while (_pages.Count <= page) _pages.Add(0);
        if (_pages[page] == 0)
        {
            const int n = AtlasPages.PageSize;
            var handle = _gpu.CreateTexture(n, n);
            if (handle == 0)
            {
                ReleaseSlot(slot);
                Packing = false;
                return 0;
            }
            _pages[page] = handle;
        }
        return _pages[page];
    }

    // a place given back; a page left empty gives its GPU texture back too
    private void ReleaseSlot(AtlasPages.Slot slot)
    {
        if (!_atlas.Release(slot) || slot.Page >= _pages.Count || _pages[slot.Page] == 0) return;
        _gpu.DestroyTexture(_pages[slot.Page]);
        _pages[slot.Page] = 0;
    }

    // off the page to a texture of its own, with all its pixels
    private void MoveOut(Entry e, Texture2D t)
    {
        ReleaseSlot(e.Slot!);
        e.Slot = null;
        e.Handle = OwnTexture(t);
        e.U0 = e.V0 = 0f;
        e.USpan = e.VSpan = 1f;
        Upload(e, t, new RectInt(0, 0, t.Width, t.Height));
    }

    private void Upload(Entry e, Texture2D t, RectInt r)
    {
        var x0 = Math.Clamp(r.X, 0, t.Width); var y0 = Math.Clamp(r.Y, 0, t.Height);
        var x1 = Math.Clamp(r.X + r.Width, 0, t.Width); var y1 = Math.Clamp(r.Y + r.Height, 0, t.Height);
        if (x1 <= x0 || y1 <= y0) return;
        UploadedPixels += (long)(x1 - x0) * (y1 - y0);
        if (e.Slot is not { } slot)
        {
            // a large texture goes up a band of rows at a time, so the buffer for it stays small
            var w = x1 - x0;
            var rows = Math.Max(1, ScratchPixels / w);
            var px = t.ReadPixels32;
            for (var y = y0; y < y1; y += rows)
            {
                var h = Math.Min(rows, y1 - y);
                var into = Scratch(w * h);
                for (var row = 0; row < h; row++)
                    px.Slice((y + row) * t.Width + x0, w).CopyTo(into.Slice(row * w, w));
                Send(e.Handle, new SDL_Rect { x = x0, y = y, w = w, h = h }, into, w);
            }
            return;
        }
        // on a page a change that reaches an edge also rewrites the border beyond it
        var block = AtlasPages.Reach(r, t.Width, t.Height);
        var onPage = new SDL_Rect { x = slot.X + block.X, y = slot.Y + block.Y, w = block.Width, h = block.Height };
        var buffer = Scratch(block.Width * block.Height);
        AtlasPages.Extrude(t.ReadPixels32, t.Width, t.Height, block, buffer);
        Send(e.Handle, onPage, buffer, block.Width);
    }

    /// <summary>Pixels the upload buffer holds at most: a quarter of a million, a megabyte.</summary>
    private const int ScratchPixels = 1 << 18;

    private Span<Color32> Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Color32[Math.Max(n, Math.Min(ScratchPixels, 2 * _scratch.Length))];
        return _scratch.AsSpan(0, n);
    }

    private void Send(nint handle, SDL_Rect at, Span<Color32> pixels, int width)
    {
        Premultiply(pixels);
        fixed (Color32* p = pixels)
            _gpu.UpdateTexture(handle, at, p, width * 4);
    }

    /// <summary>
    /// The GPU holds colours multiplied by their alpha: filtering between a coloured texel and a
    /// clear one then fades the colour out instead of darkening it towards the clear texel's black.
    /// Each channel becomes (c * a + 127) / 255, eight texels at a time.
    /// </summary>
    internal static void Premultiply(Span<Color32> pixels)
    {
        var texels = MemoryMarshal.Cast<Color32, uint>(pixels);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; i <= texels.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                ref var at = ref texels[i];
                Premultiplied(Vector256.LoadUnsafe(ref at)).StoreUnsafe(ref at);
            }
        for (; i < texels.Length; i++)
            texels[i] = Premultiplied(Vector256.Create(texels[i])).GetElement(0);
    }

    // r, g, b, a in the bytes from the lowest: red and blue side by side in the halves of one
    // product, green in another; t / 255 for t below 65,280 is (t + (t >> 8) + 1) >> 8, in each half
    private static Vector256<uint> Premultiplied(Vector256<uint> p)
    {
        var a = p >> 24;
        var half = Vector256.Create(0x00FF00FFu);
        var rb = (p & half) * a + Vector256.Create(0x007F007Fu);
        var g = ((p >> 8) & Vector256.Create(0xFFu)) * a + Vector256.Create(0x7Fu);
        rb = ((rb + ((rb >> 8) & half) + Vector256.Create(0x00010001u)) >> 8) & half;
        g = ((g + (g >> 8) + Vector256.Create(1u)) >> 8) & Vector256.Create(0xFFu);
        return rb | (g << 8) | (a << 24);
    }

    /// <summary>Whether any texel of the row is not wholly clear.</summary>
    private static bool AnyInk(ReadOnlySpan<Color32> row)
    {
        var texels = MemoryMarshal.Cast<Color32, uint>(row);
        var any = Vector256<uint>.Zero;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; i <= texels.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
                any |= Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(texels), (nuint)i);
        var rest = 0u;
        for (; i < texels.Length; i++) rest |= texels[i];
        return ((any | Vector256.Create(rest)) >> 24) != Vector256<uint>.Zero;
    }

    /// <summary>Destroys the copies whose engine texture is gone or has a new copy (it changed size).</summary>
    public void Collect()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Source.TryGetTarget(out var t) && t.RendererData == e) continue;
            if (e.Slot is not null) ReleaseSlot(e.Slot);
            else _gpu.DestroyTexture(e.Handle);
            e.Handle = 0;
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            if (e.Handle != 0 && e.Slot is null) _gpu.DestroyTexture(e.Handle);
            e.Handle = 0;
        }
        _entries.Clear();
        foreach (var page in _pages)
            if (page != 0) _gpu.DestroyTexture(page);
        _pages.Clear();
    }
}
