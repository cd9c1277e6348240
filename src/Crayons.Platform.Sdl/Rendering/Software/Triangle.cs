using SDL;

namespace Crayons.Platform.Sdl;

/// <summary>
/// A textured, tinted triangle (or a convex quad whose texture and tint follow one plane, as a
/// sprite's two triangles do) made ready to fill rows of a target: its sloping edges, and the
/// planes of its texel position and tint over the target's pixels. A pixel is the shape's when its
/// centre lies inside, or on a left or top edge, so two shapes that share an edge share none of
/// its pixels.
/// </summary>
internal struct Triangle
{
    // An edge that is not level: where it starts at its top, its top and bottom, and its run a row.
    // Worked out from its top end, so that every shape that has the edge finds the same places.
    private struct Edge
    {
        public double X, Top, Bottom, Slope;

        public static bool TryMake(double xa, double ya, double xb, double yb, out Edge e)
        {
            if (ya > yb) (xa, ya, xb, yb) = (xb, yb, xa, ya);
            e = new Edge { X = xa, Top = ya, Bottom = yb, Slope = ya < yb ? (xb - xa) / (yb - ya) : 0 };
            return ya < yb;
        }
    }

    private Edge _e0, _e1, _e2, _e3;
    private int _edges;
    /// <summary>The rows whose centres it covers, [Top, Bottom).</summary>
    public int Top, Bottom;
    /// <summary>Texel position (16.16, texel centres on whole numbers) at the target's origin, and its steps a pixel.</summary>
    private double _u0, _udx, _udy, _v0, _vdx, _vdy;
    // tint in 0..256 a channel
    private float _r0, _rdx, _rdy, _g0, _gdx, _gdy, _b0, _bdx, _bdy, _a0, _adx, _ady;
    public TintKind Tint;
    public uint R, G, B, A;
    /// <summary>Texels it certainly covers with alpha 255 where it blends: the opaque middle of what it shows (see <see cref="PixelBuffer.OpaqueCore"/>).</summary>
    public OpaqueShape? Core;

    public enum TintKind : byte { None, Constant, Varying }

    /// <summary>
    /// The triangle of three vertices on a texture of the given size; false when it covers no area.
    /// Where the texels keep blue first (<paramref name="swapRedBlue"/>) the tint's red and blue trade places.
    /// </summary>
    public static bool TryMake(in SDL_Vertex p, in SDL_Vertex q, in SDL_Vertex r, int texW, int texH, bool swapRedBlue, out Triangle t)
    {
        t = default;
        double x0 = p.position.x, y0 = p.position.y, x1 = q.position.x, y1 = q.position.y, x2 = r.position.x, y2 = r.position.y;
        var area = (x1 - x0) * (y2 - y0) - (x2 - x0) * (y1 - y0);
        if (area == 0 || !double.IsFinite(area)) return false;
        var inv = 1.0 / area;
        // d/dx and d/dy of a value given at the three corners
        (double dx, double dy) Plane(double a0, double a1, double a2) =>
            (((a1 - a0) * (y2 - y0) - (a2 - a0) * (y1 - y0)) * inv, ((a2 - a0) * (x1 - x0) - (a1 - a0) * (x2 - x0)) * inv);

        const double Fixed = 65536.0;
        double tu0 = (p.tex_coord.x * texW - 0.5) * Fixed, tu1 = (q.tex_coord.x * texW - 0.5) * Fixed, tu2 = (r.tex_coord.x * texW - 0.5) * Fixed;
        double tv0 = (p.tex_coord.y * texH - 0.5) * Fixed, tv1 = (q.tex_coord.y * texH - 0.5) * Fixed, tv2 = (r.tex_coord.y * texH - 0.5) * Fixed;
        (t._udx, t._udy) = Plane(tu0, tu1, tu2);
        (t._vdx, t._vdy) = Plane(tv0, tv1, tv2);
        t._u0 = tu0 - t._udx * x0 - t._udy * y0;
        t._v0 = tv0 - t._vdx * x0 - t._vdy * y0;
        if (!double.IsFinite(t._u0 + t._v0 + t._udx + t._udy + t._vdx + t._vdy)) return false;
        t.KeepRowStart();

        var pc = p.color; var qc = q.color; var rc = r.color;
        if (pc.r == qc.r && pc.r == rc.r && pc.g == qc.g && pc.g == rc.g && pc.b == qc.b && pc.b == rc.b && pc.a == qc.a && pc.a == rc.a)
        {
            (t.R, t.G, t.B, t.A) = (Channel(pc.r), Channel(pc.g), Channel(pc.b), Channel(pc.a));
            if (swapRedBlue) (t.R, t.B) = (t.B, t.R);
            t.Tint = t.R == 256 && t.G == 256 && t.B == 256 && t.A == 256 ? TintKind.None : TintKind.Constant;
        }
        else
        {
            t.Tint = TintKind.Varying;
            void Set(float a0, float a1, float a2, out float c0, out float cdx, out float cdy)
            {
                var (dx, dy) = Plane(a0 * 256.0, a1 * 256.0, a2 * 256.0);
                cdx = (float)dx; cdy = (float)dy;
                c0 = (float)(a0 * 256.0 - dx * x0 - dy * y0);
            }
            Set(pc.r, qc.r, rc.r, out t._r0, out t._rdx, out t._rdy);
            Set(pc.g, qc.g, rc.g, out t._g0, out t._gdx, out t._gdy);
            Set(pc.b, qc.b, rc.b, out t._b0, out t._bdx, out t._bdy);
            if (swapRedBlue) (t._r0, t._rdx, t._rdy, t._b0, t._bdx, t._bdy) = (t._b0, t._bdx, t._bdy, t._r0, t._rdx, t._rdy);
            Set(pc.a, qc.a, rc.a, out t._a0, out t._adx, out t._ady);
        }

        t.AddEdges(x0, y0, x1, y1, x2, y2, x2, y2);
        t.Top = Row(Math.Min(y0, Math.Min(y1, y2)));
        t.Bottom = Row(Math.Max(y0, Math.Max(y1, y2)));
        return t.Top < t.Bottom;
    }

