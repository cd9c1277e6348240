/*
 * Follows the back key from the keyboard to the screen that handles it. ItselfKeyMonitor picks up
 * the pressed keys during a step, and the shared keyMonitor router passes Escape on to the object
 * in CurrentReceiver. A screen lock stops the press before it arrives. Tests either press keys on
 * the host and step, or call receiverKeyCode to check the router by itself.
 */
using Crayons.Platform;

namespace Crayons.Frame.Tests;

public class BackKeyTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The step at the end gets the new
    /// components running before a test presses a key.
    /// </summary>
    private static (FrameWorld World, KeyReceiver Receiver) Booted()
    {
        var w = new FrameWorld();
        w.AddLocker();
        w.Engine.CreateObject("keys").AddComponent<ItselfKeyMonitor>();
        var receiver = w.AddReceiver();
        keyMonitor.getInstance().CurrentReceiver = receiver.GameObject;
        w.Host.Step();
        return (w, receiver);
    }

    /// <summary>
    /// A counts as a back press and arrives as Escape. Escape and A pressed in the same frame still
    /// make one delivery, not two.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Escape }, false, 1)]
    [InlineData(new[] { Key.A }, false, 1)]
    [InlineData(new[] { Key.Escape, Key.A }, false, 1)]
    [InlineData(new[] { Key.Space, Key.Enter }, false, 0)]
    [InlineData(new[] { Key.Escape }, true, 0)]
    [InlineData(new[] { Key.Escape, Key.A }, true, 0)]
    public void Back_presses_reach_the_receiver_as_escape(Key[] pressed, bool locked, int expected)
    {
        var (w, receiver) = Booted();
        using var _ = w;
        if (locked) LockScreen.getInstance().lockAll();

        foreach (var k in pressed) w.Host.KeyDown(k);
        w.Host.Step();

        Assert.Equal(expected, receiver.Keys.Count);
        Assert.All(receiver.Keys, k => Assert.Equal(Key.Escape, k));
    }

    [Fact]
    public void A_press_while_locked_is_lost_not_kept_for_later()
    {
        var (w, receiver) = Booted();
        using var _ = w;
        var lockScreen = LockScreen.getInstance();
        lockScreen.lockAll();
        w.Host.KeyDown(Key.Escape);
        w.Host.Step();

        lockScreen.unlockAll();
        // Three unlocked frames give a remembered press time to show up.
        w.Host.Step(3);

        Assert.Empty(receiver.Keys);
    }

    [Fact]
    public void A_destroyed_receiver_gets_nothing_and_the_next_one_takes_over()
    {
        var (w, receiver) = Booted();
        using var _ = w;
        // CurrentReceiver is left pointing at the destroyed object, so the router has to cope with
        // a dead target.
        w.Engine.Destroy(receiver.GameObject);
        w.Host.Step();

        w.Host.KeyDown(Key.Escape);
        w.Host.Step();
        Assert.Empty(receiver.Keys);
        Assert.Empty(w.Host.Problems);

        var next = w.AddReceiver("next");
        keyMonitor.getInstance().CurrentReceiver = next.GameObject;
        w.Host.KeyDown(Key.A);
        w.Host.Step();
        Assert.Equal([Key.Escape], next.Keys);
    }

    /// <summary>
    /// A is refused here although it works from the keyboard: the change from A to Escape happens
    /// before the router.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, 1)]
    [InlineData(Key.A, 0)]
    [InlineData(Key.Enter, 0)]
    public void The_router_passes_on_only_escape(Key key, int expected)
    {
        using var w = new FrameWorld();
        var receiver = w.AddReceiver();
        var router = keyMonitor.getInstance();
        router.CurrentReceiver = receiver.GameObject;

        router.receiverKeyCode(key);

        Assert.Equal(expected, receiver.Keys.Count);
    }

    [Fact]
    public void No_receiver_or_one_without_a_handler_is_quiet()
    {
        using var w = new FrameWorld();
        var router = keyMonitor.getInstance();
        router.CurrentReceiver = null;
        router.receiverKeyCode(Key.Escape);
        // This object is alive but has no KeyReceiver, unlike the null case above.
        router.CurrentReceiver = w.Engine.CreateObject("plain");
        router.receiverKeyCode(Key.Escape);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void The_poller_and_its_receiver_router_survive_a_scene_load()
    {
        var (w, _) = Booted();
        using var __ = w;
        w.Engine.Scenes.Register("menu", e => { });
        w.Engine.Scenes.LoadScene("menu");
        w.Host.Step();

        // Just the receiver is made anew. No second poller is added, so a delivered key proves the
        // first one outlived the load.
        var menu = w.AddReceiver("menu");
        keyMonitor.getInstance().CurrentReceiver = menu.GameObject;
        w.Host.KeyDown(Key.Escape);
        w.Host.Step();

        Assert.Equal([Key.Escape], menu.Keys);
    }
}
