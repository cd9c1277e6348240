using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The assembly screen's components that scene and template files may name.</summary>
public static class AssemblyComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<PanelTolmControl>();
        r.Register<HEV>();
        r.Register<HEV2>();
        r.Register<SparkleOnce>();
    }
}
