using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The per-pixel rule of one brush step, for one pixel at a time and for eight at once. Both
/// evaluate the same float operations in the same order (no fused multiply-add), so a pixel gets
/// the same bytes whichever way it is reached. Eight at a time, the solid core (weight 1) is
/// written at once; the soft rim's pixels, a few per row, are gathered and blended eight at a time
/// once enough are waiting, as their weight is the costly part.
/// </summary>
internal ref struct BrushKernel
{
    public const int Lanes = 8;

    public static bool Accelerated => Vector256.IsHardwareAccelerated && Avx2.IsSupported && Fma.IsSupported;

    private readonly Span<Color32> _pixels;
    private readonly ReadOnlySpan<Color32> _map;
    private readonly ReadOnlySpan<Color32> _eraseTo;
    private readonly float _fx, _fy, _dd, _c2, _core2, _r;
    private readonly Color32 _region;
    private readonly bool _useRegion, _eraser, _perPixelErase, _unit;
    private readonly Color _target;
    // Inside the core the weight is 1 and each channel's result depends only on its old byte.
    private readonly Color32 _solid;
    private readonly bool _solidIsConstant;
    private readonly BlendTable? _table;

    // rim pixels waiting for their weight: distance, pixel index, old pixel
    private readonly Span<float> _rimD;
    private readonly Span<int> _rimAt;
    private readonly Span<uint> _rimOld;
    private int _rims;

    public readonly float Dx, Dy, Len;
    public long Count;
    public bool Changed;

    /// <summary>Room for this many waiting rim pixels, plus one vector's worth read past the last.</summary>
    public const int RimBatch = 256;
    public const int RimRoom = RimBatch + Lanes;

    public BrushKernel(Span<Color32> pixels, ReadOnlySpan<Color32> map, ReadOnlySpan<Color32> eraseTo,
        Vector2 from, Vector2 to, float r, Color32 region, bool useRegion, bool eraser, Color target,
        Span<float> rimD, Span<int> rimAt, Span<uint> rimOld)
    {
        if (rimD.Length < RimRoom || rimAt.Length < RimRoom || rimOld.Length < RimRoom)
            throw new ArgumentException($"the rim buffers need {RimRoom} places");
        _rimD = rimD;
        _rimAt = rimAt;
        _rimOld = rimOld;
        _rims = 0;
        _pixels = pixels;
        _map = map;
        _eraseTo = eraseTo;
        _fx = from.X;
        _fy = from.Y;
        // to - from, normalised; kept as separate floats so the arithmetic order is fixed.
        var sx = to.X - from.X;
        var sy = to.Y - from.Y;
        Len = MathF.Sqrt(sx * sx + sy * sy);
        Dx = sx / Len;
        Dy = sy / Len;
        _dd = Dx * Dx + Dy * Dy;
        // Dividing by exactly 1 changes nothing, so the common case skips the division.
        _unit = _dd == 1f;
        var c = r + 1f;
        _c2 = c * c;
        var coreR = r * Brush.SolidCoreFraction;
        _core2 = coreR * coreR;
        _r = r;
        _region = region;
        _useRegion = useRegion;
        _eraser = eraser;
        _perPixelErase = !eraseTo.IsEmpty;
        _target = target;
        Count = 0;
        Changed = false;
        _table = null;
        _solid = default;
        _solidIsConstant = false;
        if (!_perPixelErase)
        {
            _table = BlendTable.For(target);
            _solidIsConstant = _table.IsConstant;
            _solid = _table.Constant;
        }
    }

    /// <summary>One pixel by the full rule.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Pixel(int x, int y, int width)
    {
        var px = x + 0.5f;
        var py = y + 0.5f;
        var proj = (px - _fx) * Dx + (py - _fy) * Dy;
        var t = Mathf.Clamp(_unit ? proj : proj / _dd, 0f, Len);
        var qx = px - (_fx + t * Dx);
        var qy = py - (_fy + t * Dy);
        var sq = qx * qx + qy * qy;
        // The core test needs no square root: below (0.9 r)^2 the rounded distance is still
        // well inside the part where the weight is at least 1, and far inside r + 1.
        var core = sq < _core2;
        var d = 0f;
        if (!core)
        {
            d = MathF.Sqrt(sq);
            if (!(d * d < _c2)) return;
        }
        var index = y * width + x;
        if (_useRegion && !Same(_map[index], _region)) return;

        var weight = 1f;
        if (!core)
        {
            weight = FastFalloff.Of(d, _r) * 100f;
            if (!(weight > 0f)) return;
            if (weight >= 1f) core = true;
        }

        var old = _pixels[index];
        if (!_eraser && Same(old, Color32.White)) Count++;
        if (core && !_perPixelErase)
            _pixels[index] = _table!.Apply(old);
        else
            _pixels[index] = Blend(old, _perPixelErase ? (Color)_eraseTo[index] : _target, weight);
        Changed = true;
    }

    /// <summary>
    /// Pixels [x0, x1) of row y, x1 - x0 a multiple of <see cref="Lanes"/>, all inside the texture;
    /// the columns [i0, i1) are known to lie in the core, so eight of them together need no distance.
    /// </summary>
    public void Row(int x0, int x1, int i0, int i1, int y, int width)
    {
        // the vectors wholly inside [i0, i1)
        var c0 = i0 <= x0 ? x0 : x0 + (i0 - x0 + Lanes - 1) / Lanes * Lanes;
        var c1 = c0 + Math.Max(0, (Math.Min(i1, x1) - c0) / Lanes) * Lanes;
        if (c1 == c0) { Edge(x0, x1, y, width); return; }
        Edge(x0, c0, y, width);
        Core(c0, c1, y, width);
        Edge(c1, x1, y, width);
    }

    /// <summary>Whole vectors of row y in [x0, x1), every pixel by the exact test.</summary>
    private void Edge(int x0, int x1, int y, int width)
    {
        if (x1 <= x0) return;
        var px0 = Vector256.Create(0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f);
        var py = y + 0.5f;
        var fx = Vector256.Create(_fx);
        var dx = Vector256.Create(Dx);
        var vyDy = Vector256.Create((py - _fy) * Dy);
        var qyBase = Vector256.Create(py);
        ref var pixels = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_pixels));
        ref var map = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_map));
        var row = y * width;
        for (var x = x0; x < x1; x += Lanes)
        {
            // x + 0.5f for every lane: small integers convert to float exactly
            var px = Vector256.Create((float)x) + px0;
            var proj = (px - fx) * dx + vyDy;
            if (!_unit) proj /= Vector256.Create(_dd);
            var t = Vector256.MinNative(Vector256.MaxNative(proj, Vector256<float>.Zero), Vector256.Create(Len));
            var qx = px - (fx + t * dx);
            var qy = qyBase - (Vector256.Create(_fy) + t * Vector256.Create(Dy));
            var sq = qx * qx + qy * qy;
            var core = Vector256.LessThan(sq, Vector256.Create(_core2)).AsUInt32();
            var d = Vector256.Sqrt(sq);
            var reach = core | Vector256.LessThan(d * d, Vector256.Create(_c2)).AsUInt32();
            if (reach == Vector256<uint>.Zero) continue;
            var index = (nuint)(row + x);
            if (_useRegion)
            {
                reach &= Vector256.Equals(Vector256.LoadUnsafe(ref map, index), Vector256.Create(Bits(_region)));
                if (reach == Vector256<uint>.Zero) continue;
            }
            var old = Vector256.LoadUnsafe(ref pixels, index);
            var written = reach & core;
            if (written != Vector256<uint>.Zero) PaintSolid(ref pixels, index, old, written);
            var rim = Vector256.AndNot(reach, core);
            if (rim != Vector256<uint>.Zero) Wait(rim.ExtractMostSignificantBits(), d, old, row + x);
        }
    }

    /// <summary>Whole vectors of row y in [x0, x1), all inside the core.</summary>
    private void Core(int x0, int x1, int y, int width)
    {
        ref var pixels = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_pixels));
        ref var map = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_map));
        var region = Vector256.Create(Bits(_region));
        var row = y * width;
        if (_solidIsConstant)
        {
            var solid = Vector256.Create(Bits(_solid));
            var white = Vector256.Create(Bits(Color32.White));
            var whites = 0;
            var any = false;
            for (var x = x0; x < x1; x += Lanes)
            {
                var index = (nuint)(row + x);
                var written = _useRegion ? Vector256.Equals(Vector256.LoadUnsafe(ref map, index), region) : Vector256<uint>.AllBitsSet;
                var old = Vector256.LoadUnsafe(ref pixels, index);
                Vector256.ConditionalSelect(written, solid, old).StoreUnsafe(ref pixels, index);
                var bits = written.ExtractMostSignificantBits();
                whites += BitOperations.PopCount(bits & Vector256.Equals(old, white).ExtractMostSignificantBits());
                any |= bits != 0;
            }
            if (!_eraser) Count += whites;
            Changed |= any;
            return;
        }
        for (var x = x0; x < x1; x += Lanes)
        {
            var index = (nuint)(row + x);
            var written = _useRegion ? Vector256.Equals(Vector256.LoadUnsafe(ref map, index), region) : Vector256<uint>.AllBitsSet;
            if (written != Vector256<uint>.Zero) PaintSolid(ref pixels, index, Vector256.LoadUnsafe(ref pixels, index), written);
        }
    }

    /// <summary>The lanes of eight pixels set in <paramref name="written"/> take the core's colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PaintSolid(ref uint pixels, nuint index, Vector256<uint> old, Vector256<uint> written)
    {
        var painted = _solidIsConstant ? Vector256.Create(Bits(_solid)) : BlendTowards(old, index, Vector256<float>.One);
        Vector256.ConditionalSelect(written, painted, old).StoreUnsafe(ref pixels, index);
        if (!_eraser) Count += BitOperations.PopCount((written & Vector256.Equals(old, Vector256.Create(Bits(Color32.White)))).ExtractMostSignificantBits());
        Changed = true;
    }

    /// <summary>Puts the rim lanes of eight pixels at <paramref name="at"/> among those waiting, packed together.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Wait(uint lanes, Vector256<float> d, Vector256<uint> old, int at)
    {
        if (_rims > RimBatch - Lanes) Flush();
        var pick = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(Packing), lanes * Lanes);
        Avx2.PermuteVar8x32(d, pick).StoreUnsafe(ref MemoryMarshal.GetReference(_rimD), (nuint)_rims);
        Avx2.PermuteVar8x32(old, pick.AsUInt32()).StoreUnsafe(ref MemoryMarshal.GetReference(_rimOld), (nuint)_rims);
        (Vector256.Create(at) + pick).StoreUnsafe(ref MemoryMarshal.GetReference(_rimAt), (nuint)_rims);
        _rims += BitOperations.PopCount(lanes);
    }

    /// <summary>For every set of lanes (a byte of bits), the lanes' numbers in order, then zeros.</summary>
    private static readonly int[] Packing = BuildPacking();

    private static int[] BuildPacking()
    {
        var table = new int[256 * Lanes];
        for (var bits = 0; bits < 256; bits++)
        {
            var n = 0;
            for (var lane = 0; lane < Lanes; lane++)
                if ((bits & (1 << lane)) != 0) table[bits * Lanes + n++] = lane;
        }
        return table;
    }

    /// <summary>Blends every waiting rim pixel by its weight, eight at a time.</summary>
    public void Flush()
    {
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var white = Vector256.Create(Bits(Color32.White));
        ref var pixels = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_pixels));
        var whites = 0;
        for (var i = 0; i < _rims; i += Lanes)
        {
            var wanted = Vector256.LessThan(lane, Vector256.Create(_rims - i)).AsUInt32();
            var d = Vector256.Create<float>(_rimD.Slice(i, Lanes));
            var old = Vector256.Create<uint>(_rimOld.Slice(i, Lanes));
            var weight = FastFalloff.Of8(d, _r, wanted) * Vector256.Create(100f);
            var written = (wanted & Vector256.GreaterThan(weight, Vector256<float>.Zero).AsUInt32()).ExtractMostSignificantBits();
            if (written == 0) continue;
            Vector256<uint> blended;
            if (_perPixelErase)
            {
                var goal = Vector256<uint>.Zero;
                for (var k = 0; k < Lanes && i + k < _rims; k++) goal = goal.WithElement(k, Bits(_eraseTo[_rimAt[i + k]]));
                blended = Blend8(old, Channel(goal, 0), Channel(goal, 8), Channel(goal, 16), Channel(goal, 24), weight);
            }
            else blended = Blend8(old, Vector256.Create(_target.r), Vector256.Create(_target.g), Vector256.Create(_target.b), Vector256.Create(_target.a), weight);
            whites += BitOperations.PopCount(written & Vector256.Equals(old, white).ExtractMostSignificantBits());
            Changed = true;
            while (written != 0)
            {
                var k = BitOperations.TrailingZeroCount(written);
                Unsafe.Add(ref pixels, _rimAt[i + k]) = blended.GetElement(k);
                written &= written - 1;
            }
        }
        if (!_eraser) Count += whites;
        _rims = 0;
    }

    /// <summary>Eight pixels blended towards the target, or towards their originals for the per-pixel eraser.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector256<uint> BlendTowards(Vector256<uint> old, nuint index, Vector256<float> weight)
    {
        if (!_perPixelErase)
            return Blend8(old, Vector256.Create(_target.r), Vector256.Create(_target.g), Vector256.Create(_target.b), Vector256.Create(_target.a), weight);
        var goal = Vector256.LoadUnsafe(ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(_eraseTo)), index);
        return Blend8(old, Channel(goal, 0), Channel(goal, 8), Channel(goal, 16), Channel(goal, 24), weight);
    }

    /// <summary>One channel of eight pixels as b / 255f.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Channel(Vector256<uint> pixels, int shift) =>
        Vector256.ConvertToSingle(((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32()) / Vector256.Create(255f);

    /// <summary>The scalar <see cref="Blend"/> for eight pixels, channel by channel in the same order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Blend8(Vector256<uint> old, Vector256<float> goalR, Vector256<float> goalG,
        Vector256<float> goalB, Vector256<float> goalA, Vector256<float> weight)
    {
        var t = Vector256.MinNative(Vector256.MaxNative(weight, Vector256<float>.Zero), Vector256<float>.One);
        return ToBytes(Channel(old, 0), goalR, t)
            | (ToBytes(Channel(old, 8), goalG, t) << 8)
            | (ToBytes(Channel(old, 16), goalB, t) << 16)
            | (ToBytes(Channel(old, 24), goalA, t) << 24);
    }

    /// <summary>Color32.ToByte(f + (goal - f) * t) in eight lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> ToBytes(Vector256<float> f, Vector256<float> goal, Vector256<float> t)
    {
        var v = f + (goal - f) * t;
        v = Vector256.MinNative(Vector256.MaxNative(v, Vector256<float>.Zero), Vector256<float>.One);
        // v * 255 + 0.5 lies in [0.5, 255.5]: the plain truncating conversion is exact there
        return Vector256.ConvertToInt32Native(v * Vector256.Create(255f) + Vector256.Create(0.5f)).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Bits(Color32 c) => Unsafe.As<Color32, uint>(ref c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(Color32 a, Color32 b) => Bits(a) == Bits(b);

    /// <summary>Color.Lerp of the pixel read as float towards <paramref name="goal"/>, stored back as bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Blend(Color32 old, Color goal, float weight)
    {
        var t = weight < 0f ? 0f : (weight > 1f ? 1f : weight);
        var table = BlendTable.ByteToFloat;
        float r = table[old.r], g = table[old.g], b = table[old.b], a = table[old.a];
        return new Color32(
            Color32.ToByte(r + (goal.r - r) * t),
            Color32.ToByte(g + (goal.g - g) * t),
            Color32.ToByte(b + (goal.b - b) * t),
            Color32.ToByte(a + (goal.a - a) * t));
    }
}
