/*
 * Builds zip archives in memory, hands them to an ArchiveBundleLoader and checks that a good one
 * yields a bundle while a bad one yields null and an error text. The archives come from Zip and go
 * through Load, or through Refusal where null is expected and only the message matters. A loaded
 * bundle changes nothing in the engine's scenes until Install, and Unload takes its scene back
 * out. The engine belongs to the HeadlessHost held by the test object, which Dispose releases. The
 * last tests turn to the fishbowl bundle on disk, comparing it with its source folder and then
 * loading it.
 */
using System.IO.Compression;
using System.Text;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// The sprite is named "dot", so an archive with this scene needs art/dot.svg beside it to
    /// load. The tests find the built object by its name, "fish".
    /// </summary>
    private const string Scene = """{ "objects": [ { "name": "fish", "components": [ { "type": "SpriteRenderer", "Sprite": "dot" }, { "type": "BoxCollider" }, { "type": "TouchItem" }, { "type": "DragItem" } ] } ] }""";
    /// <summary>
    /// The width of 20 is what the first test expects of the baked texture, so change both
    /// together.
    /// </summary>
    private const string Dot = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle cx="10" cy="10" r="8" fill="#f2994a"/></svg>""";

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Only the platform's component types are known to this loader, which is why a scene that
    /// names AndroidZorixInteraction is refused below.
    /// </summary>
    private readonly ArchiveBundleLoader _loader = ArchiveBundleLoader.WithPlatformComponents();

    public void Dispose() => _host.Dispose();

    private static string MiniGames => Path.Combine(ContentLibrary.FindRoot(), "minigames");

    /// <summary>
    /// Packs the pairs in the order given and writes names exactly as passed, so a test can put
    /// "../evil.json" or a backslash into an archive. The texts are stored as UTF-8.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner block must end before ToArray: ZipArchive writes its central directory when
        // disposed, and without it the bytes are no readable zip. leaveOpen keeps the stream
        // usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return ms.ToArray();
    }

    private IAssetBundle? Load(byte[] archive, out string? error) => _loader.Load(_host.Engine, archive, "game", out error);

    // Nothing of a bundle's unpacking may stay behind, in the data folder or anywhere else.
    private void AssertNothingLeft()
    {
        // Directories are left out of the count, so an empty folder passes, and so do files whose
        // name starts with Preferences.FileName. Any other file under the data folder fails the
        // test.
        var left = Directory.EnumerateFileSystemEntries(_host.DataPath, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetFileName(p).StartsWith(Preferences.FileName, StringComparison.Ordinal) && !Directory.Exists(p));
        Assert.Empty(left);
    }

    [Fact]
    public void A_bundle_of_scenes_and_art_loads_and_its_scene_builds_once_installed()
    {
        var bundle = Load(Zip(("scenes/pond.json", Scene), ("art/dot.svg", Dot)), out var error);

        Assert.Null(error);
        Assert.NotNull(bundle);
        Assert.Equal(["pond"], bundle.SceneNames);
        // Loading alone must not register the scene; it becomes known only through Install below.
        Assert.False(_host.Engine.Scenes.Contains("pond"));

        bundle.Install();
        _host.Engine.Scenes.LoadNow("pond");

        var fish = _host.Engine.Find("fish")!;
        // The 20 comes from the width in Dot, which shows that the sprite was baked from the
        // archive's own picture.
        Assert.Equal(20, fish.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.NotNull(fish.GetComponent<DragItem>());
        AssertNothingLeft();

        bundle.Unload(true);
        // One frame is stepped after the unload before the object is expected to be destroyed.
        _host.Step();
        Assert.True(fish.IsDestroyed);
        Assert.False(_host.Engine.Scenes.Contains("pond"));
    }

    [Theory]
    [InlineData("../evil.json")]
    [InlineData("scenes/../../evil.json")]
    [InlineData("/etc/evil.json")]
    [InlineData("scenes\\..\\evil.json")]
    [InlineData("scenes/.hidden.json")]
    [InlineData("scenes/sub/deep.json")]
    [InlineData("scripts/game.dll")]
    [InlineData("scenes/game.exe")]
    [InlineData("art/dot.png")]
    [InlineData("C:/evil.json")]
    public void An_entry_outside_the_bundles_folders_refuses_the_whole_archive(string entry)
    {
        // The scene and picture beside the entry are the ones that load in the first test, so only
        // the added entry can cause the refusal.
        var bundle = Load(Zip(("scenes/pond.json", Scene), ("art/dot.svg", Dot), (entry, "{}")), out var error);

        Assert.Null(bundle);
        Assert.Contains("entry", error);
        AssertNothingLeft();
        // An entry "../evil.json" unpacked against the data folder would land in that folder's
        // parent, where AssertNothingLeft doesn't look.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_host.DataPath)!, "evil.json")));
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "boot", "components": [ { "type": "AndroidZorixInteraction", "isDeleteData": true } ] } ] }""", "AndroidZorixInteraction")]
    [InlineData("""{ "objects": [ { "name": "x", "components": [ { "type": "SpriteRenderer", "Sprite": "menu_bg" } ] } ] }""", "menu_bg")]
    [InlineData("""{ "objects": [ { "name": "x", "template": "PanelExit" } ] }""", "PanelExit")]
    [InlineData("not json", "")]
    public void A_bundle_names_only_its_own_art_and_templates_and_the_engines_plain_components(string scene, string named)
    {
        // The archive does hold art/dot.svg, so the "menu_bg" case fails because that one name is
        // unknown to the bundle, not because it has no art. The error has to repeat the name that
        // was refused.
        var bundle = Load(Zip(("scenes/pond.json", scene), ("art/dot.svg", Dot)), out var error);

        Assert.Null(bundle);
        Assert.Contains(named, error);
        AssertNothingLeft();
    }

    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><image href="file:///etc/passwd" width="20" height="20"/></svg>""", "<image")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" xmlns:x="http://www.w3.org/1999/xlink" width="20" height="20"><a x:href="http://h/"><circle r="5"/></a></svg>""", "outside")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><rect width="20" height="20" fill="url(http://h/p.png)"/></svg>""", "outside")]
    [InlineData("""<!DOCTYPE svg [<!ENTITY a "aaaa">]><svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">&a;</svg>""", "DOCTYPE")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><script>x()</script></svg>""", "<script")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle id="c" r="5"/><use href="#c"/></svg>""", "<use")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="30000" height="30000"><circle r="5"/></svg>""", "30000x30000")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle r="5">""", "not valid SVG")]
    public void A_picture_that_reaches_outside_itself_or_is_too_big_refuses_the_archive(string svg, string reason)
    {
        // The scene stays valid and only the picture varies, so the reason found in the error
        // belongs to the picture.
        var bundle = Load(Zip(("scenes/pond.json", Scene), ("art/dot.svg", svg)), out var error);
        Assert.Null(bundle);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The attributes are put straight after the height's closing quote, so a caller must begin
    /// them with a space, as " data-item" does below.
    /// </summary>
    private static string Svg(int w, int h, string body, string attributes = "") =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}"{attributes}>{body}</svg>""";

    [Fact]
    public void Pictures_of_a_few_bytes_that_would_crash_or_flood_the_baker_refuse_the_archive()
    {
        // nested deeper than the SVG renderer's recursion survives: the process would die of a stack overflow
        var deep = string.Concat(Enumerable.Repeat("<g>", 50_000)) + "<circle r=\"5\"/>" + string.Concat(Enumerable.Repeat("</g>", 50_000));
        Assert.Contains("nested", Refusal(Zip(("scenes/pond.json", Scene), ("art/dot.svg", Svg(20, 20, deep)))));

        // each at the size limit, together several hundred megabytes of pixels
        var big = Enumerable.Range(0, 5).Select(i => ($"art/big{i}.svg", Svg(2048, 2048, "<circle r=\"5\"/>"))).ToArray();
        Assert.Contains("pixels", Refusal(Zip([("scenes/pond.json", Scene), .. big])));

        // a canvas item bakes several layers a line
        var lines = string.Concat(Enumerable.Range(1, 3).Select(j => $"<g id=\"line{j}\"><rect width=\"9\" height=\"9\" fill=\"#fff\"/></g>"));
        // The canvas has 2048 x 1024 = 2,097,152 pixels, half of one picture above. The case
        // relies on the layers baked for its three lines being counted, not just the canvas.
        Assert.Contains("pixels", Refusal(Zip(("scenes/pond.json", Scene), ("art/item.svg", Svg(2048, 1024, lines, " data-item=\"true\"")))));
        AssertNothingLeft();
    }

    [Fact]
    public void Templates_that_multiply_what_a_scene_builds_refuse_the_archive()
    {
        // seventeen templates, each placing the next twice: a kilobyte that builds 2^17 objects
        var files = new List<(string, string)> { ("scenes/pond.json", """{ "objects": [ { "name": "top", "template": "t0" } ] }""") };
        // t0 to t15 each place the next template twice and t16 is a leaf. So t1 is built 2 times,
        // t2 4 times and t16 65,536 times, 131,071 objects in all from 18 small files.
        for (var i = 0; i < 17; i++)
            files.Add(($"templates/t{i}.json", i == 16
                ? $$"""{ "root": { "name": "t{{i}}" } }"""
                : $$"""{ "root": { "name": "t{{i}}", "children": [ { "name": "a", "template": "t{{i + 1}}" }, { "name": "b", "template": "t{{i + 1}}" } ] } }"""));
        Assert.Contains("builds more than", Refusal(Zip([.. files])));

        // A template that contains itself has no finite count, so it must be recognised as a cycle
        // and gets a message of its own.
        var itself = Zip(("scenes/pond.json", """{ "objects": [ { "name": "top", "template": "loop" } ] }"""),
            ("templates/loop.json", """{ "root": { "name": "loop", "children": [ { "name": "again", "template": "loop" } ] } }"""));
        Assert.Contains("places itself", Refusal(itself));
        AssertNothingLeft();
    }

    [Fact]
    public void Archives_over_their_limits_are_refused_by_what_they_really_unpack_to()
    {
        // Leading spaces keep the JSON valid and compress to almost nothing. The archive stays
        // small, and only the unpacked size goes over the limit.
        var big = new string(' ', (int)BundleArchive.MaxEntryBytes + 10);
        Assert.Contains("larger than", Refusal(Zip(("scenes/pond.json", big + Scene))));

        // These entries have distinct names and valid pictures but no scene. As the message must
        // speak of entries, their number is checked before the missing scene is.
        var many = Enumerable.Range(0, BundleArchive.MaxEntries + 1).Select(i => ($"art/d{i}.svg", Dot)).ToArray();
        Assert.Contains("entries", Refusal(Zip(many)));

        // The bytes are zeros and no zip either, so the expected message shows that the length is
        // tested before the archive is opened.
        Assert.Contains("larger than", Refusal(new byte[BundleArchive.MaxArchiveBytes + 1]));
        // Input that can't be opened as a zip, or is empty, must come back as an error text and
        // not as an exception.
        Assert.NotNull(Refusal(Encoding.UTF8.GetBytes("PK not really a zip")));
        Assert.NotNull(Refusal([]));
        Assert.Contains("no scene", Refusal(Zip(("art/dot.svg", Dot))));
        AssertNothingLeft();
    }

    /// <summary>
    /// Fails the test if the archive loads; otherwise returns the loader's message, for the caller
    /// to check the reason.
    /// </summary>
    private string? Refusal(byte[] archive)
    {
        Assert.Null(Load(archive, out var error));
        return error;
    }

    [Fact]
    public void A_bundle_scene_may_not_take_the_name_of_one_of_the_games_scenes()
    {
        // A builder that does nothing is enough, since only the name has to be taken before the
        // archive is loaded.
        _host.Engine.Scenes.Register("menu", _ => { });
        Assert.Contains("game's own", Refusal(Zip(("scenes/menu.json", Scene), ("art/dot.svg", Dot))));
    }

    [Fact]
    public void A_later_bundle_takes_over_a_scene_name_and_the_earlier_ones_unload_leaves_it()
    {
        var archive = Zip(("scenes/pond.json", Scene), ("art/dot.svg", Dot));
        var first = Load(archive, out _)!;
        first.Install();
        // The name is already registered here too, but by a bundle and not by the game, so this
        // load must succeed.
        var second = Load(archive, out var error);
        Assert.Null(error);

        second!.Install();
        // The name now belongs to the second bundle. The first one's unload must leave it
        // registered, and only the second one's removes it.
        first.Unload(true);

        Assert.True(_host.Engine.Scenes.Contains("pond"));
        second.Unload(true);
        Assert.False(_host.Engine.Scenes.Contains("pond"));
    }

    [Fact]
    public void The_shipped_bundle_is_its_source_folder_packed()
    {
        var packed = BundleArchive.Pack(Path.Combine(MiniGames, "fishbowl"));
        var file = Path.Combine(MiniGames, "fishbowl.zorix3d");
        // With the variable set to 1, the run rewrites the shipped file from its source folder
        // before comparing. Use this after editing the folder; a normal run only compares.
        if (Environment.GetEnvironmentVariable("CRAYONS_PACK_BUNDLES") == "1") File.WriteAllBytes(file, packed);

        Assert.True(File.Exists(file), "content/minigames/fishbowl.zorix3d is missing");
        // Names and texts are compared, not archive bytes, so timestamps, compression and entry
        // order make no difference.
        Assert.Equal(Entries(packed), Entries(File.ReadAllBytes(file)));
    }

    private static Dictionary<string, string> Entries(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        // ToDictionary throws on a repeated name, so an archive with two entries of the same path
        // fails here.
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var r = new StreamReader(e.Open());
            return r.ReadToEnd();
        });
    }

    [Fact]
    public void The_shipped_bundle_loads_with_the_engines_components_alone()
    {
        var bundle = Load(File.ReadAllBytes(Path.Combine(MiniGames, "fishbowl.zorix3d")), out var error);
        // The loader's error is passed as the assertion's message, so a failure says why the
        // bundle was refused.
        Assert.True(bundle is not null, error);
        Assert.Equal(["fishbowl"], bundle.SceneNames);
        bundle.Install();
        _host.Engine.Scenes.LoadNow("fishbowl");
        // The count is that of the fishbowl scene's draggable objects and has to follow a change
        // to that scene.
        Assert.Equal(3, _host.Engine.FindObjectsOfType<DragItem>().Count);
        Assert.Empty(_host.Problems);
    }
}
