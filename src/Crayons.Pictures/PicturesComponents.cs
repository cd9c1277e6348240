/*
 * Adds the concrete canvas classes to the registry it is handed, one call per type;
 * GameComponents.Registry runs it along with the other subsystems' lists. A new canvas class needs
 * its own line here before scene files can name it.
 */
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>The canvas scripts and their helpers that scene files may name.</summary>
public static class PicturesComponents
{
    public static void Register(ComponentRegistry r)
    {
        // Abstract bases such as LayoutCanvas stay off this list, since they cannot be
        // instantiated.
        r.Register<CanvasActions1s>();
        r.Register<CanvasActions2s>();
        r.Register<CanvasActions3s>();
        r.Register<CanvasActions4s>();
        r.Register<CanvasActions5>();
        r.Register<CanvasActions6s>();
        r.Register<CanvasActions7s>();
        r.Register<CanvasActions8>();
        r.Register<CanvasActions9s>();
        r.Register<CanvasActions10s>();
        r.Register<CanvasActions11s>();
        r.Register<CanvasActions12s>();
        r.Register<CanvasActions13>();
        r.Register<CanvasActions14>();
        r.Register<CanvasActions15>();
        r.Register<CanvasActions16>();
        r.Register<CanvasActions17>();
        r.Register<CanvasActions18>();
        r.Register<CanvasActions19>();
        r.Register<CanvasActions20>();
        r.Register<CanvasActions21>();
        r.Register<CanvasActions22>();
    }
}
