using System.Globalization;
using Crayons.Platform;

namespace Crayons.Frame;

public sealed partial class ADControl
{
    public delegate void panelRestShow(string type, string str);
    public delegate void homeButton(string buttonName, List<object?> obs);
    public delegate void miniGame(string state);
    public delegate void uploadDelegate(ADSTATE ads);
    public delegate void likeNum(string likenum);

    public const string LikeNumKey = "community_likenum";

    /// <summary>The left-top button settings as the host sends them; keys missing from the JSON keep the defaults.</summary>
    public sealed class HomeButtonClass
    {
        public string lefttop1 = "";
        public string lefttop2 = "";
        public string lefttop3 = "";
        public string lefttop4 = "";
        public string righttop = "1";
        public string lefttop1Sprite = "";
        public string lefttop2Sprite = "";
        public string lefttop3Sprite = "";
        public string lefttop4Sprite = "";

        /// <summary>Reads the host's JSON; none when the text is not a JSON object of strings.</summary>
        public static HomeButtonClass? FromJson(string? json) => HostRecord.Fill<HomeButtonClass>(json);

        /// <summary>Whether any of the four left-top buttons is on.</summary>
        public bool AnyOn => lefttop1 == "1" || lefttop2 == "1" || lefttop3 == "1" || lefttop4 == "1";

        /// <summary>The icon URLs of buttons 1 to 4, in order.</summary>
        public string[] IconUrls => [lefttop1Sprite, lefttop2Sprite, lefttop3Sprite, lefttop4Sprite];
    }

    private static readonly string[] LeftTopNames = ["lefttop1", "lefttop2", "lefttop3", "lefttop4"];

    /// <summary>The latest left-top settings; none until they arrive, and after settings that were not JSON.</summary>
    public HomeButtonClass? HBC;
    private readonly Dictionary<string, Sprite> spriteList = new();
    private homeButton? homeButtonCallBack;

    private bool isCanShow;
    private bool isShow;
    private panelRestShow? panelRestShowCallBack;

    private miniGame? miniGameCallBack;
    private uploadDelegate? uploadCallBack;
    private likeNum? likeNumCallBack;

    /// <summary>Play-game listeners; only the last one decides whether the list is called.</summary>
    public Action<string>? PlayGameDelegate;

    /// <summary>Prefix of the statistics values of the mini-program panel.</summary>
    public string ShowType = "xcx";
    /// <summary>The host enabled the mini-program list.</summary>
    public bool IsShowWX;

    private bool isTempClose;
    private float touchTime = 120f;

    public bool IsTempClose { get => isTempClose; set => isTempClose = value; }
    public float TouchTime { get => touchTime; set => touchTime = value; }

    // ---- left-top buttons ----

    /// <summary>Downloaded left-top icons under "lefttop1" .. "lefttop4".</summary>
    public Dictionary<string, Sprite> IconSprites => spriteList;

    /// <summary>The host's left-top settings; each text replaces the settings whole.</summary>
    public void setHomeButtonStr(string str)
    {
        if (string.IsNullOrEmpty(str)) return;
        HBC = HomeButtonClass.FromJson(str);
        GetHomeIconStr();
    }

    /// <summary>Tells the host which left-top buttons are on, when any is.</summary>
    public void GetHomeIconStr()
    {
        if (HBC is { AnyOn: true } h)
            AndroidControl.InitHomeButton(h.lefttop1, h.lefttop2, h.lefttop3, h.lefttop4);
    }

    /// <summary>The home-button listeners. Setting a non-empty list replays every icon and the right-top flag to it.</summary>
    public homeButton? HomeButtonCallBack
    {
        get => homeButtonCallBack;
        set
        {
            homeButtonCallBack = value;
            if (Listeners.IsEmpty(homeButtonCallBack)) return;
            // each step calls the list as it stands then: a listener may change it mid-replay
            foreach (var name in LeftTopNames)
                setHomeButton(name, spriteList.GetValueOrDefault(name));
            setHomeButton("rightTop", "1");
        }
    }

    /// <summary>Tells the home-button listeners about one button.</summary>
    public void setHomeButton(string buttonName, object? ob) =>
        Listeners.Invoke(homeButtonCallBack, l => l(buttonName, [ob]));

    // ---- rest reminder ----

