using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Window.Tests;

public class PremultiplyTests
{
    [Fact]
    public void Every_channel_and_alpha_multiplies_as_the_rounded_formula_in_runs_of_any_length()
    {
        // every pair of channel value and alpha, in each channel, eight at a time and in the tail
        var texels = new Color32[256 * 256 + 5];
        for (var i = 0; i < texels.Length; i++)
        {
            var c = (byte)(i & 255);
            var a = (byte)((i >> 8) & 255);
            texels[i] = new Color32(c, (byte)(255 - c), (byte)(c ^ 0x5a), a);
        }
        var expected = texels.Select(t => new Color32(Times(t.r, t.a), Times(t.g, t.a), Times(t.b, t.a), t.a)).ToArray();
        GpuTextures.Premultiply(texels);
        Assert.Equal(expected, texels);

        static byte Times(byte c, byte a) => (byte)((c * a + 127) / 255);
    }
}
