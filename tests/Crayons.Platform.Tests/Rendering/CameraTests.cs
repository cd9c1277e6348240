/*
 * Checks the camera's conversions between pixels and world units at several window shapes, with
 * the camera moved off the origin so that a lost offset would show.
 */
using System.Numerics;
using Crayons.Platform.Tests.Toolkit;

namespace Crayons.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 3.6f, 0f, 0f)]
    [InlineData(1152, 768, 3.84f, 17.5f, 700.25f)]
    [InlineData(1024, 768, 3.84f, 1023f, 1f)]
    public void Screen_and_world_points_convert_both_ways(int w, int h, float ortho, float sx, float sy)
    {
        using var s = new ToolkitScene(w, h, ortho);
        s.Camera.Transform.Position = new Vector3(2f, -1f, -10f);
        var world = s.Camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        var back = s.Camera.WorldToScreenPoint(world);
        TouchTests.AssertNear(new Vector3(sx, sy, 10f), back, 1e-2f);
        // the lower-left pixel corner is the lower-left of the view, 100 px of design per unit
        var corner = s.Camera.ScreenToWorldPoint(Vector2.Zero);
        // At 1280 x 720 with size 3.6 the half width is 3.6 * 1280 / 720 = 6.4, so the corner is
        // (2 - 6.4, -1 - 3.6) = (-4.4, -4.6).
        TouchTests.AssertNear(new Vector3(2f - ortho * w / h, -1f - ortho, 0f), new Vector3(corner, 0f), 1e-3f);
        Assert.Equal(ortho * 2f / h, s.Camera.UnitsPerPixel, 5);
    }
}
