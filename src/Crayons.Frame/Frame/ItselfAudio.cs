using System.Collections;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The game's sound, on the persistent object tagged "audio": the menu music, the canvas music
/// and the paint loop on fixed sources; every short effect on a source of its own, removed once
/// its clip has played; and the painting screen's idle voice on the in-game source, a random
/// voice line after every 10 s of silence there.
/// </summary>
public sealed class ItselfAudio : Component
{
    /// <summary>Seconds of silence on the in-game source before a voice line.</summary>
    public const float IdleSeconds = 10f;

    /// <summary>Consecutive paint pauses that stop the paint sound.</summary>
    public const int PausesToStop = 24;

    // ---- set by the scene ----
    public AudioSource? m_AudioBG;
    public AudioSource? m_AudioPaint;
    public AudioSource? GamingSource;

    public AudioClip? buttonPress, win, tiny, scaleTo, cameraC, penSmile1;
    public AudioClip? role1Smile, role2Smile;
    public AudioClip? pen1, pen2, pen3;
    public AudioClip? paint, eraser;

    /// <summary>Idle voice lines; the voice draws from indices 0 to 6.</summary>
    public AudioClip?[] haha = new AudioClip?[7];

    /// <summary>Numbered effects, effect n at index n - 1; index 5 is the second clip of effect 2.</summary>
    public AudioClip?[] effects = new AudioClip?[6];

    /// <summary>Music; index 2 is the canvas music.</summary>
    public AudioClip?[] bg = new AudioClip?[3];

    /// <summary>Canvas-button sounds, filled only by the bundle loader.</summary>
    public AudioClip?[] canvasButton = new AudioClip?[12];

    // ---- run-time state ----
    public AudioSource? bgCanvas;
    public readonly Dictionary<int, AudioSource> effectCommonDIC = new();
    public readonly Dictionary<string, AudioClip?> effectDictionary = new(StringComparer.Ordinal);
    public bool isPlayEffect2;
    public int pauseCount;

    protected override void Awake() => Engine.DontDestroyOnLoad(GameObject);

    // ---- one-shot effects ----

    public void playButton(float t) => OneShot(buttonPress, 0f, t);
    public void playWin() => OneShot(win);
    public void playTiny() => OneShot(tiny);
    public void playScaleTo() => OneShot(scaleTo);
    public void playPenSmile() => OneShot(penSmile1);
    public void playCamera() => OneShot(cameraC);
    public void playRoleSmile(int i) => OneShot(i == 1 ? role1Smile : role2Smile);

    /// <summary>The three pen sounds with the delays 0, 0.25 and 0.15 s dealt out at random.</summary>
    public void playSelectColorPen()
    {
        var delays = new List<float> { 0f, 0.25f, 0.15f };
        foreach (var clip in new[] { pen1, pen2, pen3 })
        {
            var k = Engine.Random.RangeInclusive(0, delays.Count - 1);
            OneShot(clip, delays[k]);
            delays.RemoveAt(k);
        }
    }

    /// <summary>A new source plays the clip after the delay and is removed when the clip has
    /// played, plus <paramref name="extra"/> seconds. A missing clip plays nothing.</summary>
    private void OneShot(AudioClip? clip, float delay = 0f, float extra = 0f)
    {
        if (clip is null) return;
        var source = AddComponent<AudioSource>();
        source.Clip = clip;
        StartCoroutine(PlayThenRemove(source, delay, extra));
    }

