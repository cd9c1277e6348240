using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The drawer's GPU done on the CPU: textures and targets are blocks of pixels in memory, the
/// window's own surface is the kept frame, and what a frame asks for is drawn on several threads
/// when it is shown (see <see cref="DrawList"/>). Only the changed parts go to the display server.
/// A big frame is still being drawn on the other threads when <see cref="Present"/> returns, while
/// the game makes the next one: whatever would read or change what it draws from or into waits
/// for it first (<see cref="Land"/>).
/// </summary>
internal sealed unsafe class SoftwareDevice : IGraphicsDevice
{
    private readonly SDL_Window* _window;
    private SDL_Surface* _surface;
    private PixelBuffer? _windowPixels;
    // whether the window keeps red in the third byte and blue in the first, as Color32 does not
    private bool _swapRedBlue;
    private readonly Dictionary<nint, PixelBuffer> _buffers = new();
    private readonly HashSet<nint> _targets = new();
    private nint _nextHandle = 1;
    private nint _target;
    private RectInt? _clip;
    private RowMask? _mask;
    private readonly BandWorkers _workers;
    // what is being asked for, and the list drawn before it: the frame on its way to the window
    // while the next is asked for (then _flying)
    private DrawList _list, _spare;
    private DrawList? _flying;
    // the rows of the frame on its way from which it is shown when it lands
    private int _flyingFrom;
    // the surface was made anew since it was last shown: it is shown whole
    private bool _surfaceNew = true;

    private SoftwareDevice(SDL_Window* window, int threads)
    {
        _window = window;
        _workers = new BandWorkers(threads);
        _list = new DrawList(_workers);
        _spare = new DrawList(_workers);
        _putPart = k => Put(k == 0 ? 0 : _partEnds[k - 1], _partEnds[k]);
        Name = $"software, {_workers.Threads} threads";
    }

    /// <summary>Threads the device draws on unless CRAYONS_RENDER_THREADS says otherwise: one a core, up to 16.</summary>
    public static int DefaultThreads() =>
        int.TryParse(Environment.GetEnvironmentVariable("CRAYONS_RENDER_THREADS"), out var n) && n > 0
            ? Math.Min(n, 64)
            : Math.Clamp(Environment.ProcessorCount, 1, 16);

    /// <summary>Asks SDL for a window surface of its own memory, not one drawn through a GPU renderer; call before the first surface is asked for.</summary>
    public static void PrepareWindow() => SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");

