/*
 * Checks that an anchor component puts its object at a named point of the visible area plus an
 * offset, at several screen shapes. Placement is tested both through a direct call to Apply and
 * through the host's frame step, which does it only while the component is enabled.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Toolkit;

public class ScreenAnchorTests
{
    // visible height 7.68 units: 3:2 is 11.52 wide, 16:9 13.653, 4:3 10.24
    [Theory]
    [InlineData(1152, 768, AnchorPoint.UpperLeft, 85f, -45f, -5.76f + 0.85f, 3.84f - 0.45f)]
    [InlineData(1280, 720, AnchorPoint.UpperLeft, 85f, -45f, -6.8267f + 0.85f, 3.84f - 0.45f)]
    [InlineData(1024, 768, AnchorPoint.UpperLeft, 85f, -45f, -5.12f + 0.85f, 3.84f - 0.45f)]
    [InlineData(1280, 720, AnchorPoint.LowerRight, -190f, 70f, 6.8267f - 1.9f, -3.84f + 0.7f)]
    [InlineData(1024, 768, AnchorPoint.MiddleRight, 0f, 0f, 5.12f, 0f)]
    [InlineData(1152, 768, AnchorPoint.UpperCenter, 0f, -100f, 0f, 2.84f)]
    [InlineData(1024, 768, AnchorPoint.LowerCenter, 10f, 0f, 0.1f, -3.84f)]
    [InlineData(1280, 720, AnchorPoint.MiddleCenter, 0f, 0f, 0f, 0f)]
    [InlineData(1152, 768, AnchorPoint.LowerLeft, 0f, 0f, -5.76f, -3.84f)]
    public void Anchors_place_the_object_at_the_screen_point_plus_the_offset(int w, int h, AnchorPoint anchor, float ox, float oy, float x, float y)
    {
        using var s = new ToolkitScene(w, h, orthoSize: 3.84f);
        var o = s.Engine.CreateObject("button");
        // The depth of 3 must survive, as the anchor sets only x and y.
        o.Transform.Position = new Vector3(0f, 0f, 3f);
        var a = o.AddComponent<ScreenAnchor>();
        a.Anchor = anchor;
        a.PixelOffset = new Vector2(ox, oy);
        a.Apply();
        // 100 offset pixels make one unit whatever the window size. At 1152 x 768 the left edge is
        // at -5.76, so an offset of 85 gives -4.91.
        TouchTests.AssertNear(new Vector3(x, y, 3f), o.Transform.Position);
    }

    [Fact]
    public void A_switched_off_anchor_leaves_its_object_free_until_applied_again()
    {
        using var s = new ToolkitScene();
        var o = s.Engine.CreateObject("back");
        var a = o.AddComponent<ScreenAnchor>();
        a.Anchor = AnchorPoint.UpperLeft;
        // No call to Apply here: the frame step alone has to place the object.
        s.Host.Step();
        var placed = o.Transform.Position;
        a.Enabled = false;
        o.Transform.Position = new Vector3(1f, 1f, 0f);
        s.Host.Step();
        Assert.Equal(new Vector3(1f, 1f, 0f), o.Transform.Position);
        // An explicit call places the object even while the component is off.
        a.Apply();
        Assert.Equal(placed, o.Transform.Position);

        a.Enabled = true;
        a.PixelOffset = new Vector2(100f, 0f);
        s.Host.Step();
        // The changed offset is picked up by the next frame, and 100 pixels move the object by 1
        // unit.
        TouchTests.AssertNear(placed + new Vector3(1f, 0f, 0f), o.Transform.Position);
    }
}
