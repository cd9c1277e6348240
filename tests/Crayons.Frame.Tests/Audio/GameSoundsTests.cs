/*
 * Measures the real sound files and checks how they are loaded. The clips are read once into a
 * static table, and one theory runs over the names the game uses, with a stricter end check for
 * one-shots and a seam check for loops. The other tests install folders into headless hosts, to
 * see that clips are shared and that a broken file does not stop the rest, and look up the sound
 * component in a registry.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Audio;

/// <summary>The sounds in content/sounds, measured: every clip the game names is there, audible,
/// not too loud, starts and ends at silence, and the loops join without a step.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Climbs from the test's output folder until a parent holds content/sounds, so it works from
    /// any build folder below the repository. It throws once the top of the drive is passed.
    /// </summary>
    private static string Folder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "content", "sounds");
            if (Directory.Exists(f)) return f;
        }
        throw new DirectoryNotFoundException("content/sounds");
    }

    private static readonly Dictionary<string, AudioClip> Clips = LoadAll();

    /// <summary>
    /// Runs in the static initializer, so a file that fails to load, or two clips with one name,
    /// fails the tests of this class together.
    /// </summary>
    private static Dictionary<string, AudioClip> LoadAll()
    {
        var errors = new List<string>();
        var clips = SoundLibrary.Load(Folder(), errors);
        Assert.Empty(errors);
        return clips.ToDictionary(c => c.Name);
    }

    /// <summary>The clips the sound component's fields and tables take, looped ones marked.</summary>
    public static TheoryData<string, bool> Named()
    {
        var d = new TheoryData<string, bool>();
        foreach (var n in new[] { "buttonPress", "win", "tiny", "scaleTo", "cameraC", "penSmile1", "role1Smile", "role2Smile", "pen1", "pen2", "pen3" })
            d.Add(n, false);
        for (var i = 1; i <= 7; i++) d.Add("haha" + i, false);
        foreach (var n in new[] { "effect1", "effect2", "effect_back", "effect_normal", "effect_eraser", "effect2_again" })
            d.Add(n, false);
        foreach (var n in new[] { "paint", "eraser", "music_menu", "music_canvas" })
            d.Add(n, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_named_clip_is_there_audible_and_never_harsh(string name, bool loops)
    {
        Assert.True(Clips.TryGetValue(name, out var clip), $"no sound '{name}'");
        var x = clip!.Samples;
        // A loop may last up to a minute, a one-shot 3.5 s. The lower bound also ensures that at
        // least one 50 ms window fits below.
        Assert.InRange(clip.Length, 0.2f, loops ? 60f : 3.5f);
        Assert.InRange(x.Max(MathF.Abs), 0.05f, 0.9f); // heard, and below -1 dBFS
        // Loudest 50 ms in one band for all, so nothing startles.
        var window = clip.SampleRate / 20;
        var loudest = 0.0;
        // Windows overlap, moving on by a fifth: at 22,050 Hz a window is 1102 samples and the
        // step 220. A loud spot is thus not missed by falling between two windows.
        for (var s = 0; s + window <= x.Length; s += window / 5)
            loudest = Math.Max(loudest, Math.Sqrt(x.Skip(s).Take(window).Average(v => (double)v * v)));
        // The root mean square is turned into decibels: 0.1 gives -20, and the band runs from
        // about 0.045 to 0.224.
        Assert.InRange(20 * Math.Log10(loudest), -27, -13);
        if (loops)
        {
            // The step over the seam is no bigger than the sound's ordinary steps.
            var steps = x.Zip(x.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
            // The jump from last to first sample is held against the step that 99.9 % of steps do
            // not exceed, so a few sharp ones do not loosen the limit. With 22,050 steps that is
            // index 22027. The small constant leaves room for a very quiet clip.
            Assert.True(Math.Abs(x[0] - x[^1]) <= steps[(int)(steps.Length * 0.999)] * 1.5 + 1e-4, "click at the loop seam");
        }
        else
        {
            // A one-shot starts from and returns to silence, so its first and last samples must be
            // near zero.
            Assert.True(Math.Abs(x[0]) < 0.003 && Math.Abs(x[^1]) < 0.003, "starts or ends with a click");
        }
    }

    [Fact]
    public void The_sound_folder_fills_the_engine_assets_once_per_process()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Assert.True(SoundLibrary.Install(a.Engine, Folder()) >= 25);
        SoundLibrary.Install(b.Engine, Folder());
        // The same object in both engines shows that the second install reused the clips already
        // loaded.
        Assert.Same(a.Engine.Assets.GetClip("music_menu"), b.Engine.Assets.GetClip("music_menu"));
        Assert.Empty(a.Problems);
    }

    [Fact]
    public void A_sound_folder_with_a_broken_file_logs_it_and_keeps_the_rest()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crayons-sounds-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "good.wav"), AudioFile.EncodeWav16(new AudioClip("good", new float[100], 1, 22050)));
            File.WriteAllText(Path.Combine(dir, "bad.ogg"), "not a sound");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "ignored");
            using var host = new HeadlessHost();
            // The count covers clips that were taken: good.wav counts, bad.ogg and notes.txt do
            // not.
            Assert.Equal(1, SoundLibrary.Install(host.Engine, dir));
            Assert.NotNull(host.Engine.Assets.GetClip("good"));
            Assert.Contains(host.Problems, e => e.Message.Contains("bad"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_sound_component_is_registered_for_scene_files_with_its_sources_and_tables()
    {
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        AudioComponents.Register(r);
        Assert.True(r.TryGet("ItselfAudio", out var t));
        // Members are found by their text name, so renaming a field in the component breaks this
        // lookup though the code still compiles. The name doubles as the failure message.
        foreach (var field in new[] { "m_AudioBG", "m_AudioPaint", "GamingSource", "buttonPress", "haha", "effects", "bg" })
            Assert.True(t.TryGetMember(field, out _), field);
        Assert.True(r.TryGet("AudioSource", out var s));
        Assert.True(s.TryGetMember("Clip", out _) && s.TryGetMember("Loop", out _) && s.TryGetMember("Volume", out _));
    }
}