    /// <summary>The device on a window without a GPU context, or null where its surface is not of 32-bit pixels.</summary>
    public static SoftwareDevice? TryCreate(SDL_Window* window, out string why)
    {
        var device = new SoftwareDevice(window, DefaultThreads());
        new Thread(WarmUp) { IsBackground = true, Name = "raster warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        if (!device.EnsureSurface(out why))
        {
            device.Dispose();
            return null;
        }
        return device;
    }

    public string Name { get; }

    // The drawing code is compiled on first use, fully optimised: a small frame drawn on a thread
    // of its own while the game starts compiles it there, not in the first frame of a canvas.
    private static void WarmUp()
    {
        try
        {
            using var workers = new BandWorkers(1);
            var list = new DrawList(workers);
            using var texture = new PixelBuffer(64, 64, border: 1);
            for (var i = 0; i < 64 * 64; i++) texture.Pixels[i % 64 + i / 64 * texture.Stride] = (uint)(i * 2654435761u) | (i % 3 == 0 ? 0xFF000000u : 0);
            texture.Update(new RectInt(0, 0, 64, 64));
            using var target = new PixelBuffer(256, 64);
            var white = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
            var tint = new SDL_FColor { r = 0.5f, g = 0.8f, b = 0.3f, a = 0.9f };
            SDL_Vertex V(float x, float y, float u, float v, SDL_FColor c) =>
                new() { position = new SDL_FPoint { x = x, y = y }, tex_coord = new SDL_FPoint { x = u, y = v }, color = c };
            var quads = new[]
            {
                V(0, 0, 0, 0, white), V(200, 0, 1, 0, white), V(200, 60, 1, 1, white), V(0, 60, 0, 1, white),
                V(10, 5, 0, 0, white), V(60, 20, 1, 0, white), V(45, 70, 1, 1, white), V(-5, 55, 0, 1, white),
                V(100, 3, 0, 0, tint), V(140, 3, 1, 0, tint), V(140, 40, 1, 1, tint), V(100, 40, 0, 1, tint),
            };
            int[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11];
            var mask = new RowMask([new RectInt(0, 0, 100, 30), new RectInt(50, 20, 150, 30)], 256, 64);
            fixed (SDL_Vertex* v = quads)
            fixed (int* i = indices)
            {
                list.Clear(0xFF808080u);
                list.Triangles(texture, false, new RectInt(0, 0, 256, 64), null, v, 12, i, 18);
                list.Triangles(texture, true, new RectInt(0, 0, 256, 64), null, v, 12, i, 18);
                list.Triangles(texture, true, new RectInt(3, 2, 7, 50), mask, v, 12, i, 18);
                list.Run(target);
            }
        }
        catch (Exception)
        {
            // only a head start: the first frame compiles whatever this did not
        }
    }

    // The window's surface, made again when the window's size has changed; what it holds after
    // that is not the last frame, and the drawer draws the next one whole as the size differs.
    private bool EnsureSurface(out string why)
    {
        why = "";
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        if (_surface is not null && _windowPixels is not null && _surface->w == w && _surface->h == h) return true;
        // a new surface lets the old one's pixels go
        Land();
        var surface = SDL_GetWindowSurface(_window);
        if (surface is null) { why = SDL_GetError() ?? "no window surface"; return false; }
        bool swap;
        switch (surface->format)
        {
            case SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888:
            case SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888:
                swap = true;
                break;
            case SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888:
            case SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888:
                swap = false;
                break;
            default:
                why = "the window's surface is " + SDL_GetPixelFormatName(surface->format) + ", not 32-bit pixels";
                return false;
        }
        if (_windowPixels is not null && swap != _swapRedBlue && _buffers.Count > 0)
        {
            why = "the window's surface changed its order of channels";
            return false;
        }
        _swapRedBlue = swap;
        _list.SwapRedBlue = _spare.SwapRedBlue = swap;
        _surface = surface;
        _windowPixels = new PixelBuffer((uint*)surface->pixels, surface->w, surface->h, surface->pitch / 4);
        _surfaceNew = true;
        return true;
    }

    private PixelBuffer Current => _target != 0 && _buffers.TryGetValue(_target, out var t) ? t : _windowPixels!;

    // what is asked for is drawn when it is needed: before it is shown, read, moved or drawn over
    // from a texture that is about to change
    private void DrawPending()
    {
        Land();
        if (_list.IsEmpty) return;
        _list.Run(Current);
    }

    private uint Pixel(Color c) => Pixel(new Color32(Color32.ToByte(c.r), Color32.ToByte(c.g), Color32.ToByte(c.b), 255));

    private uint Pixel(Color32 c) => _swapRedBlue
        ? (uint)(c.b | (c.g << 8) | (c.r << 16) | (c.a << 24))
        : (uint)(c.r | (c.g << 8) | (c.b << 16) | (c.a << 24));

    public nint CreateTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0;
        PixelBuffer buffer;
        try { buffer = new PixelBuffer(width, height, border: 1); }
        catch (OutOfMemoryException) { return 0; }
        var handle = _nextHandle++;
        _buffers[handle] = buffer;
        return handle;
    }

    public void UpdateTexture(nint texture, SDL_Rect at, Color32* pixels, int pitch)
    {
        if (!_buffers.TryGetValue(texture, out var t)) return;
        DrawPending();
        int x0 = Math.Max(0, at.x), y0 = Math.Max(0, at.y);
        int x1 = Math.Min(t.Width, at.x + at.w), y1 = Math.Min(t.Height, at.y + at.h);
        for (var y = y0; y < y1; y++)
        {
            var from = (uint*)((byte*)pixels + (long)(y - at.y) * pitch) + (x0 - at.x);
            var into = t.Row(y) + x0;
            var n = x1 - x0;
            if (!_swapRedBlue) Buffer.MemoryCopy(from, into, (long)n * 4, (long)n * 4);
            else Spans.SwapRedBlue(from, into, n);
        }
        t.Update(new RectInt(x0, y0, x1 - x0, y1 - y0));
    }

    public void DestroyTexture(nint texture)
    {
        if (!_buffers.Remove(texture, out var t)) return;
        DrawPending();
        _targets.Remove(texture);
        if (_target == texture) _target = 0;
        t.Dispose();
    }

