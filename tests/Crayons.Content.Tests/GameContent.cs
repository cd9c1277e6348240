using System.Reflection;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The game's real content, read once with every component type the game registers.</summary>
internal static class GameContent
{
    public static readonly ComponentRegistry Registry = MakeRegistry();

    private static readonly Lazy<ContentLibrary> Lib = new(() => ContentLibrary.Load(ContentLibrary.FindRoot(), Registry));

    public static ContentLibrary Library => Lib.Value;

    // Each game assembly has a static class with Register(ComponentRegistry); take them all.
    private static ComponentRegistry MakeRegistry()
    {
        var r = new ComponentRegistry();
        foreach (var name in new[] { "Crayons.Platform", "Crayons.Frame", "Crayons.Screens", "Crayons.Colouring", "Crayons.Pictures" })
        {
            var asm = Assembly.Load(name);
            foreach (var t in asm.GetExportedTypes().Where(t => t.IsAbstract && t.IsSealed))
                if (t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(ComponentRegistry)]) is { } m)
                    m.Invoke(null, [r]);
        }
        if (!r.Contains("ItemColor")) r.Register<Crayons.Colouring.ItemColor>();
        return r;
    }

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(1152, 768);
        // scenes name their clips, so the sounds go in first
        SoundLibrary.Install(host.Engine, Path.Combine(Library.Root, "sounds"));
        Library.Install(host.Engine);
        return host;
    }
}
