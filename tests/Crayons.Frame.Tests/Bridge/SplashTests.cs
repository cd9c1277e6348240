/*
 * Checks how ADControl binds to its receiver and how setGameReady reports the splash. On desktop
 * the listener gets FAILED during the call itself; on Android and iPhone the call sends Init to
 * the host and the listener waits for setSplashState. In these tests init(Receiver) comes before
 * setGameReady, and on a device init already sends a getFilesDir request.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class SplashOffDeviceTests : BridgeFixture
{
    public SplashOffDeviceTests() : base(RuntimePlatform.Desktop) { }

    [Fact]
    public void Desktop_splash_fails_before_setGameReady_returns_and_sends_nothing()
    {
        var heard = new List<ADSTATE>();
        Ad.init(Receiver);
        Ad.setGameReady(s => heard.Add(s));
        // No engine step lies between the call and this check, so the answer must have come
        // synchronously.
        Assert.Equal([ADSTATE.FAILED], heard);
        Assert.Empty(Fake.Calls);
    }
}

public sealed class SplashOnDeviceTests : BridgeFixture
{
    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void On_the_device_setGameReady_starts_the_ad_service_and_waits(RuntimePlatform platform)
    {
        Host.Engine.Device.Platform = platform;
        BridgeSettings.ApplicationIdentifier = "com.example.paint";
        var heard = new List<ADSTATE>();
        Ad.init(Receiver);
        // Drops init's getFilesDir request so that Assert.Single sees just the call made by
        // setGameReady.
        Fake.Calls.Clear();

        Ad.setGameReady(s => heard.Add(s));

        Assert.Empty(heard);
        var call = Assert.Single(Fake.Calls);
        // The host class is the application identifier followed by ".Control".
        Assert.Equal("com.example.paint.Control", call.ClassName);
        Assert.Equal("Init(ADControl, pexolut5, True)", call.ToString());

        // later host answers reach the same listener, which stays for the run
        Ad.setSplashState(ADSTATE.SHOW);
        Ad.setSplashState(ADSTATE.CLOSE);
        Assert.Equal([ADSTATE.SHOW, ADSTATE.CLOSE], heard);
    }
}

public sealed class BindTests : BridgeFixture
{
    [Fact]
    public void init_binds_the_receiver_and_asks_the_host_for_its_files_folder()
    {
        Fake.TextAnswers["getFilesDir"] = "/data/user/0/app/files";
        Ad.init(Receiver);
        Assert.Same(Receiver, Ad.adControl);
        Assert.Same(Receiver.GetComponent<ADControlInterface>(), Ad.adControlInterface);
        Assert.Equal("/data/user/0/app/files", Ad.HostFilesDir);
        Assert.Equal(["getFilesDir()"], Fake.Sent());
        Assert.Same(Ad, ADControl.getInstance());
    }
}
