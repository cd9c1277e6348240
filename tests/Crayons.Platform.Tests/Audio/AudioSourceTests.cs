/*
 * Exercises audio sources on a headless host, where stepped game time, not a sound device, decides
 * when a clip ends. The Source helper builds a host with one speaker and a half-second clip; the
 * tests then step frames and read IsPlaying, PlaybackTime and the engine's Playing list. Later
 * tests install a RecordingBackend with UseBackend to see which calls and gains reach the output
 * side. Every test owns its host and disposes it through a using local.
 */
using System.Collections;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Audio;

public class AudioSourceTests
{
    // Half a second at 22050 Hz: 30 frames of the headless host's 1/60 s step.
    private static AudioClip Clip(float seconds = 0.5f, string name = "c") =>
        new(name, new float[(int)(22050 * seconds)], 1, 22050);

    /// <summary>
    /// Returns the host with the source because the caller must dispose it. A null clip falls back
    /// to the half-second default, so a test that wants no clip has to clear source.Clip
    /// afterwards.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Source(AudioClip? clip = null)
    {
        var host = new HeadlessHost();
        var source = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        return (host, source);
    }

    [Fact]
    public void A_source_plays_until_its_clip_length_has_passed_on_game_time()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.ClipLength, 4);
        // 29 frames make 29/60 s, about 0.483 s, which is short of the clip; the single step
        // further down reaches 0.5 s.
        host.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, host.Engine.Audio.Playing);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Engine.Audio.Playing);
    }

    /// <summary>
    /// Starts the source and an equally long wait in one call, so both count from the same moment
    /// of game time. Source must be set before Begin is called.
    /// </summary>
    private sealed class WaitsForClip : Component
    {
        public AudioSource Source = null!;
        /// <summary>
        /// Stays -1 until the wait is over; the test takes any value from 0 up as a resume.
        /// </summary>
        public int ResumedFrame = -1;

        public void Begin()
        {
            Source.Play();
            StartCoroutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(Source.ClipLength);
            ResumedFrame = Engine.Time.FrameCount;
        }
    }

    /// <summary>
    /// 0.37 s is 22.2 frames of 1/60 s, so that clip ends inside a frame, while the other two rows
    /// end on or next to a frame edge, where rounding could set the two clocks one frame apart.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(0.37f, 1f / 60f)]
    [InlineData(1.3f, 1f / 30f)]
    public void A_routine_waiting_the_clip_length_resumes_in_the_frame_the_source_ends(float seconds, float step)
    {
        var (host, source) = Source(Clip(seconds));
        using var _ = host;
        host.FrameDelta = step;
        var waiter = source.GameObject.AddComponent<WaitsForClip>();
        waiter.Source = source;
        waiter.Begin();
        var endedFrame = -1;
        // The predicate is also the probe: it keeps the first frame in which the source is found
        // silent, and ends the stepping only once both events have been seen.
        Assert.True(host.StepUntil(() =>
        {
            if (endedFrame < 0 && !source.IsPlaying) endedFrame = host.Engine.Time.FrameCount;
            return endedFrame >= 0 && waiter.ResumedFrame >= 0;
        }, 1000));
        Assert.Equal(waiter.ResumedFrame, endedFrame);
    }

    [Fact]
    public void A_looping_source_wraps_and_ends_after_the_cycle_in_which_its_loop_is_turned_off()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Loop = true;
        source.Play();
        host.Step(45); // three quarters of a second: into the second cycle
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.2f, 0.3f);
        source.Loop = false;
        // Playback stands at 0.25 s of the second cycle, so 15 frames are left: 14 of them reach
        // about 0.483 s and the last one ends it.
        host.Step(14);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_stop_ends_at_once()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Play();
        host.Step(20);
        source.Play();
        // Read before any further step, so Play itself has to reset the position.
        Assert.Equal(0f, source.PlaybackTime);
        host.Step(29);
        Assert.True(source.IsPlaying); // 49 frames after the first play: the restart counts
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Empty(host.Engine.Audio.Playing);
    }

    /// <summary>
    /// Each row pairs a label, shown when the assertion fails, with one way to silence a source.
    /// The actions take the host too because destruction goes through the engine.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, AudioSource>> Silencers => new()
    {
        { "component removed", (h, s) => h.Engine.Destroy(s) },
        { "object destroyed", (h, s) => h.Engine.Destroy(s.GameObject) },
        { "object hidden", (_, s) => s.GameObject.SetActive(false) },
        { "source disabled", (_, s) => s.Enabled = false },
        { "new clip set", (_, s) => s.Clip = Clip(1f, "other") },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_stops_when_it_is_removed_hidden_disabled_or_given_another_clip(string what, Action<HeadlessHost, AudioSource> silence)
    {
        var (host, source) = Source();
        using var _ = host;
        source.Play();
        host.Step();
        silence(host, source);
        // Destruction waits for the end of a frame, hence the step. Only two frames of a 30-frame
        // clip have passed, so a natural end cannot explain the silence.
        host.Step();
        Assert.False(source.IsPlaying, what);
        Assert.Empty(host.Engine.Audio.Playing);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_on_a_hidden_object()
    {
        var (host, source) = Source();
        using var _ = host;
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        // With the clip back in place, the hidden object is the only thing left that can keep Play
        // from starting.
        source.Clip = Clip();
        source.GameObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sources_added_at_run_time_play_side_by_side()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("audio");
        var a = o.AddComponent<AudioSource>();
        var b = o.AddComponent<AudioSource>();
        a.Clip = Clip(0.5f);
        b.Clip = Clip(1f);
        a.Play();
        b.Play();
        host.Step(30);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(new[] { b }, host.Engine.Audio.Playing);
    }

    /// <summary>
    /// Journals the voice calls as text and keeps the last gain pushed for each voice. Tick leaves
    /// no entry, so stepping frames does not disturb the exact lists the tests compare.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<AudioVoice, float> Gains = new();

        public void Start(AudioVoice v) { Calls.Add($"start {v.Clip.Name} at {v.Position:0.00}"); Gains[v] = v.Gain; }
        public void Stop(AudioVoice v) => Calls.Add($"stop {v.Clip.Name}");
        public void Finish(AudioVoice v) => Calls.Add($"finish {v.Clip.Name}");
        public void Update(AudioVoice v) { Gains[v] = v.Gain; Calls.Add($"update {v.Clip.Name} loop {v.Loop}"); }
        public void Tick() { }
    }

    [Fact]
    public void The_backend_hears_starts_stops_natural_ends_and_setting_changes()
    {
        var (host, source) = Source(Clip(0.5f, "pop"));
        using var _ = host;
        var backend = new RecordingBackend();
        host.Engine.Audio.UseBackend(backend);
        source.Play();
        source.Loop = true;
        source.Loop = false;
        host.Step(30);
        source.Play();
        source.Stop();
        // A clip that runs out is reported as finish, a call to Stop as stop. Both loop changes
        // arrive, although no frame lies between them.
        Assert.Equal(new[] { "start pop at 0.00", "update pop loop True", "update pop loop False", "finish pop", "start pop at 0.00", "stop pop" }, backend.Calls);
    }

    [Fact]
    public void Listener_volume_and_mute_scale_every_gain_and_leave_the_timing_alone()
    {
        var (host, source) = Source();
        using var _ = host;
        var backend = new RecordingBackend();
        host.Engine.Audio.UseBackend(backend);
        source.Volume = 0.5f;
        source.Play();
        var voice = backend.Gains.Keys.Single();
        host.Engine.Audio.Volume = 0.5f;
        // Source volume 0.5 times listener volume 0.5 gives 0.25.
        Assert.Equal(0.25f, backend.Gains[voice], 5);
        host.Engine.Audio.Muted = true;
        Assert.Equal(0f, backend.Gains[voice]);
        source.Volume = 2f; // clamped
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, backend.Gains[voice]);
        host.Engine.Audio.Muted = false;
        // The source volume was raised to 1 during the mute, so unmuting gives 1 × 0.5.
        Assert.Equal(0.5f, backend.Gains[voice], 5);
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_backend_installed_mid_play_takes_over_the_voices_where_they_are()
    {
        var (host, source) = Source(Clip(0.5f, "music"));
        using var _ = host;
        source.Play();
        host.Step(15);
        var backend = new RecordingBackend();
        host.Engine.Audio.UseBackend(backend);
        Assert.Equal(new[] { "start music at 0.25" }, backend.Calls);
        // Replacing a backend makes the old one stop its voices, while the source plays on by game
        // time.
        host.Engine.Audio.UseBackend(SilentAudioBackend.Instance);
        Assert.Equal("stop music", backend.Calls[^1]);
        Assert.True(source.IsPlaying);
    }
}
