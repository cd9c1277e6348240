/*
 * Pins down what the call layer sends to the host and what it answers when there is no host to
 * ask. The on-device class works against the fixture's recording host: a wrapper is called, then
 * the recorded method, arguments and order are compared, or a scripted answer is followed back to
 * the caller. Separate cases cover a host that throws, no host at all, and the activity route,
 * which keeps its own record in ActivityCalls. The off-device class makes a selection of the calls
 * on Desktop, where nothing may be sent and fixed answers come back.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class CallLayerOnDeviceTests : BridgeFixture
{
    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes a key and looks the call
    /// up here. A key that is missing from this table fails its case with a KeyNotFoundException,
    /// so both lists have to change together.
    /// </summary>
    private static readonly Dictionary<string, Action> Wrappers = new()
    {
        ["InitAD"] = () => AndroidControl.InitAD("ADControl", true),
        ["SendGoName"] = () => AndroidControl.SendGoName("ADControl"),
        ["ShowBanner"] = () => AndroidControl.ShowBanner("TOP"),
        ["ShowBannerTop"] = () => AndroidControl.ShowBanner("TOP", 12),
        ["ShowBannerDelegate"] = () => AndroidControl.ShowBannerDelegate("BOTTOM"),
        ["ShowBannerDelegateTop"] = () => AndroidControl.ShowBannerDelegate("BOTTOM", 3),
        ["HideBanner"] = () => AndroidControl.HideBanner(true),
        ["DestroyBanner"] = AndroidControl.DestroyBanner,
        ["ShowNativeDelegate"] = AndroidControl.ShowNativeDelegate,
        ["CloseNativeAndroid"] = AndroidControl.CloseNativeAndroid,
        ["ShowNativeAndroid"] = () => AndroidControl.ShowNativeAndroid(10, 20, 300, 400),
        ["ShowNativeAdReport"] = () => AndroidControl.ShowNativeAdReport(2),
        ["ClickNativeAdReport"] = () => AndroidControl.ClickNativeAdReport(1),
        ["InitVideo"] = AndroidControl.InitVideo,
        ["ShowVideo"] = AndroidControl.ShowVideo,
        ["InitFullVideo"] = AndroidControl.InitFullVideo,
        ["ShowFullVideo"] = AndroidControl.ShowFullVideo,
        ["ShowInter"] = AndroidControl.ShowInter,
        ["ClickIconAD"] = AndroidControl.ClickIconAD,
        ["InitHomeButton"] = () => AndroidControl.InitHomeButton("", "1", "", "1"),
        ["ShowHomeButtonLeft"] = () => AndroidControl.ShowHomeButtonLeft(3),
        ["Statistics"] = () => ZorixControl.Statistics("open_scene2", "scene3"),
        ["StatisticsTime"] = () => ZorixControl.StatisticsTime("score_scene2", "Canvas3", 87),
        ["Share"] = () => AndroidControl.Share("/p/a.png", 2),
        ["OpenS"] = () => AndroidControl.OpenS("wx1", "pages/a"),
        ["UploadImg"] = () => AndroidControl.UploadImg("/p/a.png", "paint"),
        ["InitParentsCenter"] = () => Ad.InitParentsCenter(),
        ["ShowParentsCenter"] = () => Ad.ShowParentsCenter(true),
        ["Destroy"] = () => Ad.Destroy(),
    };

    /// <summary>
    /// The expected text is the method name and its arguments as ToString gives them: true reads
    /// True, and an empty string leaves a gap, as in "InitHomeButton(, 1, , 1)". Several wrappers
    /// send more than they are given; ShowNativeAdReport(2) goes out as "ShowNReport(exit, 2)".
    /// </summary>
    [Theory]
    [InlineData("InitAD", "Init(ADControl, pexolut5, True)")]
    [InlineData("SendGoName", "getADControlName(ADControl)")]
    [InlineData("ShowBanner", "ShowB(TOP)")]
    [InlineData("ShowBannerTop", "ShowB(TOP, 12)")]
    [InlineData("ShowBannerDelegate", "ShowBD(BOTTOM)")]
    [InlineData("ShowBannerDelegateTop", "ShowBD(BOTTOM, 3)")]
    [InlineData("HideBanner", "HideB(True)")]
    [InlineData("DestroyBanner", "DestroyB()")]
    [InlineData("ShowNativeDelegate", "ShowN(exit)")]
    [InlineData("CloseNativeAndroid", "CloseNA(exit)")]
    [InlineData("ShowNativeAndroid", "ShowNA(exit, 10, 20, 300, 400)")]
    [InlineData("ShowNativeAdReport", "ShowNReport(exit, 2)")]
    [InlineData("ClickNativeAdReport", "ClickNReport(exit, 1)")]
    [InlineData("InitVideo", "InitVideo()")]
    [InlineData("ShowVideo", "ShowV()")]
    [InlineData("InitFullVideo", "InitFullVideo()")]
    [InlineData("ShowFullVideo", "ShowFV()")]
    [InlineData("ShowInter", "ShowInter()")]
    [InlineData("ClickIconAD", "ClickIconAD()")]
    [InlineData("InitHomeButton", "InitHomeButton(, 1, , 1)")]
    [InlineData("ShowHomeButtonLeft", "ShowHomeButtonLeft(3)")]
    [InlineData("Statistics", "Statistics(open_scene2, scene3)")]
    [InlineData("StatisticsTime", "count(score_scene2, Canvas3, 87)")]
    [InlineData("Share", "OpenShare(/p/a.png, 2)")]
    [InlineData("OpenS", "OpenWX(wx1, pages/a)")]
    [InlineData("UploadImg", "UploadImg(/p/a.png, paint)")]
    [InlineData("InitParentsCenter", "ParentCenterInit(ADControl)")]
    [InlineData("ShowParentsCenter", "showParentsCenter(True)")]
    [InlineData("Destroy", "onDestroy()")]
    public void Each_wrapper_sends_its_method_with_the_arguments_in_order(string wrapper, string sent)
    {
        // The facade is set up before the record is emptied, so whatever init sends cannot be
        // mistaken for the wrapper's own call.
        Ad.init(Receiver);
        Fake.Calls.Clear();
        Wrappers[wrapper]();
        // The whole list is compared, so a second, unwanted call fails the case as surely as a
        // wrong argument.
        Assert.Equal([sent], Fake.Sent());
    }

    [Fact]
    public void Arguments_keep_their_kinds_and_every_call_gets_a_new_host_object()
    {
        AndroidControl.ShowNativeAdReport(2);
        AndroidControl.HideBanner(true);
        // Comparing boxed values catches what the text form in the theory above cannot: there the
        // number 2 and the string "2" print alike, but here only an int matches.
        Assert.Equal(new object[] { "exit", 2 }, Fake.Calls[0].Args);
        Assert.IsType<bool>(Fake.Calls[1].Args[0]);
        Assert.NotEqual(Fake.Calls[0].ObjectId, Fake.Calls[1].ObjectId);
        Assert.All(Fake.Calls, c => Assert.Equal("com.crayons.game.Control", c.ClassName));
    }

    [Fact]
    public void Questions_return_the_hosts_answers()
    {
        // False is the opposite of the fixed answer given without a host, so the assertion can
        // only pass if the host's own answer comes through.
        Fake.BoolAnswers["IsVideoReady"] = false;
        Fake.BoolAnswers["IsSupportH5"] = true;
        Fake.TextAnswers["HomeButtonLeftState"] = "open";
        Fake.TextAnswers["getAppVersion"] = "5.6.0";
        Assert.False(AndroidControl.IsVideoReady());
        Assert.True(AndroidControl.IsSupportH5());
        Assert.Equal("open", AndroidControl.HomeButtonLeftState(2));
        Assert.Equal("5.6.0", AndroidControl.GetAppVersion());
        // Questions are recorded just like commands, and the host's name for one can differ from
        // the wrapper's, as with getAppVersion.
        Assert.Equal(["IsVideoReady()", "IsSupportH5()", "HomeButtonLeftState(2)", "getAppVersion()"], Fake.Sent());
    }

    [Fact]
    public void A_host_error_reaches_the_caller()
    {
        // Replacing the host after the fixture is built makes the next wrapper call meet the
        // throwing Create; the exception must come out of ShowInter unchanged in type rather than
        // turn into a fallback.
        BridgeSettings.Host = new ThrowingHost();
        Assert.Throws<InvalidOperationException>(() => AndroidControl.ShowInter());
    }

    [Fact]
    public void A_device_build_without_a_host_sends_nothing_and_answers_the_fallbacks()
    {
        // The platform is still Android here, only the host is gone. Three calls find it missing,
        // yet the log must hold exactly one warning, so warning on each call would fail.
        BridgeSettings.Host = null;
        AndroidControl.ShowInter();
        Assert.True(AndroidControl.IsVideoReady());
        Assert.Equal(AndroidControl.FallbackJson, AndroidControl.SafeCall_Return("getFilesDir"));
        Assert.Single(Host.Log, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_activity_route_opens_only_with_isSDK_on_Android()
    {
        Fake.TextAnswers["who"] = "me";
        // The closed route answers with the four-letter text "null", not a null reference, even
        // though the host has "me" scripted for this question.
        Assert.Equal("null", ZorixControl.SafeCall_Return("who"));
        ZorixControl.SafeCall("ping");
        Assert.Empty(Fake.ActivityCalls);

        ZorixControl.isSDK = true;
        Assert.Equal("me", ZorixControl.SafeCall_Return("who"));
        ZorixControl.SafeCall("ping", "a", 1);
        Assert.Equal(["who()", "ping(a, 1)"], Fake.ActivityCalls.Select(c => c.ToString()));

        // The flag stays on while the platform changes, which shows that both conditions are read
        // at call time. The last assertion also proves that the route never went through the class
        // objects recorded in Calls.
        Host.Engine.Device.Platform = RuntimePlatform.IPhone;
        Assert.Equal("null", ZorixControl.SafeCall_Return("who"));
        Assert.Empty(Fake.Calls);
    }

    /// <summary>
    /// Fails at creation, before a method could be called on the object, and offers no activity.
    /// </summary>
    private sealed class ThrowingHost : IHostBridge
    {
        public IHostObject Create(string className) => throw new InvalidOperationException("host class missing");
        public IHostObject? CurrentActivity() => null;
    }
}

/// <summary>
/// Runs the same fixture on the Desktop platform, the one difference that should silence the call
/// layer.
/// </summary>
public sealed class CallLayerOffDeviceTests : BridgeFixture
{
    public CallLayerOffDeviceTests() : base(RuntimePlatform.Desktop) { }

    [Fact]
    public void Off_the_device_nothing_is_sent_and_the_fixed_answers_come_back()
    {
        // A mix of commands from the three entry points, the wrappers, the statistics calls and
        // the facade, so that a platform check missing from one of them shows up as a recorded
        // call.
        Ad.init(Receiver);
        AndroidControl.InitAD("ADControl", true);
        AndroidControl.ShowBanner("TOP");
        AndroidControl.ShowNativeDelegate();
        ZorixControl.Statistics("sticker", "drag");
        ZorixControl.StatisticsTime("score_scene", "Canvas5", 60);
        Ad.InitParentsCenter();
        Ad.Destroy();

        Assert.True(AndroidControl.IsVideoReady());
        Assert.True(AndroidControl.IsFullVideoReady());
        Assert.True(AndroidControl.IsIconADReady());
        Assert.True(AndroidControl.SafeCall_Return_Bool("IsShowWxGames"));
        Assert.True(Ad.IsCanShowExit);
        Assert.Equal("none", AndroidControl.HomeButtonLeftState(1));
        Assert.Equal(AndroidControl.FallbackIconLink, AndroidControl.SafeCall_Return("getIconSrc"));
        Assert.Equal(AndroidControl.FallbackJson, Ad.HostFilesDir);
        Assert.Empty(Fake.Calls);
        // Being off the device is a normal state and must log nothing, unlike a device build with
        // no host, which logs a warning.
        Assert.Empty(Host.Log);
    }

    [Fact]
    public void The_fallback_text_is_one_object_with_every_corner_off_and_a_link()
    {
        Assert.True(Json.TryParse(AndroidControl.FallbackJson, out var node));
        var obj = node!.AsObject();
        // The switches are compared as the text "0", so a key that is missing or turned on fails
        // the test.
        foreach (var key in new[] { "lefttop", "righttop", "leftbottom", "rightbottom", "righttop2", "menumiddle" })
            Assert.Equal("0", obj[key].Text());
        Assert.StartsWith("https://", obj["url"].Text());
        Assert.StartsWith("https://", AndroidControl.FallbackIconLink);
    }
}
