/*
 * Covers how components reach each other without direct calls, through messages by name, delayed
 * calls, coroutines and broadcasts, and how input appears frame by frame. OneProbe supplies a
 * loaded scene with one started probe and an emptied journal, so a test sees only the entries it
 * causes. Game time moves only when the host is stepped, which makes the delays exact in frames.
 * Faults in handlers go to the engine's log instead of the caller, so tests look for them there.
 */
using System.Collections;

namespace Crayons.Platform.Tests.Core;

public class MessagingTests
{
    private static (HeadlessHost, Probe, List<string>) OneProbe()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // Filled by the scene callback, which runs inside LoadNow, so it is set before the tuple
        // is returned.
        Probe? probe = null;
        host.Engine.Scenes.Register("s", e => probe = e.CreateObject("p").AddProbe(journal));
        host.Engine.Scenes.LoadNow("s");
        // Lets the probe's Start run now; without this frame it would reach the journal after the
        // clear.
        host.Step();
        journal.Clear();
        return (host, probe!, journal);
    }

    /// <summary>
    /// Handles no message, so it stands for a component that a message has to pass over.
    /// </summary>
    private sealed class Plain : Component { }

    [Fact]
    public void Messages_reach_the_handler_with_and_without_argument_and_skip_components_without_one()
    {
        var (host, probe, journal) = OneProbe();
        using var _ = host;
        probe.GameObject.AddComponent<Plain>();
        probe.SendMessage("ping");
        probe.SendMessage("ping", "x");
        probe.SendMessage("count", 3);
        probe.SendMessage("unknown");
        Assert.Equal(new[] { "p.ping", "p.ping:x", "p.count:3" }, journal);
        // The send of "unknown" finds no handler, but that is only a warning, which does not count
        // among the problems.
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void A_message_nothing_handles_is_logged_once_per_kind_of_object_and_message()
    {
        var (host, probe, _) = OneProbe();
        using var _h = host;
        var twin = host.Engine.CreateObject("twin");
        twin.AddComponent<Plain>();
        var other = host.Engine.CreateObject("other");
        for (var i = 0; i < 3; i++)
        {
            probe.SendMessage("onEraserX");
            twin.SendMessage("onEraserX");
            other.SendMessage("onEraserX", 1);
        }
        probe.SendMessage("ping");
        probe.SendMessage("onEraserY");

        var warnings = host.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Nine unhandled sends of onEraserX to three objects make three warnings, and onEraserY to
        // "p" makes the fourth; "ping" is handled and adds none.
        Assert.Equal(4, warnings.Count);
        Assert.Contains("message 'onEraserX' to 'p' (Probe): nothing handles it", warnings);
        Assert.Contains("message 'onEraserX' to 'other' (no components): nothing handles it", warnings);
        Assert.Contains(warnings, w => w.StartsWith("message 'onEraserX' to 'twin' (Plain)", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("message 'onEraserY' to 'p'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_of_the_wrong_argument_type_or_a_throwing_handler_is_logged_not_thrown()
    {
        var (host, probe, journal) = OneProbe();
        using var _ = host;
        probe.SendMessage("count", "three");
        probe.SendMessage("boom");
        // The empty journal shows that the mismatched "count" never got as far as recording its
        // argument.
        Assert.Empty(journal);
        Assert.Equal(2, host.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void Inactive_or_destroyed_objects_get_no_messages()
    {
        var (host, probe, journal) = OneProbe();
        using var _ = host;
        probe.GameObject.SetActive(false);
        probe.SendMessage("ping");
        probe.GameObject.SetActive(true);
        host.Engine.Destroy(probe.GameObject);
        // Destroy waits for the end of a frame, so without this step the second send would still
        // find a live object.
        host.Step();
        probe.SendMessage("ping");
        Assert.DoesNotContain("p.ping", journal);
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_repeat_and_cancel_by_name()
    {
        var (host, probe, journal) = OneProbe();
        using var _ = host;
        probe.Invoke("tick", 0.1f);
        probe.Invoke("tick", 0.1f); // two requests, two calls
        host.Step(5); // 5/60 s < 0.1 s
        Assert.Empty(journal);
        // Seven frames make about 0.117 s, past the delay. A second request under the same name is
        // added to the first and does not replace it.
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j.StartsWith("p.tick")));
        journal.Clear();

        probe.InvokeRepeating("tick", 0.5f, 0.25f);
        Assert.True(probe.IsInvoking("tick"));
        // 61 frames make about 1.017 s, just past the third call and well short of the fourth at
        // 1.25 s.
        host.Step(61); // calls at 0.5, 0.75, 1.0
        Assert.Equal(3, journal.Count);
        probe.CancelInvoke("tick");
        host.StepSeconds(1f);
        Assert.Equal(3, journal.Count);
        Assert.False(probe.IsInvoking("tick"));
    }

    [Fact]
    public void Delayed_calls_die_with_their_object_and_those_of_persistent_objects_survive_loads()
    {
        var (host, probe, journal) = OneProbe();
        using var _ = host;
        host.Engine.Scenes.Register("other", e => { });
        var keeper = host.Engine.CreateObject("k").AddProbe(journal);
        host.Engine.DontDestroyOnLoad(keeper.GameObject);
        probe.Invoke("tick", 0.5f);
        keeper.Invoke("tick", 0.5f);
        // The load takes place at the end of the first frame, long before either delay of 0.5 s is
        // over.
        host.Engine.Scenes.LoadScene("other");
        host.StepSeconds(1f);
        // Tick entries carry a part after "@", which is cut off so that only the object and call
        // are compared.
        Assert.Equal(new[] { "k.tick" }, journal.Where(j => j.Contains("tick")).Select(j => j.Split('@')[0]));
    }

    /// <summary>
    /// Logs the frame count with most segments, so a test can tell in which frame a wait ended.
    /// </summary>
    private sealed class Routines : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;

        public IEnumerator Run()
        {
            Log.Add("first@" + Time.FrameCount);
            yield return null;
            Log.Add("next@" + Time.FrameCount);
            yield return new WaitForSeconds(0.5f);
            Log.Add("waited@" + Time.FrameCount);
            // Yielding another routine suspends this one until the nested one has ended.
            yield return Nested();
            yield return new WaitUntil(() => Flag);
            Log.Add("flag@" + Time.FrameCount);
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            yield return null;
            Log.Add("nested-end");
        }
    }

    [Fact]
    public void A_routine_runs_its_first_segment_inside_the_call_and_waits_frames_seconds_and_conditions()
    {
        using var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Routines>();
        host.Step();
        var co = r.StartCoroutine(r.Run());
        // Frame 1 was stepped before the routine began, so this entry was written inside
        // StartCoroutine without a further frame.
        Assert.Equal(new[] { "first@1" }, r.Log);
        host.Step();
        Assert.Equal("next@2", r.Log[^1]);
        // The wait began in frame 2, so 29 more frames bring it to about 0.483 s; the call below
        // allows up to three further frames for it to end.
        host.Step(29); // 29/60 s < 0.5 s
        Assert.Equal("next@2", r.Log[^1]);
        Assert.True(host.StepUntil(() => r.Log.Any(l => l.StartsWith("waited")), 3));
        Assert.StartsWith("waited@", r.Log[^2]);
        Assert.Equal("nested", r.Log[^1]); // a nested routine's first segment runs at once
        host.Step(5);
        Assert.Equal("nested-end", r.Log[^1]);
        // The nested routine is over, and the outer one now waits for Flag, so it is alive but
        // logs nothing.
        Assert.True(co.IsRunning);
        r.Flag = true;
        host.Step();
        Assert.StartsWith("flag@", r.Log[^1]);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void A_routine_dies_with_its_object()
    {
        using var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Routines>();
        var co = r.StartCoroutine(r.Run());
        // The routine has run its first segment and is waiting for the next frame when its object
        // goes.
        host.Engine.Destroy(r.GameObject);
        host.StepSeconds(1f);
        Assert.False(co.IsRunning);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("waited"));
    }

    [Fact]
    public void Broadcasts_reach_listeners_and_a_scene_load_forgets_them()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("a", e => { });
        host.Engine.Scenes.LoadNow("a");
        var got = new List<string>();
        host.Engine.Events.AddListener("color", (Color c) => got.Add(c.ToString()));
        host.Engine.Events.AddListener("itemToNormal", () => got.Add("normal"));
        host.Engine.Events.Broadcast("color", Color.Red);
        host.Engine.Events.Broadcast("itemToNormal");
        Assert.Equal(2, got.Count);
        // Loading the scene that is already active counts as a load too, so the listeners are
        // dropped at the end of the next frame.
        host.Engine.Scenes.LoadScene("a");
        host.Step();
        // With no listener left, the broadcast changes nothing and is logged as an error instead
        // of being thrown.
        host.Engine.Events.Broadcast("itemToNormal");
        Assert.Equal(2, got.Count);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("no listener"));
    }

    [Fact]
    public void Input_shows_a_press_and_release_of_one_frame_as_a_tap_over_two_frames()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // Both events arrive before any frame has run. If they were applied together, code that
        // polls once per frame could miss the tap, so the release is held back for one frame.
        host.PointerDown(10, 20);
        host.PointerUp(10, 20);
        host.Step();
        Assert.True(input.PointerPressedThisFrame);
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerReleasedThisFrame);
        host.Step();
        Assert.False(input.PointerPressedThisFrame);
        Assert.True(input.PointerReleasedThisFrame);
        Assert.Equal(new System.Numerics.Vector2(10, 20), input.PointerPosition);
        host.KeyDown(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        // No key-up is sent, so GetKeyDown turns false because the press is a frame old, not
        // because the key was let go.
        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
    }
}
