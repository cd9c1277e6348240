/*
 * Tests the SDL output with two of SDL's drivers: the dummy one for how streams come and go, and
 * the disk one for the sound itself. Capture directs the disk driver to a temporary file, lets a
 * test play through a headless host, waits for the streams to drain and reads the raw mix back.
 * Heard then measures the audible span, which is compared with whole multiples of ClipSeconds. The
 * loops sleep between steps because the device takes sound in real time, whatever game time says.
 */
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Platform.Tests.Audio;

/// <summary>The SDL backend on SDL's dummy driver, which plays into nothing at the device's pace.</summary>
public class SdlAudioBackendTests
{
    /// <summary>
    /// The sine runs over the interleaved index, not over frames, which is enough where only
    /// streams are counted. The buffer holds frames times channels values, so the duration is the
    /// same for any channel count.
    /// </summary>
    private static AudioClip Tone(float seconds, int channels = 1, int rate = 22050)
    {
        var frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (var i = 0; i < s.Length; i++) s[i] = 0.1f * MathF.Sin(i * 0.1f);
        return new AudioClip("tone", s, channels, rate);
    }

    [Fact]
    public void Each_playing_source_gets_a_stream_that_plays_out_and_goes_when_the_device_has_taken_it()
    {
        using var backend = SdlAudioBackend.TryCreate(driver: "dummy");
        Assert.NotNull(backend);
        using var host = new HeadlessHost();
        host.Engine.Audio.UseBackend(backend!);
        var o = host.Engine.CreateObject("audio");
        var shortOne = o.AddComponent<AudioSource>();
        var looped = o.AddComponent<AudioSource>();
        shortOne.Clip = Tone(0.05f, 2, 44100);
        looped.Clip = Tone(0.1f);
        looped.Loop = true;
        shortOne.Play();
        looped.Play();
        Assert.Equal(2, backend!.StreamCount);

        host.Step(4); // the short clip is over on game time and plays out
        Assert.False(shortOne.IsPlaying);
        // The stream of the ended source stays until the device has taken its samples. The
        // deadline turns a stream that never goes into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (backend.StreamCount > 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            host.Step();
        }
        Assert.Equal(1, backend.StreamCount);
        Assert.True(looped.IsPlaying);

        // Unlike a natural end, Stop drops the stream at once, so the count is read without
        // waiting.
        looped.Stop();
        Assert.Equal(0, backend.StreamCount);

