namespace Crayons.Platform;

/// <summary>
/// An output device. The audio system decides when voices start and end (on game time); a
/// backend only makes them heard. Every call comes from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts hearing the voice from its <see cref="AudioVoice.Position"/>.</summary>
    void Start(AudioVoice voice);

    /// <summary>Silences the voice at once (a stop, a removed source).</summary>
    void Stop(AudioVoice voice);

    /// <summary>The clip has run out on game time; what the device still holds may play out.</summary>
    void Finish(AudioVoice voice);

    /// <summary>The voice's gain or loop flag changed.</summary>
    void Update(AudioVoice voice);

    /// <summary>Once per frame, after the voices have advanced.</summary>
    void Tick();
}

/// <summary>No device: sources keep their timing and nothing is heard (tests, CI, no sound card).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    private SilentAudioBackend() { }

    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Finish(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void Tick() { }
}
