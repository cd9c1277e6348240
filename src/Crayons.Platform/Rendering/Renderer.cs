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

    private Material? _material;

    /// <summary>This renderer's own material, made on first use, so its parameters never reach another renderer.</summary>
    public Material Material => _material ??= new Material();

    /// <summary>False until someone asked for <see cref="Material"/>: nothing to recolour.</summary>
    public bool HasMaterial => _material is not null;

    /// <summary>World-space axis-aligned bounds of what is drawn, or null when nothing is.</summary>
    public virtual Rect? WorldBounds => null;

    /// <summary>The corners of a local rectangle through the transform, as an axis-aligned world rectangle.</summary>
    protected Rect TransformRect(Rect local, System.Numerics.Vector2 scale)
    {
        var m = Transform.LocalToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var lx = (i & 1) == 0 ? local.X : local.XMax;
            var ly = (i & 2) == 0 ? local.Y : local.YMax;
            var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(lx * scale.X, ly * scale.Y, 0f), m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static readonly string[] _order = ["Background", "Default", "Canvas", "Pen", "UI", "Popup", "Mask", "Locker"];

    public static IReadOnlyList<string> Order => _order;

    /// <summary>Index of the layer in the order; unknown layers sort with "Default".</summary>
    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(_order, name);
        return i >= 0 ? i : Math.Max(0, Array.IndexOf(_order, Default));
    }
}
