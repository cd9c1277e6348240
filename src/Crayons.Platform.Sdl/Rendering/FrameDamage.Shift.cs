using System.Numerics;

namespace Crayons.Platform.Sdl;

/// <summary>
/// A scroll container moving by whole pixels: the kept frame already holds its pictures, one
/// pixel-for-pixel shift of that part of the frame puts them where they now stand, and only what
/// the shift cannot give is drawn again: the strip's pictures outside the shifted part (the
/// columns it uncovers), whatever else shows in it, and the squares where what lies behind the
/// strip is not one plain colour at both ends of the shift. While a scroll area moves, the drawer
/// draws its container up to half a pixel from where it stands, so that every step is whole
/// (<see cref="Place"/>); the frame after it stops draws it where it stands, and the shifted
/// part once more, so that it is exactly what a whole frame shows.
/// </summary>
internal sealed partial class FrameDamage
{
    /// <summary>A shift covering fewer pixels than this is not worth its two copies: the pictures are drawn again.</summary>
    public const int MinShiftPixels = 128 * 128;

    /// <summary>The side of the squares whose backdrop is weighed, in pixels.</summary>
    public const int ShiftCell = 16;

    // how far from a whole pixel a step may be, from rounding in the transforms
    private const float WholePixel = 1e-3f;

    /// <summary>Whether the drawer can shift the kept frame's pixels this frame.</summary>
    public bool CanShift { get; set; }

    /// <summary>
    /// The plain colour of a texture's texels in a rectangle (x0, y0, x1, y1, rows from the bottom,
    /// clamped to the texture): 0 where all are clear, an opaque colour packed as
    /// <see cref="Pack"/> does, null where they differ.
    /// </summary>
    public Func<Texture2D, int, int, int, int, uint?>? PlainTexels { get; set; }

    /// <summary>
    /// What the kept frame shifts before this frame's rectangles are drawn: the pixels of
    /// <c>Into</c> come from <c>Into</c> moved back by (Dx, Dy); null when nothing is shifted.
    /// </summary>
    public (RectInt Into, int Dx, int Dy)? Shift { get; private set; }

