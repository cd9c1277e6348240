using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>The components of the app frame that scene and template files may name (the sound component registers apart).</summary>
public static class FrameComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<AndroidZorixInteraction>();
        r.Register<ADControlInterface>();
        r.Register<ItselfKeyMonitor>();
        r.Register<PreLoad>();
        r.Register<Itself>();
        r.Register<ItselfMask>();
        r.Register<SA>();
        r.Register<ScaleRate>();
        r.Register<SortOrder>();
        r.Register<SortOrderPar>();
        r.Register<SortOrderPar2>();
        r.Register<TextMeshOrder>();
        r.Register<Tile>();
    }
}
