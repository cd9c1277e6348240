/*
 * Checks the Android boot against the host's word: with no answer it stays in the portrait boot
 * scene even after three seconds, and either "fail" or "close" then brings up the menu in
 * landscape.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class BootFromHostTests
{
    [Theory]
    [InlineData("fail")]
    [InlineData("close")]
    public void On_android_the_boot_waits_for_the_host_and_its_answer_loads_the_menu(string answer)
    {
        using var run = new BootRun(RuntimePlatform.Android);
        run.Host.StepSeconds(3f);
        Assert.Equal("boot", run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(ScreenOrientation.Portrait, run.Engine.Device.RequestedOrientation);

        HostInbox.Post("ADControl", "onChangeSplashState", answer);
        // The two steps bracket the delay after the answer: still booting at 0.25 seconds, in the
        // menu by 0.35.
        run.Host.StepSeconds(0.25f);
        Assert.Equal("boot", run.Engine.Scenes.ActiveSceneName);
        run.Host.StepSeconds(0.1f);

        Assert.Equal("menu", run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(ScreenOrientation.LandscapeLeft, run.Engine.Device.RequestedOrientation);
        Assert.Empty(run.Host.Problems);
    }
}
