/*
 * Checks that putting off the drawing of art changes only when it happens, not what comes out.
 * Each test bakes a temporary content folder with a callback that answers Behind or Later, then
 * has the waiting art drawn by BakeRest, by a request for a picture, or by a scene being shown.
 * The counters Waiting, Baked and FromCache tell which path each picture took. Cache folders are
 * compared byte for byte, also after an entry has been damaged on purpose.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>Art missing from the cache, drawn behind the start or once the menu shows, as a first start does.</summary>
public class ArtBakedLaterTests
{
    /// <summary>
    /// Three pictures of three kinds (an item, a plain sprite, a writable sheet), so the counts in
    /// the tests below add up to 3.
    /// </summary>
    private static ContentFolder Folder() => new ContentFolder()
        .With("art/house.svg", ContentFolder.House)
        .With("art/square.svg", ContentFolder.Square)
        .With("art/sheet.svg", ContentFolder.PaintSheet);

    /// <summary>
    /// Keys are bare file names, so comparing two folders checks the entry names as well as the
    /// bytes; a name that depended on the folder's own path would fail the test.
    /// </summary>
    private static Dictionary<string, byte[]> CacheFiles(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Theory]
    [InlineData(BakeWhen.Behind)]
    [InlineData(BakeWhen.Later)]
    public async Task Art_drawn_later_fills_the_cache_with_the_same_bytes_as_art_drawn_at_once(BakeWhen when)
    {
        using var now = Folder();
        ArtLibrary.Bake(now.Root, now.CacheDir);
        using var later = Folder();
        var art = ArtLibrary.Bake(later.Root, later.CacheDir, _ => when);
        await art.BakeRest();

        Assert.Equal((0, 3), (art.Waiting, art.Baked));
        Assert.Equal(CacheFiles(now.CacheDir), CacheFiles(later.CacheDir));
        // A further run over the same folder must accept the entries drawn late: nothing is baked
        // and all 3 come from the cache.
        var again = ArtLibrary.Bake(later.Root, later.CacheDir);
        Assert.Equal((0, 3), (again.Baked, again.FromCache));
    }

    [Fact]
    public async Task Art_asked_for_while_it_waits_is_drawn_once_whoever_asks_first()
    {
        using var folder = Folder();
        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir, _ => BakeWhen.Later);
        // what the files' check needs is known without drawing anything
        Assert.Equal((2, 3, 0), (art.LineCount("house"), art.Waiting, art.Baked));
        Assert.False(art.IsSpriteReady("square"));

        // Eight tasks ask for the same two pictures while BakeRest works through all three, so
        // requests and background drawing compete for the same art. Baked staying at 3 shows that
        // no picture was drawn twice, and the single distinct results show that every asker got
        // the same object.
        var askers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => (art.InstanceSprite("square")!, art.GetItem("house")!))).ToList();
        var rest = art.BakeRest();
        await Task.WhenAll([.. askers, rest]);

        Assert.Equal(3, art.Baked);
        Assert.Single(askers.Select(a => a.Result.Item1).Distinct());
        Assert.Single(askers.Select(a => a.Result.Item2).Distinct());
        // BakeRest hands out the same task again, so calling it more than once starts no second
        // round.
        Assert.Same(rest, art.BakeRest());
        // a writable picture is still copied for each use
        Assert.NotSame(art.InstanceSprite("sheet")!.Texture, art.InstanceSprite("sheet")!.Texture);
        Assert.Equal(new Color32(0xff, 0xfa, 0xf0), art.InstanceSprite("sheet")!.Texture.GetPixel32(0, 0));
    }

    [Theory]
    [InlineData(BakeWhen.Behind)]
    [InlineData(BakeWhen.Later)]
    public void A_fault_in_art_that_waits_is_found_at_start(BakeWhen when)
    {
        // The only group is "line2", with no "line1" before it. Bake has to throw by itself here,
        // as nothing asks for the art or calls BakeRest.
        using var folder = Folder().With("art/bad.svg", """<svg width="10" height="10" data-item="true"><g id="line2"><rect width="5" height="5" fill="#ff0000"/></g></svg>""");
        var e = Assert.Throws<ContentException>(() => ArtLibrary.Bake(folder.Root, folder.CacheDir, _ => when));
        Assert.Equal("art/bad.svg", e.File);
        Assert.Contains("without gaps", e.Problem);
    }

    [Fact]
    public async Task Art_that_waits_is_drawn_once_the_scene_after_the_first_has_shown()
    {
        using var folder = Folder()
            .With("scenes/boot.json", """{ "objects": [ { "name": "boot" } ] }""")
            .With("scenes/menu.json", """{ "objects": [ { "name": "logo", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] }""");
        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir, _ => BakeWhen.Later);
        var lib = ContentLibrary.Read(folder.Root, ContentFolder.Registry(), art);
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        // Has to be set up before the first scene loads, since the first scene is passed over and
        // the frames are counted from the second.
        art.BakeRestOnceShown(host.Engine, frames: 3);

        host.Engine.Scenes.LoadNow("boot");
        // Five frames are more than the three asked for, yet nothing is drawn, because this is
        // still the first scene.
        host.Step(5);
        Assert.Equal(3, art.Waiting);
        host.Engine.Scenes.LoadNow("menu");
        // the menu's own picture is drawn as the menu asks for it
        Assert.Equal(2, art.Waiting);
        Assert.Same(art.InstanceSprite("square"), host.Engine.Find("logo")!.GetComponent<SpriteRenderer>()!.Sprite);
        // Two frames of the menu are one too few; the next step makes the third and lets the rest
        // begin.
        host.Step(2);
        Assert.Equal(2, art.Waiting);
        host.Step(1);
        // Awaiting the drawing's task keeps the zero below from depending on how fast the drawing
        // runs.
        await art.BakeRest();
        Assert.Equal(0, art.Waiting);
        Assert.Empty(host.Problems);
    }

    [Theory]
    [InlineData("torn")]       // the disk filled up, or the file was cut short some other way
    [InlineData("flipped")]    // a byte changed on the disk
    [InlineData("left over")]  // a run killed while writing leaves its temporary file beside the entry
    public async Task A_cache_left_damaged_by_a_killed_run_is_read_or_drawn_again_the_same(string damage)
    {
        using var folder = Folder();
        ArtLibrary.Bake(folder.Root, folder.CacheDir);
        var whole = CacheFiles(folder.CacheDir);
        var house = Directory.GetFiles(folder.CacheDir, "house-*").Single();
        var bytes = File.ReadAllBytes(house);
        switch (damage)
        {
            case "torn": File.WriteAllBytes(house, bytes[..(bytes.Length / 2)]); break;
            // Flips a single bit in the middle of the file and leaves the length as it was, so a
            // check of length alone would not notice it.
            case "flipped": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(house, bytes); break;
            default: File.WriteAllBytes(house + ".4242.17.tmp", bytes[..100]); break;
        }

        var art = ArtLibrary.Bake(folder.Root, folder.CacheDir, _ => BakeWhen.Later);
        await art.BakeRest();

        // Only the house entry was touched, so one picture is drawn again; a leftover temporary
        // file spoils no entry and costs no drawing.
        Assert.Equal(damage == "left over" ? 0 : 1, art.Baked);
        // Temporary files are left out on the new side only, as the first snapshot was taken
        // before one was added.
        Assert.Equal(whole, CacheFiles(folder.CacheDir).Where(f => !f.Key.EndsWith(".tmp", StringComparison.Ordinal)).ToDictionary());
        ItemRules.Check(art, "house", minSquare: 20);
    }
}
