namespace Crayons.Platform;

/// <summary>
/// Plays a clip on its object: once or looping, at a volume. It stops when the clip's length
/// has passed on game time (unless it loops), when it is stopped, when a new clip is set, and
/// when it is disabled or removed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;

    internal AudioVoice? Voice { get; set; }

    /// <summary>The clip to play. Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Start again from the beginning when the clip ends; may change while playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (Voice is not null) Engine.Audio.Refresh(this);
        }
    }

    /// <summary>0 to 1; may change while playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (Voice is not null) Engine.Audio.Refresh(this);
        }
    }

    public bool IsPlaying => Voice is not null;

    /// <summary>Seconds into the clip; 0 when not playing.</summary>
    public float PlaybackTime => Voice?.Position ?? 0f;

    /// <summary>Length of the clip in seconds; 0 without a clip.</summary>
    public float ClipLength => _clip?.Length ?? 0f;

    /// <summary>Plays the clip from its start, restarting it when it already plays. Without a clip,
    /// or on a disabled source or inactive object, nothing plays.</summary>
    public void Play()
    {
        if (_clip is null || GameObject is null || !IsActiveAndEnabled) return;
        Engine.Audio.Start(this);
    }

    public void Stop()
    {
        if (Voice is null) return;
        Engine.Audio.Stop(this);
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
