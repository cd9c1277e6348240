/*
 * Turns textures, layered items and whole engine scenes into PNG files through Skia, without a
 * window. Engine pixels run from the bottom row up and Skia's from the top down, so Save and the
 * private Draw both flip rows before copying them into a bitmap. SaveItem and SaveScene composite
 * their layers on a Skia surface with Draw, then encode a snapshot of it. The target folder must
 * exist before any of the saving methods is called.
 */
using System.Runtime.InteropServices;
using Crayons.Content;
using Crayons.Platform;
using SkiaSharp;

internal static class Preview
{
    public static void Save(Texture2D t, string path) => Save(t.Width, t.Height, t.ReadPixels32.ToArray(), path);

    public static void Save(int w, int h, Color32[] bottomUp, string path)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var top = new Color32[w * h];
        // With h = 3, output row 0 takes source row 2, row 1 stays in the middle and row 2 takes
        // source row 0.
        for (var y = 0; y < h; y++) Array.Copy(bottomUp, (h - 1 - y) * w, top, y * w, w);
        // The byte count relies on Color32 being four bytes in the channel order of Rgba8888, with
        // no padding between rows.
        Marshal.Copy(MemoryMarshal.AsBytes(top.AsSpan()).ToArray(), 0, bmp.GetPixels(), w * h * 4);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public static void SaveItem(ArtLibrary art, string name, string outDir)
    {
        var sprites = art.PreviewLines(name);
        for (var j = 0; j < sprites.Count; j++)
        {
            var (check, draw, normal, outline) = sprites[j];
            Save(check, Path.Combine(outDir, $"{name}_line{j + 1}_check.png"));
            Save(draw, Path.Combine(outDir, $"{name}_line{j + 1}_draw.png"));
            Save(normal, Path.Combine(outDir, $"{name}_line{j + 1}_normal.png"));
            Save(outline, Path.Combine(outDir, $"{name}_line{j + 1}_lineScale.png"));
        }
        // The whole item: white to colour in, and its reference colouring, each under the outlines.
        foreach (var (label, pick) in new (string, Func<(Texture2D, Texture2D, Texture2D, Texture2D), Texture2D>)[] { ("white", l => l.Item2), ("normal", l => l.Item3) })
        {
            // The first line's outline sets the size of the whole picture, and Draw stretches
            // every layer to it. An item without lines throws here.
            var o = sprites[0].Outline;
            var w = o.Width;
            var h = o.Height;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(new SKColor(0xe8, 0xf6, 0xfd));
            // Pivoted lines lie over the others, as in the game.
            var pivoted = art.PivotedLines(name);
            foreach (var layer in new[] { false, true })
            {
                // PivotedLines counts from one and the list index from zero, hence j + 1. The
                // first pass takes the lines that are not pivoted, the second the pivoted ones.
                var these = sprites.Where((_, j) => pivoted.Contains(j + 1) == layer).ToList();
                // Within a pass all fills go down before any outline, so a neighbouring line's
                // fill can't cover an outline; fills of the pivoted pass still cover outlines of
                // the first.
                foreach (var l in these) Draw(surface.Canvas, pick(l), w, h);
                foreach (var l in these) Draw(surface.Canvas, l.Outline, w, h);
            }
            using var img = surface.Snapshot();
            using var data = img.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, $"{name}__{label}.png"), data.ToArray());
        }
    }

    /// <summary>Draws the scene's sprites by sorting layer and order through its camera (no window needed).</summary>
    public static void SaveScene(Engine engine, bool normal, string path)
    {
        int w = engine.Screen.Width, h = engine.Screen.Height;
        var cam = engine.MainCamera!;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        var all = new List<SpriteRenderer>();
        // Inactive objects are gathered only for the reference colouring, where the filter below
        // lets some of them through.
        foreach (var r in engine.Roots) all.AddRange(r.GetComponentsInChildren<SpriteRenderer>(includeInactive: normal));
        // With normal set, a renderer that is not visible still counts if its object is named
        // "normal" or is itself switched off, while objects named "draw" are left out. The sort is
        // stable, so renderers equal in layer and order keep the order in which they were
        // gathered.
        var shown = all.Where(r => r.Sprite is not null && r.Color.a > 0f && (r.IsVisible || (normal && (r.GameObject.Name == "normal" || !r.GameObject.ActiveSelf))))
            .Where(r => !(normal && r.GameObject.Name == "draw"))
            .OrderBy(r => SortingLayers.IndexOf(r.SortingLayerName)).ThenBy(r => r.SortingOrder).ToList();
        foreach (var r in shown)
        {
            var s = r.Sprite!;
            var b = s.LocalBounds;
            var scale = r.Transform.LossyScale;
            var centre = r.Transform.Position;
            var min = cam.WorldToScreenPoint(centre + new System.Numerics.Vector3(b.X * scale.X, b.Y * scale.Y, 0));
            var max = cam.WorldToScreenPoint(centre + new System.Numerics.Vector3((b.X + b.Width) * scale.X, (b.Y + b.Height) * scale.Y, 0));
            // Screen points count up from the bottom and Skia down from the top, so the upper edge
            // becomes h - max.Y: with h = 768 and y from 100 to 300, the rectangle starts at 468
            // and is 200 high.
            Draw(surface.Canvas, s.Texture, SKRect.Create(min.X, h - max.Y, max.X - min.X, max.Y - min.Y));
        }
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static void Draw(SKCanvas c, Texture2D t, int w, int h) => Draw(c, t, SKRect.Create(0, 0, w, h));

    /// <summary>
    /// Flips the texture into a temporary bitmap on each call, then scales it into dest with linear
    /// filtering, blending over what the canvas already holds.
    /// </summary>
    private static void Draw(SKCanvas c, Texture2D t, SKRect dest)
    {
        var top = new Color32[t.Width * t.Height];
        var src = t.ReadPixels32.ToArray();
        for (var y = 0; y < t.Height; y++) Array.Copy(src, (t.Height - 1 - y) * t.Width, top, y * t.Width, t.Width);
        using var bmp = new SKBitmap(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(MemoryMarshal.AsBytes(top.AsSpan()).ToArray(), 0, bmp.GetPixels(), top.Length * 4);
        using var paint = new SKPaint();
        using var image = SKImage.FromBitmap(bmp);
        c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }
}
