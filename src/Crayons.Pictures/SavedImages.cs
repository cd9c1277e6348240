using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Reads saved line images back into their lines' draw textures. The files are read and decoded
/// side by side, then put into the textures in order, all before the call returns, so the canvas
/// is whole before its first frame. A missing file is no paint. A file that is there but does not
/// serve (not a regular file, larger than its line's image can be, not a PNG of its line's size,
/// damaged) is no paint either, and it is kept aside under another name: the line's texture stays
/// as it is, and the next save of the item cannot overwrite what may still be the child's paint.
/// Its declared size is checked before any decoding, so no file takes more memory than its line.
/// One file's trouble never stops the others.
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
            try { decoded[i] = Read(path, texture.Width, texture.Height, out problems[i]); }
            catch (Exception ex)
            {
                // out of memory among them: this line goes without, the others still come back
                problems[i] = $"could not be read ({ex.GetType().Name}: {ex.Message})";
            }
        });

        var items = new List<int>();
        for (var i = 0; i < loads.Count; i++)
        {
            var (item, path, texture) = loads[i];
            if (problems[i] is string p) files.KeepAside(path, $"is a saved line image that {p}");
            if (decoded[i] is not { } pixels) continue;
            texture.SetPixels32(pixels);
            texture.Apply();
            if (items.Count == 0 || items[^1] != item) items.Add(item);
        }
        return items;
    }

    /// <summary>The largest PNG of a w x h image with alpha, stored without compression, and room for extra chunks.</summary>
    public static long MaxFileBytes(int width, int height)
    {
        var raw = (long)height * (1 + 4L * width);
        return raw + raw / 256 + 64 * 1024;
    }

    /// <summary>The pixels of one saved image, or null: no problem when there is no file, else what is wrong with it.</summary>
    private static Color32[]? Read(string path, int width, int height, out string? problem)
    {
        problem = null;
        var status = LocalFile.TryRead(path, MaxFileBytes(width, height), out var bytes, out var why);
        if (status == FileReadStatus.Missing) return null;
        if (status != FileReadStatus.Read) { problem = why ?? "cannot be read"; return null; }
        if (!ImageSize.TryRead(bytes, out var w, out var h)) { problem = "is not a PNG image"; return null; }
        if (w != width || h != height) { problem = $"is {w}x{h}, its line is {width}x{height}"; return null; }
        if (!ImageCodec.TryDecode(bytes, out w, out h, out var pixels, out var error)) { problem = error ?? "does not decode"; return null; }
        if (w != width || h != height || pixels is null) { problem = $"decodes to {w}x{h}, its line is {width}x{height}"; return null; }
        return pixels;
    }
}
