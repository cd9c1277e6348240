/*
 * Covers what the platform stores and reads as data: typed preferences, atomic file writes, the
 * choice of data folder and JSON reading, along with seeded random ranges. The file tests use real
 * folders, either the one a HeadlessHost works in or a uniquely named one deleted in a finally
 * block. Persistence is checked by opening a second Preferences on the same path, with no save
 * call in between.
 */
namespace Crayons.Platform.Tests.Core;

public class StoreTests
{
    [Fact]
    public void Values_read_back_by_their_own_type_only_and_survive_a_reopen()
    {
        using var host = new HeadlessHost();
        var p = host.Engine.Prefs;
        p.SetInt("i", 7);
        p.SetFloat("f", 0.1f);
        p.SetString("s", "画画");
        Assert.Equal(7, p.GetInt("i"));
        // A value asked for as another type gives the caller's default and is not converted: the
        // int 7 read as a float gives -1, not 7.
        Assert.Equal(-1, p.GetInt("f", -1));
        Assert.Equal(-1f, p.GetFloat("i", -1f));
        Assert.Equal("d", p.GetString("i", "d"));
        Assert.Equal(5, p.GetInt("missing", 5));
        Assert.True(p.HasKey("f"));

        var again = new Preferences(Path.Combine(host.DataPath, Preferences.FileName), new Logger());
        Assert.Equal(7, again.GetInt("i"));
        // 0.1f has no exact binary form, so exact equality here requires the stored text to keep
        // enough digits to restore the same float.
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal("画画", again.GetString("s"));
        again.DeleteAll();
        Assert.False(new Preferences(Path.Combine(host.DataPath, Preferences.FileName), new Logger()).HasKey("i"));
    }

