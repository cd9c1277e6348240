using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Window.Tests;

/// <summary>The octagon a sprite hides for certain: only opaque blocks of texels, and most of them.</summary>
public class OpaqueShapeTests
{
    // pictures of 64 x 48 texels: whether texel (x, y) is opaque
    private static bool Disc(int x, int y) => Math.Pow(x + 0.5 - 32, 2) + Math.Pow(y + 0.5 - 24, 2) <= 22 * 22;
    private static bool Ellipse(int x, int y) => Math.Pow((x + 0.5 - 32) / 30, 2) + Math.Pow((y + 0.5 - 24) / 12, 2) <= 1;
    private static bool Full(int x, int y) => true;
    // a triangle standing on its base: one corner cut deep, the others not at all
    private static bool Slope(int x, int y) => y >= 47 - x;
    // a picture with a notch bitten into its side and a speck of clear inside
    private static bool Bitten(int x, int y) => Disc(x, y) && !(x > 44 && Math.Abs(y - 24) < 5) && !(x == 20 && y == 14);
    private static bool Ring(int x, int y) => Disc(x, y) && Math.Pow(x + 0.5 - 32, 2) + Math.Pow(y + 0.5 - 24, 2) > 8 * 8;

    public static TheoryData<string, double> Pictures => new()
    {
        // the least share of the picture's opaque blocks the octagon must hold
        { "disc", 0.85 }, { "ellipse", 0.75 }, { "full", 1.0 }, { "slope", 0.45 }, { "bitten", 0.5 },
    };

    private static Func<int, int, bool> Picture(string name) => name switch
    {
        "disc" => Disc, "ellipse" => Ellipse, "full" => Full, "slope" => Slope, "bitten" => Bitten, _ => Ring,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_octagon_holds_only_opaque_blocks_and_most_of_them(string name, double share)
    {
        var opaque = Picture(name);
        var region = new RectInt(0, 0, 64, 48);
        var shape = OpaqueShape.Find(region, new Texels(opaque));
        Assert.NotNull(shape);
        var s = shape.Value;
        long inside = 0, all = 0;
        for (var y = 0; y < 47; y++)
            for (var x = 0; x < 63; x++)
            {
                var block = opaque(x, y) && opaque(x + 1, y) && opaque(x, y + 1) && opaque(x + 1, y + 1);
                if (block) all++;
                var held = x >= s.X0 && x <= s.X1 && y >= s.Y0 && y <= s.Y1 && x + y >= s.S0 && x + y <= s.S1 && x - y >= s.D0 && x - y <= s.D1;
                if (!held) continue;
                inside++;
                Assert.True(block, $"{name}: block ({x}, {y}) is in {s} but not opaque");
            }
        Assert.Equal(inside, s.Blocks());
        Assert.True(inside >= share * all, $"{name}: the octagon holds {inside} of {all} opaque blocks");
    }

    [Fact]
    public void A_picture_clear_in_its_middle_or_too_small_hides_nothing()
    {
        Assert.Null(OpaqueShape.Find(new RectInt(0, 0, 64, 48), new Texels(Ring)));
        Assert.Null(OpaqueShape.Find(new RectInt(10, 10, 2, 30), new Texels(Full)));
    }

    private readonly struct Texels(Func<int, int, bool> opaque) : OpaqueShape.IAlpha
    {
        public bool Opaque(int x, int y) => opaque(x, y);
    }

    [Fact]
    public void A_rectangle_of_opaque_texels_holds_the_blocks_inside_it_uncut()
    {
        var s = OpaqueShape.Rectangle(new RectInt(3, 4, 10, 6));
        Assert.Equal((3, 11, 4, 8), (s.X0, s.X1, s.Y0, s.Y1));
        Assert.False(s.Cut);
        Assert.Equal(9 * 5, s.Blocks());
    }
}
