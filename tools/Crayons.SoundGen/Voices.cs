using System.Diagnostics;
using Crayons.Platform;
using static Crayons.SoundGen.Synth;

namespace Crayons.SoundGen;

/// <summary>
/// The spoken lines: short, warm phrases for a small child, spoken by espeak-ng's Mandarin voice
/// and softened (the buzz rolled off, a little doubling and room) so they sound less like a machine.
/// </summary>
public static class Voices
{
    /// <summary>The idle voice of the painting screen, one line after every 10 s of quiet.</summary>
    public static readonly (string name, string text)[] Idle =
    {
        ("haha1", "快来涂颜色吧！"),
        ("haha2", "哇，真漂亮！"),
        ("haha3", "选一支蜡笔吧！"),
        ("haha4", "我们一起画画吧！"),
        ("haha5", "你真棒！"),
        ("haha6", "试试别的颜色吧！"),
        ("haha7", "嘻嘻，真好玩！"),
    };

    /// <summary>The two role giggles.</summary>
    public static readonly (string name, string text, int pitch)[] Giggles =
    {
        ("role1Smile", "嘻嘻嘻", 85),
        ("role2Smile", "哈哈哈", 65),
    };

    public static float[] Speak(string text, int pitch = 72, int speed = 160)
    {
        var tmp = Path.Combine(Path.GetTempPath(), "crayons-voice-" + Guid.NewGuid().ToString("N")[..8] + ".wav");
        try
        {
            var psi = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-v", "cmn+f2", "-p", pitch.ToString(), "-s", speed.ToString(), "-a", "120", "-w", tmp, text })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("espeak-ng did not start");
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"espeak-ng failed: {err}");
            var clip = AudioFile.Load(tmp);
            if (clip.SampleRate != Rate || clip.Channels != 1)
                throw new InvalidOperationException($"espeak-ng gave {clip.SampleRate} Hz, {clip.Channels} ch; expected {Rate} Hz mono");
            return Soften(clip.Samples);
        }
        finally
        {
            File.Delete(tmp);
        }
    }

    private static float[] Soften(float[] raw)
    {
        var x = Trim(raw, 0.02f, 0.02);
        HighPass(x, 100);
        LowPass(x, 5200);
        LowPass(x, 7000);
        // A quiet copy a few milliseconds late thickens the thin synthetic voice.
        var d = Samples(0.011);
        var doubled = new float[x.Length + d];
        for (var i = 0; i < x.Length; i++)
        {
            doubled[i] += x[i];
            doubled[i + d] += x[i] * 0.35f;
        }
        var r = Reverb(Pad(doubled, 0.3), 0.12, 0.7);
        r = Trim(r, 0.001f, 0.01);
        Fades(r, 0.005, 0.06);
        Level(r, -16);
        return r;
    }
}
