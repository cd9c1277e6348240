using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Reads saved line images back into their lines' draw textures. The files are read and decoded
/// side by side, then put into the textures in order, all before the call returns, so the canvas
/// is whole before its first frame. A file that is missing, does not decode or has another size
/// than its texture is skipped: the line keeps its texture and the file counts as no paint.
/// </summary>
public static class SavedImages
{
    /// <summary>Loads what it can and returns the item numbers that got at least one image, in order.</summary>
    public static List<int> Restore(IReadOnlyList<(int Item, string Path, Texture2D Texture)> loads, FileStore files, Logger log)
    {
        var decoded = new Color32[]?[loads.Count];
        var problems = new string?[loads.Count];
        Parallel.For(0, loads.Count, i =>
        {
            var (_, path, texture) = loads[i];
            if (!files.Exists(path)) return;
            var bytes = files.ReadAllBytes(path);
            if (bytes is null) { problems[i] = "cannot be read"; return; }
            if (!ImageCodec.TryDecode(bytes, out var w, out var h, out var pixels, out var error))
            {
                problems[i] = error ?? "does not decode";
                return;
            }
            if (w != texture.Width || h != texture.Height)
            {
                problems[i] = $"is {w}x{h}, its line is {texture.Width}x{texture.Height}";
                return;
            }
            decoded[i] = pixels;
        });

        var items = new List<int>();
        for (var i = 0; i < loads.Count; i++)
        {
            var (item, path, texture) = loads[i];
            if (problems[i] is string p) log.Warning($"saved line image {path} {p}; skipped");
            if (decoded[i] is not { } pixels) continue;
            texture.SetPixels32(pixels);
            texture.Apply();
            if (items.Count == 0 || items[^1] != item) items.Add(item);
        }
        return items;
    }
}
