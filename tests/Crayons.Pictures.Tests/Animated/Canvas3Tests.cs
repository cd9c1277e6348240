/*
 * Checks canvas 3's component: how a zoomed item is brought upright, how the finale moves its
 * objects, and how a tapped fish interrupts its swim for a wiggle. The scene is assembled by hand,
 * started with one step and then driven by messages and measured time. A swimming fish combines a
 * tween for its path, an animator for its clip and a button that is off during the wiggle, so the
 * tests follow all three together. The times waited are chosen to land on known points of the
 * motions.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class Canvas3Tests
{
    /// <summary>
    /// Shared starting height of both fish, from which the layout test's expected heights of 1.2
    /// and below are reckoned.
    /// </summary>
    private const float FishY = 1.2f;

    /// <summary>
    /// Canvas 3 built by hand: nine items; the lamp and five swinging parts (action 0 to 5); the
    /// sun, spout and bubbles animations; twelve finale objects, the two fish hidden in holders
    /// behind the sheet, each with its wiggle (once) and swim clips and a button.
    /// </summary>
    private static (CanvasFixture f, CanvasActions3s c) Canvas(int width = 1152, int height = 768, params int[] coloured)
    {
        var f = new CanvasFixture(3, width, height);
        var c = f.Add<CanvasActions3s>(f.Items(1, 1, 1, 1, 1, 1, 1, 1, 1));
        c.action = Enumerable.Range(0, 6).Select(i => f.Child("part" + i)).ToArray();
        c.actionAdd = [f.Animated("sunRays", false), f.Animated("spout", false), f.Animated("bubbles", false)];
        var ultra = new GameObject[12];
        ultra[0] = f.Animated("rainbow", active: false);
        ultra[1] = f.Child("cloud1");
        ultra[2] = f.Child("cloud2");
        ultra[3] = f.Animated("buoy");
        ultra[4] = f.Child("island");
        // The clip needs more than 20 frames, because the finale test expects the jelly to start
        // at frame 20.
        ultra[5] = f.Animated("jelly", true, ("pulse", 24, true));
        ultra[6] = f.Child("ship");
        for (var i = 7; i <= 9; i++) ultra[i] = f.Child("wave" + i);
        for (var n = 1; n <= 2; n++)
        {
            var holder = f.Child("fishHolder" + n);
            holder.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            // The normal clip loops and the touch clip plays once. That is what lets the wiggle
            // come to an end and hand back to the swim.
            var fish = f.Animated("fish" + n, false, ("fish" + n + "Normal", 4, true), ("fish" + n + "Touch", 6, false));
            fish.Transform.SetParent(holder.Transform, false);
            // Fish 1 stands at x 1 and fish 2 at x 2, so their positions cannot be confused.
            fish.Transform.LocalPosition = new Vector3(n, FishY, 0f);
            fish.AddComponent<Button>();
            fish.Animator().Play();
            // Puts fish 1 at index 10 and fish 2 at index 11, the places the tests read them from.
            ultra[9 + n] = fish;
        }
        c.ultra = ultra;
        f.Colour(coloured);
        return (f, c);
    }

    private static (CanvasFixture f, CanvasActions3s c) Complete() => Canvas(coloured: [1, 2, 3, 4, 5, 6, 7, 8, 9]);

    [Fact]
    public void A_zoomed_item_turns_upright_coloured_or_not_but_the_lighthouse_keeps_its_pose_and_rests_its_lamp()
    {
        // Only item 3 is coloured, so item 1 stands for the uncoloured case; the lamp, part 0,
        // moves because item 3 is coloured.
        var (f, c) = Canvas(coloured: [3]);
        using var _ = f;
        var items = c.itemGO!;
        items[0].Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        items[2].Transform.LocalEulerAngles = new Vector3(0f, 0f, 7f);
        f.Host.Step();
        c.onNormalAll();
        var lamp = c.action![0];
        f.Host.StepSeconds(1f);

        f.Send("pauseAll", "item1");
        // The return to upright is one tween of 0.9 s, so the 1 s steps in this test see it
        // finished.
        Assert.Equal(0.9f, f.Engine.Tweens.TweensOf(items[0]).Single().Duration);
        Assert.True(c.isNormalAll);
        // While another item is zoomed the lamp is only held where it is. It goes back to zero
        // when its own item 3 is zoomed, as checked further down.
        Assert.True(f.Paused(lamp));
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, items[0].Transform.AngleZ(), 3);
        f.Send("noHaveColor", "item1");

        f.Send("pauseAll", "item3");
        // The lighthouse must get no tween at all, and it still stands at its 7 degrees a second
        // later.
        Assert.False(f.Engine.Tweens.IsTweening(items[2]));
        f.Host.StepSeconds(1f);
        Assert.Equal(7f, items[2].Transform.AngleZ(), 3);
        Assert.Equal(0f, lamp.Transform.AngleZ(), 3);
        Assert.True(c.isNormalAll);

        // an item the canvas does not have is skipped
        f.Send("pauseAll", "item12");
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(10, -1.7f, 2f)]
    [InlineData(11, 1.5f, 3f)]
    public void Each_fish_swims_its_leg_turns_round_and_swims_back(int index, float dx, float seconds)
    {
        var (f, c) = Complete();
        using var _ = f;
        f.Host.Step();
        var fish = c.ultra![index];
        var sprite = fish.GetComponent<SpriteRenderer>()!;
        var x0 = fish.Transform.LocalPosition.X;
        Assert.True(fish.ActiveSelf);
        f.Host.StepSeconds(seconds);
        // One leg takes the fish dx from its start: 1.7 to the left in 2 s for fish 1, 1.5 to the
        // right in 3 s for fish 2.
        Assert.Equal(x0 + dx, fish.Transform.LocalPosition.X, 4);
        // A sprite scale of -1 on x mirrors the picture, so the fish faces the way it swims back;
        // the second turn restores it.
        Assert.Equal(new Vector2(-1f, 1f), sprite.SpriteScale);
        f.Host.StepSeconds(seconds);
        Assert.Equal(x0, fish.Transform.LocalPosition.X, 4);
        Assert.Equal(Vector2.One, sprite.SpriteScale);
        // Half a leg later the fish must be on the outward side again, which shows that the swim
        // repeats after one round trip.
        f.Host.StepSeconds(seconds / 2f);
        Assert.True(MathF.Sign(fish.Transform.LocalPosition.X - x0) == MathF.Sign(dx));
    }

    [Fact]
    public void The_finale_drifts_bobs_and_rocks_its_objects_and_leaves_the_island_alone()
    {
        var (f, c) = Complete();
        using var _ = f;
        f.Host.Step();
        var u = c.ultra!;
        // Taken after the starting step, so the offsets below measure only the motion of the 0.5 s
        // that follows.
        var start = u.Select(o => o.Transform.LocalPosition).ToArray();
        Assert.True(u[0].ActiveSelf && u[0].Animator().IsPlaying);
        Assert.Equal(20, u[5].Animator().CurrentFrame);
        f.Host.StepSeconds(0.5f);
        float Dx(int i) => u[i].Transform.LocalPosition.X - start[i].X;
        float Dy(int i) => u[i].Transform.LocalPosition.Y - start[i].Y;
        Assert.True(Dx(1) < 0 && Dx(2) > 0 && Dx(7) < 0 && Dx(8) > 0 && Dx(9) < 0);
        Assert.True(Dy(3) > 0 && Dy(5) < 0);
        Assert.False(f.Engine.Tweens.IsTweening(u[4]));
        Assert.InRange(f.Engine.Tweens.TweensOf(u[9]).Single().Duration, 2.5f, 3.5f);

        // The ship first leans to 2 degrees, then rocks between 2 and -2, easing in and out: a
        // third of the way into the lean it has gone 2/9 of it (out-quad would be 5/9).
        Assert.InRange(u[6].Transform.AngleZ(), 0.35f, 0.55f);
        f.Host.StepSeconds(1f);
        Assert.Equal(2f, u[6].Transform.AngleZ(), 2);
        // a quarter into the rock it has gone 1/8 of the way to -2 (out-quad would be 7/16)
        f.Host.StepSeconds(0.375f);
        // The rock covers 4 degrees, so an eighth of it leaves the ship at 2 - 0.5 = 1.5; out-quad
        // would leave it at 0.25. The next 1.125 s completes the 1.5 s leg.
        Assert.InRange(u[6].Transform.AngleZ(), 1.3f, 1.7f);
        f.Host.StepSeconds(1.125f);
        Assert.Equal(-2f, u[6].Transform.AngleZ(), 2);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(2f, u[6].Transform.AngleZ(), 2);

        f.Send("pauseAll", "item2");
        // Indices 0 and 4 are left out: the rainbow is checked through its animator below, and the
        // island does not move.
        foreach (var i in (int[])[1, 2, 3, 5, 6, 7, 8, 9, 10, 11]) Assert.True(f.Paused(u[i]), "ultra " + i);
        Assert.True(u[0].Animator().IsPaused && u[3].Animator().IsPaused && u[5].Animator().IsPaused && u[10].Animator().IsPaused);
        f.Send("haveColor", "item2");
        foreach (var i in (int[])[1, 2, 3, 5, 6, 7, 8, 9, 10, 11]) Assert.True(f.Running(u[i]), "ultra " + i);
        Assert.False(u[0].Animator().IsPaused || u[10].Animator().IsPaused);
    }

    [Fact]
    public void A_tapped_fish_wiggles_once_with_its_button_off_and_swims_on_only_when_the_wiggle_ends()
    {
        var (f, c) = Complete();
        using var _ = f;
        f.Host.Step();
        // Lets the fish get under way, so that the tap interrupts a running swim.
        f.Host.StepSeconds(0.5f);
        var fish = c.ultra![10];
        var button = fish.GetComponent<Button>()!;
        var animator = fish.Animator();
        f.Send("onFish1");
        Assert.False(button.Enabled);
        Assert.True(f.Paused(fish));
        Assert.True(animator.IsPlayingClip("fish1Touch"));
        var x = fish.Transform.LocalPosition.X;

        // A pause and resume of the finale while it wiggles leaves the swim held.
        f.Send("pauseAll", "item1");
        f.Send("noHaveColor", "item1");
        // The resume must pass over fish 1, or it would swim while still playing its wiggle; fish
        // 2 has no wiggle and goes on.
        Assert.True(f.Paused(fish));
        Assert.True(f.Running(c.ultra[11]));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(x, fish.Transform.LocalPosition.X);
        // Half a second after the tap the wiggle is still playing; the further 0.4 s below takes
        // it past its end.
        Assert.True(animator.IsPlayingClip("fish1Touch"));

        f.Host.StepSeconds(0.4f);
        Assert.True(button.Enabled);
        Assert.True(animator.IsPlayingClip("fish1Normal"));
        Assert.True(f.Running(fish));
        // The handler has to be taken off once it has run, so that a later clip's end does not
        // call it again.
        Assert.Null(animator.AnimationCompleted);
        f.Host.Step();
        Assert.NotEqual(x, fish.Transform.LocalPosition.X);
    }

    [Fact]
    public void Dispose_withdraws_a_wiggling_fishs_handler()
    {
        var (f, c) = Complete();
        using var _ = f;
        f.Host.Step();
        var animator = c.ultra![11].Animator();
        f.Send("onFish2");
        // Confirms that the tap did attach a handler, so that the null after `Dispose` means
        // something.
        Assert.NotNull(animator.AnimationCompleted);
        f.Send("Dispose");
        Assert.Null(animator.AnimationCompleted);
        // Runs the clock past the time the wiggle would have ended; nothing may be reported
        // without the handler.
        f.Host.StepSeconds(1f);
        Assert.Empty(f.Problems);
    }

    // The root takes f of its x scale; the fish holders' fish come nearer the middle by d, on
    // narrow screens only the second fish.
    [Theory]
    [InlineData(1152, 768, 1f, 1.2f, 1.2f)]
    [InlineData(1280, 720, 0.84375f, 1.10625f, 1.10625f)]
    [InlineData(1024, 768, 0.8888889f, 1.2f, 1.1333333f)]
    public void The_root_scales_by_f_and_the_fish_come_in_by_d(int width, int height, float scale, float fish1Y, float fish2Y)
    {
        // The root starts at scale 1, so it shows f directly: 0.84375 on the wide screen and
        // 0.8889 on the narrow one. The expected heights fit d = 0.6 × (1 - f): 1.2 - 0.09375 =
        // 1.10625 and 1.2 - 0.0667 = 1.1333.
        var (f, c) = Canvas(width, height);
        using var _ = f;
        f.Host.Step();
        Assert.Equal(new Vector3(scale, scale, 1f), f.Root.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, fish1Y, 0f), c.ultra![10].Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, fish2Y, 0f), c.ultra[11].Transform.LocalPosition);
    }
}
