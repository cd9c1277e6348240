/*
 * Follows the idle motion of items on canvases 6, 9, 10 and 12 through the fixed clock. Each test
 * sends messages to a script on an AmbientStage, steps whole legs of a movement and compares
 * heights. The stage puts item k at height k * 0.5, and the expected values build on that. The
 * Items array counts from zero, so item 2 is Items[1].
 */
using System.Numerics;

namespace Crayons.Pictures.Tests;

public class AmbientTests
{
    private static float Y(Crayons.Platform.GameObject o) => o.Transform.LocalPosition.Y;

    [Fact]
    public void Canvas_6_bobs_item_2_by_a_random_time_and_moves_item_4_to_its_height_and_back()
    {
        using var s = new AmbientStage(new CanvasActions6(), 4);
        var two = s.Items[1];
        var (y2, y4) = (Y(two), Y(s.Items[3]));
        s.Send("init");
        s.Host.Step();
        // The duration is drawn at random, so it is read from the running tween and used to time
        // the steps.
        var d = s.DurationOf(two);
        Assert.InRange(d, 1.5f, 2.6f);
        // One frame has already run since init, so it is taken off to land on the end of the
        // upward leg.
        s.Host.StepSeconds(d - s.Host.FrameDelta);
        Assert.Equal(y2 + 0.3f, Y(two), 2);
        s.Host.StepSeconds(d);
        Assert.Equal(y2, Y(two), 2);

        // The first stage has run for a random time, so a fresh one is needed to time item 4. Its
        // legs take 3 seconds: from 2.0 it passes 2.305 halfway, reaches 2.61 and is back at 2.0
        // after 6 seconds.
        using var t = new AmbientStage(new CanvasActions6(), 4);
        t.Send("init");
        t.Host.StepSeconds(1.5f);
        Assert.Equal(y4 + (2.61f - y4) * 0.5f, Y(t.Items[3]), 2);
        t.Host.StepSeconds(1.5f);
        Assert.Equal(2.61f, Y(t.Items[3]), 2);
        t.Host.StepSeconds(3f);
        Assert.Equal(y4, Y(t.Items[3]), 2);
    }

    [Theory]
    [InlineData(9, 1, 1.3f)]
    [InlineData(12, 4, 2.3f)]
    public void Canvases_9_and_12_bob_one_item(int canvas, int index, float duration)
    {
        using var s = new AmbientStage(canvas == 9 ? new CanvasActions9() : new CanvasActions12(), 5);
        var item = s.Items[index];
        var y = Y(item);
        s.Send("init");
        s.Host.StepSeconds(duration);
        Assert.Equal(y + 0.3f, Y(item), 2);
        s.Host.StepSeconds(duration);
        Assert.Equal(y, Y(item), 2);
        // X never changes in a vertical bob, so half of X is still the starting height and shows
        // that the other items stayed put.
        Assert.All(s.Items.Where(o => o != item), o => Assert.Equal(o.Transform.LocalPosition.X * 0.5f, Y(o)));
    }

    [Fact]
    public void Pause_freezes_the_items_while_one_is_open_and_resume_goes_on_from_there()
    {
        using var s = new AmbientStage(new CanvasActions12(), 5);
        var item = s.Items[4];
        s.Send("init");
        s.Host.StepSeconds(0.8f);
        s.Send("pauseAll");
        var held = item.Transform.LocalPosition;
        s.Host.StepSeconds(2f);
        Assert.Equal(held, item.Transform.LocalPosition);
        s.Send("resumeAll");
        s.Host.StepSeconds(0.5f);
        // Moving on within half a second shows that resumeAll restarts the bob; the next check
        // shows that it kept the time already run.
        Assert.NotEqual(held.Y, Y(item));
        // 0.8 s before the pause and 1.5 s after it make the whole first leg: up by 0.3 from 2.5
        s.Host.StepSeconds(1.0f);
        Assert.Equal(2.8f, Y(item), 2);
    }

    [Fact]
    public void Canvas_10_ignores_all_three_messages()
    {
        using var s = new AmbientStage(new CanvasActions10(), 3);
        foreach (var m in new[] { "init", "pauseAll", "resumeAll" }) s.Send(m);
        s.Host.StepSeconds(1f);
        Assert.Equal(0, s.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void An_item_table_shorter_than_the_script_reads_is_skipped()
    {
        // The script moves the item at index 4, but this table ends at index 1, so no tween may
        // start and no problem may be reported.
        using var s = new AmbientStage(new CanvasActions12(), 2);
        foreach (var m in new[] { "init", "pauseAll", "resumeAll" }) s.Send(m);
        s.Host.StepSeconds(1f);
        Assert.Empty(s.Host.Problems);
        Assert.Equal(0, s.Engine.Tweens.ActiveCount);
    }
}
