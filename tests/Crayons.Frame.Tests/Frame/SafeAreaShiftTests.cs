/*
 * Tests how SetSafeArea moves a screen anchor away from the cut-off sides of a display and places
 * it again. Anchored builds a world with a camera and one switched-off anchor, and each test calls
 * SetSafeArea directly, then compares PixelOffset and the world position. The shift applies on the
 * device platforms and only to the four corner anchors, but the anchor is placed again in every
 * case. The caller owns the returned world and must dispose it.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

public class SafeAreaShiftTests
{
    // 2340 x 1080 with 100 px cut off on each side: 100 * 1280 / 2340 = 54.70 design pixels
    private static (FrameWorld World, ScreenAnchor Anchor) Anchored(RuntimePlatform platform, AnchorPoint point, float nativeWidth = 1280f)
    {
        var world = new FrameWorld(2340, 1080, platform);
        // The area starts at 100 and is 2140 wide, so it ends at 2240 and leaves 100 px on the
        // right as well.
        world.Engine.Screen.SafeArea = new RectInt(100, 0, 2140, 1080);
        var cam = world.Engine.CreateObject("Main Camera").AddComponent<Camera>();
        cam.NativeResolution = new Vector2(nativeWidth, 720f);
        var anchor = world.Engine.CreateObject("button").AddComponent<ScreenAnchor>();
        anchor.Anchor = point;
        anchor.PixelOffset = new Vector2(10f, 5f);
        // switched off, so only the shift itself can place it
        anchor.Enabled = false;
        // 99 is far from where an anchor would be placed, so a call that does not place it shows
        // up; the depth of -1 must survive.
        anchor.Transform.Position = new Vector3(99f, 99f, -1f);
        return (world, anchor);
    }

    [Theory]
    [InlineData(AnchorPoint.LowerLeft, 64f)]
    [InlineData(AnchorPoint.UpperLeft, 64f)]
    [InlineData(AnchorPoint.LowerRight, -44f)]
    [InlineData(AnchorPoint.UpperRight, -44f)]
    [InlineData(AnchorPoint.MiddleLeft, 10f)]
    [InlineData(AnchorPoint.MiddleRight, 10f)]
    [InlineData(AnchorPoint.LowerCenter, 10f)]
    [InlineData(AnchorPoint.MiddleCenter, 10f)]
    [InlineData(AnchorPoint.UpperCenter, 10f)]
    public void On_the_device_side_anchors_move_inward_and_every_anchor_is_placed_again(AnchorPoint point, float expectedX)
    {
        var (world, anchor) = Anchored(RuntimePlatform.Android, point);
        // A deconstructed tuple cannot be declared with using, so the world gets its own variable
        // to be disposed at the end.
        using var _ = world;

        anchor.SetSafeArea();

        Assert.Equal(new Vector2(expectedX, 5f), anchor.PixelOffset);
        var cam = world.Engine.MainCamera!;
        var expected = ScreenAnchor.AnchorWorldPoint(cam, point) + new Vector2(expectedX, 5f) / ScreenAnchor.PixelsPerUnit;
        Assert.Equal(new Vector3(expected, -1f), anchor.Transform.Position);
    }

    [Fact]
    public void Another_design_width_divides_the_inset_by_getOnly3()
    {
        var (world, anchor) = Anchored(RuntimePlatform.IPhone, AnchorPoint.LowerLeft, nativeWidth: 1152f);
        using var _ = world;
        anchor.SetSafeArea();
        // 54.70 / 1.3541666 = 40.39
        Assert.Equal(50f, anchor.PixelOffset.X);
    }

    [Fact]
    public void Each_call_shifts_again()
    {
        var (world, anchor) = Anchored(RuntimePlatform.Android, AnchorPoint.UpperLeft);
        using var _ = world;
        anchor.SetSafeArea();
        anchor.SetSafeArea();
        // The offset is changed in place with no memory of earlier calls, so a caller that repeats
        // the call moves the anchor further: 10, 64, 118.
        Assert.Equal(10f + 54f + 54f, anchor.PixelOffset.X);
    }

    [Fact]
    public void Off_the_device_or_with_no_inset_the_offset_stays()
    {
        var (world, anchor) = Anchored(RuntimePlatform.Desktop, AnchorPoint.LowerLeft);
        using (world)
        {
            anchor.SetSafeArea();
            Assert.Equal(new Vector2(10f, 5f), anchor.PixelOffset);
            // Even without a shift the anchor is placed again, so it has left the 99 it was parked
            // at.
            Assert.NotEqual(99f, anchor.Transform.Position.X);
        }

        var (full, right) = Anchored(RuntimePlatform.Android, AnchorPoint.LowerRight);
        using (full)
        {
            full.Engine.Screen.SafeArea = new RectInt(0, 0, 2340, 1080);
            right.SetSafeArea();
            Assert.Equal(new Vector2(10f, 5f), right.PixelOffset);
        }
    }
}
