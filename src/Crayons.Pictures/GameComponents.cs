using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Pictures;

/// <summary>Every component type the game offers to its content files, from every assembly.</summary>
public static class GameComponents
{
    /// <summary>
    /// A registry of each subsystem's own list; a new list is added here by name, so what content
    /// may create is read in one place.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        FrameComponents.Register(r);
        AudioComponents.Register(r);
        ScreensComponents.Register(r);
        ColouringComponents.Register(r);
        PaintingScreenComponents.Register(r);
        AssemblyComponents.Register(r);
        PicturesComponents.Register(r);
        AmbientComponents.Register(r);
        return r;
    }
}
