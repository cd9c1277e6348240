/*
 * Checks that a Motion, built as a chain of settings, drives a transform as described once Start
 * is called. Named supplies the motions for the sampled theory, which sets a pose, starts the
 * motion, steps the host for some seconds and compares position, z angle and scale. The other
 * tests cover random durations, poses that need no tween, and rejected settings.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class MotionTests
{
    /// <summary>
    /// Relative and absolute targets differ: bob goes down by 0.8 from wherever it starts, so from
    /// 1 to 0.2, while hop goes to 0.1 itself. Half way through hop the default ease is at 0.75,
    /// hence 1 - 0.9 * 0.75 = 0.325.
    /// </summary>
    private static Motion Named(string name) => name switch
    {
        "spin" => Motion.LocalRotateTo(0, 0, -360).Over(5f).FullTurns().Restart(),
        "sway" => Motion.RotateTo(0, 0, 5).Over(2f).Ease(Ease.InOutQuad).Yoyo(),
        "bob" => Motion.LocalMoveYBy(-0.8f).Over(2f).Ease(Ease.InOutQuad).Yoyo(),
        "hop" => Motion.LocalMoveYTo(0.1f).Over(0.2f).Yoyo(),
        "squash" => Motion.ScaleTo(1.1f, 0.9f, 1f).Over(1f).Ease(Ease.InOutQuad).Yoyo(),
        "tilt" => Motion.RotateTo(0, 0, -10).Over(1f),
        "turn" => Motion.RotateBy(0, 0, 360).Over(4f).FullTurns().Restart(),
        "late" => Motion.LocalMoveXBy(1f).Over(1f).Ease(Ease.Linear).After(0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Each motion from the pose (0, 1, 0), no turn, scale 1, sampled after some seconds: local
    // position, local z angle, local scale. Out-quad is the default ease: half way through a cycle it is at 0.75.
    [Theory]
    [InlineData("spin", 2.5f, "0,1,0 | -270 | 1,1,1")]
    [InlineData("spin", 7.5f, "0,1,0 | -270 | 1,1,1")]  // restarts from its start each turn
    [InlineData("sway", 1f, "0,1,0 | 2.5 | 1,1,1")]
    [InlineData("sway", 2f, "0,1,0 | 5 | 1,1,1")]
    [InlineData("sway", 3f, "0,1,0 | 2.5 | 1,1,1")]     // on its way back
    [InlineData("bob", 2f, "0,0.2,0 | 0 | 1,1,1")]
    [InlineData("bob", 4f, "0,1,0 | 0 | 1,1,1")]
    [InlineData("hop", 0.1f, "0,0.325,0 | 0 | 1,1,1")]  // to 0.1 absolute, from 1
    [InlineData("squash", 0.5f, "0,1,0 | 0 | 1.05,0.95,1")]
    [InlineData("tilt", 1f, "0,1,0 | -10 | 1,1,1")]     // shortest way: -10, not 350
    [InlineData("tilt", 3f, "0,1,0 | -10 | 1,1,1")]     // once, and stays
    [InlineData("turn", 2f, "0,1,0 | 270 | 1,1,1")]
    [InlineData("late", 1f, "0.5,1,0 | 0 | 1,1,1")]     // waits half a second first
    public void A_motion_drives_its_object_as_its_row_says(string motion, float seconds, string expected)
    {
        using var host = new HeadlessHost(seed: 5);
        var o = host.Engine.CreateObject("part");
        // Set before Start, because the relative motions measure from the pose they find.
        o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Named(motion).Start(host.Engine, o.Transform);
        host.StepSeconds(seconds);
        var t = o.Transform;
        var parts = expected.Split('|', StringSplitOptions.TrimEntries);
        Near(Vec(parts[0]), t.LocalPosition);
        // The difference is taken around the circle, so a stored angle of 90 matches an expected
        // -270. Comparing the raw numbers would fail on such equal turns.
        Assert.Equal(0f, Mathf.DeltaAngle(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), t.LocalEulerAngles.Z), 2);
        Near(Vec(parts[2]), t.LocalScale);
    }

    [Fact]
    public void A_duration_range_is_drawn_anew_each_time_the_motion_starts()
    {
        using var host = new HeadlessHost(seed: 11);
        var o = host.Engine.CreateObject("part");
        var sway = Motion.RotateTo(0, 0, 5).Over(1.5f, 3f).Yoyo();
        // Each tween is killed before the next start, so one motion object is started eight times
        // on a free target. ToList matters: without it each assertion would run the query again
        // and draw new durations.
        var drawn = Enumerable.Range(0, 8).Select(_ =>
        {
            var d = sway.Start(host.Engine, o.Transform)!.Duration;
            host.Engine.Tweens.Kill(o);
            return d;
        }).ToList();
        Assert.All(drawn, d => Assert.InRange(d, 1.5f, 3f));
        Assert.True(drawn.Distinct().Count() > 1);
        Assert.Equal(4f, Motion.LocalRotateTo(0, 0, 360).Over(4f).Start(host.Engine, o.Transform)!.Duration);
    }

    /// <summary>
    /// Start returns null for a pose because there is nothing left to run. The angle is again
    /// compared around the circle, as -180 and 180 are the same turn.
    /// </summary>
    [Fact]
    public void A_pose_sets_angles_and_position_at_once_without_a_tween()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("part");
        Assert.Null(Motion.Pose(new Vector3(0, 0, -180), new Vector3(-0.807f, 0.557f, 1f)).Start(host.Engine, o.Transform));
        Assert.Equal(new Vector3(-0.807f, 0.557f, 1f), o.Transform.LocalPosition);
        Assert.Equal(0f, Mathf.DeltaAngle(-180f, o.Transform.LocalEulerAngles.Z), 3);
        Assert.False(host.Engine.Tweens.IsTweening(o));
    }

    /// <summary>
    /// Over rejects a zero duration or a reversed range at once, but a duration that was never
    /// given can only be noticed at Start. That message must name the call to add.
    /// </summary>
    [Fact]
    public void A_motion_without_a_duration_or_with_a_bad_range_says_so()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("part");
        Assert.Throws<ArgumentOutOfRangeException>(() => Motion.RotateTo(0, 0, 5).Over(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Motion.RotateTo(0, 0, 5).Over(3f, 1f));
        var e = Assert.Throws<InvalidOperationException>(() => Motion.RotateTo(0, 0, 5).Start(host.Engine, o.Transform));
        Assert.Contains("Over(seconds)", e.Message);
    }

    private static Vector3 Vec(string s)
    {
        var n = s.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Measures the distance over all three axes together and allows just under 0.002 for float
    /// rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
}
