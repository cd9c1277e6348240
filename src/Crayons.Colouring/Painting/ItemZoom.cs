using System.Numerics;

namespace Crayons.Colouring;

/// <summary>How far an item is scaled up when the child zooms into it.</summary>
public static class ItemZoom
{
    /// <summary>
    /// Zoom factor of item k whose tapped sprite is <paramref name="size"/> world units: its entry of
    /// <paramref name="scales"/> when that is there and not 0, else the height filling 80 % of the
    /// screen's; then at most 90 % of the screen's width; then 95 % of that.
    /// </summary>
    public static float Factor(float[] scales, int k, Vector2 size, float only, Vector2 xy)
    {
        float z;
        if (k >= 1 && scales.Length >= k && scales[k - 1] != 0f) z = scales[k - 1];
        else z = only * 7.68f / size.Y * 0.8f;
        if (size.X * z >= xy.X * 11.52f) z *= xy.X * 11.52f / (size.X * z) * 0.9f;
        return z * 0.95f;
    }
}
