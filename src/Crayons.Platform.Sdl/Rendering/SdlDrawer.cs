using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Draws a frame of the engine's scene on the GPU (<see cref="IGraphicsDevice"/>): every visible renderer in draw
/// order, as textured triangles with per-vertex colour, batched while the texture stays the same.
/// A software rasterizer pays for every pixel a triangle covers, so what cannot show is left out:
/// quads off the screen or wholly under an opaque picture drawn later, and the squares of a
/// sprite that are clear or lie under such a picture.
/// <para>
/// A frame is kept in a texture of the window's size and only what changed since the last frame
/// is drawn again (<see cref="FrameDamage"/>): the geometry of the whole scene is built every
/// frame, but only the quads that touch a changed rectangle are sent, clipped to it, or where
/// the GPU can mask the changed rectangles, all of them in one pass. When most of the screen
/// changes the frame is drawn straight to the window instead.
/// </para>
/// </summary>
internal sealed unsafe class SdlDrawer : IDisposable
{
    private readonly IGraphicsDevice _gpu;
    private readonly GpuTextures _textures;
    private readonly GlyphAtlas _glyphs = new();
    private readonly HueCopies _hues = new();
    private readonly List<Renderer> _list = new();
    private readonly FrameDamage _damage = new();

    // the frame's geometry: four vertices per quad, and per quad its texture and screen box
    private SDL_Vertex[] _quadVerts = new SDL_Vertex[4096];
    private QuadInfo[] _quads = new QuadInfo[1024];
    private int _quadCount;

    // what one draw call sends
    private SDL_Vertex[] _verts = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    private int _vertCount, _indexCount;
    private Texture2D? _batchTexture;
    private nint _batchHandle;
    private bool _batchOpaqueTint = true;
    private int _frames;
    private bool _collectSoon;

    /// <summary>The copies of textures let go of are destroyed at the next frame (a scene has gone), not some frames later.</summary>
    public void CollectSoon() => _collectSoon = true;

    /// <summary>How many engine textures have a GPU copy now.</summary>
    public int GpuTextureCount => _textures.Count;

    /// <summary>Bytes the GPU copies take.</summary>
    public long GpuTextureBytes => _textures.Bytes;

    // the kept frame
    private nint _kept;
    private int _keptW, _keptH;
    private bool _keptValid;

    private struct QuadInfo
    {
        public Texture2D Texture;
        public nint Handle;
        public bool OpaqueTint;
        public float X0, Y0, X1, Y1;
    }

    // opaque, unrotated pictures of this frame, by their place in the drawing order: what lies
    // wholly inside one of them and is drawn before it cannot be seen
    private readonly List<(int Index, float X0, float Y0, float X1, float Y1)> _occluders = new();
    private int _drawing;
    private const float MinOccluderPixels = 64f * 64f;

    // Containers scroll areas are moving, each drawn up to half a pixel from where it stands so that
    // it steps by whole pixels from one frame to the next: where it was last seen and its nudge.
    private readonly List<Transform> _scrolling = new();
    private readonly Dictionary<Transform, (Vector2 World, Vector2 Nudge)> _snaps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _stopped = new();
    // how far the renderer being built is drawn from where it stands
    private Vector2 _nudge;

    // camera mapping of the frame being drawn
    private Vector2 _camPos;
    private float _pixelsPerUnit;
    private float _outW, _outH;

    public SdlDrawer(IGraphicsDevice gpu)
    {
        _gpu = gpu;
        _textures = new GpuTextures(gpu);
        _damage.PlainTexels = _textures.PlainIn;
    }

    public int DrawCalls { get; private set; }
    /// <summary>Whether small textures share pages (off only to compare frames).</summary>
    internal bool PackTextures { get => _textures.Packing; set => _textures.Packing = value; }
    public long UploadedPixels => _textures.UploadedPixels;
    public int DrawnRenderers { get; private set; }

    /// <summary>Screen pixels sent again this frame (all of them on a full frame).</summary>
    public long RedrawnPixels { get; private set; }

    /// <summary>Whether frames are kept and only their changes drawn; off draws every frame whole.</summary>
    public bool KeepFrames { get; set; } = true;

    private bool _mustShow = true;

    /// <summary>The GPU dropped the kept frame's pixels: the next frame is drawn whole.</summary>
    public void KeptFrameLost()
    {
        _keptValid = false;
        _windowValid = false;
        _mustShow = true;
    }

