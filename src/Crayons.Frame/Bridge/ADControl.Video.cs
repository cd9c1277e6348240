namespace Crayons.Frame;

public sealed partial class ADControl
{
    public delegate void videoDelegate(ADSTATE ads);

    private videoDelegate? videoCallBack;

    /// <summary>The host offers rewarded videos.</summary>
    public bool IsShowVideo;
    /// <summary>Chance in percent that a screen offers a video when the child leaves it.</summary>
    public int VideoPercent;
    /// <summary>The video pop-up shows its hint first.</summary>
    public bool IsShowHint = true;
    private bool isInitVideo;

    public bool IsShowFullVideo;
    /// <summary>The host's full-video interval, in seconds.</summary>
    public int RepeatFullVideoCountMax;
    /// <summary>Seconds counted by the full-video tick since it started or since the last full video.</summary>
    public int RepeatFullVideoCount;
    /// <summary>A full video may be shown now; the screens write it.</summary>
    public bool IsCanShowFullVideo;
    private bool isInitFullVideo;
    private bool isStartFullVideoCount;

    public bool IsShowIconAD = true;

    private static VERSION Build => Exchange.Version;

    // ---- rewarded video ----

    /// <summary>Prepares a rewarded video once the host offers them; callers repeat it until then.</summary>
    public void initVideo()
    {
        if (!IsShowVideo || isInitVideo) return;
        isInitVideo = true;
        AndroidControl.InitVideo();
    }

    public bool IsVideoReady() => IsShowVideo && AndroidControl.IsVideoReady();

    /// <summary>Plays a rewarded video; with none ready every video listener hears FAILED before this returns.</summary>
    public void ShowVideo(videoDelegate vd, bool setDelegate)
    {
        if (setDelegate) videoCallBack += vd;
        if (IsVideoReady()) AndroidControl.ShowVideo();
        else setVideoState(ADSTATE.FAILED);
    }

    public void CloseVideoDelegate(videoDelegate vd) => videoCallBack -= vd;

    public void setVideoState(ADSTATE ads) => Listeners.Invoke(videoCallBack, l => l(ads));

    public bool CanShowVideo() => false;

    public void ShowVideoPlatform() => AndroidControl.OpenVideoPlatform();

    // ---- full video ----

    /// <summary>Starts the receiver's 10-second full-video tick, once per run, in the ad build only.</summary>
    public void startFullVideoAD()
    {
        if (Build != VERSION.V550_AD || isStartFullVideoCount) return;
        isStartFullVideoCount = true;
        adControlInterface?.startFullVideoAD();
    }

    public void initFullVideo()
    {
        if (!IsShowFullVideo || isInitFullVideo) return;
        isInitFullVideo = true;
        AndroidControl.InitFullVideo();
    }

    // ---- interstitial and icon ad ----

    public void showInter()
    {
        if (Build == VERSION.V550_AD) AndroidControl.ShowInter();
    }

    /// <summary>Whether the assembly screen's "more" button may show.</summary>
    public bool isIconADReady() => Build switch
    {
        VERSION.V550_AD => IsShowIconAD && AndroidControl.IsIconADReady(),
        VERSION.V550_ORIGIN => AndroidControl.SafeCall_Return_Bool("IsShowWxGames"),
        _ => false,
    };

    public void initIconAD()
    {
        if (Build == VERSION.V550_AD && IsShowIconAD) AndroidControl.InitIconAD();
    }

    public void clickIconAD()
    {
        if (Build == VERSION.V550_AD) AndroidControl.ClickIconAD();
    }

    public void destroyIconAD()
    {
        if (Build == VERSION.V550_AD) AndroidControl.DestroyIconAD();
    }

    public void showIconADReport()
    {
        if (Build == VERSION.V550_AD) AndroidControl.ShowIconADReport();
    }

    public void ShowIconAD() => AndroidControl.ShowIconAD();
}
