using System.Numerics;
using System.Text.Json;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>
/// The monkey: seeded random taps, drags, waits and back keys over the whole game from the boot
/// on, as a restless child would make them, and bursts of several of them (press, move, release,
/// back key) that arrive within one frame, as a quick hand and a key do. A quit through the exit
/// dialog starts the game again on the same data folder. After every step the touch lock must not
/// have been on for longer than 5 s. CI runs a bounded soak over several seeds;
/// CRAYONS_SOAK_STEPS=N sets the steps of each seed for a longer one.
/// </summary>
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int CiSteps = 5000;
    private const float LongestLock = 5f;

    private static int Steps =>
        int.TryParse(Environment.GetEnvironmentVariable("CRAYONS_SOAK_STEPS"), out var n) && n > 0 ? n : CiSteps;

    [Theory]
    [InlineData(20261227)]
    [InlineData(7)]
    [InlineData(31337)]
    [InlineData(424242)]
    public void A_long_run_of_random_touches_and_keys_leaves_no_exception_no_stuck_lock_and_no_bad_file(int seed) => Run(seed, assembly: false);

    /// <summary>
    /// The same over the assembly screens: now and then the game jumps to one of them (as the
    /// suggestion strip does, sometimes straight into an item), and now and then a piece of the
    /// open item is dragged onto its slot, so items get put together, stamped and closed.
    /// </summary>
    [Theory]
    [InlineData(5150)]
    [InlineData(8086)]
    public void A_long_run_over_the_assembly_screens_leaves_no_exception_no_stuck_lock_and_no_bad_file(int seed) => Run(seed, assembly: true);

    private void Run(int seed, bool assembly)
    {
        var data = Path.Combine(Path.GetTempPath(), "crayons-soak-" + Guid.NewGuid().ToString("N")[..10]);
        var monkey = new Random(seed);
        var visited = new HashSet<string>();
        var problems = new List<string>();
        float lockedSince = -1f, longest = 0f;
        var lockedWhere = "";
        var restarts = 0;
        var entered = 0;
        var lastScene = "";
        var bursts = 0;
        var ran = 0;
        var itemViews = 0;
        var inItem = false;
        var assemblyViews = 0;
        var inAssemblyItem = false;
        var placed = 0;
        try
        {
            var w = new GameWorld("boot", seed: seed, dataPath: data);
            void Frame()
            {
                w.Host.Step();
                var t = w.Engine.Time.Time;
                if (GameWorld.Locked)
                {
                    if (lockedSince < 0f) lockedSince = t;
                    if (t - lockedSince > longest)
                    {
                        longest = t - lockedSince;
                        lockedWhere = w.Scene + " " + string.Join(",", w.Engine.Roots.Select(r => r.Name));
                    }
                }
                else lockedSince = -1f;
                if (visited.Add(w.Scene)) entered++;
                else if (w.Scene != lastScene) entered++;
                lastScene = w.Scene;
                var painting = w.Engine.FindObjectsOfType<Crayons.Colouring.PanelDraw>().Any(d => d.isPaint);
                if (painting && !inItem) itemViews++;
                inItem = painting;
                var open = Tolm(w)?.isScale == true;
                if (open && !inAssemblyItem) assemblyViews++;
                inAssemblyItem = open;
            }
            void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }

            for (; ran < Steps; ran++)
            {
                var step = ran;
                if (w.Engine.Device.QuitRequested)
                {
                    problems.AddRange(Failures(w));
                    w.Dispose();
                    restarts++;
                    w = new GameWorld("boot", seed: seed + restarts, dataPath: data);
                    lockedSince = -1f;
                }
                var input = w.Engine.Input;
                if (assembly && !w.Scene.StartsWith("colorGame", StringComparison.Ordinal) && monkey.Next(6) == 0)
                {
                    JumpToAssembly(w, monkey);
                    Frames(2);
                    continue;
                }
                var roll = monkey.NextDouble();
                if (assembly && roll < 0.2 && OpenPiece(w, monkey) is var (from, to))
                {
                    input.PointerDown(from);
                    Frame();
                    for (var i = 1; i <= 8; i++)
                    {
                        input.PointerMove(Vector2.Lerp(from, to, i / 8f));
                        Frame();
                    }
                    input.PointerUp(to);
                    Frames(monkey.Next(1, 40));
                    placed++;
                }
                else if (roll < 0.15)
                {
                    // several inputs in one frame, in any order: what a fast hand and the back key make together
                    bursts++;
                    var a = Aim(w, monkey);
                    var b = monkey.Next(3) == 0 ? new Vector2(monkey.Next(0, 1280), monkey.Next(0, 720)) : a;
                    var held = input.PointerHeld;
                    var events = new List<Action>();
                    if (!held || monkey.Next(2) == 0) events.Add(() => input.PointerDown(a));
                    if (monkey.Next(2) == 0) events.Add(() => input.PointerMove(b));
                    events.Add(() => input.PointerUp(b));
                    if (monkey.Next(3) != 0) events.Add(() => input.KeyDown(Key.Escape));
                    foreach (var e in events.OrderBy(_ => monkey.Next())) e();
                    Frames(monkey.Next(1, 4));
                }
                else if (roll < 0.6)
                {
                    var p = Aim(w, monkey);
                    input.PointerDown(p);
                    // now and then the finger lingers before it lifts
                    if (monkey.Next(4) == 0) Frames(monkey.Next(1, 20));
                    input.PointerUp(p);
                    Frames(2);
                }
                else if (roll < 0.77)
                {
                    var a = Aim(w, monkey);
                    var b = new Vector2(monkey.Next(0, 1280), monkey.Next(0, 720));
                    input.PointerDown(a);
                    Frame();
                    var n = monkey.Next(2, 25);
                    for (var i = 1; i <= n; i++)
                    {
                        input.PointerMove(Vector2.Lerp(a, b, i / (float)n));
                        Frame();
                    }
                    input.PointerUp(b);
                    Frame();
                }
                else if (roll < 0.85)
                {
                    input.KeyDown(Key.Escape);
                    Frames(2);
                }
                else Frames(monkey.Next(6, 120));

                if (GameWorld.Locked && w.Engine.Time.Time - lockedSince > LongestLock)
                {
                    problems.Add($"step {step}: the touch lock has been on for {w.Engine.Time.Time - lockedSince:0.00} s on {lockedWhere}");
                    break;
                }
            }
            Frames(60 * 6);
            problems.AddRange(Failures(w));
            w.Dispose();
        }
        finally
        {
            var files = Directory.Exists(data) ? Directory.GetFiles(data, "*", SearchOption.AllDirectories) : [];
            foreach (var f in files)
                if (!Loads(f)) problems.Add("does not load: " + Path.GetRelativePath(data, f));
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        output.WriteLine($"seed {seed}: {ran} steps ({bursts} bursts of inputs in one frame), {restarts} restarts, {entered} scene entries, {itemViews} item views, {assemblyViews} assembly item views ({placed} pieces carried to their slots), longest lock {longest:0.00} s, scenes: {string.Join(", ", visited.Order())}");
        Assert.Empty(problems);
        if (assembly) Assert.True(assemblyViews > 0 && placed > 0, $"the run opened {assemblyViews} assembly items and carried {placed} pieces");
        Assert.True(longest <= LongestLock, $"the touch lock stayed on for {longest:0.00} s, on {lockedWhere}");
        Assert.Contains("menu", visited);
        Assert.Contains("home2", visited);
    }

    /// <summary>Half the taps go to the middle of something that takes touches (a button, a canvas item), the rest anywhere.</summary>
    private static Vector2 Aim(GameWorld w, Random monkey)
    {
        if (monkey.Next(2) == 0 && w.Engine.MainCamera is { } cam)
        {
            var targets = ToolkitSystem.For(w.Engine).Colliders
                .Where(c => (c.GameObject.GetComponent<TouchItem>() is not null || c.GameObject.Tag == "item") && c.Size.X < 20f)
                .ToList();
            if (targets.Count > 0)
            {
                var c = targets[monkey.Next(targets.Count)];
                var s = cam.WorldToScreenPoint(c.Transform.TransformPoint(c.Center));
                if (s.X is >= 0 and < 1280 && s.Y is >= 0 and < 720) return new Vector2(s.X, s.Y);
            }
        }
        return new Vector2(monkey.Next(0, 1280), monkey.Next(0, 720));
    }

    private static Crayons.Colouring.PanelTolmControl? Tolm(GameWorld w) =>
        w.Engine.FindObjectsOfType<Crayons.Colouring.PanelTolmControl>().FirstOrDefault();

    /// <summary>The shipped assembly scenes' canvas numbers.</summary>
    private static readonly int[] AssemblyCanvases = GameWorld.Library.Scenes.Keys
        .Where(n => n.StartsWith("colorGame", StringComparison.Ordinal) && int.TryParse(n["colorGame".Length..], out _))
        .Select(n => int.Parse(n["colorGame".Length..], System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();

    /// <summary>What the strip's answer "image"+j+"_"+k does: canvas j's assembly screen, opening item k by itself (or none).</summary>
    private static void JumpToAssembly(GameWorld w, Random monkey)
    {
        var n = AssemblyCanvases[monkey.Next(AssemblyCanvases.Length)];
        Exchange.CanvasName = "Canvas" + n;
        Exchange.nextItemNum = monkey.Next(3) == 0 ? monkey.Next(1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        w.Engine.Scenes.LoadScene("colorGame" + n);
    }

    /// <summary>Screen points of a piece of the open assembly item that takes touches, and of a point near its slot.</summary>
    private static (Vector2 From, Vector2 To)? OpenPiece(GameWorld w, Random monkey)
    {
        if (Tolm(w) is not { isScale: true, currentItem: { } item } || w.Engine.MainCamera is not { } cam) return null;
        var pieces = Enumerable.Range(1, 20).Select(j => item.Transform.Find("spread/piece" + j)?.GameObject)
            .Where(p => p is { ActiveInHierarchy: true } && p.GetComponent<BoxCollider>() is { Enabled: true }).ToList();
        if (pieces.Count == 0) return null;
        var piece = pieces[monkey.Next(pieces.Count)]!;
        if (item.Transform.Find("pos/" + piece.Name) is not { } slot) return null;
        var near = new Vector3((float)(monkey.NextDouble() - 0.5), (float)(monkey.NextDouble() - 0.5), 0f);
        var a = cam.WorldToScreenPoint(piece.Transform.Position);
        var b = cam.WorldToScreenPoint(slot.Position + near);
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    private static IEnumerable<string> Failures(GameWorld w) =>
        w.Host.Log.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);

    private static bool Loads(string path)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            return Path.GetExtension(path) switch
            {
                ".png" => Png.TryDecode(bytes, 8192, out _, out _, out _, out _),
                ".json" => JsonDocument.Parse(bytes).RootElement.ValueKind == JsonValueKind.Object,
                _ => true,
            };
        }
        catch (JsonException) { return false; }
    }
}
