namespace Crayons.Platform;

/// <summary>
/// The playing sources, the listener's volume and mute, and the device backend. Timing belongs
/// to the game clock, not to the device: a source plays until its clip's length has passed on
/// game time, whichever backend is installed, so routines that wait for a clip behave the same
/// with or without a sound card. Advanced by the engine once per frame, after the late updates.
/// </summary>
public sealed partial class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend = SilentAudioBackend.Instance;
    private float _volume = 1f;
    private bool _muted;

    internal AudioSystem(Engine engine) { _engine = engine; }

    internal Engine Engine => _engine;

    /// <summary>The device the voices go to; the silent backend until the host installs another.</summary>
    public IAudioBackend Backend => _backend;

    /// <summary>Sources playing now, in the order they started.</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    /// <summary>The listener's volume, 0 to 1, applied over every source.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            RefreshAll();
        }
    }

    /// <summary>Silences every source without stopping any (their timing goes on).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            RefreshAll();
        }
    }

    /// <summary>
    /// Installs a device backend (the window host does, once). Sources already playing move over
    /// at their current position. The system does not own the backend; the host disposes it.
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        foreach (var s in _playing) _backend.Stop(s.Voice!);
        _backend = backend;
        foreach (var s in _playing) _backend.Start(s.Voice!);
    }

    internal float GainOf(AudioSource source) => _muted ? 0f : source.Volume * _volume;

    internal void Start(AudioSource source)
    {
        var clip = source.Clip!;
        if (source.Voice is { } old)
        {
            _backend.Stop(old);
            _playing.Remove(source);
        }
        var voice = new AudioVoice(clip, source.Loop, GainOf(source)) { StartFrame = _engine.Time.FrameCount };
        source.Voice = voice;
        _playing.Add(source);
        _backend.Start(voice);
    }

    internal void Stop(AudioSource source)
    {
        if (source.Voice is not { } voice) return;
        source.Voice = null;
        _playing.Remove(source);
        _backend.Stop(voice);
    }

    internal void Refresh(AudioSource source)
    {
        if (source.Voice is not { } voice) return;
        voice.Loop = source.Loop;
        voice.Gain = GainOf(source);
        _backend.Update(voice);
    }

    private void RefreshAll()
    {
        foreach (var s in _playing) Refresh(s);
    }

    internal void Tick(float deltaTime) => TickImpl(deltaTime);

    private void TickImpl(float deltaTime)
    {
        var frame = _engine.Time.FrameCount;
        for (var i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            var v = s.Voice!;
            // A source started during this frame begins counting with the next frame's step, so
            // it ends exactly when a routine started with it waiting the clip's length resumes.
            if (v.StartFrame == frame) continue;
            v.Elapsed += deltaTime;
            var length = (double)v.Clip.Frames / v.Clip.SampleRate;
            if (v.Elapsed < length) continue;
            if (v.Loop && length > 0)
            {
                v.Elapsed %= length;
                continue;
            }
            s.Voice = null;
            _playing.RemoveAt(i--);
            _backend.Finish(v);
        }
        _backend.Tick();
    }
}
