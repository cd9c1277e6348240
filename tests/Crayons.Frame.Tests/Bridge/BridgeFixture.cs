using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>A test world with the bridge receiver; tests watch only what they send themselves.</summary>
public class BridgeFixture : IDisposable
{
    private readonly TestWorld _world;

    protected BridgeFixture(RuntimePlatform platform = RuntimePlatform.Android, string? assetsPath = null)
    {
        _world = new TestWorld(platform: platform, assetsPath: assetsPath);
        Receiver = Host.Engine.CreateObject("ADControl");
        Receiver.AddComponent<ADControlInterface>();
        // the receiver binds the facade when it wakes
        Fake.Calls.Clear();
    }

    protected HeadlessHost Host => _world.Host;
    protected RecordingHost Fake => _world.Fake;
    protected GameObject Receiver { get; }
    protected static ADControl Ad => ADControl.getInstance();

    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}
