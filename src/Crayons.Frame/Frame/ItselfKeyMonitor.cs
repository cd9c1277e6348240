using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Reads the back key every frame: Escape, and A as a second back key. While the touch lock is
/// on the press is dropped, not kept for later.
/// </summary>
public sealed class ItselfKeyMonitor : Component
{
    protected override void Start() => Engine.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (LockScreen.getInstance().isLocking()) return;
        // both keys in one frame are still one back press
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.A))
            keyMonitor.getInstance().receiverKeyCode(Key.Escape);
    }
}
