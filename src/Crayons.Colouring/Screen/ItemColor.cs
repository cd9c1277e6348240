using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The crayons a line offers: its own colours, always opaque.</summary>
public sealed class ItemColor : Component
{
    public Color[] colors = [];

    protected override void Start()
    {
        for (var i = 0; i < colors.Length; i++) colors[i].a = 1f;
    }

    public Color[] getColor() => colors;
}
