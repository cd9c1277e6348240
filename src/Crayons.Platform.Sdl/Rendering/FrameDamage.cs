using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Finds what part of the screen a frame changes, from one frame's drawing to the next. Each
/// renderer leaves a record: a hash of what decides its look (its texture, transform, rectangle
/// and colour, or for text and particles the quads themselves), the texture's version, the
/// renderer drawn just before it and its box on the screen. A renderer that appears, goes, moves
/// in the drawing order or changes look damages its old and its new box; a texture whose pixels
/// changed damages what those pixels cover. When the damage is most of the screen the frame is
/// drawn whole.
/// </summary>
internal sealed class FrameDamage
{
    private struct Record
    {
        public Renderer? Before;
        public ulong Hash;
        public Texture2D? Texture;
        public int TextureVersion;
        public float X0, Y0, X1, Y1;
    }

    /// <summary>Damage over this share of the screen draws the frame whole.</summary>
    public const float WholeShare = 0.6f;

    /// <summary>At most this many rectangles are drawn again; more are merged.</summary>
    public const int MaxRects = 6;

    private const ulong Seed = 0xcbf29ce484222325UL;

    private Dictionary<Renderer, Record> _last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Renderer, Record> _now = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float X0, float Y0, float X1, float Y1)> _boxes = new();
    private readonly List<RectInt> _rects = new();
    private int _w, _h;
    private Vector2 _cam;
    private float _ppu;
    private Color _bg;
    private bool _whole, _first = true;

    // the renderer being recorded
    private Renderer? _current, _before;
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
        _boxes.Clear();
        _before = null;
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
        _rec = new Record { Before = _before, Hash = Seed, X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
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
        Mix(world.M11); Mix(world.M12); Mix(world.M21); Mix(world.M22); Mix(world.M41); Mix(world.M42);
        Mix(scale.X); Mix(scale.Y);
        Mix(local.X); Mix(local.Y); Mix(local.Width); Mix(local.Height);
        Mix(uv.X); Mix(uv.Y); Mix(uv.Width); Mix(uv.Height);
        Mix(color.r); Mix(color.g); Mix(color.b); Mix(color.a);
        Mix(border.X); Mix(border.Y); Mix(border.Z); Mix(border.W);
        _rec.Texture = texture;
        _rec.TextureVersion = texture.Version;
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
        if (!_hasOld) Add(_rec.X0, _rec.Y0, _rec.X1, _rec.Y1);
        else if (_rec.Hash != _old.Hash || !ReferenceEquals(_rec.Before, _old.Before))
        {
            Add(_old.X0, _old.Y0, _old.X1, _old.Y1);
            Add(_rec.X0, _rec.Y0, _rec.X1, _rec.Y1);
        }
        else if (_contentWhole) Add(_rec.X0, _rec.Y0, _rec.X1, _rec.Y1);
        else if (_content is { } c)
            Add(MathF.Max(c.X0, _rec.X0), MathF.Max(c.Y0, _rec.Y0), MathF.Min(c.X1, _rec.X1), MathF.Min(c.Y1, _rec.Y1));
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
        foreach (var (r, rec) in _last)
            if (!_now.ContainsKey(r)) Add(rec.X0, rec.Y0, rec.X1, rec.Y1);
        (_last, _now) = (_now, _last);
        _now.Clear();
        _rects.Clear();
        if (_whole) return null;
        var screen = (double)_w * _h;
        double sum = 0;
        foreach (var b in _boxes)
        {
            var r = Pixels(b);
            if (r.Width <= 0 || r.Height <= 0) continue;
            sum += (double)r.Width * r.Height;
            if (sum > WholeShare * screen) return null;
            _rects.Add(r);
        }
        if (_rects.Count > 32)
        {
            // many scattered changes: one box round them all
            var all = _rects[0];
            foreach (var r in _rects) all = Union(all, r);
            _rects.Clear();
            _rects.Add(all);
        }
        Merge(_rects);
        sum = 0;
        foreach (var r in _rects) sum += (double)r.Width * r.Height;
        return sum > WholeShare * screen ? null : _rects;
    }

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

    /// <summary>
    /// Merges rectangles that overlap or lie so close that one rectangle costs little more than
    /// two, then the cheapest pairs until at most <see cref="MaxRects"/> are left.
    /// </summary>
    internal static void Merge(List<RectInt> rects)
    {
        const long Slack = 64 * 64;
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < rects.Count && !merged; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var u = Union(rects[i], rects[j]);
                    if (Area(u) > Area(rects[i]) + Area(rects[j]) + Slack) continue;
                    rects[i] = u;
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        while (rects.Count > MaxRects)
        {
            int bi = 0, bj = 1;
            var best = long.MaxValue;
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var waste = Area(Union(rects[i], rects[j])) - Area(rects[i]) - Area(rects[j]);
                    if (waste < best) { best = waste; bi = i; bj = j; }
                }
            rects[bi] = Union(rects[bi], rects[bj]);
            rects.RemoveAt(bj);
        }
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
