/*
 * Follows host messages through the receiver component to their downloads and on to the listeners,
 * with a loopback server supplying the files. A message is posted to the inbox, handled on the
 * next step, and its result lands in `_heard` as short text. Icons, native-ad images and mini-game
 * bundles share this path. Gated replies let a test choose which download ends first. The
 * constructor's subscriptions and home scene come before the final clearing of `_heard`, so tests
 * start from silence.
 */
using System.Net;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Platform.Tests.Net;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>The host's icons, native-ad images and mini-games, fetched from a server on the loopback address.</summary>
public sealed class ReceiverDownloadTests : BridgeFixture, IDisposable
{
    /// <summary>
    /// The real content folder, given to the fixture as well. Tests only read it, and one of them
    /// checks that nothing was added.
    /// </summary>
    private static readonly string MiniGames = Path.Combine(ContentLibrary.FindRoot(), "minigames");
    private static readonly string WebPFile = Path.Combine(AppContext.BaseDirectory, "Bridge", "Fixtures", "ad.webp");

    private readonly LoopbackServer _server;
    private readonly SemaphoreSlim _first = new(0);
    private readonly SemaphoreSlim _never = new(0);
    /// <summary>
    /// Guarded by a lock, since server handlers write it while the test reads it.
    /// </summary>
    private readonly Dictionary<string, int> _hits = new();
    private readonly List<string> _heard = new();

    public ReceiverDownloadTests() : base(RuntimePlatform.Android, MiniGames)
    {
        var bundle = File.ReadAllBytes(Path.Combine(MiniGames, "fishbowl.zorix3d"));
        // The name other.zorix3d serves the same bytes as fishbowl, so that bundle holds no scene
        // called "other".
        _server = new LoopbackServer(new()
        {
            ["/icon.png"] = Counted("icon", Body(Png(16, 12))),
            ["/tiny.png"] = Counted("tiny", Body(Png(8, 8))),
            ["/ad.webp"] = Body(File.ReadAllBytes(WebPFile)),
            ["/gated.webp"] = r => { _first.Wait(10_000); Body(File.ReadAllBytes(WebPFile))(r); },
            ["/ad.png"] = Body(Png(30, 20)),
            ["/never"] = r => { _never.Wait(10_000); Body(Png(30, 20))(r); },
            ["/games/fishbowl.zorix3d"] = Body(bundle),
            ["/games/other.zorix3d"] = Body(bundle),
        });
        Host.Engine.BundleLoader = ArchiveBundleLoader.WithPlatformComponents();
        Ad.HomeButtonCallBack += (name, obs) => _heard.Add($"home:{name}:{(obs[0] as Sprite)?.Texture.Width}");
        Ad.showNativeDelegate((ads, nibs) => _heard.Add(nibs is null ? $"native:{ads}" : $"native:{ads}:{string.Join(",", nibs.Select(b => b.index))}"), false);
        Ad.MiniGameCallBack += s => _heard.Add("minigame:" + s);
        Host.Engine.Scenes.Register("home", e => e.CreateObject("homeScreen"));
        // A scene has to be active before a mini-game starts, because its name is what gets stored
        // as homeName.
        Host.Engine.Scenes.LoadNow("home");
        Host.Step();
        // Subscribing to the home buttons replays them at once, and those entries must not count.
        _heard.Clear();
    }

    public new void Dispose()
    {
        // Waiting handlers are let go before the server stops.
        _first.Release(10);
        _never.Release(10);
        _server.Dispose();
        base.Dispose();
    }

    private static byte[] Png(int w, int h) => new Texture2D(w, h).EncodeToPng();

    private static Action<HttpListenerResponse> Body(byte[] bytes) => LoopbackServer.Body(bytes);

    private Action<HttpListenerResponse> Counted(string name, Action<HttpListenerResponse> then) => r =>
    {
        lock (_hits) _hits[name] = _hits.GetValueOrDefault(name) + 1;
        then(r);
    };

    private int Hits(string name) { lock (_hits) return _hits.GetValueOrDefault(name); }

    private string Url(string path) => _server.BaseUrl + path;

    private ADControlInterface ReceiverComponent => Receiver.GetComponent<ADControlInterface>()!;

    /// <summary>
    /// Posting only queues the message; the step delivers it. Downloads it starts may still be open
    /// on return.
    /// </summary>
    private void Post(string method, string payload)
    {
        HostInbox.Post("ADControl", method, payload);
        Host.Step();
    }

    private void StepUntilIdle() => StepUntil(() => Host.Engine.Downloads.PendingCount == 0);

    // ---- icons ----

