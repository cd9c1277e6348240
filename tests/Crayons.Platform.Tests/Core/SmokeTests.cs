/*
 * Takes the shortest whole path through a headless engine: register a scene, load it, step three
 * frames, and expect exactly three updates on its component.
 */
using Crayons.Platform;

namespace Crayons.Platform.Tests.Core;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_scene_object_updates_every_frame_after_it_starts()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("s", e => e.CreateObject("a").AddComponent<Counter>());
        host.Engine.Scenes.LoadNow("s");
        host.Step(3);
        Assert.Equal(3, host.Engine.Find("a")!.GetComponent<Counter>()!.Updates);
    }
}
