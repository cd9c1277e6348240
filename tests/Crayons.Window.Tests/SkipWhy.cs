namespace Crayons.Window.Tests;

/// <summary>
/// Skips a test and says why where a person running <c>dotnet test</c> sees it: the runner shows
/// skip reasons only at a higher verbosity, and it captures the test process's Console, so each
/// reason is also written once straight to the process's error output, which it passes on.
/// </summary>
internal static class SkipWhy
{
    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);
    private static readonly Lazy<StreamWriter> ErrorOutput = new(() =>
        new StreamWriter(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write)) { AutoFlush = true });

    public static void If(bool condition, string reason)
    {
        if (!condition) return;
        lock (Said)
            if (Said.Add(reason)) ErrorOutput.Value.WriteLine("window tests skipped: " + reason);
        Skip.If(true, reason);
    }

    public static void WithoutXdotool() =>
        If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed");
}
