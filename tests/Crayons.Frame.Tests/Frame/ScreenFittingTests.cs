/*
 * Pins down the scale factors that fit the design to a screen, the safe-area values of SA, and two
 * small helpers for item scale and button timing. The UIadaptation members take no size argument:
 * they read the screen of the current world, so each test must open a FrameWorld of the wanted
 * size first. Most of these factors treat portrait like landscape, but IsScreenAbove16_9 and
 * ScreenScale_Base16_9 use width and height as they stand. SA also keeps a static left inset that
 * is filled in when a component starts.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

/// <summary>Exact single-precision values; screens are width x height as the device stands.</summary>
public class ScreenFittingTests
{
    [Theory]
    [InlineData(1152, 768, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 0.84375f)]
    [InlineData(2048, 1536, 0.8888889f, 1f)]
    [InlineData(2340, 1080, 1f, 0.6923077f)]
    [InlineData(1080, 1920, 1f, 0.84375f)]
    [InlineData(1000, 1000, 0.6666667f, 1f)]
    public void getXY_against_three_to_two(int w, int h, float x, float y)
    {
        using var world = new FrameWorld(w, h);
        Assert.Equal(new Vector2(x, y), UIadaptation.getXY());
    }

    [Theory]
    [InlineData(1152, 768, 1f)]
    [InlineData(1920, 1080, 0.84375f)]
    [InlineData(1080, 1920, 0.84375f)]
    [InlineData(2048, 1536, 0.8888889f)]
    public void getOnly_is_the_smaller_ratio(int w, int h, float expected)
    {
        using var world = new FrameWorld(w, h);
        Assert.Equal(expected, UIadaptation.getOnly());
    }

    [Theory]
    [InlineData(1152, 768, 0.84375f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2048, 1536, 0.75f)]
    [InlineData(2340, 1080, 1.21875f)]
    public void getOnly2_is_the_aspect_against_sixteen_to_nine(int w, int h, float expected)
    {
        using var world = new FrameWorld(w, h);
        Assert.Equal(expected, UIadaptation.getOnly2());
    }

    [Theory]
    [InlineData(1152, 768, 0.9375f)]
    [InlineData(1920, 1080, 1.1111112f)]
    [InlineData(1080, 1920, 1.1111112f)]
    [InlineData(2048, 1536, 0.9375f)]
    [InlineData(2340, 1080, 1.3541666f)]
    [InlineData(1000, 1000, 0.9375f)]
    public void getOnly3_scales_wide_screens_only(int w, int h, float expected)
    {
        using var world = new FrameWorld(w, h);
        Assert.Equal(expected, UIadaptation.getOnly3());
    }

    [Theory]
    [InlineData(1152, 768, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2340, 1080, true)]
    [InlineData(1080, 1920, false)]
    // products past the 32-bit range must still compare right
    [InlineData(300_000_000, 100_000_000, true)]
    public void IsScreenAbove16_9_uses_the_screen_as_it_stands(int w, int h, bool expected)
    {
        using var world = new FrameWorld(1, 1);
        world.Engine.Screen.Resize(w, h);
        Assert.Equal(expected, UIadaptation.IsScreenAbove16_9);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1080, 1920, 0.31640625f)]
    public void ScreenScale_Base16_9_depends_on_the_orientation(int w, int h, float expected)
    {
        using var world = new FrameWorld(w, h);
        Assert.Equal(expected, UIadaptation.ScreenScale_Base16_9);
    }

    [Fact]
    public void Every_value_follows_a_resized_screen()
    {
        using var world = new FrameWorld(1152, 768);
        Assert.Equal(1f, UIadaptation.getOnly());
        // The same world is resized between the reads, so a value cached at first use would fail.
        world.Engine.Screen.Resize(1920, 1080);
        Assert.Equal(0.84375f, UIadaptation.getOnly());
    }

    [Theory]
    // platform, safe-area x, left after start, IsSafeArea
    [InlineData(RuntimePlatform.Android, 0, -1, false)]
    [InlineData(RuntimePlatform.Android, 88, 132, true)]
    [InlineData(RuntimePlatform.IPhone, 88, 132, true)]
    [InlineData(RuntimePlatform.Desktop, 88, 132, false)]
    public void SA_keeps_the_left_inset_in_design_units(RuntimePlatform platform, int insetX, int expectedLeft, bool expectedSafe)
    {
        using var world = new FrameWorld(1920, 1080, platform);
        world.Engine.Screen.SafeArea = new RectInt(insetX, 0, 1920 - insetX, 1080);
        world.Engine.CreateObject("sa").AddComponent<SA>();
        world.Host.Step();

        Assert.Equal(expectedLeft, SA.left);
        Assert.Equal(expectedSafe, SA.IsSafeArea());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void Before_any_SA_starts_the_inset_counts_as_present_on_the_device(RuntimePlatform platform, bool expected)
    {
        using var world = new FrameWorld(platform: platform);
        // No SA component has started, so this is the answer from the static's initial state; on a
        // device it can turn false once a component finds no inset.
        Assert.Equal(expected, SA.IsSafeArea());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 0.1f)]
    [InlineData(RuntimePlatform.Desktop, 1f)]
    public void SA_getOnly_is_the_share_outside_the_safe_width(RuntimePlatform platform, float expected)
    {
        using var world = new FrameWorld(2000, 1000, platform);
        world.Engine.Screen.SafeArea = new RectInt(100, 0, 1800, 1000);
        Assert.Equal(expected, SA.getOnly());
    }

    [Fact]
    public void ScaleRate_gives_the_opened_scale_and_height()
    {
        using var world = new FrameWorld();
        var rate = world.Engine.CreateObject("item1").AddComponent<ScaleRate>();
        rate.r = 1.5f;
        rate.p = -0.25f;
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), rate.getRate());
        // Only the height comes from p; x is 0 and the depth is -2 for the opened item.
        Assert.Equal(new Vector3(0f, -0.25f, -2f), rate.getPos());
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 4f, 0.8f)]
    public void Staggered_buttons_start_a_tenth_apart(float initTime, float num, float expected)
    {
        // The first button is number 1 and adds no delay, so number 4 starts at 0.5 + 3 * 0.1 =
        // 0.8. Five decimals are compared because 0.1 is not exact in binary.
        Assert.Equal(expected, ButtonAnimationSys.getInstance().getTime(initTime, num), 5);
    }
}