    public nint CreateTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0;
        PixelBuffer buffer;
        try { buffer = new PixelBuffer(width, height); }
        catch (OutOfMemoryException) { return 0; }
        var handle = _nextHandle++;
        _buffers[handle] = buffer;
        _targets.Add(handle);
        return handle;
    }

    public void DestroyTarget(nint target) => DestroyTexture(target);

    public void SetTarget(nint target)
    {
        if (target != 0 && !_targets.Contains(target)) target = 0;
        if (target == 0 && !EnsureSurface(out var why)) throw new InvalidOperationException("the window cannot be drawn to: " + why);
        if (target == _target) return;
        DrawPending();
        _target = target;
    }

    public void SetClip(RectInt? clip) => _clip = clip;

    public void Clear(Color color) => _list.Clear(Pixel(color));

    public void Fill(RectInt rect, Color color) => _list.Fill(rect, Pixel(color));

    public void Draw(nint texture, bool blend, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        if (!_buffers.TryGetValue(texture, out var t)) return;
        // the frame on its way shows its upper parts as soon as they are drawn
        _flying?.TellDone();
        var target = Current;
        var clip = _clip ?? new RectInt(0, 0, target.Width, target.Height);
        _list.Triangles(t, blend, clip, _mask, vertices, vertexCount, indices, indexCount);
    }

    public void Draw(ReadOnlySpan<DrawBatch> batches, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        foreach (var b in batches) Draw(b.Texture, b.Blend, vertices, vertexCount, indices + b.FirstIndex, b.IndexCount);
    }

    public void ShowTarget(nint target)
    {
        SetClip(null);
        SetTarget(0);
        if (!_targets.Contains(target) || !_buffers.TryGetValue(target, out var t)) return;
        DrawPending();
        var into = _windowPixels!;
        int w = Math.Min(t.Width, into.Width), h = Math.Min(t.Height, into.Height);
        for (var y = 0; y < h; y++) Buffer.MemoryCopy(t.Row(y), into.Row(y), (long)w * 4, (long)w * 4);
    }

    public bool KeepsWindow => true;

    public void Present(IReadOnlyList<RectInt>? parts)
    {
        SetTarget(0);
        Land();
        var screen = new RectInt(0, 0, _windowPixels!.Width, _windowPixels.Height);
        if (_surfaceNew)
        {
            DrawPending();
            SDL_UpdateWindowSurface(_window);
            _surfaceNew = false;
            return;
        }
        _copies.Clear();
        long area = 0;
        if (parts is null)
        {
            _whole.Clear();
            _whole.Add(screen);
        }
        foreach (var r in parts ?? _whole)
        {
            var c = WindowOutput.Inside(r, screen);
            if (c.Width <= 0 || c.Height <= 0) continue;
            _copies.Add(c);
            area += (long)c.Width * c.Height;
        }
        if (_copies.Count == 0) { DrawPending(); return; }
        _copyMerge.Merge(_copies, CopyPixels);
        // A big frame's upper rows go to the display server while the other threads still draw
        // the lower ones, the upper half and then the rows down to five sixths: only the last
        // sixth's copy is left to wait for.
        // A big frame is drawn on the other threads while the game goes on to the next, and
        // lands at the next call that needs it done.
        if (area >= SplitPixels && !_list.IsEmpty && _workers.Threads > 1)
        {
            const int b = DrawList.BandRows;
            (_partEnds[0], _partEnds[1]) = (screen.Height / 2 / b * b, screen.Height * 5 / 6 / b * b);
            var count = _partEnds[0] > 0 && _partEnds[1] > _partEnds[0] ? 2 : 0;
            _flyingFrom = count > 0 ? _partEnds[count - 1] : 0;
            var list = _list;
            (_list, _spare) = (_spare, list);
            list.Start(_windowPixels, _partEnds.AsSpan(0, count), _putPart);
            _flying = list;
            return;
        }
        DrawPending();
        Put(0, screen.Height);
    }

    /// <summary>
    /// The frame on its way, if any, drawn to its end (this thread joining in) and shown: its
    /// upper parts as soon as they were drawn, the rest now.
    /// </summary>
    private void Land()
    {
        if (_flying is not { } list) return;
        _flying = null;
        var told = list.Finish();
        if (told) FramesShownInParts++;
        Put(told ? _flyingFrom : 0, _windowPixels!.Height);
    }

    public void FinishShowing() => Land();

    /// <summary>Frames whose upper parts were shown while the lower were drawn: for tests.</summary>
    internal int FramesShownInParts { get; private set; }

    // a frame that redraws this many pixels is shown in parts, and drawn while the next is asked for
    private const long SplitPixels = 256 * 1024;
    private readonly int[] _partEnds = new int[2];
    private readonly Action<int> _putPart;

    // the rows [y0, y1) of the frame's copies to the display server
    private void Put(int y0, int y1)
    {
        if (_rects.Length < _copies.Count) _rects = new SDL_Rect[_copies.Count];
        var n = 0;
        foreach (var c in _copies)
        {
            int top = Math.Max(y0, c.Y), bottom = Math.Min(y1, c.Y + c.Height);
            if (bottom > top) _rects[n++] = new SDL_Rect { x = c.X, y = top, w = c.Width, h = bottom - top };
        }
        if (n == 0) return;
        fixed (SDL_Rect* r = _rects) SDL_UpdateWindowSurfaceRects(_window, r, n);
    }

    // each rectangle is one image put to the display server: the pixels between them cost less
    private const long CopyPixels = 32 * 1024;
    private readonly FrameDamage _copyMerge = new();
    private readonly List<RectInt> _copies = new();
    private readonly List<RectInt> _whole = new(1);
    private SDL_Rect[] _rects = new SDL_Rect[16];

    /// <summary>What the window shows, read back from the display server (null where it cannot be): for tests.</summary>
    internal Color32[]? ReadShown()
    {
        Land();
        OutputSize(out var w, out var h);
        return ShownPixels.Read(_window, w, h);
    }


    public bool BeginMask(IReadOnlyList<RectInt> rects, Color color)
    {
        if (rects.Count == 0) return false;
        var target = Current;
        var c = Pixel(color);
        foreach (var r in rects) _list.Fill(r, c);
        _mask = new RowMask(rects, target.Width, target.Height);
        return true;
    }

    public void EndMask() => _mask = null;

    public bool CanShift => true;
    // a quad is drawn on its own whatever its texture: a page would be a block of memory to no gain
    public bool SharesPages => false;

    public bool Shift(RectInt into, int dx, int dy)
    {
        if (into.Width <= 0 || into.Height <= 0) return true;
        DrawPending();
        var t = Current;
        int x0 = into.X, y0 = into.Y, w = into.Width, h = into.Height;
        // only what lies inside the target both before and after moves
        if (x0 < 0 || y0 < 0 || x0 + w > t.Width || y0 + h > t.Height
            || x0 - dx < 0 || y0 - dy < 0 || x0 - dx + w > t.Width || y0 - dy + h > t.Height) return false;
        var bytes = (long)w * 4;
        if (dy > 0)
            for (var y = h - 1; y >= 0; y--) Buffer.MemoryCopy(t.Row(y0 + y - dy) + x0 - dx, t.Row(y0 + y) + x0, bytes, bytes);
        else
            for (var y = 0; y < h; y++) Buffer.MemoryCopy(t.Row(y0 + y - dy) + x0 - dx, t.Row(y0 + y) + x0, bytes, bytes);
        return true;
    }

    public bool OutputSize(out int width, out int height) => WindowOutput.Size(_window, out width, out height);

    public Color32[] ReadPixels(out int width, out int height)
    {
        SetTarget(0);
        DrawPending();
        var t = _windowPixels!;
        width = t.Width;
        height = t.Height;
        var result = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = t.Row(y);
            var into = (height - 1 - y) * width;
            for (var x = 0; x < width; x++)
            {
                var p = row[x];
                result[into + x] = _swapRedBlue
                    ? new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255)
                    : new Color32((byte)p, (byte)(p >> 8), (byte)(p >> 16), 255);
            }
        }
        return result;
    }

    public void Dispose()
    {
        // a frame on its way is let finish before the pixels it draws go, and not shown
        try { _flying?.Finish(); }
        catch (InvalidOperationException) { }
        _flying = null;
        _workers.Dispose();
        foreach (var b in _buffers.Values) b.Dispose();
        _buffers.Clear();
        _targets.Clear();
    }
}
