using System.Diagnostics;

namespace Crayons.Window.Tests;

/// <summary>The executable with a data folder it cannot use: one line on the error stream and a failing exit, before any window.</summary>
public class DataFolderTests
{
    [Theory]
    [InlineData("/etc/passwd/x", "cannot use the data folder")] // under a file: no folder can be made there
    [InlineData("", "bad --data-dir")]
    [InlineData(" ", "bad --data-dir")]
    public void A_data_folder_that_cannot_be_used_ends_the_game_with_one_line_and_a_failing_code(string dir, string says)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var app = Path.Combine(AppContext.BaseDirectory, "Crayons.dll");
        using var p = Process.Start(new ProcessStartInfo(dotnet, [app, "--data-dir", dir])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            Environment = { ["DISPLAY"] = "" },
        })!;
        var stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the game did not end");

        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains(says, stderr);
        Assert.DoesNotContain("   at ", stderr); // no stack trace
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length <= 2, stderr); // the reason, and for a bad option the usage line
        if (dir.Length > 1) Assert.Single(lines);
    }
}
