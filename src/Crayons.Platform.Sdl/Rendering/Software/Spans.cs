using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The pixel work of the software device, one run of a row at a time: texels filtered into a
/// scratch row, tinted, then blended (premultiplied: one, one minus source alpha) or copied into
/// the target, or filtered straight into it where there is no tint. Eight pixels at a time in AVX2
/// where it can; elsewhere four channels at once as 16-bit lanes of one 64-bit word.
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Sample(PixelBuffer texture, uint* into, int count, long u, long v, long du, long dv)
    {
        int w = texture.Width, h = texture.Height;
        if (w == 1 && h == 1)
        {
            new Span<uint>(into, count).Fill(texture.Pixels[0]);
            return;
        }
        // the run is inside when both its ends are; otherwise the pixels that are come in one
        // run, with clamped ones before and after
        if (InReach(texture, count, u, v, du, dv))
        {
            SampleInside(texture, into, count, u, v, du, dv);
            return;
        }
        var b = texture.Border;
        long uLow = -(long)b << 16, uTop = ((long)(w - 1 + b) << 16) - 1;
        long vLow = -(long)b << 16, vTop = ((long)(h - 1 + b) << 16) - 1;
        long first = 0, last = count;
        Inside(u, du, uLow, uTop, ref first, ref last);
        Inside(v, dv, vLow, vTop, ref first, ref last);
        if (first >= last) { SampleClamped(texture, into, count, u, v, du, dv); return; }
        if (first > 0) SampleClamped(texture, into, (int)first, u, v, du, dv);
        SampleInside(texture, into + first, (int)(last - first), u + du * first, v + dv * first, du, dv);
        if (last < count) SampleClamped(texture, into + last, (int)(count - last), u + du * last, v + dv * last, du, dv);
    }

    // Whether all four texels of every pixel of the run lie in the texture or its border, where
    // they are read unclamped: the position moves along a line, so when both ends of the run do.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InReach(PixelBuffer texture, int count, long u, long v, long du, long dv)
    {
        var b = texture.Border;
        long uEnd = u + du * (count - 1), vEnd = v + dv * (count - 1);
        long uLow = -(long)b << 16, uTop = ((long)(texture.Width - 1 + b) << 16) - 1;
        long vLow = -(long)b << 16, vTop = ((long)(texture.Height - 1 + b) << 16) - 1;
        return Math.Min(u, uEnd) >= uLow && Math.Max(u, uEnd) <= uTop && Math.Min(v, vEnd) >= vLow && Math.Max(v, vEnd) <= vTop;
    }

    // whether the eight-pixel groups take the run: positions, steps and texel offsets in 32 bits
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Vectors(PixelBuffer texture, int count, long u, long v, long du, long dv)
    {
        long uEnd = u + du * (count - 1), vEnd = v + dv * (count - 1);
        return Avx2.IsSupported && count >= 4
            && Math.Max(u, uEnd) < int.MaxValue && Math.Min(u, uEnd) > int.MinValue
            && Math.Max(v, vEnd) < int.MaxValue && Math.Min(v, vEnd) > int.MinValue
            && Math.Abs(du) < 1 << 27 && Math.Abs(dv) < 1 << 27
            && (long)(texture.Height + 2 * texture.Border) * texture.Stride < int.MaxValue;
    }

    // narrows [first, last) to the steps i where low <= p + i * dp <= top
    internal static void Inside(long p, long dp, long low, long top, ref long first, ref long last)
    {
        if (dp == 0)
        {
            if (p < low || p > top) last = first;
            return;
        }
        long lo, hi;
        if (dp > 0) { lo = CeilDiv(low - p, dp); hi = FloorDiv(top - p, dp) + 1; }
        else { lo = CeilDiv(top - p, dp); hi = FloorDiv(low - p, dp) + 1; }
        first = Math.Max(first, lo);
        last = Math.Min(last, hi);
    }

    private static long FloorDiv(long a, long b) => a / b - ((a % b != 0 && (a < 0) != (b < 0)) ? 1 : 0);
    private static long CeilDiv(long a, long b) => -FloorDiv(-a, b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SampleInside(PixelBuffer texture, uint* into, int count, long u, long v, long du, long dv)
    {
        var stride = texture.Stride;
        var pixels = texture.Pixels;
        if (Vectors(texture, count, u, v, du, dv))
        {
            var sink = new IntoScratch { Into = into };
            Groups(texture, count, (int)u, (int)v, (int)du, (int)dv, ref sink);
            return;
        }
        for (var i = 0; i < count; i++, u += du, v += dv)
        {
            var p = pixels + (v >> 16) * stride + (u >> 16);
            uint fx = (uint)(u >> 8) & 255, fy = (uint)(v >> 8) & 255;
            var left = Lerp(Expand(p[0]), Expand(p[stride]), fy);
            var right = Lerp(Expand(p[1]), Expand(p[stride + 1]), fy);
            into[i] = Pack(Lerp(left, right, fx));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            var left = Lerp(Expand(ra[xa]), Expand(rb[xa]), fy);
            var right = Lerp(Expand(ra[xb]), Expand(rb[xb]), fy);
            into[i] = Pack(Lerp(left, right, fx));
        }
    }

    // Eight pixels at a time: the four texels of each gathered, their channels widened to 16 bits
    // and weighed, a + (b - a) * w / 256 rounded, by one multiply of (b - a) by w * 128 that keeps
    // the high half. Along a row of the texture (no turn) its two rows are weighed first, once a
    // column, and each pixel gathers two texels of that. The last group of fewer than eight reads
    // only its own pixels' texels (masked gathers) and writes all eight: the scratch row has room.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Groups<TSink>(PixelBuffer texture, int count, int u, int v, int du, int dv, ref TSink sink) where TSink : struct, ISink
    {
        if (dv == 0 && AlongRow(texture, count, u, du, out var x0, out var x1))
        {
            fixed (uint* columns = Columns(x1 - x0 + 1))
            {
                WeighRows(texture, v, x0, x1, columns);
                var row = new Row8(columns, x0, u, du);
                sink.Take(ref row, count);
            }
            return;
        }
        var g = new Gather8(texture.Pixels, texture.Stride, u, v, du, dv);
        sink.Take(ref g, count);
    }

    // where the groups of eight go: the scratch row, or the target
    private interface ISink
    {
        void Take<T>(ref T source, int count) where T : struct, IGroups;
    }

    // into the scratch row, all eight of the last group too
    private struct IntoScratch : ISink
    {
        public uint* Into;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly void Take<T>(ref T source, int count) where T : struct, IGroups
        {
            for (var i = 0; i < count; i += 8) Avx.Store((byte*)(Into + i), source.Next(count - i));
        }
    }

    /// <summary>
    /// Filtered texels copied, or blended, straight into the target, where the run needs neither
    /// clamping nor tint: as <see cref="Sample"/> then <see cref="Blend"/> or <see cref="Copy"/>,
    /// without the scratch row between. False (nothing drawn) where it cannot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool TrySampleInto(PixelBuffer texture, uint* target, int count, long u, long v, long du, long dv, bool blend)
    {
        if (count < 8 || texture.Width == 1 && texture.Height == 1
            || !InReach(texture, count, u, v, du, dv) || !Vectors(texture, count, u, v, du, dv))
            return false;
        var sink = new IntoTarget { Target = target, Blend = blend };
        Groups(texture, count, (int)u, (int)v, (int)du, (int)dv, ref sink);
        return true;
    }

    // into the target, copied or blended, the last group only where the run reaches
    private struct IntoTarget : ISink
    {
        public uint* Target;
        public bool Blend;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly void Take<T>(ref T source, int count) where T : struct, IGroups
        {
            var opaque = Vector256.Create(0xFF000000u);
            var i = 0;
            for (; i + 8 <= count; i += 8)
            {
                var s = source.Next(8).AsUInt32();
                if (!Blend || Avx.TestC(s, opaque)) { Avx.Store(Target + i, s); continue; }
                if (Avx.TestZ(s, s)) continue;
                Avx.Store((byte*)(Target + i), Over(s.AsByte(), Avx.LoadVector256((byte*)(Target + i))));
            }
            if (i < count)
            {
                var s = source.Next(count - i);
                var live = Avx2.CompareGreaterThan(Vector256.Create(count - i), Gather8.Step);
                if (Blend) s = Over(s, Avx2.MaskLoad((int*)(Target + i), live).AsByte());
                Avx2.MaskStore((int*)(Target + i), live, s.AsInt32());
            }
        }
    }

    // Whether a run along a texture row is worth weighing its two rows first: its columns, from
    // x0 to x1 (the last one's right neighbour included), are not many more than its pixels.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AlongRow(PixelBuffer texture, int count, int u, int du, out int x0, out int x1)
    {
        var uEnd = u + (long)du * (count - 1);
        x0 = (int)(Math.Min(u, uEnd) >> 16);
        x1 = (int)(Math.Max(u, uEnd) >> 16) + 1;
        return count >= 16 && Math.Abs(du) <= 2 << 16;
    }

    [ThreadStatic] private static uint[]? _columns;

    private static uint[] Columns(int n)
    {
        if (_columns is null || _columns.Length < n + 8) _columns = new uint[Math.Max(n + 8, 256)];
        return _columns;
    }

    // the texture's rows v >> 16 and the next weighed by v's fraction, columns x0 to x1, into `into`
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WeighRows(PixelBuffer texture, int v, int x0, int x1, uint* into)
    {
        var top = (int*)texture.Row(v >> 16) + x0;
        var bottom = (int*)texture.Row((v >> 16) + 1) + x0;
        var w = Vector256.Create((short)((v >> 1) & 0x7F80));
        var zero = Vector256<byte>.Zero;
        var n = x1 - x0 + 1;
        for (var i = 0; i < n; i += 8)
        {
            Vector256<byte> a, b;
            if (i + 8 <= n)
            {
                a = Avx.LoadVector256(top + i).AsByte();
                b = Avx.LoadVector256(bottom + i).AsByte();
            }
            else
            {
                var live = Avx2.CompareGreaterThan(Vector256.Create(n - i), Gather8.Step);
                a = Avx2.MaskLoad(top + i, live).AsByte();
                b = Avx2.MaskLoad(bottom + i, live).AsByte();
            }
            var lo = Lerp16(Avx2.UnpackLow(a, zero).AsInt16(), Avx2.UnpackLow(b, zero).AsInt16(), w);
            var hi = Lerp16(Avx2.UnpackHigh(a, zero).AsInt16(), Avx2.UnpackHigh(b, zero).AsInt16(), w);
            Avx.Store((byte*)(into + i), Avx2.PackUnsignedSaturate(lo, hi));
        }
    }

    private interface IGroups
    {
        /// <summary>The next eight pixels; only the first <paramref name="live"/> of them read texels when fewer than eight are.</summary>
        Vector256<byte> Next(int live);
    }

    // eight pixels along one row of texels already weighed between two texture rows
    private struct Row8 : IGroups
    {
        private Vector256<int> _u;
        private readonly Vector256<int> _du8, _x0;
        private readonly int* _p0, _p1;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Row8(uint* columns, int x0, int u, int du)
        {
            _u = Avx2.Add(Vector256.Create(u), Avx2.MultiplyLow(Gather8.Step, Vector256.Create(du)));
            _du8 = Vector256.Create(du * 8);
            _x0 = Vector256.Create(x0);
            _p0 = (int*)columns;
            _p1 = (int*)(columns + 1);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<byte> Next(int live)
        {
            var at = Avx2.Subtract(Avx2.ShiftRightArithmetic(_u, 16), _x0);
            var fx = Avx2.And(Avx2.ShiftRightArithmetic(_u, 1), Vector256.Create(0x7F80)).AsByte();
            Vector256<byte> t0, t1;
            if (live >= 8)
            {
                t0 = Avx2.GatherVector256(_p0, at, 4).AsByte();
                t1 = Avx2.GatherVector256(_p1, at, 4).AsByte();
            }
            else
            {
                var mask = Avx2.CompareGreaterThan(Vector256.Create(live), Gather8.Step);
                t0 = Avx2.GatherMaskVector256(Vector256<int>.Zero, _p0, at, mask, 4).AsByte();
                t1 = Avx2.GatherMaskVector256(Vector256<int>.Zero, _p1, at, mask, 4).AsByte();
            }
            var zero = Vector256<byte>.Zero;
            var lo = Lerp16(Avx2.UnpackLow(t0, zero).AsInt16(), Avx2.UnpackLow(t1, zero).AsInt16(), Avx2.Shuffle(fx, SpreadLow).AsInt16());
            var hi = Lerp16(Avx2.UnpackHigh(t0, zero).AsInt16(), Avx2.UnpackHigh(t1, zero).AsInt16(), Avx2.Shuffle(fx, SpreadHigh).AsInt16());
            _u = Avx2.Add(_u, _du8);
            return Avx2.PackUnsignedSaturate(lo, hi);
        }
    }

    // Eight pixels of a texture filtered along a line, group after group. A pixel's two texels
    // side by side are one 64-bit word, so each group gathers sixteen words, not thirty-two texels;
    // widened, each 128-bit lane holds one pixel's left and right texels, weighed down the columns,
    // then the lefts and rights of two pixels paired and weighed across.
    private struct Gather8 : IGroups
    {
        public static readonly Vector256<int> Step = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        private Vector256<int> _u, _v;
        private readonly Vector256<int> _du8, _dv8, _stride;
        private readonly long* _top, _bottom;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Gather8(uint* pixels, int stride, int u, int v, int du, int dv)
        {
            _u = Avx2.Add(Vector256.Create(u), Avx2.MultiplyLow(Step, Vector256.Create(du)));
            _v = Avx2.Add(Vector256.Create(v), Avx2.MultiplyLow(Step, Vector256.Create(dv)));
            _du8 = Vector256.Create(du * 8);
            _dv8 = Vector256.Create(dv * 8);
            _stride = Vector256.Create(stride);
            _top = (long*)pixels;
            _bottom = (long*)(pixels + stride);
        }

        /// <summary>The next eight pixels; only the first <paramref name="live"/> of them read texels when fewer than eight are.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<byte> Next(int live)
        {
            var at = Avx2.Add(Avx2.MultiplyLow(Avx2.ShiftRightArithmetic(_v, 16), _stride), Avx2.ShiftRightArithmetic(_u, 16));
            // the fraction's eight bits times 128, in both words of each pixel
            var weight = Vector256.Create(0x7F80);
            var fx = Avx2.And(Avx2.ShiftRightArithmetic(_u, 1), weight);
            var fy = Avx2.And(Avx2.ShiftRightArithmetic(_v, 1), weight);
            fx = Avx2.Or(fx, Avx2.ShiftLeftLogical(fx, 16));
            fy = Avx2.Or(fy, Avx2.ShiftLeftLogical(fy, 16));
            var low = at.GetLower();
            var high = at.GetUpper();
            Vector256<byte> top0, top1, bottom0, bottom1;
            if (live >= 8)
            {
                top0 = Avx2.GatherVector256(_top, low, 4).AsByte();
                top1 = Avx2.GatherVector256(_top, high, 4).AsByte();
                bottom0 = Avx2.GatherVector256(_bottom, low, 4).AsByte();
                bottom1 = Avx2.GatherVector256(_bottom, high, 4).AsByte();
            }
            else
            {
                var n = Vector256.Create((long)live);
                var mask0 = Avx2.CompareGreaterThan(n, Step0);
                var mask1 = Avx2.CompareGreaterThan(n, Step1);
                top0 = Avx2.GatherMaskVector256(Vector256<long>.Zero, _top, low, mask0, 4).AsByte();
                top1 = Avx2.GatherMaskVector256(Vector256<long>.Zero, _top, high, mask1, 4).AsByte();
                bottom0 = Avx2.GatherMaskVector256(Vector256<long>.Zero, _bottom, low, mask0, 4).AsByte();
                bottom1 = Avx2.GatherMaskVector256(Vector256<long>.Zero, _bottom, high, mask1, 4).AsByte();
            }
            var zero = Vector256<byte>.Zero;
            // lanes: pixels 0|2, 1|3, 4|6, 5|7, each its left then its right texel
            var c0 = Lerp16(Avx2.UnpackLow(top0, zero).AsInt16(), Avx2.UnpackLow(bottom0, zero).AsInt16(), Avx2.PermuteVar8x32(fy, Pick02).AsInt16());
            var c1 = Lerp16(Avx2.UnpackHigh(top0, zero).AsInt16(), Avx2.UnpackHigh(bottom0, zero).AsInt16(), Avx2.PermuteVar8x32(fy, Pick13).AsInt16());
            var c2 = Lerp16(Avx2.UnpackLow(top1, zero).AsInt16(), Avx2.UnpackLow(bottom1, zero).AsInt16(), Avx2.PermuteVar8x32(fy, Pick46).AsInt16());
            var c3 = Lerp16(Avx2.UnpackHigh(top1, zero).AsInt16(), Avx2.UnpackHigh(bottom1, zero).AsInt16(), Avx2.PermuteVar8x32(fy, Pick57).AsInt16());
            // lanes: pixels 0, 1 | 2, 3 and 4, 5 | 6, 7
            var h0 = Lerp16(Avx2.UnpackLow(c0.AsInt64(), c1.AsInt64()).AsInt16(), Avx2.UnpackHigh(c0.AsInt64(), c1.AsInt64()).AsInt16(), Avx2.PermuteVar8x32(fx, Pair0123).AsInt16());
            var h1 = Lerp16(Avx2.UnpackLow(c2.AsInt64(), c3.AsInt64()).AsInt16(), Avx2.UnpackHigh(c2.AsInt64(), c3.AsInt64()).AsInt16(), Avx2.PermuteVar8x32(fx, Pair4567).AsInt16());
            _u = Avx2.Add(_u, _du8);
            _v = Avx2.Add(_v, _dv8);
            // packed: pixels 0, 1, 4, 5 | 2, 3, 6, 7
            return Avx2.PermuteVar8x32(Avx2.PackUnsignedSaturate(h0, h1).AsInt32(), InOrder).AsByte();
        }

        private static readonly Vector256<long> Step0 = Vector256.Create(0L, 1, 2, 3);
        private static readonly Vector256<long> Step1 = Vector256.Create(4L, 5, 6, 7);
        private static readonly Vector256<int> Pick02 = Vector256.Create(0, 0, 0, 0, 2, 2, 2, 2);
        private static readonly Vector256<int> Pick13 = Vector256.Create(1, 1, 1, 1, 3, 3, 3, 3);
        private static readonly Vector256<int> Pick46 = Vector256.Create(4, 4, 4, 4, 6, 6, 6, 6);
        private static readonly Vector256<int> Pick57 = Vector256.Create(5, 5, 5, 5, 7, 7, 7, 7);
        private static readonly Vector256<int> Pair0123 = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
        private static readonly Vector256<int> Pair4567 = Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7);
        private static readonly Vector256<int> InOrder = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<short> Lerp16(Vector256<short> a, Vector256<short> b, Vector256<short> w128) =>
        Avx2.Add(a, Avx2.MultiplyHighRoundScale(Avx2.Subtract(b, a), w128));

    // the weight in the low word of each pixel spread over its four channels, for the
    // pixels that unpacking the low (first two of each half) or high (last two) bytes widens
    private static readonly Vector256<byte> SpreadLow = Vector256.Create(
        (byte)0, 1, 0, 1, 0, 1, 0, 1, 4, 5, 4, 5, 4, 5, 4, 5,
        0, 1, 0, 1, 0, 1, 0, 1, 4, 5, 4, 5, 4, 5, 4, 5);
    private static readonly Vector256<byte> SpreadHigh = Vector256.Create(
        (byte)8, 9, 8, 9, 8, 9, 8, 9, 12, 13, 12, 13, 12, 13, 12, 13,
        8, 9, 8, 9, 8, 9, 8, 9, 12, 13, 12, 13, 12, 13, 12, 13);
    // each pixel's alpha spread likewise
    private static readonly Vector256<byte> AlphaLow = Vector256.Create(
        (byte)3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80,
        3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80);
    private static readonly Vector256<byte> AlphaHigh = Vector256.Create(
        (byte)11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80,
        11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80);

    /// <summary>Every pixel times one tint, its channels in 0..256 (256 leaves a channel as it is).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Tint(uint* pixels, int count, uint r, uint g, uint b, uint a)
    {
        var i = 0;
        if (Avx2.IsSupported)
        {
            // (c * t + 128) >> 8 in 16-bit lanes, the tint's four channels repeated for each pixel
            var t = Vector256.Create((short)r, (short)g, (short)b, (short)a, (short)r, (short)g, (short)b, (short)a,
                (short)r, (short)g, (short)b, (short)a, (short)r, (short)g, (short)b, (short)a).AsUInt16();
            var half = Vector256.Create((ushort)128);
            var zero = Vector256<byte>.Zero;
            for (; i + 8 <= count; i += 8)
            {
                var p = Avx.LoadVector256((byte*)(pixels + i));
                var lo = Avx2.ShiftRightLogical(Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackLow(p, zero).AsUInt16(), t), half), 8);
                var hi = Avx2.ShiftRightLogical(Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackHigh(p, zero).AsUInt16(), t), half), 8);
                Avx.Store((byte*)(pixels + i), Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()));
            }
        }
        for (; i < count; i++)
        {
            var p = pixels[i];
            if (p == 0) continue;
            pixels[i] = (((p & 255) * r + 128) >> 8)
                | ((((p >> 8) & 255) * g + 128) >> 8 << 8)
                | ((((p >> 16) & 255) * b + 128) >> 8 << 16)
                | (((p >> 24) * a + 128) >> 8 << 24);
        }
    }

    /// <summary>
    /// Every pixel times a tint that changes along the row: at column x (the run starting at
    /// <paramref name="x0"/>) each channel is its value at column 0 plus x steps, in 0..256.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Tint(uint* pixels, int count, int x0, float r, float g, float b, float a, float dr, float dg, float db, float da)
    {
        for (var i = 0; i < count; i++)
        {
            var p = pixels[i];
            var x = x0 + i;
            pixels[i] = (((p & 255) * Channel(r + x * dr) + 128) >> 8)
                | ((((p >> 8) & 255) * Channel(g + x * dg) + 128) >> 8 << 8)
                | ((((p >> 16) & 255) * Channel(b + x * db) + 128) >> 8 << 16)
                | (((p >> 24) * Channel(a + x * da) + 128) >> 8 << 24);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Channel(float t) => t <= 0f ? 0u : t >= 256f ? 256u : (uint)(t + 0.5f);

    /// <summary>Premultiplied source over the target: d = s + d * (255 - sa) / 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blend8(uint* source, uint* target, int count)
    {
        var opaque = Vector256.Create(0xFF000000u);
        for (var i = 0; i < count; i += 8)
        {
            var s = Avx.LoadVector256(source + i);
            if (Avx.TestC(s, opaque)) { Avx.Store(target + i, s); continue; }
            if (Avx.TestZ(s, s)) continue;
            Avx.Store((byte*)(target + i), Over(s.AsByte(), Avx.LoadVector256((byte*)(target + i))));
        }
    }

    // premultiplied s over d, eight pixels: d * (255 - sa) / 255 (rounded) + s
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Over(Vector256<byte> s, Vector256<byte> d)
    {
        var full = Vector256.Create((ushort)255);
        var half = Vector256.Create((ushort)128);
        var zero = Vector256<byte>.Zero;
        var keepLo = Avx2.Subtract(full, Avx2.Shuffle(s, AlphaLow).AsUInt16());
        var keepHi = Avx2.Subtract(full, Avx2.Shuffle(s, AlphaHigh).AsUInt16());
        var lo = Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackLow(d, zero).AsUInt16(), keepLo), half);
        var hi = Avx2.Add(Avx2.MultiplyLow(Avx2.UnpackHigh(d, zero).AsUInt16(), keepHi), half);
        lo = Avx2.ShiftRightLogical(Avx2.Add(lo, Avx2.ShiftRightLogical(lo, 8)), 8);
        hi = Avx2.ShiftRightLogical(Avx2.Add(hi, Avx2.ShiftRightLogical(hi, 8)), 8);
        return Avx2.AddSaturate(Avx2.PackUnsignedSaturate(lo.AsInt16(), hi.AsInt16()), s);
    }

    /// <summary>Pixels copied with their first and third bytes traded (red and blue).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void SwapRedBlue(uint* from, uint* into, int count)
    {
        var i = 0;
        if (Avx2.IsSupported)
        {
            var order = Vector256.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15, 2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            for (; i + 8 <= count; i += 8) Avx.Store((byte*)(into + i), Avx2.Shuffle(Avx.LoadVector256((byte*)(from + i)), order));
        }
        for (; i < count; i++)
        {
            var p = from[i];
            into[i] = (p & 0xFF00FF00u) | ((p & 0xFFu) << 16) | ((p >> 16) & 0xFFu);
        }
    }

    internal static void Copy(uint* source, uint* target, int count) =>
        Buffer.MemoryCopy(source, target, (long)count * 4, (long)count * 4);
}