    /// <summary>
    /// The rows are an empty file, JSON cut off inside an entry, plain text, an array where an
    /// object is expected, and a well-formed int entry whose value is a word.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"i\":{\"t\":\"i\",\"v\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"i\":{\"t\":\"i\",\"v\":\"seven\"}}")]
    public void A_truncated_or_corrupt_store_reads_as_empty_and_is_replaced_at_the_next_write(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "crayons-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, Preferences.FileName);
            File.WriteAllText(path, content);
            var log = new Logger();
            var p = new Preferences(path, log);
            Assert.False(p.HasKey("i"));
            p.SetInt("k", 1);
            // Reading through a fresh store shows that the write left a parseable file in place of
            // the bad content.
            Assert.Equal(1, new Preferences(path, new Logger()).GetInt("k"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Atomic_writes_leave_no_temporary_files_and_a_failed_write_keeps_the_old_file()
    {
        using var host = new HeadlessHost();
        var files = host.Engine.Files;
        var path = Path.Combine(files.DataPath, "map1", "Canvas1", "item1", "1.png");
        Assert.True(files.WriteAllBytes(path, new byte[] { 1, 2, 3 }));
        Assert.True(files.WriteAllBytes(path, new byte[] { 4, 5 }));
        Assert.Equal(new byte[] { 4, 5 }, files.ReadAllBytes(path));
        // Two writes to the same path must leave one file in the folder, so neither left its
        // temporary behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Null(files.ReadAllBytes(path + ".missing"));

        // a folder that cannot be made: the write fails, says why and leaves nothing behind
        var blocked = Path.Combine(files.DataPath, "map1", "Canvas1", "item1", "1.png", "2.png");
        // "1.png" already exists as a file, so it cannot also be the folder that holds "2.png".
        Assert.False(files.WriteAllBytes(blocked, new byte[] { 9 }));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains(blocked, StringComparison.Ordinal));
        Assert.Equal(new byte[] { 4, 5 }, files.ReadAllBytes(path));

        // the writer tests put in place of the disk's
        files.Writer = (string _, ReadOnlySpan<byte> _, out string? error) => { error = "full"; return false; };
        Assert.False(files.WriteAllBytes(path, new byte[] { 9 }));
        Assert.Equal(new byte[] { 4, 5 }, files.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_starting_store_removes_the_temporaries_of_interrupted_writes_and_nothing_else()
    {
        var data = Path.Combine(Path.GetTempPath(), "crayons-stale-" + Guid.NewGuid().ToString("N")[..10]);
        var item = Path.Combine(data, "map1", "Canvas13", "item2");
        Directory.CreateDirectory(item);
        try
        {
            // A temporary's name is a dot, the target's file name, a dot, eight hex digits and
            // ".tmp". One lies at the root and one three folders down, so the sweep has to
            // descend.
            string[] stale = [Path.Combine(data, ".prefs.json.0a1b2c3d.tmp"), Path.Combine(item, ".1.png.deadbeef.tmp")];
            // The near misses: "notes.tmp" has no leading dot, and ".hidden.tmp" has no hex part.
            string[] kept = [Path.Combine(data, "notes.tmp"), Path.Combine(data, ".hidden.tmp"), Path.Combine(item, "1.png"), Path.Combine(item, "1.png.aside")];
            foreach (var f in stale.Concat(kept)) File.WriteAllBytes(f, [1]);
            // Opening and closing a host is all it takes. A folder passed in by the caller
            // outlives the host, so its files can still be inspected afterwards.
            using (new HeadlessHost(dataPath: data)) { }
            Assert.All(stale, f => Assert.False(File.Exists(f), f));
            Assert.All(kept, f => Assert.True(File.Exists(f), f));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// An empty XDG_DATA_HOME counts as unset and falls back to the home folder. The variables come
    /// through a lookup function, so the test leaves the process environment alone.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/kid", "/x/data/crayons")]
    [InlineData("", "/home/kid", "/home/kid/.local/share/crayons")]
    [InlineData(null, "/home/kid", "/home/kid/.local/share/crayons")]
    public void The_data_folder_follows_xdg_data_home(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, FileStore.DefaultDataPath(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// The field names match the JSON keys letter for letter, and the unusual starting values show
    /// which fields were left untouched.
    /// </summary>
    private sealed class Record
    {
        public int id = -1;
        public string name = "none";
    }

    /// <summary>
    /// Unknown keys are ignored, absent ones keep the starting value, and the text "4" is accepted
    /// for an int. An object where an int belongs fails the whole fill. On failure the caller still
    /// gets a record, with its starting values.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":3,\"name\":\"a\",\"extra\":true}", true, 3, "a")]
    [InlineData("{\"name\":\"b\"}", true, -1, "b")]
    [InlineData("{\"id\":\"4\"}", true, 4, "none")]
    [InlineData("{\"id\":{}}", false, -1, "none")]
    [InlineData("no json", false, -1, "none")]
    [InlineData("", false, -1, "none")]
    public void Json_fills_a_flat_record_by_field_name(string text, bool ok, int id, string name)
    {
        Assert.Equal(ok, Json.TryFill<Record>(text, out var r));
        Assert.Equal(id, r.id);
        Assert.Equal(name, r.name);
    }

    [Fact]
    public void Json_tree_reading_fails_visibly_on_text_that_is_not_json()
    {
        Assert.True(Json.TryParse("{\"xcx\":[{\"a\":\"b\"}]}", out var node));
        Assert.Equal("b", node!["xcx"]![0]!["a"].Text());
        Assert.False(Json.TryParse("{\"xcx\":", out _));
        Assert.False(Json.TryParse(null, out _));
    }

    // attribute texts cannot hold half a surrogate pair: "<high>" and "<low>" stand for them
    [Theory]
    [InlineData("{\"id\":1,\"name\":\"a<high>b\"}")]   // inside a string
    [InlineData("{\"<low>\":1}")]                         // in a key
    [InlineData("{\"id\":1}<high>")]                      // after the value
    [InlineData("{\"id\":1,\"name\":\"\\ud800\"}")] // escaped
    public void Json_try_methods_answer_false_for_text_with_half_a_surrogate_pair(string pattern)
    {
        // The halves are put in at run time. The last row has no marker: its text holds the JSON
        // escape for a lone half, so Replace leaves it as it is.
        var text = pattern.Replace("<high>", "\ud800", StringComparison.Ordinal).Replace("<low>", "\udc00", StringComparison.Ordinal);
        Assert.False(Json.TryParse(text, out var node));
        Assert.Null(node);
        Assert.False(Json.TryFill<Record>(text, out var r));
        // Three of the rows carry an id of 1, so -1 shows that no partly filled record comes out.
        Assert.Equal(-1, r.id);
    }

    [Fact]
    public void Json_tree_keeps_the_last_of_a_key_given_twice()
    {
        Assert.True(Json.TryParse("{\"exit\":\"1\",\"exit\":\"2\",\"list\":[{\"a\":1,\"a\":3}]}", out var node));
        Assert.Equal("2", node!["exit"].Text());
        Assert.Equal("3", node["list"]![0]!["a"].Text());
    }

    /// <summary>
    /// The middle row is an empty range: the exclusive form must give min, 5, instead of throwing,
    /// and the inclusive form can give nothing but 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 5)]
    [InlineData(-2, 2)]
    public void Random_ranges_keep_their_bounds(int min, int max)
    {
        var r = new SeededRandom(1);
        for (var i = 0; i < 500; i++)
        {
            var ex = r.RangeExclusive(min, max);
            Assert.True(max <= min ? ex == min : ex >= min && ex < max);
            var inc = r.RangeInclusive(min, max);
            Assert.InRange(inc, min, Math.Max(min, max));
        }
        // Two generators with the same seed must agree on their first draw.
        Assert.Equal(new SeededRandom(9).RangeExclusive(0, 1000), new SeededRandom(9).RangeExclusive(0, 1000));
    }
}
