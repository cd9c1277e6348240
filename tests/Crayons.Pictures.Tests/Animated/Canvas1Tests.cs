/*
 * Drives canvas 1's animation component against a simulated engine and checks the motion it
 * produces. A test builds the canvas with chosen items already coloured and takes one step so that
 * the component starts. It then sends the root messages such as `pauseAll`, `haveColor` and
 * `noHaveColor`, moves the clock, and reads transforms, tweens and animators. The fixture owns the
 * engine and its clock, so it is disposed at the end of each test, and the order of messages and
 * steps matters throughout.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class Canvas1Tests
{
    /// <summary>
    /// Must not be zero: the flight test tells the two legs apart by this value and its negation,
    /// -35 behind and 35 in front.
    /// </summary>
    private const int OwlOrder = -35;

    /// <summary>
    /// Canvas 1 built by hand: seven items; the bird (action[0]) and the lantern (action[1]); the
    /// tree's lights (actionAdd[0]); the owl in its holder, the smoke and the star (ultra 0 to 2);
    /// four snowflakes.
    /// </summary>
    private static (CanvasFixture f, CanvasActions1s c) Canvas(int width = 1152, int height = 768, params int[] coloured)
    {
        var f = new CanvasFixture(1, width, height);
        var c = f.Add<CanvasActions1s>(f.Items(1, 1, 1, 1, 1, 1, 1));
        c.action = [f.Child("bird"), f.Child("lantern")];
        c.actionAdd = [f.Animated("lights", active: false)];
        var holder = f.Child("owlHolder");
        // An offset other than zero lets the flight test see that the holder keeps its world
        // position when it is moved to another parent.
        holder.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        var owl = f.Engine.CreateObject("owl");
        // Passing false keeps the owl's local position at zero, so its flight is measured from the
        // holder and starts at the origin.
        owl.Transform.SetParent(holder.Transform, false);
        owl.AddComponent<SpriteRenderer>().SortingOrder = OwlOrder;
        c.ultra = [owl, f.Animated("smoke"), f.Animated("star")];
        f.Colour(coloured);
        return (f, c);
    }

    /// <summary>
    /// Colouring the seven items before the first step makes the canvas complete from the start, so
    /// its finale runs without a further message.
    /// </summary>
    private static (CanvasFixture f, CanvasActions1s c) Complete(int width = 1152, int height = 768) =>
        Canvas(width, height, 1, 2, 3, 4, 5, 6, 7);

    [Fact]
    public void The_owl_flies_left_on_the_upper_arc_behind_and_back_on_the_lower_arc_in_front()
    {
        var (f, c) = Complete();
        using var _ = f;
        // At 600 frames a second a leg of 1.5 s is exactly 900 steps, so the turning points fall
        // on whole frames and can be compared exactly.
        f.Host.FrameDelta = 1f / 600f;
        f.Host.Step();
        var owl = c.ultra![0];
        var order = owl.GetComponent<SpriteRenderer>()!;
        Assert.Same(f.Screen.Transform, owl.Transform.Parent!.Parent);
        Assert.Equal(new Vector3(2f, 1f, 0f), owl.Transform.Parent.Position);

        // Sample i is taken after step i + 1, so the first leg ends at index 899 and the second at
        // index 1799.
        var legs = new List<(Vector3 At, int Order)>();
        for (var i = 0; i < 1800; i++)
        {
            f.Host.Step();
            legs.Add((owl.Transform.LocalPosition, order.SortingOrder));
        }
        // The sorting order sorts the samples into legs; the closest sample of each must then pass
        // within 0.01 of a point on its own arc, at y 0.8 going out and -0.4 coming back.
        var outward = legs.Where(s => s.Order == OwlOrder).Select(s => s.At).ToList();
        var back = legs.Where(s => s.Order == -OwlOrder).Select(s => s.At).ToList();
        Assert.InRange(outward.Min(p => Vector3.Distance(p, new Vector3(-1.96f, 0.8f, 0f))), 0f, 0.01f);
        Assert.InRange(back.Min(p => Vector3.Distance(p, new Vector3(-1.96f, -0.4f, 0f))), 0f, 0.01f);
        // Each leg takes 1.5 s and ends where the next begins.
        Assert.Equal(new Vector3(-4.16f, 0f, 0f), legs[899].At);
        // One frame before the turn the owl is still behind, and one frame after it is in front.
        // At index 1799 it is home and already has the order for the next flight.
        Assert.Equal(OwlOrder, legs[898].Order);
        Assert.Equal(-OwlOrder, legs[900].Order);
        Assert.Equal(Vector3.Zero, legs[1799].At);
        Assert.Equal(OwlOrder, legs[1799].Order);
    }

    [Fact]
    public void The_star_waits_3_s_at_the_left_then_crosses_in_2_5_s_again_and_again()
    {
        var (f, c) = Complete();
        using var _ = f;
        f.Host.Step();
        var star = c.ultra![2].Transform;
        var from = new Vector3(-7.65f, 0.8f, 0f);
        // The cycle is 3 s of waiting and 2.5 s of crossing. At 2.95 s the star has not left, at
        // 5.45 s it is about to finish, and at 5.55 s it is back at the left.
        f.Host.StepSeconds(2.95f);
        Assert.Equal(from, star.LocalPosition);
        f.Host.StepSeconds(2.5f);
        Assert.InRange(Vector3.Distance(star.LocalPosition, new Vector3(7.47f, -2.74f, 0f)), 0f, 0.01f);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(from, star.LocalPosition);
        Assert.True(c.ultra[1].Animator().IsPlaying && c.ultra[2].Animator().IsPlaying);

        // This brings the clock to 9.55 s, which is 4.05 s into the second cycle and so about 1 s
        // into a crossing. The pause therefore catches the star moving, and a resumed star must
        // change position.
        f.Host.StepSeconds(4f);
        var at = star.LocalPosition;
        f.Send("pauseAll", "item1");
        f.Host.StepSeconds(1f);
        Assert.Equal(at, star.LocalPosition);
        Assert.True(c.ultra[1].Animator().IsPaused && c.ultra[2].Animator().IsPaused);
        f.Send("noHaveColor", "item1");
        f.Host.StepSeconds(0.2f);
        Assert.NotEqual(at, star.LocalPosition);
        Assert.False(c.ultra[2].Animator().IsPaused);
    }

    // The angle each tap sets the flake turning by per loop: flakes 1 and 3 start at +1, 2 and 4
    // at -1, so the first tap turns them -360 and +360; any other name always turns +360.
    [Theory]
    [InlineData("snow1", -360f, 360f)]
    [InlineData("snow2", 360f, -360f)]
    [InlineData("snow3", -360f, 360f)]
    [InlineData("snow4", 360f, -360f)]
    [InlineData("snow9", 360f, 360f)]
    [InlineData("snowA", 360f, 360f)]
    [InlineData("snow", 360f, 360f)]
    public void A_snowflake_spins_at_a_tap_once_the_canvas_is_complete_and_reverses_at_the_next(string name, float first, float second)
    {
        // Item 7 is left out, so the first tap meets an incomplete canvas and must start no tween.
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5, 6]);
        using var _ = f;
        var flake = f.Child(name);
        var button = flake.AddComponent<Button>();
        f.Host.Step();
        f.Root.SendMessage("onButtonSnow", button);
        Assert.False(f.Engine.Tweens.IsTweening(flake));

        f.Send("haveColor", "item7");
        Assert.True(c.isAllDone);
        foreach (var angle in (float[])[first, second])
        {
            f.Root.SendMessage("onButtonSnow", button);
            // `Single` also requires that the second tap replaces the first spin instead of adding
            // another to the same flake.
            var spin = f.Engine.Tweens.TweensOf(flake).Single();
            Assert.InRange(spin.Duration, 7f, 10f);
            var before = flake.Transform.EulerAngles.Z;
            f.Host.StepSeconds(0.5f);
            // `DeltaAngle` gives the shorter way round, so the wait must be short enough to keep
            // the turn under 180 degrees. At an even rate, 0.5 s of a 7 s loop is about 26
            // degrees. Only the sign is compared, because the duration varies.
            var turned = Mathf.DeltaAngle(before, flake.Transform.EulerAngles.Z);
            Assert.True(MathF.Sign(turned) == MathF.Sign(angle), $"{name}: turned {turned}, expected the way of {angle}");
        }
    }

    // Item 5 bobs action[0] down by 0.3, item 7 bobs action[1] up by 0.3; neither moves the other's.
    [Theory]
    [InlineData(5, 0, -0.3f)]
    [InlineData(7, 1, 0.3f)]
    public void A_coloured_item_bobs_its_own_object_and_only_that(int item, int index, float by)
    {
        var (f, c) = Canvas(coloured: [item]);
        using var _ = f;
        f.Host.Step();
        var own = c.action![index];
        var bob = f.Engine.Tweens.TweensOf(own).Single();
        Assert.InRange(bob.Duration, 1.5f, 2f);
        // With two objects, 1 - index is the other one: 1 for item 5 and 0 for item 7.
        Assert.False(f.Engine.Tweens.IsTweening(c.action[1 - index]));
        f.Host.StepSeconds(1.5f);
        // Dividing by the signed distance lets one range serve both directions: -0.2 / -0.3 and
        // 0.2 / 0.3 both give about 0.67. After 1.5 s a bob of 1.5 to 2 s is at least three
        // quarters through.
        Assert.InRange(own.Transform.LocalPosition.Y / by, 0.5f, 1f);
    }

    [Fact]
    public void Zooming_the_bird_holds_it_where_it_is_and_it_goes_on_from_there()
    {
        var (f, c) = Canvas(coloured: [5]);
        using var _ = f;
        f.Host.Step();
        var bird = c.action![0];
        var bob = f.Engine.Tweens.TweensOf(bird).Single();
        f.Host.StepSeconds(0.7f);
        var y = bird.Transform.LocalPosition.Y;
        // Makes sure the bird has really left its start, or the equality after the pause would
        // prove nothing.
        Assert.InRange(y, -0.3f, -0.01f);

        f.Send("pauseAll", "item5");
        f.Host.StepSeconds(1f);
        Assert.Equal(y, bird.Transform.LocalPosition.Y);
        Assert.True(bob.IsPaused);

        f.Send("noHaveColor", "item5");
        // The same tween object must carry on; a new one would start a fresh bob from the held
        // height.
        Assert.Same(bob, f.Engine.Tweens.TweensOf(bird).Single());
        f.Host.Step();
        Assert.NotEqual(y, bird.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(1152, 768, 2.5f)]
    [InlineData(1280, 720, 2.9629629f)]
    [InlineData(1024, 768, 0f)]
    public void Wide_screens_spread_items_2_3_4_6_and_7_and_the_owl_always_leaves_the_canvas(int width, int height, float spreadX)
    {
        var (f, c) = Canvas(width, height);
        using var _ = f;
        // The z of 0.5 shows which items were placed: a spread item ends at z 0, even at 1152 by
        // 768 where its x stays 2.5.
        var start = new Vector3(2.5f, 1.5f, 0.5f);
        foreach (var item in c.itemGO!) item.Transform.LocalPosition = start;
        f.Host.Step();
        for (var k = 1; k <= 7; k++)
        {
            // A spreadX of 0 marks a screen on which nothing moves. Otherwise x grows with the
            // aspect ratio over 1.5: at 1280 by 720, 2.5 × 1.7778 / 1.5 = 2.963.
            var moved = spreadX != 0f && k is 2 or 3 or 4 or 6 or 7;
            Assert.Equal(moved ? new Vector3(spreadX, 1.5f, 0f) : start, c.itemGO[k - 1].Transform.LocalPosition);
        }
        Assert.Same(f.Screen.Transform, c.ultra![0].Transform.Parent!.Parent);
    }
}
