using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The game's real content, read once with every component type the game registers.</summary>
internal static class GameContent
{
    public static readonly ComponentRegistry Registry = Crayons.Pictures.GameComponents.Registry();

    private static readonly Lazy<ContentLibrary> Lib = new(() => ContentLibrary.Load(ContentLibrary.FindRoot(), Registry));

    public static ContentLibrary Library => Lib.Value;

    public static HeadlessHost Host(int width = 1152, int height = 768)
    {
        var host = new HeadlessHost(width, height);
        // scenes name their clips, so the sounds go in first
        SoundLibrary.Install(host.Engine, Path.Combine(Library.Root, "sounds"));
        Library.Install(host.Engine);
        return host;
    }
}
