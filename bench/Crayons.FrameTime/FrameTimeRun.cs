using System.Diagnostics;
using System.Numerics;
using Crayons.App;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.FrameTime;

/// <summary>
/// Frame times of a busy screen in a real window: 500 sprites (turning and bobbing, a few of
/// them hue-shifted) and 20 Chinese text meshes at 1280x720. Each frame is timed whole: events,
/// engine step, drawing and showing (a frame in which nothing changed is not shown again, as in
/// the game). Prints the median and the 99th percentile against the
/// 8 ms budget. Run under Xvfb for the software renderer:
/// <c>dotnet run -c Release --project bench/Crayons.FrameTime -- [--frames N] [--warmup N] [--size WxH] [--atlas]</c>;
/// <c>--renderer opengl</c> draws through OpenGL, <c>--renderer sdl</c> through SDL's own renderer, instead of the game's own (CRAYONS_RENDER_THREADS=N sets its threads); <c>--scene NAME</c> times a screen of the game's content instead; with <c>--stroke</c> a painting
/// scene ("puzzleGame13") is timed with a stroke in progress, one brush step a frame; with
/// <c>--drag</c> a finger drags across the screen all the time (the home strip keeps wrapping);
/// on an assembly scene ("colorGame6") <c>--piece</c> carries a piece of item 1 to and fro and
/// <c>--open K</c> opens item K first; <c>--coloured</c> first saves every line of the scene's canvas in its
/// reference colouring, so the canvas starts complete with its finale running; <c>--data-dir DIR</c>
/// keeps the run's saved data there instead of the temporary folder's "crayons-frametime";
/// <c>--warmup N</c> runs N frames before timing (120 by default; the JIT is still recompiling hot
/// code then, so a longer warm-up, e.g. 1200 frames, gives the cost of a frame in steady play).
/// The frames run back to back, as in a game that runs late: a big frame of the game's own
/// renderer is still being drawn while the next one's step and drawing go on. With
/// <c>--each-shown</c> each frame is wholly in the window before the next begins, as when the game
/// has time to spare: its time from its events to its last row shown.
/// </summary>
public static class FrameTimeRun
{
    public const float BudgetP99Ms = 8f;

    public static int Main(string[] args)
    {
        int frames = 1200, warmup = 120, width = 1280, height = 720, sprites = 500, texts = 20;
        var atlas = false;
        var stroke = false;
        var drag = false;
        var piece = false;
        int? open = null;
        var dump = false;
        var coloured = false;
        var eachShown = false;
        string? dataDir = null;
        string? shot = null;
        string? scene = null;
        string? renderer = null;
        for (var i = 0; i < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--atlas": atlas = true; i--; break;
                case "--stroke": stroke = true; i--; break;
                case "--drag": drag = true; i--; break;
                case "--piece": piece = true; i--; break;
                case "--open": open = int.Parse(args[i + 1]); break;
                case "--dump": dump = true; i--; break;
                case "--coloured": coloured = true; i--; break;
                case "--each-shown": eachShown = true; i--; break;
                case "--data-dir": dataDir = args[i + 1]; break;
                case "--shot": shot = args[i + 1]; break;
                case "--renderer": renderer = args[i + 1]; break;
                case "--scene": scene = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--warmup": warmup = int.Parse(args[i + 1]); break;
                case "--sprites": sprites = int.Parse(args[i + 1]); break;
                case "--texts": texts = int.Parse(args[i + 1]); break;
                case "--size":
                    var p = args[i + 1].Split('x');
                    width = int.Parse(p[0]); height = int.Parse(p[1]);
                    break;
            }
        }
        if (!SdlHost.DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine("frame-time run needs a display: " + reason);
            return 2;
        }
        if (scene is not null && Crayons.Content.ContentLibrary.TryFindRoot() is null)
        {
            Console.Error.WriteLine($"scene \"{scene}\" needs the game's content: no content folder beside or above the program or the working folder");
            return 2;
        }
        var data = dataDir ?? Path.Combine(Path.GetTempPath(), "crayons-frametime");
        var engine = new Engine(new EngineOptions { DataPath = data, ScreenWidth = width, ScreenHeight = height, RandomSeed = 1 });
        using var host = new SdlHost(engine, Program.Title, renderer: renderer);
        Font? font = null;
        if (scene is not null)
        {
            // a screen of the game itself, from its content
            new GameSetup().Configure(engine);
            // the boy/girl choice is made, so the menu stays plain
            engine.Prefs.SetString("new_sex", "boy");
            PaintingStroke.NameCanvas(scene);
            engine.Scenes.LoadNow(scene);
            if (coloured)
            {
                // every line in its reference colouring, then the scene again: the finale runs
                for (var i = 0; i < 3; i++) host.Frame(1f / 60f);
                Console.WriteLine($"coloured {ColouredCanvas.Save(engine)} lines");
                engine.Scenes.LoadNow(scene);
            }
        }
        else
        {
            font = Crayons.Content.ContentLibrary.TryFindRoot() is string c ? Crayons.Content.ContentLibrary.LoadFont(c) : null;
            if (font is not null) engine.Assets.Add(Font.DefaultName, font);
            engine.Scenes.Register("busy", e => BuildBusyScene(e, sprites, font is null ? 0 : texts, atlas));
            engine.Scenes.LoadNow("busy");
        }

