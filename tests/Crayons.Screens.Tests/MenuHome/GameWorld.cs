using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>
/// The game's shipped content on a headless host, booted and then on the scene asked for
/// (see <see cref="TestWorld.Boot"/>). The preferences hook runs before the boot reads them.
/// </summary>
public sealed class GameWorld : TestWorld
{
    public GameWorld(string scene = "menu", RuntimePlatform platform = RuntimePlatform.Desktop, Action<Preferences>? prefs = null,
        int width = 1280, int height = 720, int seed = 12345, string? dataPath = null)
        : base(width, height, platform, seed, dataPath)
    {
        prefs?.Invoke(Prefs);
        Boot(scene);
    }

    public static ContentLibrary Library => GameContent.Library;
    public static ADControl Ad => ADControl.getInstance();
    public static bool Locked => LockScreen.getInstance().isLocking();

    public PanelMenu Menu => Engine.Find("PanelMenu")!.GetComponent<PanelMenu>()!;
    public PanelHome Home => Engine.Find("PanelHome")!.GetComponent<PanelHome>()!;
}
