/*
 * Tests host callbacks by their visible effects: a message goes through HostInbox.Post to the
 * ADControl receiver, which acts on it during the next Host.Step. The constructor builds the scene
 * objects the callbacks need, swaps in recording downloads and registers the listeners. Deliver
 * takes a State snapshot before and after one frame and joins what was heard, what was asked for
 * and what changed into one line, which the cases compare whole. Later tests prepare state or
 * deliver several callbacks in a row, to check behaviour that depends on what came before.
 */
using System.Globalization;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>Records what the receiver hands to its downloads.</summary>
public sealed class RecordingDownloads : IBridgeDownloads
{
    /// <summary>
    /// Requests are kept as text in the order they come, and nothing is fetched, so a callback that
    /// asks for images leaves only these lines behind.
    /// </summary>
    public List<string> Asked { get; } = new();
    public void getIconImage(string type, string url) => Asked.Add($"icon({type},{url})");
    public void getNativeImage(string url, int index) => Asked.Add($"image({url},{index})");
    public void startMiniGame(string path, string kind) => Asked.Add($"minigame({path},{kind})");
}

/// <summary>
/// The host's callbacks posted as a host posts them, delivered at the next frame, with a listener
/// on every list; each case says what was heard and which state changed.
/// </summary>
public sealed class HostCallbackTests : BridgeFixture
{
    /// <summary>
    /// Listeners append here in the order they are called. Deliver reads the list but does not
    /// empty it, so a test that delivers again after a listener has spoken must clear it first.
    /// </summary>
    private readonly List<string> _heard = new();
    private readonly RecordingDownloads _downloads = new();
    private readonly GameObject _mask;

    public HostCallbackTests()
    {
        // The banner cases rest on this size: a height of 90 is heard as 0.96, which is one eighth
        // of the 7.68 units between the top and bottom of the view.
        Host.Engine.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = 3.84f;
        var locker = Host.Engine.CreateObject("locker");
        locker.Tag = "locker";
        // The mask hangs under the object tagged "locker" and starts inactive, so State reports it
        // as "off" until an eye mode callback shows it and its colour appears.
        _mask = Host.Engine.CreateObject("mask", locker.Transform);
        _mask.AddComponent<SpriteRenderer>();
        _mask.SetActive(false);

        Receiver.GetComponent<ADControlInterface>()!.Downloads = _downloads;
        // Each listener writes its own prefix, so the expected text shows which one spoke as well
        // as what it was given. The invariant culture keeps the decimal point in "0.96" on every
        // machine.
        Ad.setGameReady(ads => _heard.Add("splash:" + ads));
        Ad.showBannerDelegate(ADALIGN.TOP, (ads, y) => _heard.Add($"banner:{ads}:{y.ToString(CultureInfo.InvariantCulture)}"), false);
        Ad.showNativeDelegate((ads, nibs) => _heard.Add("native:" + ads), false);
        Ad.ShowVideo(ads => _heard.Add("video:" + ads), true);
        Ad.UploadImg(ads => _heard.Add("upload:" + ads), true, "p", "g");
        Ad.LikeNumCallBack += n => _heard.Add("like:" + n);
        Ad.ShowCommunity(true, t => _heard.Add("play:" + t));
        Ad.HomeButtonCallBack += (name, obs) => _heard.Add($"home:{name}:{obs[0]}");
        Ad.MiniGameCallBack += s => _heard.Add("minigame:" + s);
        // Registering the listeners may set things off by itself. One frame lets that run out, and
        // both records are then emptied, so a case sees only its own callback.
        Host.Step();
        _heard.Clear();
        Fake.Calls.Clear();
    }

