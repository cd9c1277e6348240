using System.Diagnostics;

namespace Crayons.Memory;

/// <summary>
/// The peer: Debian's Tux Paint in a window of the same size on the same display, its resident
/// memory once its drawing screen has settled and again after a few strokes with the mouse
/// (through xdotool). Its settings and pictures go to a folder of their own.
/// </summary>
public static class TuxPaint
{
    public sealed record Figures(string Version, double StartMb, double PaintedMb);

    public static Figures? Measure(int width, int height)
    {
        var home = Path.Combine(Path.GetTempPath(), "crayons-memory-tuxpaint");
        Directory.CreateDirectory(home);
        Process? p = null;
        try
        {
            var start = new ProcessStartInfo("tuxpaint", ["--windowed", $"--{width}x{height}", "--nosound", "--nofancycursors", "--noprint"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["HOME"] = home;
            p = Process.Start(start);
            if (p is null) return null;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Thread.Sleep(8000);
            if (p.HasExited) return null;
            var startMb = MemoryRun.ResidentMb(p.Id);
            var window = Run("xdotool", $"search --onlyvisible --pid {p.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is not null)
            {
                // strokes over the middle of its canvas with the paint brush it starts with
                for (var k = 0; k < 6; k++)
                {
                    int y = height / 4 + k * height / 12, x0 = width / 4, x1 = width * 3 / 4;
                    Run("xdotool", $"mousemove --window {window} {x0} {y} mousedown 1");
                    for (var x = x0; x <= x1; x += 20) Run("xdotool", $"mousemove --window {window} {x} {y + (x / 20 % 2) * 10}");
                    Run("xdotool", "mouseup 1");
                }
                Thread.Sleep(2000);
            }
            var paintedMb = MemoryRun.ResidentMb(p.Id);
            var version = Run("tuxpaint", "--version").Split('\n').FirstOrDefault(l => l.Contains("Tux Paint", StringComparison.Ordinal))?.Trim() ?? "";
            return new Figures(version, startMb, paintedMb);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("Tux Paint is not installed (apt-get install tuxpaint): no peer figures");
            return null;
        }
        finally
        {
            if (p is { HasExited: false }) p.Kill();
            p?.Dispose();
        }
    }

    private static string Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
