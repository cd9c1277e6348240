/*
 * Posts the host's onShowExit message, steps the engine once and checks what the host was asked
 * and what the listeners heard. The constructor adds a recorder to PanelRestShowCallBack and sets
 * the host's answer to yes; a test then sets IsCanShowRest before the request comes in. Recorded
 * entries carry the frame count, so a test can check the moment as well as the content.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>The host's rest request: asked only when a screen allows it, shown once the screen is wide.</summary>
public sealed class RestRequestTests : BridgeFixture
{
    /// <summary>
    /// Entries read type:str:frame; with an empty str, a notice in frame 7 is kept as "xiuxi::7".
    /// </summary>
    private readonly List<string> _heard = new();

    public RestRequestTests()
    {
        Ad.PanelRestShowCallBack += (type, str) => _heard.Add($"{type}:{str}:{Host.Engine.Time.FrameCount}");
        Fake.BoolAnswers["isShowRelax"] = true;
    }

    private void Request()
    {
        HostInbox.Post("ADControl", "onShowExit");
        Host.Step();
    }

    [Fact]
    public void A_request_no_screen_allows_is_dropped_without_asking_the_host()
    {
        Ad.IsCanShowRest = false;
        Request();
        Assert.Empty(Fake.Sent());
        Assert.Empty(_heard);
        Assert.False(Ad.IsShow);
    }

    [Fact]
    public void A_request_the_host_refuses_leaves_the_screen_allowing_it()
    {
        Ad.IsCanShowRest = true;
        Fake.BoolAnswers["isShowRelax"] = false;
        Request();
        Assert.Equal(["isShowRelax()"], Fake.Sent());
        Assert.Empty(_heard);
        Assert.True(Ad.IsCanShowRest);
    }

    [Fact]
    public void On_a_wide_screen_the_listeners_hear_it_in_the_frame_it_came()
    {
        Ad.IsCanShowRest = true;
        Request();
        Assert.Equal(["xiuxi::" + Host.Engine.Time.FrameCount], _heard);
        Assert.False(Ad.IsCanShowRest);
        Assert.True(Ad.IsShow);

        Ad.IsCanShowRest = false;
        Request();
        Assert.Single(_heard);
    }

    [Fact]
    public void In_portrait_it_waits_and_comes_in_the_frame_the_screen_turns_wide()
    {
        Ad.IsCanShowRest = true;
        Host.Engine.Screen.Resize(720, 1280);
        Request();
        Host.Step(30);
        Assert.Empty(_heard);

        Host.Engine.Screen.Resize(1280, 720);
        Host.Step();

        // The count is read before the ten extra steps, so the notice must carry the frame of the
        // turn.
        Assert.Equal(["xiuxi::" + Host.Engine.Time.FrameCount], _heard);
        Host.Step(10);
        Assert.Single(_heard);
    }

    [Fact]
    public void With_nobody_listening_when_the_screen_turns_the_request_is_lost()
    {
        // Assigning null drops the constructor's recorder too; the permission is still used up.
        Ad.PanelRestShowCallBack = null;
        Ad.IsCanShowRest = true;
        Request();
        Assert.False(Ad.IsCanShowRest);
        Assert.Empty(Host.Problems);
    }

    [Fact]
    public void A_splash_answer_cancels_a_scheduled_rest_request()
    {
        Ad.IsCanShowRest = true;
        // The call is due after 1 s and the splash answer is posted before that; stepping 2 s
        // passes the due time, so silence proves the cancel.
        Receiver.GetComponent<ADControlInterface>()!.Invoke("onShowExit", 1f);
        HostInbox.Post("ADControl", "onChangeSplashState", "fail");
        Host.StepSeconds(2f);
        Assert.Empty(_heard);
    }
}
