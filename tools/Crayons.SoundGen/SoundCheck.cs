/*
 * Measures every WAV and OGG file in a folder and prints one verdict line for each. Run loads a
 * clip, takes its figures from Meter, then judges its ends by whether its name is in Loops. A
 * failure doesn't stop the scan; it only turns the final result false, which the program returns
 * as exit code 1.
 */
using Crayons.Platform;

namespace Crayons.SoundGen;

/// <summary>
/// Listening by numbers: every sound's peak, loudness and ends. One-shots must start and end
/// at silence; loops must join without a step; levels must sit in one band so nothing startles.
/// </summary>
public static class SoundCheck
{
    /// <summary>
    /// Matched against clip.Name; a loop missing here is judged as a one-shot and must start and
    /// end near zero.
    /// </summary>
    public static readonly HashSet<string> Loops = new() { "music_menu", "music_canvas", "paint", "eraser" };

    public const double MinLoudnessDb = -27, MaxLoudnessDb = -13;

    public static bool Run(string folder)
    {
        var ok = true;
        Console.WriteLine($"{"sound",-16} {"seconds",8} {"peak dB",8} {"loud dB",8} {"ends",10}  verdict");
        foreach (var path in Directory.GetFiles(folder).Where(f => f.EndsWith(".wav") || f.EndsWith(".ogg")).Order())
        {
            var clip = AudioFile.Load(path);
            var x = clip.Samples;
            var peak = Meter.Db(Meter.Peak(x));
            var loud = Meter.Db(Meter.Loudness(x, clip.SampleRate));
            var problems = new List<string>();
            // Level caps peaks at 0.891, about -1.0 dB, which leaves 0.1 dB of slack here.
            if (peak > -0.9) problems.Add("peak too high");
            if (loud < MinLoudnessDb || loud > MaxLoudnessDb) problems.Add("level out of band");
            string ends;
            if (Loops.Contains(clip.Name))
            {
                var seam = Meter.SeamJump(x);
                var step = Meter.TypicalStep(x);
                ends = $"seam {seam / Math.Max(step, 1e-6):0.00}";
                // With a typical step of 0.02 the seam may reach 0.0301; the small constant keeps
                // near-silent loops from failing.
                if (seam > step * 1.5 + 1e-4) problems.Add("click at the loop seam");
            }
            else
            {
                var edge = Math.Max(Math.Abs(x[0]), Math.Abs(x[^1]));
                ends = $"{edge:0.0000}";
                if (edge > 0.002) problems.Add("does not start and end at silence");
            }
            if (problems.Count > 0) ok = false;
            Console.WriteLine($"{clip.Name,-16} {clip.Length,8:0.00} {peak,8:0.0} {loud,8:0.0} {ends,10}  {(problems.Count == 0 ? "ok" : string.Join(", ", problems))}");
        }
        return ok;
    }
}
