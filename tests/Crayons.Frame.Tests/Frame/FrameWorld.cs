using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame.Tests;

/// <summary>A test world with the persistent objects of the boot scene that tests need.</summary>
internal sealed class FrameWorld(int width = 1280, int height = 720, RuntimePlatform platform = RuntimePlatform.Desktop, string? dataPath = null)
    : TestWorld(width, height, platform, dataPath: dataPath)
{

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
}

internal sealed class KeyReceiver : Component
{
    public List<Key> Keys { get; } = new();

    protected override void DeclareMessages(MessageTable t) =>
        t.On<KeyReceiver, Key>("onKeyCode", (c, k) => c.Keys.Add(k));
}
