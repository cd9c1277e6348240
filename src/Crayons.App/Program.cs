using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.App;

public static class Program
{
    /// <summary>The window title: the game's Chinese name, "little crayon colouring".</summary>
    public const string Title = "小蜡笔涂色";

    public static int Main(string[] args)
    {
        StartUpTimes.Mark("main entered");
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (!AppOptions.TryPrepareDataFolder(options.DataPath, out var folderError))
        {
            Console.Error.WriteLine(folderError);
            return 1;
        }
        var setup = new GameSetup();
        // the content is read while the window opens
        var prepared = Task.Run(() =>
        {
            var p = setup.Prepare(GameSetup.FirstStartBakes);
            StartUpTimes.Mark("content read");
            return p;
        });
        // the engine is made meanwhile too, and takes the content and loads the first scene as
        // soon as both are there: the window's first picture and its GPU need none of it
        var made = Task.Run(() =>
        {
            var e = new Engine(new EngineOptions
            {
                DataPath = options.DataPath,
                AssetsPath = ContentFolder.AssetsFolder(),
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                LogEcho = Console.Error,
            });
            StartUpTimes.Mark("engine made");
            // the files are checked while the boot scene shows, before the menu loads
            prepared.GetAwaiter().GetResult().InstallCheckingBehind(e);
            StartUpTimes.Mark("content installed");
            e.Scenes.LoadNow(setup.FirstScene);
            StartUpTimes.Mark("first scene loaded");
            return e;
        });
        try
        {
            using var window = new SdlHost(options.Width, options.Height, GameSetup.OpeningPicture, () => made.GetAwaiter().GetResult(), Title);
            var engine = window.Engine;
            StartUpTimes.Mark("window open");
            StartUpTimes.Watch(engine, window);
            // a machine without sound runs silent with the same timing; what the first scene
            // started playing moves over to it
            using var audio = SdlAudioBackend.TryCreate(engine.Log);
            if (audio is not null) engine.Audio.UseBackend(audio);
            window.Run();
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("Crayons cannot open its window: " + ex.Message);
            return 1;
        }
        catch (Crayons.Content.ContentException ex)
        {
            Console.Error.WriteLine("Crayons cannot read its content: " + ex.Message);
            return 1;
        }
        return 0;
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed class AppOptions
{
    public const string Usage = "usage: Crayons [--size WxH] [--data-dir DIR]";

    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;
    public string DataPath { get; private init; } = FileStore.DefaultDataPath();

    public static AppOptions? Parse(string[] args, out string? error)
    {
        error = null;
        int w = 1280, h = 720;
        var data = FileStore.DefaultDataPath();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        error = $"bad --size '{args[i]}'";
                        return null;
                    }
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    var dir = args[++i];
                    if (string.IsNullOrWhiteSpace(dir) || dir.Contains('\0'))
                    {
                        error = $"bad --data-dir '{dir}'";
                        return null;
                    }
                    data = Path.GetFullPath(dir);
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        return new AppOptions { Width = w, Height = h, DataPath = data };
    }

    /// <summary>Creates the data folder when it is missing; false with one line saying why it cannot be used.</summary>
    public static bool TryPrepareDataFolder(string path, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Crayons cannot use the data folder {path}: {ex.Message.ReplaceLineEndings(" ")}";
            return false;
        }
    }
}
