using System.Numerics;

namespace Crayons.Pictures.Tests;

/// <summary>On the shipped scenes of canvases 2 and 7 the screen finds, opens and gives back the items their scripts carry.</summary>
public class RiderJumpTests
{
    [Theory]
    [InlineData(7, "3", "content")]
    [InlineData(7, "1", null)]
    public void A_jump_opens_the_item_where_the_script_keeps_it_and_only_that_one(int canvas, string k, string? holder)
    {
        using var s = new AssemblyStage(canvas, k);
        var item = s.Item(int.Parse(k));
        Assert.Equal(holder ?? s.Screen.Name, item.Transform.Parent!.Name);
        Assert.True(s.WaitOpen(), "the jump opened nothing");
        Assert.Same(item, s.Tolm.currentItem);
        Assert.Same(s.Screen, item.Transform.Parent);
        var open = Enumerable.Range(1, 7).Count(j => s.Item(j).Transform.Find("spread")!.GameObject.ActiveSelf);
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
        Assert.Equal(Vector3.Zero, drum.Transform.LocalEulerAngles);
        Assert.True(Vector3.Distance(at, drum.Transform.Position) < 1e-3f, $"the drum came back to {drum.Transform.Position}, not {at}");
        Assert.Equal(tilt, drum.Transform.EulerAngles.Z, 2);
        Assert.Empty(s.World.Problems);
    }
}