    [Fact]
    public void Icons_are_fetched_once_per_button_and_url_and_again_after_a_failure()
    {
        var icons = $"{{\"lefttop1Sprite\":\"{Url("icon.png")}\",\"lefttop2Sprite\":\"{Url("tiny.png")}\",\"lefttop3Sprite\":\"{Url("missing.png")}\"}}";
        Post("onChangeHomeIcon", icons);
        StepUntilIdle();

        // Only the 16 by 12 icon is announced. The 8 by 8 picture is a valid PNG, yet it is
        // treated as a failure just like the missing file.
        Assert.Equal(["home:lefttop1:16"], _heard);
        var sprite = Ad.IconSprites["lefttop1"];
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.False(Ad.IconSprites.ContainsKey("lefttop2"));
        var states = ReceiverComponent.isDownloadingList;
        Assert.Equal("done", states["lefttop1_" + Url("icon.png")]);
        Assert.Equal("fail", states["lefttop2_" + Url("tiny.png")]);
        Assert.Equal("fail", states["lefttop3_" + Url("missing.png")]);

        // Posted twice without waiting in between. The finished icon is not fetched again, and the
        // second message finds the retry of tiny.png already running, so the counts end at 1 and
        // 2.
        Post("onChangeHomeIcon", icons);
        Post("onChangeHomeIcon", icons);
        StepUntilIdle();

        Assert.Equal(1, Hits("icon"));
        Assert.Equal(2, Hits("tiny"));
    }

    // ---- native-ad images ----

    private void Answer(params string[] paths) =>
        Post("onChangeNativeState", "{\"exit\":[" + string.Join(",", paths.Select(p => $"{{\"imageUrl\":\"{Url(p)}\"}}")) + "]}");

    [Fact]
    public void A_webp_and_a_png_answer_end_in_SHOW_in_the_order_their_downloads_finished()
    {
        Answer("gated.webp", "ad.png");
        // Waiting for the ungated PNG before opening the gate fixes the finishing order: index 1,
        // then index 0.
        StepUntil(() => Ad.Natives.Count == 1);
        _first.Release();
        StepUntilIdle();

        // One SHOW for the whole answer, told after the last download. The index is the place in
        // the host's answer, while the list order is the order of finishing.
        Assert.Equal(["native:SHOW:1,0"], _heard);
        Assert.Equal(ADControl.NativeReady, Ad.NativeState);
        // Second in the list because it finished last, although it came first in the answer.
        var webp = Ad.Natives[1];
        Assert.Equal(Url("gated.webp"), webp.imageUrl);
        Assert.Equal((64, 48), (webp.image!.Width, webp.image.Height));
        Assert.Equal(new Color32(90, 180, 90, 255), webp.image.GetPixel32(2, 1));
        Assert.Equal((30, 20), (Ad.Natives[0].image!.Width, Ad.Natives[0].image!.Height));
    }

    /// <summary>
    /// A block keeps its index when an earlier image is left out, so the WebP alone is still
    /// reported as 1. One usable image is enough for SHOW.
    /// </summary>
    [Theory]
    [InlineData(new[] { "tiny.png" }, "native:FAILED")]
    [InlineData(new[] { "tiny.png", "ad.webp" }, "native:SHOW:1")]
    [InlineData(new[] { "missing.png", "missing.webp" }, "native:FAILED")]
    public void Images_that_cannot_be_had_are_left_out_and_an_answer_with_none_fails(string[] paths, string heard)
    {
        Answer(paths);
        StepUntilIdle();
        Assert.Equal([heard], _heard);
        // Failed images are counted off as well; otherwise the answer would wait for them without
        // end.
        Assert.Equal(0, Ad.NativeCount);
    }

