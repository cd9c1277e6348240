using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>The zoomed item.</summary>
    public Transform? currentItem;
}
