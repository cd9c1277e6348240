/*
 * Checks canvas 9 through a simulated scene: the swaying tail and bird, the hopping bunny, the
 * finale of pinwheels and clouds, and a layout that also moves one part to another parent. Several
 * durations are drawn at random, so the tests read them from the running tween and work out how
 * many steps to take. A zoom through pauseAll rests the chosen item's part and holds the others,
 * and noHaveColor sets them moving again.
 */
using System.Numerics;
using Crayons.Platform;
using static Crayons.Pictures.Tests.AnimatedScene;

namespace Crayons.Pictures.Tests;

public class Canvas9Tests
{
    [Theory]
    [InlineData(1, 0)] // the pony's tail
    [InlineData(3, 2)] // the bird
    public void Coloured_swayers_turn_to_minus_5_over_a_drawn_duration_and_back(int item, int action)
    {
        using var s = new AnimatedScene(9, [item]);
        var part = s.Action(action);
        var d = s.TweenOn(part).Duration;
        Assert.InRange(d, 1f, 1.3f);
        // Half the duration at 60 steps a second is d x 30: for d = 1.2 that is 36 steps, and the
        // whole way is 72.
        s.Host.Step((int)MathF.Round(d * 30f));
        NearAngle(-2.5f, part.Transform.EulerAngles.Z, 0.15f); // in-out quad: half way at half time
        // Subtracting the steps already taken makes the total exactly the rounded full duration,
        // so two separate roundings cannot add up.
        s.Host.Step((int)MathF.Round(d * 60f) - (int)MathF.Round(d * 30f));
        NearAngle(-5f, part.Transform.EulerAngles.Z, 0.1f);
        s.Host.Step((int)MathF.Round(d * 60f));
        NearAngle(0f, part.Transform.EulerAngles.Z, 0.1f);
    }

    [Theory]
    [InlineData(0.1f, 0.075f)] // to 0.1 with the default ease: 0.75 of the way at half time
    [InlineData(0.2f, 0.1f)]
    [InlineData(0.4f, 0f)]
    public void The_bunny_hops_quickly_to_0_1_and_back(float seconds, float y)
    {
        // Up and down take 0.2 s each. At 0.1 s the hop is at half time: 0.75 x 0.1 = 0.075.
        using var s = new AnimatedScene(9, [5]);
        s.Seconds(seconds);
        Near(y, s.Action(1).Transform.LocalPosition.Y, 0.004f);
    }

    [Fact]
    public void Zooming_the_bunny_rests_it_hides_its_carrot_and_holds_the_others()
    {
        using var s = new AnimatedScene(9, [1, 3, 5, 6]);
        var (carrot, puppy) = (s.Controller.actionAdd[0], s.Controller.actionAdd[1]);
        // The second extra sprite sits under item6, so zooming in on item5 must leave it visible
        // and only stop its animation.
        Assert.Equal("item6", puppy.Transform.Parent!.Name);
        Assert.True(carrot.ActiveSelf && puppy.ActiveSelf);
        s.Seconds(0.3f);
        s.Send("pauseAll", "item5");
        Assert.False(carrot.ActiveSelf);
        Assert.True(puppy.ActiveSelf);
        Assert.False(puppy.GetComponent<SpriteAnimator>()!.IsPlaying);
        // The tail and the bird are held in place, while the bunny is still being brought down to
        // 0.
        Assert.False(s.Moving(s.Action(0)) || s.Moving(s.Action(2)));
        s.Seconds(1f);
        Assert.Equal(0f, s.Action(1).Transform.LocalPosition.Y, 4);
        s.Send("noHaveColor", "item5");
        Assert.True(carrot.ActiveSelf);
        Assert.True(s.Moving(s.Action(0)) && s.Moving(s.Action(1)) && s.Moving(s.Action(2)));
    }

