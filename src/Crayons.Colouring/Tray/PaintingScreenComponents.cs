using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The pen tray's and the painting screen's own component types that content may name.</summary>
public static class PaintingScreenComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<ItemMove>();
        r.Register<PanelColorDown>();
        r.Register<FaceClips>();
    }
}
