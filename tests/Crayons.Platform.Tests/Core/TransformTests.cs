/*
 * Checks transform arithmetic and the object tree on objects made in a headless engine: composing
 * local values into world values, reparenting, a scale with a zero axis, look-up by path, and
 * angle normalisation. The expected numbers are worked out by hand. Vectors are compared through
 * Near and most angles to three decimals, because rotations leave small float errors.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_and_reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var parent = e.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = e.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotate, then move: (1,0,0) doubles to (2,0,0), turns 90 degrees about Z to
        // (0,2,0), and the parent's (1,2,0) is added, giving (1,4,0).
        Near(new Vector3(1, 4, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);

        var other = e.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(-3, 0, 0);
        child.Transform.SetParent(other.Transform);
        // By default SetParent keeps the world pose, so the local position is recomputed: (1,4,0)
        // minus (-3,0,0) gives (4,4,0).
        Near(new Vector3(1, 4, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local values are carried over unchanged, so (4,4,0) from the previous parent
        // remains and the world position moves instead.
        Near(new Vector3(4, 4, 0), child.Transform.LocalPosition);
        Assert.Same(parent.Transform, child.Transform.Parent);
    }

    [Fact]
    public void A_zero_depth_scale_does_not_break_conversions()
    {
        using var host = new HeadlessHost();
        var canvas = host.Engine.CreateObject("canvas");
        // A zero Z scale has no inverse, so a plain division when converting world to local would
        // give infinity or NaN.
        canvas.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0f);
        var item = host.Engine.CreateObject("item", canvas.Transform);
        item.Transform.Position = new Vector3(3, -1.5f, 5);
        // X is 3 / 1.5 = 2 and Y is -1.5 / 1.5 = -1; the depth of 5 cannot be expressed under a
        // zero scale and becomes 0.
        Near(new Vector3(2, -1, 0), item.Transform.LocalPosition);
        Assert.False(float.IsNaN(item.Transform.Position.X));
        var loose = host.Engine.CreateObject("loose");
        loose.Transform.Position = new Vector3(1, 1, 1);
        loose.Transform.SetParent(canvas.Transform);
        Assert.False(float.IsNaN(loose.Transform.LocalScale.Z));
        // X and Y keep their world values, while the canvas flattens Z from 1 to 0.
        Near(new Vector3(1, 1, 0), loose.Transform.Position);
    }

    [Fact]
    public void Find_follows_name_paths_and_sees_inactive_children_while_the_engine_sees_only_active()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var root = e.CreateObject("root");
        var spread = e.CreateObject("spread", root.Transform);
        var piece = e.CreateObject("piece3", spread.Transform);
        piece.Tag = "item";
        Assert.Same(piece.Transform, root.Transform.Find("spread/piece3"));
        Assert.Null(root.Transform.Find("spread/piece4"));
        Assert.Same(piece, e.Find("root/spread/piece3"));
        Assert.Same(piece, e.FindWithTag("item"));
        spread.SetActive(false);
        Assert.Same(piece.Transform, root.Transform.Find("spread/piece3"));
        // The piece is not switched off itself; its inactive parent is enough to hide it from the
        // engine's searches.
        Assert.Null(e.Find("piece3"));
        Assert.Null(e.FindWithTag("item"));
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal(0, piece.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Reading wraps into 0 up to 360: 370 - 360 = 10, -90 + 360 = 270, and two full turns give 0.
    /// LocalEulerRaw returns the number as it was set.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    public void Euler_angles_read_back_normalised_and_raw_angles_are_kept(float set, float read)
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, set);
        Assert.Equal(read, t.LocalEulerAngles.Z, 3);
        Assert.Equal(set, t.LocalEulerRaw.Z);
        Assert.Equal(read, t.EulerAngles.Z, 3);
    }
}