    [Fact]
    public void Completed_while_open_the_pinwheels_turn_and_the_clouds_drift_at_their_own_speeds_until_a_zoom()
    {
        using var s = new AnimatedScene(9, [1, 2, 3, 4, 5]);
        var probe = s.Screen.AddComponent<ScreenProbe>();
        s.Send("haveColor", "item6");
        Assert.Equal(["playWin"], probe.Heard);
        (float Min, float Max)[] ranges = [(7f, 10f), (3f, 5f), (10f, 13f), (4f, 6f), (3.5f, 6f)];
        // The ranges are listed in the order of ultra, so each of the five parts is checked
        // against its own pace.
        for (var i = 0; i < 5; i++) Assert.InRange(s.TweenOn(s.Ultra(i)).Duration, ranges[i].Min, ranges[i].Max);
        var cloud = s.Ultra(3).Transform;
        var x0 = cloud.LocalPosition.X;
        var d = s.TweenOn(s.Ultra(3)).Duration;
        // The duration was read before time moved, so these steps bring the cloud to the end of
        // its 0.7 drift, whatever was drawn.
        s.Host.Step((int)MathF.Round(d * 60f));
        Near(x0 + 0.7f, cloud.LocalPosition.X, 0.01f);

        s.Send("pauseAll", "item2");
        // ToList takes the values now. A query left lazy would read the transforms again in the
        // comparison and agree even if they had moved.
        var held = Enumerable.Range(0, 5).Select(i => (s.Ultra(i).Transform.LocalPosition, s.Ultra(i).Transform.EulerAngles)).ToList();
        s.Seconds(1f);
        Assert.Equal(held, Enumerable.Range(0, 5).Select(i => (s.Ultra(i).Transform.LocalPosition, s.Ultra(i).Transform.EulerAngles)));
        s.Send("noHaveColor", "item2");
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(s.Moving(s.Ultra(i))));
        var before = s.Sent.Count;
        s.Send("Dispose");
        Assert.Equal(["count(score_scene2, Canvas9, 60)", "Statistics(finish_scene2, scene9)"], s.Sent.Skip(before));
        Assert.Equal(1, s.Engine.Prefs.GetInt("map1Canvas10"));
    }

    [Fact]
    public void A_wide_screen_spreads_five_items_lowers_the_fence_and_takes_the_tuft_out_of_the_canvas_root()
    {
        // At 16:9 the x values of these five items grow by 1.185185, so -3.2 becomes -3.7925928.
        // The fence goes the other way, -0.3 x 0.84375 = -0.253125.
        using var s = new AnimatedScene(9, width: 1280, height: 720);
        (int K, float X, float Y)[] moved = [(1, -3.7925928f, -2.22f), (2, -5.0962963f, 0.9f), (3, -0.9481482f, 1f), (4, 4.3851852f, 1.25f), (6, 3.911111f, -2f)];
        foreach (var (k, x, y) in moved) Assert.Equal(new Vector3(x, y, 0f), s.Item(k).Transform.LocalPosition);
        Assert.Equal(new Vector3(0.4f, -2.3f, 0f), s.Item(5).Transform.LocalPosition);
        var c = (CanvasActions9s)s.Controller;
        Assert.Equal(new Vector3(0f, -0.253125f, 0f), c.fence!.Transform.LocalPosition);
        Assert.Same(s.Screen.Transform, c.cao!.Transform.Parent);
        // Its place in the world is kept: the screen's layout scale and all.
        Near(s.Screen.Transform.TransformPoint(new Vector3(-1.25f, -3.35f, 0f)), c.cao.Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(1152, 768, true)]
    [InlineData(1024, 768, false)]
    public void A_3_2_screen_counts_as_wide_and_a_4_3_screen_moves_nothing(int w, int h, bool tuftLeaves)
    {
        // At 3:2 the layout factor is exactly 1, so item 1 and the fence keep their places as they
        // do at 4:3. The tuft's parent is the only thing here that tells the two cases apart.
        using var s = new AnimatedScene(9, width: w, height: h);
        var c = (CanvasActions9s)s.Controller;
        Assert.Equal(tuftLeaves ? s.Screen.Transform : c.Transform, c.cao!.Transform.Parent);
        Assert.Equal(new Vector3(-3.2f, -2.22f, 0f), s.Item(1).Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -0.3f, 0f), c.fence!.Transform.LocalPosition);
    }
}