    private IEnumerator PlayThenRemove(AudioSource source, float delay, float extra)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        source.Play();
        yield return new WaitForSeconds(source.ClipLength + extra);
        Destroy(source);
    }

    // ---- keyed effects ----

    public void playEffectCommon(int i)
    {
        if (effectCommonDIC.ContainsKey(i)) return;
        var key = i;
        var clip = Entry(effects, i - 1);
        if (i == 2)
        {
            if (!isPlayEffect2) isPlayEffect2 = true;
            else
            {
                key = 6;
                // Checked before a source is made, so a refused call leaves no silent source behind.
                if (effectCommonDIC.ContainsKey(key)) return;
                clip = Entry(effects, 5);
            }
        }
        if (clip is null) return;
        var source = AddComponent<AudioSource>();
        source.Clip = clip;
        effectCommonDIC[key] = source;
        source.Play();
        StartCoroutine(RemoveKeyed(key, source));
    }

    private IEnumerator RemoveKeyed(int key, AudioSource source)
    {
        yield return new WaitForSeconds(source.ClipLength);
        if (effectCommonDIC.TryGetValue(key, out var held) && held == source) effectCommonDIC.Remove(key);
        Destroy(source);
    }

    public void stopEffectCommon(int i)
    {
        if (i == 2) stopEffectCommon(6);
        if (!effectCommonDIC.Remove(i, out var source)) return;
        source.Stop();
        Destroy(source);
    }

    // ---- music ----

    public void playBG(bool isPlay)
    {
        if (m_AudioBG is null) return;
        if (!isPlay) m_AudioBG.Stop();
        else if (!m_AudioBG.IsPlaying) m_AudioBG.Play();
    }

    /// <summary>The canvas music, the same for every canvas, always from the start.</summary>
    public void playCanvas(int i)
    {
        bgCanvas ??= AddComponent<AudioSource>();
        bgCanvas.Clip = Entry(bg, 2);
        bgCanvas.Loop = true;
        bgCanvas.Volume = 0.25f;
        bgCanvas.Play();
    }

    public void stopCanvas() => bgCanvas?.Stop();

    // ---- the paint loop ----

    public void playPaint(bool isPlay, bool isEraser)
    {
        if (m_AudioPaint is null) return;
        if (isPlay)
        {
            pauseCount = 0;
            m_AudioPaint.Volume = 1f;
            m_AudioPaint.Clip = isEraser ? eraser : paint;
            m_AudioPaint.Loop = true;
            m_AudioPaint.Play();
        }
        else
        {
            // Muted, not stopped: it runs silently to the end of the clip.
            m_AudioPaint.Volume = 0f;
            m_AudioPaint.Loop = false;
        }
    }

    public void resumePaint()
    {
        if (m_AudioPaint is null) return;
        pauseCount = 0;
        m_AudioPaint.Volume = 1f;
        m_AudioPaint.Loop = true;
        if (!m_AudioPaint.IsPlaying) m_AudioPaint.Play();
    }

    public void pausePaint()
    {
        if (m_AudioPaint is null) return;
        pauseCount++;
        if (pauseCount != PausesToStop) return;
        m_AudioPaint.Stop();
        m_AudioPaint.Loop = false;
        m_AudioPaint.Volume = 0f;
    }

    // ---- the idle voice and in-game effects ----

    public void playInGaming(bool isStart)
    {
        if (isStart)
        {
            playHaha();
            return;
        }
        KillTimer();
        if (GamingSource is null) return;
        GamingSource.Stop();
        GamingSource.Clip = null;
    }

    public void stopHaha()
    {
        KillTimer();
        GamingSource?.Stop();
    }

    /// <summary>Waits 10 s of silence, then a voice line.</summary>
    public void playHaha() => StartTimer(IdleSeconds, hahaLoop);

    public void hahaLoop()
    {
        if (GamingSource is null) return;
        var clip = GamingSource.IsPlaying ? null : Entry(haha, Engine.Random.RangeInclusive(0, 6));
        // Something else plays there, or the drawn line is missing: wait another 10 s.
        if (clip is null)
        {
            playHaha();
            return;
        }
        GamingSource.Clip = clip;
        GamingSource.Loop = false;
        GamingSource.Play();
        StartTimer(clip.Length, playHaha);
    }

    public void playEffectCommonInGaming(int i)
    {
        if (i == 4) return;
        InGameEffect(Entry(effects, i - 1));
    }

    public void playCanvasWinInGaming(int i) => InGameEffect(effectDictionary.GetValueOrDefault("win" + i));

    /// <summary>Replaces what plays on the in-game source; the 10-s wait starts again when it ends.</summary>
    private void InGameEffect(AudioClip? clip)
    {
        if (clip is null || GamingSource is null) return;
        KillTimer();
        if (GamingSource.IsPlaying) GamingSource.Stop();
        GamingSource.Clip = clip;
        GamingSource.Play();
        StartTimer(clip.Length, playHaha);
    }

    /// <summary>Canvas effects have no sound of their own.</summary>
    public void playEffectCanvasInGaming(string name) { }

    /// <summary>Canvas-button sounds are not played.</summary>
    public void playCanvasButton(string name) { }

    // ---- tables ----

    /// <summary>Refills the canvas sound table from the objects by name; a non-clip adds an empty entry.</summary>
    public void setEffectCanvas(IReadOnlyList<object?>? objects)
    {
        effectDictionary.Clear();
        if (objects is null) return;
        foreach (var o in objects)
        {
            var name = o switch
            {
                AudioClip c => c.Name,
                GameObject g => g.Name,
                Sprite s => s.Name,
                _ => null,
            };
            if (name is not null) effectDictionary[name] = o as AudioClip;
        }
    }

    /// <summary>Fills the effect, canvas-button and voice tables from a bundle's assets by name;
    /// a missing asset or one that is not a clip leaves an empty entry.</summary>
    public void setEffectCommon(Func<string, object?>? bundle)
    {
        if (bundle is null) return;
        AudioClip? Load(string name)
        {
            try { return bundle(name) as AudioClip; }
            catch (Exception ex) when (ex is IOException or InvalidDataException or KeyNotFoundException) { return null; }
        }
        if (effects.Length < 5) Array.Resize(ref effects, 5);
        var names = new[] { "1", "2", "back", "normal", "eraser" };
        for (var k = 0; k < names.Length; k++) effects[k] = Load(names[k]);
        if (canvasButton.Length < 12) Array.Resize(ref canvasButton, 12);
        for (var n = 1; n <= 12; n++) canvasButton[n - 1] = Load("canvas" + n);
        if (haha.Length < 6) Array.Resize(ref haha, 6);
        for (var n = 1; n <= 6; n++) haha[n - 1] = Load("haha" + n);
    }

    /// <summary>The listener's volume on iPhone; elsewhere the video plays over our sound.</summary>
    public void muteall(bool isMute)
    {
        if (Engine.Device.Platform != RuntimePlatform.IPhone) return;
        Engine.Audio.Volume = isMute ? 0f : 1f;
    }

    private static AudioClip? Entry(AudioClip?[]? table, int index) =>
        table is not null && index >= 0 && index < table.Length ? table[index] : null;

    // ---- the idle timer ----
    // A tween of the object's depth scale towards 1 (where it already is), used only for its
    // duration and its completion; killing the object's tweens cancels it.

    private void StartTimer(float seconds, Action done)
    {
        KillTimer();
        Engine.Tweens.ScaleZ(Transform, 1f, seconds).OnComplete(done);
    }

    private void KillTimer() => Engine.Tweens.Kill(GameObject);
}
