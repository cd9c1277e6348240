using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class AmbientSceneTests
{
    // The ambient script reads its items by index, and a motion it gives an item the scene lacks
    // moves nothing: the assembly scene holds every item of the painting canvas, in order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    public void The_assembly_scene_holds_every_item_of_its_canvas_in_order(int canvas)
    {
        int painted;
        using (var p = new AnimatedScene(canvas)) painted = p.Controller.itemGO!.Length;
        using var s = new AssemblyStage(canvas);
        var script = s.Engine.FindObjectsOfType<CanvasAmbient>().Single();
        Assert.Equal(painted, s.ItemCount);
        Assert.Equal(painted, script.itemGO!.Length);
        for (var k = 1; k <= painted; k++) Assert.Same(s.Item(k), script.itemGO[k - 1]);
    }

    [Fact]
    public void Canvas_4s_snowman_sways_between_minus_3_and_3_degrees()
    {
        using var s = new AssemblyStage(4);
        var snowman = s.Item(7).Transform;
        var seen = new List<float>();
        for (var i = 0; i < 8 * 60; i++)
        {
            s.Host.Step();
            seen.Add(Mathf.DeltaAngle(0f, snowman.LocalEulerAngles.Z));
        }
        Assert.InRange(seen.Min(), -3.01f, -2.9f);
        Assert.InRange(seen.Max(), 2.9f, 3.01f);
    }
}
