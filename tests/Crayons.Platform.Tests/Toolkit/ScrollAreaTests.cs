/*
 * Checks a horizontal scroll area: taps against drags, the limits of the content, events, and the
 * momentum after a release. Each test makes a Strip, sends pointer input through the headless
 * host, then reads the content's local x and the list of recorded events. The content's x runs
 * from 0 down to the visible length minus the content length. A drag with a hold ends at rest,
 * while one without may leave the content coasting, so the choice of hold decides what a test
 * measures.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Toolkit;

public class ScrollAreaTests
{
    /// <summary>
    /// A scroll area 12.8 units wide with a button on its content. The events of both go into one
    /// list, so tests can check their order against each other.
    /// </summary>
    private sealed class Strip : IDisposable
    {
        public readonly ToolkitScene S = new();
        public readonly ScrollArea Area;
        public readonly Transform Content;
        public readonly TouchItem Button;
        public readonly List<string> Events = new();

        public Strip(float contentStart = 0f)
        {
            var area = S.Box("strip", Vector3.Zero, new Vector2(12.8f, 3f));
            Content = S.Engine.CreateObject("content", area.Transform).Transform;
            Content.LocalPosition = new Vector3(contentStart, 0f, 0f);
            Area = area.AddComponent<ScrollArea>();
            Area.VisibleLength = 12.8f;
            // Gives the content a range of 0 down to 12.8 - 40 = -27.2.
            Area.ContentLength = 40f;
            Button = S.Item<TouchItem>("button", new Vector3(0f, 0f, -1f), new Vector2(1f, 1f), Content);
            // Cancels the content's start position, so the button lies at world x 0 under the
            // finger wherever the content begins; z -1 puts it in front of the area's own
            // collider.
            Button.Transform.LocalPosition = new Vector3(-contentStart, 0f, -1f);
            Button.Click += b => Events.Add("click");
            Area.Pressed += _ => Events.Add("press");
            Area.Scrolled += _ => Events.Add("scroll");
            Area.ScrollStopped += _ => Events.Add("stop");
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_plain_tap_on_an_item_inside_clicks_it_and_the_area_sees_press_and_stop()
    {
        using var st = new Strip();
        st.S.Tap(0f, 0f);
        // The area is told of the end of the touch before the button reports its click.
        Assert.Equal(["press", "stop", "click"], st.Events);
        Assert.Equal(0f, st.Content.LocalPosition.X);
    }

    [Fact]
    public void A_drag_past_the_threshold_moves_the_content_and_cancels_the_click_under_it()
    {
        using var st = new Strip();
        // The hold keeps the finger still before it lifts, so no momentum is added and the content
        // ends exactly 2 units to the left.
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 4, hold: 10);
        Assert.DoesNotContain("click", st.Events);
        Assert.Equal("press", st.Events[0]);
        Assert.Contains("scroll", st.Events);
        Assert.Equal("stop", st.Events[^1]);
        Assert.Equal(-2f, st.Content.LocalPosition.X, 3);
    }

    [Fact]
    public void A_wobble_within_the_threshold_is_still_a_tap()
    {
        using var st = new Strip();
        var from = st.S.Screen(0f, 0f);
        // The scene shows 100 pixels to a unit, so this moves only 0.06 units sideways.
        st.S.Host.Drag(from, from + new Vector2(6f, 3f), steps: 2);
        Assert.Equal(["press", "stop", "click"], st.Events);
        Assert.Equal(0f, st.Content.LocalPosition.X);
    }

    [Fact]
    public void Dragging_starts_from_where_a_tween_left_the_content_and_a_wide_range_reaches_minus_50000()
    {
        using var st = new Strip(contentStart: -50000f);
        // Widens the range to 12.8 - 200000 = -199987.2, which puts the start position well inside
        // it.
        st.Area.ContentLength = 200000f;
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(3f, 0f), steps: 3, hold: 10);
        // Two decimals only, because floats near 50000 lie about 0.004 apart.
        Assert.Equal(-49997f, st.Content.LocalPosition.X, 2);
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-5f, 0f), steps: 3, hold: 10);
        Assert.Equal(-50002f, st.Content.LocalPosition.X, 2);

        // outside a narrow range the content does not jump back; it only moves inward
        st.Area.ContentLength = 40f;
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 3);
        // The position is now far below the new lower end of -27.2, so a drag further left is
        // refused.
        Assert.Equal(-50002f, st.Content.LocalPosition.X, 2);
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(2f, 0f), steps: 3, hold: 10);
        // A drag to the right leads back towards the range, so it counts in full: -50002 + 2.
        Assert.Equal(-50000f, st.Content.LocalPosition.X, 2);
    }

    [Fact]
    public void The_content_stops_at_both_ends_of_its_range()
    {
        using var st = new Strip();
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(3f, 0f), steps: 3);
        // The content starts at its upper end, so there is nowhere to go to the right.
        Assert.Equal(0f, st.Content.LocalPosition.X);
        // Value 1 is the far end of the range, and 0 the start.
        st.Area.SetValueWithoutEvent(1f);
        Assert.Equal(12.8f - 40f, st.Content.LocalPosition.X, 3);
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-3f, 0f), steps: 3);
        Assert.Equal(12.8f - 40f, st.Content.LocalPosition.X, 3);
    }

    [Fact]
    public void Setting_the_position_without_events_raises_nothing_and_the_value_setter_does()
    {
        using var st = new Strip();
        st.Area.SetValueWithoutEvent(0.5f);
        Assert.Empty(st.Events);
        Assert.Equal(0.5f, st.Area.Value, 4);
        // Half of the range of 27.2, to the left: -13.6.
        Assert.Equal(-(40f - 12.8f) / 2f, st.Area.ContentX, 3);
        st.Area.Value = 0.25f;
        Assert.Equal(["scroll"], st.Events);
    }

    [Fact]
    public void Released_after_a_drag_the_content_carries_on_at_its_speed_and_eases_to_a_stop()
    {
        using var st = new Strip(contentStart: -100f);
        // A range down to -387.2 leaves room on both sides of -100, so that neither end cuts the
        // momentum short.
        st.Area.ContentLength = 400f;
        // 2 units in 8 frames: 15 units a second
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 8);
        var released = st.Content.LocalPosition.X;
        Assert.True(st.Area.IsCoasting);
        var steps = new List<float>();
        // The cap of 240 frames turns a coast that never ends into a failed assertion instead of a
        // hanging test.
        for (var i = 0; i < 240 && st.Area.IsCoasting; i++)
        {
            var before = st.Content.LocalPosition.X;
            st.S.Host.Step();
            steps.Add(st.Content.LocalPosition.X - before);
        }
        Assert.False(st.Area.IsCoasting);
        // on in the drag's direction, every frame less than the one before, about speed x slowing in all
        Assert.All(steps, d => Assert.True(d <= 0f));
        // Pairs each frame's step with the one after it, and allows equal steps.
        Assert.True(steps.Zip(steps.Skip(1)).All(p => MathF.Abs(p.Second) <= MathF.Abs(p.First)), "the momentum did not ease out");
        // A speed that decays exponentially covers its starting value times the time constant in
        // all; the tolerance of 0.6 allows for frame steps and for the cut-off at the end.
        Assert.Equal(-15f * st.Area.Slowing, st.Content.LocalPosition.X - released, 0.6f);
        Assert.DoesNotContain("click", st.Events);
        Assert.Contains("stop", st.Events);
    }

    [Fact]
    public void A_finger_at_rest_before_it_lifts_leaves_the_content_where_it_is()
    {
        using var st = new Strip(contentStart: -100f);
        st.Area.ContentLength = 400f;
        // Same distance as in the coasting tests, but the finger rests for 8 frames, so the speed
        // at release is zero.
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 4, hold: 8);
        Assert.False(st.Area.IsCoasting);
        st.S.Host.Step(30);
        Assert.Equal(-102f, st.Content.LocalPosition.X, 3);
    }

    [Fact]
    public void A_press_catches_the_content_and_setting_the_position_stops_it_without_events()
    {
        using var st = new Strip(contentStart: -100f);
        st.Area.ContentLength = 400f;
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 4);
        st.S.Host.Step(3);
        // One unit up is still on the strip, which reaches 1.5, but above the button, which
        // reaches 0.5, so the area itself is pressed.
        var at = st.S.Screen(0f, 1f);
        st.S.Host.PointerDown(at.X, at.Y);
        st.S.Host.Step();
        Assert.False(st.Area.IsCoasting);
        var caught = st.Content.LocalPosition.X;
        st.S.Host.Step(10);
        // The finger stays down and still, so the content must not move at all, hence the exact
        // comparison.
        Assert.Equal(caught, st.Content.LocalPosition.X);
        // Ends this touch, so that the next drag begins with a fresh press.
        st.S.Host.PointerUp(at.X, at.Y);
        st.S.Host.Step();

        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(-2f, 0f), steps: 4);
        Assert.True(st.Area.IsCoasting);
        // Drops what the drags recorded, so the list shows only what setting the position raises.
        st.Events.Clear();
        st.Area.SetValueWithoutEvent(0.5f);
        st.S.Host.Step(10);
        Assert.Empty(st.Events);
        // Had the coasting gone on, ten frames would have carried the value away from 0.5.
        Assert.Equal(0.5f, st.Area.Value, 4);
    }

    [Fact]
    public void The_momentum_stops_at_the_end_of_the_range()
    {
        using var st = new Strip(contentStart: -1f);
        // The drag itself brings the content to -0.2 only, so the last stretch to 0 has to come
        // from momentum.
        st.S.Host.Drag(st.S.Screen(0f, 0f), st.S.Screen(0.8f, 0f), steps: 2);
        st.S.Host.Step(120);
        Assert.Equal(0f, st.Content.LocalPosition.X);
        Assert.False(st.Area.IsCoasting);
    }
}
