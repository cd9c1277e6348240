using System.Diagnostics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.FrameTime;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Memory;

/// <summary>
/// Memory of the game in a real window over many canvas visits, beside Tux Paint's in the same
/// display. The game goes to its menu, then opens one canvas after another (in turn, with the home
/// screen between), paints a stroke on every third and zooms back out, so its paint is saved. After
/// each visit it prints resident memory, the managed heap, the textures whose pixels are in memory
/// and the renderer's copies, and how long the canvas took to open (load and first frame drawn).
/// Run under Xvfb:
/// <c>dotnet run -c Release --project bench/Crayons.Memory -- [--visits N] [--size WxH] [--no-peer] [--assembly]</c>;
/// with --assembly it visits the assembly screens instead and opens and closes every item of each.
/// </summary>
public static class MemoryRun
{
    public const double PeerShare = 0.8, FlatShare = 0.10, OpenBudgetMs = 150;

    public static int Main(string[] args)
    {
        int visits = 50, width = 1280, height = 720;
        var peer = true;
        var assembly = false;
        var hold = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--visits": visits = int.Parse(args[++i]); break;
                case "--no-peer": peer = false; break;
                case "--assembly": assembly = true; break;
                case "--hold": hold = int.Parse(args[++i]); break;
                case "--size":
                    var p = args[++i].Split('x');
                    width = int.Parse(p[0]); height = int.Parse(p[1]);
                    break;
            }
        }
        if (!SdlHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine("the memory run needs a display: " + reason);
            return 2;
        }

        var peerFigures = peer ? TuxPaint.Measure(width, height) : null;

        var data = Path.Combine(Path.GetTempPath(), "crayons-memory-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var engine = new Engine(new EngineOptions { DataPath = data, ScreenWidth = width, ScreenHeight = height, RandomSeed = 1 });
        using var host = new SdlHost(engine, Program.Title);
        var setup = new GameSetup();
        setup.Configure(engine);
        engine.Prefs.SetString("new_sex", "boy");
        engine.Scenes.LoadNow(setup.FirstScene);
        for (var i = 0; i < 600 && engine.Scenes.ActiveSceneName != "menu"; i++) host.Frame(1f / 60f);
        Frames(host, 120);
        var prefix = assembly ? "colorGame" : "puzzleGame";
        var canvases = engine.Scenes.Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(n[prefix.Length..], out _))
            .OrderBy(n => int.Parse(n[prefix.Length..])).ToArray();
        Console.WriteLine($"{width}x{height}, renderer {host.RendererName}, {canvases.Length} canvases: {string.Join(' ', canvases)}");
        Console.WriteLine($"{"",-22} {"resident",9} {"of it anon",9} {"heap",7} {"committed",7} {"of it free",7} {"large",7} {"art",4} {"gpu",4} {"gpu",8} {"open",7}");
        var menu = Sample(engine, host, setup);
        Print("menu", menu, null);

        var afterPaint = new List<Figures>();
        var rounds = new List<Figures>();
        var opens = new List<double>();
        var loads = new List<double>();
        var settles = new List<double>();
        for (var v = 1; v <= visits; v++)
        {
            var scene = canvases[(v - 1) % canvases.Length];
            PaintingStroke.NameCanvas(scene);
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadNow(scene);
            var loaded = sw.Elapsed.TotalMilliseconds;
            host.Frame(1f / 60f);
            var open = sw.Elapsed.TotalMilliseconds;
            loads.Add(loaded);
            opens.Add(open);
            // a child looks at a canvas for a few seconds at least (the heap settles after its opening)
            settles.Add(LongestFrame(host, 240));
            if (assembly) OpenEveryItem(engine, host);
            var painted = !assembly && v % 3 == 1 && TryPaint(engine, host);
            var f = Sample(engine, host, setup);
            if (painted) afterPaint.Add(f);
            Print($"{v,2} {scene}{(painted ? " painted" : "")}", f, open);
            engine.Scenes.LoadNow("home");
            Frames(host, 240);
            if (v % canvases.Length == 0) rounds.Add(Sample(engine, host, setup));
        }

        Console.WriteLine();
        var home = Sample(engine, host, setup);
        Print("home at the end", home, null);
        if (rounds.Count >= 2)
        {
            var growth = (rounds[^1].ResidentMb - rounds[0].ResidentMb) / rounds[0].ResidentMb;
            Console.WriteLine($"resident at home after each round of all canvases: {string.Join(", ", rounds.Select(r => r.ResidentMb.ToString("0")))} MB; "
                + $"last against first {growth:+0.0%;-0.0%} (limit {FlatShare:P0}: {(Math.Abs(growth) <= FlatShare ? "met" : "MISSED")})");
        }
        if (opens.Count > 0)
        {
            opens.Sort();
            loads.Sort();
            Console.WriteLine($"canvas open (load and first frame): median {opens[opens.Count / 2]:0} ms, max {opens[^1]:0} ms (budget {OpenBudgetMs} ms: {(opens[^1] <= OpenBudgetMs ? "met" : "MISSED")}); of it the load alone: median {loads[loads.Count / 2]:0} ms, max {loads[^1]:0} ms");
        }
        if (settles.Count > 0)
        {
            settles.Sort();
            Console.WriteLine($"longest frame of the 4 s after the first (the heap settles in them): median {settles[settles.Count / 2]:0.0} ms, max {settles[^1]:0.0} ms");
        }
        var painting = afterPaint.Count > 0 ? afterPaint.Max(a => a.ResidentMb) : double.NaN;
        if (peerFigures is { } tp)
        {
            Console.WriteLine($"Tux Paint {tp.Version} at {width}x{height}: resident {tp.StartMb:0} MB at its drawing screen, {tp.PaintedMb:0} MB after painting");
            Console.WriteLine($"ours at the menu {menu.ResidentMb:0} MB = {menu.ResidentMb / tp.StartMb:0.00}x, after painting (highest) {painting:0} MB = {painting / tp.PaintedMb:0.00}x (limit {PeerShare:0.0}x)");
        }
        else Console.WriteLine($"ours at the menu {menu.ResidentMb:0} MB, after painting (highest) {painting:0} MB");
        // time to look at the process from outside (a heap dump, /proc/PID/smaps)
        if (hold > 0)
        {
            Console.WriteLine($"holding for {hold} s, pid {Environment.ProcessId}");
            Thread.Sleep(hold * 1000);
        }
        return 0;
    }

    private readonly record struct Figures(double ResidentMb, double AnonMb, double HeapMb, double CommittedMb, int Art, int Gpu, double GpuMb, double FreeMb, double LargeMb);

    private static Figures Sample(Engine engine, SdlHost host, GameSetup setup)
    {
        Frames(host, 2);
        var gc = GC.GetGCMemoryInfo();
        // the large object heap (pixel arrays) after the last collection, and the free space in the whole heap
        var large = gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes / 1048576.0 : double.NaN;
        return new Figures(ResidentMb(Environment.ProcessId), Status(Environment.ProcessId, "RssAnon:"), gc.HeapSizeBytes / 1048576.0,
            gc.TotalCommittedBytes / 1048576.0, setup.Library?.Art.LoadedTextures ?? 0, host.GpuTextureCount, host.GpuTextureBytes / 1048576.0,
            gc.FragmentedBytes / 1048576.0, large);
    }

    private static void Print(string what, Figures f, double? openMs) =>
        Console.WriteLine($"{what,-22} {f.ResidentMb,6:0} MB {f.AnonMb,6:0} MB {f.HeapMb,4:0} MB {f.CommittedMb,4:0} MB {f.FreeMb,4:0} MB {f.LargeMb,4:0} MB {f.Art,4} {f.Gpu,4} {f.GpuMb,5:0} MB {(openMs is double o ? $"{o,4:0} ms" : "")}");

    private static double LongestFrame(SdlHost host, int n)
    {
        var longest = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return longest;
    }

    private static void Frames(SdlHost host, int n)
    {
        for (var i = 0; i < n; i++) host.Frame(1f / 60f);
    }

    /// <summary>Zooms into item 1, paints a stroke of a second and zooms back out (which saves the paint).</summary>
    private static bool TryPaint(Engine engine, SdlHost host)
    {
        PaintingStroke stroke;
        try { stroke = PaintingStroke.Begin(engine, host); }
        catch (InvalidOperationException) { return false; }
        for (var i = 0; i < 60; i++)
        {
            stroke.Move();
            host.Frame(1f / 60f);
        }
        engine.Input.PointerUp(engine.Input.PointerPosition);
        Frames(host, 2);
        var draw = engine.FindObjectOfType<PanelDraw>();
        draw?.onBackInItem();
        // the score stamp shows first; the item view closes when it is done
        for (var i = 0; i < 600 && draw is { isPaint: true }; i++)
        {
            if (i == 300) draw.onChuoCallBack();
            host.Frame(1f / 60f);
        }
        // and looks at the canvas a while, as after an opening (the heap settles in it)
        Frames(host, 240);
        return true;
    }

    /// <summary>On the assembly screen: opens each item in turn (its pieces fade in) and goes back out of it.</summary>
    private static void OpenEveryItem(Engine engine, SdlHost host)
    {
        if (engine.FindObjectOfType<PanelTolmControl>() is not { } tolm) return;
        engine.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        for (var k = 1; tolm.Transform.Find("item" + k) is { } item; k++)
        {
            tolm.onTouchClickItem(item.GameObject);
            Frames(host, 90);
            tolm.onButtonBack();
            Frames(host, 90);
        }
    }

    /// <summary>Resident memory of a process in MB, from /proc.</summary>
    public static double ResidentMb(int pid) => Status(pid, "VmRSS:");

    /// <summary>A figure in kB of /proc/PID/status, in MB.</summary>
    private static double Status(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim()) / 1024.0;
        return double.NaN;
    }
}
