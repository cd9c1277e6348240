/*
 * Drives the shipped assembly scenes through AssemblyStage to check what happens to an item that a
 * moving holder carries. An item is opened either by the jump set in the stage's constructor or by
 * a direct onTouchClickItem, and onButtonBack closes it. While open it hangs under the screen
 * itself; afterwards it must be back on its holder in its old place. WaitOpen or WaitClosed has to
 * succeed before the state that follows is read.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>On the shipped scenes of canvases 2 and 7 the screen finds, opens and gives back the items their scripts carry.</summary>
public class RiderJumpTests
{
    [Theory]
    [InlineData(2, "2", "lunpan")]
    [InlineData(2, "6", null)]
    [InlineData(7, "3", "content")]
    [InlineData(7, "1", null)]
    public void A_jump_opens_the_item_where_the_script_keeps_it_and_only_that_one(int canvas, string k, string? holder)
    {
        using var s = new AssemblyStage(canvas, k);
        var item = s.Item(int.Parse(k));
        // The parent is read before the jump opens the item. A null holder means the item sits
        // directly under the screen, as item 6 of canvas 2 does.
        Assert.Equal(holder ?? s.Screen.Name, item.Transform.Parent!.Name);
        Assert.True(s.WaitOpen(), "the jump opened nothing");
        Assert.Same(item, s.Tolm.currentItem);
        Assert.Same(s.Screen, item.Transform.Parent);
        // currentItem names one item, so the active spreads are counted to catch a second one
        // standing open.
        var open = Enumerable.Range(1, s.ItemCount).Count(j => s.Item(j).Transform.Find("spread")!.GameObject.ActiveSelf);
        Assert.Equal(1, open);
        Assert.Empty(s.World.Problems);
    }

    [Fact]
    public void Canvas_7s_drum_leaves_its_holder_while_open_and_rides_it_again_level_where_it_was()
    {
        using var s = new AssemblyStage(7);
        var drum = s.Item(3);
        s.Host.StepSeconds(1.7f);
        var (at, tilt) = (drum.Transform.Position, drum.Transform.EulerAngles.Z);
        s.Tolm.onTouchClickItem(drum);
        Assert.Same(s.Screen, drum.Transform.Parent);
        Assert.True(s.WaitOpen());
        Assert.Equal(0f, drum.Transform.EulerAngles.Z, 3);
        s.Tolm.onButtonBack();
        Assert.True(s.WaitClosed());
        Assert.Equal("content", drum.Transform.Parent!.Name);
        // With no turn of its own, the drum takes its world tilt from its holder, so an unchanged
        // tilt means the holder waited.
        Assert.Equal(Vector3.Zero, drum.Transform.LocalEulerAngles);
        Assert.True(Vector3.Distance(at, drum.Transform.Position) < 1e-3f, $"the drum came back to {drum.Transform.Position}, not {at}");
        Assert.Equal(tilt, drum.Transform.EulerAngles.Z, 2);
        Assert.Empty(s.World.Problems);
    }

    [Fact]
    public void Canvas_2s_rider_steps_off_the_wheel_while_open_and_boards_it_again_where_it_was_upright()
    {
        using var s = new AssemblyStage(2);
        var wheel = s.Screen.Find("lunpan")!;
        var rider = s.Item(3);
        s.Host.StepSeconds(2.5f);
        var at = rider.Transform.Position;
        s.Tolm.onTouchClickItem(rider);
        Assert.Same(s.Screen, rider.Transform.Parent);
        Assert.True(Vector3.Distance(at, rider.Transform.Position) < 1e-3f);
        // The wheel's angle is taken right after the click and compared once the item is open,
        // which shows that the wheel stands still meanwhile.
        var held = wheel.LocalEulerRaw.Z;
        Assert.True(s.WaitOpen());
        Assert.Equal(held, wheel.LocalEulerRaw.Z);
        s.Tolm.onButtonBack();
        Assert.True(s.WaitClosed());
        Assert.Same(wheel, rider.Transform.Parent);
        Assert.True(Vector3.Distance(at, rider.Transform.Position) < 1e-3f, $"the rider came back to {rider.Transform.Position}, not {at}");
        // One step lets the wheel turn on; the rider must still be upright although its parent's
        // angle has changed.
        s.Host.Step();
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rider.Transform.EulerAngles.Z), 3);
        Assert.NotEqual(held, wheel.LocalEulerRaw.Z);
        Assert.Empty(s.World.Problems);
    }
}
