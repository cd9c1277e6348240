using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Statistics and count events of the screens, sent through the call layer unchanged.</summary>
public static class ZorixControl
{
    /// <summary>Opens the route to the host's current activity; the boot script copies it in.</summary>
    public static bool isSDK;

    public static void Statistics(string class_1, string class_2) => AndroidControl.Statistics(class_1, class_2);

    public static void StatisticsTime(string class_1, string class_2, int class_3) =>
        AndroidControl.StatisticsTime(class_1, class_2, class_3);

    private static IHostObject? Activity()
    {
        if (!isSDK || Engine.Current?.Device.Platform != RuntimePlatform.Android) return null;
        return BridgeSettings.Host?.CurrentActivity();
    }

    /// <summary>Calls the host's current activity, when the route is open; otherwise nothing.</summary>
    public static void SafeCall(string method, params HostArg[] args) => Activity()?.Call(method, args);

    /// <summary>The activity's text answer, or "null" when the route is closed.</summary>
    public static string SafeCall_Return(string method, params HostArg[] args) =>
        Activity() is { } a ? a.CallString(method, args) ?? "null" : "null";

    public static void SendShowTableScreen(string sceneName) { }
    public static void SendShowExitAD() { }
    public static void SendShowNative(float a, float b, float c, float d) { }
    public static void SendCloseNative() { }

    public static void ResetForTests() => isSDK = false;
}