    /// <summary>
    /// Flattens what callbacks can change into text that is easy to compare. The dictionary is
    /// sorted, so changes are listed by key, not in the order they happened: "bgSound=1
    /// effectSound=0". A new effect stays invisible to the cases until it gets an entry here.
    /// </summary>
    private SortedDictionary<string, string> State()
    {
        var p = Host.Engine.Prefs;
        // A missing key reads "-", which keeps it apart from a stored 0: setEffect with "0" shows
        // up as "qavEffect=0". Otherwise the text value is used, with the integer as its default,
        // so one helper serves both "new_sex=boy" and "likes=5".
        string Pref(string key) => !p.HasKey(key) ? "-" : p.GetString(key, p.GetInt(key, 0).ToString(CultureInfo.InvariantCulture));
        // Null until a home button callback has been parsed. Joined fields that are null come out
        // empty, so setting only lefttop2 to "1" gives "hbc=,1,,".
        var h = Ad.HBC;
        return new()
        {
            ["banner"] = Ad.BannerHeight.ToString(CultureInfo.InvariantCulture),
            ["tempClose"] = Ad.IsTempClose.ToString(),
            ["nativeCount"] = Ad.NativeCount.ToString(CultureInfo.InvariantCulture),
            ["nativeState"] = Ad.NativeState,
            ["touchTime"] = Ad.TouchTime.ToString(CultureInfo.InvariantCulture),
            ["hbc"] = h is null ? "none" : string.Join(",", h.lefttop1, h.lefttop2, h.lefttop3, h.lefttop4),
            ["qavEffect"] = Pref("qavEffect"),
            ["qavBG"] = Pref("qavBG"),
            ["eye_mode"] = Pref("eye_mode"),
            ["new_sex"] = Pref("new_sex"),
            ["likes"] = Pref(ADControl.LikeNumKey),
            ["effectSound"] = Exchange.effectSound.ToString(CultureInfo.InvariantCulture),
            ["bgSound"] = Exchange.bgSound.ToString(CultureInfo.InvariantCulture),
            ["wx"] = Ad.IsShowWX + "," + MainJson.getInstance().OnlineJson + "," + MainJson.getInstance().state,
            ["video"] = $"{Ad.IsShowVideo},{Ad.VideoPercent},{Ad.IsShowHint}",
            ["fullVideo"] = $"{Ad.IsShowFullVideo},{Ad.RepeatFullVideoCountMax}",
            ["orientation"] = Host.Engine.Device.RequestedOrientation.ToString(),
            ["mask"] = _mask.ActiveSelf ? _mask.GetComponent<SpriteRenderer>()!.Color.ToString() : "off",
        };
    }

    /// <summary>Posts one callback, runs a frame, and tells what was heard and what changed.</summary>
    private string Deliver(string method, string? payload)
    {
        // The snapshot must be taken before the post, and one frame must pass before the second,
        // because posting only queues the callback.
        var before = State();
        HostInbox.Post("ADControl", method, payload);
        Host.Step();
        var after = State();
        // Only differing values are listed, so a callback that writes the value already there
        // looks the same as one that writes nothing.
        var changed = after.Where(kv => before[kv.Key] != kv.Value).Select(kv => kv.Key + "=" + kv.Value);
        return string.Join(" ", _heard.Concat(_downloads.Asked).Concat(changed));
    }

