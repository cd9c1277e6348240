using Crayons.Platform;

namespace Crayons.App;

/// <summary>
/// The one place that prepares the engine for the game: content, fonts, sound, scenes, and the
/// name of the first scene to load. For now it offers the small demo scene.
/// </summary>
public sealed class GameSetup
{
    public string FirstScene { get; private set; } = DemoScene.Name;

    public void Configure(Engine engine)
    {
        if (ContentFolder.Find() is string content)
        {
            var font = Path.Combine(content, "fonts", "crayons-cjk.ttf");
            if (File.Exists(font)) engine.Assets.Add(Font.DefaultName, Font.Load(font));
        }
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}

/// <summary>Finds the game's content/ folder: beside the executable, or up from it in a source tree.</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
        }
        return null;
    }
}
