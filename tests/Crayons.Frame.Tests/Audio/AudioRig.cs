/*
 * Gives the audio tests one object tagged "audio" that carries ItselfAudio, three fixed sources
 * and a full set of clips. Tests act through Facade or Audio, move time on with Seconds, and read
 * the outcome from Extra and Gaming. The clips are silent but have exact lengths, so a test can
 * work out when a sound must end. Disposing the rig disposes the world that owns the host.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Audio;

/// <summary>The boot scene's audio object on a headless host, with silent clips of known lengths.</summary>
internal sealed class AudioRig : IDisposable
{
    private readonly TestWorld _world;
    public readonly HeadlessHost Host;
    public readonly GameObject Object;
    public readonly ItselfAudio Audio;

    public AudioRig(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        _world = new TestWorld(platform: platform);
        Host = _world.Host;
        Object = Host.Engine.CreateObject("audio");
        Object.Tag = "audio";
        Audio = Object.AddComponent<ItselfAudio>();
        Audio.m_AudioBG = Object.AddComponent<AudioSource>();
        Audio.m_AudioPaint = Object.AddComponent<AudioSource>();
        Audio.GamingSource = Object.AddComponent<AudioSource>();
        Audio.m_AudioBG.Clip = Clip("menu", 4f);
        Audio.m_AudioBG.Loop = true;
        Audio.buttonPress = Clip("buttonPress", 0.5f);
        Audio.win = Clip("win", 1f);
        Audio.tiny = Clip("tiny", 0.5f);
        Audio.scaleTo = Clip("scaleTo", 0.5f);
        Audio.cameraC = Clip("cameraC", 0.5f);
        Audio.penSmile1 = Clip("penSmile1", 0.5f);
        Audio.role1Smile = Clip("role1Smile", 0.5f);
        Audio.role2Smile = Clip("role2Smile", 0.5f);
        Audio.pen1 = Clip("pen1", 0.5f);
        Audio.pen2 = Clip("pen2", 0.5f);
        Audio.pen3 = Clip("pen3", 0.5f);
        Audio.paint = Clip("paint", 1f);
        Audio.eraser = Clip("eraser", 1f);
        Audio.m_AudioPaint.Clip = Audio.paint;
        // Fills slots the component already has, so its array must hold at least seven. "haha1"
        // sits at index 0.
        for (var i = 0; i < 7; i++) Audio.haha[i] = Clip("haha" + (i + 1), 2f);
        // Effect numbers are one above the index: 1 plays "effect1", 5 "eraserEffect" and 6
        // "effect2b".
        Audio.effects = new[] { Clip("effect1", 1f), Clip("effect2", 1f), Clip("back", 1f), Clip("normal", 1f), Clip("eraserEffect", 3f), Clip("effect2b", 1f) };
        Audio.bg = new[] { Clip("menu", 4f), Clip("menu2", 4f), Clip("canvas", 4f) };
    }

    /// <summary>
    /// At 1000 samples a second on one channel, 0.5 s becomes 500 zero samples. The cast drops any
    /// part below a millisecond.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    public static AudioManagerScript Facade => AudioManagerScript.getInstance();

    /// <summary>Sources on the audio object other than the three fixed ones.</summary>
    public List<AudioSource> Extra => Object.GetComponents<AudioSource>()
        .Where(s => s != Audio.m_AudioBG && s != Audio.m_AudioPaint && s != Audio.GamingSource).ToList();

    /// <summary>
    /// A stopped source can keep its clip, so the name counts only while it is playing.
    /// </summary>
    public string? Gaming => Audio.GamingSource!.IsPlaying ? Audio.GamingSource.Clip!.Name : null;

    public void Seconds(float s) => Host.StepSeconds(s);

    public void Dispose() => _world.Dispose();
}
