/*
 * Checks how touches become press, release and click events, how buttons pass them on as messages,
 * and how items are dragged. Tests place items in a ToolkitScene, subscribe to their events, then
 * feed pointer input to the host and compare the recorded order. Input takes effect only when a
 * frame is stepped: Tap and Drag see to that themselves, while tests that use PointerDown or
 * PointerMove must call Step. Problems logged by the host show whether an error was caught on the
 * way.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Toolkit;

public class TouchTests
{
    /// <summary>
    /// Writes the events of several items into one list, so both their order and their sender can
    /// be compared.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public void Watch(TouchItem item)
        {
            item.Down += i => Events.Add("down " + i.Name);
            item.Release += i => Events.Add("release " + i.Name);
            item.Click += i => Events.Add("click " + i.Name);
        }
    }

    [Fact]
    public void An_instant_tap_presses_in_one_frame_and_releases_and_clicks_in_the_next()
    {
        using var s = new ToolkitScene();
        var item = s.Item<TouchItem>("a", Vector3.Zero, new Vector2(1f, 1f));
        var rec = new Recorder();
        rec.Watch(item);
        var p = s.Screen(0f, 0f);
        s.Host.PointerDown(p.X, p.Y);
        // Down and up are both queued before any frame runs. The press must not be lost, so the
        // release waits for the second frame.
        s.Host.PointerUp(p.X, p.Y);
        s.Host.Step();
        Assert.Equal(["down a"], rec.Events);
        Assert.True(item.IsPressed);
        s.Host.Step();
        Assert.Equal(["down a", "release a", "click a"], rec.Events);
    }

    [Theory]
    [InlineData(0.2f, true)]    // lifted on the same item
    [InlineData(3f, false)]     // lifted over the other item: only the pressed one is told, no click
    [InlineData(-4f, false)]    // lifted over nothing
    public void A_click_needs_the_release_over_the_pressed_item(float releaseX, bool clicks)
    {
        using var s = new ToolkitScene();
        var a = s.Item<TouchItem>("a", Vector3.Zero, new Vector2(1f, 1f));
        // Covers x 2.5 to 3.5, so a release at 3 lands on it; being watched as well, it would show
        // any event it wrongly got.
        var b = s.Item<TouchItem>("b", new Vector3(3f, 0f, 0f), new Vector2(1f, 1f));
        var rec = new Recorder();
        rec.Watch(a);
        rec.Watch(b);
        s.Host.Drag(s.Screen(0f, 0f), s.Screen(releaseX, 0f), steps: 3);
        Assert.Equal(clicks ? ["down a", "release a", "click a"] : ["down a", "release a"], rec.Events);
    }

    [Fact]
    public void The_nearest_collider_takes_the_touch_so_an_item_behind_a_cover_gets_nothing()
    {
        using var s = new ToolkitScene();
        var behind = s.Item<TouchItem>("behind", Vector3.Zero, new Vector2(1f, 1f));
        // A bare collider without a touch item: it handles nothing, yet it still stops the touch.
        var locker = s.Box("locker", new Vector3(0f, 0f, -5f), new Vector2(20f, 20f));
        var rec = new Recorder();
        rec.Watch(behind);
        s.Tap(0f, 0f);
        Assert.Empty(rec.Events);
        locker.GetComponent<BoxCollider>()!.Enabled = false;
        s.Tap(0f, 0f);
        Assert.Equal(["down behind", "release behind", "click behind"], rec.Events);
    }

    [Fact]
    public void Handlers_added_and_removed_at_run_time_get_the_sender_and_a_release_handler_may_switch_the_collider_off()
    {
        using var s = new ToolkitScene();
        var item = s.Item<TouchItem>("piece", Vector3.Zero, new Vector2(1f, 1f));
        var got = new List<TouchItem>();
        void OnClick(TouchItem sender) => got.Add(sender);
        // Release comes before the click, so this removes the collider in between; the click must
        // still arrive.
        item.Release += i => i.GetComponent<BoxCollider>()!.Enabled = false;
        item.Click += OnClick;
        s.Tap(0f, 0f);
        Assert.Equal([item], got);

        // The release handler switched it off during the first tap. Without this the second tap
        // would miss the item, and the removed handler would not be tested.
        item.GetComponent<BoxCollider>()!.Enabled = true;
        item.Click -= OnClick;
        s.Tap(0f, 0f);
        Assert.Single(got);
    }

    [Fact]
    public void An_item_destroyed_between_press_and_release_gets_nothing_more_and_the_next_tap_works()
    {
        using var s = new ToolkitScene();
        var doomed = s.Item<TouchItem>("doomed", Vector3.Zero, new Vector2(1f, 1f));
        var got = new List<string>();
        // Destroys the item while it is the pressed one, before the finger lifts.
        doomed.Down += i => { got.Add("down"); s.Engine.Destroy(i.GameObject); };
        doomed.Release += _ => got.Add("release");
        doomed.Click += _ => got.Add("click");
        s.Tap(0f, 0f);
        Assert.Equal(["down"], got);
        // The release must pass over the destroyed item quietly, without a logged error.
        Assert.Empty(s.Host.Problems);

        // Takes the same place as the destroyed item, so a press still tied to the old one would
        // spoil this tap.
        var next = s.Item<TouchItem>("next", Vector3.Zero, new Vector2(1f, 1f));
        next.Click += _ => got.Add("next click");
        s.Tap(0f, 0f);
        Assert.Equal(["down", "next click"], got);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var s = new ToolkitScene();
        var item = s.Item<TouchItem>("a", Vector3.Zero, new Vector2(1f, 1f));
        var clicks = 0;
        // Subscribed first, because a plain multicast call would end at this exception and never
        // reach the counter below.
        item.Click += _ => throw new InvalidOperationException("boom");
        item.Click += _ => clicks++;
        s.Tap(0f, 0f);
        Assert.Equal(1, clicks);
        Assert.Single(s.Host.Problems);
    }

    /// <summary>
    /// Receives messages by name: "onButton" hands over the sending item, "onPressed" carries
    /// nothing.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Got = new();
        protected override void DeclareMessages(MessageTable t)
        {
            t.On<Listener, TouchItem>("onButton", (c, item) => c.Got.Add("onButton " + item.Name));
            t.On<Listener>("onPressed", c => c.Got.Add("onPressed"));
        }
    }

    [Fact]
    public void Bound_messages_reach_their_target_and_a_disabled_button_swallows_the_touch_silently()
    {
        using var s = new ToolkitScene();
        var listener = s.Engine.CreateObject("screen").AddComponent<Listener>();
        var button = s.Item<Button>("start", Vector3.Zero, new Vector2(1f, 1f));
        // Messages need a target object as well as a method name; the listener is found among that
        // object's components.
        button.MessageTarget = listener.GameObject;
        button.ClickMethod = "onButton";
        button.PressedMethod = "onPressed";
        var pressed = new List<Button>();
        button.Pressed += b => pressed.Add(b);
        // Lies one unit behind the button, to show that a disabled button still keeps the touch
        // from what is under it.
        var under = s.Item<TouchItem>("under", new Vector3(0f, 0f, 1f), new Vector2(1f, 1f));
        var underClicks = 0;
        under.Click += _ => underClicks++;

        s.Tap(0f, 0f);
        Assert.Equal(["onButton start", "onPressed"], listener.Got);
        Assert.Equal([button], pressed);

        button.Disabled = true;
        s.Tap(0f, 0f);
        // Two entries are left from the first tap, so the second one added none.
        Assert.Equal(2, listener.Got.Count);
        Assert.Single(pressed);
        Assert.Equal(0, underClicks);
    }

    [Fact]
    public void A_drag_item_keeps_the_offset_at_which_it_was_grabbed_and_stops_at_the_release()
    {
        using var s = new ToolkitScene();
        var piece = s.Item<TouchItem>("piece", new Vector3(1f, 1f, 2f), new Vector2(2f, 2f));
        var drag = piece.AddComponent<DragItem>();
        // Runs a frame with the new component before the drag begins.
        s.Host.Step();
        // grab 0.5 left of and 0.5 below the centre, move by (2, -1)
        s.Host.Drag(s.Screen(0.5f, 0.5f), s.Screen(2.5f, -0.5f), steps: 4);
        // The centre moves by the same (2, -1) as the finger, from (1, 1) to (3, 0), and does not
        // jump to the pointer; z stays 2.
        AssertNear(new Vector3(3f, 0f, 2f), piece.Transform.Position);
        Assert.False(drag.IsDragging);
        var p = s.Screen(-3f, -3f);
        // Moves the pointer with no button down, which must leave the released piece where it is.
        s.Host.PointerMove(p.X, p.Y);
        s.Host.Step();
        AssertNear(new Vector3(3f, 0f, 2f), piece.Transform.Position);
    }

    [Fact]
    public void A_drag_item_pressed_from_code_follows_until_released_from_code()
    {
        using var s = new ToolkitScene();
        // Has no collider, so no touch can grab it and only Press can start the drag.
        var o = s.Engine.CreateObject("sticker");
        o.Transform.Position = new Vector3(-1f, 0f, -2f);
        var drag = o.AddComponent<DragItem>();
        var p = s.Screen(0f, 0f);
        // The pointer has to be in place, with a frame run, before Press, because the grab offset
        // is taken from it: here the object is 1 unit to its left.
        s.Host.PointerMove(p.X, p.Y);
        s.Host.Step();
        drag.Press();
        p = s.Screen(1f, 1f);
        s.Host.PointerMove(p.X, p.Y);
        s.Host.Step();
        // Pointer (1, 1) plus the grab offset (-1, 0) gives (0, 1).
        AssertNear(new Vector3(0f, 1f, -2f), o.Transform.Position);
        drag.Release();
        p = s.Screen(2f, 2f);
        s.Host.PointerMove(p.X, p.Y);
        s.Host.Step();
        AssertNear(new Vector3(0f, 1f, -2f), o.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together. Camera and anchor
    /// tests use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
