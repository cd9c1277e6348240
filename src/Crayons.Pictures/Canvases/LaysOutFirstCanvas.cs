namespace Crayons.Pictures;

/// <summary>
/// Canvases 1 to 4: they also have an assembly screen (so they report under the "2" events), and
/// they lay themselves out before they fill their tables.
/// </summary>
public abstract class LaysOutFirstCanvas : CanvasController
{
    protected sealed override bool isSeries2 => true;
    protected sealed override bool layoutFirst => true;
}
