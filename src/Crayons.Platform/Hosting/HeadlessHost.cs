using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Runs an engine without a window: a fixed-step clock (1/60 s by default), a temporary data
/// folder (deleted on dispose unless one was given), scripted pointer and key input, and a
/// screen of a chosen size. Every test runs the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataPath;

    public HeadlessHost(int width = 1280, int height = 720, string? dataPath = null, string? assetsPath = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, int seed = 12345, float frameDelta = 1f / 60f)
    {
        _ownsDataPath = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "crayons-test-" + Guid.NewGuid().ToString("N")[..12]);
        FrameDelta = frameDelta;
        Engine = new Engine(new EngineOptions
        {
            DataPath = DataPath,
            AssetsPath = assetsPath ?? AppContext.BaseDirectory,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = platform,
            RandomSeed = seed,
        });
    }

    public Engine Engine { get; }
    public string DataPath { get; }
    public float FrameDelta { get; set; }
    public IReadOnlyList<LogEntry> Log => Engine.Log.Entries;

    public void Step() => Engine.Step(FrameDelta);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Step(FrameDelta);
    }

    /// <summary>Steps game time forward by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FrameDelta);
        }
        return condition();
    }

    // ---- scripted input, in screen pixels from the lower-left corner ----

    public void PointerDown(float x, float y) => Engine.Input.PointerDown(new Vector2(x, y));
    public void PointerMove(float x, float y) => Engine.Input.PointerMove(new Vector2(x, y));
    public void PointerUp(float x, float y) => Engine.Input.PointerUp(new Vector2(x, y));
    public void KeyDown(Key key) => Engine.Input.KeyDown(key);

    /// <summary>Press and release in one go, as a touchpad tap does, then two frames to deliver both.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
        Step(2);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>,
    /// rests there for <paramref name="hold"/> frames (a finger that stops before it lifts), releases.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int hold = 0)
    {
        PointerDown(from.X, from.Y);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            PointerMove(p.X, p.Y);
            Step();
        }
        Step(hold);
        PointerUp(to.X, to.Y);
        Step();
    }

    /// <summary>The screen point of a world position through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = Engine.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void TapWorld(Vector3 world)
    {
        var p = ScreenOf(world);
        Tap(p.X, p.Y);
    }

    public IEnumerable<LogEntry> Problems => Engine.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception);

    public void Dispose()
    {
        if (_ownsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
