using static Crayons.SoundGen.Synth;

namespace Crayons.SoundGen;

/// <summary>The short sounds: soft, melodic, short; every one starts and ends at silence.</summary>
public static class Effects
{
    private const double Loud = -16; // loudest 50 ms of every effect
    private static double N(string note) => Midi(Music.Note(note));

    private static float[] Finish(float[] x, double wet = 0.18, double level = Loud, double room = 0.9)
    {
        HighPass(x, 60);
        var r = Reverb(Pad(x, 0.4), wet, room);
        r = Trim(r, 0.0008f, 0.005);
        Fades(r, 0.002, 0.05);
        Level(r, level);
        return r;
    }

    /// <summary>Button: a round bubble pop.</summary>
    public static float[] ButtonPress()
    {
        var b = new float[Samples(0.18)];
        Glide(b, 0, 420, 980, 0.09, 0.8, 0.002);
        Strike(b, 0.01, N("A5"), 0.15, 0.25, Marimba);
        return Finish(b, 0.1);
    }

    /// <summary>Success: a rising sparkle of bells.</summary>
    public static float[] Win()
    {
        var b = new float[Samples(1.8)];
        var notes = new[] { "C5", "E5", "G5", "C6", "E6", "G6" };
        for (var i = 0; i < notes.Length; i++) Strike(b, i * 0.08, N(notes[i]), 1.4, 0.32, Bell);
        foreach (var n in new[] { "C6", "E6", "G6" }) Strike(b, 0.55, N(n), 1.2, 0.22, Bell);
        Strike(b, 0.55, N("C4"), 1.2, 0.3, SoftBass);
        return Finish(b, 0.3, Loud, 1.6);
    }

    /// <summary>Sticker: a tiny upward squeak.</summary>
    public static float[] Tiny()
    {
        var b = new float[Samples(0.2)];
        Glide(b, 0, 1100, 1900, 0.12, 0.5, 0.004, 28, 0.03);
        Glide(b, 0.09, 1500, 2300, 0.09, 0.35, 0.004, 28, 0.03);
        return Finish(b, 0.1);
    }

    /// <summary>Zoom: an airy whoosh with a soft rising tone.</summary>
    public static float[] ScaleTo()
    {
        var n = Samples(0.55);
        var noise = BandPass(Noise(n, 11), u => 500 + 1800 * u, 2.5);
        for (var i = 0; i < n; i++)
        {
            var u = i / (double)n;
            noise[i] *= (float)(Math.Sin(Math.PI * u) * 0.9);
        }
        Glide(noise, 0.05, 330, 660, 0.45, 0.12, 0.08);
        return Finish(noise, 0.15);
    }

    /// <summary>Camera: two soft clicks and a bright ding.</summary>
    public static float[] CameraC()
    {
        var b = new float[Samples(0.5)];
        foreach (var (at, seed) in new[] { (0.0, 3), (0.07, 4) })
        {
            var click = BandPass(Noise(Samples(0.025), seed), _ => 2500, 1.5);
            for (var i = 0; i < click.Length; i++) b[Samples(at) + i] += (float)(click[i] * 0.9 * Math.Exp(-i / (double)Samples(0.006)));
        }
        Strike(b, 0.1, N("E6"), 0.4, 0.2, Bell);
        return Finish(b, 0.12);
    }

    /// <summary>Pen picked: a happy three-note bounce.</summary>
    public static float[] PenSmile()
    {
        var b = new float[Samples(0.6)];
        Strike(b, 0, N("G5"), 0.3, 0.5, Marimba);
        Strike(b, 0.07, N("B5"), 0.3, 0.5, Marimba);
        Strike(b, 0.14, N("D6"), 0.45, 0.5, Marimba);
        return Finish(b, 0.12);
    }

    /// <summary>One of the pen trio: a short marimba note of a C major chord (dealt out in time at random).</summary>
    public static float[] Pen(string note)
    {
        var b = new float[Samples(0.45)];
        Strike(b, 0, N(note), 0.45, 0.6, Marimba);
        return Finish(b, 0.12);
    }

    /// <summary>A looping crayon or rubber stroke: band-passed noise rising and falling with each stroke.</summary>
    public static float[] Stroke(double centre, double q, double strokesPerSecond, int seed, double level)
    {
        var loop = Samples(1.0); // a whole number of strokes in the loop
        var extra = Samples(0.1);
        var n = loop + extra;
        var x = BandPass(Noise(n, seed), _ => centre, q);
        for (var i = 0; i < n; i++)
        {
            var phase = 2 * Math.PI * strokesPerSecond * i / Rate;
            x[i] *= (float)(0.55 + 0.45 * Math.Sin(phase));
        }
        LowPass(x, centre * 2.5);
        var r = CrossfadeLoop(x, loop);
        Level(r, level);
        return r;
    }

    public static float[] Paint() => Stroke(2200, 0.9, 3, 21, -24);
    public static float[] Eraser() => Stroke(700, 1.2, 4, 22, -24);

    /// <summary>Effect 1: a welcome chime.</summary>
    public static float[] Effect1()
    {
        var b = new float[Samples(1.6)];
        var notes = new[] { "G5", "E5", "C5", "G5", "C6" };
        var at = new[] { 0, 0.15, 0.3, 0.45, 0.7 };
        for (var i = 0; i < notes.Length; i++) Strike(b, at[i], N(notes[i]), 1.0, 0.35, Bell);
        return Finish(b, 0.25, Loud, 1.4);
    }

    /// <summary>Effect 2 and its second clip: a little tune, then an answer to it.</summary>
    public static float[] Effect2(bool second)
    {
        var b = new float[Samples(1.3)];
        var notes = second ? new[] { "E5", "D5", "E5", "G5", "C6" } : new[] { "C5", "D5", "E5", "G5", "E5" };
        for (var i = 0; i < notes.Length; i++) Strike(b, i * 0.14, N(notes[i]), 0.6, 0.45, Xylophone);
        return Finish(b, 0.2);
    }

    /// <summary>Back: two notes going down.</summary>
    public static float[] Back()
    {
        var b = new float[Samples(0.6)];
        Strike(b, 0, N("G5"), 0.35, 0.5, Marimba);
        Strike(b, 0.13, N("C5"), 0.45, 0.5, Marimba);
        return Finish(b, 0.12);
    }

    /// <summary>Reference colouring: a shimmer of bells sweeping up.</summary>
    public static float[] Normal()
    {
        var b = new float[Samples(1.1)];
        var notes = new[] { "C6", "D6", "E6", "G6", "A6", "C7" };
        for (var i = 0; i < notes.Length; i++) Strike(b, i * 0.05, N(notes[i]), 0.8, 0.2, Bell);
        return Finish(b, 0.3, Loud, 1.2);
    }

    /// <summary>Tool switch on the painting screen: a soft wobbling "bloop".</summary>
    public static float[] EraserEffect()
    {
        var b = new float[Samples(0.5)];
        Glide(b, 0, 520, 300, 0.22, 0.55, 0.004, 14, 0.04);
        Glide(b, 0.18, 300, 620, 0.25, 0.45, 0.004, 14, 0.04);
        Strike(b, 0.2, N("E6"), 0.3, 0.1, Bell);
        return Finish(b, 0.12);
    }
}
