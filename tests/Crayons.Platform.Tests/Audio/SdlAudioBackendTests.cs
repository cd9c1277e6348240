using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Platform.Tests.Audio;

/// <summary>The SDL backend on SDL's dummy driver, which plays into nothing at the device's pace.</summary>
public class SdlAudioBackendTests
{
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
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (backend.StreamCount > 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            host.Step();
        }
        Assert.Equal(1, backend.StreamCount);
        Assert.True(looped.IsPlaying);

        looped.Stop();
        Assert.Equal(0, backend.StreamCount);
    }

    [Fact]
    public void A_driver_that_cannot_open_gives_no_backend()
    {
        Assert.Null(SdlAudioBackend.TryCreate(driver: "no-such-driver"));
    }
}
