/*
 * Turns short text scores into two loopable sample buffers. Menu and Canvas each hand Tune a
 * tempo, one chord entry per melody bar and a lead timbre. Tune reads each bar through Bar and
 * Note, then strikes melody, bass and bells into one shared buffer. Every strike wraps, so a tail
 * running past the end lands at the start, where the next pass needs it.
 */
using static Crayons.SoundGen.Synth;

namespace Crayons.SoundGen;

/// <summary>The two looping tunes: bars of melody over a soft bass and off-beat chord bells.</summary>
public static class Music
{
    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>"C5", "Bb4", "F#3" to a MIDI note.</summary>
    public static int Note(string n)
    {
        // The last character is the octave, so it must be one digit; only the three flats replaced
        // here are understood. "Bb4" becomes "A#4": 12 * 5 + 10 = 70.
        var octave = n[^1] - '0';
        var name = n[..^1].Replace("Bb", "A#").Replace("Eb", "D#").Replace("Ab", "G#");
        return 12 * (octave + 1) + Array.IndexOf(Names, name);
    }

    /// <summary>A bar of melody: "E5/2 G5/2 -/4" (note or rest / length in eighths).</summary>
    private static IEnumerable<(int eighth, int length, int note)> Bar(string bar)
    {
        var at = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('/');
            var len = int.Parse(parts[1]);
            // A rest yields nothing but still moves the position, so "C5/6 -/2" fills all eight
            // eighths.
            if (parts[0] != "-") yield return (at, len, Note(parts[0]));
            at += len;
        }
    }

    /// <summary>
    /// The root must come first in each chord, because Tune builds the bass from that entry; the
    /// other tones may sit in any octave.
    /// </summary>
    private static readonly Dictionary<string, string[]> Chords = new()
    {
        ["C"] = new[] { "C4", "E4", "G4" }, ["Am"] = new[] { "A3", "C4", "E4" }, ["F"] = new[] { "F3", "A3", "C4" },
        ["G"] = new[] { "G3", "B3", "D4" }, ["Dm"] = new[] { "D4", "F4", "A4" }, ["Em"] = new[] { "E4", "G4", "B3" },
        ["Bb"] = new[] { "Bb3", "D4", "F4" }, ["Gm"] = new[] { "G3", "Bb3", "D4" },
    };

    private static float[] Tune(double bpm, string[] chords, string[] melody, Partial[] lead, double leadAmp)
    {
        // The beat is a quarter note: at 120 bpm an eighth lasts 0.25 s and a bar 2 s.
        var eighth = 30.0 / bpm;
        var bar = eighth * 8;
        var loop = new float[Samples(bar * melody.Length)];
        for (var b = 0; b < melody.Length; b++)
        {
            var t0 = b * bar;
            foreach (var (e, len, note) in Bar(melody[b]))
                Strike(loop, t0 + e * eighth, Midi(note), Math.Max(1.2, len * eighth + 0.8), leadAmp, lead, wrap: true);
            // A bar may hold two chords ("Dm G"), half a bar each.
            var names = chords[b].Split(' ');
            for (var h = 0; h < 2; h++)
            {
                // A lone chord name serves both halves; "Dm G" gives Dm, then G.
                var chord = Chords[names[Math.Min(h, names.Length - 1)]];
                var th = t0 + h * bar / 2;
                // Bass plays the root an octave down, then the fifth (+7) two eighths later; for C
                // that is 48, then 55.
                var root = Note(chord[0]) - 12;
                Strike(loop, th, Midi(root), 1.6, 0.30, SoftBass, wrap: true);
                Strike(loop, th + 2 * eighth, Midi(root + 7), 1.2, 0.18, SoftBass, wrap: true);
                // Bells fall on eighths 1 and 3 of the half bar, between the bass notes on 0 and
                // 2.
                for (var k = 0; k < 2; k++)
                    foreach (var c in chord)
                        Strike(loop, th + (1 + 2 * k) * eighth, Midi(Note(c)), 0.9, 0.055, MusicBox, wrap: true);
            }
        }
        HighPass(loop, 40);
        var wet = LoopReverb(loop, 0.22);
        // Levelling comes last because the filter and reverb both change the loudness.
        Level(wet, -18);
        return wet;
    }

    /// <summary>The menu: C major, bright marimba, 16 bars.</summary>
    public static float[] Menu() => Tune(120,
        new[] { "C", "Am", "F", "G", "C", "Am", "Dm G", "C", "F", "G", "Em", "Am", "F", "G", "C", "C" },
        new[]
        {
            "E5/2 G5/2 A5/1 G5/1 E5/2", "C5/2 E5/2 D5/2 C5/2", "A5/2 C6/2 A5/1 G5/1 F5/2", "G5/3 D5/1 G5/4",
            "E5/2 G5/2 C6/2 G5/2", "A5/2 G5/1 E5/1 C5/4", "D5/2 F5/2 B4/2 D5/2", "C5/6 -/2",
            "F5/2 A5/2 C6/3 A5/1", "G5/2 B5/2 D6/4", "E5/2 G5/2 B5/2 G5/2", "A5/4 E5/4",
            "F5/2 A5/2 C6/2 A5/2", "B5/2 A5/2 G5/2 D5/2", "E5/2 G5/2 C6/4", "G5/4 -/4",
        }, Marimba, 0.42);

    /// <summary>The painting screen: F major, slower, xylophone over music box, 12 bars.</summary>
    public static float[] Canvas() => Tune(100,
        new[] { "F", "Dm", "Bb", "C", "F", "Am", "Bb", "C", "Gm", "C", "F", "F" },
        new[]
        {
            "C5/2 F5/2 A5/2 F5/2", "D5/2 F5/2 A5/4", "Bb4/2 D5/2 F5/2 D5/2", "C5/2 E5/2 G5/4",
            "A5/2 G5/2 F5/2 C5/2", "E5/2 A5/2 C6/4", "D6/2 C6/2 Bb5/2 F5/2", "G5/6 -/2",
            "Bb5/2 A5/2 G5/2 D5/2", "E5/2 G5/2 C6/4", "A5/2 F5/2 C5/2 F5/2", "F5/4 -/4",
        }, Xylophone, 0.36);
}
