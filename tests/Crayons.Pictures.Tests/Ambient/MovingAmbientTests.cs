/*
 * Plays the ambient scripts of canvases 1, 2, 3, 4, 7 and 11 on an AmbientStage and checks where
 * their objects stand after set amounts of stepped time. A test builds the stage, and where the
 * script needs extra objects a set-up callback makes them and puts them in its fields before
 * "init" is sent. The messages "init", "pauseAll" and "resumeAll" then drive the script, while the
 * stage's Host moves the clock. Items count from 0 here but from 1 in the test names, so Items[3]
 * is item 4.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>The ambient scripts that move whole holders: the moon, the wheel, the rocking screen, the spinners, the swaying holder, the crossers.</summary>
public class MovingAmbientTests
{
    /// <summary>
    /// Reads the world position, so a value taken under one parent can be compared with one taken
    /// after the item has moved to another.
    /// </summary>
    private static Vector3 At(GameObject o) => o.Transform.Position;

    /// <summary>The local z angle in -180..180.</summary>
    private static float Angle(GameObject o) => Mathf.DeltaAngle(0f, o.Transform.LocalEulerAngles.Z);

    /// <summary>
    /// Rotates the offset from the centre about z and adds the centre back; positive degrees run
    /// counterclockwise. Turning (1, 0, 0) about the origin by -270 gives (0, 1, 0), the same as by
    /// +90.
    /// </summary>
    private static Vector3 Turned(Vector3 p, Vector3 about, float degrees) =>
        about + Vector3.Transform(p - about, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));

    /// <summary>
    /// The expected factors are the window's aspect over 16:9. 1440x720 is 2 / 1.7778 = 1.125,
    /// which widens the background; 1024x768 is 1.3333 / 1.7778 = 0.75, which pulls item x in;
    /// 1280x720 is exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1440, 720, 1.125f, 1f)]
    [InlineData(1024, 768, 1f, 0.75f)]
    public void Canvas_1_stretches_its_background_on_wide_screens_and_draws_items_in_on_narrow_ones(int width, int height, float bgScale, float xScale)
    {
        var script = new CanvasActions1();
        using var s = new AmbientStage(script, 6, width, height, st => script.bg = st.Make("bg", Vector3.Zero));
        s.Items[0].Transform.LocalPosition = new Vector3(2f, 1f, 0.5f);
        s.Send("init");
        Assert.Equal(bgScale, script.bg!.Transform.LocalScale.X, 5);
        Assert.Equal(2f * xScale, s.Items[0].Transform.LocalPosition.X, 5);
        Assert.Equal(1f, s.Items[0].Transform.LocalPosition.Y, 5);
        // The z of 0.5 set above shows whether the position was written at all. It becomes 0 on
        // the narrow and the 16:9 window, even where x keeps its value, and survives only on the
        // wide one.
        Assert.Equal(bgScale == 1f ? 0f : 0.5f, s.Items[0].Transform.LocalPosition.Z, 5);
        // Expected at x 2 in all three rows, even the narrow one, where Items[0] goes from 2 to
        // 1.5.
        Assert.Equal(2f, s.Items[1].Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Canvas_1s_moon_goes_behind_on_its_way_back_and_in_front_on_its_way_out_even_across_a_pause()
    {
        var script = new CanvasActions1();
        using var s = new AmbientStage(script, 6, setUp: st =>
        {
            script.moon = st.Make("moon", new Vector3(2f, 2f, 0f));
            // Order 5 is neither of the orders the moon gets at its turns (-2 and 1), so finding
            // it still there at 2.9 s shows that nothing changes before the first leg ends.
            script.moon.AddComponent<SpriteRenderer>().SortingOrder = 5;
        });
        var moon = script.moon!.GetComponent<SpriteRenderer>()!;
        s.Send("init");
        s.Host.StepSeconds(2.9f);
        Assert.Equal(5, moon.SortingOrder);
        // Brings the clock to 3.1 s, just past the end of the 3 s leg. The position is therefore
        // compared to one decimal only, as the moon is already on its way back.
        s.Host.StepSeconds(0.2f);
        Assert.Equal((1, -2), (script.moonTime, moon.SortingOrder));
        Assert.Equal(-1.72f, script.moon.Transform.LocalPosition.X, 1);
        s.Send("pauseAll");
        // Longer than a whole leg, so a moon that ran on through the pause would have counted a
        // further turn and moonTime would not be 2 at the end.
        s.Host.StepSeconds(5f);
        s.Send("resumeAll");
        s.Host.StepSeconds(3f);
        Assert.Equal((2, 1), (script.moonTime, moon.SortingOrder));
        Assert.Equal(2f, script.moon.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void Canvas_2s_wheel_carries_items_1_to_5_upright_and_they_step_off_with_their_pose_while_an_item_is_open()
    {
        var script = new CanvasActions2();
        using var s = new AmbientStage(script, 6, setUp: st => script.lunpan = st.Make("lunpan", new Vector3(0f, 1f, 0f)));
        var wheel = script.lunpan!;
        s.Send("init");
        // Only the first five items are re-parented to the wheel; the sixth stays on the screen
        // and serves as the control.
        Assert.All(s.Items[..5], i => Assert.Same(wheel.Transform, i.Transform.Parent));
        Assert.Same(s.Screen.Transform, s.Items[5].Transform.Parent);
        s.Host.StepSeconds(2f);
        Assert.NotEqual(0f, wheel.Transform.LocalEulerAngles.Z, 1);
        // World angles are read here: a rider's local angle has to cancel the wheel's for it to
        // stay upright.
        Assert.All(s.Items[..5], i => Assert.Equal(0f, Mathf.DeltaAngle(0f, i.Transform.EulerAngles.Z), 3));

        // ToArray takes the positions now. A lazy Select would be evaluated after the re-parenting
        // and compare the later positions with themselves.
        var before = s.Items[..5].Select(At).ToArray();
        var angle = wheel.Transform.LocalEulerAngles.Z;
        s.Send("pauseAll");
        Assert.All(s.Items[..5], i => Assert.Same(s.Screen.Transform, i.Transform.Parent));
        Assert.Equal(before, s.Items[..5].Select(At).ToArray(), new Near(1e-4f));
        // Tilts an item by hand while it is off the wheel. The 20 degrees must outlast two seconds
        // of stepping, which shows that the upright correction leaves a detached item alone.
        s.Items[0].Transform.EulerAngles = new Vector3(0f, 0f, 20f);
        s.Host.StepSeconds(2f);
        Assert.Equal(angle, wheel.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(20f, s.Items[0].Transform.EulerAngles.Z, 3);

        s.Items[0].Transform.EulerAngles = Vector3.Zero;
        s.Send("resumeAll");
        // The wheel stood still during the pause, so the riders must rejoin it at the same world
        // positions they left, with no jump at either change of parent.
        Assert.Equal(before, s.Items[..5].Select(At).ToArray(), new Near(1e-4f));
        Assert.All(s.Items[..5], i => Assert.Same(wheel.Transform, i.Transform.Parent));
        s.Host.StepSeconds(1f);
        Assert.NotEqual(angle, wheel.Transform.LocalEulerAngles.Z, 1);
        Assert.All(s.Items[..5], i => Assert.Equal(0f, Mathf.DeltaAngle(0f, i.Transform.EulerAngles.Z), 3));
    }

    [Fact]
    public void Canvas_2s_wheel_turns_once_in_11_s_and_its_riders_go_round_with_it()
    {
        var script = new CanvasActions2();
        using var s = new AmbientStage(script, 6, setUp: st => script.lunpan = st.Make("lunpan", new Vector3(0f, 0.5f, 0f)));
        var wheel = script.lunpan!;
        // Taken before "init", so the expected places are worked out from the untouched layout and
        // not from anything the script has done.
        var start = s.Items.Select(At).ToArray();
        s.Send("init");
        s.Host.StepSeconds(5.5f);
        // default ease (out-quad): three quarters of the turn at half its time
        Assert.Equal(90f, Angle(wheel), 1);
        // The turn is clockwise: 0.75 x -360 = -270, which Angle reads as 90. A turn the other way
        // would read -90. The riders' places are rotated by the same -270 about the wheel's
        // centre.
        for (var i = 0; i < 5; i++) Assert.Equal(Turned(start[i], At(wheel), -270f), At(s.Items[i]), new Near(0.01f));
        Assert.Equal(start[5], At(s.Items[5]));
        s.Host.StepSeconds(5.5f);
        Assert.Equal(0f, Angle(wheel), 1);
    }

    [Fact]
    public void Canvas_2s_riders_are_upright_in_the_same_frame_the_wheel_turns()
    {
        var script = new CanvasActions2();
        using var s = new AmbientStage(script, 5, setUp: st => script.lunpan = st.Make("lunpan", Vector3.Zero));
        s.Send("init");
        for (var i = 0; i < 30; i++)
        {
            // Steps single frames and checks after each one, because an upright correction that
            // ran one frame behind the wheel would leave a small tilt that a check on a wheel at
            // rest cannot see.
            s.Host.Step();
            Assert.Equal(0f, Mathf.DeltaAngle(0f, s.Items[2].Transform.EulerAngles.Z), 3);
        }
    }

    [Fact]
    public void Canvas_3_rolls_its_waves_turns_item_4_and_rocks_the_screen_and_an_open_item_stops_the_rock_and_the_turn()
    {
        var script = new CanvasActions3();
        using var s = new AmbientStage(script, 4, setUp: st =>
        {
            script.wave1 = st.Make("wave1", Vector3.Zero, st.Root.Transform);
            script.wave2 = st.Make("wave2", Vector3.Zero, st.Root.Transform);
        });
        s.Send("init");
        Assert.Equal(-1f, Angle(s.Screen), 3);
        // The rock goes from -1 to 3 in 4 s and stands at 1, the exact middle, at half time. An
        // out-quad ease would already be at 2 there, so the rock does not share item 4's ease.
        s.Host.StepSeconds(2f);
        Assert.Equal(1f, Angle(s.Screen), 2);
        // default ease (out-quad): three quarters of the turn at half its time
        Assert.Equal(-90f, Angle(s.Items[3]), 1);
        s.Host.StepSeconds(2f);
        Assert.Equal(3f, Angle(s.Screen), 1);
        // The waves' durations may lie anywhere from 5 to 8 s, so the tween's own settings are
        // checked instead of a position at a fixed time.
        foreach (var (wave, to) in new[] { (script.wave1!, -9f), (script.wave2!, -2f) })
        {
            var t = Assert.IsType<VectorTween>(s.Engine.Tweens.TweensOf(wave).Single());
            Assert.InRange(t.Duration, 5f, 8f);
            Assert.Equal((to, Ease.InOutQuad, LoopType.Yoyo, -1), (t.EndValue.X, t.Ease, t.LoopType, t.Loops));
        }

        s.Host.StepSeconds(1f);
        // Three reactions to one pause are checked below: item 4 goes back upright within a
        // second, the screen holds its angle, and the first wave keeps rolling.
        s.Send("pauseAll");
        var rock = s.Screen.Transform.LocalEulerAngles.Z;
        var wave1 = script.wave1!.Transform.LocalPosition.X;
        s.Host.StepSeconds(1f);
        Assert.Equal(0f, Angle(s.Items[3]), 2);
        Assert.Equal(rock, s.Screen.Transform.LocalEulerAngles.Z, 4);
        Assert.NotEqual(wave1, script.wave1.Transform.LocalPosition.X);

        // a fresh turn from upright
        s.Send("resumeAll");
        s.Host.StepSeconds(2f);
        Assert.NotEqual(rock, s.Screen.Transform.LocalEulerAngles.Z);
        Assert.Equal(-90f, Angle(s.Items[3]), 1);
    }

    [Fact]
    public void Canvas_4s_spinners_keep_turning_while_item_7_stops_for_an_open_item()
    {
        var script = new CanvasActions4();
        using var s = new AmbientStage(script, 7, setUp: st =>
        {
            script.s1 = st.Make("s1", Vector3.Zero, st.Root.Transform);
            script.s2 = st.Make("s2", Vector3.Zero, st.Root.Transform);
            script.s3 = st.Make("s3", Vector3.Zero, st.Root.Transform);
        });
        s.Send("init");
        // The sway begins at -3 as soon as "init" returns, before any frame has been stepped.
        Assert.Equal(-3f, Mathf.DeltaAngle(0f, s.Items[6].Transform.LocalEulerAngles.Z), 3);
        s.Host.StepSeconds(1f);
        s.Send("pauseAll");
        var sway = s.Items[6].Transform.LocalEulerAngles.Z;
        // ToArray fixes the angles before the clock moves on. The raw angle is used because the
        // less-than check on s1 tells a direction only if the reading does not wrap in between.
        var spins = new[] { script.s1!, script.s2!, script.s3! }.Select(o => o.Transform.LocalEulerRaw.Z).ToArray();
        s.Host.StepSeconds(1f);
        Assert.Equal(sway, s.Items[6].Transform.LocalEulerAngles.Z, 4);
        Assert.All(new[] { script.s1!, script.s2!, script.s3! }.Zip(spins), p => Assert.NotEqual(p.Second, p.First.Transform.LocalEulerRaw.Z));
        Assert.True(script.s1!.Transform.LocalEulerRaw.Z < spins[0], "s1 turns the other way");
    }

    [Fact]
    public void Canvas_7s_item_3_rides_the_swaying_holder_and_comes_back_to_it_level()
    {
        var script = new CanvasActions7();
        using var s = new AmbientStage(script, 4, setUp: st => script.content = st.Make("content", new Vector3(1f, 0f, 0f)));
        var holder = script.content!;
        var y4 = s.Items[3].Transform.LocalPosition.Y;
        s.Send("init");
        Assert.Same(holder.Transform, s.Items[2].Transform.Parent);
        s.Host.StepSeconds(1.3f);
        // Item 4 has gone down by 1.6 after 1.3 s, measured from the height it had before "init".
        Assert.Equal(y4 - 1.6f, s.Items[3].Transform.LocalPosition.Y, 2);
        s.Host.StepSeconds(1.7f);
        Assert.Equal(-1.61f, s.Items[0].Transform.LocalPosition.X, 2);

        var world = At(s.Items[2]);
        s.Send("pauseAll");
        Assert.Same(s.Screen.Transform, s.Items[2].Transform.Parent);
        Assert.Equal(world, At(s.Items[2]), new Near(1e-4f));
        s.Items[2].Transform.EulerAngles = new Vector3(0f, 0f, 40f);
        s.Send("resumeAll");
        Assert.Same(holder.Transform, s.Items[2].Transform.Parent);
        // The 40 degrees given while the item was off the holder are dropped on the way back. Its
        // local angle is 0, so it is level with the holder whatever the sway is at that moment.
        Assert.Equal(Vector3.Zero, s.Items[2].Transform.LocalEulerAngles, new Near(1e-3f));
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, -3f)]
    public void Canvas_11s_crossers_run_at_their_speeds_and_start_again_from_where_they_began(bool first, float x0)
    {
        var script = new CanvasActions11();
        using var s = new AmbientStage(script, 2, setUp: st =>
        {
            script.f1 = st.Make("f1", new Vector3(first ? x0 : 0f, 0f, 0f), st.Root.Transform);
            script.f2 = st.Make("f2", new Vector3(first ? 0f : x0, 0f, 0f), st.Root.Transform);
        });
        var crosser = first ? script.f1! : script.f2!;
        var (to, speed) = first ? (CanvasActions11.F1To, CanvasActions11.F1Speed) : (CanvasActions11.F2To, CanvasActions11.F2Speed);
        // Works out the crossing time as distance over speed from the script's own constants, so
        // the check follows them if they change.
        var trip = MathF.Abs(to - x0) / speed;
        s.Send("init");
        // Paused straight after "init", so the whole crossing has to happen while the other motion
        // is stopped.
        s.Send("pauseAll");
        // Looks 0.05 s before the end and then 0.05 s after it: the crosser is near its goal, then
        // back near its start. Rounding to whole units absorbs the distance covered in those
        // moments.
        s.Host.StepSeconds(trip - 0.05f);
        Assert.Equal(to, crosser.Transform.LocalPosition.X, 0);
        s.Host.StepSeconds(0.1f);
        Assert.Equal(x0, crosser.Transform.LocalPosition.X, 0);
    }

    /// <summary>
    /// Equal bounds, as in the canvas 11 rows, demand a fixed duration; the canvas 1 rows accept a
    /// range, so the test reads the real duration from the stage.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.3f, 1.5f, 2.6f)]
    [InlineData(1, 3, 0.3f, 1.5f, 2.6f)]
    [InlineData(1, 5, 0.15f, 1.5f, 2.6f)]
    [InlineData(11, 0, 0.3f, 3.3f, 3.3f)]
    [InlineData(11, 1, 0.4f, 4.3f, 4.3f)]
    public void Canvases_1_and_11_bob_their_items_up_and_back(int canvas, int index, float by, float min, float max)
    {
        using var s = new AmbientStage(canvas == 1 ? new CanvasActions1() : new CanvasActions11(), 7);
        var item = s.Items[index];
        var y = item.Transform.LocalPosition.Y;
        s.Send("init");
        s.Host.Step();
        var d = s.DurationOf(item);
        Assert.InRange(d, min, max);
        // The frame stepped before the duration was read belongs to the first leg, so it is taken
        // off: one frame plus (d - one frame) ends exactly at the top. A further d brings the item
        // back down.
        s.Host.StepSeconds(d - s.Host.FrameDelta);
        Assert.Equal(y + by, item.Transform.LocalPosition.Y, 2);
        s.Host.StepSeconds(d);
        Assert.Equal(y, item.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_wheel_script_without_its_wheel_or_with_fewer_items_runs_on_what_is_there()
    {
        // No set-up callback, so lunpan stays unset, and three items stand in for the usual five
        // riders. With no wheel to ride, they must still be on the screen after all three
        // messages.
        using var s = new AmbientStage(new CanvasActions2(), 3);
        foreach (var m in new[] { "init", "pauseAll", "resumeAll" }) s.Send(m);
        s.Host.StepSeconds(0.5f);
        Assert.Empty(s.Host.Problems);
        Assert.All(s.Items, i => Assert.Same(s.Screen.Transform, i.Transform.Parent));
    }
}
