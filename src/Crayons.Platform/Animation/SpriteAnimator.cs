namespace Crayons.Platform;

/// <summary>
/// Plays sprite clips on the <see cref="SpriteRenderer"/> of its object. Until something else
/// is played the current clip is the default clip. Frames count from 0. A clip that plays once
/// holds its last frame when it ends and calls <see cref="AnimationCompleted"/>; looping clips
/// never complete. Paused, the animator still counts as playing.
/// </summary>
public sealed class SpriteAnimator : Component
{
    private SpriteClip? _clip;
    private SpriteRenderer? _renderer;
    private int _frame;
    private float _frameTime;
    private bool _warned;
    private int _begunInFrame = -1;

    /// <summary>The clips this animator knows, looked up by name.</summary>
    public List<SpriteClip> Clips { get; } = new();

    /// <summary>Name of the default clip; empty or unknown means the first clip.</summary>
    public string DefaultClipName { get; set; } = "";

    /// <summary>Plays the default clip when the object starts.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Called when a clip that plays once reaches its end; set to null to remove it.</summary>
    public Action<SpriteAnimator, SpriteClip>? AnimationCompleted { get; set; }

    public SpriteClip? DefaultClip => FindClip(DefaultClipName) ?? (Clips.Count > 0 ? Clips[0] : null);

    /// <summary>The clip playing or last played, else the default clip.</summary>
    public SpriteClip? CurrentClip => _clip ?? DefaultClip;

    /// <summary>Name of the current clip, "" when there is none.</summary>
    public string CurrentClipName => CurrentClip?.Name ?? "";

    /// <summary>Index of the frame shown, from 0.</summary>
    public int CurrentFrame => _frame;

    /// <summary>Started and neither stopped nor finished; still true while paused.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playing the clip of this name (paused or not).</summary>
    public bool IsPlayingClip(string name) => IsPlaying && _clip?.Name == name;

    public SpriteClip? FindClip(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Plays the current clip (at first the default clip) from its first frame.</summary>
    public void Play() => PlayFromFrame(0);

    /// <summary>Plays the named clip from its first frame; an unknown name changes nothing.</summary>
    public bool Play(string clipName) => Play(clipName, 0);

    /// <summary>Plays the named clip from frame <paramref name="frame"/>.</summary>
    public bool Play(string clipName, int frame)
    {
        var clip = FindClip(clipName);
        if (clip is null)
        {
            if (!_warned) { _warned = true; Engine.Log.Warning($"{GameObject.Path}: no sprite clip named \"{clipName}\""); }
            return false;
        }
        Begin(clip, frame);
        return true;
    }

    /// <summary>Plays the current clip from frame <paramref name="frame"/>.</summary>
    public void PlayFromFrame(int frame)
    {
        var clip = CurrentClip;
        if (clip is null) return;
        Begin(clip, frame);
    }

    public void Pause() { if (IsPlaying) IsPaused = true; }

    public void Resume() => IsPaused = false;

    /// <summary>Ends the animation; the frame shown stays.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    /// <summary>Shows frame <paramref name="frame"/> of the current clip; a playing clip goes on from there.</summary>
    public void SetFrame(int frame)
    {
        var clip = CurrentClip;
        if (clip is null || clip.FrameCount == 0) return;
        _clip = clip;
        _frame = Math.Clamp(frame, 0, clip.FrameCount - 1);
        _frameTime = 0f;
        Show();
    }

    protected override void Start()
    {
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || IsPaused || _clip is null) return;
        // A clip begun this frame shows its first frame for a whole frame before moving on.
        if (_begunInFrame == Time.FrameCount) return;
        var clip = _clip;
        if (clip.FrameCount == 0)
        {
            if (!clip.Loop) End(clip);
            return;
        }
        if (clip.Fps <= 0f) return;

        var frameLength = 1f / clip.Fps;
        _frameTime += Time.DeltaTime;
        var changed = false;
        while (_frameTime >= frameLength)
        {
            _frameTime -= frameLength;
            if (_frame + 1 < clip.FrameCount) { _frame++; changed = true; continue; }
            if (clip.Loop) { _frame = 0; changed = true; continue; }
            if (changed) Show();
            End(clip);
            return;
        }
        if (changed) Show();
    }

    private void Begin(SpriteClip clip, int frame)
    {
        _clip = clip;
        _frame = clip.FrameCount == 0 ? 0 : Math.Clamp(frame, 0, clip.FrameCount - 1);
        _frameTime = 0f;
        _begunInFrame = Engine.Time.FrameCount;
        IsPlaying = true;
        IsPaused = false;
        Show();
    }

    private void End(SpriteClip clip)
    {
        IsPlaying = false;
        IsPaused = false;
        _frameTime = 0f;
        // The handler may play the next clip right away.
        AnimationCompleted?.Invoke(this, clip);
    }

    private void Show()
    {
        if (_clip is null || _clip.FrameCount == 0) return;
        if (_renderer is null || _renderer.IsDestroyed) _renderer = GameObject.GetComponent<SpriteRenderer>();
        if (_renderer is not null) _renderer.Sprite = _clip.Frames[_frame];
    }
}