    // where the window's own buffer keeps the frame: whether it holds the last one, at what size
    private bool _windowValid;
    private int _windowW, _windowH;
    private readonly List<RectInt> _shownParts = new();

    /// <summary>What the last frame drawn needs shown: its changed rectangles, or null for the whole window.</summary>
    public IReadOnlyList<RectInt>? ShownParts { get; private set; }

    /// <summary>The window lost what it showed (it was covered or exposed): the next frame is shown even if nothing changed.</summary>
    public void MustShow() => _mustShow = true;

    /// <summary>
    /// Draws the frame. Returns whether the window's back buffer now holds it and is to be shown:
    /// false when nothing changed and <paramref name="always"/> is not set, as the window still
    /// shows the last frame.
    /// </summary>
    public bool Draw(Engine engine, int outputWidth, int outputHeight, bool always = true)
    {
        DrawCalls = 0;
        ShiftedPixels = 0;
        _frames++;
        var cam = engine.MainCamera;
        var bg = cam?.BackgroundColor ?? Color.Black;
        _outW = outputWidth;
        _outH = outputHeight;
        _quadCount = 0;
        _damage.BeginFrame(outputWidth, outputHeight);
        if (cam is not null)
        {
            var c = cam.Transform.Position;
            _camPos = new Vector2(c.X, c.Y);
            _pixelsPerUnit = outputHeight / cam.VisibleHeight;
            _damage.View(_camPos, _pixelsPerUnit, bg);
            DrawOrder.Collect(engine, _list);
            _damage.CanShift = _gpu.CanShift && KeepFrames;
            // only where the kept frame can be shifted is a moving strip worth drawing on whole pixels
            if (_damage.CanShift && ToolkitSystem.Of(engine) is { } toolkit) toolkit.ScrollingContent(_scrolling);
            else _scrolling.Clear();
            Snap();
            DrawnRenderers = _list.Count;
            FindOccluders(engine);
            for (_drawing = 0; _drawing < _list.Count; _drawing++)
            {
                var r = _list[_drawing];
                _damage.Begin(r);
                try
                {
                    switch (r)
                    {
                        case SpriteRenderer s: BuildSprite(s); break;
                        case TextMesh t: BuildText(t); break;
                        case ParticleSystem p: BuildParticles(p); break;
                    }
                }
                catch (Exception ex) { engine.Log.ComponentException(r, "draw", ex); }
                _damage.End();
                _nudge = Vector2.Zero;
            }
            _occluders.Clear();
        }
        else
        {
            _list.Clear();
            DrawnRenderers = 0;
            _damage.View(Vector2.Zero, 0f, bg);
        }
        var rects = _damage.EndFrame();
        var screen = new RectInt(0, 0, outputWidth, outputHeight);
        var shown = true;
        ShownParts = null;
        if (_gpu.KeepsWindow && KeepFrames)
        {
            // the window's buffer is the kept frame: the changes are drawn into it and only they are shown
            _gpu.SetTarget(0);
            if (rects is null || !_windowValid || _windowW != outputWidth || _windowH != outputHeight)
            {
                SendAll(0, screen, bg);
                (_windowValid, _windowW, _windowH) = (true, outputWidth, outputHeight);
            }
            else
            {
                RedrawnPixels = 0;
                var shifted = ShiftKept(bg);
                if (rects.Count > 1 && (Masking ?? MaskPays(rects)) && _gpu.BeginMask(rects, bg))
                {
                    SendMasked(rects);
                    _gpu.EndMask();
                }
                else foreach (var rect in rects) Send(rect, bg, clear: true);
                shown = rects.Count > 0 || shifted is not null || always || _mustShow;
                if (!_mustShow)
                {
                    _shownParts.Clear();
                    if (shifted is RectInt into) _shownParts.Add(into);
                    _shownParts.AddRange(rects);
                    ShownParts = _shownParts;
                }
            }
            _gpu.SetClip(null);
        }
        else if (rects is null || !KeepFrames || !EnsureKept(outputWidth, outputHeight))
        {
            _windowValid = false;
            // most of the screen changed (or no frame can be kept): drawing it whole straight to
            // the window is cheapest, and the kept frame is redrawn whole the next time only part
            // of it changes
            SendAll(0, screen, bg);
            _keptValid = false;
        }
        else
        {
            _windowValid = false;
            _gpu.SetTarget(_kept);
            if (!_keptValid)
            {
                SendAll(_kept, screen, bg);
                _keptValid = true;
            }
            else
            {
                RedrawnPixels = 0;
                var shifted = ShiftKept(bg);
                foreach (var rect in rects) Send(rect, bg, clear: true);
                shown = rects.Count > 0 || shifted is not null || always || _mustShow;
            }
            _gpu.SetClip(null);
            _gpu.SetTarget(0);
            if (shown)
            {
                _gpu.ShowTarget(_kept);
                DrawCalls++;
            }
        }
        if (_collectSoon || _frames % 120 == 0)
        {
            _textures.Collect();
            // a scene has gone: what the driver freed with its textures goes back to the system
            if (_collectSoon) NativeHeap.Trim();
            _collectSoon = false;
        }
        if (shown) _mustShow = false;
        return shown;
    }

