using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

/// <summary>A headless run with fresh shared state, and the persistent objects tests need.</summary>
internal sealed class FrameWorld : IDisposable
{
    public FrameWorld(int width = 1280, int height = 720, RuntimePlatform platform = RuntimePlatform.Desktop, string? dataPath = null)
    {
        Exchange.Reset();
        SA.left = 0;
        ADControl.ResetForTests();
        AndroidControl.ResetForTests();
        ZorixControl.ResetForTests();
        BridgeSettings.ResetForTests();
        HostInbox.ResetForTests();
        Host = new HeadlessHost(width, height, dataPath: dataPath, platform: platform);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Preferences Prefs => Engine.Prefs;

    /// <summary>The locker as the boot scene has it: a switched-off full-screen collider and the tint child "mask".</summary>
    public GameObject AddLocker(bool withMask = true)
    {
        var locker = Engine.CreateObject("locker");
        locker.Tag = "locker";
        var box = locker.AddComponent<BoxCollider>();
        box.Size = new Vector3(1000f, 1000f, 1f);
        box.Enabled = false;
        if (withMask)
        {
            var mask = Engine.CreateObject("mask", locker.Transform);
            mask.AddComponent<SpriteRenderer>().Sliced = true;
        }
        return locker;
    }

    /// <summary>An object that records every "onKeyCode" it gets.</summary>
    public KeyReceiver AddReceiver(string name = "screen") => Engine.CreateObject(name).AddComponent<KeyReceiver>();

    public void Dispose()
    {
        Host.Dispose();
        BridgeSettings.ResetForTests();
        ADControl.ResetForTests();
    }
}

internal sealed class KeyReceiver : Component
{
    public List<Key> Keys { get; } = new();

    protected override void DeclareMessages(MessageTable t) =>
        t.On<KeyReceiver, Key>("onKeyCode", (c, k) => c.Keys.Add(k));
}
