using System.Numerics;

namespace Crayons.Colouring;

/// <summary>
/// Where each row of a texture cuts the capsules around one brush segment, worked out in double: the
/// reach (radius r + 1, widened so that the float rounding of the exact per-pixel test can never fall
/// outside it) and the core (a radius safely inside the solid core, narrowed). A capsule is convex,
/// so its cut is the hull of the cuts of its two round ends and of its band.
/// </summary>
internal readonly struct RowCuts
{
    private readonly double _ax, _ay, _bx, _by, _ux, _uy, _slope, _bandHalf, _coreHalf, _inverseUx, _len, _reach, _core;
    private readonly bool _defined;

    public RowCuts(Vector2 a, float ux, float uy, float len, float reach, double core)
    {
        _ax = a.X;
        _ay = a.Y;
        _ux = ux;
        _uy = uy;
        _len = len;
        _bx = _ax + _ux * len;
        _by = _ay + _uy * len;
        _reach = reach;
        _core = core;
        _defined = double.IsFinite(_ax + _ay + _ux + _uy + _len + _bx + _by) && (_ux != 0 || _uy != 0);
        // Along a row the band |cross| < c is centred where cross = 0 and is c / |uy| wide each side;
        // multiplying by these instead of dividing errs far less than the margins either cut keeps.
        _slope = _uy != 0 ? _ux / _uy : 0;
        _bandHalf = _uy != 0 ? reach / Math.Abs(_uy) : 0;
        _coreHalf = _uy != 0 ? core / Math.Abs(_uy) : 0;
        _inverseUx = _ux != 0 ? 1.0 / _ux : 0;
    }

    /// <summary>
    /// The columns [x0, x1) within [xMin, xEnd) the reach may cover (the whole row when anything is
    /// undefined), and [i0, i1) within them whose centres lie inside the core (empty if undefined).
    /// </summary>
    public void Cut(float py, int xMin, int xEnd, out int x0, out int x1, out int i0, out int i1)
    {
        if (!_defined) { x0 = xMin; x1 = xEnd; i0 = i1 = xMin; return; }
        var vy = py - _ay;
        var vyB = py - _by;

        // the band's limits along the segment: 0 <= projection <= len
        double pLo, pHi;
        if (_ux != 0)
        {
            var p = (0.0 - vy * _uy) * _inverseUx + _ax;
            var q = (_len - vy * _uy) * _inverseUx + _ax;
            pLo = p < q ? p : q;
            pHi = p < q ? q : p;
        }
        else
        {
            var proj = vy * _uy;
            var inside = proj >= 0 && proj <= _len;
            pLo = inside ? double.NegativeInfinity : double.PositiveInfinity;
            pHi = inside ? double.PositiveInfinity : double.NegativeInfinity;
        }
        var centre = vy * _slope + _ax;

        Capsule(_reach, _bandHalf, vy, vyB, centre, pLo, pHi, out var lo, out var hi);
        if (lo > hi) { x0 = x1 = i0 = i1 = xMin; return; }
        // pixel x has its centre at x + 0.5; two pixels more each side
        var first = Math.Floor(lo - 2.5);
        var last = Math.Ceiling(hi + 1.5) + 1;
        x0 = first <= xMin ? xMin : first >= xEnd ? xEnd : (int)first;
        x1 = last >= xEnd ? xEnd : last <= xMin ? xMin : (int)last;
        if (x1 < x0) x1 = x0;

        i0 = i1 = x0;
        if (!(_core > 0)) return;
        Capsule(_core, _coreHalf, vy, vyB, centre, pLo, pHi, out lo, out hi);
        if (!(lo <= hi)) return;
        var cFirst = Math.Ceiling(lo - 0.5);
        var cLast = Math.Floor(hi - 0.5) + 1;
        if (!(cFirst < cLast) || cLast <= x0 || cFirst >= x1) return;
        i0 = cFirst <= x0 ? x0 : (int)cFirst;
        i1 = cLast >= x1 ? x1 : (int)cLast;
    }

    /// <summary>[lo, hi] where the row cuts the capsule of radius c; lo &gt; hi when it misses.</summary>
    private void Capsule(double c, double half, double vy, double vyB, double centre, double pLo, double pHi, out double lo, out double hi)
    {
        lo = double.PositiveInfinity;
        hi = double.NegativeInfinity;
        // round ends
        var h = c * c - vy * vy;
        if (h > 0)
        {
            var s = Math.Sqrt(h);
            lo = _ax - s;
            hi = _ax + s;
        }
        h = c * c - vyB * vyB;
        if (h > 0)
        {
            var s = Math.Sqrt(h);
            if (_bx - s < lo) lo = _bx - s;
            if (_bx + s > hi) hi = _bx + s;
        }
        // the band
        double bLo, bHi;
        if (_uy != 0)
        {
            bLo = centre - half;
            bHi = centre + half;
        }
        else if (Math.Abs(vy * _ux) < c)
        {
            bLo = double.NegativeInfinity;
            bHi = double.PositiveInfinity;
        }
        else return;
        if (pLo > bLo) bLo = pLo;
        if (pHi < bHi) bHi = pHi;
        if (bLo <= bHi)
        {
            if (bLo < lo) lo = bLo;
            if (bHi > hi) hi = bHi;
        }
    }
}
