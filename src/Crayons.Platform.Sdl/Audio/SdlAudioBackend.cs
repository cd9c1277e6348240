using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Plays voices on the default output device through SDL3: one audio stream per playing voice,
/// bound to the device, so SDL converts each clip's rate and channels and mixes them. The
/// device pulls: each stream asks for samples as it needs them and is fed from the clip, round
/// and round while the voice loops, so a loop joins without a gap and ends with its cycle.
/// Create it with <see cref="TryCreate"/>; when no device opens the game keeps the silent
/// backend and the same timing.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioSpec _deviceSpec;
    private readonly List<Feed> _live = new();
    private readonly List<Feed> _draining = new();
    private readonly Logger? _log;
    private bool _disposed;

    private SdlAudioBackend(SDL_AudioDeviceID device, SDL_AudioSpec spec, Logger? log)
    {
        _device = device;
        _deviceSpec = spec;
        _log = log;
    }

    /// <summary>Voices the device is hearing now (playing or playing out).</summary>
    public int StreamCount => _live.Count + _draining.Count;

    public string DeviceDescription => $"{SDL_GetCurrentAudioDriver()} {_deviceSpec.freq} Hz, {_deviceSpec.channels} ch, {SDL_GetAudioFormatName(_deviceSpec.format)}";

    /// <summary>The device's mix rate and channels; every stream is converted to them.</summary>
    public int DeviceRate => _deviceSpec.freq;
    public int DeviceChannels => _deviceSpec.channels;

    /// <summary>
    /// Starts SDL's audio subsystem and opens the default playback device; null (and the
    /// subsystem shut again) when there is none. <paramref name="driver"/> picks an SDL audio
    /// driver by name ("dummy" plays into nothing, "disk" into a file: for tests).
    /// </summary>
    public static SdlAudioBackend? TryCreate(Logger? log = null, string? driver = null)
    {
        if (driver is not null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
        try
        {
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                log?.Info($"no audio: {SDL_GetError()}");
                return null;
            }
            var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
            if (device == 0)
            {
                log?.Info($"no audio device: {SDL_GetError()}");
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return null;
            }
            SDL_AudioSpec spec;
            int frames;
            if (!SDL_GetAudioDeviceFormat(device, &spec, &frames))
                spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = 48000 };
            var backend = new SdlAudioBackend(device, spec, log);
            log?.Info($"audio: {backend.DeviceDescription}");
            return backend;
        }
        finally
        {
            if (driver is not null) SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }

    /// <summary>
    /// One voice's stream and where it is in its clip. The device's thread reads and advances
    /// the position in <see cref="Supply"/>; the main thread only sets the loop flag, under
    /// the stream's lock.
    /// </summary>
    private sealed class Feed
    {
        public SDL_AudioStream* Stream;
        public AudioClip Clip = null!;
        public GCHandle Self;
        public long Frame;   // next clip frame to hand over
        public bool Loop;
        public bool Ended;   // the clip ran out with the loop off; the stream plays out what it has
        public bool Released;
    }

    public void Start(AudioVoice voice)
    {
        if (_disposed) return;
        var clip = voice.Clip;
        var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = clip.Channels, freq = clip.SampleRate };
        var dst = _deviceSpec;
        var stream = SDL_CreateAudioStream(&src, &dst);
        if (stream is null)
        {
            _log?.Warning($"audio stream for {clip.Name}: {SDL_GetError()}");
            return;
        }
        var feed = new Feed
        {
            Stream = stream,
            Clip = clip,
            Frame = Math.Clamp((long)(voice.Position * clip.SampleRate), 0, clip.Frames),
            Loop = voice.Loop,
        };
        feed.Self = GCHandle.Alloc(feed);
        SDL_SetAudioStreamGain(stream, voice.Gain);
        // A first helping before the device asks: the rate converter needs samples ahead of what
        // it gives out, and a stream that starts empty would leave a gap in the device's first buffer.
        Supply(feed, stream, (int)Math.Min(clip.Frames - feed.Frame, clip.SampleRate / 10) * sizeof(float) * clip.Channels);
        SDL_SetAudioStreamGetCallback(stream, &OnMoreWanted, GCHandle.ToIntPtr(feed.Self));
        if (!SDL_BindAudioStream(_device, stream))
        {
            _log?.Warning($"audio bind for {clip.Name}: {SDL_GetError()}");
            Release(feed);
            return;
        }
        voice.BackendState = feed;
        _live.Add(feed);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not Feed f) return;
        voice.BackendState = null;
        _live.Remove(f);
        _draining.Remove(f);
        Release(f);
    }

    public void Finish(AudioVoice voice)
    {
        // The game clock says the clip is over; the device, a little behind, plays to the end of
        // the cycle it is in (the loop is off by now) and the stream goes once it is empty.
        if (voice.BackendState is not Feed f) return;
        voice.BackendState = null;
        if (f.Released) return;
        _live.Remove(f);
        SetLoop(f, false);
        _draining.Add(f);
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendState is not Feed f || f.Released) return;
        SDL_SetAudioStreamGain(f.Stream, voice.Gain);
        SetLoop(f, voice.Loop);
    }

    public void Tick()
    {
        for (var i = _draining.Count - 1; i >= 0; i--)
        {
            var f = _draining[i];
            SDL_LockAudioStream(f.Stream);
            var done = f.Ended && SDL_GetAudioStreamQueued(f.Stream) <= 0 && SDL_GetAudioStreamAvailable(f.Stream) <= 0;
            SDL_UnlockAudioStream(f.Stream);
            if (!done) continue;
            _draining.RemoveAt(i);
            Release(f);
        }
    }

    private static void SetLoop(Feed f, bool loop)
    {
        SDL_LockAudioStream(f.Stream);
        f.Loop = loop;
        SDL_UnlockAudioStream(f.Stream);
    }

    private static void Release(Feed f)
    {
        // A voice may still name its feed after the backend was disposed; release once only.
        if (f.Released) return;
        f.Released = true;
        // Destroying takes the stream's lock, so no callback is running once it returns.
        SDL_DestroyAudioStream(f.Stream);
        if (f.Self.IsAllocated) f.Self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMoreWanted(IntPtr self, SDL_AudioStream* stream, int additional, int total)
    {
        // Runs on SDL's audio thread with the stream locked; an exception must not leave it.
        try
        {
            if (GCHandle.FromIntPtr(self).Target is Feed f) Supply(f, stream, additional);
        }
        catch (Exception) { }
    }

    /// <summary>Hands the stream at least <paramref name="bytes"/> more of the clip, wrapping while looping.</summary>
    private static void Supply(Feed f, SDL_AudioStream* stream, int bytes)
    {
        if (f.Ended) return;
        var clip = f.Clip;
        var ch = clip.Channels;
        var frameBytes = sizeof(float) * ch;
        var wanted = (bytes + frameBytes - 1) / frameBytes;
        fixed (float* p = clip.Samples)
        {
            while (wanted > 0)
            {
                if (f.Frame >= clip.Frames)
                {
                    if (!f.Loop || clip.Frames == 0)
                    {
                        f.Ended = true;
                        SDL_FlushAudioStream(stream); // the converter gives out its last samples too
                        return;
                    }
                    f.Frame = 0;
                }
                var n = (int)Math.Min(wanted, clip.Frames - f.Frame);
                SDL_PutAudioStreamData(stream, (IntPtr)(p + f.Frame * ch), n * frameBytes);
                f.Frame += n;
                wanted -= n;
            }
        }
        // A clip that ends exactly here is over for a voice that does not loop: say so now, so
        // the converter hands out its tail without waiting for another request.
        if (f.Frame >= clip.Frames && !f.Loop)
        {
            f.Ended = true;
            SDL_FlushAudioStream(stream);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _live) Release(f);
        foreach (var f in _draining) Release(f);
        _live.Clear();
        _draining.Clear();
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
