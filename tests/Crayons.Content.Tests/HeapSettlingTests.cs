/*
 * Steps a headless engine frame by frame and reads the Compactions counter of HeapSettling to see
 * when the heap is compacted. Menu loads a one-button scene with the settling attached, and a load
 * starts the wait. A pointer held down or a running tween puts the compaction off, up to
 * LongestWait for the tween.
 */
using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The heap is compacted once after a scene load, at a still moment.</summary>
public class HeapSettlingTests
{
    /// <summary>
    /// Settling is attached before the scene loads, so this first load already counts. The names
    /// passed are messages that start a wait as well.
    /// </summary>
    private static (ContentFolder, HeadlessHost, HeapSettling) Menu(params string[] alsoAfter)
    {
        var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square)
            .With("scenes/menu.json", """{ "objects": [ { "name": "button", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] }""");
        var host = new HeadlessHost();
        folder.Read().Install(host.Engine);
        var settling = HeapSettling.AfterSceneLoads(host.Engine, alsoAfter);
        host.Engine.Scenes.LoadNow("menu");
        return (folder, host, settling);
    }

    [Fact]
    public void The_heap_is_compacted_once_a_while_after_a_scene_load_but_not_under_a_finger()
    {
        var (folder, host, settling) = Menu();
        using var _ = folder;
        using var __ = host;
        host.Step(HeapSettling.Frames - 2);
        host.Engine.Input.PointerDown(new Vector2(10, 10));
        // These frames pass the point where the compaction would be due, Frames - 2 + 10 = Frames
        // + 8, with the finger still down.
        host.Step(10);
        Assert.Equal(0, settling.Compactions);

        host.Engine.Input.PointerUp(new Vector2(10, 10));
        host.Step(2);
        Assert.Equal(1, settling.Compactions);
        // Twice the wait without a new load must add nothing.
        host.Step(HeapSettling.Frames * 2);
        Assert.Equal(1, settling.Compactions);

        host.Engine.Scenes.LoadNow("menu");
        host.Step(HeapSettling.Frames);
        Assert.Equal(2, settling.Compactions);
    }

    [Fact]
    public void It_waits_for_what_moves_to_stop_and_on_a_screen_that_never_stops_no_longer_than_its_longest_wait()
    {
        var (folder, host, settling) = Menu();
        using var _ = folder;
        using var __ = host;
        var button = host.Engine.Find("button")!.Transform;
        host.Engine.Tweens.Move(button, new Vector3(1f, 0f, 0f), 2f);
        // The two-second move is still running here, past the usual wait.
        host.Step(HeapSettling.Frames + 60);
        Assert.Equal(0, settling.Compactions);
        host.Step(70);
        Assert.Equal(1, settling.Compactions);

        host.Engine.Scenes.LoadNow("menu");
        // Loops of -1 repeat without end, so only the longest wait can bring the compaction.
        host.Engine.Tweens.Move(host.Engine.Find("button")!.Transform, new Vector3(1f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
        host.Step(HeapSettling.LongestWait - 1);
        Assert.Equal(1, settling.Compactions);
        host.Step(2);
        Assert.Equal(2, settling.Compactions);
    }

    [Fact]
    public void A_message_named_for_it_is_followed_by_a_compaction_as_a_scene_load_is_in_every_scene()
    {
        var (folder, host, settling) = Menu("itemToNormal");
        using var _ = folder;
        using var __ = host;
        host.Step(HeapSettling.Frames);
        Assert.Equal(1, settling.Compactions);
        host.Engine.Events.Broadcast("itemToNormal");
        // The message starts a full wait of its own: two frames short of it nothing has happened,
        // and two more complete it.
        host.Step(HeapSettling.Frames - 2);
        Assert.Equal(1, settling.Compactions);
        host.Step(2);
        Assert.Equal(2, settling.Compactions);

        // the hub forgets its listeners at a load: the next scene's message counts too
        host.Engine.Scenes.LoadNow("menu");
        host.Step(HeapSettling.Frames);
        host.Engine.Events.Broadcast("itemToNormal");
        host.Step(HeapSettling.Frames);
        // Two from before, one for the load and one for the message sent in the new scene make 4.
        Assert.Equal(4, settling.Compactions);
    }
}
