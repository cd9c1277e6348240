using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>The canvases' ambient scripts of the assembly screen that scene files may name.</summary>
public static class AmbientComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<CanvasActions1>();
        r.Register<CanvasActions2>();
        r.Register<CanvasActions3>();
        r.Register<CanvasActions4>();
        r.Register<CanvasActions6>();
        r.Register<CanvasActions7>();
        r.Register<CanvasActions9>();
        r.Register<CanvasActions10>();
        r.Register<CanvasActions11>();
        r.Register<CanvasActions12>();
    }
}