    /// <summary>The last frame's quads sent again whole to the window (see <see cref="SdlHost.RedrawWhole"/>).</summary>
    public void RedrawWhole()
    {
        var redrawn = RedrawnPixels;
        SendAll(0, new RectInt(0, 0, (int)_outW, (int)_outH), _damage.Background);
        RedrawnPixels = redrawn;
        ShownParts = null;
    }

    /// <summary>Pixels shifted within the kept frame by the last frame drawn (the home strip dragged), for the frame-time run.</summary>
    public long ShiftedPixels { get; private set; }

    // the kept frame's part that moved by whole pixels, moved; where the GPU cannot, drawn again
    private RectInt? ShiftKept(Color bg)
    {
        if (_damage.Shift is not var (into, dx, dy)) return null;
        _gpu.SetClip(null);
        if (!_gpu.Shift(into, dx, dy)) Send(into, bg, clear: true);
        else ShiftedPixels = (long)into.Width * into.Height;
        return into;
    }

    // the whole screen into the current target
    private void SendAll(nint target, RectInt screen, Color bg)
    {
        _gpu.SetTarget(target);
        _gpu.SetClip(null);
        _gpu.Clear(bg);
        Send(screen, bg, clear: false);
        RedrawnPixels = (long)screen.Width * screen.Height;
    }

    // the quads that touch a rectangle of the screen, clipped to it
    private void Send(RectInt rect, Color bg, bool clear)
    {
        _gpu.SetClip(rect);
        if (clear)
        {
            _gpu.Fill(rect, bg);
            RedrawnPixels += (long)rect.Width * rect.Height;
        }
        float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        for (var q = 0; q < _quadCount; q++)
        {
            ref var info = ref _quads[q];
            if (info.X1 <= x0 || info.X0 >= x1 || info.Y1 <= y0 || info.Y0 >= y1) continue;
            Batch(q);
        }
        Submit();
    }

    /// <summary>Whether several changed rectangles are drawn in one masked pass where the GPU can: null weighs it each frame.</summary>
    internal bool? Masking { get; set; }

    /// <summary>
    /// What one more draw call costs against a masked pass's work on pixels outside the changed
    /// rectangles (a software rasterizer still walks every pixel of a quad it is sent): about
    /// 70 µs a call against about 1 ns a pixel, on the animated canvases at 1920x1080.
    /// </summary>
    private const long DrawCallPixels = 64 * 1024;

    // whether one masked pass is cheaper than a clipped pass for each rectangle: it saves the
    // draw calls the rectangles repeat, and pays for the parts of its quads outside them
    private bool MaskPays(List<RectInt> rects)
    {
        long clipped = 0, masked = 0;
        double outside = 0;
        nint lastMasked = 0;
        foreach (var r in rects) outside -= (double)r.Width * r.Height;
        for (var q = 0; q < _quadCount; q++)
        {
            ref var info = ref _quads[q];
            if (!TouchesAny(info, rects)) continue;
            if (info.Handle != lastMasked) { masked++; lastMasked = info.Handle; }
            outside += (double)(MathF.Min(info.X1, _outW) - MathF.Max(info.X0, 0f)) * (MathF.Min(info.Y1, _outH) - MathF.Max(info.Y0, 0f));
        }
        foreach (var r in rects)
        {
            nint last = 0;
            for (var q = 0; q < _quadCount; q++)
            {
                ref var info = ref _quads[q];
                if (!Touches(info, r) || info.Handle == last) continue;
                clipped++;
                last = info.Handle;
            }
        }
        return (clipped - masked) * (double)DrawCallPixels > outside;
    }

