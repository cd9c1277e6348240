using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// Baking all of content/art from nothing, and reading it back from the disk cache (a fresh
/// start with the cache filled). Each run is long and one-off, so it is timed as it comes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class ContentBakeBench
{
    private string _root = "";
    private string _coldCache = "";
    private string _warmCache = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = ContentLibrary.FindRoot();
        _coldCache = Path.Combine(Path.GetTempPath(), "crayons-bench-cold-" + Environment.ProcessId);
        _warmCache = Path.Combine(Path.GetTempPath(), "crayons-bench-warm-" + Environment.ProcessId);
        ArtLibrary.Bake(_root, _warmCache);
    }

    [IterationSetup(Target = nameof(ColdBakeAllArt))]
    public void EmptyColdCache()
    {
        if (Directory.Exists(_coldCache)) Directory.Delete(_coldCache, recursive: true);
    }

    [Benchmark]
    public int ColdBakeAllArt() => ArtLibrary.Bake(_root, _coldCache).Baked;

    [Benchmark]
    public int ReadAllArtFromCache() => ArtLibrary.Bake(_root, _warmCache).FromCache;

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var d in new[] { _coldCache, _warmCache })
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
    }
}

/// <summary>Loading the scene "puzzleGame13" once content is in memory, as every visit to canvas 13 does.</summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentLibrary.FindRoot();
        var lib = ContentLibrary.Load(root, Crayons.Pictures.GameComponents.Registry());
        _host = new HeadlessHost(1152, 768);
        SoundLibrary.Install(_host.Engine, Path.Combine(root, "sounds"));
        lib.Install(_host.Engine);
        _host.Engine.Scenes.LoadNow("puzzleGame13");
    }

    // A load asked for during a frame happens at its end, as the game does it.
    [Benchmark]
    public int WarmLoadPuzzleGame13()
    {
        _host!.Engine.Scenes.LoadScene("puzzleGame13");
        _host.Step();
        return _host.Engine.Roots.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
