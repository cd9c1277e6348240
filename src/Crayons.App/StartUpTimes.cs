using System.Diagnostics;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.App;

/// <summary>
/// With CRAYONS_STARTUP_TIMES=1 the game says on its error output when, counted from the start
/// of its process, it reached each step of its start and showed its first frame and the first
/// frame of the menu, for the start-up timings; otherwise it does nothing.
/// </summary>
public static class StartUpTimes
{
    public const string Setting = "CRAYONS_STARTUP_TIMES";

    private static readonly bool On = Environment.GetEnvironmentVariable(Setting) == "1";
    private static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    /// <summary>Says that the start reached <paramref name="step"/> now.</summary>
    public static void Mark(string step) => Mark(step, DateTime.UtcNow);

    private static void Mark(string step, DateTime at)
    {
        if (On) Console.Error.WriteLine($"start-up: {step} {(at - Started).TotalMilliseconds:0} ms after launch");
    }

    public static void Watch(Engine engine, SdlHost window)
    {
        if (!On) return;
        // the window's opening picture is its first frame
        if (window.OpeningShown is { } opened) Mark("first frame shown", opened);
        var first = window.OpeningShown is null;
        // 0: before the menu, 1: menu loaded, 2: its first frame shown
        var menu = 0;
        engine.Scenes.SceneLoaded += name =>
        {
            if (name != "menu" || menu != 0) return;
            menu = 1;
            Mark("menu loaded");
        };
        window.FrameShown += () =>
        {
            if (first) Mark("first frame shown");
            first = false;
            if (menu != 1) return;
            menu = 2;
            Mark("menu shown");
        };
    }
}
