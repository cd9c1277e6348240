using System.Collections;
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The receiver's downloads: left-top icons, native-ad images (with the WebP decode where the
/// engine's loader gives its placeholder) and mini-game bundles. Each is a routine on the
/// receiver's persistent object, so it runs on across scene loads; results go into the facade.
/// </summary>
public sealed class ReceiverDownloads : IBridgeDownloads
{
    /// <summary>The file ending of a mini-game bundle.</summary>
    public const string BundleExtension = ".zorix3d";

    private readonly ADControlInterface _receiver;

    public ReceiverDownloads(ADControlInterface receiver) { _receiver = receiver; }

    /// <summary>
    /// How long one download may take. A download that never ends would keep the native ad
    /// LOADING for good; running out of time counts as an error.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    private static ADControl Ad => ADControl.getInstance();
    private Engine Engine => _receiver.Engine;

    private Download Get(string url, DownloadKind kind) =>
        Engine.Downloads.Start(url, kind, new DownloadOptions { Owner = _receiver, Timeout = Timeout });

    // the engine's loader hands back an 8x8 texture for data it cannot decode
    private static bool IsPlaceholder(Texture2D t) => t.Width == ImageCodec.PlaceholderSide && t.Height == ImageCodec.PlaceholderSide;

    // ---- left-top icons ----

    public void getIconImage(string type, string url)
    {
        var key = type + "_" + url;
        var states = _receiver.isDownloadingList;
        if (states.GetValueOrDefault(key) is "ing" or "done") return;
        states[key] = "ing";
        _receiver.StartCoroutine(IconRoutine(type, url, key));
    }

    private IEnumerator IconRoutine(string type, string url, string key)
    {
        var d = Get(url, DownloadKind.Texture);
        yield return d;
        if (d.Status != DownloadStatus.Success || d.Texture is not { } texture || IsPlaceholder(texture))
        {
            _receiver.isDownloadingList[key] = "fail";
            yield break;
        }
        var sprite = Sprite.Create(texture, new Vector2(0.5f, 1f), 100f);
        Ad.IconSprites[type] = sprite;
        _receiver.isDownloadingList[key] = "done";
        if (!Listeners.IsEmpty(Ad.HomeButtonCallBack)) Ad.setHomeButton(type, sprite);
    }

    // ---- native-ad images ----

    public void getNativeImage(string url, int index) => _receiver.StartCoroutine(NativeRoutine(url, index, Ad.NativeAnswer));

    private IEnumerator NativeRoutine(string url, int index, int answer)
    {
        var d = Get(url, DownloadKind.Texture);
        yield return d;
        var ad = Ad;
        // a newer answer cleared the list meanwhile: this image and its count belong to the old one
        if (ad.NativeAnswer != answer) yield break;
        var image = d.Status == DownloadStatus.Success ? ImageOf(d) : null;
        if (image is not null) ad.Natives.Add(new NativeInfoBlock { imageUrl = url, image = image, index = index });
        ad.NativeCount--;
        if (ad.NativeCount == 0) ad.setNativeReady(ad.Natives.Count > 0);
    }

    private static Texture2D? ImageOf(Download d)
    {
        if (d.Texture is not { } texture) return null;
        if (!IsPlaceholder(texture)) return texture;
        // at most one WebP attempt per image, only where the engine's loader failed
        return d.Bytes is { } bytes ? WebP.Load(bytes, texture.Name) : null;
    }

    // ---- mini-games ----

    public void startMiniGame(string path, string kind)
    {
        var ad = Ad;
        ad.setMiniGameState("loading");
        var buildIn = kind == "buildin";
        var sceneName = (buildIn ? path : path[(path.LastIndexOf('/') + 1)..]).Replace(BundleExtension, "", StringComparison.Ordinal);
        if (!IsSafeSceneName(sceneName)) { ad.setMiniGameState("failed"); return; }
        _receiver.StartCoroutine(buildIn ? loadMinGameStreamingAssets(sceneName) : loadMinGamePath(path, sceneName));
    }

    /// <summary>A bundle that comes with the game, from the assets folder.</summary>
    public IEnumerator loadMinGameStreamingAssets(string sceneName) =>
        MiniGameRoutine("file://" + Path.Combine(Engine.Files.AssetsPath, sceneName + BundleExtension), sceneName, buildIn: true);

    /// <summary>A bundle the host names by its address.</summary>
    public IEnumerator loadMinGamePath(string path, string sceneName) => MiniGameRoutine(path, sceneName, buildIn: false);

    /// <summary>The host names the scene: an empty name, a path, a step up or a hidden name is no scene of a bundle.</summary>
    public static bool IsSafeSceneName(string name) =>
        name.Length > 0 && name[0] != '.' && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Any(char.IsControl);

    private IEnumerator MiniGameRoutine(string url, string sceneName, bool buildIn)
    {
        var d = Get(url, DownloadKind.Bytes);
        yield return d;
        var ad = Ad;
        if (d.Status != DownloadStatus.Success || d.Bytes is null)
        {
            if (buildIn) Engine.Log.Error($"mini-game {sceneName}: {d.Error ?? d.Status.ToString()}");
            ad.setMiniGameState("failed");
            yield break;
        }
        if (Engine.BundleLoader?.Load(Engine, d.Bytes, sceneName, out _) is not { } bundle)
        {
            ad.setMiniGameState("failed");
            yield break;
        }
        if (!bundle.SceneNames.Contains(sceneName))
        {
            bundle.Unload(true);
            ad.setMiniGameState("failed");
            yield break;
        }
        // the running mini-game goes only now that the new one is ready
        ad.currentMiniGameAB?.Unload(true);
        bundle.Install();
        Engine.Prefs.SetString("homeName", Engine.Scenes.ActiveSceneName);
        ad.currentMiniGameAB = bundle;
        ad.setMiniGameState("success");
        Engine.Scenes.LoadScene(sceneName);
    }
}
