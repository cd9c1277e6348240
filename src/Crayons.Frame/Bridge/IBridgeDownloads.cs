namespace Crayons.Frame;

/// <summary>
/// The receiver's work that outlives one host callback: the left-top icons, the native-ad images
/// and the mini-game bundles the host names.
/// </summary>
public interface IBridgeDownloads
{
    /// <summary>Downloads the icon of left-top button <paramref name="type"/> ("lefttop1" .. "lefttop4").</summary>
    void getIconImage(string type, string url);

    /// <summary>Downloads one image of the current native answer; <paramref name="index"/> is its place in the host's list.</summary>
    void getNativeImage(string url, int index);

    /// <summary>Loads the mini-game scene the host names.</summary>
    void startMiniGame(string path, string kind);
}
