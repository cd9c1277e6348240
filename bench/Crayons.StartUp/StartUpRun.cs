/*
 * Launches the game or its peer again and again on one private X display and turns screen readings
 * and printed lines into start-up figures. Main reads the options, starts a Display, makes one
 * start whose result is dropped, and then collects lists of Run for Report. Measure and
 * MeasureTuxPaint only prepare the process; both go through Watch, which needs a still screen
 * before it launches and kills the program when its time is up. The runs share the one display, so
 * they must follow one another. The limits are only printed and do not change the exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Crayons.StartUp;

/// <summary>
/// Times the game's start from launch to its first drawn frame and to its drawn menu, second
/// starts and first starts (no art cache), and Tux Paint's start to its drawing screen beside it,
/// each on a display of its own (Xvfb) and watched the same way from outside: the screen is read
/// as often as the server answers. The game also says itself when it showed those frames
/// (CRAYONS_STARTUP_TIMES=1); both are printed.
/// Usage: dotnet run -c Release --project bench/Crayons.StartUp -- [--runs 5] [--size 1280x720] [--no-peer] [--no-first]
/// [--game PATH] (another build of the executable, to compare)
/// (build the game first: dotnet build -c Release src/Crayons.App).
/// </summary>
public static class StartUpRun
{
    /// <summary>
    /// Times are in milliseconds from launch. The two Said values stay null when the program prints
    /// no such line, as Watch leaves them for Tux Paint.
    /// </summary>
    private sealed record Run(double FirstFrame, double Settled, double? SaidFirst, double? SaidMenu);

    public static int Main(string[] args)
    {
        int runs = 5, width = 1280, height = 720;
        string? game = null;
        bool peer = true, first = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    var p = args[++i].Split('x');
                    (width, height) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
                    break;
                // Made absolute here because Measure starts the game with the repository as its
                // working directory, where a relative path would point elsewhere.
                case "--game": game = Path.GetFullPath(args[++i]); break;
                case "--no-peer": peer = false; break;
                case "--no-first": first = false; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var repo = Repo();
        game ??= Path.Combine(repo, "src", "Crayons.App", "bin", "Release", "net10.0", "Crayons");
        if (!File.Exists(game)) { Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Crayons.App ({game})"); return 1; }
        var cache = Path.Combine(repo, "content", ".cache", "art");
        var data = Path.Combine(Path.GetTempPath(), "crayons-startup-data");
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");

        // Disposed on every way out of Main from here on, so an exception in a run ends the server
        // too.
        using var xvfb = Display.Start(width, height);
        var gameArgs = new[] { "--size", $"{width}x{height}", "--data-dir", data };
        // one start unmeasured: the art cache is made, the files are in the page cache
        Measure(xvfb, game, gameArgs, TimeSpan.FromSeconds(4), ours: true);
        // ToList makes the runs happen now, one after another. Left lazy, each pass over the
        // sequence in Report would launch the game again.
        var warm = Enumerable.Range(0, runs).Select(_ => Measure(xvfb, game, gameArgs, TimeSpan.FromSeconds(3), ours: true)).ToList();
        Report("Crayons, second start", warm, 300, 800);
        if (first)
        {
            var cold = Enumerable.Range(0, runs).Select(_ =>
            {
                // Deleted before each run, not once before the loop, since a start makes the cache
                // again and the next run would be a warm one.
                if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
                return Measure(xvfb, game, gameArgs, TimeSpan.FromSeconds(8), ours: true);
            }).ToList();
            Report("Crayons, first start (no art cache)", cold, 300, 1500);
        }
        if (peer)
        {
            var home = Path.Combine(Path.GetTempPath(), "crayons-startup-tuxpaint");
            Directory.CreateDirectory(home);
            var tux = new List<Run>();
            for (var k = 0; k < runs; k++)
            {
                var r = MeasureTuxPaint(xvfb, width, height, home);
                if (r is null) { Console.WriteLine("Tux Paint is not installed (apt-get install tuxpaint): no peer figures"); break; }
                tux.Add(r);
            }
            if (tux.Count > 0)
            {
                Report("Tux Paint " + TuxPaintVersion() + " (first frame, drawing screen)", tux, null, null);
                // Each run gives the game's own menu time if it printed one, else the time its
                // screen settled. Tux Paint prints none, so its side rests on the screen alone.
                var menu = Median(warm.Select(r => r.SaidMenu ?? r.Settled));
                var peerMain = Median(tux.Select(r => r.Settled));
                Console.WriteLine($"menu shown / Tux Paint's drawing screen (medians): {menu:0} / {peerMain:0} ms = {menu / peerMain:0.00}x");
            }
        }
        Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    private static Run Measure(Display x, string game, string[] args, TimeSpan length, bool ours)
    {
        // from the repository, so a copy of the executable elsewhere finds the content too
        var start = new ProcessStartInfo(game, args) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Repo() };
        start.Environment["DISPLAY"] = x.Name;
        start.Environment["CRAYONS_STARTUP_TIMES"] = "1";
        // Written by the output callbacks while Watch runs. They can be read after it because its
        // WaitForExit without a timeout also waits for the redirected output to be drained.
        double? saidFirst = null, saidMenu = null;
        var run = Watch(x, start, length, line =>
        {
            if (Said(line, "start-up: first frame shown ") is { } f) saidFirst = f;
            if (Said(line, "start-up: menu shown ") is { } m) saidMenu = m;
        });
        return run with { SaidFirst = saidFirst, SaidMenu = saidMenu };
    }

    /// <summary>
    /// Returns null when the program cannot be started, which Main takes as a sign to stop the peer
    /// runs.
    /// </summary>
    private static Run? MeasureTuxPaint(Display x, int width, int height, string home)
    {
        var start = new ProcessStartInfo("tuxpaint", ["--windowed", $"--{width}x{height}", "--nosound", "--nofancycursors", "--noprint", "--nolockfile"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = x.Name;
        start.Environment["HOME"] = home;
        try { return Watch(x, start, TimeSpan.FromSeconds(12), _ => { }); }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>
    /// Takes the number that follows the phrase, up to the next space: "start-up: menu shown 512
    /// ms" gives 512. A line without the phrase, or with something else after it, gives null, and
    /// the caller then keeps what it has.
    /// </summary>
    private static double? Said(string line, string what)
    {
        var at = line.IndexOf(what, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line[(at + what.Length)..].Split(' ')[0];
        return double.TryParse(rest, CultureInfo.InvariantCulture, out var ms) ? ms : null;
    }

    /// <summary>
    /// Launches the program and reads the screen until <paramref name="length"/> is over: its first
    /// frame is the first reading unlike the empty screen, its settled picture the earliest reading
    /// from which on the screen stays (98 % of the points) as it ends.
    /// </summary>
    private static Run Watch(Display x, ProcessStartInfo start, TimeSpan length, Action<string> line)
    {
        // Xvfb may have been launched only a moment ago, so opening is retried for up to five
        // seconds.
        using var screen = ScreenWatch.Open(x.Name, x.Width, x.Height, TimeSpan.FromSeconds(5)) ?? throw new InvalidOperationException("no display");
        // the last program's window is gone and the screen is still
        var empty = screen.Grid();
        // Three readings in a row must equal the one before them exactly, with 50 ms between; one
        // difference sets the count back to 0. The last reading becomes the empty screen that the
        // first frame is compared with.
        for (var still = 0; still < 3; Thread.Sleep(50))
        {
            var now = screen.Grid();
            still = ScreenWatch.Agreement(now, empty) == 1 ? still + 1 : 0;
            empty = now;
        }
        // The time in each pair is taken before its grid is read, since tuple elements are
        // evaluated left to right.
        var seen = new List<(double Ms, int[] Grid)>();
        // Started before the process, so the cost of creating it counts as part of the launch.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) line(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) line(e.Data); };
        // Both streams must be read throughout, or a talkative program could fill a pipe and stall
        // while it is being timed.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        while (clock.Elapsed < length) seen.Add((clock.Elapsed.TotalMilliseconds, screen.Grid()));
        // Children go too, as a window left behind would be on the screen of the next run.
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        // At 1280x720 the grid has 160 x 90 = 14400 points, so more than 1440 must differ from the
        // empty screen.
        var firstFrame = seen.FirstOrDefault(s => ScreenWatch.Agreement(s.Grid, empty) < 0.9).Ms;
        var last = seen[^1].Grid;
        var settled = seen[^1].Ms;
        // Walks back from the end and stops at the first reading that differs, so an earlier
        // passing likeness does not count. With a title at 400 ms and the menu at 900 and 1000 ms,
        // the result is 900. A screen that keeps changing moves it towards the end of the window.
        for (var i = seen.Count - 1; i >= 0 && ScreenWatch.Agreement(seen[i].Grid, last) >= 0.98; i--) settled = seen[i].Ms;
        return new Run(firstFrame, settled, null, null);
    }

    private static void Report(string what, List<Run> runs, double? firstLimit, double? menuLimit)
    {
        // Five runs of 280, 300, 310, 330 and 400 print "280 / 310 / 400". NaN stands for a time
        // that was not reported; it is left out of the figures and counted at the end.
        static string Mmm(IEnumerable<double> v)
        {
            var s = v.Where(x => !double.IsNaN(x)).Order().ToArray();
            var missing = v.Count(double.IsNaN);
            return (s.Length == 0 ? "-" : $"{s[0]:0} / {s[s.Length / 2]:0} / {s[^1]:0}") + (missing > 0 ? $" ({missing} runs never got there)" : "");
        }
        Console.WriteLine($"{what}, {runs.Count} runs, ms from launch, min / median / max:");
        Console.WriteLine($"  first frame on screen  {Mmm(runs.Select(r => r.FirstFrame))}" + Limit(runs.Select(r => r.FirstFrame), firstLimit));
        // Shown once at least one run reported the time; the runs that did not are passed on as
        // NaN.
        if (runs.Any(r => r.SaidFirst is not null))
            Console.WriteLine($"  first frame (said)     {Mmm(runs.Select(r => r.SaidFirst ?? double.NaN))}" + Limit(runs.Select(r => r.SaidFirst ?? double.NaN), firstLimit));
        if (runs.Any(r => r.SaidMenu is not null))
            Console.WriteLine($"  menu shown (said)      {Mmm(runs.Select(r => r.SaidMenu ?? double.NaN))}" + Limit(runs.Select(r => r.SaidMenu ?? double.NaN), menuLimit));
        Console.WriteLine($"  screen settled         {Mmm(runs.Select(r => r.Settled))}");
    }

    /// <summary>
    /// A median of 450 against a limit of 300 prints 1.50x; without a limit nothing is added.
    /// </summary>
    private static string Limit(IEnumerable<double> v, double? limit) =>
        limit is { } l ? $"   median {Median(v) / l:0.00}x the limit of {l:0} ms" : "";

    /// <summary>
    /// Skips NaN and gives NaN when nothing is left. For an even count it takes the upper of the
    /// two middle values, not their mean.
    /// </summary>
    private static double Median(IEnumerable<double> v)
    {
        var s = v.Where(x => !double.IsNaN(x)).Order().ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    private static string TuxPaintVersion()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("tuxpaint", "--version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Read to the end before waiting, because a child blocked on a full pipe would not
            // exit.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text.Split('\n').FirstOrDefault(l => l.Contains("Version", StringComparison.Ordinal))?.Trim() ?? "";
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }

    /// <summary>
    /// Climbs from the tool's own folder, not the current directory, to the nearest one holding
    /// Crayons.slnx.
    /// </summary>
    private static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Crayons.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run from the repository (no Crayons.slnx above the tool)");
    }

    /// <summary>A private Xvfb of the window's size, ended with the run.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process _server;

        private Display(Process server, string name, int width, int height)
        {
            _server = server;
            Name = name;
            Width = width;
            Height = height;
        }

        public string Name { get; }
        public int Width { get; }
        public int Height { get; }

        public static Display Start(int width, int height)
        {
            // Begins at a random number from 300 to 899 and moves up past those with a lock file,
            // which marks a display number as taken.
            var n = Random.Shared.Next(300, 900);
            while (File.Exists($"/tmp/.X{n}-lock")) n++;
            // Returns without waiting for the server to answer; Watch does that. Depth 24 gives
            // the 32-bit pixels ScreenWatch.Grid insists on.
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", $"{width}x{height}x24", "-br", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            return new Display(server, $":{n}", width, height);
        }

        public void Dispose()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
