using SDL;

namespace Crayons.Platform.Sdl;

/// <summary>
/// A textured, tinted triangle made ready to fill rows of a target: its corners sorted by height,
/// and the planes of its texel position and tint over the target's pixels. A pixel is the
/// triangle's when its centre lies inside, or on a left or top edge, so two triangles that share
/// an edge share none of its pixels.
/// </summary>
internal struct Triangle
{
    // corners, top (least y) first
    private double _ax, _ay, _bx, _by, _cx, _cy;
    /// <summary>The rows whose centres it covers, [Top, Bottom).</summary>
    public int Top, Bottom;
    /// <summary>Texel position (16.16, texel centres on whole numbers) at the target's origin, and its steps a pixel.</summary>
    private double _u0, _udx, _udy, _v0, _vdx, _vdy;
    // tint in 0..256 a channel
    private float _r0, _rdx, _rdy, _g0, _gdx, _gdy, _b0, _bdx, _bdy, _a0, _adx, _ady;
    public TintKind Tint;
    public uint R, G, B, A;

    public enum TintKind : byte { None, Constant, Varying }

    /// <summary>The triangle of three vertices on a texture of the given size; false when it covers no area.</summary>
    public static bool TryMake(in SDL_Vertex p, in SDL_Vertex q, in SDL_Vertex r, int texW, int texH, out Triangle t)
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

        var pc = p.color; var qc = q.color; var rc = r.color;
        if (pc.r == qc.r && pc.r == rc.r && pc.g == qc.g && pc.g == rc.g && pc.b == qc.b && pc.b == rc.b && pc.a == qc.a && pc.a == rc.a)
        {
            (t.R, t.G, t.B, t.A) = (Channel(pc.r), Channel(pc.g), Channel(pc.b), Channel(pc.a));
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
            Set(pc.a, qc.a, rc.a, out t._a0, out t._adx, out t._ady);
        }

        // corners by height
        if (y1 < y0) { (x0, y0, x1, y1) = (x1, y1, x0, y0); }
        if (y2 < y0) { (x0, y0, x2, y2) = (x2, y2, x0, y0); }
        if (y2 < y1) { (x1, y1, x2, y2) = (x2, y2, x1, y1); }
        (t._ax, t._ay, t._bx, t._by, t._cx, t._cy) = (x0, y0, x1, y1, x2, y2);
        // rows whose centre y + 0.5 lies in [top, bottom)
        t.Top = (int)Math.Clamp(Math.Ceiling(y0 - 0.5), int.MinValue / 2, int.MaxValue / 2);
        t.Bottom = (int)Math.Clamp(Math.Ceiling(y2 - 0.5), int.MinValue / 2, int.MaxValue / 2);
        return t.Top < t.Bottom;
    }

    private static uint Channel(float c) => c <= 0f ? 0u : c >= 1f ? 256u : (uint)(c * 256f + 0.5f);

    // where an edge crosses the height y, from its upper end, so that every triangle that has it
    // finds the same place
    private static double Cross(double xa, double ya, double xb, double yb, double y) =>
        xa + (y - ya) * ((xb - xa) / (yb - ya));

    /// <summary>The columns of row <paramref name="y"/> whose centres it covers, [from, to).</summary>
    public readonly void Span(int y, out int from, out int to)
    {
        var yc = y + 0.5;
        var left = Cross(_ax, _ay, _cx, _cy, yc);
        var other = yc < _by ? Cross(_ax, _ay, _bx, _by, yc) : Cross(_bx, _by, _cx, _cy, yc);
        if (other < left) (left, other) = (other, left);
        from = (int)Math.Clamp(Math.Ceiling(left - 0.5), int.MinValue / 2, int.MaxValue / 2);
        to = (int)Math.Clamp(Math.Ceiling(other - 0.5), int.MinValue / 2, int.MaxValue / 2);
    }

    /// <summary>The texel position at the centre of pixel (x, y) and its step along the row, 16.16 fixed point; false when out of reach of the fixed point.</summary>
    public readonly bool TexelAt(int x, int y, out long u, out long v, out long du, out long dv)
    {
        double px = x + 0.5, py = y + 0.5;
        var fu = _u0 + _udx * px + _udy * py;
        var fv = _v0 + _vdx * px + _vdy * py;
        const double Reach = 1L << 46;
        if (Math.Abs(fu) > Reach || Math.Abs(fv) > Reach || Math.Abs(_udx) > 1L << 36 || Math.Abs(_vdx) > 1L << 36)
        {
            u = v = du = dv = 0;
            return false;
        }
        u = (long)Math.Floor(fu);
        v = (long)Math.Floor(fv);
        du = (long)Math.Round(_udx);
        dv = (long)Math.Round(_vdx);
        return true;
    }

    /// <summary>The tint at the centre of pixel (x, y), channels in 0..256, and its steps along the row.</summary>
    public readonly void TintAt(int x, int y, out float r, out float g, out float b, out float a, out float dr, out float dg, out float db, out float da)
    {
        float px = x + 0.5f, py = y + 0.5f;
        r = _r0 + _rdx * px + _rdy * py; dr = _rdx;
        g = _g0 + _gdx * px + _gdy * py; dg = _gdx;
        b = _b0 + _bdx * px + _bdy * py; db = _bdx;
        a = _a0 + _adx * px + _ady * py; da = _adx;
    }
}
