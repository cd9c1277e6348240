using System.Runtime.CompilerServices;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// Every channel byte blended with weight 1 towards one colour, by the brush's float rule: the
/// bytes of a pixel in the brush's solid core. Nearly always each channel gives one byte whatever
/// it was before, so the core is a single colour. The last few colours' tables are kept per
/// thread, as a stroke paints one colour for many steps.
/// </summary>
internal sealed class BlendTable
{
    /// <summary>b / 255f for every byte, so reading a pixel costs no division.</summary>
    public static readonly float[] ByteToFloat = BuildByteTable();

    private const int Kept = 4;
    [ThreadStatic] private static BlendTable?[]? s_kept;
    [ThreadStatic] private static int s_next;

    private readonly Color _goal;
    private readonly byte[] _bytes = new byte[1024];

    private BlendTable(Color goal)
    {
        _goal = goal;
        for (var b = 0; b < 256; b++)
        {
            _bytes[b] = Blend1(b, goal.r);
            _bytes[256 + b] = Blend1(b, goal.g);
            _bytes[512 + b] = Blend1(b, goal.b);
            _bytes[768 + b] = Blend1(b, goal.a);
        }
        IsConstant = true;
        for (var ch = 0; ch < 4; ch++)
            for (var b = 1; b < 256; b++)
                IsConstant &= _bytes[ch * 256 + b] == _bytes[ch * 256];
        Constant = new Color32(_bytes[0], _bytes[256], _bytes[512], _bytes[768]);
    }

    /// <summary>True when every old pixel gives <see cref="Constant"/>.</summary>
    public bool IsConstant { get; }

    public Color32 Constant { get; }

    public static BlendTable For(Color goal)
    {
        var kept = s_kept ??= new BlendTable?[Kept];
        foreach (var t in kept)
            if (t is not null && SameBits(t._goal, goal)) return t;
        var made = new BlendTable(goal);
        kept[s_next] = made;
        s_next = (s_next + 1) % Kept;
        return made;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color32 Apply(Color32 old) => new(_bytes[old.r], _bytes[256 + old.g], _bytes[512 + old.b], _bytes[768 + old.a]);

    private static bool SameBits(Color a, Color b) =>
        BitConverter.SingleToInt32Bits(a.r) == BitConverter.SingleToInt32Bits(b.r)
        && BitConverter.SingleToInt32Bits(a.g) == BitConverter.SingleToInt32Bits(b.g)
        && BitConverter.SingleToInt32Bits(a.b) == BitConverter.SingleToInt32Bits(b.b)
        && BitConverter.SingleToInt32Bits(a.a) == BitConverter.SingleToInt32Bits(b.a);

    private static byte Blend1(int b, float goal)
    {
        var f = ByteToFloat[b];
        return Color32.ToByte(f + (goal - f) * 1f);
    }

    private static float[] BuildByteTable()
    {
        var t = new float[256];
        for (var b = 0; b < 256; b++) t[b] = b / 255f;
        return t;
    }
}
