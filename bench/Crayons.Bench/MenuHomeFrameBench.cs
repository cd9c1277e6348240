using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.App;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.Bench;

/// <summary>
/// Whole frames of the menu and of the home screen in a real window at 1280x720 (events, engine
/// step, drawing, showing), with a finger dragging all the time: on the home screen it drags the
/// strip leftwards across the screen, lifts and starts again, so the copies keep wrapping. Each
/// frame is also timed on its own; the median and the 99th percentile against the 8 ms budget
/// are printed at the end. Needs a display (run under Xvfb for the software renderer):
/// <c>xvfb-run -a dotnet run -c Release --project bench/Crayons.Bench -- --filter '*MenuHome*'</c>
/// </summary>
public class MenuHomeFrameBench
{
    public const double BudgetP99Ms = 8.0;

    [Params("menu", "home2")]
    public string Scene { get; set; } = "menu";

    private Engine _engine = null!;
    private SdlHost _host = null!;
    private readonly List<double> _frames = new();
    private readonly Stopwatch _sw = new();
    private int _frame;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!SdlHost.DisplayAvailable(out var reason)) throw new InvalidOperationException("needs a display: " + reason);
        _data = Path.Combine(Path.GetTempPath(), "crayons-bench-menuhome-" + Environment.ProcessId);
        _engine = new Engine(new EngineOptions { DataPath = _data, ScreenWidth = 1280, ScreenHeight = 720, RandomSeed = 1 });
        _host = new SdlHost(_engine, Crayons.App.Program.Title);
        Exchange.Reset();
        new GameSetup().Configure(_engine);
        // the boy/girl choice is made, so the menu stays plain
        _engine.Prefs.SetString("new_sex", "boy");
        _engine.Scenes.LoadNow("boot");
        for (var i = 0; i < 30; i++) _host.Frame(1f / 60f);
        _engine.Scenes.LoadNow(Scene);
        // warm up: textures, glyphs, the JIT
        for (var i = 0; i < 120; i++) OneFrame();
        _frames.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames.Count > 0)
        {
            var t = _frames.ToArray();
            Array.Sort(t);
            var p99 = t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)];
            var moved = _engine.Find("PanelHome/content")?.Transform.LocalPosition.X;
            Console.WriteLine($"// {Scene}: {t.Length} frames, median {t[t.Length / 2]:0.00} ms, p99 {p99:0.00} ms, max {t[^1]:0.00} ms " +
                $"(budget p99 {BudgetP99Ms} ms: {(p99 <= BudgetP99Ms ? "met" : "MISSED")}){(moved is float x ? $", strip at {x:0.0}" : "")}");
        }
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => OneFrame();

    private void OneFrame()
    {
        _sw.Restart();
        // a drag of 2 s from the right edge to the left one, then the finger lifts for a frame
        var input = _engine.Input;
        var k = _frame++ % 121;
        if (k == 0) input.PointerDown(new Vector2(1200f, 380f));
        else if (k == 120) input.PointerUp(new Vector2(80f, 380f));
        else input.PointerMove(new Vector2(1200f - k * (1120f / 120f), 380f));
        _host.PumpEvents();
        _engine.Step(1f / 60f);
        _host.DrawOnly();
        _host.Present();
        _frames.Add(_sw.Elapsed.TotalMilliseconds);
    }
}
