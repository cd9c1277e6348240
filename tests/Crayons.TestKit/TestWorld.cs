using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.TestKit;

/// <summary>
/// The game world of one test, headless: every static of the game fresh, a headless host (fixed
/// clock, seeded random source, temporary data folder unless one is given) and the recording host
/// bound as the phone application; off the device the game sends it nothing. <see cref="Boot"/>
/// starts the game as the executable does, <see cref="Load"/> opens one scene of the shipped
/// content straight away; a world that builds its objects by hand uses neither.
/// </summary>
public class TestWorld : IDisposable
{
    private bool _contentInstalled;

    public TestWorld(int width = 1280, int height = 720, RuntimePlatform platform = RuntimePlatform.Desktop,
        int seed = 12345, string? dataPath = null, string? assetsPath = null)
    {
        GameStatics.ResetForTests();
        Host = new HeadlessHost(width, height, dataPath: dataPath, assetsPath: assetsPath, platform: platform, seed: seed);
        BridgeSettings.Host = Fake;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public RecordingHost Fake { get; } = new();
    public Preferences Prefs => Engine.Prefs;
    public string Scene => Engine.Scenes.ActiveSceneName;
    public IEnumerable<LogEntry> Problems => Host.Problems;

    /// <summary>Gives the engine the shipped content (once).</summary>
    public TestWorld WithContent()
    {
        if (_contentInstalled) return this;
        GameContent.Install(Engine);
        _contentInstalled = true;
        return this;
    }

    /// <summary>
    /// Starts the game at its boot scene (the run-lifetime objects: sound, back key, touch lock)
    /// and goes on to <paramref name="scene"/>. Off the device the boot leads to the menu by itself;
    /// on the device it waits for a splash answer that never comes, so the scene is loaded as soon
    /// as the boot has started.
    /// </summary>
    public TestWorld Boot(string scene = "menu")
    {
        WithContent();
        Engine.Scenes.LoadNow("boot");
        Host.Step();
        if (scene == "boot") return this;
        var onDevice = Engine.Device.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        if (!onDevice && !Host.StepUntil(() => Scene == "menu", 120))
            throw new InvalidOperationException("the boot scene did not lead to the menu");
        return Scene == scene ? Step() : Load(scene);
    }

    /// <summary>Opens a scene of the shipped content at once, as a scene load at the end of a frame does, and runs its first frame.</summary>
    public TestWorld Load(string scene)
    {
        WithContent();
        Engine.Scenes.LoadNow(scene);
        return Step();
    }

    public TestWorld Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public GameObject Obj(string path) => Engine.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>A tap at the middle of an object's collider, as a child makes it.</summary>
    public void TapOn(string path)
    {
        var o = Obj(path);
        var c = o.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
        Host.TapWorld(o.Transform.TransformPoint(c));
    }

    /// <summary>The back key, and the two frames that deliver it.</summary>
    public void Back()
    {
        Host.KeyDown(Key.Escape);
        Host.Step(2);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Host.Dispose();
        // the next test's world starts from a fresh run, but so does code that runs between worlds
        GameStatics.ResetForTests();
    }
}
