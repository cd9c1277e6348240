/*
 * Reads every WAV and OGG file into memory during setup, so the two decode benchmarks time
 * decoding without disk access. The folder benchmark writes those same bytes to a temporary folder
 * and loads them from there, so its time includes the writes and the clean-up. The frame benchmark
 * only steps a headless engine that setup has already filled with playing sources.
 */
using BenchmarkDotNet.Attributes;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// Start-up cost of the game's sounds (decoding every file of content/sounds: the WAV effects
/// and the OGG music and speech), and one frame of the audio system with 16 sources playing.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    private (string name, byte[] data)[] _wav = null!;
    private (string name, byte[] data)[] _ogg = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = FindSounds();
        (string, byte[])[] Read(string ext) => Directory.GetFiles(folder, "*" + ext)
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))).ToArray();
        _wav = Read(".wav");
        _ogg = Read(".ogg");

        _host = new HeadlessHost();
        var o = _host.Engine.CreateObject("audio");
        for (var i = 0; i < 16; i++)
        {
            var s = o.AddComponent<AudioSource>();
            // Each source has its own silent clip of 22,050 samples; looping keeps the sources
            // from running out over the many timed steps.
            s.Clip = new AudioClip("c" + i, new float[22050], 1, 22050);
            s.Loop = true;
            s.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static string FindSounds()
    {
        // Climbs from the program's folder first, then from the working directory, and the first
        // content/sounds found wins. Both starts are tried because a benchmark may run from a
        // build folder outside the tree.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var f = Path.Combine(d.FullName, "content", "sounds");
                if (Directory.Exists(f)) return f;
            }
        throw new DirectoryNotFoundException("content/sounds");
    }

    [Benchmark]
    public int DecodeWavEffects()
    {
        var n = 0;
        foreach (var (name, data) in _wav) n += AudioFile.Decode(name, data).Frames;
        return n;
    }

    [Benchmark]
    public int DecodeOggMusicAndSpeech()
    {
        var n = 0;
        foreach (var (name, data) in _ogg) n += AudioFile.Decode(name, data).Frames;
        return n;
    }

    /// <summary>The whole folder as the game loads it at start-up (files decoded side by side), uncached.</summary>
    [Benchmark]
    public int LoadSoundFolder()
    {
        // A new random name for each call, so no run meets files left by another; the finally
        // block removes the folder even when loading throws.
        var dir = Path.Combine(Path.GetTempPath(), "crayons-bench-sounds-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var (name, data) in _wav) File.WriteAllBytes(Path.Combine(dir, name + ".wav"), data);
            foreach (var (name, data) in _ogg) File.WriteAllBytes(Path.Combine(dir, name + ".ogg"), data);
            return SoundLibrary.Load(dir).Count;
        }
        finally { Directory.Delete(dir, true); }
    }

    [Benchmark]
    public void FrameWith16Sources() => _host.Step();
}