    /// <summary>
    /// The quad of triangles (p, q, r) and (p, r, s) as one shape, when it is convex and s's texel
    /// position and tint follow the plane of the other three; false otherwise (draw the two).
    /// </summary>
    public static bool TryMakeQuad(in SDL_Vertex p, in SDL_Vertex q, in SDL_Vertex r, in SDL_Vertex s, int texW, int texH, bool swapRedBlue, out Triangle t)
    {
        if (!TryMake(p, q, r, texW, texH, swapRedBlue, out t) || t.Tint == TintKind.Varying) return false;
        double x0 = p.position.x, y0 = p.position.y, x1 = q.position.x, y1 = q.position.y;
        double x2 = r.position.x, y2 = r.position.y, x3 = s.position.x, y3 = s.position.y;
        if (!double.IsFinite(x3) || !double.IsFinite(y3)) return false;
        var c0 = (x1 - x0) * (y2 - y1) - (y1 - y0) * (x2 - x1);
        var c1 = (x2 - x1) * (y3 - y2) - (y2 - y1) * (x3 - x2);
        var c2 = (x3 - x2) * (y0 - y3) - (y3 - y2) * (x0 - x3);
        var c3 = (x0 - x3) * (y1 - y0) - (y0 - y3) * (x1 - x0);
        var convex = (c0 > 0 && c1 > 0 && c2 > 0 && c3 > 0) || (c0 < 0 && c1 < 0 && c2 < 0 && c3 < 0);
        if (!convex) return false;
        var pc = p.color; var sc = s.color;
        if (pc.r != sc.r || pc.g != sc.g || pc.b != sc.b || pc.a != sc.a) return false;
        // s's texel position as the plane puts it, to within 1/256 of a texel
        const double Fixed = 65536.0;
        var su = (s.tex_coord.x * texW - 0.5) * Fixed;
        var sv = (s.tex_coord.y * texH - 0.5) * Fixed;
        if (Math.Abs(t._u0 + t._udx * x3 + t._udy * y3 - su) > 256 || Math.Abs(t._v0 + t._vdx * x3 + t._vdy * y3 - sv) > 256) return false;
        t._edges = 0;
        t.AddEdges(x0, y0, x1, y1, x2, y2, x3, y3);
        t.Top = Row(Math.Min(Math.Min(y0, y1), Math.Min(y2, y3)));
        t.Bottom = Row(Math.Max(Math.Max(y0, y1), Math.Max(y2, y3)));
        return t.Top < t.Bottom;
    }

    // the first row whose centre lies at or below y
    private static int Row(double y) => (int)Math.Clamp(Math.Ceiling(y - 0.5), int.MinValue / 2, int.MaxValue / 2);

