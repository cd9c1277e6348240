using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>Marks an item the child may drag about once the whole canvas is coloured, with the box it stays in.</summary>
public sealed class ItemMove : Component
{
    /// <summary>x: smallest, y: largest world x of the item's position.</summary>
    public Vector2 width;

    /// <summary>x: largest, y: smallest world y of the item's position.</summary>
    public Vector2 height;

    /// <summary>Selects how the vertical bounds follow the screen's shape.</summary>
    public bool isHalf;

    /// <summary>Kept from the editor data; nothing reads it.</summary>
    public bool isCanMove;

    protected override void Start() => Adapt(UIadaptation.getOnly(), UIadaptation.getXY());

    /// <summary>Fits the vertical bounds to the screen: wider screens show less height of the design.</summary>
    public void Adapt(float only, Vector2 xy)
    {
        if (isHalf)
        {
            var f = 1f - (1f - only) * 0.5f;
            height *= f;
        }
        else height.X *= xy.Y;
    }
}