        // a source still playing when the device closes is stopped later without harm
        looped.Play();
        shortOne.Play();
        // The using declaration disposes the backend again when the test ends, so Dispose has to
        // bear a second call.
        backend.Dispose();
        looped.Volume = 0.5f;
        looped.Stop();
        host.Step(4);
        Assert.False(shortOne.IsPlaying);
    }

    [Fact]
    public void A_driver_that_cannot_open_gives_no_backend()
    {
        // A failed open is reported as null, not as an exception, so callers have to check the
        // result.
        Assert.Null(SdlAudioBackend.TryCreate(driver: "no-such-driver"));
    }

    /// <summary>Runs <paramref name="play"/> against SDL's disk driver, which writes the device's
    /// mix to a file at the pace of a real device, and returns the first channel of that mix
    /// with the device's rate. Frames are stepped at about real time.</summary>
    private static (float[] mix, int rate) Capture(Action<HeadlessHost, SdlAudioBackend> play)
    {
        var file = Path.Combine(Path.GetTempPath(), "crayons-mix-" + Guid.NewGuid().ToString("N")[..8] + ".raw");
        // Must be set before the backend opens the device, which takes its output path from this
        // hint.
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
        try
        {
            int rate, channels;
            bool floats;
            // The block closes the device before the file is read, so nothing is still being
            // written by then.
            using (var backend = SdlAudioBackend.TryCreate(driver: "disk"))
            {
                Assert.NotNull(backend);
                // The device settles the sample format, and this flag decides how the bytes are
                // decoded below; any other format fails the next assertion.
                floats = backend!.DeviceDescription.Contains("F32");
                Assert.True(floats || backend.DeviceDescription.Contains("S16"), backend.DeviceDescription);
                rate = backend.DeviceRate;
                channels = backend.DeviceChannels;
                using var host = new HeadlessHost();
                host.Engine.Audio.UseBackend(backend);
                play(host, backend);
                var deadline = DateTime.UtcNow.AddSeconds(5);
                // Both conditions are needed: a source leaves Playing on game time, but its stream
                // lives until the device has drained it.
                while ((host.Engine.Audio.Playing.Count > 0 || backend.StreamCount > 0) && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(16);
                    host.Step();
                }
                Assert.Equal(0, backend.StreamCount);
                Thread.Sleep(100);
            }
            var bytes = File.ReadAllBytes(file);
            // A float takes 4 bytes and is used as it stands; a 16-bit value takes 2 and is
            // divided by 32768, which puts both on the same scale.
            var all = floats
                ? Enumerable.Range(0, bytes.Length / 4).Select(i => BitConverter.ToSingle(bytes, i * 4)).ToArray()
                : Enumerable.Range(0, bytes.Length / 2).Select(i => BitConverter.ToInt16(bytes, i * 2) / 32768f).ToArray();
            // every channel carries the same mono clip
            for (var f = 0; f < all.Length / channels; f += 97)
                for (var c = 1; c < channels; c++) Assert.Equal(all[f * channels], all[f * channels + c], 3);
            // Samples are interleaved, so f * channels picks the first channel: with two channels,
            // frame 3 is all[6].
            return (Enumerable.Range(0, all.Length / channels).Select(f => all[f * channels]).ToArray(), rate);
        }
        finally
        {
            // Runs even after a failed assertion, so neither the hint nor the file outlives the
            // call.
            SDL.SDL3.SDL_ResetHint(SDL.SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            File.Delete(file);
        }
    }

    /// <summary>
    /// One period of 441 Hz takes 50 samples at 22050 Hz, so 2200 frames end exactly on a period
    /// and a loop joins without a jump.
    /// </summary>
    private const int ClipFrames = 2200;
    private const double ClipSeconds = ClipFrames / 22050.0;

    private static AudioSource Speaker(HeadlessHost host, float volume, bool loop)
    {
        var source = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        var samples = new float[ClipFrames]; // a 441 Hz tone at 0.8, 22050 Hz mono: 44 whole periods
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.8f * MathF.Sin(2 * MathF.PI * 441 * i / 22050f);
        source.Clip = new AudioClip("tone", samples, 1, 22050);
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>Seconds from the first to the last sample above a whisper.</summary>
    private static double Heard(float[] mix, int rate)
    {
        // FindIndex gives -1 when everything is quiet; when it finds a sample, so does the search
        // for the last one.
        var first = Array.FindIndex(mix, v => Math.Abs(v) > 0.05f);
        var last = Array.FindLastIndex(mix, v => Math.Abs(v) > 0.05f);
        Assert.True(first >= 0, "nothing was heard");
        return (last - first) / (double)rate;
    }

    [Fact]
    public void What_the_device_mixes_is_the_clip_at_the_source_volume_for_the_clip_length()
    {
        var (mix, rate) = Capture((_, _) => { }); // silence while nothing plays
        Assert.All(mix, v => Assert.Equal(0f, v));
        (mix, rate) = Capture((host, _) => Speaker(host, 0.5f, loop: false).Play());
        // The tone peaks at 0.8 and the volume is 0.5, so the loudest sample lies near 0.4.
        Assert.InRange(mix.Max(), 0.38f, 0.42f);
        // The sine starts and ends below the threshold, so the span heard is slightly shorter than
        // the clip; hence the wider margin downwards.
        Assert.InRange(Heard(mix, rate), ClipSeconds - 0.002, ClipSeconds + 0.001);
    }

    [Fact]
    public void A_loop_turned_off_ends_with_its_cycle_and_no_copy_queued_ahead_is_heard()
    {
        var (mix, rate) = Capture((host, _) =>
        {
            var source = Speaker(host, 1f, loop: true);
            source.Play();
            for (var i = 0; i < 30; i++) { Thread.Sleep(16); host.Step(); }
            source.Loop = false;
        });
        var heard = Heard(mix, rate);
        // Real sleeps vary, so the cycle count is not known beforehand. A span of 0.5 s, for
        // example, rounds to 5 cycles, or about 0.499 s.
        var cycles = Math.Round(heard / ClipSeconds);
        Assert.True(cycles >= 2, $"heard {heard:0.000} s");
        Assert.InRange(heard, cycles * ClipSeconds - 0.002, cycles * ClipSeconds + 0.001);
        // no gap or step inside: a loop joins the way the clip continues
        var steps = mix.Zip(mix.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        var where = Enumerable.Range(1, mix.Length - 1).MaxBy(i => Math.Abs(mix[i] - mix[i - 1]));
        // At 44100 Hz the tone itself moves by at most about 0.05 per frame, so a larger step than
        // 0.08 means a break at a join.
        Assert.True(steps < 0.08f, $"largest step {steps} at frame {where}");
    }
}
