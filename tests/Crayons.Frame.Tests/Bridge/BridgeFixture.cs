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

    /// <summary>Steps frames, giving downloads real time on their workers, until the condition holds.</summary>
    protected void StepUntil(Func<bool> done, int seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "timed out");
    }

    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}