        // warm up: textures, glyphs, recoloured copies, the JIT
        var painter = stroke && scene is not null ? PaintingStroke.Begin(engine, host) : null;
        var dragger = drag ? new StripDrag(engine) : null;
        var carrier = piece && scene is not null ? PieceDrag.Begin(engine, host) : null;
        if (open is int item && scene is not null && carrier is null) PieceDrag.Open(engine, host, item);
        for (var i = 0; i < warmup; i++) { painter?.Move(); dragger?.Move(); carrier?.Move(); host.Frame(1f / 60f); }

        if (dump) DumpDrawList(engine);
        var times = new double[frames];
        double step = 0, draw = 0, present = 0, redrawn = 0, shifted = 0;
        int unchanged = 0, over = 0, overWhole = 0;
        var sw = new Stopwatch();
        var gcBefore = GC.CollectionCount(0);
        var cpuBefore = ThreadCpuMs();
        var processBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var wallBefore = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.PumpEvents();
            painter?.Move();
            dragger?.Move();
            carrier?.Move();
            engine.Step(1f / 60f);
            var t1 = sw.Elapsed.TotalMilliseconds;
            var shown = host.Draw();
            var t2 = sw.Elapsed.TotalMilliseconds;
            redrawn += host.LastRedrawnPixels;
            shifted += host.LastShiftedPixels;
            if (shown) host.Present();
            else unchanged++;
            if (eachShown) host.FinishShowing();
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (times[i] > BudgetP99Ms)
            {
                over++;
                if (host.LastRedrawnPixels > width * height / 2) overWhole++;
            }
            step += t1; draw += t2 - t1; present += times[i] - t2;
        }
        var gcs = GC.CollectionCount(0) - gcBefore;
        var mainCpu = (ThreadCpuMs() - cpuBefore) / frames;
        var allCpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - processBefore).TotalMilliseconds / frames;
        var wall = Stopwatch.GetElapsedTime(wallBefore).TotalMilliseconds / frames;
        if (shot is not null) WritePpm(host, shot);
        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var what = scene is not null ? $"scene \"{scene}\"{(painter is not null ? " with a stroke in progress" : "")}{(dragger is not null ? " dragged without a break" : "")}{(carrier is not null ? " with a piece carried" : "")}{(open is int o ? $" with item {o} open" : "")}" : $"{sprites} sprites, {(font is null ? 0 : texts)} text meshes{(atlas ? " from one atlas" : ", six textures")}";
        Console.WriteLine($"renderer: {host.RendererName}, {width}x{height}, {what}, {frames} frames{(eachShown ? ", each wholly shown before the next" : " back to back")}");
        Console.WriteLine($"draw calls per frame: {host.LastDrawCalls}, gen-0 collections: {gcs}, share of the screen drawn again per frame: {redrawn / frames / ((double)width * height):P0}, shifted instead: {shifted / frames / ((double)width * height):P0}, frames without a change (not shown again): {unchanged}");
        if (mainCpu >= 0) Console.WriteLine($"CPU time of the game's own thread per frame (the rest runs on the renderer's threads): {mainCpu:0.00} ms");
        Console.WriteLine($"CPU time of all the game's threads per frame: {allCpu:0.00} ms; at 60 frames a second that is {allCpu * 60 / 10:0.0}% of one core (the frames here run back to back, {wall:0.00} ms each)");
        Console.WriteLine($"frames over {BudgetP99Ms} ms: {over}, of them drawn (nearly) whole: {overWhole}");
        Console.WriteLine($"mean per frame: events and step {step / frames:0.00} ms, drawing {draw / frames:0.00} ms, showing {present / frames:0.00} ms");
        Console.WriteLine($"frame time median {median:0.00} ms, p99 {p99:0.00} ms, max {times[^1]:0.00} ms (budget p99 {BudgetP99Ms} ms: {(p99 <= BudgetP99Ms ? "met" : "MISSED")})");
        Console.WriteLine($"hue-shifted copy of a 256x256 sprite, made once per parameter change: flat art {HueCopyMs(FlatArt(256)):0.00} ms, every pixel different {HueCopyMs(Noise(256)):0.00} ms");
        return 0;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // CPU time of the calling thread, or -1 where it cannot be read
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : -1;
    }

    // the last frame as a binary PPM, to compare what two builds show
    private static void WritePpm(SdlHost host, string path)
    {
        host.DrawOnly();
        var px = host.ReadPixels(out var w, out var h);
        using var f = File.Create(path);
        f.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{w} {h}\n255\n"));
        var row = new byte[w * 3];
        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                row[x * 3] = c.r; row[x * 3 + 1] = c.g; row[x * 3 + 2] = c.b;
            }
            f.Write(row);
        }
    }

    // what a frame draws, back to front, with the screen pixels each renderer covers
    private static void DumpDrawList(Engine engine)
    {
        var list = new List<Renderer>();
        DrawOrder.Collect(engine, list);
        var cam = engine.MainCamera;
        if (cam is null) return;
        var ppu = engine.Screen.Height / cam.VisibleHeight;
        var view = cam.VisibleRect;
        double total = 0;
        foreach (var r in list)
        {
            if (r.WorldBounds is not Rect b) continue;
            var x0 = MathF.Max(b.X, view.X); var x1 = MathF.Min(b.XMax, view.XMax);
            var y0 = MathF.Max(b.Y, view.Y); var y1 = MathF.Min(b.YMax, view.YMax);
            var px = x1 > x0 && y1 > y0 ? (x1 - x0) * (y1 - y0) * ppu * ppu : 0f;
            total += px;
            var tex = r is SpriteRenderer s && s.Sprite is Sprite sp ? $"{sp.Texture.Name} {sp.Texture.Width}x{sp.Texture.Height} rect {sp.Rect.Width}x{sp.Rect.Height} {Coverage(sp)}" : r.GetType().Name;
            Console.WriteLine($"  {r.GameObject.Path,-60} {r.SortingLayerName}/{r.SortingOrder} a={r.Color.a:0.00} {px / 1000f,8:0}k px  {tex}");
        }
        Console.WriteLine($"  {list.Count} renderers, {total / (engine.Screen.Width * engine.Screen.Height):0.00} screens of pixels");
    }

    // how much of a sprite's rectangle is see-through: clear pixels, and 32-pixel tiles wholly clear or wholly opaque
    private static string Coverage(Sprite sp)
    {
        var t = sp.Texture; var px = t.ReadPixels32;
        int x0 = (int)sp.Rect.X, y0 = (int)sp.Rect.Y, w = (int)sp.Rect.Width, h = (int)sp.Rect.Height;
        int clear = 0, opaque = 0, tiles = 0, emptyTiles = 0, fullTiles = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var a = px[(y0 + y) * t.Width + x0 + x].a;
                if (a == 0) clear++; else if (a == 255) opaque++;
            }
        for (var ty = 0; ty < h; ty += 32)
            for (var tx = 0; tx < w; tx += 32)
            {
                tiles++;
                bool any = false, all = true;
                for (var y = ty; y < Math.Min(h, ty + 32); y++)
                    for (var x = tx; x < Math.Min(w, tx + 32); x++)
                    {
                        var a = px[(y0 + y) * t.Width + x0 + x].a;
                        if (a != 0) any = true;
                        if (a != 255) all = false;
                    }
                if (!any) emptyTiles++; else if (all) fullTiles++;
            }
        return $"clear {100 * clear / Math.Max(1, w * h)}% opaque {100 * opaque / Math.Max(1, w * h)}% tiles empty {100 * emptyTiles / Math.Max(1, tiles)}% full {100 * fullTiles / Math.Max(1, tiles)}%";
    }

    private static Color32[] FlatArt(int size) => Shapes.Circle("flat", new Color32(250, 128, 114), new Color32(59, 42, 32), size, 7).Texture.ReadPixels32.ToArray();

    private static Color32[] Noise(int size)
    {
        var src = new Color32[size * size];
        for (var i = 0; i < src.Length; i++) src[i] = new Color32((byte)i, (byte)(i >> 3), (byte)(i >> 6), (byte)(i * 7 | 1));
        return src;
    }

    private static double HueCopyMs(Color32[] src)
    {
        var dst = new Color32[src.Length];
        for (var i = 0; i < 5; i++) HueShift.Apply(src, dst, 60f * i + 30f, 0f, 0f);
        const int runs = 50;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) HueShift.Apply(src, dst, 60f * (i % 6) + 30f, 0.1f, -0.1f);
        return sw.Elapsed.TotalMilliseconds / runs;
    }

    private static void BuildBusyScene(Engine e, int spriteCount, int textCount, bool atlas)
    {
        var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var ink = new Color32(59, 42, 32);
        Color32[] palette = [new(135, 206, 235), new(124, 200, 110), new(255, 214, 80), new(250, 128, 114), new(255, 165, 79), new(190, 160, 220)];
        var shapes = palette.Select((c, i) => Shapes.Circle("shape" + i, c, ink, 96, 6)).ToArray();
        if (atlas)
        {
            // the same pictures packed side by side in one texture, as baked atlases are
            var sheet = new Texture2D(96 * shapes.Length, 96, "sheet");
            for (var k = 0; k < shapes.Length; k++)
                for (var y = 0; y < 96; y++)
                    shapes[k].Texture.ReadPixels32.Slice(y * 96, 96).CopyTo(sheet.Pixels32.Slice(y * sheet.Width + k * 96, 96));
            sheet.Apply();
            shapes = shapes.Select((s, k) => new Sprite(s.Name, sheet, new Rect(k * 96, 0, 96, 96), new Vector2(0.5f, 0.5f))).ToArray();
        }
        var rnd = new Random(5);
        var view = cam.VisibleRect;
        for (var i = 0; i < spriteCount; i++)
        {
            var r = e.CreateObject("sprite" + i).AddComponent<SpriteRenderer>();
            r.Sprite = shapes[i % shapes.Length];
            r.SortingOrder = rnd.Next(0, 10);
            r.Transform.Position = new Vector3(view.X + (float)rnd.NextDouble() * view.Width, view.Y + (float)rnd.NextDouble() * view.Height, 0f);
            var s = 0.5f + (float)rnd.NextDouble() * 0.8f;
            r.Transform.LocalScale = new Vector3(s, s, 1f);
            if (i % 50 == 0) r.Material.SetFloat(Material.Hue, 60f * (i / 50 % 6));
            r.AddComponent<Wobble>().Phase = (float)rnd.NextDouble() * 6f;
        }
        string[] lines = ["休息一下吧", "益智小游戏", "下载游戏", "微信小游戏", "欢迎进入益智小游戏，请确认"];
        for (var i = 0; i < textCount; i++)
        {
            var t = e.CreateObject("text" + i).AddComponent<TextMesh>();
            t.Text = lines[i % lines.Length];
            t.FontSize = 30f + i % 4 * 10f;
            t.Color = new Color(0.23f, 0.16f, 0.13f);
            t.SortingOrder = 20;
            t.Transform.Position = new Vector3(view.X + 2f + i % 4 * 3f, view.YMax - 0.6f - i / 4 * 1.4f, -1f);
        }
    }

    /// <summary>Keeps the transforms changing every frame, as a live screen does.</summary>
    private sealed class Wobble : Component
    {
        public float Phase;
        private Vector3 _home;

        protected override void Start() => _home = Transform.Position;

        protected override void Update()
        {
            var t = Time.Time + Phase;
            Transform.Position = _home + new Vector3(0f, MathF.Sin(t * 2f) * 0.1f, 0f);
            Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(t) * 15f);
        }
    }
}
