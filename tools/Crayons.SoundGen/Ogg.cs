using System.Diagnostics;

namespace Crayons.SoundGen;

/// <summary>OGG Vorbis through oggenc (Debian's vorbis-tools); a fixed stream serial keeps the files the same from run to run.</summary>
public static class Ogg
{
    public static void Encode(string wav, string ogg)
    {
        var psi = new ProcessStartInfo("oggenc") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-Q", "-q", "4", "-s", "1", "-o", ogg, wav }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("oggenc did not start");
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed: {err}");
    }
}
