/*
 * Drives a canvas controller by messages and checks its painted flags, tweens, sprite animation,
 * saved images, scores and events. Canvas builds a CanvasFixture with three items of two, one and
 * one lines, wires up a ProbeCanvas, runs the caller's preparation and only then steps the host,
 * because the controller's start reads the tables and the saved files in that step. Tests then
 * send messages and read three records: f.Probe.Heard for what the controller announces, c.Calls
 * for the overrides it ran, and f.Fake.Sent for reported events. The caller owns the returned
 * fixture and must dispose it.
 */
using System.Numerics;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// A canvas script with everything a canvas may fill: item 1 moves action[0], item 2 moves
/// action[1] and shows actionAdd[0]; the finale tweens ultra[0] and touches it when done.
/// </summary>
public sealed class ProbeCanvas : CanvasController
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Feeds isSeries2 and so picks the event name that Dispose reports: score_scene when false,
    /// score_scene2 when true.
    /// </summary>
    public bool Series2;
    public bool FinaleCallbackRan;

    protected override bool isSeries2 => Series2;

    /// <summary>
    /// The numbers are indexes into action and actionAdd. item3 has no entry, so colouring it
    /// starts no tween, yet it still counts towards a complete canvas.
    /// </summary>
    protected override void fillTables()
    {
        listAction["item1"] = [0];
        listAction["item2"] = [1];
        listActionAdd["item2"] = [0];
    }

    protected override void itemTween(string itemName, int p, GameObject obj)
    {
        Calls.Add("tween " + itemName);
        // The loop has no end, so the tween lasts until the controller kills it, and a test can
        // step for any time and still find it.
        Engine.Tweens.LocalMoveX(obj.Transform, 5f, 2f).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void restPose(string itemName, int p, GameObject obj)
    {
        Calls.Add("rest " + itemName);
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    public override void playUltra()
    {
        Calls.Add("playUltra");
        // The pattern is false for null and for an empty array, so without a finale object only
        // the call is logged. The callback reads ultra when the tween ends, a second later, and
        // Dispose may have come in between; Guard keeps it from running then.
        if (ultra is { Length: > 0 })
            Engine.Tweens.LocalMoveY(ultra[0].Transform, 3f, 1f).OnComplete(Guard(() =>
            {
                FinaleCallbackRan = true;
                ultra![0].SetActive(false);
            }));
    }

    public override void pauseUltra() => Calls.Add("pauseUltra");
    public override void resumeUltra() => Calls.Add("resumeUltra");
}

public class FrameTests
{
    private static readonly Color32 Red = new(220, 60, 50, 255);

    /// <summary>
    /// The components, the arrays and whatever before writes must be in place when the step runs
    /// the controller's start. With within set, the step runs on a pool thread: Wait returns false
    /// at the limit, and an exception from the start comes out of Wait wrapped in an
    /// AggregateException.
    /// </summary>
    private static (CanvasFixture f, ProbeCanvas c, GameObject[] items) Canvas(Action<CanvasFixture>? before = null, int canvas = 14,
        TimeSpan? within = null)
    {
        var f = new CanvasFixture(canvas);
        var items = f.Items(2, 1, 1);
        var c = f.Add<ProbeCanvas>(items);
        c.action = [f.Child("mover1"), f.Child("mover2")];
        // Inactive from the outset, so that finding it active later shows the controller switched
        // it on.
        var anim = f.Child("flutter", active: false);
        anim.AddComponent<SpriteRenderer>();
        var frames = Enumerable.Range(0, 3).Select(i => Sprite.Create(new Texture2D(2, 2), new Vector2(0.5f, 0.5f), name: "f" + i)).ToArray();
        var clip = anim.AddComponent<AnimationClip>();
        clip.Frames = frames;
        c.actionAdd = [anim];
        c.ultra = [f.Child("finale")];
        before?.Invoke(f);
        if (within is { } limit)
        {
            // a start that hangs on a file fails here instead of holding the test run
            var start = Task.Run(() => f.Host.Step());
            Assert.True(start.Wait(limit), $"the canvas start took longer than {limit.TotalSeconds} s");
        }
        else f.Host.Step();
        return (f, c, items);
    }

    /// <summary>
    /// The flags go from 0,0,0 to 1,1,0 after the first three messages, since noHaveColor on the
    /// unpainted item 3 adds nothing. The third haveColor completes the set and brings playWin and
    /// playUltra. The two messages after that each add a resumeUltra but no second playWin.
    /// </summary>
    [Fact]
    public void Without_saved_images_playWin_comes_once_at_the_last_haveColor()
    {
        var (f, c, _) = Canvas();
        using var _f = f;
        Assert.Equal([0, 0, 0], c.listBeenColor.Values);
        f.Send("haveColor", "item1");
        f.Send("noHaveColor", "item3");
        f.Send("haveColor", "item2");
        Assert.Empty(f.Probe.Heard);
        Assert.False(c.isAllDone);
        f.Send("haveColor", "item3");
        Assert.Equal(["playWin"], f.Probe.Heard);
        Assert.True(c.isAllDone);
        f.Send("haveColor", "item3");
        f.Send("noHaveColor", "item1");
        Assert.Equal(["playWin"], f.Probe.Heard);
        Assert.Equal(1, c.Calls.Count(x => x == "playUltra"));
        Assert.Equal(2, c.Calls.Count(x => x == "resumeUltra"));
    }

    [Fact]
    public void Every_item_saved_restores_the_paint_and_says_allColor_at_start()
    {
        var (f, c, items) = Canvas(f =>
        {
            f.Save(1, 2, Red); // one line of item 1 is enough for the item
            f.Save(2, 1, Red);
            f.Save(3, 1, Red);
        });
        using var _f = f;
        Assert.Equal(["allColor"], f.Probe.Heard);
        Assert.True(c.isAllDone);
        Assert.Equal(Red, CanvasFixture.DrawOf(items[0], 2).GetPixel32(1, 1));
        Assert.Equal(Color32.White, CanvasFixture.DrawOf(items[0], 1).GetPixel32(1, 1));
        Assert.Equal(4, c.normal.Count);
        Assert.Equal(["tween item1", "tween item2", "playUltra"], c.Calls);
        Assert.True(c.actionAdd[0].ActiveSelf);
        Assert.True(c.actionAdd[0].GetComponent<SpriteAnimator>()!.IsPlaying);

        f.Send("haveColor", "item2");
        f.Send("noHaveColor", "item1");
        Assert.Equal(["allColor"], f.Probe.Heard);
        Assert.Equal(["tween item1", "tween item2", "playUltra", "resumeUltra", "resumeUltra"], c.Calls);
    }

    /// <summary>
    /// Each fault spoils the only saved line of item 1, so the item's flag must stay 0 while item 2
    /// restores as usual. The time limit is there for the pipe and the endless device, where a
    /// plain read would not return.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("other size")]
    [InlineData("not an image")]
    [InlineData("bomb")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("unreadable")]
    public void A_bad_saved_image_is_no_paint_and_is_kept_aside_while_the_others_restore(string fault)
    {
        byte[]? original = null;
        var readableAnyway = false;
        var (f, c, items) = Canvas(f =>
        {
            f.Save(2, 1, Red);
            f.Save(1, 1, Red);
            var path = f.ImagePath(1, 1);
            switch (fault)
            {
                case "truncated": File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]); break;
                case "other size": f.Save(1, 1, Red, side: 6); break;
                case "not an image": File.WriteAllText(path, "paint"); break;
                case "bomb": File.WriteAllBytes(path, BadFiles.PngBomb); break;
                case "fifo": File.Delete(path); BadFiles.MakeFifo(path); break;
                case "link to /dev/zero": File.Delete(path); File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
                // Only "unreadable" gets here. Windows has no such file mode, so there the file is
                // left as it was and CanRead settles which outcome the assertions expect.
                default:
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                    // the superuser reads it all the same, and then it is paint like any other
                    readableAnyway = BadFiles.CanRead(path);
                    break;
            }
            // Bytes are kept for comparison only where the path is a regular file that can be
            // read. File.Exists is false for the folder, the link is ruled out by its target,
            // reading the pipe would block, and reading the locked file would throw.
            if (File.Exists(path) && new FileInfo(path).LinkTarget is null && !readableAnyway && fault != "fifo" && fault != "unreadable")
                original = File.ReadAllBytes(path);
        }, within: TimeSpan.FromSeconds(10));
        using var _f = f;
        Assert.Equal(readableAnyway ? 1 : 0, c.listBeenColor["item1"]);
        Assert.Equal(1, c.listBeenColor["item2"]);
        var tex = CanvasFixture.DrawOf(items[0], 1);
        Assert.Equal((CanvasFixture.Side, CanvasFixture.Side), (tex.Width, tex.Height));
        Assert.Equal(readableAnyway ? Red : Color32.White, tex.GetPixel32(0, 0));
        Assert.Equal(Red, CanvasFixture.DrawOf(items[1], 1).GetPixel32(0, 0));
        Assert.Empty(f.Problems);

        // what stood there is out of the way of the next save, whole
        var line = f.ImagePath(1, 1);
        var aside = line + ".aside";
        // The file stays under its own name only if it was accepted as paint; otherwise it must
        // now be found with .aside appended. The LinkTarget test also accepts a link whose target
        // does not resolve.
        Assert.Equal(readableAnyway, File.Exists(line));
        Assert.Equal(!readableAnyway, Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null);
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Image_bombs_in_every_line_are_refused_before_decoding_and_the_good_file_restores()
    {
        long before = 0;
        var (f, c, items) = Canvas(f =>
        {
            f.Save(1, 1, Red);
            f.Save(1, 2, Red);
            f.Save(2, 1, Red);
            f.Save(3, 1, Red);
            foreach (var (k, j) in new[] { (1, 1), (1, 2), (3, 1) }) File.WriteAllBytes(f.ImagePath(k, j), BadFiles.PngBomb);
            // Taken as the last act before the start, so writing the files is not counted. The
            // counter is cumulative, so a large buffer would show up even if it had been collected
            // by the time of the second reading.
            before = GC.GetTotalAllocatedBytes(precise: true);
        });
        using var _f = f;
        var taken = GC.GetTotalAllocatedBytes(precise: true) - before;
        // each bomb would take 128 MB decoded; read and refused, the three take what their files hold
        Assert.InRange(taken, 0, 8L * 1024 * 1024);
        // Both lines of item 1 and the one line of item 3 are bombs, which leaves paint in item 2
        // alone.
        Assert.Equal([0, 1, 0], new[] { "item1", "item2", "item3" }.Select(k => c.listBeenColor[k]));
        Assert.Equal(Red, CanvasFixture.DrawOf(items[1], 1).GetPixel32(0, 0));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(f.Host.DataPath, "map1"), "*.aside", SearchOption.AllDirectories).Length);
    }

    /// <summary>
    /// Zooming in on item 1 kills its tween and puts its mover back at zero, while item 2 is only
    /// paused: its tween stays, and its animation stops but remains visible. Item 3 is unpainted,
    /// so the canvas is not complete and pauseUltra must not be called.
    /// </summary>
    [Fact]
    public void Zooming_a_coloured_item_resets_it_and_pauses_the_others()
    {
        var (f, c, _) = Canvas(f => { f.Save(1, 1, Red); f.Save(2, 1, Red); });
        using var _f = f;
        var (m1, m2, anim) = (c.action![0], c.action[1], c.actionAdd[0]);
        // Half a second of movement takes the movers away from zero, so the zero checked below is
        // a real reset.
        f.Host.Step(30);
        c.onNormalAll();
        Assert.True(c.normal.All(n => n.Enabled && n.SortingOrder == 7));

        f.Send("pauseAll", "item1");
        Assert.False(f.Engine.Tweens.IsTweening(m1));
        Assert.Equal(Vector3.Zero, m1.Transform.LocalPosition);
        Assert.True(f.Engine.Tweens.TweensOf(m2).All(t => t.IsPaused));
        Assert.False(anim.GetComponent<SpriteAnimator>()!.IsPlaying);
        Assert.True(anim.ActiveSelf);
        Assert.False(c.isNormalAll);
        Assert.True(c.normal.All(n => !n.Enabled && n.SortingOrder == 5));
        Assert.DoesNotContain("pauseUltra", c.Calls);

        // Held by reference to show that noHaveColor resumes this very tween and does not build a
        // new one.
        var paused = f.Engine.Tweens.TweensOf(m2).Single();
        f.Send("noHaveColor", "item1");
        Assert.Same(paused, f.Engine.Tweens.TweensOf(m2).Single());
        Assert.False(paused.IsPaused);
        Assert.Equal(2, c.Calls.Count(x => x == "tween item1")); // killed at zoom-in, started afresh

        f.Send("pauseAll", "item2");
        Assert.False(anim.ActiveSelf);
        Assert.Equal(Vector3.Zero, m2.Transform.LocalPosition);
    }

    /// <summary>
    /// Item 3 has no paint, so nothing is reset: the mover of item 2 keeps the position it had
    /// reached and restPose is not called.
    /// </summary>
    [Fact]
    public void Zooming_an_uncoloured_item_only_pauses_the_coloured_ones()
    {
        var (f, c, _) = Canvas(f => f.Save(2, 1, Red));
        using var _f = f;
        f.Host.Step(30);
        var m2 = c.action![1];
        var at = m2.Transform.LocalPosition;
        f.Send("pauseAll", "item3");
        Assert.True(f.Engine.Tweens.TweensOf(m2).All(t => t.IsPaused));
        Assert.Equal(at, m2.Transform.LocalPosition);
        Assert.False(c.actionAdd[0].GetComponent<SpriteAnimator>()!.IsPlaying);
        Assert.True(c.actionAdd[0].ActiveSelf);
        Assert.DoesNotContain(c.Calls, x => x.StartsWith("rest", StringComparison.Ordinal));
        Assert.Equal(0, c.listBeenColor["item3"]);
    }

    [Fact]
    public void Zooming_with_every_item_coloured_pauses_the_finale()
    {
        var (f, c, _) = Canvas(f => { f.Save(1, 1, Red); f.Save(2, 1, Red); f.Save(3, 1, Red); });
        using var _f = f;
        f.Send("pauseAll", "item3");
        Assert.Contains("pauseUltra", c.Calls);
    }

    /// <summary>
    /// An item without a stored score counts as 60. Means that end in a half go to the even number:
    /// 125 / 2 = 62.5 gives 62, and 127 / 2 = 63.5 gives 64. In the last row 100, 60 and 90 make
    /// 250 / 3 = 83.3, so 83.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60, 65 }, false, "count(score_scene, Canvas14, 62)")]
    [InlineData(new[] { 60, 67 }, false, "count(score_scene, Canvas14, 64)")]
    [InlineData(new[] { 60, 60, 61 }, false, "count(score_scene, Canvas14, 60)")]
    [InlineData(new[] { -1, -1, -1 }, false, "count(score_scene, Canvas14, 60)")] // never scored
    [InlineData(new[] { 100, -1, 90 }, true, "count(score_scene2, Canvas14, 83)")]
    public void Dispose_reports_the_mean_score_halves_to_even(int[] scores, bool series2, string expected)
    {
        using var f = new CanvasFixture(14);
        var c = f.Add<ProbeCanvas>(f.Items(scores.Select(_ => 1).ToArray()));
        c.Series2 = series2;
        for (var k = 1; k <= scores.Length; k++)
            if (scores[k - 1] >= 0) f.Engine.Prefs.SetInt(PanelDraw.ScoreKey("Canvas14", k), scores[k - 1]);
        f.Host.Step();
        f.Send("Dispose");
        Assert.Equal([expected], f.Fake.Sent());
        Assert.Empty(c.listBeenColor);
        Assert.Null(c.itemGO);
    }

    /// <summary>
    /// Finishing canvas 9 flags canvas 10, but canvases 10 and 13 flag nothing. The count event is
    /// sent first and the finish event second, so the order in Sent matters here.
    /// </summary>
    [Theory]
    [InlineData(1, "map1Canvas2")]
    [InlineData(9, "map1Canvas10")]
    [InlineData(10, null)]
    [InlineData(13, null)]
    public void A_complete_canvas_reports_its_finish_and_flags_the_next_up_to_the_last_map(int canvas, string? flag)
    {
        var (f, c, _) = Canvas(f => { f.Save(1, 1, Red); f.Save(2, 1, Red); f.Save(3, 1, Red); }, canvas);
        using var _f = f;
        f.Send("Dispose");
        Assert.Equal($"Statistics(finish_scene, scene{canvas})", f.Fake.Sent()[1]);
        Assert.Equal(2, f.Fake.Sent().Length);
        // Looks at thirty canvas numbers, so a flag set on the wrong canvas fails as well as a
        // missing one.
        var flags = Enumerable.Range(1, 30).Where(n => f.Engine.Prefs.HasKey("map1Canvas" + n)).Select(n => "map1Canvas" + n);
        Assert.Equal(flag is null ? [] : [flag], flags);
        if (flag is not null) Assert.Equal(1, f.Engine.Prefs.GetInt(flag));
    }

    [Fact]
    public void An_incomplete_canvas_sends_only_the_count_event()
    {
        var (f, _, _) = Canvas(f => f.Save(1, 1, Red), 9);
        using var _f = f;
        f.Send("Dispose");
        Assert.Equal(["count(score_scene, Canvas9, 60)"], f.Fake.Sent());
        Assert.False(f.Engine.Prefs.HasKey("map1Canvas10"));
    }

    [Fact]
    public void Finale_steps_after_Dispose_do_not_run_on_dropped_objects()
    {
        var (f, c, _) = Canvas();
        using var _f = f;
        f.Send("haveColor", "item1");
        f.Send("haveColor", "item2");
        f.Send("haveColor", "item3");
        // The finale tween lasts a second, so ten frames leave it running when Dispose arrives,
        // and the two seconds after that go well past its end.
        f.Host.Step(10);
        f.Send("Dispose");
        f.Host.StepSeconds(2f);
        Assert.False(c.FinaleCallbackRan);
        Assert.Empty(f.Problems);
        f.Send("haveColor", "item1"); // the painting screen is gone by now; a stray message changes nothing
        Assert.Empty(f.Problems);
    }
}
