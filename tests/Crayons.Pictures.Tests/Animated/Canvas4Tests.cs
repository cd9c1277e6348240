/*
 * Tests canvas 4's component: the layout and settings it applies at the start, the scarf that
 * moves with its coloured item, and the finale of sun, snowflakes and snowfall. As well as sending
 * messages to the root, the tests tap the snowflakes at their world positions, so the flakes carry
 * colliders and buttons. The finale starts the flakes turning and a tap reverses them, so what a
 * tap should do depends on the turns that came before it.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class Canvas4Tests
{
    /// <summary>
    /// Canvas 4 built by hand: six items, the pond's outline with a collider; the scarf
    /// (action[0]); the sun, four snowflakes with buttons spread along the top, and the snowfall.
    /// </summary>
    private static (CanvasFixture f, CanvasActions4s c) Canvas(int width = 1152, int height = 768, params int[] coloured)
    {
        var f = new CanvasFixture(4, width, height);
        f.Camera();
        var items = f.Items(1, 1, 1, 1, 1, 1);
        var outline = f.Engine.CreateObject("lineScale");
        // Makes the path line1/lineScale below item 6, the same path by which the first test finds
        // the collider again.
        outline.Transform.SetParent(items[5].Transform.Find("line1"), false);
        outline.AddComponent<BoxCollider>();
        var c = f.Add<CanvasActions4s>(items);
        c.action = [f.Child("scarf")];
        var ultra = new GameObject[6];
        ultra[0] = f.Animated("sun", active: false);
        for (var k = 1; k <= 4; k++)
        {
            var flake = f.Child("snow" + k);
            // The flakes stand at x -2.5, -0.5, 1.5 and 3.5. With colliders 1 wide this leaves a
            // gap of 1 between neighbours, so a tap at a flake's centre meets that flake only.
            flake.Transform.LocalPosition = new Vector3(-4.5f + 2f * k, 3f, 2f);
            flake.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            flake.AddComponent<Button>();
            ultra[k] = flake;
        }
        ultra[5] = f.Child("snowfall");
        // An order other than the expected 30 lets the first test see that the component sets it.
        ultra[5].AddComponent<ParticleSystem>().SortingOrder = 5;
        c.ultra = ultra;
        f.Colour(coloured);
        return (f, c);
    }

    /// <summary>
    /// Moves the clock as well as measuring, so each call changes the scene. The result is signed
    /// and takes the shorter way round, so it holds only for turns under 180 degrees; at an even
    /// rate, 0.5 s of a 7 s loop is about 26.
    /// </summary>
    private static float Turned(CanvasFixture f, GameObject o, float seconds = 0.5f)
    {
        var before = o.Transform.EulerAngles.Z;
        f.Host.StepSeconds(seconds);
        return Mathf.DeltaAngle(before, o.Transform.EulerAngles.Z);
    }

    [Fact]
    public void From_the_start_the_pond_outline_takes_no_taps_and_the_snow_falls_in_front_of_the_items()
    {
        // With nothing coloured, the outline's collider and the sorting order must already be set
        // by the first step, while the snowfall still waits for the finale.
        var (f, c) = Canvas();
        using var _ = f;
        f.Host.Step();
        Assert.False(c.itemGO![5].Transform.Find("line1/lineScale")!.GameObject.GetComponent<BoxCollider>()!.Enabled);
        var snowfall = c.ultra![5].GetComponent<ParticleSystem>()!;
        Assert.Equal(30, snowfall.SortingOrder);
        Assert.False(snowfall.IsEmitting);
    }

    [Fact]
    public void The_finale_shows_the_sun_turns_the_flakes_each_its_way_and_snows_holding_it_all_while_an_item_is_zoomed()
    {
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5, 6]);
        using var _ = f;
        f.Host.Step();
        var u = c.ultra!;
        var snowfall = u[5].GetComponent<ParticleSystem>()!;
        Assert.True(u[0].ActiveSelf && u[0].Animator().IsPlaying);
        Assert.True(snowfall.IsEmitting);
        Assert.All(Enumerable.Range(1, 4), k => Assert.InRange(f.Engine.Tweens.TweensOf(u[k]).Single().Duration, 7f, 10f));
        // The flakes' angles are noted before the clock moves, so the signs below give the way
        // each one turns and not where it stands.
        var turns = Enumerable.Range(1, 4).Select(k => u[k].Transform.EulerAngles.Z).ToArray();
        f.Host.StepSeconds(0.5f);
        var ways = Enumerable.Range(1, 4).Select(k => MathF.Sign(Mathf.DeltaAngle(turns[k - 1], u[k].Transform.EulerAngles.Z)));
        Assert.Equal([1, -1, 1, -1], ways);

        f.Send("pauseAll", "item4");
        Assert.True(u[0].Animator().IsPaused && snowfall.IsPaused);
        // The snowfall and the sun have their own pause, while the flakes are held through their
        // tweens, so each kind is checked separately.
        Assert.All(Enumerable.Range(1, 4), k => Assert.True(f.Paused(u[k])));
        f.Send("noHaveColor", "item4");
        Assert.False(u[0].Animator().IsPaused || snowfall.IsPaused);
        Assert.All(Enumerable.Range(1, 4), k => Assert.True(f.Running(u[k])));
    }

    // Tapped twice after completion: the finale turned the flakes +, -, +, -, so the first tap
    // reverses each and the second reverses it again.
    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(2, 1, -1)]
    [InlineData(3, -1, 1)]
    [InlineData(4, 1, -1)]
    public void A_tap_on_a_snowflake_reverses_its_turn_once_the_canvas_is_complete(int k, int first, int second)
    {
        // Item 6 is missing, so the first tap has to be ignored; colouring it below starts the
        // finale and its turns.
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5]);
        using var _ = f;
        f.Host.Step();
        var flake = c.ultra![k];
        f.Host.TapWorld(flake.Transform.Position);
        // Two steps give the tap time to arrive, so the missing tween is not just a tap still
        // waiting to be handled.
        f.Host.Step(2);
        Assert.False(f.Engine.Tweens.IsTweening(flake));

        f.Send("haveColor", "item6");
        foreach (var way in (int[])[first, second])
        {
            f.Host.TapWorld(flake.Transform.Position);
            f.Host.Step();
            // One tween must remain after each tap: the new turn takes the place of the old one
            // and does not run beside it.
            Assert.InRange(f.Engine.Tweens.TweensOf(flake).Single().Duration, 7f, 10f);
            Assert.Equal(way, MathF.Sign(Turned(f, flake)));
        }
        // the finale's pause and resume hold the tapped turn too
        f.Send("pauseAll", "item1");
        Assert.True(f.Paused(flake));
        f.Send("noHaveColor", "item1");
        Assert.True(f.Running(flake));
    }

    [Fact]
    public void A_canvas_disabled_and_enabled_again_still_turns_a_flake_once_per_tap()
    {
        var (f, c) = Canvas(coloured: [1, 2, 3, 4, 5, 6]);
        using var _ = f;
        f.Host.Step();
        // Each change is followed by a step so that the component passes through both states,
        // twice, before the flake is tapped.
        for (var i = 0; i < 2; i++)
        {
            c.Enabled = false;
            f.Host.Step();
            c.Enabled = true;
            f.Host.Step();
        }
        f.Host.TapWorld(c.ultra![2].Transform.Position);
        f.Host.Step(2);
        // This is the state of flake 2, the one tapped. After one tap it is 1, the same sign as
        // that flake's first tapped turn in the theory above.
        Assert.Equal(1, c.snow.snowInt2);
    }

    [Fact]
    public void The_scarf_flutters_while_the_child_is_coloured_and_rests_when_zoomed()
    {
        var (f, c) = Canvas(coloured: [2]);
        using var _ = f;
        f.Host.Step();
        var scarf = c.action![0];
        var flutter = f.Engine.Tweens.TweensOf(scarf).Single();
        Assert.InRange(flutter.Duration, 0.5f, 1.3f);
        // The flutter's length varies, so the test waits for the length it read; the scarf is then
        // at the end of its swing, at -5 degrees.
        f.Host.StepSeconds(flutter.Duration);
        Assert.Equal(-5f, scarf.Transform.AngleZ(), 1);
        f.Send("pauseAll", "item2");
        // Zooming replaces the flutter with one tween of 0.9 s back to zero, which the 1 s step
        // below outlasts.
        Assert.Equal(0.9f, f.Engine.Tweens.TweensOf(scarf).Single().Duration);
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, scarf.Transform.AngleZ(), 3);
    }

    [Theory]
    [InlineData(1152, 768, 2.5f)]
    [InlineData(1280, 720, 2.9629629f)]
    [InlineData(1024, 768, 0f)]
    public void Wide_screens_spread_the_sun_and_items_1_3_4_and_6(int width, int height, float spreadX)
    {
        var (f, c) = Canvas(width, height);
        using var _ = f;
        var start = new Vector3(2.5f, 1.5f, 0.5f);
        foreach (var item in c.itemGO!) item.Transform.LocalPosition = start;
        c.ultra![0].Transform.LocalPosition = start;
        f.Host.Step();
        // A spreadX of 0 marks the narrow screen, where nothing moves. On the others x is scaled
        // by the aspect ratio over 1.5, so 1280 by 720 gives 2.5 × 1.1852 = 2.963, and z becomes
        // 0. That is how a move shows at 1152 by 768, where x keeps its value.
        var moved = spreadX == 0f ? start : new Vector3(spreadX, 1.5f, 0f);
        for (var k = 1; k <= 6; k++)
            Assert.Equal(k is 1 or 3 or 4 or 6 ? moved : start, c.itemGO[k - 1].Transform.LocalPosition);
        Assert.Equal(moved, c.ultra[0].Transform.LocalPosition);
    }
}
