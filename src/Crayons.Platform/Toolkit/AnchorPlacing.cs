using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// A screen anchor used once: screens place a button by its anchor when they lay themselves out
/// (with a new pixel offset when given), then switch the anchor off so their own slides move the
/// button freely. An object without an anchor, or no object at all, is left alone.
/// </summary>
public static class AnchorPlacing
{
    public static void PlaceOnce(this GameObject? o, Vector2? offset = null)
    {
        if (o?.GetComponent<ScreenAnchor>() is not { } anchor) return;
        if (offset is Vector2 px) anchor.PixelOffset = px;
        anchor.Apply();
        anchor.Enabled = false;
    }
}
