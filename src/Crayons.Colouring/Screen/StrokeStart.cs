namespace Crayons.Colouring;

/// <summary>What a touch-down in item view turned out to be.</summary>
public enum StrokeStart
{
    /// <summary>Nothing was hit.</summary>
    None,
    /// <summary>A stroke on a line.</summary>
    Line,
    /// <summary>A stroke on the background layer (or on another item of the canvas).</summary>
    Background,
    /// <summary>A sticker lies over the line: the touch drags it.</summary>
    Sticker,
    /// <summary>One of the item view's controls took the touch.</summary>
    Control,
}
