using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>A hue component with a saturation of its own, set only when asked.</summary>
public sealed class HEV2 : HEV
{
    public float saturation;

    public void setSaturation(float e) => SetMaterial(Material.Saturation, e);

    /// <summary>Applies <see cref="saturation"/>; an ordinary method, not the start of the component.</summary>
    public void OnStart() => setSaturation(saturation);
}
