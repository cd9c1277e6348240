using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Crayons.Colouring;

/// <summary>
/// <see cref="Brush.Falloff"/> to the same float, at a fraction of its cost: q^2.5 is worked out as
/// q * q * sqrt(q) and 360^x as 2^(x log2 360), both in double and each within 1e-13 of the true
/// value. Either result is rounded to float only when everything within <see cref="Margin"/> of it
/// rounds to the same float, so the slow power (which lies inside that margin too) would have given
/// it as well; the rare result that lies that close to a rounding edge takes the power itself.
/// </summary>
internal static class FastFalloff
{
    private const double Margin = 1e-12;
    private static readonly double Ln360 = Math.Log(360.0);
    // log2(360), as Math.Log2(360.0) gives it; a constant so the vector code needs no static field
    private const double Log2Of360 = 8.491853096329674;

    /// <summary>Beyond this ratio of distance to radius 360^(-q^2.5) is far below the smallest float.</summary>
    private const float Zero = 3.5f;

    /// <summary>Below it the weight is far above one; the brush never asks there, the slow form answers.</summary>
    private const float Low = 0.5f;

    public static float Of(float d, float r)
    {
        var q = d / r;
        if (!(q >= Low && q < Zero)) return q >= Zero ? 0f : Brush.Falloff(d, r);
        double qd = q;
        var p = qd * qd * Math.Sqrt(qd);
        var inner = (float)(p * (1 - Margin));
        if (inner != (float)(p * (1 + Margin))) inner = (float)Math.Pow(q, 2.5f);
        var x = -inner - 0.01f;
        var e = Math.Exp(x * Ln360);
        var w = (float)(e * (1 - Margin));
        if (w != (float)(e * (1 + Margin))) w = (float)Math.Pow(360f, x);
        return w > 1f ? 1f : w;
    }

    /// <summary>
    /// <see cref="Of"/> for eight distances at once. Only the lanes set in <paramref name="wanted"/>
    /// are sure to be right; the others may hold anything.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Of8(Vector256<float> d, float r, Vector256<uint> wanted)
    {
        var q = d / Vector256.Create(r);
        // sqrt(q) from the float root s and one Newton step in double: q - s^2 is exact there, and
        // the step's own error is far below the margin
        var s = Vector256.Sqrt(q);
        var half = Vector256.Create(0.5f) / s;
        var (q0, q1) = Vector256.Widen(q);
        var (s0, s1) = Vector256.Widen(s);
        var (h0, h1) = Vector256.Widen(half);
        var p0 = q0 * q0 * Vector256.FusedMultiplyAdd(q0 - s0 * s0, h0, s0);
        var p1 = q1 * q1 * Vector256.FusedMultiplyAdd(q1 - s1 * s1, h1, s1);
        var inner = Vector256.Narrow(p0 * (1 - Margin), p1 * (1 - Margin));
        var unsure = ~Vector256.Equals(inner, Vector256.Narrow(p0 * (1 + Margin), p1 * (1 + Margin))).AsUInt32();

        var x = Vector256.Negate(inner) - Vector256.Create(0.01f);
        var (x0, x1) = Vector256.Widen(x);
        var log2Of360 = Vector256.Create(Log2Of360);
        var e0 = Exp2(x0 * log2Of360);
        var e1 = Exp2(x1 * log2Of360);
        var w = Vector256.Narrow(e0 * (1 - Margin), e1 * (1 - Margin));
        unsure |= ~Vector256.Equals(w, Vector256.Narrow(e0 * (1 + Margin), e1 * (1 + Margin))).AsUInt32();
        // outside the ratios the exponential is built for, and NaN, the scalar form answers
        unsure |= ~(Vector256.GreaterThanOrEqual(q, Vector256.Create(Low)) & Vector256.LessThan(q, Vector256.Create(Zero))).AsUInt32();
        w = Vector256.MinNative(w, Vector256<float>.One);

        var patch = (unsure & wanted).ExtractMostSignificantBits();
        return patch == 0 ? w : Patch(w, d, r, patch);
    }

    /// <summary>The lanes of <paramref name="w"/> set in <paramref name="lanes"/>, from the scalar form.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector256<float> Patch(Vector256<float> w, Vector256<float> d, float r, uint lanes)
    {
        while (lanes != 0)
        {
            var i = System.Numerics.BitOperations.TrailingZeroCount(lanes);
            w = w.WithElement(i, Of(d.GetElement(i), r));
            lanes &= lanes - 1;
        }
        return w;
    }

    /// <summary>2^t for t in [-1000, 1000], within 1e-15 relative: 2^n times a polynomial for e^f, |f| &lt;= ln2 / 2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Exp2(Vector256<double> t)
    {
        // adding 1.5 * 2^52 rounds t to the nearest integer n and leaves n in the low bits
        var shifter = Vector256.Create(6755399441055744.0);
        var shifted = t + shifter;
        var n = shifted - shifter;
        var f = (t - n) * Vector256.Create(0.6931471805599453);
        // Taylor series of e^f to the 12th power (the rest is below 2e-16 for |f| <= 0.3466), by
        // Estrin's scheme: a short chain of dependent steps
        var f2 = f * f;
        var f4 = f2 * f2;
        var f8 = f4 * f4;
        var a0 = Fma(f, 1.0, 1.0);
        var a1 = Fma(f, 1.0 / 6, 0.5);
        var a2 = Fma(f, 1.0 / 120, 1.0 / 24);
        var a3 = Fma(f, 1.0 / 5040, 1.0 / 720);
        var a4 = Fma(f, 1.0 / 362880, 1.0 / 40320);
        var a5 = Fma(f, 1.0 / 39916800, 1.0 / 3628800);
        var b0 = Vector256.FusedMultiplyAdd(a1, f2, a0);
        var b1 = Vector256.FusedMultiplyAdd(a3, f2, a2);
        var b2 = Vector256.FusedMultiplyAdd(a5, f2, a4);
        var d0 = Vector256.FusedMultiplyAdd(b1, f4, b0);
        var d1 = Vector256.FusedMultiplyAdd(Vector256.Create(1.0 / 479001600), f4, b2);
        var y = Vector256.FusedMultiplyAdd(d1, f8, d0);
        var bits = (shifted.AsInt64() - shifter.AsInt64() + Vector256.Create(1023L)) << 52;
        return y * bits.AsDouble();
    }

    /// <summary>c1 * f + c0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Fma(Vector256<double> f, double c1, double c0) =>
        Vector256.FusedMultiplyAdd(Vector256.Create(c1), f, Vector256.Create(c0));
}
