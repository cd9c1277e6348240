using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The game's one entry to the host's ads and services. One instance for the whole run; it
/// keeps each ad kind's state, sends the bridge calls and answers the screens through listener
/// lists. The host's answers come in through the bridge receiver.
/// </summary>
public sealed partial class ADControl
{
    public delegate void splashDelegate(ADSTATE ads);
    public delegate void bannerDelegate(ADSTATE ads, float bannerHeight);

    private static ADControl? _instance;

    /// <summary>The bridge receiver's object; its name is what the host calls back.</summary>
    public GameObject? adControl;
    public ADControlInterface? adControlInterface;

    private splashDelegate? spalshCallBack;
    private int bannerHeight;
    private bannerDelegate? bannerCallBack;

    private ADControl() { }

    public static ADControl getInstance() => _instance ??= new ADControl();

    /// <summary>A fresh facade for the next test; nothing in the game ever replaces it.</summary>
    public static void ResetForTests() => _instance = null;

    /// <summary>The answer of "getFilesDir" at bind time: the host's files folder on the device.</summary>
    public string HostFilesDir { get; private set; } = "";

    private string ReceiverName => adControl?.Name ?? "";

    /// <summary>Binds the facade to the bridge receiver's object (once, when the receiver wakes).</summary>
    public void init(GameObject go)
    {
        adControl = go;
        adControlInterface = go.GetComponent<ADControlInterface>();
        HostFilesDir = AndroidControl.SafeCall_Return("getFilesDir");
        MainJson.getInstance().FilesDir = HostFilesDir;
    }

    public void sendGoName(string name) => AndroidControl.SendGoName(name);

    // ---- splash ----

    /// <summary>
    /// Subscribes the boot script's splash handler and starts the host's ad service. Off the
    /// device there is no splash: the listeners hear FAILED before this returns.
    /// </summary>
    public void setGameReady(splashDelegate cb)
    {
        spalshCallBack += cb;
        if (AndroidControl.IsOnDevice)
            AndroidControl.InitAD(ReceiverName, true);
        else
            setSplashState(ADSTATE.FAILED);
    }

    public void setSplashState(ADSTATE ads) => Listeners.Invoke(spalshCallBack, l => l(ads));

    // ---- banner ----

    public int BannerHeight { get => bannerHeight; set => bannerHeight = value; }

    public void showBanner(ADALIGN ada) => AndroidControl.ShowBanner(ada.ToString());
    public void showBanner(ADALIGN ada, int top) => AndroidControl.ShowBanner(ada.ToString(), top);
    public void hideBanner(bool isHide) => AndroidControl.HideBanner(isHide);
    public void destroyBanner() => AndroidControl.DestroyBanner();

    public void showBannerDelegate(ADALIGN ada, int top, bannerDelegate bd, bool isCoverOther)
    {
        SubscribeBanner(bd, isCoverOther);
        AndroidControl.ShowBannerDelegate(ada.ToString(), top);
    }

    public void showBannerDelegate(ADALIGN ada, bannerDelegate bd, bool isCoverOther)
    {
        SubscribeBanner(bd, isCoverOther);
        AndroidControl.ShowBannerDelegate(ada.ToString());
    }

    private void SubscribeBanner(bannerDelegate bd, bool isCoverOther)
    {
        if (isCoverOther && !Listeners.IsEmpty(bannerCallBack))
            setBannerState(ADSTATE.ABANDON, 0f);
        bannerCallBack += bd;
        if (bannerHeight > 0) setBannerState(ADSTATE.SHOW, bannerRealHeight());
        else if (bannerHeight is -1 or -2) setBannerState(ADSTATE.FAILED, 0f);
        else if (bannerHeight == 0) setBannerState(ADSTATE.CLOSE, 0f);
    }

    public void closeBannerDelegate(bannerDelegate bd) => bannerCallBack -= bd;

    public void setBannerState(ADSTATE ads, float height) => Listeners.Invoke(bannerCallBack, l => l(ads, height));

    public bool hasBanner() => bannerHeight > 0;

    public float bannerRealHeight() => BannerTopWorldY(bannerHeight);

    /// <summary>World y of the banner's top edge for a banner <paramref name="heightPixels"/> high, through the main camera.</summary>
    public static float BannerTopWorldY(float heightPixels)
    {
        var camera = Engine.Current?.MainCamera;
        if (camera is null) return 0f;
        var origin = camera.WorldToScreenPoint(Vector3.Zero);
        return camera.ScreenToWorldPoint(new Vector3(origin.X, origin.Y + heightPixels, 0f)).Y;
    }
}
