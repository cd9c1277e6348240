using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class HeapSettlingTests
{
    [Fact]
    public void The_heap_is_compacted_once_a_while_after_a_scene_load_and_not_under_a_finger()
    {
        using var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square)
            .With("scenes/menu.json", """{ "objects": [ { "name": "button", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] }""");
        using var host = new HeadlessHost();
        folder.Read().Install(host.Engine);
        var settling = HeapSettling.AfterSceneLoads(host.Engine);

        host.Engine.Scenes.LoadNow("menu");
        host.Step(HeapSettling.Frames - 2);
        host.Engine.Input.PointerDown(new Vector2(10, 10));
        host.Step(10);
        Assert.Equal(0, settling.Compactions);

        host.Engine.Input.PointerUp(new Vector2(10, 10));
        host.Step(2);
        Assert.Equal(1, settling.Compactions);
        host.Step(HeapSettling.Frames * 2);
        Assert.Equal(1, settling.Compactions);

        host.Engine.Scenes.LoadNow("menu");
        host.Step(HeapSettling.Frames);
        Assert.Equal(2, settling.Compactions);
    }
}
