/*
 * Checks the hue, saturation and value shift on single colours and on blocks of pixels, and the
 * material that carries the hue for a sprite renderer. The single-colour results are pinned to
 * literal values, and the block form is then held to the single-colour form.
 */
namespace Crayons.Platform.Tests.Rendering;

public class HueShiftTests
{
    /// <summary>
    /// Hues are degrees: 480 and -240 both come to 120. Value is the largest channel, so removing
    /// the saturation of (200, 40, 40) gives 200 in each channel.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 200, 40, 40)]       // neutral
    [InlineData(120f, 0f, 0f, 40, 200, 40)]     // red turns green
    [InlineData(480f, 0f, 0f, 40, 200, 40)]     // hue wraps
    [InlineData(-240f, 0f, 0f, 40, 200, 40)]
    [InlineData(360f, 0f, 0f, 200, 40, 40)]
    [InlineData(0f, -1f, 0f, 200, 200, 200)]    // no saturation: grey at the same value
    [InlineData(0f, 0f, -1f, 0, 0, 0)]
    public void Hue_turns_and_saturation_and_value_offsets_apply_in_hsv(float hue, float sat, float val, byte r, byte g, byte b)
    {
        var c = HueShift.Apply(new Color32(200, 40, 40, 128), hue, sat, val);
        Assert.Equal(new Color32(r, g, b, 128), c);
    }

    [Fact]
    public void A_block_recolours_each_pixel_as_on_its_own_through_runs_and_repeats()
    {
        var a = new Color32(200, 40, 40, 255);
        var b = new Color32(40, 40, 200, 90);
        // Holds adjacent equal pixels, a colour that returns after others, and a clear pixel, so a
        // result carried over from a neighbour would show up.
        Color32[] src = [a, a, b, Color32.Clear, a, b, b];
        var dst = new Color32[src.Length];
        HueShift.Apply(src, dst, 120f, 0f, 0f);
        Assert.Equal(src.Select(c => HueShift.Apply(c, 120f, 0f, 0f)), dst);
        Assert.Equal(Color32.Clear, dst[3]);
    }

    [Fact]
    public void Each_renderer_has_its_own_material()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a").AddComponent<SpriteRenderer>();
        var b = host.Engine.CreateObject("b").AddComponent<SpriteRenderer>();
        a.Material.SetFloat(Material.Hue, 60f);
        Assert.Equal(0f, b.Material.GetFloat(Material.Hue));
        Assert.True(b.Material.IsNeutral);
        Assert.False(a.Material.IsNeutral);
        // A whole turn counts as no shift, although the stored number is not zero.
        a.Material.SetFloat(Material.Hue, 360f);
        Assert.True(a.Material.IsNeutral);
    }
}
