using Crayons.Frame;
using Crayons.Screens;

namespace Crayons.TestKit;

/// <summary>
/// Every static of the game that outlives an engine, put back to what a fresh run starts with.
/// Tests share one process, so each world starts and ends here; a static added to the game is
/// added here too (a test fails until it is).
/// </summary>
public static class GameStatics
{
    /// <summary>The statics <see cref="ResetForTests"/> puts back, as "Type.field".</summary>
    public static readonly string[] Reset =
    [
        "Exchange.*", "SA.left", "ADControl._instance", "AndroidControl._warnedNoHost", "ZorixControl.isSDK",
        "BridgeSettings.*", "HostInbox.Queue", "PanelLoading.isSDK",
    ];

    /// <summary>
    /// Statics that need no reset: singletons that renew themselves when they meet a new engine,
    /// and the engine of the run, which every new engine replaces.
    /// </summary>
    public static readonly string[] BoundToTheEngine =
    [
        "keyMonitor._instance", "UserData._instance", "LockScreen._instance", "PanelMask._instance", "MainJson._instance",
        "Engine.Current",
    ];

    /// <summary>Collections held for the whole process: lookup tables and caches of files that do not change during a run.</summary>
    public static readonly string[] SharedByTheProcess =
    [
        "SoundLibrary.Cache", "ArtLibrary.Loaded", "ContentLibrary.Loaded", "ContentReader.ObjectKeys", "WebP._unavailable",
        "MessageTables.Tables", "AssemblyArt.Made",
    ];

    public static void ResetForTests()
    {
        Exchange.Reset();
        SA.left = 0;
        ADControl.ResetForTests();
        AndroidControl.ResetForTests();
        ZorixControl.ResetForTests();
        BridgeSettings.ResetForTests();
        HostInbox.ResetForTests();
        PanelLoading.isSDK = false;
    }
}
