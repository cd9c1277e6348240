using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>A headless run with a fresh facade; on a device platform a fake host is bound.</summary>
public class BridgeFixture : IDisposable
{
    protected BridgeFixture(RuntimePlatform platform = RuntimePlatform.Android)
    {
        Exchange.Reset();
        ADControl.ResetForTests();
        AndroidControl.ResetForTests();
        ZorixControl.ResetForTests();
        BridgeSettings.ResetForTests();
        HostInbox.ResetForTests();
        Host = new HeadlessHost(platform: platform);
        Fake = new FakeHost();
        BridgeSettings.Host = Fake;
        Receiver = Host.Engine.CreateObject("ADControl");
        Receiver.AddComponent<ADControlInterface>();
        // the receiver binds the facade when it wakes; tests watch only what they send themselves
        Fake.Calls.Clear();
    }

    protected HeadlessHost Host { get; }
    protected FakeHost Fake { get; }
    protected GameObject Receiver { get; }
    protected static ADControl Ad => ADControl.getInstance();

    public void Dispose()
    {
        Host.Dispose();
        BridgeSettings.ResetForTests();
        ADControl.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
