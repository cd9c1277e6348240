/*
 * Checks which box colliders a ray from a screen point hits, and in what order. Each test builds
 * boxes in a ToolkitScene, whose camera looks along z from -10, and turns world positions into
 * screen points with Screen. A smaller z is thus nearer to the camera, and the distances and box
 * edges can be worked out by hand.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Toolkit;

public class RaycastTests
{
    [Fact]
    public void Nearest_hit_is_the_closest_in_depth_and_all_hits_come_nearest_first()
    {
        using var s = new ToolkitScene();
        s.Box("far", new Vector3(0f, 0f, 5f), new Vector2(2f, 2f));
        s.Box("near", new Vector3(0.5f, 0f, -1f), new Vector2(2f, 2f));
        s.Box("middle", new Vector3(0f, 0f, 1f), new Vector2(2f, 2f));
        // The nearest box of all, but it covers x 3.5 to 4.5 only, so a ray through the centre
        // must pass it by.
        s.Box("elsewhere", new Vector3(4f, 0f, -5f), new Vector2(1f, 1f));

        Assert.True(Physics.Raycast(s.Engine, s.Screen(0f, 0f), out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        // From the camera at z -10 to the box at z -1.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(["near", "middle", "far"], Physics.RaycastAll(s.Engine, s.Screen(0f, 0f)).Select(h => h.GameObject.Name));
        Assert.False(Physics.Raycast(s.Engine, s.Screen(-3f, 2f), out _));
    }

    [Fact]
    public void Switched_off_colliders_and_inactive_objects_are_not_hit_until_switched_back_on()
    {
        using var s = new ToolkitScene();
        var near = s.Box("near", new Vector3(0f, 0f, -1f), new Vector2(2f, 2f));
        var hidden = s.Box("hidden", new Vector3(0f, 0f, -2f), new Vector2(2f, 2f));
        s.Box("far", new Vector3(0f, 0f, 1f), new Vector2(2f, 2f));
        // One box loses its collider and the other its whole object, since either must be enough
        // to take it out of the ray's way.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        hidden.SetActive(false);

        Assert.Equal(["far"], Physics.RaycastAll(s.Engine, s.Screen(0f, 0f)).Select(h => h.GameObject.Name));

        near.GetComponent<BoxCollider>()!.Enabled = true;
        hidden.SetActive(true);
        // Switching back on restores the order by depth: z -2, -1, then 1.
        Assert.Equal(["hidden", "near", "far"], Physics.RaycastAll(s.Engine, s.Screen(0f, 0f)).Select(h => h.GameObject.Name));
    }

    [Theory]
    [InlineData(1.4f, 0.2f, true)]   // inside the scaled width
    [InlineData(1.6f, 0.2f, false)]
    [InlineData(0.1f, 0.9f, true)]   // offset centre moves the box up
    [InlineData(0.1f, -0.2f, false)]
    public void Colliders_follow_centre_and_the_transform_scale(float x, float y, bool hits)
    {
        using var s = new ToolkitScene();
        var o = s.Box("box", Vector3.Zero, new Vector2(1f, 1f));
        o.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.5f, 0f);
        o.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        // The scale widens the box to x -1.5 to 1.5, and the centre lifts it to y 0 to 1, so 1.4
        // is inside and 1.6 outside.
        Assert.Equal(hits, Physics.Raycast(s.Engine, s.Screen(x, y), out _));
    }

    [Fact]
    public void A_rotated_collider_is_hit_in_its_own_space()
    {
        using var s = new ToolkitScene();
        var o = s.Box("bar", Vector3.Zero, new Vector2(4f, 0.4f));
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Turned by 90 degrees, the bar reaches 2 units up and down but only 0.2 to each side.
        Assert.True(Physics.Raycast(s.Engine, s.Screen(0f, 1.8f), out _));
        Assert.False(Physics.Raycast(s.Engine, s.Screen(1.8f, 0f), out _));
    }
}
