namespace Crayons.Platform;

/// <summary>
/// Anything drawn: sprites, text, particles. Draw order is the sorting layer (in the order the
/// content lists them), then the sorting order, then depth (farther first). A renderer can be
/// switched off through <see cref="Component.Enabled"/> apart from its object's active flag.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Tint and alpha multiplied into what is drawn; fade tweens write its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    /// <summary>Drawn this frame: enabled, and the object active.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>The sorting layers, back to front. Content may replace the list.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static string[] _order = ["Background", "Default", "Canvas", "Pen", "UI", "Popup", "Mask", "Locker"];

    public static IReadOnlyList<string> Order => _order;

    public static void SetOrder(IEnumerable<string> layers) => _order = layers.ToArray();

    /// <summary>Index of the layer in the order; unknown layers sort with "Default".</summary>
    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(_order, name);
        return i >= 0 ? i : Math.Max(0, Array.IndexOf(_order, Default));
    }
}
