using System.Runtime.InteropServices;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Finds what part of the screen a frame changes, from one frame's drawing to the next. Each
/// renderer leaves a record: a hash of what decides its look (its texture, transform, rectangle
/// and colour, or for text and particles the quads themselves), the texture's version, the
/// renderer drawn just before it and its box on the screen. A renderer that appears, goes, moves
/// in the drawing order or changes look damages its old and its new box; a texture whose pixels
/// changed damages what those pixels cover. A renderer of few quads damages the boxes of its quads
/// rather than one box round them all, so that a turned picture or a few scattered particles do
/// not damage the space between them. When the damage is most of the screen the frame is drawn
/// whole.
/// </summary>
internal sealed partial class FrameDamage
{
    private struct Record
    {
        public Renderer? Before;
        public ulong Hash;
        public Texture2D? Texture;
        public int TextureVersion;
        public float X0, Y0, X1, Y1;
        // its quads' boxes in the frame's list of them; -1 when it has too many to keep apart
        public int FirstQuad, QuadCount;
        // a sprite: the hash of all but where it stands, and where its origin is drawn (nudge included)
        public ulong Shape;
        public float OriginX, OriginY;
        // carried by a moving scroll container; drawn again this frame for a reason of its own
        public bool Scrolled, Changed;
        public int Order;
        // an unturned, unsliced sprite: the texture drawn, its rectangle's corners on the screen
        // (X0 and Y0 at local x and y min, X1 and Y1 at the max) and the texels it shows
        public Texture2D? Drawn;
        public float SX0, SY0, SX1, SY1;
        public Rect Texels;
        // the colour its texels are drawn in
        public Color Tint;
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1);

    /// <summary>Damage over this share of the screen draws the frame whole.</summary>
    public const float WholeShare = 0.6f;

    /// <summary>At most this many rectangles are drawn again; more are merged.</summary>
    public const int MaxRects = 32;

    /// <summary>
    /// What drawing one more rectangle costs (its draw calls and its copy to the window), in
    /// pixels drawn: two rectangles are merged when the union draws fewer pixels more than that.
    /// </summary>
    public const long RectCost = 128 * 128;

    /// <summary>A renderer with more quads than this damages one box round them all.</summary>
    public const int MaxQuadBoxes = 512;

    /// <summary>More changed rectangles than this are first gathered on a grid of cells.</summary>
    public const int MaxExactRects = MaxRects;

    private const ulong Seed = 0xcbf29ce484222325UL;

