using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Reads the back key every frame: Escape, and A as a second back key. While the touch lock is
/// on the press is dropped, not kept for later; so is a press in a frame that has already asked
/// for a scene load, whose receiver is about to go.
/// </summary>
public sealed class ItselfKeyMonitor : Component
{
    protected override void Start() => Engine.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (LockScreen.getInstance().isLocking() || Engine.Scenes.PendingLoad is not null) return;
        // both keys in one frame are still one back press
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.A))
            keyMonitor.getInstance().receiverKeyCode(Key.Escape);
    }
}
