/*
 * Exercises canvas 2's component, where riders sit tilted in cabins, parts swing once their item
 * is coloured, and a finale runs when the six items are done. Each test builds the scene by hand,
 * takes one step to start the component, then sends messages to the root and reads the result
 * after a measured time. Zooming an item with `pauseAll` stores its tilt in the component's lock,
 * and the next `haveColor` or `noHaveColor` gives it back, so those messages are tested in pairs.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class Canvas2Tests
{
    /// <summary>
    /// Indexed by cabin number less one. The angles differ from each other and from zero, so a
    /// rider given the wrong cabin's tilt, or none, is noticed.
    /// </summary>
    private static readonly float[] CabinAngles = [-8f, 6f, -4f, 10f, -6f];

    /// <summary>
    /// Canvas 2 built by hand: six items, riders 1 to 5 tilted like their cabins; a swinging part
    /// for each (two for item 5); the bulbs, the flags and the wheel's spokes (ultra 0 to 2); ob1.
    /// </summary>
    private static (CanvasFixture f, CanvasActions2s c) Canvas(int width = 1152, int height = 768, int cabins = 5, params int[] coloured)
    {
        var f = new CanvasFixture(2, width, height);
        var items = f.Items(1, 1, 1, 1, 1, 1);
        var c = f.Add<CanvasActions2s>(items);
        // The array is only as long as the number of cabins asked for. Riders beyond it stay
        // untilted, which gives the case of a zoomed item without a cabin.
        c.chexiang = new GameObject[cabins];
        for (var k = 1; k <= cabins; k++)
        {
            var cabin = f.Child("cabin" + k);
            cabin.Transform.LocalEulerAngles = new Vector3(0f, 0f, CabinAngles[k - 1]);
            items[k - 1].Transform.LocalEulerAngles = cabin.Transform.LocalEulerAngles;
            c.chexiang[k - 1] = cabin;
        }
        // Parts 4 and 5 both belong to item 5, so item 6 comes after them and seven parts serve
        // six items.
        c.action = Enumerable.Range(0, 7).Select(i => f.Child("part" + i)).ToArray();
        c.ultra = [f.Animated("bulbs"), f.Animated("flags"), f.Child("spokes")];
        c.ob1 = f.Child("booth");
        c.ob1.Transform.LocalPosition = new Vector3(3f, -1f, 0.5f);
        c.ob1.Transform.LocalScale = new Vector3(0.9f, 0.8f, 1f);
        // Unequal scales on x and y let the layout test show that both axes end up with a value
        // taken from x.
        f.Root.Transform.LocalScale = new Vector3(1.2f, 1.1f, 1f);
        f.Colour(coloured);
        return (f, c);
    }

    [Theory]
    [InlineData("item3", 5, true)]
    [InlineData("item1", 5, true)]
    [InlineData("item5", 5, true)]
    [InlineData("item6", 5, false)]
    [InlineData("item7", 5, false)]
    [InlineData("item", 5, false)]
    [InlineData("item3", 2, false)] // the scene lacks cabin 3: nothing is held
    public void A_rider_is_painted_upright_and_takes_its_cabins_tilt_again_at_the_next_check(string zoomed, int cabins, bool held)
    {
        var (f, c) = Canvas(cabins: cabins);
        using var _ = f;
        f.Host.Step();
        var items = c.itemGO!;
        // Read after the first step and before the zoom, these are the tilts that must come back.
        var angles = items.Select(i => i.Transform.AngleZ()).ToArray();

        f.Send("pauseAll", zoomed);
        // A name without a number gives 0 and `item7` gives 7; neither matches an index in the
        // loop, so the items must then keep their angles.
        var n = zoomed.Length > 4 && int.TryParse(zoomed[4..], out var k) ? k : 0;
        for (var i = 1; i <= 6; i++)
            Assert.Equal(held && i == n ? 0f : angles[i - 1], items[i - 1].Transform.AngleZ(), 4);
        // The lock holds a zero-based index, so `item3` gives 2, and -1 means that nothing is
        // held.
        Assert.Equal(held ? n - 1 : -1, c.lockIndex);
        // `DeltaAngle` brings the stored angle into the signed range, so that a tilt of -8 matches
        // even if it is kept as 352.
        if (held) Assert.Equal(CabinAngles[n - 1], Mathf.DeltaAngle(0f, c.v3Lock.Z), 4);

        // Nothing was painted: the tilt comes back all the same.
        f.Send("noHaveColor", zoomed);
        for (var i = 1; i <= 6; i++) Assert.Equal(angles[i - 1], items[i - 1].Transform.AngleZ(), 4);
        Assert.Equal(-1, c.lockIndex);
    }

    [Fact]
    public void A_coloured_riders_part_swings_to_10_degrees_and_rests_upright_when_it_is_zoomed()
    {
        var (f, c) = Canvas(coloured: [1, 5]);
        using var _ = f;
        f.Host.Step();
        var (arm, tail1, tail2) = (c.action![0], c.action[4], c.action[5]);
        var swing = f.Engine.Tweens.TweensOf(arm).Single();
        Assert.InRange(swing.Duration, 1f, 2f);
        Assert.True(f.Running(tail1) && f.Running(tail2));
        // The swing's length varies from run to run, so the test waits for the length it read, at
        // which point the arm is at the end of its swing.
        f.Host.StepSeconds(swing.Duration);
        Assert.Equal(10f, arm.Transform.AngleZ(), 1);

        f.Send("pauseAll", "item1");
        Assert.Equal(0f, c.itemGO![0].Transform.AngleZ());
        // The zoom replaces the swing with a single tween of 0.9 s, so the 1 s waited below is
        // enough to reach upright. Item 5's part is not the zoomed one and is only paused where it
        // is.
        Assert.Equal(0.9f, f.Engine.Tweens.TweensOf(arm).Single().Duration);
        Assert.True(f.Paused(tail1));
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, arm.Transform.AngleZ(), 3);

        f.Send("haveColor", "item1");
        Assert.Equal(CabinAngles[0], c.itemGO[0].Transform.AngleZ(), 4);
        // A duration back between 1 and 2 s shows that a new swing has taken the place of the
        // return to rest.
        Assert.InRange(f.Engine.Tweens.TweensOf(arm).Single().Duration, 1f, 2f);
        Assert.True(f.Running(tail1));
    }

    [Fact]
    public void The_finale_blinks_turns_the_spokes_rocks_every_item_and_holds_while_an_item_is_zoomed()
    {
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5, 6]);
        using var _ = f;
        f.Host.Step();
        var (bulbs, flags, spokes) = (c.ultra![0], c.ultra[1], c.ultra[2]);
        Assert.True(bulbs.Animator().IsPlaying && flags.Animator().IsPlaying);
        // The spokes have no animator; a tween turns them, so their pause is checked on the tween
        // and not on a clip.
        Assert.Null(AnimationClip.AnimatorOf(spokes));
        f.Host.StepSeconds(1f);
        // Every item rocks between its own tilt and upright: after 1 s each stands upright.
        var items = c.itemGO!;
        Assert.All(items, i => Assert.Equal(0f, i.Transform.AngleZ(), 2));
        // Five seconds have now passed since the start. Three quarters of a turn is 270 degrees,
        // which is read here as -90.
        f.Host.StepSeconds(4f);
        // Half the ten seconds of a full turn, out-quad: three quarters of it.
        Assert.Equal(-90f, spokes.Transform.AngleZ(), 0);

        f.Send("pauseAll", "item6");
        Assert.True(bulbs.Animator().IsPaused && flags.Animator().IsPaused);
        Assert.True(f.Paused(spokes));
        // Item 6 is the one zoomed, yet the rocking of all six items must stop with the rest of
        // the finale.
        Assert.All(items, i => Assert.True(f.Paused(i)));
        f.Send("noHaveColor", "item6");
        Assert.False(bulbs.Animator().IsPaused || flags.Animator().IsPaused);
        Assert.True(f.Running(spokes));
        Assert.All(items, i => Assert.True(f.Running(i)));
    }

    [Fact]
    public void The_two_spare_handlers_do_nothing_before_completion_and_a_second_call_undoes_the_first()
    {
        // Item 6 is left uncoloured so that both handlers are first called on an incomplete
        // canvas.
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5]);
        using var _ = f;
        f.Host.Step();
        var (bulbs, flags, spokes) = (c.ultra![0], c.ultra[1], c.ultra[2]);
        c.onAN1();
        c.onAN2();
        Assert.False(bulbs.Animator().IsPlaying || flags.Animator().IsPlaying);

        f.Send("haveColor", "item6");
        // `onAN1` toggles the bulbs alone, while `onAN2` toggles the flags, the spokes and the
        // rocking items. Two calls of each must therefore leave everything running again.
        c.onAN1();
        Assert.True(bulbs.Animator().IsPaused);
        c.onAN2();
        Assert.True(f.Paused(spokes) && flags.Animator().IsPaused);
        var items = c.itemGO!;
        Assert.All(items, i => Assert.True(f.Paused(i)));
        c.onAN1();
        c.onAN2();
        Assert.False(bulbs.Animator().IsPaused || flags.Animator().IsPaused);
        Assert.True(f.Running(spokes));
        Assert.Equal(-1f, c.getItemScale("item1"));
    }

    // The root takes f of its x scale on both axes; ob1 moves out by x(1 - f) on wide screens and
    // in by as much on narrow ones, where it also shrinks to f of its x scale.
    [Theory]
    [InlineData(1152, 768, 1.2f, 3f, 0.9f, 0.8f)]
    [InlineData(1280, 720, 1.0125f, 3.46875f, 0.9f, 0.8f)]
    [InlineData(1024, 768, 1.0666667f, 2.6666667f, 0.8f, 0.8f)]
    public void The_root_scales_by_f_and_ob1_shifts_sideways(int width, int height, float rootScale, float obX, float obScaleX, float obScaleY)
    {
        // Here f is the smaller of the screen's aspect ratio and 1.5 divided by the larger. At
        // 1280 by 720 it is 0.84375, so the root gets 1.2 × 0.84375 = 1.0125 and ob1 goes to 3 + 3
        // × 0.15625 = 3.46875. At 1024 by 768 it is 0.8889, which gives 3 - 3 × 0.1111 = 2.6667.
        var (f, c) = Canvas(width, height);
        using var _ = f;
        f.Host.Step();
        Assert.Equal(new Vector3(rootScale, rootScale, 1f), f.Root.Transform.LocalScale);
        Assert.Equal(new Vector3(obX, -1f, 0.5f), c.ob1!.Transform.LocalPosition);
        Assert.Equal(new Vector3(obScaleX, obScaleY, 1f), c.ob1.Transform.LocalScale);
    }
}
