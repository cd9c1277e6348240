/*
 * Exercises a canvas described wholly by a CanvasRows table, from the filling of its tables to the
 * finale and Dispose. RowsCanvas holds the table, and the Canvas helper builds a matching scene
 * with chosen items already coloured and runs one step, in which the saved images take effect. The
 * tests then send the messages the painting screen would send and look at the tweens, animators,
 * particles and log. Indexes in the rows point into the action, actionAdd and ultra lists that the
 * helper assigns.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// A canvas written as rows: item 1 spins action[0]; item 2 sways action[1], names an action
/// past the end of the scene's list and shows actionAdd[0]; the finale shows and plays ultra[0],
/// slides ultra[1], starts the particles of ultra[2], slides ultra[3] without ever pausing it,
/// and names an ultra object the scene lacks.
/// </summary>
public sealed class RowsCanvas : CanvasController
{
    /// <summary>
    /// Both items share this rest, and its 0.9 s differs from the other durations in the table, so
    /// a test can recognise it by duration.
    /// </summary>
    public static readonly Motion Rest = Motion.RotateTo(0, 0, 0).Over(0.9f);

    /// <summary>
    /// Index 7 in a list of two and index 9 in a list of four are out of range on purpose, to
    /// exercise the handling of missing objects. The sway's two times are the bounds its duration
    /// is drawn from.
    /// </summary>
    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Motion.LocalRotateTo(0, 0, 360).Over(4f).FullTurns().Restart(), Rest)
        .Act("item2", 1, Motion.RotateTo(0, 0, 10).Over(1f, 2f).Ease(Ease.InOutQuad).Yoyo(), Rest)
        .Act("item2", 7, Motion.RotateTo(0, 0, 10).Over(1f), Rest)
        .Add("item2", 0)
        .Ultra(0, FinaleStep.Show, FinaleStep.Play)
        .Ultra(1, FinaleStep.Tween(Motion.LocalMoveXBy(-0.8f).Over(4f).Ease(Ease.InOutQuad).Yoyo()))
        .Ultra(2, FinaleStep.Particles(sortingOrder: 0))
        .Ultra(3, pauses: false, FinaleStep.Tween(Motion.LocalMoveXTo(-1.01f).Over(1f)))
        .Ultra(9, FinaleStep.Show);

    protected override CanvasRows Rows => Table;
}

public class CanvasRowsTests
{
    private static readonly Color32 Red = new(220, 60, 50, 255);

    /// <summary>
    /// The numbers in saved are the items that start coloured: Canvas(1) leaves item 2 open, while
    /// Canvas(1, 2) completes the canvas and so starts the finale. Lists and images must be in
    /// place before the step, which is when the canvas picks them up. The caller owns the fixture
    /// and disposes it, through a separate using because a deconstructed tuple cannot carry one.
    /// </summary>
    private static (CanvasFixture f, RowsCanvas c) Canvas(params int[] saved)
    {
        var f = new CanvasFixture(5);
        var c = f.Add<RowsCanvas>(f.Items(1, 1));
        c.action = [f.Child("spinner"), f.Child("sway")];
        var anim = f.Child("flutter", active: false);
        anim.AddComponent<SpriteRenderer>();
        anim.AddComponent<AnimationClip>().Frames = Frames(3);
        c.actionAdd = [anim];
        var lights = f.Child("lights", active: false);
        lights.AddComponent<SpriteRenderer>();
        lights.AddComponent<AnimationClip>().Frames = Frames(4);
        var sparks = f.Child("sparks");
        var ps = sparks.AddComponent<ParticleSystem>();
        // Deliberately not the 0 that the finale's row asks for, so that a test can see the row
        // being applied.
        ps.SortingOrder = 12;
        c.ultra = [lights, f.Child("truck"), sparks, f.Child("door")];
        foreach (var k in saved) f.Save(k, 1, Red);
        f.Host.Step();
        return (f, c);
    }

    private static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture2D(2, 2), new Vector2(0.5f, 0.5f), name: "f" + i)).ToArray();

    [Fact]
    public void The_rows_fill_the_tables_in_the_order_they_are_written()
    {
        var (f, c) = Canvas();
        using var _ = f;
        Assert.Equal(["item1", "item2"], c.listAction.Keys);
        // Index 7 stays in the table although the scene has no such object; its absence matters
        // when the row is run.
        Assert.Equal([1, 7], c.listAction["item2"]);
        Assert.Equal([0], c.listActionAdd["item2"]);
    }

    [Fact]
    public void A_coloured_item_starts_its_rows_and_a_missing_object_is_skipped_with_one_warning()
    {
        var (f, c) = Canvas(1);
        using var _ = f;
        var (spinner, sway) = (c.action![0], c.action[1]);
        f.Host.StepSeconds(2f);
        // Halfway through the 4 s turn the angle is 270, not 180: the row names no ease, and the
        // result fits a quadratic ease-out, 1 - 0.5 * 0.5 = 0.75 of 360.
        Assert.Equal(270f, spinner.Transform.LocalEulerAngles.Z, 2);
        Assert.False(f.Engine.Tweens.IsTweening(sway));

        // Item 1 is already coloured, so colouring item 2 completes the canvas and brings the
        // finale's rows due too, including the one for ultra[9].
        f.Send("haveColor", "item2");
        f.Send("noHaveColor", "item1");
        var tween = f.Engine.Tweens.TweensOf(sway).Single();
        Assert.InRange(tween.Duration, 1f, 2f);
        Assert.True(c.actionAdd[0].ActiveSelf);
        Assert.Equal(1, c.actionAdd[0].GetComponent<SpriteAnimator>()!.CurrentFrame);
        // action[7] and ultra[9] are not in the scene: one warning each, however often they come due.
        var warnings = f.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("action[7]", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("ultra[9]", StringComparison.Ordinal));
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void Zoom_in_rests_the_zoomed_items_objects_and_holds_the_others()
    {
        var (f, c) = Canvas(1, 2);
        using var _ = f;
        var (spinner, sway) = (c.action![0], c.action[1]);
        f.Host.StepSeconds(1f);
        var swayAngle = sway.Transform.EulerAngles;

        f.Send("pauseAll", "item1");
        // Single shows that the spin was removed, not paused beside the rest motion; the duration
        // tells which of the two is left.
        var rest = f.Engine.Tweens.TweensOf(spinner).Single();
        Assert.Equal(0.9f, rest.Duration);
        Assert.All(f.Engine.Tweens.TweensOf(sway), t => Assert.True(t.IsPaused));
        // One second outlasts the 0.9 s rest, so the spinner must now be level and free of tweens,
        // while the paused sway keeps its angle.
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, spinner.Transform.EulerAngles.Z), 3);
        Assert.Equal(swayAngle, sway.Transform.EulerAngles);
        Assert.False(f.Engine.Tweens.IsTweening(spinner));

        f.Send("noHaveColor", "item1");
        // Four seconds is the spin's duration, so leaving the zoom started the item's own motion
        // again in place of the rest.
        Assert.Equal(4f, f.Engine.Tweens.TweensOf(spinner).Single().Duration);
        Assert.All(f.Engine.Tweens.TweensOf(sway), t => Assert.False(t.IsPaused));
    }

    [Fact]
    public void The_finale_plays_its_rows_pauses_what_pauses_and_resumes_where_it_stopped()
    {
        var (f, c) = Canvas(1, 2);
        using var _ = f;
        var (lights, truck, sparks, door) = (c.ultra![0], c.ultra[1], c.ultra[2], c.ultra[3]);
        var animator = lights.GetComponent<SpriteAnimator>()!;
        var ps = sparks.GetComponent<ParticleSystem>()!;
        Assert.Equal(["allColor"], f.Probe.Heard);
        Assert.True(lights.ActiveSelf);
        Assert.True(animator.IsPlaying);
        Assert.Equal((0, true), (ps.SortingOrder, ps.IsPlaying));
        f.Host.StepSeconds(0.5f);

        f.Send("pauseAll", "item2");
        // Read after the pause and compared half a second later, so any movement under the pause
        // would show.
        var (truckAt, frame) = (truck.Transform.LocalPosition, animator.CurrentFrame);
        f.Host.StepSeconds(0.5f);
        Assert.True(animator.IsPaused);
        Assert.Equal(frame, animator.CurrentFrame);
        Assert.Equal(truckAt, truck.Transform.LocalPosition);
        Assert.True(ps.IsPaused);
        // The door's move lasts 1 s, half of it before the pause and half during it, so it arrives
        // just because its row sets pauses to false.
        Assert.Equal(-1.01f, door.Transform.LocalPosition.X, 4); // not held by the pause

        f.Send("haveColor", "item2");
        Assert.False(animator.IsPaused);
        Assert.Equal(frame, animator.CurrentFrame);
        Assert.False(ps.IsPaused);
        f.Host.Step();
        // The truck is still on the outward leg of its 4 s move to the left, so resuming must take
        // it further left within one step.
        Assert.True(truck.Transform.LocalPosition.X < truckAt.X);
        // Resuming the finale must not announce the finished canvas to the screen a second time.
        Assert.Equal(["allColor"], f.Probe.Heard);
    }

    [Fact]
    public void After_Dispose_the_finale_neither_starts_nor_reaches_dropped_objects()
    {
        var (f, c) = Canvas(1);
        using var _ = f;
        // Item 2 is uncoloured, so the finale has not begun when Dispose arrives. The three
        // methods are then called directly, and neither they nor the next step may log a problem.
        f.Send("Dispose");
        c.playUltra();
        c.pauseUltra();
        c.resumeUltra();
        f.Host.Step();
        Assert.Empty(f.Problems);
    }
}