    private static bool Touches(in QuadInfo info, RectInt r) =>
        info.X1 > r.X && info.X0 < r.X + r.Width && info.Y1 > r.Y && info.Y0 < r.Y + r.Height;

    private static bool TouchesAny(in QuadInfo info, List<RectInt> rects)
    {
        foreach (var r in rects)
            if (Touches(info, r)) return true;
        return false;
    }

    // the quads that touch any of the rectangles, in one pass, where the GPU has filled and
    // marked them: a quad is sent once however many it touches, and whole, as in a whole frame
    private void SendMasked(List<RectInt> rects)
    {
        foreach (var r in rects) RedrawnPixels += (long)r.Width * r.Height;
        for (var q = 0; q < _quadCount; q++)
        {
            if (TouchesAny(_quads[q], rects)) Batch(q);
        }
        Submit();
    }

    // a quad of the frame into the draw call being gathered
    private void Batch(int q)
    {
        ref var info = ref _quads[q];
        if (_batchHandle != info.Handle) { Flush(); _batchHandle = info.Handle; }
        _batchTexture = info.Texture;
        if (!info.OpaqueTint) _batchOpaqueTint = false;
        Reserve(4, 6);
        var v = _vertCount;
        _quadVerts.AsSpan(q * 4, 4).CopyTo(_verts.AsSpan(v, 4));
        var i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _vertCount += 4;
        _indexCount += 6;
    }

    // the texture the frame is kept in, of the window's size; false when the renderer cannot make one
    private bool EnsureKept(int w, int h)
    {
        if (_kept != 0 && _keptW == w && _keptH == h) return true;
        if (_kept != 0) _gpu.DestroyTarget(_kept);
        _keptValid = false;
        _kept = _gpu.CreateTarget(w, h);
        if (_kept == 0) { KeepFrames = false; return false; }
        _keptW = w;
        _keptH = h;
        return true;
    }

    public int LeftOutQuads { get; private set; }

    private void FindOccluders(Engine engine)
    {
        _occluders.Clear();
        LeftOutQuads = 0;
        for (var i = 0; i < _list.Count; i++)
        {
            if (_list[i] is not SpriteRenderer s || s.Sliced || s.Sprite is not Sprite sprite || s.Color.a < 1f) continue;
            if (s.HasMaterial && !s.Material.IsNeutral) continue;
            var tex = sprite.Texture;
            if (sprite.Rect.X != 0f || sprite.Rect.Y != 0f || sprite.Rect.Width != tex.Width || sprite.Rect.Height != tex.Height) continue;
            try
            {
                if (!_textures.Bring(tex).Opaque) continue;
            }
            catch (Exception ex) { engine.Log.ComponentException(s, "draw", ex); continue; }
            var m = s.Transform.LocalToWorldMatrix;
            var rect = s.LocalRect();
            var sc = s.SpriteScale;
            var a = ToScreen(m, rect.X * sc.X, rect.Y * sc.Y);
            var b = ToScreen(m, rect.XMax * sc.X, rect.Y * sc.Y);
            var d = ToScreen(m, rect.X * sc.X, rect.YMax * sc.Y);
            // only pictures square to the screen; a turned one is rare and not worth the geometry
            if (MathF.Abs(a.Y - b.Y) > 0.001f || MathF.Abs(a.X - d.X) > 0.001f) continue;
            // pixels whose centres lie inside with a pixel to spare are surely painted over
            var x0 = MathF.Ceiling(MathF.Min(a.X, b.X)) + 1f; var x1 = MathF.Floor(MathF.Max(a.X, b.X)) - 1f;
            var y0 = MathF.Ceiling(MathF.Min(a.Y, d.Y)) + 1f; var y1 = MathF.Floor(MathF.Max(a.Y, d.Y)) - 1f;
            if ((x1 - x0) * (y1 - y0) < MinOccluderPixels || x1 <= x0 || y1 <= y0) continue;
            _occluders.Add((i, x0, y0, x1, y1));
        }
    }