    /// <summary>
    /// An empty expected text means nothing was heard, asked for or changed. Words match by case:
    /// "close" is heard, "Close" is not. Fields are split at bars and empty ones count, so
    /// "0|-5|1|||" has the six that onChangeVideo needs, five are refused and a seventh is ignored.
    /// One bad entry in a native list rejects the list, and not even its good image is requested. A
    /// mute tells the listeners 0 but leaves the stored switches alone, so no change is listed.
    /// </summary>
    [Theory]
    [InlineData("onChangeSplashState", "show", "splash:SHOW")]
    [InlineData("onChangeSplashState", "portrait", "splash:SHOW orientation=Portrait")]
    [InlineData("onChangeSplashState", "fail", "splash:FAILED")]
    [InlineData("onChangeSplashState", "close", "splash:CLOSE")]
    [InlineData("onChangeSplashState", "Close", "")]
    [InlineData("onChangeBannerState", "0", "")]
    [InlineData("onChangeBannerState", "-1", "banner:FAILED:-1 banner=-1")]
    [InlineData("onChangeBannerState", "-2", "banner:FAILED:-2 banner=-2")]
    [InlineData("onChangeBannerState", "-7", "banner=-7")]
    [InlineData("onChangeBannerState", "90", "banner:SHOW:0.96 banner=90")]
    [InlineData("onChangeBannerState", "9x", "")]
    [InlineData("onChangeBannerState", "99999999999", "")]
    [InlineData("onClickBanner", "", "tempClose=True")]
    [InlineData("onCloseBanner", "x", "")]
    [InlineData("onChangeNativeState", "error", "native:FAILED nativeState=none")]
    [InlineData("onChangeNativeState", "view", "native:ABANDON nativeState=android")]
    [InlineData("onChangeNativeState", "{\"exit\":[]}", "native:FAILED nativeState=none")]
    [InlineData("onChangeNativeState", "{\"exit\":[{\"imageUrl\":\"a\"},{\"imageUrl\":\"b\",\"x\":1}]}", "image(a,0) image(b,1) nativeCount=2")]
    [InlineData("onChangeNativeState", "{\"exit\":[{\"imageUrl\":\"a\"},{\"url\":\"b\"}]}", "native:FAILED nativeState=none")]
    [InlineData("onChangeNativeState", "{\"exit\":{}}", "native:FAILED nativeState=none")]
    [InlineData("onChangeNativeState", "[1]", "native:FAILED nativeState=none")]
    [InlineData("onChangeNativeState", "|", "native:FAILED nativeState=none")]
    [InlineData("onChangeIdleTime", "30", "touchTime=30")]
    [InlineData("onChangeIdleTime", "0", "")]
    [InlineData("onChangeIdleTime", "-5", "")]
    [InlineData("onChangeIdleTime", "NaN", "")]
    [InlineData("onChangeIdleTime", "1.5", "")]
    [InlineData("onChangeHomeButton", "{\"lefttop2\":\"1\"}", "hbc=,1,,")]
    [InlineData("onChangeHomeButton", "not json", "")]
    [InlineData("onChangeHomeIcon", "{\"lefttop1Sprite\":\"u1\",\"lefttop3Sprite\":\"u3\"}", "icon(lefttop1,u1) icon(lefttop3,u3)")]
    [InlineData("onChangeHomeIcon", "{\"lefttop1Sprite\":5}", "")]
    [InlineData("onChangeHomeIcon", "", "")]
    [InlineData("setEffect", "0", "home:effect:0 qavEffect=0")]
    [InlineData("setEffect", "NaN", "")]
    [InlineData("setBG", "0", "home:bg:0 qavBG=0")]
    [InlineData("setBG", "", "")]
    [InlineData("setVideoMute", "1", "home:bg:0 home:effect:0")]
    [InlineData("setVideoMute", "0", "")]
    [InlineData("setVideoMute", "2", "")]
    [InlineData("onChangeWX", "0|http://127.0.0.1:9/list", "")]
    [InlineData("onChangeWX", "1|http://127.0.0.1:9/list", "wx=True,http://127.0.0.1:9/list,LOADING")]
    [InlineData("onChangeWX", "1", "")]
    [InlineData("onChangeWX_ID", "x", "")]
    [InlineData("onChangeWX_PATH", "x", "")]
    [InlineData("onChangeVideo", "1|40|0|d|e|f", "video=True,40,False")]
    [InlineData("onChangeVideo", "1|40|0|d|e|f|g", "video=True,40,False")]
    [InlineData("onChangeVideo", "1|40|0|d|e", "")]
    [InlineData("onChangeVideo", "1|NaN|0|d|e|f", "")]
    [InlineData("onChangeVideo", "0|-5|1|||", "video=False,-5,True")]
    [InlineData("onChangeVideoState", "fail", "video:FAILED")]
    [InlineData("onChangeVideoState", "close", "video:ABANDON")]
    [InlineData("onChangeVideoState", "reward", "video:SHOW")]
    [InlineData("onChangeVideoState", "show", "")]
    [InlineData("onChangeFullVideo", "1|60", "fullVideo=True,60")]
    [InlineData("onChangeFullVideo", "1|NaN", "fullVideo=True,0")]
    [InlineData("onChangeFullVideo", "0|60", "")]
    [InlineData("onChangeFullVideo", "1", "")]
    [InlineData("onChangeFullVideoState", "x", "")]
    [InlineData("onChangePC_EYE", "2", "eye_mode=2 mask=RGBA(0.96, 0.376, 0.474, 0.14)")]
    [InlineData("onChangePC_EYE", "-1", "eye_mode=-1")]
    [InlineData("onChangePC_EYE", "blue", "")]
    [InlineData("onChangePC_EYE", "", "")]
    [InlineData("onChangePC_SEX", "1", "new_sex=boy")]
    [InlineData("onChangePC_SEX", "0", "new_sex=girl")]
    [InlineData("onChangePC_UID", "42", "")]
    [InlineData("onChangePC_UPLOAD", "1", "upload:SHOW")]
    [InlineData("onChangePC_UPLOAD", "0", "upload:FAILED")]
    [InlineData("onChangePC_MSG", "5", "like:5 likes=5")]
    [InlineData("onChangePC_MSG", "-3", "likes=0")]
    [InlineData("onChangePC_MSG", "NaN", "")]
    [InlineData("onChangePC_PlayGame", "g1", "play:g1")]
    [InlineData("startMiniGame", "games/a.zorix3d|remote", "minigame(games/a.zorix3d,remote)")]
    [InlineData("startMiniGame", "a.zorix3d", "")]
    [InlineData("noSuchCallback", "1", "")]
    public void Each_callback_changes_what_it_names_and_nothing_else(string method, string payload, string expected)
    {
        Assert.Equal(expected, Deliver(method, payload));
        Assert.Empty(Host.Problems);
    }

