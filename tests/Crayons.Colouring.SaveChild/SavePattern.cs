using Crayons.Platform;

namespace Crayons.Colouring.SaveChild;

/// <summary>The pixels of line n in round g: the first pixel carries g and n, every other one follows from them,
/// so a reader can tell a whole image of some round from anything else.</summary>
public static class SavePattern
{
    public const string Canvas = "Canvas1";
    public const string Item = "item1";
    public const int Lines = 3;
    public const int Size = 192;

    public static void Fill(Span<Color32> pixels, int round, int n)
    {
        pixels[0] = new Color32((byte)round, (byte)(round >> 8), (byte)(round >> 16), (byte)n);
        for (var i = 1; i < pixels.Length; i++) pixels[i] = Expected(i, round, n);
    }

    public static Color32 Expected(int i, int round, int n) =>
        new((byte)(i * 7 + round), (byte)(i >> 3 ^ round * 13), (byte)(n * 40 + (i >> 9)), (byte)(255 - (i + round) % 3));

    /// <summary>The round and line a decoded image claims in its first pixel.</summary>
    public static (int Round, int Line) Claim(Color32 first) => (first.r | first.g << 8 | first.b << 16, first.a);
}
