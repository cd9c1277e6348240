using Crayons.Colouring;
using Crayons.Pictures;
using Crayons.Platform;

namespace Crayons.FrameTime;

/// <summary>
/// Colours every line of the canvas a painting scene shows in its reference colouring, as saved
/// line images in the run's data folder, so that the scene, loaded again, starts with every item
/// coloured and its finale running.
/// </summary>
public static class ColouredCanvas
{
    /// <summary>Writes the images for the canvas of the loaded scene; returns how many lines it wrote.</summary>
    public static int Save(Engine engine)
    {
        var canvas = engine.FindObjectOfType<CanvasController>() ?? throw new InvalidOperationException("the scene has no canvas to colour");
        var name = Crayons.Frame.Exchange.CanvasName2;
        var written = 0;
        var items = canvas.itemGO ?? [];
        for (var k = 1; k <= items.Length; k++)
        {
            if (items[k - 1] is not { } item) continue;
            for (var j = 1; j <= item.Transform.ChildCount; j++)
            {
                var line = item.Transform.Find("line" + j);
                var normal = line?.Find("normal")?.GameObject.GetComponent<SpriteRenderer>();
                var draw = line?.Find("draw")?.GameObject.GetComponent<SpriteRenderer>();
                if (normal?.Sprite is not { } ns || draw?.Sprite is not { } ds) continue;
                var px = Resample(normal, ns, draw, ds);
                int w = ds.Texture.Width, h = ds.Texture.Height;
                var path = LineImages.ImagePath(engine.Files.DataPath, name, "item" + k, j);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, Png.Encode(new Texture2D(w, h, px)));
                written++;
            }
        }
        return written;
    }

    // the reference picture as the paint texture sees it: each paint texel takes the reference texel at its place
    private static Color32[] Resample(SpriteRenderer normal, Sprite ns, SpriteRenderer draw, Sprite ds)
    {
        var tex = ds.Texture;
        var px = new Color32[tex.Width * tex.Height];
        var src = ns.Texture.ReadPixels32;
        var db = draw.LocalBounds; var nb = normal.LocalBounds;
        if (!System.Numerics.Matrix4x4.Invert(normal.Transform.LocalToWorldMatrix, out var toNormal)) return px;
        var toWorld = draw.Transform.LocalToWorldMatrix;
        for (var y = 0; y < (int)ds.Rect.Height; y++)
            for (var x = 0; x < (int)ds.Rect.Width; x++)
            {
                var local = new System.Numerics.Vector3(db.X + (x + 0.5f) / ds.Rect.Width * db.Width, db.Y + (y + 0.5f) / ds.Rect.Height * db.Height, 0f);
                var n = System.Numerics.Vector3.Transform(System.Numerics.Vector3.Transform(local, toWorld), toNormal);
                var u = (int)MathF.Floor((n.X - nb.X) / nb.Width * ns.Rect.Width);
                var v = (int)MathF.Floor((n.Y - nb.Y) / nb.Height * ns.Rect.Height);
                if (u < 0 || v < 0 || u >= (int)ns.Rect.Width || v >= (int)ns.Rect.Height) continue;
                px[((int)ds.Rect.Y + y) * tex.Width + (int)ds.Rect.X + x] = src[((int)ns.Rect.Y + v) * ns.Texture.Width + (int)ns.Rect.X + u];
            }
        return px;
    }
}
