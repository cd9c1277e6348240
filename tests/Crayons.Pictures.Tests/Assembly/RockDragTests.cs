/*
 * Checks that touch and layout on canvas 3's assembly screen survive the rocking. One test taps an
 * item open near the far end of the rock and drags its pieces home with simulated fingers,
 * converting world positions to screen points. The other samples the swing and compares the
 * buttons and backgrounds with the camera's window, using Corners for the button boxes. Both run
 * at several window shapes, because the visible width follows from the aspect ratio.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>Canvas 3 rocks its whole assembly screen; what a child does there must still work at any tilt.</summary>
public class RockDragTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Pieces_dragged_by_the_finger_land_on_their_slots_while_the_screen_stands_tilted(int width, int height)
    {
        using var s = new AssemblyStage(3, width: width, height: height);
        // the rock is at its far end after 4 s
        s.Host.StepSeconds(4f);
        var item = s.Item(1);
        s.Host.TapWorld(item.Transform.Position);
        Assert.True(s.WaitOpen(), "the tap opened nothing");
        // DeltaAngle gives a signed angle, so a reading of 357 degrees would count as -3 and fail
        // the range below.
        var tilt = Mathf.DeltaAngle(0f, s.Screen.LocalEulerAngles.Z);
        Assert.InRange(tilt, 2.5f, 3f);
        s.Host.StepSeconds(0.5f);
        // Find yields null for a number the item lacks and OfType drops it, so an item may have
        // fewer than 20 pieces. The list is made before dragging, since a landed piece goes
        // inactive.
        var pieces = Enumerable.Range(1, 20).Select(j => item.Transform.Find("spread/piece" + j)?.GameObject).OfType<GameObject>().ToList();
        foreach (var piece in pieces)
        {
            var slot = item.Transform.Find("pos/" + piece.Name)!;
            s.Host.Drag(s.Host.ScreenOf(piece.Transform.Position), s.Host.ScreenOf(slot.Position));
            Assert.True(s.Host.StepUntil(() => !piece.ActiveSelf, 240), $"{piece.Name} did not land on its slot at a tilt of {tilt}");
            Assert.True(slot.GameObject.ActiveSelf);
        }
        // The same tilt after the last piece shows that the rock was held for as long as the item
        // was open.
        Assert.Equal(tilt, Mathf.DeltaAngle(0f, s.Screen.LocalEulerAngles.Z), 3);
        Assert.Empty(s.World.Problems);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void The_buttons_stay_inside_the_window_and_the_backgrounds_cover_it_at_every_tilt(int width, int height)
    {
        using var s = new AssemblyStage(3, width: width, height: height);
        var cam = s.Engine.MainCamera!;
        // Half the window's size in world units. The float is multiplied first, so there is no
        // integer division: 1024x768 gives 4/3 of the half height. The checks below take the
        // camera to be centred on the origin.
        var (hw, hh) = (cam.OrthographicSize * width / height, cam.OrthographicSize);
        var buttons = new[] { "buttonBack", "buttonMenu2" }.Select(n => s.Screen.Find(n)!).ToList();
        var covers = new[] { "tolmbg", "mapbg", "Canvas3Actions/bg" }.Select(n => s.Screen.Find(n)!.GameObject.GetComponent<SpriteRenderer>()!).ToList();
        // 480 steps taken 20 at a time give 24 samples of the swing.
        for (var f = 0; f < 8 * 60; f += 20)
        {
            s.Host.Step(20);
            foreach (var b in buttons)
            {
                var box = b.GameObject.GetComponent<BoxCollider>()!;
                foreach (var c in Corners(box.Center, box.Size))
                {
                    var p = b.TransformPoint(c);
                    Assert.True(MathF.Abs(p.X) < hw && MathF.Abs(p.Y) < hh, $"{b.Name} reaches {p} at {s.Screen.LocalEulerAngles.Z} degrees");
                }
            }
            foreach (var r in covers)
            foreach (var corner in new[] { new Vector3(hw, hh, 0f), new Vector3(-hw, hh, 0f), new Vector3(hw, -hh, 0f), new Vector3(-hw, -hh, 0f) })
            {
                // The window's corner is taken into the sprite's own space, where the tilted
                // background is an upright rectangle. The window is convex, so if its four corners
                // lie inside, all of it is covered.
                var local = r.Transform.InverseTransformPoint(corner);
                var bounds = r.LocalBounds;
                Assert.True(bounds.Contains(new Vector2(local.X, local.Y)), $"{r.GameObject.Name} leaves the window's corner {corner} bare at {s.Screen.LocalEulerAngles.Z} degrees");
            }
        }
    }

    private static IEnumerable<Vector3> Corners(Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        yield return centre + new Vector3(-h.X, -h.Y, 0f);
        yield return centre + new Vector3(h.X, -h.Y, 0f);
        yield return centre + new Vector3(-h.X, h.Y, 0f);
        yield return centre + new Vector3(h.X, h.Y, 0f);
    }
}
