using Crayons.Platform;
using Crayons.SoundGen;

// Writes the game's sounds into content/sounds (mono 22050 Hz, 16-bit WAV) and checks them.
//   dotnet run --project tools/Crayons.SoundGen -- [--out DIR] [--voices] [--check-only]
// --voices also records the spoken lines (needs espeak-ng); without it they are left as they are.

var output = "content/sounds";
var voices = false;
var checkOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--voices": voices = true; break;
        case "--check-only": checkOnly = true; break;
        default:
            Console.Error.WriteLine("usage: Crayons.SoundGen [--out DIR] [--voices] [--check-only]");
            return 2;
    }
}

Directory.CreateDirectory(output);
if (!checkOnly)
{
    var sounds = new List<(string name, Func<float[]> make)>
    {
        ("buttonPress", Effects.ButtonPress), ("win", Effects.Win), ("tiny", Effects.Tiny),
        ("scaleTo", Effects.ScaleTo), ("cameraC", Effects.CameraC), ("penSmile1", Effects.PenSmile),
        ("pen1", () => Effects.Pen("C5")), ("pen2", () => Effects.Pen("E5")), ("pen3", () => Effects.Pen("G5")),
        ("paint", Effects.Paint), ("eraser", Effects.Eraser),
        ("effect1", Effects.Effect1), ("effect2", () => Effects.Effect2(false)), ("effect2_again", () => Effects.Effect2(true)),
        ("effect_back", Effects.Back), ("effect_normal", Effects.Normal), ("effect_eraser", Effects.EraserEffect),
        ("music_menu", Music.Menu), ("music_canvas", Music.Canvas),
    };
    if (voices)
    {
        foreach (var (name, text) in Voices.Idle) sounds.Add((name, () => Voices.Speak(text)));
        foreach (var (name, text, pitch) in Voices.Giggles) sounds.Add((name, () => Voices.Speak(text, pitch, 170)));
    }
    foreach (var (name, make) in sounds)
    {
        var clip = new AudioClip(name, make(), 1, Synth.Rate);
        var wav = Path.Combine(output, name + ".wav");
        File.WriteAllBytes(wav, AudioFile.EncodeWav16(clip));
        // Music and speech are long: kept as OGG Vorbis, which keeps the exact length, so the
        // loops still join (the check below measures it on the decoded file).
        if (clip.Length > 1.5f && !name.StartsWith("effect", StringComparison.Ordinal) && name != "win" && name != "cameraC")
        {
            Ogg.Encode(wav, Path.ChangeExtension(wav, ".ogg"));
            File.Delete(wav);
        }
    }
}
return SoundCheck.Run(output) ? 0 : 1;
