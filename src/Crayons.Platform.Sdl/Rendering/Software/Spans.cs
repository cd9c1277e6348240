using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The pixel work of the software device, one run of a row at a time: texels filtered into a
/// scratch row, tinted, then blended (premultiplied: one, one minus source alpha) or copied into
/// the target. Four channels are worked at once as 16-bit lanes of one 64-bit word.
/// </summary>
internal static unsafe class Spans
{
    private const ulong Lanes = 0x00FF00FF00FF00FFUL;
    private const ulong Half = 0x0080008000800080UL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Expand(uint p)
    {
        ulong x = p;
        x = (x | (x << 16)) & 0x0000FFFF0000FFFFUL;
        return (x | (x << 8)) & Lanes;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Pack(ulong x)
    {
        x &= Lanes;
        x = (x | (x >> 8)) & 0x0000FFFF0000FFFFUL;
        return (uint)(x | (x >> 16));
    }

    // a + (b - a) * w / 256 in every lane, rounded; w in 0..256
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Lerp(ulong a, ulong b, uint w) => ((a * (256 - w) + b * w + Half) >> 8) & Lanes;

    /// <summary>
    /// Texels filtered bilinearly (edges clamped) for <paramref name="count"/> pixels, from texel
    /// position (<paramref name="u"/>, <paramref name="v"/>) stepping by (<paramref name="du"/>,
    /// <paramref name="dv"/>) a pixel; positions in 16.16 fixed point with texel centres on whole numbers.
    /// </summary>
    internal static void Sample(PixelBuffer texture, uint* into, int count, long u, long v, long du, long dv)
    {
        int w = texture.Width, h = texture.Height;
        if (w == 1 && h == 1)
        {
            new Span<uint>(into, count).Fill(texture.Pixels[0]);
            return;
        }
        // the pixels whose four texels all lie inside the texture come in one run, as the position
        // moves along a line: the run needs no clamping, what lies before and after it does
        long first = 0, last = count;
        Inside(u, du, w, ref first, ref last);
        Inside(v, dv, h, ref first, ref last);
        if (first >= last) { SampleClamped(texture, into, count, u, v, du, dv); return; }
        if (first > 0) SampleClamped(texture, into, (int)first, u, v, du, dv);
        SampleInside(texture, into + first, (int)(last - first), u + du * first, v + dv * first, du, dv);
        if (last < count) SampleClamped(texture, into + last, (int)(count - last), u + du * last, v + dv * last, du, dv);
    }

    // narrows [first, last) to the steps i where 0 <= (p + i * dp) >> 16 < size - 1
    private static void Inside(long p, long dp, int size, ref long first, ref long last)
    {
        var top = ((long)(size - 1) << 16) - 1;
        if (dp == 0)
        {
            if (p < 0 || p > top) last = first;
            return;
        }
        long lo, hi;
        if (dp > 0) { lo = CeilDiv(-p, dp); hi = FloorDiv(top - p, dp) + 1; }
        else { lo = CeilDiv(top - p, dp); hi = FloorDiv(-p, dp) + 1; }
        first = Math.Max(first, lo);
        last = Math.Min(last, hi);
    }

    private static long FloorDiv(long a, long b) => a / b - ((a % b != 0 && (a < 0) != (b < 0)) ? 1 : 0);
    private static long CeilDiv(long a, long b) => -FloorDiv(-a, b);

    private static void SampleInside(PixelBuffer texture, uint* into, int count, long u, long v, long du, long dv)
    {
        var stride = texture.Stride;
        var pixels = texture.Pixels;
        var i = 0;
        long uEnd = u + du * (count - 1), vEnd = v + dv * (count - 1);
        if (Avx2.IsSupported && count >= 8 && Math.Max(u, uEnd) < int.MaxValue && Math.Max(v, vEnd) < int.MaxValue
            && Math.Abs(du) < 1 << 27 && Math.Abs(dv) < 1 << 27 && (long)texture.Height * stride < int.MaxValue)
        {
            i = count & ~7;
            SampleInside8(pixels, stride, into, i, (int)u, (int)v, (int)du, (int)dv);
            u += du * i;
            v += dv * i;
        }
        for (; i < count; i++, u += du, v += dv)
        {
            var p = pixels + (v >> 16) * stride + (u >> 16);
            uint fx = (uint)(u >> 8) & 255, fy = (uint)(v >> 8) & 255;
            var top = Lerp(Expand(p[0]), Expand(p[1]), fx);
            var bottom = Lerp(Expand(p[stride]), Expand(p[stride + 1]), fx);
            into[i] = Pack(Lerp(top, bottom, fy));
        }
    }

    private static void SampleClamped(PixelBuffer texture, uint* into, int count, long u, long v, long du, long dv)
    {
        int w = texture.Width, h = texture.Height;
        var stride = texture.Stride;
        var pixels = texture.Pixels;
        for (var i = 0; i < count; i++, u += du, v += dv)
        {
            long x0 = u >> 16, y0 = v >> 16;
            uint fx = (uint)(u >> 8) & 255, fy = (uint)(v >> 8) & 255;
            var xa = (int)Math.Clamp(x0, 0, w - 1);
            var xb = (int)Math.Clamp(x0 + 1, 0, w - 1);
            var ra = pixels + Math.Clamp(y0, 0, h - 1) * stride;
            var rb = pixels + Math.Clamp(y0 + 1, 0, h - 1) * stride;
            var top = Lerp(Expand(ra[xa]), Expand(ra[xb]), fx);
            var bottom = Lerp(Expand(rb[xa]), Expand(rb[xb]), fx);
            into[i] = Pack(Lerp(top, bottom, fy));
        }
    }

    // Eight pixels at a time: the four texels of each gathered, their channels widened to 16 bits
    // and weighed, a + (b - a) * w / 256 worked modulo 2^16, where it comes out whole.
    private static void SampleInside8(uint* pixels, int stride, uint* into, int count, int u, int v, int du, int dv)
    {
        var step = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var vu = Avx2.Add(Vector256.Create(u), Avx2.MultiplyLow(step, Vector256.Create(du)));
        var vv = Avx2.Add(Vector256.Create(v), Avx2.MultiplyLow(step, Vector256.Create(dv)));
        var du8 = Vector256.Create(du * 8);
        var dv8 = Vector256.Create(dv * 8);
        var rowStride = Vector256.Create(stride);
        var low = Vector256.Create(255);
        var half = Vector256.Create((ushort)128);
        var zero = Vector256<byte>.Zero;
        var p00 = (int*)pixels;
        var p10 = (int*)(pixels + 1);
        var p01 = (int*)(pixels + stride);
        var p11 = (int*)(pixels + stride + 1);
        for (var i = 0; i < count; i += 8)
        {
            var x = Avx2.ShiftRightArithmetic(vu, 16);
            var y = Avx2.ShiftRightArithmetic(vv, 16);
            var at = Avx2.Add(Avx2.MultiplyLow(y, rowStride), x);
            var fx = Avx2.And(Avx2.ShiftRightArithmetic(vu, 8), low).AsByte();
            var fy = Avx2.And(Avx2.ShiftRightArithmetic(vv, 8), low).AsByte();
            var t00 = Avx2.GatherVector256(p00, at, 4).AsByte();
            var t10 = Avx2.GatherVector256(p10, at, 4).AsByte();
            var t01 = Avx2.GatherVector256(p01, at, 4).AsByte();
            var t11 = Avx2.GatherVector256(p11, at, 4).AsByte();
            var wxLo = Avx2.Shuffle(fx, SpreadLow).AsUInt16();
            var wxHi = Avx2.Shuffle(fx, SpreadHigh).AsUInt16();
            var wyLo = Avx2.Shuffle(fy, SpreadLow).AsUInt16();
            var wyHi = Avx2.Shuffle(fy, SpreadHigh).AsUInt16();
            var topLo = Lerp16(Avx2.UnpackLow(t00, zero).AsUInt16(), Avx2.UnpackLow(t10, zero).AsUInt16(), wxLo, half);
            var topHi = Lerp16(Avx2.UnpackHigh(t00, zero).AsUInt16(), Avx2.UnpackHigh(t10, zero).AsUInt16(), wxHi, half);
            var botLo = Lerp16(Avx2.UnpackLow(t01, zero).AsUInt16(), Avx2.UnpackLow(t11, zero).AsUInt16(), wxLo, half);
            var botHi = Lerp16(Avx2.UnpackHigh(t01, zero).AsUInt16(), Avx2.UnpackHigh(t11, zero).AsUInt16(), wxHi, half);
            var lo = Lerp16(topLo, botLo, wyLo, half);
            var hi = Lerp16(topHi, botHi, wyHi, half);
            Avx.Store((byte*)(into + i), Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()));
            vu = Avx2.Add(vu, du8);
            vv = Avx2.Add(vv, dv8);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Lerp16(Vector256<ushort> a, Vector256<ushort> b, Vector256<ushort> w, Vector256<ushort> half) =>
        Avx2.ShiftRightLogical(Avx2.Add(Avx2.Add(Avx2.ShiftLeftLogical(a, 8), Avx2.MultiplyLow(Avx2.Subtract(b, a), w)), half), 8);

    // the weight in the low byte of each pixel's word spread over its four channels, for the
    // pixels that unpacking the low (first two of each half) or high (last two) bytes widens
    private static readonly Vector256<byte> SpreadLow = Vector256.Create(
        (byte)0, 0x80, 0, 0x80, 0, 0x80, 0, 0x80, 4, 0x80, 4, 0x80, 4, 0x80, 4, 0x80,
        0, 0x80, 0, 0x80, 0, 0x80, 0, 0x80, 4, 0x80, 4, 0x80, 4, 0x80, 4, 0x80);
    private static readonly Vector256<byte> SpreadHigh = Vector256.Create(
        (byte)8, 0x80, 8, 0x80, 8, 0x80, 8, 0x80, 12, 0x80, 12, 0x80, 12, 0x80, 12, 0x80,
        8, 0x80, 8, 0x80, 8, 0x80, 8, 0x80, 12, 0x80, 12, 0x80, 12, 0x80, 12, 0x80);
    // each pixel's alpha spread likewise
    private static readonly Vector256<byte> AlphaLow = Vector256.Create(
        (byte)3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80,
        3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80);
    private static readonly Vector256<byte> AlphaHigh = Vector256.Create(
        (byte)11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80,
        11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80);

    /// <summary>Every pixel times one tint, its channels in 0..256 (256 leaves a channel as it is).</summary>
    internal static void Tint(uint* pixels, int count, uint r, uint g, uint b, uint a)
    {
        for (var i = 0; i < count; i++)
        {
            var p = pixels[i];
            if (p == 0) continue;
            pixels[i] = (((p & 255) * r + 128) >> 8)
                | ((((p >> 8) & 255) * g + 128) >> 8 << 8)
                | ((((p >> 16) & 255) * b + 128) >> 8 << 16)
                | (((p >> 24) * a + 128) >> 8 << 24);
        }
    }

    /// <summary>Every pixel times a tint that changes along the run (channels in 0..256, stepping by the deltas).</summary>
    internal static void Tint(uint* pixels, int count, float r, float g, float b, float a, float dr, float dg, float db, float da)
    {
        for (var i = 0; i < count; i++, r += dr, g += dg, b += db, a += da)
        {
            var p = pixels[i];
            pixels[i] = (((p & 255) * Channel(r) + 128) >> 8)
                | ((((p >> 8) & 255) * Channel(g) + 128) >> 8 << 8)
                | ((((p >> 16) & 255) * Channel(b) + 128) >> 8 << 16)
                | (((p >> 24) * Channel(a) + 128) >> 8 << 24);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Channel(float t) => t <= 0f ? 0u : t >= 256f ? 256u : (uint)(t + 0.5f);

    /// <summary>Premultiplied source over the target: d = s + d * (255 - sa) / 255.</summary>
    internal static void Blend(uint* source, uint* target, int count)
    {
        var i = 0;
        if (Avx2.IsSupported && count >= 8)
        {
            i = count & ~7;
            Blend8(source, target, i);
        }
        for (; i < count; i++)
        {
            var s = source[i];
            var sa = s >> 24;
            if (sa == 255) { target[i] = s; continue; }
            if (s == 0) continue;
            var d = Expand(target[i]) * (255 - sa) + Half;
            d = ((d + ((d >> 8) & Lanes)) >> 8) & Lanes;
            target[i] = s + Pack(d);
        }
    }

    private static void Blend8(uint* source, uint* target, int count)
    {
        var opaque = Vector256.Create(0xFF000000u);
        var full = Vector256.Create((ushort)255);
        var half = Vector256.Create((ushort)128);
        var zero = Vector256<byte>.Zero;
        for (var i = 0; i < count; i += 8)
        {
            var s = Avx.LoadVector256(source + i);
            var alpha = Avx2.And(s, opaque);
            if (Avx.TestC(alpha, opaque)) { Avx.Store(target + i, s); continue; }
            if (Avx.TestZ(s, s)) continue;
            var d = Avx.LoadVector256(target + i).AsByte();
            var sb = s.AsByte();
            var keepLo = Avx2.Subtract(full, Avx2.Shuffle(sb, AlphaLow).AsUInt16());
            var keepHi = Avx2.Subtract(full, Avx2.Shuffle(sb, AlphaHigh).AsUInt16());
            var lo = Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackLow(d, zero).AsUInt16(), keepLo), half);
            var hi = Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackHigh(d, zero).AsUInt16(), keepHi), half);
            lo = Avx2.ShiftRightLogical(Avx2.Add(lo, Avx2.ShiftRightLogical(lo, 8)), 8);
            hi = Avx2.ShiftRightLogical(Avx2.Add(hi, Avx2.ShiftRightLogical(hi, 8)), 8);
            var kept = Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16());
            Avx.Store((byte*)(target + i), Avx2.AddSaturate(kept, sb));
        }
    }

    internal static void Copy(uint* source, uint* target, int count) =>
        Buffer.MemoryCopy(source, target, (long)count * 4, (long)count * 4);
}