    public bool IsCanShowRest { get => isCanShow; set => isCanShow = value; }
    public bool IsShow { get => isShow; set => isShow = value; }
    public panelRestShow? PanelRestShowCallBack { get => panelRestShowCallBack; set => panelRestShowCallBack = value; }

    /// <summary>The host's answer whether the take-a-break reminder may open now.</summary>
    public bool IsCanShowExit => AndroidControl.SafeCall_Return_Bool("isShowRelax");

    // ---- parents' centre and quit ----

    public void InitParentsCenter() => AndroidControl.SafeCall("ParentCenterInit", ReceiverName);

    /// <summary>Opens the parents' centre; <paramref name="sex"/> is true for a boy.</summary>
    public void ShowParentsCenter(bool sex) => AndroidControl.SafeCall("showParentsCenter", sex);

    /// <summary>The host releases its services; the game quits right after.</summary>
    public void Destroy() => AndroidControl.SafeCall("onDestroy");

    // ---- upload, like count, play-game requests ----

    public void UploadImg(uploadDelegate ud, bool setDelegate, string path, string gametype)
    {
        if (setDelegate) uploadCallBack += ud;
        AndroidControl.UploadImg(path, gametype);
    }

    public void CloseUploadDelegate(uploadDelegate ud) => uploadCallBack -= ud;

    public void setUploadState(ADSTATE ads) => Listeners.Invoke(uploadCallBack, l => l(ads));

    public likeNum? LikeNumCallBack { get => likeNumCallBack; set => likeNumCallBack = value; }

    public void setLikeNumState(string num) => Listeners.Invoke(likeNumCallBack, l => l(num));

    /// <summary>Tells the like-count listeners the stored count: "99+" from 100 on, nothing at 0 or less.</summary>
    public void GetLocalLikeNum()
    {
        if (Listeners.IsEmpty(likeNumCallBack)) return;
        TellLikeNum(Prefs?.GetInt(LikeNumKey, 0) ?? 0);
    }

    public void ClearLocalLikeNum() => Prefs?.SetInt(LikeNumKey, 0);

    /// <summary>
    /// Adds the host's change to the stored like count and tells the listeners. The host sends
    /// the change; the sum saturates instead of wrapping, so a huge count never turns negative.
    /// A total of 0 or less is stored as 0 and told to nobody.
    /// </summary>
    public void AddLocalLikeNum(int change)
    {
        var prefs = Prefs;
        if (prefs is null) return;
        var sum = (long)prefs.GetInt(LikeNumKey, 0) + change;
        var total = (int)Math.Clamp(sum, 0L, int.MaxValue);
        prefs.SetInt(LikeNumKey, total);
        TellLikeNum(total);
    }

    private void TellLikeNum(int count)
    {
        if (count >= 100) setLikeNumState("99+");
        else if (count >= 1) setLikeNumState(count.ToString(CultureInfo.InvariantCulture));
    }

    private static Preferences? Prefs => Crayons.Platform.Engine.Current?.Prefs;

    /// <summary>Moves <paramref name="pd"/> to the end of the play-game listeners, then shows or hides the host's community page.</summary>
    public void ShowCommunity(bool b, Action<string> pd)
    {
        PlayGameDelegate -= pd;
        PlayGameDelegate += pd;
        AndroidControl.ShowCommunity(b);
    }

    public void ClosePlayGameDelegate(Action<string> pd) => PlayGameDelegate -= pd;

    /// <summary>Passes a play-game request on, when the last listener is still bound to a live object.</summary>
    public void setPlayGame(string gametype)
    {
        var live = Listeners.Live(PlayGameDelegate);
        if (live.Count == 0 || live[^1].Target is null) return;
        Listeners.Invoke(PlayGameDelegate, l => l(gametype));
    }

    // ---- mini-games ----

    /// <summary>Mini-game loader listeners: "loading", "success" or "failed".</summary>
    public miniGame? MiniGameCallBack { get => miniGameCallBack; set => miniGameCallBack = value; }

    /// <summary>The mini-game bundle now loaded, if any.</summary>
    public IAssetBundle? currentMiniGameAB;

    public void setMiniGameState(string state) => Listeners.Invoke(miniGameCallBack, l => l(state));

    // ---- host calls no screen makes ----

    public void ShowGameCenter() => AndroidControl.ShowGameCenter();
    public void ShowGameRecommend() => AndroidControl.ShowGameRecommend();
    public void ShowFeeds(string ur) => AndroidControl.ShowFeeds(ur);
}
