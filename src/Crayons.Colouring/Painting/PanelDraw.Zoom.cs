using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>The zoomed item.</summary>
    public Transform? currentItem;

    /// <summary>k of the zoomed item "item"+k.</summary>
    public int currentItemNum;

    /// <summary>A zoom tween runs.</summary>
    public bool isScale;

    /// <summary>Item view: from the end of zoom-in to the end of zoom-out.</summary>
    public bool isPaint;
}
