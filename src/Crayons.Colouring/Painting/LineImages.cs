using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// Where the paint of a line is kept between visits: data folder/map1/canvas/item/n.png, n the
/// line number from 1. Written at zoom-out, read back by the canvas controllers.
/// </summary>
public static class LineImages
{
    public static string ItemFolder(string dataPath, string canvasName, string itemName) =>
        Path.Combine(dataPath, "map1", canvasName, itemName);

    public static string ImagePath(string dataPath, string canvasName, string itemName, int n) =>
        Path.Combine(ItemFolder(dataPath, canvasName, itemName), n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>A name used as one folder: no separators, no "." or "..", nothing empty.</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;

    /// <summary>
    /// Encodes and writes every texture as image n = index + 1 of the item's folder, the lines in
    /// parallel, returning when all files are complete. Each write is atomic: a failed or
    /// interrupted one leaves the previous image as it was. Returns one error text per failed line
    /// (null where it succeeded); never throws.
    /// </summary>
    public static string?[] Save(string folder, IReadOnlyList<Texture2D> textures, FileStore files)
    {
        var errors = new string?[textures.Count];
        Parallel.For(0, textures.Count, i =>
        {
            try
            {
                var bytes = Png.Encode(textures[i]);
                var path = Path.Combine(folder, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
                if (!files.TryWrite(path, bytes, out var error)) errors[i] = error ?? "write failed";
            }
            catch (Exception ex)
            {
                errors[i] = ex.Message;
            }
        });
        return errors;
    }
}
