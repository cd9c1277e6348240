using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The colouring screens' components that scene and template files may name.</summary>
public static class ColouringComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<PanelDraw>();
        r.Register<ItemColor>();
        r.Register<PanelChuo2>();
        r.Register<PanelChuo>();
    }
}
