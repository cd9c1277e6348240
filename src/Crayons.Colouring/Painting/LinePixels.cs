using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The painting screen's only ways into texture pixels: brush steps work in place on the
/// pixels and hand the changed block to the renderer once per step.</summary>
internal static class LinePixels
{
    public static Span<Color32> Writable(Texture2D tex) => tex.Pixels32;

    public static void Upload(Texture2D tex, RectInt block)
    {
        tex.MarkDirty(block.X, block.Y, block.Width, block.Height);
        tex.Apply();
    }

    public static Color32[] Copy(Texture2D tex) => tex.ReadPixels32.ToArray();

    /// <summary>
    /// Back to its first pixels: a texture made from art goes back to the art and lets go of its
    /// pixels (read again when next used); any other is given <paramref name="original"/> when that
    /// has its size (nothing written to it since, it is left as it is otherwise).
    /// </summary>
    public static void Reset(Texture2D tex, ReadOnlySpan<Color32> original)
    {
        if (tex.Revert()) return;
        if (original.Length == tex.Width * tex.Height) Restore(tex, original);
    }

    public static void Restore(Texture2D tex, ReadOnlySpan<Color32> pixels)
    {
        pixels.CopyTo(tex.Pixels32);
        tex.MarkAllDirty();
        tex.Apply();
    }
}
