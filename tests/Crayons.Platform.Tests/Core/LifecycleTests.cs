/*
 * Pins down the order in which components wake, start, update and go, and where scene loads and
 * destruction fall within a frame. Probes append their callbacks to a shared journal as
 * name.Callback, and the tests compare it after a load and after stepped frames. LoadNow acts
 * inside the call, while LoadScene and Destroy wait for the end of the frame, so several tests
 * check state on both sides of a step. Hooks such as OnStart and OnUpdate let a test act from
 * inside a frame.
 */
namespace Crayons.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Registers scene "s" with one probed object per name, in the order given, and a scene "other"
    /// that holds only "x". Nothing is loaded here, so the journal stays empty until the test loads
    /// a scene.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) SceneWith(params string[] names)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("s", e =>
        {
            foreach (var n in names) e.CreateObject(n).AddProbe(journal);
        });
        host.Engine.Scenes.Register("other", e => e.CreateObject("x").AddProbe(journal));
        return (host, journal);
    }

    /// <summary>A template "t" whose copies carry a probe writing to <paramref name="journal"/>.</summary>
    private static CodeTemplate ProbeTemplate(List<string> journal) => new("t", (e, parent) =>
    {
        // The object is created as "t", yet its probe journals under "t(Clone)", so the copy has
        // its new name before Awake runs.
        var o = e.CreateObject("t", parent);
        o.AddProbe(journal);
        return o;
    });

    [Fact]
    public void A_scene_load_wakes_every_object_before_any_starts_and_starts_on_the_first_frame()
    {
        var (host, journal) = SceneWith("a", "b");
        using var _ = host;
        host.Engine.Scenes.LoadNow("s");
        // Awake and OnEnable run as a pair for each object, in creation order, before the next
        // object wakes.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }, journal);
        // Update follows Start in the same frame, so one step already counts one update.
        Assert.Equal(1, host.Engine.Find("a")!.GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void A_copy_made_during_a_frame_wakes_at_once_and_starts_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = ProbeTemplate(journal);
        GameObject? copy = null;
        host.Engine.Scenes.Register("s", e =>
        {
            var spawner = e.CreateObject("spawner").AddProbe(journal);
            // The entry written after the call shows by its place in the journal that the copy's
            // Awake and OnEnable ran inside Instantiate.
            spawner.OnStart = p => { copy = p.Instantiate(template); p.Journal.Add("after-instantiate"); };
        });
        host.Engine.Scenes.LoadNow("s");
        host.Step();
        Assert.Equal("t(Clone)", copy!.Name);
        Assert.Equal(new[] { "spawner.Awake", "spawner.OnEnable", "spawner.Start", "t(Clone).Awake", "t(Clone).OnEnable", "after-instantiate" }, journal);
        // Although it was made while the frame was still in its starts, the copy gets neither
        // Start nor Update until the next one.
        Assert.Equal(0, copy.GetComponent<Probe>()!.Updates);
        host.Step();
        Assert.Contains("t(Clone).Start", journal);
        Assert.Equal(1, copy.GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void A_copy_made_while_a_scene_wakes_wakes_at_once_and_the_rest_of_the_scene_still_wakes()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = ProbeTemplate(journal);
        host.Engine.Scenes.Register("s", e =>
        {
            // The probe journals its Awake before it calls OnAwake, so the copy's whole wake falls
            // between a.Awake and a.OnEnable.
            e.CreateObject("a").AddProbe(journal).OnAwake = p => p.Instantiate(template);
            e.CreateObject("b").AddProbe(journal);
        });
        host.Engine.Scenes.LoadNow("s");
        Assert.Equal(new[] { "a.Awake", "t(Clone).Awake", "t(Clone).OnEnable", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        host.Step();
        // Starts follow the order of the OnEnable calls: the copy was enabled while "a" was still
        // inside its Awake, so it starts first.
        Assert.Equal(["t(Clone).Start", "a.Start", "b.Start"], journal.Where(j => j.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void An_object_destroyed_before_its_start_never_starts_but_its_destroy_call_runs()
    {
        var (host, journal) = SceneWith("a");
        using var _ = host;
        host.Engine.Scenes.LoadNow("s");
        var a = host.Engine.Find("a")!;
        host.Engine.Destroy(a);
        Assert.False(a.IsDestroyed); // takes effect at the end of a frame, not inside the caller
        host.Step();
        Assert.True(a.IsDestroyed);
        // OnDisable still runs to match the earlier OnEnable, even though Start never came.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_twice_is_a_no_op()
    {
        var (host, journal) = SceneWith("a", "b");
        using var _ = host;
        host.Engine.Scenes.LoadNow("s");
        host.Step();
        var a = host.Engine.Find("a")!.GetComponent<Probe>()!;
        var b = host.Engine.Find("b")!.GetComponent<Probe>()!;
        var bSeenAlive = false;
        // "a" updates before "b", so b's own update later in the same frame can tell whether the
        // destruction was put off.
        a.OnUpdate = p => { p.Destroy(b.GameObject); p.Destroy(b.GameObject); };
        b.OnUpdate = p => bSeenAlive = !p.GameObject.IsDestroyed;
        host.Step();
        Assert.True(bSeenAlive);
        Assert.True(b.IsDestroyed);
        Assert.Single(journal, "b.OnDestroy");
        Assert.Null(host.Engine.Find("b"));
        host.Step();
        // One update from the first frame and one from the frame in which it was destroyed; the
        // last step adds none.
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void Delayed_destroy_runs_on_game_time()
    {
        var (host, _) = SceneWith("a");
        using var __ = host;
        host.Engine.Scenes.LoadNow("s");
        var a = host.Engine.Find("a")!;
        host.Engine.Destroy(a, 0.5f);
        // 0.45 s and then 0.55 s lie three frames on either side of the delay, so rounding of the
        // frame time cannot change the result.
        host.StepSeconds(0.45f);
        Assert.False(a.IsDestroyed);
        host.StepSeconds(0.1f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_happens_at_its_end_and_keeps_persistent_objects()
    {
        var (host, journal) = SceneWith("a", "keep");
        using var _ = host;
        host.Engine.Scenes.LoadNow("s");
        var keep = host.Engine.Find("keep")!;
        host.Engine.DontDestroyOnLoad(keep);
        // The child is attached after its parent was made persistent and is never marked itself;
        // it survives the load through the parent.
        var child = host.Engine.CreateObject("child", keep.Transform);
        host.Step();
        var a = host.Engine.Find("a")!.GetComponent<Probe>()!;
        var sceneDuringCall = "";
        // LoadScene only files a request, so the name read right after it is still that of the old
        // scene.
        a.OnUpdate = p => { p.Engine.Scenes.LoadScene("other"); sceneDuringCall = p.Engine.Scenes.ActiveSceneName; };
        host.Step();
        Assert.Equal("s", sceneDuringCall);
        Assert.Equal("other", host.Engine.Scenes.ActiveSceneName);
        Assert.True(a.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(keep.IsPersistent);
        Assert.Contains("x.Awake", journal);
        // The new scene wakes at the end of the frame that asked for it, but its starts belong to
        // the next frame.
        Assert.DoesNotContain("x.Start", journal);
        host.Step();
        Assert.Contains("x.Start", journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        var (host, _) = SceneWith("a");
        using var __ = host;
        host.Engine.Scenes.LoadNow("s");
        host.Engine.Scenes.LoadScene("nowhere");
        host.Step();
        Assert.Equal("s", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Find("a"));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("nowhere"));
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_once_and_the_others_run()
    {
        var (host, _) = SceneWith("bad", "good");
        using var __ = host;
        host.Engine.Scenes.LoadNow("s");
        host.Engine.Find("bad")!.GetComponent<Probe>()!.OnUpdate = _ => throw new InvalidOperationException("broken");
        host.Step(5);
        Assert.Equal(5, host.Engine.Find("good")!.GetComponent<Probe>()!.Updates);
        // The handler throws in all five frames: the log shows the first, and ExceptionCount
        // counts every one.
        Assert.Single(host.Log, e => e.Level == LogLevel.Exception);
        Assert.Contains("bad", host.Log.Single(e => e.Level == LogLevel.Exception).Message);
        Assert.Equal(5, host.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void Deactivating_calls_disable_and_reactivating_enables_without_a_second_start()
    {
        var (host, journal) = SceneWith("a");
        using var _ = host;
        host.Engine.Scenes.LoadNow("s");
        host.Step();
        var a = host.Engine.Find("a")!;
        a.SetActive(false);
        host.Step(3);
        a.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.OnDisable", "a.OnEnable" }, journal);
        // One update before the object was hidden, none in the three frames while it was, and one
        // after it came back.
        Assert.Equal(2, a.GetComponent<Probe>()!.Updates);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("s", e =>
        {
            var o = e.CreateObject("hidden");
            // Hidden before the probe is added, so the component does not wake with the scene.
            o.SetActive(false);
            o.AddProbe(journal);
        });
        host.Engine.Scenes.LoadNow("s");
        host.Step();
        Assert.Empty(journal);
        Assert.Null(host.Engine.Find("hidden"));
        // Find passes over inactive objects, so the hidden one has to be reached through Roots.
        host.Engine.Roots.Single(r => r.Name == "hidden").SetActive(true);
        host.Step();
        Assert.Equal(new[] { "hidden.Awake", "hidden.OnEnable", "hidden.Start" }, journal);
    }
}

public class SceneReloadTests
{
    [Fact]
    public void Loading_scenes_again_and_again_without_frames_keeps_only_the_live_scene()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("s", e =>
        {
            for (var i = 0; i < 50; i++) e.CreateObject("o" + i).AddProbe(journal);
        });
        // No frame runs between the loads, so LoadNow itself has to clear the previous scene;
        // otherwise 20 × 50 = 1000 objects would pile up.
        for (var i = 0; i < 20; i++) host.Engine.Scenes.LoadNow("s");
        Assert.Equal(50, host.Engine.Lifecycle.LiveCount);
        Assert.Equal(50, host.Engine.Roots.Count);
    }
}

public class SceneLoadFromCodeTests
{
    [Fact]
    public void A_scene_loaded_at_once_from_inside_an_update_or_a_start_does_not_break_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("a", e =>
        {
            for (var i = 0; i < 5; i++) e.CreateObject("a" + i).AddProbe(journal);
            var p = e.CreateObject("loader").AddProbe(journal);
            // The loader is created last, so the scene is replaced after a0 to a4 have started,
            // while the engine is still going through the starts.
            p.OnStart = x => x.Engine.Scenes.LoadNow("b");
        });
        host.Engine.Scenes.Register("b", e =>
        {
            for (var i = 0; i < 3; i++) e.CreateObject("b" + i).AddProbe(journal);
            var p = e.CreateObject("again").AddProbe(journal);
            // The same replacement, this time from inside an update.
            p.OnUpdate = x => x.Engine.Scenes.LoadNow("c");
        });
        host.Engine.Scenes.Register("c", e => e.CreateObject("c").AddProbe(journal));
        host.Engine.Scenes.LoadNow("a");
        // Enough frames for the whole chain: "a" is left during a start and "b" during an update,
        // after which "c" stays.
        host.Step(4);
        Assert.Equal("c", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Engine.Log.ExceptionCount);
        Assert.NotNull(host.Engine.Find("c"));
        // Scene "c" holds one object with one probe, so a count of 1 means that nothing of the
        // earlier scenes is left.
        Assert.Equal(1, host.Engine.Lifecycle.LiveCount);
    }
}
