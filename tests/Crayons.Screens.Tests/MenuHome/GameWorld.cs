using System.Numerics;
using System.Reflection;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>
/// The game's shipped content on a headless host: booted (the run-lifetime objects: sound,
/// back-key poller, touch lock), then on the scene asked for. On Android a recording host is
/// bound, and the boot waits for a splash answer that never comes, so the scene is loaded
/// straight after the boot has started.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly ComponentRegistry Registry = MakeRegistry();
    private static readonly Lazy<ContentLibrary> Lib = new(() => ContentLibrary.Load(ContentLibrary.FindRoot(), Registry));

    public static ContentLibrary Library => Lib.Value;

    private static ComponentRegistry MakeRegistry()
    {
        var r = new ComponentRegistry();
        foreach (var name in new[] { "Crayons.Platform", "Crayons.Frame", "Crayons.Screens", "Crayons.Colouring", "Crayons.Pictures" })
            foreach (var t in Assembly.Load(name).GetExportedTypes().Where(t => t.IsAbstract && t.IsSealed))
                if (t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(ComponentRegistry)]) is { } m)
                    m.Invoke(null, [r]);
        if (!r.Contains("ItemColor")) r.Register<Crayons.Colouring.ItemColor>();
        return r;
    }

    public GameWorld(string scene = "menu", RuntimePlatform platform = RuntimePlatform.Desktop, Action<Preferences>? prefs = null,
        int width = 1280, int height = 720, int seed = 12345, string? dataPath = null)
    {
        Exchange.Reset();
        ADControl.ResetForTests();
        AndroidControl.ResetForTests();
        ZorixControl.ResetForTests();
        BridgeSettings.ResetForTests();
        if (platform == RuntimePlatform.Android) BridgeSettings.Host = Fake;
        Host = new HeadlessHost(width, height, dataPath: dataPath, platform: platform, seed: seed);
        prefs?.Invoke(Engine.Prefs);
        SoundLibrary.Install(Engine, Path.Combine(Library.Root, "sounds"));
        Library.Install(Engine);
        Engine.Scenes.LoadNow("boot");
        Host.Step();
        if (scene == "boot") return;
        if (platform == RuntimePlatform.Desktop) Host.StepUntil(() => Engine.Scenes.ActiveSceneName == "menu", 120);
        if (Engine.Scenes.ActiveSceneName != scene) Engine.Scenes.LoadNow(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public RecordingHost Fake { get; } = new();
    public string Scene => Engine.Scenes.ActiveSceneName;
    public static ADControl Ad => ADControl.getInstance();
    public static bool Locked => LockScreen.getInstance().isLocking();

    public PanelMenu Menu => Engine.Find("PanelMenu")!.GetComponent<PanelMenu>()!;
    public PanelHome Home => Engine.Find("PanelHome")!.GetComponent<PanelHome>()!;

    public GameObject Obj(string path) => Engine.Find(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>A tap at the middle of an object's collider, as the child makes it.</summary>
    public void TapOn(string path)
    {
        var o = Obj(path);
        var c = o.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
        Host.TapWorld(o.Transform.TransformPoint(c));
    }

    public void Back()
    {
        Host.KeyDown(Key.Escape);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        BridgeSettings.ResetForTests();
        ADControl.ResetForTests();
    }
}
