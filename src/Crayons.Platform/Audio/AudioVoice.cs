namespace Crayons.Platform;

/// <summary>One playing of a clip on a source, as the backend sees it.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, bool loop, float gain)
    {
        Clip = clip;
        Loop = loop;
        Gain = gain;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; internal set; }

    /// <summary>Source volume times the listener's volume, 0 when muted.</summary>
    public float Gain { get; internal set; }

    /// <summary>Seconds into the clip on game time.</summary>
    public float Position => (float)Elapsed;

    // Summed in double, as the game clock is, so a voice ends in the frame a routine waiting
    // the clip's length resumes.
    internal double Elapsed { get; set; }

    internal int StartFrame { get; init; }

    /// <summary>The backend's own state for this voice (its stream); the engine never reads it.</summary>
    public object? BackendState { get; set; }
}
