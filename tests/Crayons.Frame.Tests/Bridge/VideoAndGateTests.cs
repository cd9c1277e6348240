/*
 * Checks which ad calls go out to the host and which are settled locally. The outcome depends on
 * Exchange.Version, on flags such as IsShowIconAD, IsShowVideo and IsShowFullVideo, and on the
 * readiness answers a test plants in Fake.BoolAnswers. Tests set those first, call the ADControl
 * method, then compare Fake.Sent() with the exact requests in order. Full videos also depend on
 * time: a repeating tick adds 10 to RepeatFullVideoCount until it reaches RepeatFullVideoCountMax.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class VideoAndGateTests : BridgeFixture
{
    /// <summary>
    /// init sends a getFilesDir request of its own; clearing it lets the tests compare the whole
    /// list of sent calls.
    /// </summary>
    public VideoAndGateTests()
    {
        Ad.init(Receiver);
        Fake.Calls.Clear();
    }

    /// <summary>
    /// A row gives build, icon flag, operation, expected requests and expected result. V550_AD with
    /// the flag on asks IsIconADReady() and returns True; with the flag off it returns False and
    /// asks nothing. ShowIconAD goes out even in V560, where the other icon calls listed stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(VERSION.V550_ORIGIN, true, "isIconADReady", "IsShowWxGames()", "False")]
    [InlineData(VERSION.V550_AD, true, "isIconADReady", "IsIconADReady()", "True")]
    [InlineData(VERSION.V550_AD, false, "isIconADReady", "", "False")]
    [InlineData(VERSION.V560, true, "isIconADReady", "", "False")]
    [InlineData(VERSION.V550_ORIGIN, true, "showInter", "", "")]
    [InlineData(VERSION.V550_AD, true, "showInter", "ShowInter()", "")]
    [InlineData(VERSION.V560, true, "showInter", "", "")]
    [InlineData(VERSION.V550_AD, true, "initIconAD", "InitIconAD()", "")]
    [InlineData(VERSION.V550_AD, false, "initIconAD", "", "")]
    [InlineData(VERSION.V550_ORIGIN, true, "initIconAD", "", "")]
    [InlineData(VERSION.V550_AD, true, "clickIconAD", "ClickIconAD()", "")]
    [InlineData(VERSION.V560, true, "clickIconAD", "", "")]
    [InlineData(VERSION.V550_AD, true, "destroyIconAD", "DestroyIconAD()", "")]
    [InlineData(VERSION.V550_ORIGIN, true, "destroyIconAD", "", "")]
    [InlineData(VERSION.V550_AD, true, "showIconADReport", "ShowIconADReport()", "")]
    [InlineData(VERSION.V560, true, "showIconADReport", "", "")]
    [InlineData(VERSION.V560, true, "ShowIconAD", "showIconAD()", "")]
    public void Build_variant_gates(VERSION version, bool iconAllowed, string op, string sent, string result)
    {
        Exchange.Version = version;
        Ad.IsShowIconAD = iconAllowed;
        // The two questions get opposite answers, so the result shows which of them the build
        // relied on.
        Fake.BoolAnswers["IsIconADReady"] = true;
        Fake.BoolAnswers["IsShowWxGames"] = false;

        // Stays empty for operations that return nothing, matching the empty result in their rows.
        // A new operation needs its own case below.
        var answer = "";
        switch (op)
        {
            case "isIconADReady": answer = Ad.isIconADReady().ToString(); break;
            case "showInter": Ad.showInter(); break;
            case "initIconAD": Ad.initIconAD(); break;
            case "clickIconAD": Ad.clickIconAD(); break;
            case "destroyIconAD": Ad.destroyIconAD(); break;
            case "showIconADReport": Ad.showIconADReport(); break;
            case "ShowIconAD": Ad.ShowIconAD(); break;
        }

        Assert.Equal(sent, string.Join(" ", Fake.Sent()));
        Assert.Equal(result, answer);
    }

    [Theory]
    [InlineData(VERSION.V550_ORIGIN, 0)]
    [InlineData(VERSION.V550_AD, 10)]
    [InlineData(VERSION.V560, 0)]
    public void The_full_video_tick_starts_only_in_the_ad_build_and_only_once(VERSION version, int countAfterTenSeconds)
    {
        Exchange.Version = version;
        Ad.IsShowFullVideo = true;
        // 60 lies above the count reached in ten seconds, so no video and no reset can disturb the
        // number.
        Ad.RepeatFullVideoCountMax = 60;
        Ad.startFullVideoAD();
        // A second running tick would bring the count to 20 instead of 10.
        Ad.startFullVideoAD();
        // The extra 0.05 s puts the 10 s tick safely inside the stepped time.
        Host.StepSeconds(10.05f);
        Assert.Equal(countAfterTenSeconds, Ad.RepeatFullVideoCount);
    }

    [Fact]
    public void With_a_25_s_interval_the_first_full_video_comes_at_the_30_s_tick_when_allowed_and_ready()
    {
        Exchange.Version = VERSION.V550_AD;
        Ad.IsShowFullVideo = true;
        // Ticks at 10 s and 20 s leave the count at 10 and 20, below 25. The third makes it 30, so
        // the host is asked, the video is shown and the count returns to 0.
        Ad.RepeatFullVideoCountMax = 25;
        Ad.IsCanShowFullVideo = true;
        Fake.BoolAnswers["IsFullVideoReady"] = true;
        Ad.startFullVideoAD();

        Host.StepSeconds(20.05f);
        Assert.DoesNotContain("ShowFV()", Fake.Sent());
        Host.StepSeconds(10f);
        // One readiness question in the full list shows that the two earlier ticks did not ask.
        Assert.Equal(["IsFullVideoReady()", "ShowFV()"], Fake.Sent());
        Assert.Equal(0, Ad.RepeatFullVideoCount);
    }

    [Fact]
    public void A_tick_counts_while_screens_forbid_full_videos_and_asks_again_when_not_ready()
    {
        // The tick is called directly, so no engine time has to pass.
        var tick = Receiver.GetComponent<ADControlInterface>()!;
        Ad.IsShowFullVideo = true;
        // The first tick already reaches the limit of 10, but without IsCanShowFullVideo the host
        // is not asked and the count is kept.
        Ad.RepeatFullVideoCountMax = 10;
        tick.RepeatFullVideo();
        Assert.Equal(10, Ad.RepeatFullVideoCount);
        Assert.Empty(Fake.Calls);

        Ad.IsCanShowFullVideo = true;
        // Now allowed, the tick asks the host. No ready answer was planted, so nothing is shown
        // and the count goes on to 20 instead of returning to 0.
        tick.RepeatFullVideo();
        Assert.Equal(["IsFullVideoReady()"], Fake.Sent());
        Assert.Equal(20, Ad.RepeatFullVideoCount);

        // With a limit of 0 the tick does nothing, so the count stays at 20.
        Ad.RepeatFullVideoCountMax = 0;
        tick.RepeatFullVideo();
        Assert.Equal(20, Ad.RepeatFullVideoCount);
    }

    [Fact]
    public void Without_offered_videos_ShowVideo_fails_at_once_and_never_asks_the_host()
    {
        var heard = new List<string>();
        ADControl.videoDelegate earlier = s => heard.Add("earlier:" + s);
        ADControl.videoDelegate vd = s => heard.Add("vd:" + s);

        Ad.ShowVideo(vd, setDelegate: true);
        Assert.Equal(["vd:FAILED"], heard);

        // Takes vd out again, so the next call leaves earlier as the sole kept listener.
        Ad.CloseVideoDelegate(vd);
        Ad.ShowVideo(earlier, setDelegate: true);
        // Forgets the failure reported while earlier was being set.
        heard.Clear();
        // With setDelegate false the passed vd is not installed; the failure goes to the listener
        // kept from before.
        Ad.ShowVideo(vd, setDelegate: false);
        Assert.Equal(["earlier:FAILED"], heard);
        Assert.Empty(Fake.Calls);
    }

    [Theory]
    [InlineData(true, "IsVideoReady() ShowV()", "")]
    [InlineData(false, "IsVideoReady()", "FAILED")]
    public void With_videos_offered_ShowVideo_plays_when_the_host_has_one(bool ready, string sent, string heard)
    {
        var got = new List<ADSTATE>();
        Ad.IsShowVideo = true;
        Fake.BoolAnswers["IsVideoReady"] = ready;
        // When a video starts the listener hears nothing yet; FAILED comes during the call if the
        // host has none.
        Ad.ShowVideo(s => got.Add(s), setDelegate: true);
        Assert.Equal(sent, string.Join(" ", Fake.Sent()));
        Assert.Equal(heard, string.Join(" ", got));
    }

    [Fact]
    public void Video_preparations_wait_for_the_hosts_settings_and_go_out_once()
    {
        Ad.initVideo();
        Ad.initFullVideo();
        // Calls made before the flags are set send nothing and do not use up the one preparation
        // that follows.
        Assert.Empty(Fake.Calls);

        Ad.IsShowVideo = true;
        Ad.IsShowFullVideo = true;
        Ad.initVideo();
        Ad.initVideo();
        Ad.initFullVideo();
        Ad.initFullVideo();
        Assert.Equal(["InitVideo()", "InitFullVideo()"], Fake.Sent());
    }
}

public sealed class VideoOffDeviceTests : BridgeFixture
{
    public VideoOffDeviceTests() : base(RuntimePlatform.Desktop) { }

    /// <summary>
    /// The answer comes from the build alone: true for both V550 builds and false for V560, with no
    /// host request.
    /// </summary>
    [Theory]
    [InlineData(VERSION.V550_ORIGIN, true)]
    [InlineData(VERSION.V550_AD, true)]
    [InlineData(VERSION.V560, false)]
    public void Off_the_device_the_icon_ad_follows_the_build_and_the_fixed_true(VERSION version, bool ready)
    {
        Exchange.Version = version;
        Assert.Equal(ready, Ad.isIconADReady());
        Assert.False(Ad.IsVideoReady());
        Assert.Empty(Fake.Calls);
    }
}
