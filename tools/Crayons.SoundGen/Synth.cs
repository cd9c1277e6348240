namespace Crayons.SoundGen;

/// <summary>
/// A small synthesizer on mono float buffers: decaying partials (marimba, xylophone, bells),
/// glides, filtered noise, envelopes, a room reverb, and the helpers that make loops seamless
/// and levels even.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>A partial: frequency ratio, amplitude, decay rate (1/s).</summary>
    public readonly record struct Partial(double Ratio, double Amp, double Decay);

    public static readonly Partial[] Marimba = { new(1, 1, 5), new(4, 0.18, 18), new(9.9, 0.04, 40) };
    public static readonly Partial[] Xylophone = { new(1, 1, 7), new(3, 0.3, 16), new(6.2, 0.08, 30) };
    public static readonly Partial[] Bell = { new(1, 1, 2.2), new(2.76, 0.4, 3.5), new(5.4, 0.16, 6), new(8.93, 0.06, 9) };
    public static readonly Partial[] MusicBox = { new(1, 1, 3), new(2, 0.25, 5), new(3.01, 0.1, 8) };
    public static readonly Partial[] SoftBass = { new(1, 1, 3.5), new(2, 0.22, 6), new(3, 0.05, 9) };

    /// <summary>Adds a struck note: partials with their own decays, a soft 4 ms attack, and a
    /// 15 ms fade at its end so it never stops with a click.</summary>
    public static void Strike(float[] buf, double at, double freq, double seconds, double amp, Partial[] partials, bool wrap = false)
    {
        var start = Samples(at);
        var n = Samples(seconds);
        var attack = Samples(0.004);
        var fade = Samples(0.015);
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            var t = i / (double)Rate;
            var v = 0.0;
            foreach (var p in partials)
            {
                var f = freq * p.Ratio;
                if (f >= Rate * 0.45) continue;
                v += p.Amp * Math.Exp(-p.Decay * t) * Math.Sin(2 * Math.PI * f * t);
            }
            var env = Math.Min(1.0, i / (double)attack) * Math.Min(1.0, (n - i) / (double)fade);
            buf[idx] += (float)(amp * env * v);
        }
    }

    /// <summary>Adds a sine gliding from f0 to f1 (exponentially) under an attack-decay envelope.</summary>
    public static void Glide(float[] buf, double at, double f0, double f1, double seconds, double amp, double attack = 0.005, double vibratoHz = 0, double vibratoDepth = 0)
    {
        var start = Samples(at);
        var n = Samples(seconds);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var u = i / (double)n;
            var f = f0 * Math.Pow(f1 / f0, u);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / Rate);
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Min(1.0, i / (attack * Rate)) * Math.Pow(1 - u, 1.6);
            buf[start + i] += (float)(amp * env * Math.Sin(phase));
        }
    }

    /// <summary>White noise from a fixed seed, so every run of the tool writes the same files.</summary>
    public static float[] Noise(int n, int seed)
    {
        var r = new Random(seed);
        var b = new float[n];
        for (var i = 0; i < n; i++) b[i] = (float)(r.NextDouble() * 2 - 1);
        return b;
    }

    /// <summary>A band-pass (state-variable filter) whose centre may move: centre(u) for u in 0..1.</summary>
    public static float[] BandPass(float[] x, Func<double, double> centre, double q)
    {
        var y = new float[x.Length];
        double low = 0, band = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var f = 2 * Math.Sin(Math.PI * Math.Min(centre(i / (double)x.Length), Rate * 0.2) / Rate);
            var high = x[i] - low - band / q;
            band += f * high;
            low += f * band;
            y[i] = (float)band;
        }
        return y;
    }

    /// <summary>One-pole low-pass: takes the edge off.</summary>
    public static void LowPass(float[] x, double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double s = 0;
        for (var i = 0; i < x.Length; i++) { s += a * (x[i] - s); x[i] = (float)s; }
    }

    /// <summary>One-pole high-pass: removes rumble and any offset.</summary>
    public static void HighPass(float[] x, double cutoff)
    {
        var a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double prevX = 0, prevY = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = a * (prevY + x[i] - prevX);
            prevX = x[i];
            prevY = y;
            x[i] = (float)y;
        }
    }

    /// <summary>A small room: four damped combs in parallel, then two all-passes (Schroeder).</summary>
    public static float[] Reverb(float[] dry, double wet, double roomSeconds = 1.2)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] passes = { 556, 441 };
        var scale = Rate / 44100.0;
        var outp = new double[dry.Length];
        foreach (var c in combs)
        {
            var d = (int)(c * scale);
            var fb = Math.Pow(0.001, d / (double)Rate / roomSeconds); // -60 dB after roomSeconds
            var line = new double[d];
            double damp = 0;
            for (int i = 0, k = 0; i < dry.Length; i++, k = (k + 1) % d)
            {
                var y = line[k];
                damp = y * 0.6 + damp * 0.4;
                line[k] = dry[i] + damp * fb;
                outp[i] += y * 0.25;
            }
        }
        foreach (var p in passes)
        {
            var d = (int)(p * scale);
            var line = new double[d];
            for (int i = 0, k = 0; i < dry.Length; i++, k = (k + 1) % d)
            {
                var b = line[k];
                var x = outp[i];
                line[k] = x + b * 0.5;
                outp[i] = b - x * 0.5;
            }
        }
        var r = new float[dry.Length];
        for (var i = 0; i < dry.Length; i++) r[i] = (float)(dry[i] * (1 - wet * 0.5) + outp[i] * wet);
        return r;
    }

    /// <summary>Room for a tail: the buffer lengthened by <paramref name="seconds"/> of silence.</summary>
    public static float[] Pad(float[] x, double seconds)
    {
        var r = new float[x.Length + Samples(seconds)];
        x.CopyTo(r, 0);
        return r;
    }

    /// <summary>Reverb on a loop as it sounds when looping: the loop twice through the room, the second pass kept.</summary>
    public static float[] LoopReverb(float[] loop, double wet, double roomSeconds = 1.2)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        var wetted = Reverb(twice, wet, roomSeconds);
        return wetted[loop.Length..];
    }

    /// <summary>Makes a loop of <paramref name="length"/> samples from a longer sound by
    /// cross-fading its overhang into its start (equal power, for noise).</summary>
    public static float[] CrossfadeLoop(float[] x, int length)
    {
        var overlap = x.Length - length;
        if (overlap <= 0) throw new ArgumentException("the sound must be longer than the loop");
        var r = new float[length];
        Array.Copy(x, r, length);
        for (var i = 0; i < overlap; i++)
        {
            var u = i / (double)overlap;
            r[i] = (float)(x[i] * Math.Sin(u * Math.PI / 2) + x[length + i] * Math.Cos(u * Math.PI / 2));
        }
        return r;
    }

    /// <summary>Short fades at both ends (a one-shot then starts and stops at zero).</summary>
    public static void Fades(float[] x, double inSeconds = 0.003, double outSeconds = 0.03)
    {
        var a = Math.Max(1, Samples(inSeconds));
        var b = Math.Max(1, Samples(outSeconds));
        for (var i = 0; i < a && i < x.Length; i++) x[i] *= (float)(i / (double)a);
        for (var i = 0; i < b && i < x.Length; i++) x[x.Length - 1 - i] *= (float)(i / (double)b);
    }

    /// <summary>Drops leading and trailing stretches quieter than <paramref name="threshold"/>, keeping a little margin.</summary>
    public static float[] Trim(float[] x, float threshold = 0.01f, double margin = 0.03)
    {
        var first = Array.FindIndex(x, v => Math.Abs(v) > threshold);
        var last = Array.FindLastIndex(x, v => Math.Abs(v) > threshold);
        if (first < 0) return x;
        var m = Samples(margin);
        first = Math.Max(0, first - m);
        last = Math.Min(x.Length - 1, last + m * 3);
        return x[first..(last + 1)];
    }

    /// <summary>
    /// Scales the sound so that its loudest 50 ms reach <paramref name="loudnessDb"/> (RMS, dBFS),
    /// so short and long sounds sit at the same level; never above a peak of -1 dBFS.
    /// </summary>
    public static void Level(float[] x, double loudnessDb)
    {
        var current = Meter.Loudness(x);
        if (current <= 1e-9) return;
        var gain = Math.Pow(10, loudnessDb / 20) / current;
        var peak = Meter.Peak(x);
        gain = Math.Min(gain, Meter.PeakLimit / peak);
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
    }

    public static float[] Mix(params float[][] parts)
    {
        var r = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++) r[i] += p[i];
        return r;
    }
}