    /// <summary>
    /// Payloads are looked up by name, which keeps strings of 100,000 characters and control
    /// characters out of the test data itself. "below int" is one less than the smallest int, and
    /// "deep json" opens 5,000 arrays and closes none, to try the parser's depth limit.
    /// </summary>
    private static readonly Dictionary<string, string?> Hostile = new()
    {
        ["none"] = null,
        ["empty"] = "",
        ["bar"] = "|",
        ["bars"] = "||||||",
        ["NaN"] = "NaN",
        ["below int"] = "-2147483649",
        ["negative"] = "-1",
        ["long number"] = new string('9', 100_000),
        ["deep json"] = "{\"exit\":" + new string('[', 5000),
        ["controls"] = "\0\u202e../..",
        ["long field"] = "1|" + new string('x', 100_000),
    };

    /// <summary>
    /// Crosses the receiver's own list of callback names with the eleven payloads, so a callback
    /// added to CallbackNames is covered without a change here.
    /// </summary>
    public static TheoryData<string, string> HostilePayloads()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in ADControlInterface.CallbackNames)
            foreach (var p in Hostile.Keys)
                data.Add(name, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostilePayloads))]
    public void No_payload_makes_a_callback_throw(string method, string payload)
    {
        // The returned text is ignored on purpose, since some of these payloads are valid for some
        // callbacks: "-1" is a real banner answer. Only the absence of problems counts.
        Deliver(method, Hostile[payload]);
        // A second frame gives work that a callback put off the chance to fail before the check.
        Host.Step();
        Assert.Empty(Host.Problems);
    }

    [Fact]
    public void The_same_banner_height_twice_does_nothing_the_second_time()
    {
        Assert.Equal("banner:SHOW:0.96 banner=90", Deliver("onChangeBannerState", "90"));
        // Without this the first "banner:SHOW:0.96" would appear again in the second result.
        _heard.Clear();
        Assert.Equal("", Deliver("onChangeBannerState", "90"));
    }

    [Fact]
    public void The_like_count_shows_99_plus_from_100_on_and_keeps_the_real_total()
    {
        // Starting from 97, the 5 new likes make 102: the listener is given the capped text "99+",
        // while the stored number stays exact.
        Host.Engine.Prefs.SetInt(ADControl.LikeNumKey, 97);
        Assert.Equal("like:99+ likes=102", Deliver("onChangePC_MSG", "5"));
    }

    [Fact]
    public void A_full_video_interval_that_does_not_parse_keeps_the_old_one()
    {
        // The first delivery turns the switch on and stores 60, so the second, with an unreadable
        // interval, leaves both parts as they were and reports no change.
        Deliver("onChangeFullVideo", "1|60");
        Assert.Equal("", Deliver("onChangeFullVideo", "1|soon"));
        Assert.Equal(60, Ad.RepeatFullVideoCountMax);
    }

    /// <summary>
    /// The payload "1" gives the first value and a payload other than "1" the second, so even the
    /// word "boy" yields "girl" for ORIGIN. Where a variant gives the same sex for both, the second
    /// delivery changes nothing and its text is empty.
    /// </summary>
    [Theory]
    [InlineData(CLONE.ORIGIN, "boy", "girl")]
    [InlineData(CLONE.QV1, "boy", "girl")]
    [InlineData(CLONE.QV2, "girl", "girl")]
    [InlineData(CLONE.QV3, "boy", "boy")]
    [InlineData(CLONE.QV4, "boy", "boy")]
    public void The_childs_sex_follows_the_clone_variant(CLONE clone, string forOne, string forOther)
    {
        Exchange.clone = clone;
        Assert.Equal("new_sex=" + forOne, Deliver("onChangePC_SEX", "1"));
        Assert.Equal(forOne == forOther ? "" : "new_sex=" + forOther, Deliver("onChangePC_SEX", "boy"));
    }

    [Fact]
    public void Unmuting_after_a_video_restores_the_switches_saved_when_it_started()
    {
        // The switches start out different from each other, so a restore that swapped them would
        // be noticed.
        Exchange.effectSound = 0;
        Exchange.bgSound = 1;
        Assert.Equal("home:bg:0 home:effect:0", Deliver("setVideoMute", "1"));
        _heard.Clear();
        // Both switches are flipped while muted. The unmute then has to put back effect 0 and
        // background 1, and the restore shows up in State; left unflipped, it would change nothing
        // visible.
        Exchange.effectSound = 1;
        Exchange.bgSound = 0;

        Assert.Equal("home:bg:1 home:effect:0 bgSound=1 effectSound=0", Deliver("setVideoMute", "0"));
    }

    [Fact]
    public void An_unmute_with_no_mute_before_it_leaves_the_sound_on()
    {
        // the host's "0" alone would put back two switches nobody saved: both 0, a silent game
        Assert.Equal("", Deliver("setVideoMute", "0"));
        // This pair uses up one saved state. The background switch is then turned off by hand, and
        // a further unmute must not bring the old save back, which would show as a changed
        // bgSound.
        Deliver("setVideoMute", "1");
        Deliver("setVideoMute", "0");
        _heard.Clear();
        Exchange.bgSound = 0;

        Assert.Equal("", Deliver("setVideoMute", "0"));
        Assert.Equal(0, Exchange.bgSound);
    }

    [Fact]
    public void A_native_answer_clears_the_images_of_the_last_one_first()
    {
        // The list stays empty after the new answer because the recording downloads only note the
        // request for "a" and never deliver an image, so what is checked is the clearing alone.
        Ad.Natives.Add(new NativeInfoBlock { imageUrl = "old", image = new Texture2D(2, 2) });
        Deliver("onChangeNativeState", "{\"exit\":[{\"imageUrl\":\"a\"}]}");
        Assert.Empty(Ad.Natives);
    }

    [Fact]
    public void Callbacks_to_another_object_are_dropped()
    {
        // The target is chosen by object name. A message for a name without a receiver must leave
        // the queue, not sit there, and must not reach ADControl by mistake.
        HostInbox.Post("Somebody", "onClickBanner", "");
        Host.Step();
        Assert.False(Ad.IsTempClose);
        Assert.Equal(0, HostInbox.Count);
    }
}