    // true when a screen box cannot show: off the screen, or inside an opaque picture drawn later
    private bool Hidden(float x0, float y0, float x1, float y1)
    {
        if (x1 <= 0f || y1 <= 0f || x0 >= _outW || y0 >= _outH) return true;
        foreach (var o in _occluders)
            if (o.Index > _drawing && x0 >= o.X0 && x1 <= o.X1 && y0 >= o.Y0 && y1 <= o.Y1) return true;
        return false;
    }

    private Vector2 ToScreen(in Matrix4x4 world, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), world);
        return new Vector2((p.X - _camPos.X) * _pixelsPerUnit + _outW / 2f + _nudge.X, _outH / 2f - (p.Y - _camPos.Y) * _pixelsPerUnit + _nudge.Y);
    }

    // ---- sprites ----

    private void BuildSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        if (sprite is null) return;
        var color = s.Color;
        if (color.a <= 0f) return;
        var tex = sprite.Texture;
        var recoloured = _hues.For(s, sprite);
        Rect uv, pixels;
        if (recoloured is not null)
        {
            tex = recoloured;
            uv = new Rect(0f, 0f, 1f, 1f);
            pixels = new Rect(0f, 0f, tex.Width, tex.Height);
        }
        else
        {
            uv = new Rect(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.Width / tex.Width, sprite.Rect.Height / tex.Height);
            pixels = sprite.Rect;
        }
        var m = s.Transform.LocalToWorldMatrix;
        var scale = s.SpriteScale;
        var rect = s.LocalRect();
        var sliced = s.Sliced && sprite.Border != Vector4.Zero;
        var entry = _textures.Bring(tex);
        _damage.Sprite(tex, m, scale, rect, uv, color, sliced ? sprite.Border : Vector4.Zero);
        var carried = Carried(s.Transform);
        _damage.Place(ToScreen(m, 0f, 0f), carried);
        _nudge = carried ?? Vector2.Zero;
        if (!sliced)
            _damage.Square(tex, ToScreen(m, rect.X * scale.X, rect.Y * scale.Y), ToScreen(m, rect.XMax * scale.X, rect.Y * scale.Y),
                ToScreen(m, rect.X * scale.X, rect.YMax * scale.Y), pixels);
        if (_damage.TextureChanged(out var lastVersion))
        {
            // only what the texture's last upload covers, when that upload is all that changed since
            if (!sliced && entry.PreviousVersion == lastVersion && entry.SyncedVersion == tex.Version) ContentDamage(entry.LastUpload, pixels, m, scale, rect);
            else _damage.ContentWhole();
        }
        if (!sliced)
        {
            TiledQuad(tex, pixels, m, scale, rect, uv, color);
            return;
        }
        // nine-slice: borders keep their size in world units, the middle stretches
        var ppu = sprite.PixelsPerUnit;
        float l = sprite.Border.X / ppu, b = sprite.Border.Y / ppu, rr = sprite.Border.Z / ppu, t = sprite.Border.W / ppu;
        var fx = l + rr > rect.Width && l + rr > 0 ? rect.Width / (l + rr) : 1f;
        var fy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        l *= fx; rr *= fx; b *= fy; t *= fy;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - rr, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        var uw = uv.Width / sprite.Rect.Width; var vh = uv.Height / sprite.Rect.Height;
        Span<float> us = [uv.X, uv.X + sprite.Border.X * uw, uv.XMax - sprite.Border.Z * uw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + sprite.Border.Y * vh, uv.YMax - sprite.Border.W * vh, uv.YMax];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Quad(tex, m, scale, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color);
            }
    }

    // each moving container's nudge: the step from where it was drawn last rounded to whole pixels
    private void Snap()
    {
        foreach (var c in _scrolling)
        {
            // a container may stand far off (a strip that seems endless): the step is taken in the
            // world, where the difference of two near positions is exact, not from screen positions
            var m = c.LocalToWorldMatrix;
            var world = new Vector2(m.M41, m.M42);
            var nudge = Vector2.Zero;
            if (_snaps.TryGetValue(c, out var last))
            {
                var moved = new Vector2(world.X - last.World.X, last.World.Y - world.Y) * _pixelsPerUnit;
                nudge = last.Nudge + new Vector2(MathF.Round(moved.X - last.Nudge.X), MathF.Round(moved.Y - last.Nudge.Y)) - moved;
                if (!(MathF.Abs(nudge.X) <= 0.5f && MathF.Abs(nudge.Y) <= 0.5f)) nudge = Vector2.Zero;
            }
            _snaps[c] = (world, nudge);
        }
        // one that stopped is drawn where it stands again
        _stopped.Clear();
        foreach (var t in _snaps.Keys)
            if (!_scrolling.Contains(t)) _stopped.Add(t);
        foreach (var t in _stopped) _snaps.Remove(t);
    }

    // the nudge of the moving scroll container that carries the transform, if one does
    private Vector2? Carried(Transform t)
    {
        if (_snaps.Count == 0) return null;
        for (Transform? at = t; at is not null; at = at.Parent)
            if (_snaps.TryGetValue(at, out var s)) return s.Nudge;
        return null;
    }

    // the screen box of the texels a sprite shows from a changed block of its texture
    private void ContentDamage(RectInt changed, Rect pixels, in Matrix4x4 world, Vector2 scale, Rect local)
    {
        var tx0 = MathF.Max(changed.X, pixels.X); var tx1 = MathF.Min(changed.X + changed.Width, pixels.XMax);
        var ty0 = MathF.Max(changed.Y, pixels.Y); var ty1 = MathF.Min(changed.Y + changed.Height, pixels.YMax);
        if (tx1 <= tx0 || ty1 <= ty0 || pixels.Width <= 0f || pixels.Height <= 0f) return;
        // linear filtering reaches a texel further
        tx0 -= 1f; ty0 -= 1f; tx1 += 1f; ty1 += 1f;
        var lx0 = local.X + (tx0 - pixels.X) / pixels.Width * local.Width;
        var lx1 = local.X + (tx1 - pixels.X) / pixels.Width * local.Width;
        var ly0 = local.Y + (ty0 - pixels.Y) / pixels.Height * local.Height;
        var ly1 = local.Y + (ty1 - pixels.Y) / pixels.Height * local.Height;
        var a = ToScreen(world, lx0 * scale.X, ly0 * scale.Y);
        var b = ToScreen(world, lx1 * scale.X, ly0 * scale.Y);
        var c = ToScreen(world, lx1 * scale.X, ly1 * scale.Y);
        var d = ToScreen(world, lx0 * scale.X, ly1 * scale.Y);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        _damage.Content(lo.X, lo.Y, hi.X, hi.Y);
    }

    // ---- text ----

    private void BuildText(TextMesh t)
    {
        var font = t.Font;
        if (font is null || t.Text.Length == 0 || t.Color.a <= 0f) return;
        var m = t.Transform.LocalToWorldMatrix;
        var worldScale = MathF.Abs(t.Transform.LossyScale.Y);
        var px = GlyphAtlas.Bucket(t.EmSize * worldScale * _pixelsPerUnit);
        var em = t.EmSize;
        foreach (var g in t.Glyphs)
        {
            if (_glyphs.Get(font, g.Codepoint, px) is not GlyphImage img) continue;
            var rect = new Rect(g.Pen.X + img.X * em, g.Pen.Y + img.Y * em, img.Width * em, img.Height * em);
            Quad(img.Page, m, Vector2.One, rect, img.Uv, g.Color);
        }
    }

    // ---- particles ----

    private Texture2D? _dot;

    private void BuildParticles(ParticleSystem ps)
    {
        if (ps.ParticleCount == 0 || ps.Color.a <= 0f) return;
        var sprite = ps.Sprite;
        Texture2D tex;
        Rect uv;
        var aspect = 1f;
        if (sprite is null)
        {
            tex = _dot ??= MakeDot();
            uv = new Rect(0f, 0f, 1f, 1f);
        }
        else
        {
            tex = sprite.Texture;
            uv = new Rect(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.Width / tex.Width, sprite.Rect.Height / tex.Height);
            aspect = sprite.Rect.Width > 0 ? sprite.Rect.Height / sprite.Rect.Width : 1f;
        }
        var tint = ps.Color;
        foreach (ref readonly var p in ps.Particles)
            WorldQuad(tex, p.Position, new Vector2(p.Size, p.Size * aspect), p.Rotation, uv, p.Color * tint);
    }

    // a soft round dot for particle systems without a sprite
    private static Texture2D MakeDot()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "particle dot");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                t.SetPixel32(x, y, new Color32(255, 255, 255, Color32.ToByte(Math.Clamp((1f - d) * 2f, 0f, 1f))));
            }
        t.Apply();
        return t;
    }

    // ---- geometry ----

    /// <summary>
    /// A sprite's rectangle drawn square by square of its texture (<paramref name="pixels"/> is the
    /// part of the texture it shows): runs of squares that can show become one quad each, the
    /// clear and the covered ones are left out. Shared edges get the very same vertices, so the
    /// pieces fill exactly the pixels the whole quad would.
    /// </summary>
    private void TiledQuad(Texture2D texture, Rect pixels, in Matrix4x4 world, Vector2 scale, Rect local, Rect uv, Color color)
    {
        const int T = GpuTextures.TileSize;
        if (pixels.Width <= T && pixels.Height <= T || pixels.Width <= 0f || pixels.Height <= 0f)
        {
            Quad(texture, world, scale, local, uv, color);
            return;
        }
        var entry = _textures.Bring(texture);
        if (entry.ClearTiles == 0 && !UnderOccluder(world, scale, local))
        {
            // nothing to leave out: one quad is cheaper for the rasterizer than strips
            Quad(texture, world, scale, local, uv, color);
            return;
        }
        // the column and row edges: the rectangle's own and the squares' inside it
        Span<float> xs = stackalloc float[(int)(pixels.Width / T) + 3];
        Span<float> ys = stackalloc float[(int)(pixels.Height / T) + 3];
        var nx = Edges(pixels.X, pixels.XMax, xs);
        var ny = Edges(pixels.Y, pixels.YMax, ys);
        for (var j = 0; j < ny - 1; j++)
        {
            var ty = Math.Clamp((int)(ys[j] / T), 0, entry.TilesY - 1);
            var fy0 = (ys[j] - pixels.Y) / pixels.Height; var fy1 = (ys[j + 1] - pixels.Y) / pixels.Height;
            var ly0 = local.Y + local.Height * fy0; var ly1 = j + 1 == ny - 1 ? local.YMax : local.Y + local.Height * fy1;
            var vy0 = uv.Y + uv.Height * fy0; var vy1 = j + 1 == ny - 1 ? uv.YMax : uv.Y + uv.Height * fy1;
            var run = -1;
            for (var i = 0; i <= nx - 1; i++)
            {
                var show = false;
                if (i < nx - 1)
                {
                    var tx = Math.Clamp((int)(xs[i] / T), 0, entry.TilesX - 1);
                    show = entry.Inked[ty * entry.TilesX + tx];
                }
                if (show && run < 0) run = i;
                if (show || run < 0) continue;
                var fx0 = (xs[run] - pixels.X) / pixels.Width; var fx1 = (xs[i] - pixels.X) / pixels.Width;
                var lx0 = local.X + local.Width * fx0; var lx1 = i == nx - 1 ? local.XMax : local.X + local.Width * fx1;
                var ux0 = uv.X + uv.Width * fx0; var ux1 = i == nx - 1 ? uv.XMax : uv.X + uv.Width * fx1;
                Quad(texture, world, scale, new Rect(lx0, ly0, lx1 - lx0, ly1 - ly0), new Rect(ux0, vy0, ux1 - ux0, vy1 - vy0), color);
                run = -1;
            }
        }
    }

    // whether an opaque picture drawn later overlaps the quad at all
    private bool UnderOccluder(in Matrix4x4 world, Vector2 scale, Rect local)
    {
        if (_occluders.Count == 0) return false;
        var p0 = ToScreen(world, local.X * scale.X, local.Y * scale.Y);
        var p1 = ToScreen(world, local.XMax * scale.X, local.Y * scale.Y);
        var p2 = ToScreen(world, local.XMax * scale.X, local.YMax * scale.Y);
        var p3 = ToScreen(world, local.X * scale.X, local.YMax * scale.Y);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        foreach (var o in _occluders)
            if (o.Index > _drawing && lo.X < o.X1 && hi.X > o.X0 && lo.Y < o.Y1 && hi.Y > o.Y0) return true;
        return false;
    }

    private static int Edges(float from, float to, Span<float> into)
    {
        const int T = GpuTextures.TileSize;
        var n = 0;
        into[n++] = from;
        for (var e = (MathF.Floor(from / T) + 1f) * T; e < to; e += T) into[n++] = e;
        into[n++] = to;
        return n;
    }

    /// <summary>A textured rectangle in the object's local space (before <paramref name="scale"/>), through its world matrix.</summary>
    internal void Quad(Texture2D texture, in Matrix4x4 world, Vector2 scale, Rect local, Rect uv, Color color)
    {
        var p0 = ToScreen(world, local.X * scale.X, local.Y * scale.Y);
        var p1 = ToScreen(world, local.XMax * scale.X, local.Y * scale.Y);
        var p2 = ToScreen(world, local.XMax * scale.X, local.YMax * scale.Y);
        var p3 = ToScreen(world, local.X * scale.X, local.YMax * scale.Y);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        if (Hidden(lo.X, lo.Y, hi.X, hi.Y)) { LeftOutQuads++; return; }
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
            Array.Resize(ref _quadVerts, _quads.Length * 4);
        }
        // quads of textures on one page batch together; uv goes from the texture's square to the page's
        var entry = _textures.Bring(texture);
        uv = new Rect(entry.U0 + uv.X * entry.USpan, entry.V0 + uv.Y * entry.VSpan, uv.Width * entry.USpan, uv.Height * entry.VSpan);
        // textures hold premultiplied colours, so the tint is premultiplied too
        var alpha = Math.Clamp(color.a, 0f, 1f);
        var fc = new SDL_FColor { r = Math.Clamp(color.r, 0f, 1f) * alpha, g = Math.Clamp(color.g, 0f, 1f) * alpha, b = Math.Clamp(color.b, 0f, 1f) * alpha, a = alpha };
        var v = _quadCount * 4;
        Vertex(v, p0, uv.X, uv.Y, fc);
        Vertex(v + 1, p1, uv.XMax, uv.Y, fc);
        Vertex(v + 2, p2, uv.XMax, uv.YMax, fc);
        Vertex(v + 3, p3, uv.X, uv.YMax, fc);
        _quads[_quadCount] = new QuadInfo { Texture = texture, Handle = entry.Handle, OpaqueTint = color.a >= 1f, X0 = lo.X, Y0 = lo.Y, X1 = hi.X, Y1 = hi.Y };
        _damage.Quad(texture, lo.X, lo.Y, hi.X, hi.Y, _quadVerts.AsSpan(v, 4));
        _quadCount++;
    }

    /// <summary>A textured quad at a world position with a size and a turn (particles).</summary>
    internal void WorldQuad(Texture2D texture, Vector3 center, Vector2 size, float degrees, Rect uv, Color color)
    {
        var m = Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center);
        Quad(texture, m, Vector2.One, new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y), uv, color);
    }

    private void Vertex(int at, Vector2 p, float u, float v, SDL_FColor color)
    {
        ref var vert = ref _quadVerts[at];
        vert.position.x = p.X;
        vert.position.y = p.Y;
        vert.color = color;
        // texture rows lie bottom row first, so v grows upward with the engine's pixel y
        vert.tex_coord.x = u;
        vert.tex_coord.y = v;
    }

    private void Reserve(int verts, int indices)
    {
        if (_vertCount + verts > _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
    }

    // the quads gathered since the last texture change become one draw of the pass
    private void Flush()
    {
        var opaqueTint = _batchOpaqueTint;
        _batchOpaqueTint = true;
        var count = _indexCount - _batchFirstIndex;
        if (count == 0 || _batchTexture is null) return;
        var handle = _textures.Get(_batchTexture, opaqueTint, out var blend);
        if (_batches.Length == _batchCount) Array.Resize(ref _batches, _batchCount * 2);
        _batches[_batchCount++] = new DrawBatch(handle, blend, _batchFirstIndex, count);
        _batchFirstIndex = _indexCount;
        DrawCalls++;
    }

    private DrawBatch[] _batches = new DrawBatch[64];
    private int _batchCount, _batchFirstIndex;

    // the pass's draws to the GPU, all from one set of vertices
    private void Submit()
    {
        Flush();
        if (_batchCount > 0)
        {
            fixed (SDL_Vertex* v = _verts)
            fixed (int* i = _indices)
                _gpu.Draw(_batches.AsSpan(0, _batchCount), v, _vertCount, i, _indexCount);
        }
        _batchCount = _batchFirstIndex = _vertCount = _indexCount = 0;
        _batchTexture = null;
        _batchHandle = 0;
    }

    public void Dispose()
    {
        if (_kept != 0) _gpu.DestroyTarget(_kept);
        _kept = 0;
        _glyphs.Dispose();
        _textures.Dispose();
    }
}
