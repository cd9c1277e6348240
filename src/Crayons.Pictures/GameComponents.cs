using System.Reflection;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Pictures;

/// <summary>Every component type the game offers to its content files, from every assembly.</summary>
public static class GameComponents
{
    private static readonly Assembly[] Assemblies =
    [
        typeof(PlatformComponents).Assembly,
        typeof(FrameComponents).Assembly,
        typeof(ScreensComponents).Assembly,
        typeof(ColouringComponents).Assembly,
        typeof(PicturesComponents).Assembly,
    ];

    /// <summary>
    /// A registry filled by every static class of the game's assemblies that offers
    /// Register(ComponentRegistry): each subsystem lists its own types there.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        foreach (var assembly in Assemblies)
        {
            foreach (var t in assembly.GetExportedTypes())
            {
                if (!(t.IsAbstract && t.IsSealed)) continue;
                if (t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(ComponentRegistry)]) is { } m)
                    m.Invoke(null, [r]);
            }
        }
        return r;
    }
}