    [Fact]
    public void A_late_image_of_a_superseded_answer_is_dropped()
    {
        Answer("gated.webp");
        // Replaces the first answer while its only image is still held at the gate.
        Answer("ad.png");
        StepUntil(() => _heard.Count == 1);
        _first.Release();
        StepUntilIdle();
        // Extra frames give a late result the chance to show up, should one still be on its way.
        Host.Step(3);

        Assert.Equal(["native:SHOW:0"], _heard);
        Assert.Equal(Url("ad.png"), Assert.Single(Ad.Natives).imageUrl);
        Assert.Equal(0, Ad.NativeCount);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_into_FAILED()
    {
        ((ReceiverDownloads)ReceiverComponent.Downloads).Timeout = TimeSpan.FromSeconds(0.5);
        Answer("never");
        // The half-second limit set above ends this wait long before the handler's own ten seconds
        // run out.
        StepUntil(() => _heard.Count > 0);
        Assert.Equal(["native:FAILED"], _heard);
        Assert.Equal(ADControl.NativeNone, Ad.NativeState);
    }

    // ---- mini-games ----

    private void StartMiniGame(string payload)
    {
        Post("startMiniGame", payload);
        // Waits for "loading" and then the outcome, so `_heard` must be empty when this is called.
        // The further step lets the scene change take effect before a test looks at it.
        StepUntil(() => _heard.Count >= 2);
        Host.Step();
    }

    [Theory]
    [InlineData("fishbowl")]
    [InlineData("fishbowl.zorix3d")]
    public void The_shipped_bundle_loads_through_buildin_and_its_scene_comes(string path)
    {
        StartMiniGame(path + "|buildin");

        Assert.Equal(["minigame:loading", "minigame:success"], _heard);
        Assert.Equal("fishbowl", Host.Engine.Scenes.ActiveSceneName);
        // Stores the scene that was active before the mini-game.
        Assert.Equal("home", Host.Engine.Prefs.GetString("homeName"));
        Assert.Equal(3, Host.Engine.FindObjectsOfType<DragItem>().Count);
        Assert.Equal(["fishbowl"], Ad.currentMiniGameAB!.SceneNames);
        Assert.Empty(Host.Problems);
    }

    [Fact]
    public void A_bundle_named_by_its_address_loads_the_scene_named_like_its_file()
    {
        StartMiniGame(Url("games/fishbowl.zorix3d") + "|remote");
        Assert.Equal(["minigame:loading", "minigame:success"], _heard);
        Assert.Equal("fishbowl", Host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("|buildin")]
    [InlineData("../fishbowl|buildin")]
    [InlineData("games/fishbowl|buildin")]
    [InlineData("..\\fishbowl|buildin")]
    [InlineData("http://h/games/..zorix3d|remote")]
    [InlineData("http://h/games/...zorix3d|remote")]
    [InlineData("http://h/games/|remote")]
    [InlineData("http://h/games/a\\..\\b.zorix3d|remote")]
    public void A_hostile_scene_name_fails_before_anything_is_fetched(string payload)
    {
        // One step is enough, because the name is refused while the message is handled. Empty
        // names, names with path separators and names made of dots all fail here.
        Post("startMiniGame", payload);
        Assert.Equal(["minigame:loading", "minigame:failed"], _heard);
        Assert.Equal(0, Host.Engine.Downloads.PendingCount);
    }

    /// <summary>
    /// A missing built-in bundle is the only row that logs a problem. The other.zorix3d row
    /// downloads well but fails because its scene is not named like its file.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd|remote", false)]
    [InlineData("missing|buildin", true)]
    [InlineData("games/missing.zorix3d|remote", false)]
    [InlineData("games/other.zorix3d|remote", false)]
    public void A_failed_mini_game_leaves_the_running_one_whole(string payload, bool logged)
    {
        StartMiniGame("fishbowl|buildin");
        var running = Ad.currentMiniGameAB!;
        // An object of the running scene; it would be destroyed if the failed load had already
        // unloaded that scene.
        var fish = Host.Engine.Find("fishOrange")!;
        _heard.Clear();

        // Only rows that start with games/ need the server's address, which is not known when the
        // attributes are written.
        StartMiniGame(payload.StartsWith("games/", StringComparison.Ordinal) ? Url(payload) : payload);

        Assert.Equal(["minigame:loading", "minigame:failed"], _heard);
        Assert.Same(running, Ad.currentMiniGameAB);
        Assert.True(running.IsLoaded);
        Assert.False(fish.IsDestroyed);
        Assert.Equal("fishbowl", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(logged ? 1 : 0, Host.Problems.Count());
    }

    [Fact]
    public void A_new_mini_game_replaces_the_running_one_once_it_is_ready()
    {
        StartMiniGame("fishbowl|buildin");
        var first = Ad.currentMiniGameAB!;
        _heard.Clear();

        StartMiniGame(Url("games/fishbowl.zorix3d") + "|remote");

        Assert.False(first.IsLoaded);
        Assert.NotSame(first, Ad.currentMiniGameAB);
        // The scene active at the second start was the first mini-game, so homeName no longer says
        // "home".
        Assert.Equal("fishbowl", Host.Engine.Prefs.GetString("homeName"));
        // Three and not six: the objects of the replaced scene are gone.
        Assert.Equal(3, Host.Engine.FindObjectsOfType<DragItem>().Count);
        // unpacking leaves nothing behind in the data folder, and nothing is written beside the bundles
        Assert.Equal([Preferences.FileName], Directory.GetFiles(Host.DataPath, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
        Assert.Equal(["fishbowl.zorix3d"], Directory.GetFiles(MiniGames).Select(Path.GetFileName));
    }

    /// <summary>
    /// The second row has characters of several bytes each, so hashing the text in another encoding
    /// would give a different digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("小蜡笔", "10c317c551cd7cb889d3f9c1373949ea")]
    public void The_md5_of_a_text_is_its_utf8_digest_in_lower_case_hex(string text, string digest) =>
        Assert.Equal(digest, ADControlInterface.GetMD5HashFromString(text));
}