    // the edges of the corners in order, round to the first (a triangle repeats its last corner)
    private void AddEdges(double x0, double y0, double x1, double y1, double x2, double y2, double x3, double y3)
    {
        Add(x0, y0, x1, y1);
        Add(x1, y1, x2, y2);
        Add(x2, y2, x3, y3);
        Add(x3, y3, x0, y0);
    }

    private void Add(double xa, double ya, double xb, double yb)
    {
        if (!Edge.TryMake(xa, ya, xb, yb, out var e)) return;
        switch (_edges++)
        {
            case 0: _e0 = e; break;
            case 1: _e1 = e; break;
            case 2: _e2 = e; break;
            default: _e3 = e; break;
        }
    }

    private static uint Channel(float c) => c <= 0f ? 0u : c >= 1f ? 256u : (uint)(c * 256f + 0.5f);

    /// <summary>The columns of row <paramref name="y"/> whose centres it covers, [from, to).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public readonly void Span(int y, out int from, out int to)
    {
        var yc = y + 0.5;
        double left = double.PositiveInfinity, right = double.NegativeInfinity;
        Cross(_e0, yc, ref left, ref right);
        Cross(_e1, yc, ref left, ref right);
        if (_edges > 2) Cross(_e2, yc, ref left, ref right);
        if (_edges > 3) Cross(_e3, yc, ref left, ref right);
        if (!(left < right)) { from = to = 0; return; }
        from = (int)Math.Clamp(Math.Ceiling(left - 0.5), int.MinValue / 2, int.MaxValue / 2);
        to = (int)Math.Clamp(Math.Ceiling(right - 0.5), int.MinValue / 2, int.MaxValue / 2);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Cross(in Edge e, double y, ref double left, ref double right)
    {
        if (y < e.Top || y >= e.Bottom) return;
        var x = e.X + (y - e.Top) * e.Slope;
        if (x < left) left = x;
        if (x > right) right = x;
    }

    /// <summary>
    /// The texel position at the centre of pixel (x, y) and its step along the row, 16.16 fixed
    /// point; false when out of reach of the fixed point. The position is the row's at its first
    /// column plus x steps, so a pixel gets the same whichever run it is drawn in.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public readonly bool TexelAt(int x, int y, out long u, out long v, out long du, out long dv)
    {
        var py = y + 0.5;
        var fu = _uLeft + _udy * py;
        var fv = _vLeft + _vdy * py;
        const double Reach = 1L << 46;
        if (!_stepsInReach || Math.Abs(fu) > Reach || Math.Abs(fv) > Reach)
        {
            u = v = du = dv = 0;
            return false;
        }
        du = _du;
        dv = _dv;
        u = (long)Math.Floor(fu) + du * x;
        v = (long)Math.Floor(fv) + dv * x;
        return true;
    }

    // what TexelAt takes of the planes for every row: the position at the centre of column 0 of
    // row -0.5, and the steps along a row as whole numbers
    private double _uLeft, _vLeft;
    private long _du, _dv;
    private bool _stepsInReach;
    /// <summary>One over the steps along a row, where they are not zero.</summary>
    public double PerDu, PerDv;
    /// <summary>One over the steps of u + v and u - v along a row, where they are not zero.</summary>
    public double PerDs, PerDd;

    private void KeepRowStart()
    {
        _uLeft = _u0 + _udx * 0.5;
        _vLeft = _v0 + _vdx * 0.5;
        _stepsInReach = Math.Abs(_udx) <= 1L << 30 && Math.Abs(_vdx) <= 1L << 30;
        _du = _stepsInReach ? (long)Math.Round(_udx) : 0;
        _dv = _stepsInReach ? (long)Math.Round(_vdx) : 0;
        PerDu = _du != 0 ? 1.0 / _du : 0;
        PerDv = _dv != 0 ? 1.0 / _dv : 0;
        PerDs = _du + _dv != 0 ? 1.0 / (_du + _dv) : 0;
        PerDd = _du - _dv != 0 ? 1.0 / (_du - _dv) : 0;
    }

    /// <summary>The tint at the centre of row y's first column, channels in 0..256, and its steps along the row.</summary>
    public readonly void TintAt(int y, out float r, out float g, out float b, out float a, out float dr, out float dg, out float db, out float da)
    {
        float py = y + 0.5f;
        r = _r0 + _rdx * 0.5f + _rdy * py; dr = _rdx;
        g = _g0 + _gdx * 0.5f + _gdy * py; dg = _gdx;
        b = _b0 + _bdx * 0.5f + _bdy * py; db = _bdx;
        a = _a0 + _adx * 0.5f + _ady * py; da = _adx;
    }
}
