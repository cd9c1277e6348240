using Crayons.Content;
using Crayons.Pictures;
using Crayons.Platform;

namespace Crayons.TestKit;

/// <summary>The game's shipped content, read once per test process with every component type of the game.</summary>
public static class GameContent
{
    public static readonly ComponentRegistry Registry = GameComponents.Registry();

    private static readonly Lazy<ContentLibrary> Lib = new(() => ContentLibrary.Load(ContentLibrary.FindRoot(), Registry));

    public static ContentLibrary Library => Lib.Value;

    /// <summary>Gives an engine the game's sounds, sprites, templates and scenes.</summary>
    public static void Install(Engine engine)
    {
        // scenes name their clips, so the sounds go in first
        SoundLibrary.Install(engine, Path.Combine(Library.Root, "sounds"));
        Library.Install(engine);
    }
}