    private readonly List<(Renderer R, Record Old, Record Now, int Dx, int Dy)> _candidates = new();
    private readonly HashSet<Renderer> _group = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Dx, int Dy, double Area)> _steps = new();
    private readonly List<Record> _layers = new();
    private RectInt? _shiftedSinceExact;
    // per screen square of ShiftCell: what the layers behind show (0 not weighed yet, 1 not plain),
    // kept while the same layers stand there unchanged
    private uint[] _behind = [];
    private ulong _behindKey;

    public static uint Pack(Color32 c) => (uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24);

    /// <summary>
    /// Where a sprite's local origin lands on the screen, and the nudge it is drawn by when a moving
    /// scroll container carries it (null otherwise).
    /// </summary>
    public void Place(Vector2 origin, Vector2? nudge)
    {
        var n = nudge ?? Vector2.Zero;
        _rec.Scrolled = nudge.HasValue;
        _rec.OriginX = origin.X + n.X;
        _rec.OriginY = origin.Y + n.Y;
        Mix(_rec.OriginX); Mix(_rec.OriginY);
    }

    /// <summary>An unturned, unsliced sprite: its rectangle's corners on the screen (local min, x max, y max) and the texels it shows.</summary>
    public void Square(Texture2D drawn, Vector2 min, Vector2 xMax, Vector2 yMax, Rect texels)
    {
        if (MathF.Abs(min.Y - xMax.Y) > WholePixel || MathF.Abs(min.X - yMax.X) > WholePixel) return;
        if (MathF.Abs(xMax.X - min.X) < 1f || MathF.Abs(yMax.Y - min.Y) < 1f) return;
        _rec.Drawn = drawn;
        _rec.SX0 = min.X; _rec.SY0 = min.Y; _rec.SX1 = xMax.X; _rec.SY1 = yMax.Y;
        _rec.Texels = texels;
    }

    // a sprite carried by a scroll container that changed only by a step of whole pixels
    private bool Shifted(out int dx, out int dy)
    {
        dx = dy = 0;
        if (!_rec.Scrolled || _rec.Shape != _old.Shape || !ReferenceEquals(_rec.Before, _old.Before)) return false;
        if (_rec.Texture is null || !ReferenceEquals(_rec.Texture, _old.Texture) || _rec.TextureVersion != _old.TextureVersion) return false;
        if (_contentWhole || _content is not null) return false;
        var fx = _rec.OriginX - _old.OriginX; var fy = _rec.OriginY - _old.OriginY;
        var rx = MathF.Round(fx); var ry = MathF.Round(fy);
        if (MathF.Abs(fx - rx) > WholePixel || MathF.Abs(fy - ry) > WholePixel) return false;
        if (rx == 0f && ry == 0f || MathF.Abs(rx) >= _w || MathF.Abs(ry) >= _h) return false;
        dx = (int)rx;
        dy = (int)ry;
        return true;
    }

    // the pictures that stepped: shifted together where most of them share a step, else drawn again
    private void ResolveShift()
    {
        Shift = null;
        if (_whole) { _shiftedSinceExact = null; DrawCandidates(); return; }
        if (!CanShift || _candidates.Count == 0 || Step() is not var (dx, dy) || Into(dx, dy) is not RectInt into)
        {
            DrawCandidates();
            // the first frame after shifts: what they left is drawn once as a whole frame draws it
            if (_shiftedSinceExact is RectInt s) Add(s.X, s.Y, s.X + s.Width, s.Y + s.Height);
            _shiftedSinceExact = null;
            return;
        }
        _group.Clear();
        var firstOrder = int.MaxValue;
        foreach (var c in _candidates)
        {
            if (c.Dx != dx || c.Dy != dy)
            {
                AddDrawn(c.Old, _quadsLast);
                AddDrawn(c.Now, _quadsNow);
                continue;
            }
            _group.Add(c.R);
            firstOrder = Math.Min(firstOrder, c.Now.Order);
            // what the shift does not reach: the part they uncover, or lay over, outside it
            AddOutside(c.Old, _quadsLast, into);
            AddOutside(c.Now, _quadsNow, into);
        }
        // anything else in the shifted part, where it is now and where the shift takes what it was
        var reach = Union(into, new RectInt(into.X - dx, into.Y - dy, into.Width, into.Height));
        _layers.Clear();
        foreach (var (r, now) in _now)
        {
            if (_group.Contains(r)) continue;
            var had = _last.TryGetValue(r, out var old);
            if (had && !now.Changed && now.Order < firstOrder)
            {
                if (Meets(now, reach)) _layers.Add(now);
                continue;
            }
            AddInside(now.X0, now.Y0, now.X1, now.Y1, into);
            if (had) AddInside(old.X0 + dx, old.Y0 + dy, old.X1 + dx, old.Y1 + dy, into);
        }
        foreach (var (r, old) in _last)
            if (!_now.ContainsKey(r) && !_group.Contains(r)) AddInside(old.X0 + dx, old.Y0 + dy, old.X1 + dx, old.Y1 + dy, into);
        _layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        Backdrop(into, dx, dy);
        Shift = (into, dx, dy);
        _shiftedSinceExact = _shiftedSinceExact is RectInt was ? Union(was, into) : into;
    }

    private void DrawCandidates()
    {
        foreach (var c in _candidates)
        {
            AddDrawn(c.Old, _quadsLast);
            AddDrawn(c.Now, _quadsNow);
        }
    }

    // the step the largest area of stepping pictures shares
    private (int, int)? Step()
    {
        _steps.Clear();
        foreach (var c in _candidates)
        {
            var area = Area(c.Now);
            if (area <= 0) continue;
            var i = _steps.FindIndex(s => s.Dx == c.Dx && s.Dy == c.Dy);
            if (i < 0) _steps.Add((c.Dx, c.Dy, area));
            else _steps[i] = (c.Dx, c.Dy, _steps[i].Area + area);
        }
        if (_steps.Count == 0) return null;
        var best = _steps[0];
        foreach (var s in _steps)
            if (s.Area > best.Area) best = s;
        return (best.Dx, best.Dy);
    }

    private double Area(in Record r)
    {
        var w = Math.Min(r.X1, _w) - Math.Max(r.X0, 0f);
        var h = Math.Min(r.Y1, _h) - Math.Max(r.Y0, 0f);
        return w > 0 && h > 0 ? (double)w * h : 0;
    }

    // the part the shift fills: round the pictures that share the step, on the screen, with its source on the screen too
    private RectInt? Into(int dx, int dy)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in _candidates)
        {
            if (c.Dx != dx || c.Dy != dy || Area(c.Now) <= 0) continue;
            x0 = MathF.Min(x0, c.Now.X0); y0 = MathF.Min(y0, c.Now.Y0);
            x1 = MathF.Max(x1, c.Now.X1); y1 = MathF.Max(y1, c.Now.Y1);
        }
        var ix0 = Math.Max(Math.Max(0, dx), (int)MathF.Floor(x0));
        var iy0 = Math.Max(Math.Max(0, dy), (int)MathF.Floor(y0));
        var ix1 = Math.Min(Math.Min(_w, _w + dx), (int)MathF.Ceiling(x1));
        var iy1 = Math.Min(Math.Min(_h, _h + dy), (int)MathF.Ceiling(y1));
        if (ix1 <= ix0 || iy1 <= iy0 || (long)(ix1 - ix0) * (iy1 - iy0) < MinShiftPixels) return null;
        return new RectInt(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    private static bool Meets(in Record r, RectInt s) =>
        r.X1 > s.X && r.X0 < s.X + s.Width && r.Y1 > s.Y && r.Y0 < s.Y + s.Height;

    // a renderer's boxes, less the shifted part
    private void AddOutside(in Record rec, List<Box> quads, RectInt into)
    {
        if (rec.QuadCount < 0) { Outside(rec.X0, rec.Y0, rec.X1, rec.Y1, into); return; }
        for (var i = rec.FirstQuad; i < rec.FirstQuad + rec.QuadCount; i++)
        {
            var b = quads[i];
            Outside(b.X0, b.Y0, b.X1, b.Y1, into);
        }
    }

    private void Outside(float x0, float y0, float x1, float y1, RectInt r)
    {
        float rx0 = r.X, ry0 = r.Y, rx1 = r.X + r.Width, ry1 = r.Y + r.Height;
        if (x1 <= rx0 || x0 >= rx1 || y1 <= ry0 || y0 >= ry1) { Add(x0, y0, x1, y1); return; }
        // above and below the whole width, then left and right between them
        Add(x0, y0, x1, ry0);
        Add(x0, ry1, x1, y1);
        var my0 = MathF.Max(y0, ry0); var my1 = MathF.Min(y1, ry1);
        Add(x0, my0, rx0, my1);
        Add(rx1, my0, x1, my1);
    }

    private void AddInside(float x0, float y0, float x1, float y1, RectInt r) =>
        Add(MathF.Max(x0, r.X), MathF.Max(y0, r.Y), MathF.Min(x1, r.X + r.Width), MathF.Min(y1, r.Y + r.Height));

    // squares of the shifted part where what lies behind the strip is not one and the same plain
    // colour here and where the shift takes the pixels from
    private void Backdrop(RectInt into, int dx, int dy)
    {
        var ground = Pack(new Color32(Color32.ToByte(_bg.r), Color32.ToByte(_bg.g), Color32.ToByte(_bg.b), 255));
        var key = Seed ^ ground;
        // a layer's hash leaves out its texture's pixels: their version is weighed too
        foreach (var l in _layers) key = (key ^ l.Hash ^ (ulong)l.Order << 40 ^ (ulong)(uint)l.TextureVersion << 8) * 0x100000001b3UL;
        key ^= (ulong)_w << 16 ^ (ulong)_h << 32;
        var gw = (_w + ShiftCell - 1) / ShiftCell;
        var gh = (_h + ShiftCell - 1) / ShiftCell;
        if (key != _behindKey || _behind.Length != gw * gh)
        {
            if (_behind.Length != gw * gh) _behind = new uint[gw * gh];
            else Array.Clear(_behind);
            _behindKey = key;
        }
        int ix1 = into.X + into.Width, iy1 = into.Y + into.Height;
        for (var cy = into.Y / ShiftCell; cy <= (iy1 - 1) / ShiftCell; cy++)
            for (var cx = into.X / ShiftCell; cx <= (ix1 - 1) / ShiftCell; cx++)
            {
                var x0 = Math.Max(cx * ShiftCell, into.X); var x1 = Math.Min((cx + 1) * ShiftCell, ix1);
                var y0 = Math.Max(cy * ShiftCell, into.Y); var y1 = Math.Min((cy + 1) * ShiftCell, iy1);
                var here = Square(cx, cy, gw, ground);
                var plain = here != 1u;
                for (var sy = (y0 - dy) / ShiftCell; plain && sy <= (y1 - dy - 1) / ShiftCell; sy++)
                    for (var sx = (x0 - dx) / ShiftCell; plain && sx <= (x1 - dx - 1) / ShiftCell; sx++)
                        plain = Square(sx, sy, gw, ground) == here;
                if (!plain) Add(x0, y0, x1, y1);
            }
    }

    private uint Square(int cx, int cy, int gw, uint ground)
    {
        ref var at = ref _behind[cy * gw + cx];
        if (at == 0u)
            at = Behind(cx * ShiftCell, cy * ShiftCell, Math.Min((cx + 1) * ShiftCell, _w), Math.Min((cy + 1) * ShiftCell, _h), ground) ?? 1u;
        return at;
    }

    // the one plain colour the unchanged layers under the strip show in a screen rectangle, or null
    private uint? Behind(int x0, int y0, int x1, int y1, uint ground)
    {
        var colour = ground;
        foreach (var l in _layers)
        {
            if (l.X1 <= x0 || l.X0 >= x1 || l.Y1 <= y0 || l.Y0 >= y1) continue;
            if (l.Drawn is null || PlainTexels is null) return null;
            var lx0 = MathF.Min(l.SX0, l.SX1); var lx1 = MathF.Max(l.SX0, l.SX1);
            var ly0 = MathF.Min(l.SY0, l.SY1); var ly1 = MathF.Max(l.SY0, l.SY1);
            var cx0 = MathF.Max(x0, lx0); var cx1 = MathF.Min(x1, lx1);
            var cy0 = MathF.Max(y0, ly0); var cy1 = MathF.Min(y1, ly1);
            if (cx1 <= cx0 || cy1 <= cy0) continue;
            // the texels under it, and one more each way for the filtering
            var u0 = l.Texels.X + (cx0 - l.SX0) / (l.SX1 - l.SX0) * l.Texels.Width;
            var u1 = l.Texels.X + (cx1 - l.SX0) / (l.SX1 - l.SX0) * l.Texels.Width;
            var v0 = l.Texels.Y + (cy0 - l.SY0) / (l.SY1 - l.SY0) * l.Texels.Height;
            var v1 = l.Texels.Y + (cy1 - l.SY0) / (l.SY1 - l.SY0) * l.Texels.Height;
            var plain = PlainTexels(l.Drawn, (int)MathF.Floor(MathF.Min(u0, u1)) - 1, (int)MathF.Floor(MathF.Min(v0, v1)) - 1,
                (int)MathF.Ceiling(MathF.Max(u0, u1)) + 1, (int)MathF.Ceiling(MathF.Max(v0, v1)) + 1);
            if (plain is not uint texel) return null;
            if (texel == 0) continue;
            // what the screen shows: the texels in the picture's colour, over what is under it
            var p = Tinted(texel, l.Tint, colour, out var opaque);
            // a picture whose edge lies in the square shows what is under it there too
            var covers = x0 >= lx0 + 1f && x1 <= lx1 - 1f && y0 >= ly0 + 1f && y1 <= ly1 - 1f;
            if (!covers && (p != colour || !opaque)) return null;
            colour = p;
        }
        return colour;
    }

    // an opaque texel drawn in a colour over another, packed as Pack does
    private static uint Tinted(uint texel, Color tint, uint under, out bool opaque)
    {
        opaque = tint.a >= 1f;
        if (tint.r == 1f && tint.g == 1f && tint.b == 1f && opaque) return texel;
        var a = Math.Clamp(tint.a, 0f, 1f);
        byte Channel(int shift, float t)
        {
            float top = (texel >> shift & 0xff) * Math.Clamp(t, 0f, 1f), bottom = under >> shift & 0xff;
            return (byte)MathF.Round(top * a + bottom * (1f - a));
        }
        return Pack(new Color32(Channel(0, tint.r), Channel(8, tint.g), Channel(16, tint.b), 255));
    }
}
