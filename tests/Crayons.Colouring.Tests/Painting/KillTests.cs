/*
 * Starts a child process that saves line images, kills it after a random delay and checks the
 * files it leaves, twelve times over the same data folder. A pixel can be predicted from its
 * index, the round and the line number, so one decoded image shows which round wrote it and
 * whether the rest belongs to that round. A host is then opened on the folder, and only the
 * numbered images may remain.
 */
using System.Diagnostics;
using Crayons.Colouring.SaveChild;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class KillTests
{
    /// <summary>A process saving line images is killed at random moments; afterwards every image is a
    /// whole image of one round, never a torn or mixed file, and no temporary outlives the next start.</summary>
    [Fact]
    public void Saved_line_images_survive_a_kill_at_any_moment()
    {
        var data = Path.Combine(Path.GetTempPath(), "crayons-kill-" + Guid.NewGuid().ToString("N")[..8]);
        var child = Path.Combine(AppContext.BaseDirectory, "Crayons.Colouring.SaveChild.dll");
        // An unset and an empty variable both fail the length pattern, so either falls back to
        // "dotnet" on the search path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // The fixed seed repeats the delays, but where in a save a kill lands still depends on
        // timing.
        var random = new Random(20261227);
        var folder = Path.Combine(data, "map1", SavePattern.Canvas, SavePattern.Item);
        try
        {
            for (var kill = 0; kill < 12; kill++)
            {
                using var p = Process.Start(new ProcessStartInfo(dotnet, [child, data])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                // Waits for the child's word that a save is done. ReadLine gives null if the child
                // ends early, which fails here instead of at a missing file below.
                Assert.Equal("saved", p.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 120));
                p.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, so without this the files could still
                // change while they are read.
                p.WaitForExit();

                for (var n = 1; n <= SavePattern.Lines; n++)
                {
                    var bytes = File.ReadAllBytes(Path.Combine(folder, n + ".png"));
                    Assert.True(Png.TryDecode(bytes, 4096, out var w, out var hgt, out var pixels, out var error), error);
                    Assert.Equal((SavePattern.Size, SavePattern.Size), (w, hgt));
                    // The round is taken from pixel 0 as it comes, because different files may
                    // stem from different rounds; the line must match the file name.
                    var (round, line) = SavePattern.Claim(pixels![0]);
                    Assert.Equal(n, line);
                    for (var i = 1; i < pixels.Length; i++)
                        if (pixels[i] != SavePattern.Expected(i, round, n))
                            Assert.Fail($"{n}.png of round {round} differs at pixel {i} after kill {kill}");
                }
            }

            // the next start clears what the kills left half written, and only that
            using (new HeadlessHost(dataPath: data)) { }
            // Ordinal order equals number order only up to nine lines, as "10.png" sorts before
            // "2.png".
            Assert.Equal(Enumerable.Range(1, SavePattern.Lines).Select(n => n + ".png"),
                Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
