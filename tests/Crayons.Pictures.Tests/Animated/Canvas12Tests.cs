/*
 * Opens canvas 12 in an AnimatedScene and checks its parrot (item5), its glowing fireflies, its
 * finish reports and its layout. Colouring the parrot starts a bob on the item itself and a swing
 * on each of its two wings. "pauseAll" with an item's name zooms in and "noHaveColor" zooms out.
 * What happens to the wings depends on which item is zoomed, while the bob is frozen either way.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas12Tests
{
    [Fact]
    public void Colouring_the_parrot_starts_its_bob_and_both_wings_at_once()
    {
        // The other four items are coloured first, so the parrot's motion can only come from the
        // message sent below.
        using var s = new AnimatedScene(12, [1, 2, 3, 4]);
        var parrot = s.Item(5).Transform;
        var y0 = parrot.LocalPosition.Y;
        s.Send("haveColor", "item5");
        var bob = s.TweenOn(parrot.GameObject);
        Assert.InRange(bob.Duration, 1f, 1.3f);
        s.Seconds(1f);
        NearAngle(-35f, s.Action(1).Transform.EulerAngles.Z, 0.05f);
        NearAngle(35f, s.Action(2).Transform.EulerAngles.Z, 0.05f);
        // The bob's duration varies between 1 and 1.3 s, so the rest of its leg is stepped in
        // frames. The second already run is 60 of them: a 1.2 s bob has 72 - 60 = 12 left.
        s.Host.Step((int)MathF.Round(bob.Duration * 60f) - 60);
        Near(y0 + 0.3f, parrot.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void Zooming_the_parrot_rests_its_wings_and_freezes_its_bob_which_then_goes_on_from_there()
    {
        using var s = new AnimatedScene(12, [5]);
        var parrot = s.Item(5).Transform;
        s.Seconds(0.5f);
        // Keeps the tween itself, so the test can show later that the zoom-out continues this same
        // bob and does not start another.
        var bob = s.TweenOn(parrot.GameObject);
        s.Send("pauseAll", "item5");
        var held = parrot.LocalPosition;
        // Long enough for the wings to come to rest at 0 while the bob stays frozen at the height
        // it had.
        s.Seconds(0.9f);
        NearAngle(0f, s.Action(1).Transform.EulerAngles.Z, 0.01f);
        NearAngle(0f, s.Action(2).Transform.EulerAngles.Z, 0.01f);
        Assert.Equal(held, parrot.LocalPosition);
        Assert.True(bob.IsPaused);

        s.Send("noHaveColor", "item5");
        Assert.Same(bob, s.TweenOn(parrot.GameObject));
        Assert.False(bob.IsPaused);
        // The wing has a single tween again, with the full 1 s of a fresh swing, in contrast to
        // the bob.
        Assert.Equal(1f, s.TweenOn(s.Action(1)).Duration);
        s.Host.Step();
        Assert.NotEqual(held, parrot.LocalPosition);
    }

    [Fact]
    public void Zooming_another_item_also_freezes_the_parrots_bob_until_the_zoom_out()
    {
        using var s = new AnimatedScene(12, [4, 5]);
        s.Seconds(0.3f);
        s.Send("pauseAll", "item4");
        var bob = s.TweenOn(s.Item(5));
        Assert.True(bob.IsPaused);
        // When some other item is zoomed, the wings are paused where they are and not brought to
        // rest.
        Assert.All(s.Engine.Tweens.TweensOf(s.Action(1)), t => Assert.True(t.IsPaused));
        s.Send("noHaveColor", "item4");
        Assert.False(bob.IsPaused);
    }

    [Fact]
    public void Zooming_while_the_parrot_is_uncoloured_leaves_it_alone()
    {
        using var s = new AnimatedScene(12, [4]);
        // Zooms the parrot itself while it has no colour; this must not give it any tween.
        s.Send("pauseAll", "item5");
        Assert.False(s.Engine.Tweens.IsTweening(s.Item(5)));
    }

    [Fact]
    public void Complete_the_fireflies_glow_pause_with_a_zoom_and_the_canvas_reports_its_finish_without_a_next_canvas()
    {
        using var s = new AnimatedScene(12, [1, 2, 3, 4, 5]);
        var glow = s.Ultra(0).GetComponent<SpriteAnimator>()!;
        Assert.True(glow.IsPlaying);
        Assert.True(s.Controller.actionAdd[0].ActiveSelf);
        s.Seconds(0.5f);
        s.Send("pauseAll", "item1");
        Assert.True(glow.IsPaused);
        Assert.False(s.Controller.actionAdd[0].ActiveSelf);
        // The frame is read during the pause and compared right after the zoom-out, so a glow that
        // started over from another frame would fail.
        var frame = glow.CurrentFrame;
        s.Send("noHaveColor", "item1");
        Assert.False(glow.IsPaused);
        Assert.Equal(frame, glow.CurrentFrame);
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas12, 60)", "Statistics(finish_scene2, scene12)"], s.Sent.Skip(before));
        Assert.False(s.Engine.Prefs.HasKey("map1Canvas13"));
    }

    // Items start at item1 (-3.9, 0), item2 (-1, 1.9), item3 (0.2, -2.2), item4 (1.6, 1.4),
    // item5 (4, -1.7). The background's depth scale becomes 0 on every shape, and it has no
    // collider and no children that could be thrown by it.
    [Theory]
    [InlineData(1152, 768, "-3.9,0 | -1,1.9 | 0.2,-2.2 | 1.6,1.4 | 4,-1.7 | 1,1")]
    [InlineData(1280, 720, "-4.6222224,0 | -1.1851852,1.9 | 0.23703705,-2.2 | 1.8962964,1.4 | 4.740741,-1.7 | 1,0.84375")]
    [InlineData(1024, 768, "-3.9,0 | -1,2.442857 | 0.2,-2.2 | 1.6,1.4 | 4,-1.9125 | 0.8888889,1")]
    public void Layout_spreads_or_lifts_the_items_and_stretches_the_background_flat(int w, int h, string expected)
    {
        // On 1024x768 f is 1.3333 / 1.5 = 0.8889. Item5 y becomes -1.7 / f = -1.9125, item2 y is
        // divided by 1 - 0.1111 x 2 = 0.7778 to give 2.442857, and the background's x scale is f.
        // On 1280x720 the x values are divided by 0.84375 instead, so -3.9 becomes -4.622.
        using var s = new AnimatedScene(12, width: w, height: h);
        var e = expected.Split('|', StringSplitOptions.TrimEntries)
            .Select(p => p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        for (var k = 1; k <= 5; k++) Assert.Equal(new Vector3(e[k - 1][0], e[k - 1][1], 0f), s.Item(k).Transform.LocalPosition);
        var bg = ((CanvasActions12s)s.Controller).bg!;
        // The z scale of 0 would flatten anything parented to the background, so the lines below
        // check that it has no children and no box collider.
        Assert.Equal(new Vector3(e[5][0], e[5][1], 0f), bg.Transform.LocalScale);
        Assert.Equal(0, bg.Transform.ChildCount);
        Assert.Null(bg.GetComponent<BoxCollider>());
        Assert.Empty(s.Host.Problems);
    }
}
