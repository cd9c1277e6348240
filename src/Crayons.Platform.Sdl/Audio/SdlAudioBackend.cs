using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Plays voices on the default output device through SDL3: one audio stream per playing voice,
/// bound to the device, so SDL converts each clip's rate and channels and mixes them. Looping
/// voices are topped up once per frame. Create it with <see cref="TryCreate"/>; when no device
/// opens the game keeps the silent backend and the same timing.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    // Keep a looping voice this far ahead of the device; a frame that takes longer than this
    // leaves a gap, nothing worse.
    private const float LeadSeconds = 0.25f;

    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioSpec _deviceSpec;
    private readonly List<Stream> _live = new();
    private readonly List<Stream> _draining = new();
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

    public string DeviceDescription => $"{SDL_GetCurrentAudioDriver()} {_deviceSpec.freq} Hz, {_deviceSpec.channels} ch";

    /// <summary>
    /// Starts SDL's audio subsystem and opens the default playback device; null (and the
    /// subsystem shut again) when there is none. <paramref name="driver"/> picks an SDL audio
    /// driver by name (the "dummy" driver plays into nothing, for tests).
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

    /// <summary>An SDL stream and what has been queued on it, in frames of its clip.</summary>
    private sealed class Stream
    {
        public SDL_AudioStream* Handle;
        public AudioVoice Voice = null!;
        public long PutFrames;        // frames queued since the start
        public long FirstCycleFrames; // the first put starts mid-clip when the voice did
    }

    public void Start(AudioVoice voice)
    {
        if (_disposed) return;
        var clip = voice.Clip;
        var src = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = clip.Channels, freq = clip.SampleRate };
        var dst = _deviceSpec;
        var handle = SDL_CreateAudioStream(&src, &dst);
        if (handle is null)
        {
            _log?.Warning($"audio stream for {clip.Name}: {SDL_GetError()}");
            return;
        }
        var s = new Stream { Handle = handle, Voice = voice };
        SDL_SetAudioStreamGain(handle, voice.Gain);
        var from = Math.Clamp((long)(voice.Position * clip.SampleRate), 0, clip.Frames);
        Put(s, from, clip.Frames - from);
        s.FirstCycleFrames = s.PutFrames;
        if (!SDL_BindAudioStream(_device, handle))
        {
            _log?.Warning($"audio bind for {clip.Name}: {SDL_GetError()}");
            SDL_DestroyAudioStream(handle);
            return;
        }
        voice.BackendState = s;
        _live.Add(s);
        TopUp(s);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not Stream s) return;
        voice.BackendState = null;
        _live.Remove(s);
        _draining.Remove(s);
        SDL_DestroyAudioStream(s.Handle);
    }

    public void Finish(AudioVoice voice)
    {
        if (voice.BackendState is not Stream s) return;
        voice.BackendState = null;
        _live.Remove(s);
        // The game clock says the clip is over; the device may be a little behind. Let it play
        // to the end of the cycle it is in, but not into a loop copy queued ahead.
        var queued = QueuedFrames(s);
        var consumed = s.PutFrames - queued;
        var frames = s.Voice.Clip.Frames;
        var cycleEnd = consumed < s.FirstCycleFrames || frames == 0
            ? s.FirstCycleFrames
            : s.FirstCycleFrames + ((consumed - s.FirstCycleFrames) / frames + 1) * frames;
        if (s.PutFrames > cycleEnd && frames > 0)
        {
            SDL_ClearAudioStream(s.Handle);
            var at = (consumed - s.FirstCycleFrames) % frames;
            if (consumed < s.FirstCycleFrames) at = frames - s.FirstCycleFrames + consumed;
            s.PutFrames = consumed;
            Put(s, at, frames - at);
        }
        SDL_FlushAudioStream(s.Handle);
        _draining.Add(s);
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendState is not Stream s) return;
        SDL_SetAudioStreamGain(s.Handle, voice.Gain);
        TopUp(s);
    }

    public void Tick()
    {
        foreach (var s in _live) TopUp(s);
        for (var i = _draining.Count - 1; i >= 0; i--)
        {
            var s = _draining[i];
            if (SDL_GetAudioStreamQueued(s.Handle) > 0) continue;
            SDL_DestroyAudioStream(s.Handle);
            _draining.RemoveAt(i);
        }
    }

    private void TopUp(Stream s)
    {
        var clip = s.Voice.Clip;
        if (!s.Voice.Loop || clip.Frames == 0) return;
        var lead = (long)(LeadSeconds * clip.SampleRate);
        while (QueuedFrames(s) < lead) Put(s, 0, clip.Frames);
    }

    private long QueuedFrames(Stream s)
    {
        var bytes = SDL_GetAudioStreamQueued(s.Handle);
        return bytes <= 0 ? 0 : bytes / (sizeof(float) * s.Voice.Clip.Channels);
    }

    private static void Put(Stream s, long fromFrame, long frames)
    {
        if (frames <= 0) return;
        var clip = s.Voice.Clip;
        var ch = clip.Channels;
        fixed (float* p = clip.Samples)
            SDL_PutAudioStreamData(s.Handle, (IntPtr)(p + fromFrame * ch), checked((int)(frames * ch * sizeof(float))));
        s.PutFrames += frames;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _live) { s.Voice.BackendState = null; SDL_DestroyAudioStream(s.Handle); }
        foreach (var s in _draining) SDL_DestroyAudioStream(s.Handle);
        _live.Clear();
        _draining.Clear();
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
