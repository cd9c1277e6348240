using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>The canvases' ambient scripts of the assembly screen that scene files may name.</summary>
public static class AmbientComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<CanvasActions6>();
        r.Register<CanvasActions9>();
        r.Register<CanvasActions10>();
        r.Register<CanvasActions12>();
    }
}
