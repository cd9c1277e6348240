using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Draws its object's text at a sorting layer and order of its own.</summary>
public sealed class TextMeshOrder : Component
{
    public int sortOrder;
    public string sortOrderName = "";

    protected override void Start() => onDraw();

    public void onDraw()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        r.SortingOrder = sortOrder;
        r.SortingLayerName = sortOrderName;
    }
}
