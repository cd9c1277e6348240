using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The call layer to the host: one wrapper per host method, all sent through three primitives.
/// Keeps no state. Off the device (anything but Android and iPhone) nothing is sent and the
/// questions get fixed answers, so the game runs the same on a desktop.
/// </summary>
public static class AndroidControl
{
    /// <summary>The icon link answered off the device for "getIconSrc".</summary>
    public const string FallbackIconLink = "https://content.crayons.invalid/icon/default.png";

    /// <summary>The text answered off the device for every other text question.</summary>
    public const string FallbackJson =
        "{\"lefttop\":\"0\",\"righttop\":\"0\",\"leftbottom\":\"0\",\"rightbottom\":\"0\",\"righttop2\":\"0\",\"menumiddle\":\"0\",\"url\":\"https://content.crayons.invalid/\"}";

    private const string NativePosition = "exit";
    private static bool _warnedNoHost;

    /// <summary>Android and iPhone talk to the host; every other platform sends nothing.</summary>
    public static bool IsOnDevice
    {
        get
        {
            var platform = Engine.Current?.Device.Platform ?? RuntimePlatform.Desktop;
            return platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        }
    }

    // A device build without a bound host cannot reach anything; it behaves as off the device
    // rather than failing every screen that asks a question.
    private static IHostObject? NewHostObject()
    {
        if (!IsOnDevice) return null;
        var host = BridgeSettings.Host;
        if (host is null)
        {
            if (!_warnedNoHost)
            {
                _warnedNoHost = true;
                Engine.Current?.Log.Warning("bridge: on a device platform but no host is bound; calls are dropped");
            }
            return null;
        }
        return host.Create(BridgeSettings.HostClassName);
    }

    // ---- primitives ----

    public static void SafeCall(string method, params HostArg[] args) => NewHostObject()?.Call(method, args);

    public static string SafeCall_Return(string method, params HostArg[] args)
    {
        var o = NewHostObject();
        if (o is null) return method == "getIconSrc" ? FallbackIconLink : FallbackJson;
        return o.CallString(method, args) ?? "";
    }

    public static bool SafeCall_Return_Bool(string method, params HostArg[] args)
    {
        var o = NewHostObject();
        return o is null || o.CallBool(method, args);
    }

    // ---- start, splash and banner ----

    public static void InitAD(string name, bool isShowADS) => SafeCall("Init", name, BridgeSettings.AdServiceId, isShowADS);
    public static void SendGoName(string name) => SafeCall("getADControlName", name);
    public static void ShowBanner(string postion) => SafeCall("ShowB", postion);
    public static void ShowBanner(string postion, int top) => SafeCall("ShowB", postion, top);
    public static void ShowBannerDelegate(string postion) => SafeCall("ShowBD", postion);
    public static void ShowBannerDelegate(string postion, int top) => SafeCall("ShowBD", postion, top);
    public static void HideBanner(bool isHide) => SafeCall("HideB", isHide);
    public static void DestroyBanner() => SafeCall("DestroyB");

    // ---- native ad ----

    public static void ShowNativeDelegate() => SafeCall("ShowN", NativePosition);
    public static void CloseNativeAndroid() => SafeCall("CloseNA", NativePosition);

    public static void ShowNativeAndroid(int startX, int startY, int width, int height) =>
        SafeCall("ShowNA", NativePosition, startX, startY, width, height);

    public static void ShowNativeAdReport(int currentIndex) => SafeCall("ShowNReport", NativePosition, currentIndex);
    public static void ClickNativeAdReport(int currentIndex) => SafeCall("ClickNReport", NativePosition, currentIndex);

    // ---- videos, interstitial, icon ad ----

    public static void InitVideo() => SafeCall("InitVideo");
    public static bool IsVideoReady() => SafeCall_Return_Bool("IsVideoReady");
    public static void ShowVideo() => SafeCall("ShowV");
    public static void InitFullVideo() => SafeCall("InitFullVideo");
    public static bool IsFullVideoReady() => SafeCall_Return_Bool("IsFullVideoReady");
    public static void ShowFullVideo() => SafeCall("ShowFV");
    public static void ShowInter() => SafeCall("ShowInter");
    public static bool IsIconADReady() => SafeCall_Return_Bool("IsIconADReady");
    public static void ClickIconAD() => SafeCall("ClickIconAD");
    public static void InitIconAD() => SafeCall("InitIconAD");
    public static void DestroyIconAD() => SafeCall("DestroyIconAD");
    public static void ShowIconADReport() => SafeCall("ShowIconADReport");

    /// <summary>Opens the player of an outside video platform.</summary>
    public static void OpenVideoPlatform() => SafeCall("openVideoPlatform");

    // ---- left-top buttons ----

    public static void InitHomeButton(string l1, string l2, string l3, string l4) => SafeCall("InitHomeButton", l1, l2, l3, l4);
    public static void ShowHomeButtonLeft(int n) => SafeCall("ShowHomeButtonLeft", n);

    /// <summary>The state text of a left-top button; "none" off the device.</summary>
    public static string HomeButtonLeftState(int n) => IsOnDevice ? SafeCall_Return("HomeButtonLeftState", n) : "none";

    // ---- statistics ----

    public static void Statistics(string class_1, string class_2) => SafeCall("Statistics", class_1, class_2);
    public static void StatisticsTime(string class_1, string class_2, int class_3) => SafeCall("count", class_1, class_2, class_3);

    // ---- host services no screen reaches ----

    public static void ShowGameCenter() => SafeCall("showGameCenter");
    public static void ShowGameRecommend() => SafeCall("showGameRecommend");
    public static void ShowIconAD() => SafeCall("showIconAD");
    public static void ShowFeeds(string url) => SafeCall("showFeeds", url);
    public static void ShowCommunity(bool isShow) => SafeCall("ShowCommunity", isShow);
    public static void UploadImg(string path, string gametype) => SafeCall("UploadImg", path, gametype);
    public static void Share(string path, int n) => SafeCall("OpenShare", path, n);
    public static void OpenS(string id, string path) => SafeCall("OpenWX", id, path);
    public static void Toast(string text) => SafeCall("toast", text);
    public static void OpenBrowser(string url) => SafeCall("openBrowser", url);
    public static string GetAppVersion() => SafeCall_Return("getAppVersion");
    public static string GetUMengChannel() => SafeCall_Return("getUMengChannel");
    public static void ShowParentsCenter() => SafeCall("showParentsCenter");
    public static bool IsSupportH5() => SafeCall_Return_Bool("IsSupportH5");

    public static void ResetForTests() => _warnedNoHost = false;
}
