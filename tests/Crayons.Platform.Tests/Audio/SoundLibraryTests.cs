/*
 * Checks that a folder of sounds can be used while it is still being decoded: the clips are listed
 * as soon as LoadInBackground returns, and reading one gives its full sound. The constructor fills
 * a fresh temporary folder with two good sounds, an undecodable WAV and a text file, and Dispose
 * deletes it. Install connects the library to an engine, and the tests step frames before they
 * read the host's problems.
 */
using Crayons.Platform;

namespace Crayons.Platform.Tests.Audio;

/// <summary>The sound folder decoded in the background while the game starts.</summary>
public sealed class SoundLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crayons-sounds-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Six interleaved values in two channels make three frames.
    /// </summary>
    private readonly AudioClip _beep = new("beep", [0f, 0.5f, -0.5f, 0.25f, 0f, -0.25f], 2, 22050);

    public SoundLibraryTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, "beep.wav"), AudioFile.EncodeWav16(_beep));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"), Path.Combine(_folder, "tone.ogg"));
        File.WriteAllText(Path.Combine(_folder, "broken.wav"), "not a sound");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a sound file at all");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_clip_asked_for_at_once_has_its_sound_decoded_then()
    {
        var sounds = SoundLibrary.LoadInBackground(_folder);
        var beep = sounds.Clips.Single(c => c.Name == "beep");
        // read straight away: decoded here or waited for, never half there
        Assert.Equal((2, 22050, 3), (beep.Channels, beep.SampleRate, beep.Frames));
        // Storing samples in 16 bits rounds them by up to about 3e-5, so exact equality cannot be
        // asked for.
        Assert.Equal(_beep.Samples, beep.Samples, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.True(beep.IsDecoded);
    }

    [Fact]
    public async Task Every_sound_file_becomes_a_clip_and_one_that_does_not_decode_is_silent_and_logged_once()
    {
        using var host = new HeadlessHost();
        var sounds = SoundLibrary.LoadInBackground(_folder);
        sounds.Install(host.Engine);
        // The text file gives no clip, whereas the broken WAV does, since its content is not known
        // to be bad when the list is made.
        Assert.Equal(["beep", "broken", "tone"], sounds.Clips.Select(c => c.Name).Order());
        Assert.NotNull(host.Engine.Assets.GetClip("tone"));

        // Done completes despite the broken file; the time limit turns a hang into a failure.
        await sounds.Done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(sounds.Clips, c => Assert.True(c.IsDecoded));
        Assert.True(host.Engine.Assets.GetClip("tone")!.Length > 0.1f);
        Assert.All(host.Engine.Assets.GetClip("broken")!.Samples, s => Assert.Equal(0f, s));

        host.Step(3);
        var logged = Assert.Single(host.Problems);
        Assert.Contains("broken", logged.Message);
    }

    [Fact]
    public async Task A_missing_folder_gives_no_clips_and_says_so()
    {
        using var host = new HeadlessHost();
        var sounds = SoundLibrary.LoadInBackground(Path.Combine(_folder, "nothing"));
        sounds.Install(host.Engine);
        Assert.Empty(sounds.Clips);
        await sounds.Done.WaitAsync(TimeSpan.FromSeconds(30));
        host.Step(2);
        Assert.Contains("no sound folder", Assert.Single(host.Problems).Message);
    }
}
