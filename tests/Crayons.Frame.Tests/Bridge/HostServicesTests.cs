/*
 * Drives the facade `Ad` against a fake host that records what it is sent, and compares those
 * records, or what listeners heard, with literal text. The first class covers home-button
 * settings, like counts, play-game and upload listeners and plain host services. The second covers
 * banners, whose listeners are also told a height in world units. Both constructors call `Ad.init`
 * and then clear the fake's record, so a test sees only the calls its own body causes.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class HostServicesTests : BridgeFixture
{
    public HostServicesTests()
    {
        Ad.init(Receiver);
        Fake.Calls.Clear();
    }

    /// <summary>
    /// Null fields join as empty text, so `|1|||1` means only lefttop2 was given and righttop took
    /// its default of "1". The host is told only in the rows where a left-top value is "1": a lone
    /// "0" is stored but sends nothing. A number in place of a string, as in `{"lefttop1":1}`,
    /// makes the whole text unreadable and leaves `HBC` null.
    /// </summary>
    [Theory]
    [InlineData("{\"lefttop1\":\"1\",\"lefttop2\":\"0\",\"lefttop3\":\"1\",\"lefttop4\":\"1\",\"righttop\":\"0\"}", "1|0|1|1|0", "InitHomeButton(1, 0, 1, 1)")]
    [InlineData("{\"lefttop2\":\"1\"}", "|1|||1", "InitHomeButton(, 1, , )")]
    [InlineData("{\"lefttop1\":\"0\",\"other\":5}", "0||||1", "")]
    [InlineData("{\"lefttop1\":null,\"lefttop4\":\"1\"}", "|||1|1", "InitHomeButton(, , , 1)")]
    [InlineData("{}", "||||1", "")]
    [InlineData("{\"lefttop1\":1}", null, "")]
    [InlineData("not json", null, "")]
    [InlineData("[\"1\"]", null, "")]
    [InlineData("null", null, "")]
    [InlineData("{\"lefttop1\":", null, "")]
    public void Left_top_settings_from_the_hosts_json(string json, string? fields, string sent)
    {
        // Valid settings go in first, so a null `HBC` afterwards shows that unreadable text drops
        // the earlier settings instead of keeping them.
        Ad.setHomeButtonStr("{\"lefttop1\":\"1\",\"righttop\":\"0\"}");
        Fake.Calls.Clear();

        Ad.setHomeButtonStr(json);

        var h = Ad.HBC;
        Assert.Equal(fields, h is null ? null : string.Join("|", h.lefttop1, h.lefttop2, h.lefttop3, h.lefttop4, h.righttop));
        Assert.Equal(sent, string.Join(" ", Fake.Sent()));
        // GetHomeIconStr must repeat the same message from the stored settings, and send nothing
        // when there are none or when no button is on.
        Fake.Calls.Clear();
        Ad.GetHomeIconStr();
        Assert.Equal(sent, string.Join(" ", Fake.Sent()));
    }

    [Fact]
    public void Empty_settings_change_nothing()
    {
        Ad.setHomeButtonStr("{\"lefttop3\":\"1\"}");
        var before = Ad.HBC;
        Ad.setHomeButtonStr("");
        // Comparing the reference, not the values, also catches a setter that rebuilds equal
        // settings.
        Assert.Same(before, Ad.HBC);
    }

    [Fact]
    public void Setting_the_home_button_list_replays_every_icon_and_the_right_top_flag()
    {
        var icon = Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f, 0.5f));
        Ad.IconSprites["lefttop3"] = icon;
        var heard = new List<(string, object?)>();

        // Subscribing is itself the trigger: the new listener hears the four buttons in order,
        // with null where no icon is stored, and then the right-top flag, each as a one-element
        // array.
        Ad.HomeButtonCallBack += (name, obs) => heard.Add((name, Assert.Single(obs)));

        Assert.Equal([("lefttop1", null), ("lefttop2", null), ("lefttop3", icon), ("lefttop4", null), ("rightTop", "1")], heard);
        heard.Clear();
        Ad.HomeButtonCallBack = null;
        Assert.Empty(heard);
    }

    [Fact]
    public void A_listener_that_leaves_during_the_replay_misses_its_remaining_steps()
    {
        var heard = new List<string>();
        // Declared before the lambda is assigned, because the lambda has to name itself in order
        // to unsubscribe.
        ADControl.homeButton? self = null;
        self = (name, _) =>
        {
            heard.Add(name);
            // The removal counts between two steps of the replay, so lefttop3, lefttop4 and
            // rightTop are not delivered.
            if (name == "lefttop2") Ad.HomeButtonCallBack -= self;
        };
        Ad.HomeButtonCallBack += self;
        Assert.Equal(["lefttop1", "lefttop2"], heard);
    }

    [Theory]
    [InlineData(100, "99+")]
    [InlineData(250, "99+")]
    [InlineData(99, "99")]
    [InlineData(1, "1")]
    [InlineData(0, null)]
    [InlineData(-4, null)]
    public void Stored_like_count_told_to_the_listeners(int stored, string? told)
    {
        var heard = new List<string>();
        Host.Engine.Prefs.SetInt("community_likenum", stored);
        // This call has no listener. The single entry expected at the end shows that its value is
        // neither kept for later nor replayed on subscribing.
        Ad.GetLocalLikeNum();
        Ad.LikeNumCallBack += heard.Add;
        Ad.GetLocalLikeNum();
        Assert.Equal(told is null ? [] : [told], heard);
    }

    /// <summary>
    /// The total is held between 0 and int.MaxValue: 2 - 3 is stored as 0, and int.MaxValue - 1 +
    /// 10 stays at int.MaxValue. Listeners get the display text, so 102 is told as "99+", and a
    /// total of 0 is not told.
    /// </summary>
    [Theory]
    [InlineData(97, 5, 102, "99+")]
    [InlineData(2, -3, 0, null)]
    [InlineData(10, 5, 15, "15")]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue, "99+")]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, "99+")]
    [InlineData(5, int.MinValue, 0, null)]
    public void Adding_to_the_like_count_saturates_instead_of_wrapping(int stored, int change, int total, string? told)
    {
        var heard = new List<string>();
        Ad.LikeNumCallBack += heard.Add;
        Host.Engine.Prefs.SetInt("community_likenum", stored);
        Ad.AddLocalLikeNum(change);
        Assert.Equal(total, Host.Engine.Prefs.GetInt("community_likenum"));
        Assert.Equal(told is null ? [] : [told], heard);

        Ad.ClearLocalLikeNum();
        // The default of -1 tells a stored zero from a key that was removed.
        Assert.Equal(0, Host.Engine.Prefs.GetInt("community_likenum", -1));
    }

    [Fact]
    public void Play_game_requests_reach_the_list_only_when_its_last_listener_is_bound()
    {
        var heard = new List<string>();
        Action<string> pa = s => heard.Add("a:" + s);
        Action<string> pb = s => heard.Add("b:" + s);

        Ad.ShowCommunity(true, pa);
        Ad.ShowCommunity(false, pb);
        Ad.ShowCommunity(true, pa);   // moves a to the end
        Ad.setPlayGame("paint");
        Assert.Equal(["b:paint", "a:paint"], heard);
        Assert.Equal(["ShowCommunity(True)", "ShowCommunity(False)", "ShowCommunity(True)"], Fake.Sent());

        heard.Clear();
        // A static local function makes a delegate without a target object. With it last in the
        // list, neither a nor b hears the request.
        Ad.ShowCommunity(true, Unbound);
        Ad.setPlayGame("paint");
        Assert.Empty(heard);

        // Taking the targetless entry away brings b and a back in their old order, so the silent
        // call had removed nobody.
        Ad.ClosePlayGameDelegate(Unbound);
        Ad.setPlayGame("x");
        Assert.Equal(["b:x", "a:x"], heard);

        static void Unbound(string s) { }
    }

    [Fact]
    public void Uploads_subscribe_on_request_and_hear_the_result()
    {
        var heard = new List<ADSTATE>();
        ADControl.uploadDelegate ud = heard.Add;
        // Without setDelegate the upload is still sent but `ud` is not subscribed, so the SHOW
        // that follows goes unheard.
        Ad.UploadImg(ud, setDelegate: false, "/a.png", "paint");
        Ad.setUploadState(ADSTATE.SHOW);
        Ad.UploadImg(ud, setDelegate: true, "/a.png", "paint");
        Ad.setUploadState(ADSTATE.FAILED);
        Ad.CloseUploadDelegate(ud);
        Ad.setUploadState(ADSTATE.SHOW);
        Assert.Equal([ADSTATE.FAILED], heard);
        Assert.Equal(["UploadImg(/a.png, paint)", "UploadImg(/a.png, paint)"], Fake.Sent());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rest_question_is_the_hosts_answer(bool answer)
    {
        Fake.BoolAnswers["isShowRelax"] = answer;
        Assert.Equal(answer, Ad.IsCanShowExit);
        Assert.Equal(["isShowRelax()"], Fake.Sent());
    }

    [Fact]
    public void Uncalled_host_services_send_their_methods()
    {
        Ad.ShowGameCenter();
        Ad.ShowGameRecommend();
        Ad.ShowFeeds("https://a.example/feed");
        // The host knows this call as getADControlName; the names on both sides differ and must be
        // kept in step by hand.
        Ad.sendGoName("ADControl");
        Assert.Equal(["showGameCenter()", "showGameRecommend()", "showFeeds(https://a.example/feed)", "getADControlName(ADControl)"], Fake.Sent());
    }
}

public sealed class BannerTests : BridgeFixture
{
    public BannerTests()
    {
        // The facade tells a banner's top in world units, so the scene gets a camera before any
        // banner call.
        Host.Engine.CreateObject("camera").AddComponent<Camera>();
        Ad.init(Receiver);
        Fake.Calls.Clear();
    }

    /// <summary>
    /// A height above 0 answers SHOW, 0 answers CLOSE, -1 and -2 answer FAILED, and -3 gives no
    /// answer. Covering sends ABANDON to the earlier listener first; then both hear the answer.
    /// </summary>
    [Theory]
    [InlineData(100, "old:ABANDON old:SHOW new:SHOW")]
    [InlineData(0, "old:ABANDON old:CLOSE new:CLOSE")]
    [InlineData(-1, "old:ABANDON old:FAILED new:FAILED")]
    [InlineData(-2, "old:ABANDON old:FAILED new:FAILED")]
    [InlineData(-3, "old:ABANDON")]
    public void A_banner_subscriber_is_answered_from_the_last_height(int height, string expected)
    {
        var heard = new List<string>();
        var tops = new List<float>();
        ADControl.bannerDelegate Make(string who) => (s, y) => { heard.Add(who + ":" + s); tops.Add(y); };
        // At -3 subscribing is silent, so "old" has heard nothing when the height under test is
        // set.
        Ad.BannerHeight = -3;
        Ad.showBannerDelegate(ADALIGN.TOP, Make("old"), isCoverOther: false);
        Ad.BannerHeight = height;
        Fake.Calls.Clear();

        Ad.showBannerDelegate(ADALIGN.BOTTOM, 7, Make("new"), isCoverOther: true);

        Assert.Equal(expected, string.Join(" ", heard));
        Assert.Equal(["ShowBD(BOTTOM, 7)"], Fake.Sent());
        // 720 pixels show 7.68 world units: 100 pixels above the origin is y = 1.0667
        if (height > 0) Assert.Equal(100f / 93.75f, tops[^1], 3);
        Assert.Equal(height > 0, Ad.hasBanner());
    }

    [Fact]
    public void Banner_calls_send_the_alignment_by_member_name()
    {
        // The alignment crosses as the enum member's name, so renaming a member of ADALIGN changes
        // what the host receives.
        Ad.showBanner(ADALIGN.TOP);
        Ad.showBanner(ADALIGN.CUSTOM_BOTTOM, 40);
        Ad.hideBanner(true);
        Ad.destroyBanner();
        Assert.Equal(["ShowB(TOP)", "ShowB(CUSTOM_BOTTOM, 40)", "HideB(True)", "DestroyB()"], Fake.Sent());
    }
}
