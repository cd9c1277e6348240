using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Crayons.Platform;

namespace Crayons.Frame;

public enum TileState { LOADING = 0, NONE = 1, FAIL = 2, SUCCESS = 3 }

/// <summary>
/// An icon tile of a mini-program: downloads its picture once and keeps it under the app's
/// files folder in "wx", so later tiles of the same picture load from there.
/// </summary>
public sealed class Tile : Component
{
    /// <summary>How long a picture's download may take.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Told "onTileDone" when the picture is shown.</summary>
    public GameObject? father;
    /// <summary>Where the picture is shown; activated with it.</summary>
    public GameObject? pic;
    public string id = "";
    public string url = "";
    /// <summary>The cache file's name in the "wx" folder.</summary>
    public string pngName = "";
    public string path = "";
    public int listID;
    public TileState ts = TileState.NONE;
    public bool isUnloadAsset = true;

    public void set(string id, string url, string path, int listID)
    {
        this.id = id ?? "";
        this.url = url ?? "";
        this.path = path ?? "";
        this.listID = listID;
        setPic();
    }

    public void set(ADControl.WXxcxClass wx, string url)
    {
        id = wx.id;
        path = wx.path;
        this.url = url ?? "";
        setPic();
    }

    public string getID() => id;

    public void setUnloadUnusedAssets(bool unload) => isUnloadAsset = unload;

    /// <summary>The cache folder of the tiles.</summary>
    public static string CacheFolder => Path.Combine(MainJson.getInstance().FilesDir, "wx");

    /// <summary>Loads the picture from the cache when it is there, else downloads and caches it.</summary>
    public void setPic()
    {
        pngName = CacheName(url);
        var folder = CacheFolder;
        var file = Path.Combine(folder, pngName);
        var cached = File.Exists(file);
        if (cached) AllowFileReads(folder);
        ts = TileState.LOADING;
        Engine.Downloads.GetTexture(cached ? "file://" + Path.GetFullPath(file) : url, new DownloadOptions
        {
            Owner = this,
            Timeout = Timeout,
            OnSuccess = d => Loaded(d, cached ? null : file),
            OnError = _ => ts = TileState.FAIL,
            OnTimeout = _ => ts = TileState.FAIL,
        });
    }

    /// <summary>
    /// The picture's file name in the cache. The URL comes from the host: its last part is kept
    /// only when it is a plain file name; anything else (a query, "..", odd characters) becomes
    /// a hash of the whole URL, so no URL can steer where the file lands.
    /// </summary>
    public static string CacheName(string url)
    {
        url ??= "";
        var last = url[(url.LastIndexOf('/') + 1)..];
        // a query or fragment anywhere may hold a "/" of its own: the part after the last one is no file name then
        if (url.IndexOfAny(['?', '#', '\\']) < 0 && IsPlainFileName(last)) return last;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32];
        return hash + (url.Contains(".png", StringComparison.Ordinal) ? ".png" : ".jpg");
    }

    private static bool IsPlainFileName(string name)
    {
        if (name.Length is 0 or > 100 || name[0] == '.') return false;
        foreach (var ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-')) return false;
        return true;
    }

    // The cache lies under the data folder off the device; on Android it may be the host's files folder.
    private void AllowFileReads(string folder)
    {
        var roots = Engine.Downloads.FileRoots;
        var full = Path.GetFullPath(folder);
        if (!roots.Any(r => full.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)) + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            roots.Add(full);
    }

    private void Loaded(Download d, string? cacheFile)
    {
        // an answer that is no image we can read caches nothing and shows nothing
        if (d.Texture is not { IsPlaceholder: false } texture) { ts = TileState.FAIL; return; }
        ts = TileState.SUCCESS;
        // the body decoded as a PNG or JPEG, so it is kept as it came: no second encode, no loss
        if (cacheFile is not null && d.Bytes is { } bytes) Engine.Files.WriteAllBytes(cacheFile, bytes);
        Show(texture);
    }

    private void Show(Texture2D texture)
    {
        if (pic.IsAlive())
        {
            var view = pic!.GetComponent<SpriteRenderer>() ?? pic.AddComponent<SpriteRenderer>();
            view.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f));
            pic.SetActive(true);
        }
        // the message dispatcher keeps a listener's error from reaching the tile
        if (father.IsAlive()) father!.SendMessage("onTileDone");
    }

    protected override void OnDestroy()
    {
        if (pic.IsAlive() && pic!.GetComponent<SpriteRenderer>() is { } view) view.Sprite = null;
    }
}
