/*
 * Puts a preference file into a damaged or awkward state, opens a Preferences store on it and
 * checks what survives. Make builds the state by name, and Keys turns the store's contents into
 * one line of text that a test row can state. The main test then makes one change and opens a
 * second store on the same path, so the write is checked through the disk. xUnit creates a new
 * instance for each case, so each works in its own folder, made by the constructor and removed by
 * Dispose.
 */
using System.Diagnostics;

namespace Crayons.Platform.Tests.Core;

/// <summary>Preference files as a damaged disk, a curious parent or another program may leave them.</summary>
public sealed class PreferenceFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crayons-prefs-" + Guid.NewGuid().ToString("N")[..10]);

    public PreferenceFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    /// <summary>
    /// Four entries are readable, among them a float written as text. The other five fail in
    /// different ways: a word as an int, a fraction as an int, a number beyond int range, a type
    /// tag that is a number, and an entry that is no object.
    /// </summary>
    private const string GoodAndBad =
        """
        {"new_sex":{"t":"i","v":1},
         "loud":{"t":"i","v":"loud"}, "half":{"t":"i","v":1.5}, "huge":{"t":"i","v":1e40}, "tagged":{"t":5,"v":1}, "bare":3,
         "ck_Canvas13_item1":{"t":"i","v":88}, "ck_scroll":{"t":"f","v":"-12.5"}, "homeName":{"t":"s","v":"home2"}}
        """;

    private void Make(string kind)
    {
        var path = PrefsPath;
        switch (kind)
        {
            case "duplicate key": File.WriteAllText(path, """{"a":{"t":"i","v":1},"a":{"t":"i","v":2}}"""); break;
            case "good and bad entries": File.WriteAllText(path, GoodAndBad); break;
            case "empty": File.WriteAllText(path, ""); break;
            // The entry for "a" is complete, but the document around it is not, so the row expects
            // nothing to be kept.
            case "cut": File.WriteAllText(path, """{"a":{"t":"i","v":1},"b":{"t"""); break;
            case "huge":
                using (var fs = File.Create(path))
                {
                    // The space before the closing quotes keeps the JSON quote apart from the raw
                    // string's delimiter and becomes the first character of the pad. The finished
                    // file is valid JSON of just over 2 MiB, so its size alone sets it apart.
                    fs.Write("""{"a":{"t":"i","v":1},"pad":{"t":"s","v":" """u8);
                    fs.Write(new byte[2 * 1024 * 1024].Select(_ => (byte)'x').ToArray());
                    fs.Write("\"}}"u8);
                }
                break;
            case "fifo":
                // Opening a pipe for reading waits for a writer, and none comes.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The inner folder makes this one non-empty, so a plain non-recursive delete could not
            // clear the path.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("duplicate key", "a=2", false)]
    [InlineData("good and bad entries", "ck_Canvas13_item1=88 ck_scroll=-12.5 homeName=home2 new_sex=1", false)]
    [InlineData("empty", "", false)]
    [InlineData("cut", "", true)]
    [InlineData("huge", "", true)]
    [InlineData("fifo", "", false)]
    [InlineData("link to /dev/zero", "", false)]
    [InlineData("folder", "", true)]
    public async Task A_preference_file_keeps_what_reads_and_the_store_goes_on(string kind, string kept, bool keptAside)
    {
        Make(kind);
        var log = new Logger();
        // a store that blocks on its file fails here instead of holding the run
        var prefs = await Task.Run(() => new Preferences(PrefsPath, log)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(kept, Keys(prefs));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        // Path.Exists answers for folders too, which the "folder" case needs because a folder is
        // what was moved.
        Assert.Equal(keptAside, Path.Exists(PrefsPath + ".aside"));

        // the next change writes a file of the store's own, which reads back whole
        prefs.SetInt("qavBG", 1);
        var info = new FileInfo(PrefsPath);
        // No link target means the link itself was replaced, not written through; the upper bound
        // shows that the 2 MiB content is gone.
        Assert.True(info.Exists && info.LinkTarget is null && info.Length is > 0 and < 4096);
        var again = new Preferences(PrefsPath, new Logger());
        // "qavBG" sorts after the kept names in ordinal order, so it can be appended; Trim drops
        // the leading space when nothing was kept.
        Assert.Equal((kept + " qavBG=1").Trim(), Keys(again));
    }

    [Fact]
    public void Each_skipped_entry_is_logged_by_its_key()
    {
        File.WriteAllText(PrefsPath, GoodAndBad);
        var log = new Logger();
        _ = new Preferences(PrefsPath, log);
        var skipped = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        foreach (var key in new[] { "loud", "half", "huge", "tagged", "bare" })
            Assert.Contains(skipped, m => m.Contains($"'{key}' skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keys asks about these names and no others, so a key used by a new case must be added here.
    /// The unreadable ones are listed so that one kept by mistake shows up in the result.
    /// </summary>
    private static readonly string[] Known = ["a", "new_sex", "ck_Canvas13_item1", "ck_scroll", "homeName", "qavBG", "pad", "loud", "half", "huge", "tagged", "bare"];

    /// <summary>The keys the store holds, with their values as read by their own type, in name order.</summary>
    private static string Keys(Preferences p) => string.Join(" ", Known.Where(p.HasKey).Order(StringComparer.Ordinal).Select(k =>
        k + "=" + (p.GetInt(k, int.MinValue) is var i && i != int.MinValue ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : !float.IsNaN(p.GetFloat(k, float.NaN)) ? p.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : p.GetString(k))));
}
