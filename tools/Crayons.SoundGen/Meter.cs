namespace Crayons.SoundGen;

/// <summary>What we can tell of a sound without hearing it: level, peak, and clicks.</summary>
public static class Meter
{
    /// <summary>-1 dBFS.</summary>
    public const double PeakLimit = 0.891;

    public static double Peak(float[] x) => x.Length == 0 ? 0 : x.Max(v => Math.Abs((double)v));

    /// <summary>RMS of the loudest 50 ms window (hop 10 ms).</summary>
    public static double Loudness(float[] x, int rate = Synth.Rate)
    {
        var w = Math.Max(1, rate / 20);
        var hop = Math.Max(1, rate / 100);
        var best = 0.0;
        for (var s = 0; s < Math.Max(1, x.Length - w + 1); s += hop)
        {
            double sum = 0;
            var n = Math.Min(w, x.Length - s);
            for (var i = 0; i < n; i++) sum += (double)x[s + i] * x[s + i];
            if (n > 0) best = Math.Max(best, Math.Sqrt(sum / n));
        }
        return best;
    }

    public static double Db(double v) => v <= 1e-9 ? -180 : 20 * Math.Log10(v);

    /// <summary>
    /// The largest jump between neighbouring samples compared with the sound's own largest
    /// step: a click is a step far beyond what the sound does elsewhere. For a loop the step
    /// from the last sample to the first counts too.
    /// </summary>
    public static double SeamJump(float[] x) => x.Length < 2 ? 0 : Math.Abs(x[0] - x[^1]);

    public static double TypicalStep(float[] x)
    {
        if (x.Length < 2) return 0;
        var steps = new double[x.Length - 1];
        for (var i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.999)];
    }
}