    private Dictionary<Renderer, Record> _last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Renderer, Record> _now = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float X0, float Y0, float X1, float Y1)> _boxes = new();
    private List<Box> _quadsLast = new(), _quadsNow = new();
    // gathering many rectangles on a grid
    private (int X0, int Y0, int X1, int Y1)[] _cells = [];
    private readonly List<RectInt> _rects = new(), _tight = new();
    private int _w, _h;
    private Vector2 _cam;
    private float _ppu;
    private Color _bg;
    private bool _whole, _first = true;

    // the renderer being recorded
    private Renderer? _current, _before;
    private int _order;
    private Record _rec, _old;
    private bool _hasOld, _contentWhole, _hashQuads;
    private (float X0, float Y0, float X1, float Y1)? _content;

    public void BeginFrame(int width, int height)
    {
        _whole = _first || width != _w || height != _h;
        _first = false;
        _w = width;
        _h = height;
        _now.Clear();
        _quadsNow.Clear();
        _boxes.Clear();
        _before = null;
        _order = 0;
        _candidates.Clear();
    }

    public Color Background => _bg;

    /// <summary>The camera's mapping and background: a change of either redraws everything.</summary>
    public void View(Vector2 camera, float pixelsPerUnit, Color background)
    {
        if (camera != _cam || pixelsPerUnit != _ppu || background != _bg) _whole = true;
        _cam = camera;
        _ppu = pixelsPerUnit;
        _bg = background;
    }

    /// <summary>Starts the record of the next renderer in drawing order.</summary>
    public void Begin(Renderer r)
    {
        _current = r;
        _hasOld = _last.TryGetValue(r, out _old);
        _rec = new Record { Before = _before, Order = _order++, Hash = Seed, X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue, FirstQuad = _quadsNow.Count };
        _content = null;
        _contentWhole = false;
        _hashQuads = true;
    }

    /// <summary>
    /// A sprite's look is decided by these; its quads may come and go as the clear squares of
    /// its texture change, which the texture's own damage covers.
    /// </summary>
    public void Sprite(Texture2D texture, in Matrix4x4 world, Vector2 scale, Rect local, Rect uv, Color color, Vector4 border)
    {
        _hashQuads = false;
        Mix(RuntimeHelpers.GetHashCode(texture));
        Mix(texture.Width); Mix(texture.Height);
        // where it stands is mixed in by Place
        Mix(world.M11); Mix(world.M12); Mix(world.M21); Mix(world.M22);
        Mix(scale.X); Mix(scale.Y);
        Mix(local.X); Mix(local.Y); Mix(local.Width); Mix(local.Height);
        Mix(uv.X); Mix(uv.Y); Mix(uv.Width); Mix(uv.Height);
        Mix(color.r); Mix(color.g); Mix(color.b); Mix(color.a);
        Mix(border.X); Mix(border.Y); Mix(border.Z); Mix(border.W);
        _rec.Texture = texture;
        _rec.TextureVersion = texture.Version;
        _rec.Tint = color;
        _rec.Shape = _rec.Hash;
    }

    /// <summary>The texture's version when this renderer was drawn last, if it is the same texture and its pixels changed since.</summary>
    public bool TextureChanged(out int lastVersion)
    {
        lastVersion = _old.TextureVersion;
        return _hasOld && _old.Texture is not null && ReferenceEquals(_old.Texture, _rec.Texture) && _old.TextureVersion != _rec.TextureVersion;
    }

    /// <summary>Changed pixels of the renderer's texture cover this screen box.</summary>
    public void Content(float x0, float y0, float x1, float y1)
    {
        _content = _content is { } c ? (MathF.Min(c.X0, x0), MathF.Min(c.Y0, y0), MathF.Max(c.X1, x1), MathF.Max(c.Y1, y1)) : (x0, y0, x1, y1);
    }

    /// <summary>The texture's pixels changed in a way not known exactly: the whole renderer is damaged.</summary>
    public void ContentWhole() => _contentWhole = true;

    /// <summary>A quad the renderer draws, by its screen box, and what it draws from.</summary>
    public void Quad(Texture2D texture, float x0, float y0, float x1, float y1, ReadOnlySpan<SDL.SDL_Vertex> corners)
    {
        if (x0 < _rec.X0) _rec.X0 = x0;
        if (y0 < _rec.Y0) _rec.Y0 = y0;
        if (x1 > _rec.X1) _rec.X1 = x1;
        if (y1 > _rec.Y1) _rec.Y1 = y1;
        if (_rec.QuadCount >= 0)
        {
            if (_rec.QuadCount < MaxQuadBoxes)
            {
                _quadsNow.Add(new Box(x0, y0, x1, y1));
                _rec.QuadCount++;
            }
            else
            {
                _quadsNow.RemoveRange(_rec.FirstQuad, _rec.QuadCount);
                _rec.QuadCount = -1;
            }
        }
        if (!_hashQuads) return;
        Mix(RuntimeHelpers.GetHashCode(texture));
        foreach (ref readonly var v in corners)
        {
            Mix(v.position.x); Mix(v.position.y);
            Mix(v.tex_coord.x); Mix(v.tex_coord.y);
            Mix(v.color.r); Mix(v.color.g); Mix(v.color.b); Mix(v.color.a);
        }
    }

    public void End()
    {
        if (_current is null) return;
        _rec.Changed = true;
        if (!_hasOld) AddDrawn(_rec, _quadsNow);
        else if (_rec.Hash != _old.Hash || !ReferenceEquals(_rec.Before, _old.Before))
        {
            if (Shifted(out var dx, out var dy)) _candidates.Add((_current, _old, _rec, dx, dy));
            else
            {
                AddDrawn(_old, _quadsLast);
                AddDrawn(_rec, _quadsNow);
            }
        }
        else if (_contentWhole) Add(_rec.X0, _rec.Y0, _rec.X1, _rec.Y1);
        else if (_content is { } c)
            Add(MathF.Max(c.X0, _rec.X0), MathF.Max(c.Y0, _rec.Y0), MathF.Min(c.X1, _rec.X1), MathF.Min(c.Y1, _rec.Y1));
        else _rec.Changed = false;
        _now[_current] = _rec;
        _before = _current;
        _current = null;
    }

    /// <summary>
    /// The rectangles to draw again (in window pixels, from the top), or null when the frame is
    /// to be drawn whole. An empty list: nothing changed.
    /// </summary>
    public List<RectInt>? EndFrame()
    {
        ResolveShift();
        foreach (var (r, rec) in _last)
            if (!_now.ContainsKey(r)) AddDrawn(rec, _quadsLast);
        (_last, _now) = (_now, _last);
        (_quadsLast, _quadsNow) = (_quadsNow, _quadsLast);
        _now.Clear();
        _quadsNow.Clear();
        _rects.Clear();
        if (_whole) return null;
        foreach (var b in _boxes)
        {
            var r = Pixels(b);
            if (r.Width > 0 && r.Height > 0) _rects.Add(r);
        }
        if (_rects.Count > MaxExactRects)
        {
            GatherOnCells(_rects, _w, _h);
            // the cells' boxes do not overlap: their sum is what changed, and merging only adds
            if (Sum(_rects) > WholeShare * (double)_w * _h) return null;
        }
        var limit = WholeShare * (double)_w * _h;
        // a merge with no slack takes the same first steps and only stops sooner: one pass gives both
        Merge(_rects, RectCost, _tight);
        if (Sum(_rects) > limit)
        {
            // the cheap merges added too much: merge only what overlaps, or down to the most rectangles
            _rects.Clear();
            _rects.AddRange(_tight);
        }
        // what is drawn again is what the merged rectangles cover, however many changes made them
        return Sum(_rects) > limit ? null : _rects;
    }

    private static double Sum(List<RectInt> rects)
    {
        double sum = 0;
        foreach (var r in rects) sum += (double)r.Width * r.Height;
        return sum;
    }

    // what a renderer drew: each of its quads, or one box round them
    private void AddDrawn(in Record rec, List<Box> quads)
    {
        if (rec.QuadCount < 0) { Add(rec.X0, rec.Y0, rec.X1, rec.Y1); return; }
        for (var i = rec.FirstQuad; i < rec.FirstQuad + rec.QuadCount; i++)
        {
            var b = quads[i];
            Add(b.X0, b.Y0, b.X1, b.Y1);
        }
    }

    /// <summary>
    /// Many changed rectangles are first gathered on a grid: each cell keeps the box round the
    /// parts of them inside it, so merging afterwards has at most one rectangle a cell to weigh.
    /// On a large screen the cells grow until there are at most <see cref="MaxCells"/>.
    /// </summary>
    internal void GatherOnCells(List<RectInt> rects, int width, int height)
    {
        var size = CellSize;
        while ((long)((width + size - 1) / size) * ((height + size - 1) / size) > MaxCells) size *= 2;
        Gather(rects, width, height, size);
    }

    private void Gather(List<RectInt> rects, int width, int height, int size)
    {
        var gw = (width + size - 1) / size; var gh = (height + size - 1) / size;
        if (_cells.Length < gw * gh) _cells = new (int X0, int Y0, int X1, int Y1)[gw * gh];
        var cells = _cells.AsSpan(0, gw * gh);
        cells.Fill((int.MaxValue, int.MaxValue, int.MinValue, int.MinValue));
        foreach (var r in rects)
        {
            int rx1 = r.X + r.Width, ry1 = r.Y + r.Height;
            var cx1 = Math.Min(gw - 1, (rx1 - 1) / size); var cy1 = Math.Min(gh - 1, (ry1 - 1) / size);
            for (var cy = Math.Max(0, r.Y / size); cy <= cy1; cy++)
                for (var cx = Math.Max(0, r.X / size); cx <= cx1; cx++)
                {
                    ref var c = ref cells[cy * gw + cx];
                    c.X0 = Math.Min(c.X0, Math.Max(r.X, cx * size));
                    c.Y0 = Math.Min(c.Y0, Math.Max(r.Y, cy * size));
                    c.X1 = Math.Max(c.X1, Math.Min(rx1, (cx + 1) * size));
                    c.Y1 = Math.Max(c.Y1, Math.Min(ry1, (cy + 1) * size));
                }
        }
        rects.Clear();
        foreach (var c in cells)
            if (c.X1 > c.X0 && c.Y1 > c.Y0) rects.Add(new RectInt(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0));
    }

    /// <summary>The side of a grid cell in <see cref="GatherOnCells"/>, in pixels, and how many cells there may be.</summary>
    public const int CellSize = 64, MaxCells = 512;

    // a box grown to whole pixels with one to spare, inside the screen
    private RectInt Pixels((float X0, float Y0, float X1, float Y1) b)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0) - 1);
        var x1 = Math.Min(_w, (int)MathF.Ceiling(b.X1) + 1);
        var y1 = Math.Min(_h, (int)MathF.Ceiling(b.Y1) + 1);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Add(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0 || float.IsNaN(x0 + y0 + x1 + y1)) return;
        _boxes.Add((x0, y0, x1, y1));
    }

    private static long Area(RectInt r) => (long)r.Width * r.Height;

    private static RectInt Union(RectInt a, RectInt b)
    {
        var x0 = Math.Min(a.X, b.X); var y0 = Math.Min(a.Y, b.Y);
        var x1 = Math.Max(a.X + a.Width, b.X + b.Width); var y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    private void Mix(float f) => Mix(BitConverter.SingleToInt32Bits(f));

    private void Mix(int v)
    {
        var h = (_rec.Hash ^ (uint)v) * 0x100000001b3UL;
        _rec.Hash = h ^ (h >> 29);
    }
}
