/*
 * Sends real input through the window and checks what reaches the engine. One test uses xdotool
 * for a mouse click and the Escape key, the other pushes a close request into SDL's event queue.
 * Both run frames until the host has handled the event, then look at the device's quit flag:
 * Escape must leave it clear, closing must set it.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Window.Tests;

public class InputTests
{
    [SkippableFact]
    public void An_instant_click_reaches_a_touch_item_and_escape_is_a_key_not_a_quit()
    {
        SkipWhy.WithoutXdotool();
        using var w = new Window();
        w.AddCamera();
        var target = w.Engine.CreateObject("target");
        target.Transform.Position = new Vector3(2f, 1f, 0f);
        target.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0f);
        var item = target.AddComponent<TouchItem>();
        var events = new List<string>();
        item.Down += _ => events.Add("down");
        item.Release += _ => events.Add("release");
        item.Click += _ => events.Add("click");
        var escapes = 0;
        w.Engine.BeforeUpdate += () => { if (w.Engine.Input.GetKeyDown(Key.Escape)) escapes++; };
        // The window must be on screen before its position is read, as xdotool is given screen
        // coordinates.
        w.WaitUntilShown();

        // the item's centre: 200 px right of and 100 px above the window centre; xdotool counts from the top
        var (wx, wy) = w.Host.WindowPosition;
        w.RunWhile("xdotool", $"mousemove {wx + 840} {wy + 260} click 1", () => events.Count >= 3);
        Assert.Equal(["down", "release", "click"], events);

        w.RunWhile("xdotool", "key Escape", () => escapes > 0);
        // GetKeyDown is asked every update, so a count of one also shows that a single press is
        // not reported twice.
        Assert.Equal(1, escapes);
        Assert.False(w.Engine.Device.QuitRequested);
    }
}

public class CloseTests
{
    [SkippableFact]
    public unsafe void The_close_button_quits_through_the_device()
    {
        using var w = new Window();
        w.AddCamera();
        var quits = 0;
        w.Engine.Device.QuitCalled += () => quits++;
        // Frame returns true while the game goes on; this one shows that nothing had asked to quit
        // beforehand.
        Assert.True(w.Host.Frame(1f / 60f));
        var e = new SDL.SDL_Event();
        e.type = (uint)SDL.SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        Assert.True(SDL.SDL3.SDL_PushEvent(&e));
        // The pushed event is handled within this frame, which therefore returns false.
        Assert.False(w.Host.Frame(1f / 60f));
        Assert.True(w.Engine.Device.QuitRequested);
        Assert.Equal(1, quits);
    }
}
