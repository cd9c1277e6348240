/*
 * Checks the downloaded mini-program list and the icon tiles that show its entries, using real
 * HTTP requests to a loopback server. `MainJson` fetches the text, `Ad` turns it into `wxList`,
 * and the state and callback report the outcome. A `Tile` takes its picture from the `wx` cache
 * folder or downloads it, then shows it and messages its father object. Downloads finish only
 * while the engine is stepped, so tests step until a state changes or nothing is pending.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Platform.Tests.Net;

namespace Crayons.Frame.Tests.Bridge;

public sealed class MiniProgramListTests : BridgeFixture, IDisposable
{
    /// <summary>
    /// Entry b carries an unknown key and the entries leave out different fields, so one text
    /// covers both ignored keys and defaults.
    /// </summary>
    private const string Three = "{\"xcx\":[{\"id\":\"a\",\"pic1\":\"p\"},{\"id\":\"b\",\"isShow\":true,\"other\":[1]},{\"id\":\"c\",\"reShow\":\"40\"}]}";
    private readonly LoopbackServer _server;
    /// <summary>
    /// Starts at zero, so the slow reply is held until a test releases it.
    /// </summary>
    private readonly SemaphoreSlim _slowGate = new(0);
    /// <summary>
    /// Counted with Interlocked because the server's handlers do not run on the test's thread.
    /// </summary>
    private int _iconHits;

    public MiniProgramListTests() : base(RuntimePlatform.Desktop)
    {
        // The half list has one good entry before one with a numeric id, and the photo is PNG data
        // announced as JPEG under a name without an extension. The slow handler gives up waiting
        // after ten seconds, so a failed test cannot hold it for good.
        _server = new LoopbackServer(new()
        {
            ["/three.json"] = Text(Three),
            ["/one.json"] = Text("{\"xcx\":[{\"id\":\"solo\"}]}"),
            ["/empty.json"] = Text(""),
            ["/array.json"] = Text("[{\"xcx\":[]}]"),
            ["/noxcx.json"] = Text("{\"list\":[]}"),
            ["/half.json"] = Text("{\"xcx\":[{\"id\":\"x\"},{\"id\":7}]}"),
            ["/slow.json"] = r => { _slowGate.Wait(10_000); Text(Three)(r); },
            ["/icon.png"] = r => { Interlocked.Increment(ref _iconHits); LoopbackServer.Body(Png(3, 2), "image/png")(r); },
            ["/pics/photo"] = LoopbackServer.Body(Png(4, 4), "image/jpeg"),
            ["/notimage.png"] = LoopbackServer.Body("<html>"u8.ToArray(), "text/html"),
        });
    }

    /// <summary>
    /// Hides the base method, and the class lists IDisposable again so that disposal through the
    /// interface arrives here. The gate opens first, since a handler still waiting on it could hold
    /// up the server's shutdown.
    /// </summary>
    public new void Dispose()
    {
        _slowGate.Release(10);
        _server.Dispose();
        base.Dispose();
    }

    private static Action<HttpListenerResponse> Text(string body) => LoopbackServer.Body(Encoding.UTF8.GetBytes(body), "application/json");

    private static byte[] Png(int w, int h) => new Texture2D(w, h).EncodeToPng();

    private static MainJson List => MainJson.getInstance();

    /// <summary>
    /// Returns when no download is pending, whether it worked or not, so callers have to check the
    /// state themselves.
    /// </summary>
    private void Fetch(string path)
    {
        List.OnlineJson = _server.BaseUrl + path.TrimStart('/');
        List.init();
        StepUntil(() => Host.Engine.Downloads.PendingCount == 0);
    }

    private string Keys() => string.Join(",", Ad.wxList.Select(kv => kv.Key + ":" + kv.Value.id));

    [Fact]
    public void Three_entries_become_keys_one_to_three_in_order_and_the_listeners_hear_it()
    {
        var told = new List<MainJson.State>();
        List.Callback += told.Add;

        Fetch("three.json");

        Assert.Equal(MainJson.State.SUCCESS, List.state);
        Assert.Equal("1:a,2:b,3:c", Keys());
        Assert.Equal("p", Ad.wxList[1].pic1);
        Assert.True(Ad.wxList[2].isShow);
        Assert.Equal("40", Ad.wxList[3].reShow);
        Assert.Equal("0", Ad.wxList[3].isForceOpen);
        Assert.Equal([MainJson.State.SUCCESS], told);

        // No frame is stepped before the next assertion, so after a success GetJson tells the
        // listeners again within the call, without waiting for a download.
        List.GetJson();
        Assert.Equal([MainJson.State.SUCCESS, MainJson.State.SUCCESS], told);
    }

    /// <summary>
    /// FAIL means no text arrived: an empty body or a missing page. Text that arrives but cannot be
    /// read leaves the state at LOADING. One bad entry rejects the whole list, so half.json does
    /// not put "x" into `wxList`.
    /// </summary>
    [Theory]
    [InlineData("empty.json", MainJson.State.FAIL)]
    [InlineData("missing.json", MainJson.State.FAIL)]
    [InlineData("array.json", MainJson.State.LOADING)]
    [InlineData("noxcx.json", MainJson.State.LOADING)]
    [InlineData("half.json", MainJson.State.LOADING)]
    public void A_list_that_fails_or_cannot_be_read_keeps_the_last_list_whole(string path, MainJson.State state)
    {
        Fetch("one.json");
        // Subscribed after the first fetch, so the count covers only the fetch under test.
        var told = 0;
        List.Callback += _ => told++;

        Fetch(path);

        Assert.Equal(state, List.state);
        Assert.Equal("1:solo", Keys());
        Assert.Equal(0, told);
        if (state == MainJson.State.FAIL) Assert.Equal("", List.onlineJsonData);
    }

    [Fact]
    public void After_a_failure_GetJson_fetches_again()
    {
        Fetch("empty.json");
        List.OnlineJson = _server.BaseUrl + "one.json";
        // After FAIL this starts a new download from the current address, so the state is LOADING
        // as soon as the call returns.
        List.GetJson();
        Assert.Equal(MainJson.State.LOADING, List.state);
        StepUntil(() => List.state == MainJson.State.SUCCESS);
        Assert.Equal("1:solo", Keys());
    }

    [Fact]
    public void An_older_download_that_ends_after_a_newer_one_is_dropped()
    {
        List.OnlineJson = _server.BaseUrl + "slow.json";
        List.init();
        Fetch("one.json");
        Assert.Equal("1:solo", Keys());

        // The held reply has three entries. If it were accepted now, the keys would change to
        // 1:a,2:b,3:c.
        _slowGate.Release();
        StepUntil(() => Host.Engine.Downloads.PendingCount == 0);

        Assert.Equal("1:solo", Keys());
        Assert.Equal(MainJson.State.SUCCESS, List.state);
    }

    [Fact]
    public void The_host_switches_the_list_on_with_its_link()
    {
        // The part before the bar switches the list on and the rest is its address. The inbox
        // holds the message until the next step.
        HostInbox.Post("ADControl", "onChangeWX", "1|" + _server.BaseUrl + "three.json");
        Host.Step();
        StepUntil(() => List.state == MainJson.State.SUCCESS);
        Assert.True(Ad.IsShowWX);
        Assert.Equal(3, Ad.wxList.Count);
    }

    /// <summary>
    /// An entry not shown before is left unclicked and keeps isForceOpen, whatever reShow says. For
    /// one shown before, reShow acts as a percentage: 0 or unreadable text always marks it clicked,
    /// while 100 always offers it again but turns isForceOpen to "0".
    /// </summary>
    [Theory]
    [InlineData(false, "100", false, "1")]
    [InlineData(false, "0", false, "1")]
    [InlineData(true, "0", true, "1")]
    [InlineData(true, "soon", true, "1")]
    [InlineData(true, "100", false, "0")]
    public void The_reshow_roll_of_an_entry_shown_before(bool shownBefore, string reShow, bool isClick, string isForceOpen)
    {
        if (shownBefore) Host.Engine.Prefs.SetInt("wx1", 1);
        // Twenty seeds show that 0 and 100 are certain outcomes and not just likely ones.
        // Repeating the call also shows that setWX does not itself record the entry as shown.
        for (var seed = 0; seed < 20; seed++)
        {
            Host.Engine.Random = new SeededRandom(seed);
            var list = (JsonArray)JsonNode.Parse($"[{{\"id\":\"wx1\",\"isForceOpen\":\"1\",\"reShow\":\"{reShow}\"}}]")!;
            Assert.True(Ad.setWX(list));
            Assert.Equal(isClick, Ad.wxList[1].isClick);
            Assert.Equal(isForceOpen, Ad.wxList[1].isForceOpen);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "/data/app/files", "/data/app/files")]
    [InlineData(RuntimePlatform.Android, "", null)]
    [InlineData(RuntimePlatform.Android, "files", null)]
    [InlineData(RuntimePlatform.Desktop, "/data/app/files", null)]
    public void The_files_folder_is_the_hosts_on_android_and_the_data_folder_elsewhere(RuntimePlatform platform, string answer, string? expected)
    {
        Host.Engine.Device.Platform = platform;
        List.FilesDir = answer;
        // A null expectation stands for the host's data folder, whose path is known only at run
        // time. On Android only the absolute path is taken over.
        Assert.Equal(expected ?? Host.DataPath, List.FilesDir);
    }

    // ---- icon tiles ----

    private (Tile tile, GameObject pic, List<string> father) NewTile()
    {
        var done = new List<string>();
        var father = Host.Engine.CreateObject("father");
        father.AddComponent<TileDoneProbe>().Heard = done;
        var pic = Host.Engine.CreateObject("pic");
        // Starts hidden, so finding it active later proves that the tile switched it on.
        pic.SetActive(false);
        var tile = Host.Engine.CreateObject("tile").AddComponent<Tile>();
        tile.father = father;
        tile.pic = pic;
        return (tile, pic, done);
    }

    /// <summary>
    /// Catches the message a tile sends to its father by name. `Heard` has to be set right after
    /// the component is added, before a message can come.
    /// </summary>
    private sealed class TileDoneProbe : Component
    {
        public List<string> Heard = null!;
        protected override void DeclareMessages(MessageTable t) => t.On<TileDoneProbe>("onTileDone", c => c.Heard.Add("done"));
    }

    private string CacheFolder => Path.Combine(Host.DataPath, "wx");

    [Fact]
    public void A_tile_downloads_once_and_the_next_loads_from_the_cache()
    {
        List.FilesDir = "";
        var (first, pic, father) = NewTile();
        first.set("id1", _server.BaseUrl + "icon.png", "path", 3);
        StepUntil(() => first.ts != TileState.LOADING);

        Assert.Equal(TileState.SUCCESS, first.ts);
        Assert.True(pic.ActiveSelf);
        Assert.Equal(3, pic.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.Equal(["done"], father);
        Assert.True(File.Exists(Path.Combine(CacheFolder, "icon.png")));

        var (second, pic2, _) = NewTile();
        second.set(new ADControl.WXxcxClass { id = "id2", path = "p2" }, _server.BaseUrl + "icon.png");
        StepUntil(() => second.ts != TileState.LOADING);

        Assert.Equal(TileState.SUCCESS, second.ts);
        // A count still at one proves the second tile read the file. The cache goes by address,
        // since the two tiles have different ids.
        Assert.Equal(1, _iconHits);
        Assert.Equal("id2", second.getID());
        Assert.True(pic2.ActiveSelf);
    }

    [Theory]
    [InlineData("pics/photo", "photo")]
    [InlineData("pics/photo?x=../../../evil.png", null)]
    [InlineData("pics/photo#..", null)]
    public void A_tiles_cache_name_never_leaves_its_folder(string path, string? plainName)
    {
        List.FilesDir = "";
        var (tile, _, _) = NewTile();
        tile.set("id", _server.BaseUrl + path, "", 0);
        StepUntil(() => tile.ts != TileState.LOADING);

        // The preferences file lives in the same data folder and is not part of the cache.
        var files = Directory.GetFiles(Host.DataPath, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(Preferences.FileName, StringComparison.Ordinal)).ToArray();
        // Either outcome is allowed, but a success must leave exactly one file, directly in the
        // cache folder, and a failure none.
        if (tile.ts == TileState.SUCCESS)
        {
            var file = Assert.Single(files);
            Assert.Equal(CacheFolder, Path.GetDirectoryName(file));
            Assert.Equal(plainName ?? tile.pngName, Path.GetFileName(file));
            if (plainName is null) Assert.Matches("^[0-9a-f]{32}\\.(png|jpg)$", tile.pngName);
        }
        else Assert.Empty(files);
    }

    /// <summary>
    /// The last path segment is kept only if it is a plain name, such as icon_2-x.png. A leading
    /// dot, an empty segment, a query, a percent sign, a backslash, a colon or a non-ASCII letter
    /// gives 32 hex digits with a png or jpg ending instead.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/icon_2-x.png", "icon_2-x.png")]
    [InlineData("http://h/a/photo", "photo")]
    [InlineData("http://h/a/..", null)]
    [InlineData("http://h/a/.hidden.png", null)]
    [InlineData("http://h/a/", null)]
    [InlineData("", null)]
    [InlineData("http://h/a/..%2F..%2Fx.png", null)]
    [InlineData("http://h/a\\..\\x.png", null)]
    [InlineData("http://h/a/x.png?v=2", null)]
    [InlineData("http://h/a/C:x.png", null)]
    [InlineData("http://h/a/图.png", null)]
    public void Cache_names_are_plain_file_names_or_a_hash_of_the_url(string url, string? plain)
    {
        var name = Tile.CacheName(url);
        if (plain is not null) Assert.Equal(plain, name);
        else Assert.Matches("^[0-9a-f]{32}\\.(png|jpg)$", name);
    }

    [Theory]
    [InlineData("notimage.png")]
    [InlineData("nowhere.png")]
    public void A_tile_whose_picture_cannot_be_had_stays_hidden_and_caches_nothing(string path)
    {
        List.FilesDir = "";
        var (tile, pic, father) = NewTile();
        tile.set("id", _server.BaseUrl + path, "", 0);
        StepUntil(() => tile.ts != TileState.LOADING);

        Assert.Equal(TileState.FAIL, tile.ts);
        Assert.False(pic.ActiveSelf);
        Assert.Empty(father);
        // The folder itself must be absent, so it may be created only once there is a picture to
        // store.
        Assert.False(Directory.Exists(CacheFolder));
    }
}
