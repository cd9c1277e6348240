using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The host's callbacks. Each is a declared message taking the host's one text; a text with too
/// few fields or a number that does not parse changes nothing, and nothing is reported back.
/// </summary>
public partial class ADControlInterface
{
    /// <summary>Effect switch saved by "setVideoMute" "1", put back by the next "0".</summary>
    public int saveEffect;
    /// <summary>Music switch saved by "setVideoMute" "1", put back by the next "0".</summary>
    public int saveBG;

    // A "0" with no "1" before it would put back switches nobody saved and mute the game.
    private bool _muteSaved;

    /// <summary>Every callback the host may make, by the name it calls.</summary>
    public static readonly IReadOnlyList<string> CallbackNames =
    [
        "onChangeSplashState", "onChangeBannerState", "onClickBanner", "onCloseBanner", "onChangeNativeState",
        "onShowExit", "onChangeIdleTime", "onChangeHomeButton", "onChangeHomeIcon", "setEffect", "setBG",
        "setVideoMute", "onChangeWX", "onChangeWX_ID", "onChangeWX_PATH", "onChangeVideo", "onChangeVideoState",
        "onChangeFullVideo", "onChangeFullVideoState", "onChangePC_EYE", "onChangePC_SEX", "onChangePC_UID",
        "onChangePC_UPLOAD", "onChangePC_MSG", "onChangePC_PlayGame", "startMiniGame",
    ];

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<ADControlInterface, string?>("onChangeSplashState", (c, s) => c.onChangeSplashState(s));
        t.On<ADControlInterface, string?>("onChangeBannerState", (c, s) => c.onChangeBannerState(s));
        t.On<ADControlInterface, string?>("onClickBanner", (c, s) => c.onClickBanner(s));
        t.On<ADControlInterface, string?>("onCloseBanner", (_, _) => { });
        t.On<ADControlInterface, string?>("onChangeNativeState", (c, s) => c.onChangeNativeState(s));
        t.On<ADControlInterface>("onShowExit", c => c.onShowExit());
        t.On<ADControlInterface, string?>("onChangeIdleTime", (c, s) => c.onChangeIdleTime(s));
        t.On<ADControlInterface, string?>("onChangeHomeButton", (c, s) => c.onChangeHomeButton(s));
        t.On<ADControlInterface, string?>("onChangeHomeIcon", (c, s) => c.onChangeHomeIcon(s));
        t.On<ADControlInterface, string?>("setEffect", (c, s) => c.setEffect(s));
        t.On<ADControlInterface, string?>("setBG", (c, s) => c.setBG(s));
        t.On<ADControlInterface, string?>("setVideoMute", (c, s) => c.setVideoMute(s));
        t.On<ADControlInterface, string?>("onChangeWX", (c, s) => c.onChangeWX(s));
        t.On<ADControlInterface, string?>("onChangeWX_ID", (_, _) => { });
        t.On<ADControlInterface, string?>("onChangeWX_PATH", (_, _) => { });
        t.On<ADControlInterface, string?>("onChangeVideo", (c, s) => c.onChangeVideo(s));
        t.On<ADControlInterface, string?>("onChangeVideoState", (c, s) => c.onChangeVideoState(s));
        t.On<ADControlInterface, string?>("onChangeFullVideo", (c, s) => c.onChangeFullVideo(s));
        t.On<ADControlInterface, string?>("onChangeFullVideoState", (_, _) => { });
        t.On<ADControlInterface, string?>("onChangePC_EYE", (c, s) => c.onChangePC_EYE(s));
        t.On<ADControlInterface, string?>("onChangePC_SEX", (c, s) => c.onChangePC_SEX(s));
        t.On<ADControlInterface, string?>("onChangePC_UID", (_, _) => { });
        t.On<ADControlInterface, string?>("onChangePC_UPLOAD", (c, s) => c.onChangePC_UPLOAD(s));
        t.On<ADControlInterface, string?>("onChangePC_MSG", (c, s) => c.onChangePC_MSG(s));
        t.On<ADControlInterface, string?>("onChangePC_PlayGame", (c, s) => c.onChangePC_PlayGame(s));
        t.On<ADControlInterface, string?>("startMiniGame", (c, s) => c.startMiniGame(s));
    }

    private static ADControl Ad => ADControl.getInstance();

    // ---- splash and banner ----

    public void onChangeSplashState(string? str)
    {
        switch (str)
        {
            case "show":
                Ad.setSplashState(ADSTATE.SHOW);
                break;
            case "portrait":
                Engine.Device.SetOrientation(ScreenOrientation.Portrait);
                Ad.setSplashState(ADSTATE.SHOW);
                break;
            case "fail":
                Ad.setSplashState(ADSTATE.FAILED);
                stopTimer();
                break;
            case "close":
                Ad.setSplashState(ADSTATE.CLOSE);
                stopTimer();
                break;
        }
    }

    /// <summary>
    /// The banner's height in screen pixels: 0 closed, -1 and -2 failed (as the facade reads them
    /// when a banner listener subscribes), positive shown; other negative codes are kept and told
    /// to nobody.
    /// </summary>
    public void onChangeBannerState(string? str)
    {
        if (!HostPayload.TryInt(str, out var height) || height == Ad.BannerHeight) return;
        Ad.BannerHeight = height;
        if (height == 0) Ad.setBannerState(ADSTATE.CLOSE, 0f);
        else if (height is -1 or -2) Ad.setBannerState(ADSTATE.FAILED, height);
        else if (height > 0) Ad.setBannerState(ADSTATE.SHOW, Ad.bannerRealHeight());
    }

    public void onClickBanner(string? str) => Ad.IsTempClose = true;

    // ---- native ad ----

    /// <summary>"error", "view", or the JSON list of the answer's images under "exit".</summary>
    public void onChangeNativeState(string? str)
    {
        var ad = Ad;
        ad.clearNatives();
        if (str == "view") { ad.setNativeView(); return; }
        var urls = str == "error" ? null : NativeImageUrls(str);
        if (urls is null || urls.Count == 0) { ad.setNativeReady(false); return; }
        ad.NativeCount = urls.Count;
        for (var i = 0; i < urls.Count; i++) Downloads.getNativeImage(urls[i], i);
    }

    /// <summary>The "imageUrl" texts of {"exit":[{"imageUrl":..}, ..]}; none when the text is not such JSON.</summary>
    internal static List<string>? NativeImageUrls(string? json)
    {
        if (!Json.TryParse(json, out var root) || root is not JsonObject o) return null;
        if (!o.TryGetPropertyValue("exit", out var exit) || exit is not JsonArray list) return null;
        var urls = new List<string>(list.Count);
        foreach (var entry in list)
        {
            if (entry is not JsonObject e || !e.TryGetPropertyValue("imageUrl", out var url) || url is null) return null;
            urls.Add(url.Text());
        }
        return urls;
    }

    // ---- rest request ----

    /// <summary>
    /// The host asks for the take-a-break reminder. Only a screen that allows it now, and only
    /// when the host says so; the reminder waits until the screen is wider than tall.
    /// </summary>
    public void onShowExit()
    {
        var ad = Ad;
        if (!ad.IsCanShowRest || !ad.IsCanShowExit) return;
        ad.IsCanShowRest = false;
        ad.IsShow = true;
        StartCoroutine(RestWhenWide());
    }

    private IEnumerator RestWhenWide()
    {
        while (Engine.Screen.Width <= Engine.Screen.Height) yield return null;
        Listeners.Invoke(Ad.PanelRestShowCallBack, l => l("xiuxi", ""));
    }

    /// <summary>Cancels a rest request scheduled on the receiver.</summary>
    public void stopTimer() => CancelInvoke("onShowExit");

    /// <summary>Nothing schedules the rest request from the game side.</summary>
    public void startTimer() { }

    // ---- settings ----

    public void onChangeIdleTime(string? str)
    {
        if (HostPayload.TryInt(str, out var seconds) && seconds > 0) Ad.TouchTime = seconds;
    }

    public void onChangeHomeButton(string? str) => Ad.setHomeButtonStr(str ?? "");

    /// <summary>The icons of the left-top buttons: each non-empty URL is downloaded for its button.</summary>
    public void onChangeHomeIcon(string? str)
    {
        if (string.IsNullOrEmpty(str) || ADControl.HomeButtonClass.FromJson(str) is not { } icons) return;
        var urls = icons.IconUrls;
        for (var n = 0; n < urls.Length; n++)
            if (!string.IsNullOrEmpty(urls[n])) Downloads.getIconImage("lefttop" + (n + 1), urls[n]);
    }

    public void setEffect(string? str) => SetSwitch("qavEffect", "effect", str);

    public void setBG(string? str) => SetSwitch("qavBG", "bg", str);

    private void SetSwitch(string key, string button, string? str)
    {
        if (!HostPayload.TryInt(str, out var value)) return;
        Engine.Prefs.SetInt(key, value);
        if (!Listeners.IsEmpty(Ad.HomeButtonCallBack)) Ad.setHomeButton(button, str);
    }

    /// <summary>
    /// "1": a video plays with the game muted; the switches are saved and the buttons shown off.
    /// "0": the saved switches come back. A "0" with no "1" before it is ignored.
    /// </summary>
    public void setVideoMute(string? str)
    {
        var ad = Ad;
        if (str == "1")
        {
            saveEffect = Exchange.effectSound;
            saveBG = Exchange.bgSound;
            _muteSaved = true;
            if (Listeners.IsEmpty(ad.HomeButtonCallBack)) return;
            ad.setHomeButton("bg", "0");
            ad.setHomeButton("effect", "0");
        }
        else if (str == "0" && _muteSaved)
        {
            _muteSaved = false;
            Exchange.effectSound = saveEffect;
            Exchange.bgSound = saveBG;
            if (Listeners.IsEmpty(ad.HomeButtonCallBack)) return;
            ad.setHomeButton("bg", saveBG.ToString(CultureInfo.InvariantCulture));
            ad.setHomeButton("effect", saveEffect.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>"1|URL" switches the mini-program list on and fetches it; any other flag switches it off.</summary>
    public void onChangeWX(string? str)
    {
        var f = HostPayload.Fields(str);
        if (f.Length < 2) return;
        if (f[0] != "1") { Ad.IsShowWX = false; return; }
        Ad.IsShowWX = true;
        var list = MainJson.getInstance();
        list.OnlineJson = f[1];
        list.init();
    }

    // ---- videos ----

    /// <summary>Six fields: offered, percentage, hint, and three the game does not use.</summary>
    public void onChangeVideo(string? str)
    {
        var f = HostPayload.Fields(str);
        if (f.Length < 6 || !HostPayload.TryInt(f[1], out var percent)) return;
        var ad = Ad;
        ad.VideoPercent = percent;
        ad.IsShowHint = f[2] == "1";
        ad.IsShowVideo = f[0] == "1";
    }

    public void onChangeVideoState(string? str)
    {
        switch (str)
        {
            case "fail": Ad.setVideoState(ADSTATE.FAILED); break;
            case "close": Ad.setVideoState(ADSTATE.ABANDON); break;
            case "reward": Ad.setVideoState(ADSTATE.SHOW); break;
        }
    }

    /// <summary>"1|seconds" enables full videos at that interval; a bad interval keeps the old one.</summary>
    public void onChangeFullVideo(string? str)
    {
        var f = HostPayload.Fields(str);
        if (f.Length < 2 || f[0] != "1") return;
        var ad = Ad;
        ad.IsShowFullVideo = true;
        if (HostPayload.TryInt(f[1], out var seconds)) ad.RepeatFullVideoCountMax = seconds;
    }

    // ---- parents' centre ----

    /// <summary>The eye-care tint chosen in the parents' centre; a text that is not a number changes nothing.</summary>
    public void onChangePC_EYE(string? str)
    {
        if (!HostPayload.TryInt(str, out var mode)) return;
        LockScreen.getInstance().ShowMask(mode);
        Engine.Prefs.SetString("eye_mode", mode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The child's sex from the parents' centre, read by the clone variant.</summary>
    public void onChangePC_SEX(string? str) => Engine.Prefs.SetString("new_sex", SexOf(Exchange.clone, str == "1"));

    internal static string SexOf(CLONE clone, bool one) => clone switch
    {
        CLONE.QV2 => "girl",
        CLONE.QV3 or CLONE.QV4 => "boy",
        _ => one ? "boy" : "girl",
    };

    public void onChangePC_UPLOAD(string? str) => Ad.setUploadState(str == "1" ? ADSTATE.SHOW : ADSTATE.FAILED);

    /// <summary>A change of the like count, added to the stored count.</summary>
    public void onChangePC_MSG(string? str)
    {
        if (HostPayload.TryInt(str, out var change)) Ad.AddLocalLikeNum(change);
    }

    public void onChangePC_PlayGame(string? str) => Ad.setPlayGame(str ?? "");

    // ---- mini-games ----

    /// <summary>"path|kind": the mini-game scene to load.</summary>
    public void startMiniGame(string? str)
    {
        var f = HostPayload.Fields(str);
        if (f.Length < 2) return;
        Downloads.startMiniGame(f[0], f[1]);
    }
}
