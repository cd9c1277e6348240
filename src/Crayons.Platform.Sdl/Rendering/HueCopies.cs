using System.Runtime.CompilerServices;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Recoloured copies of sprites for renderers whose material shifts hue, saturation or value:
/// made when the parameters, the sprite or its pixels change, and kept per renderer so one
/// renderer's parameters never show on another.
/// </summary>
internal sealed class HueCopies
{
    private sealed class Copy
    {
        public Sprite? Sprite;
        public int MaterialVersion = -1;
        public int TextureVersion = -1;
        public Texture2D? Texture;
    }

    private readonly ConditionalWeakTable<Renderer, Copy> _copies = new();

    /// <summary>The texture to draw the sprite's rectangle from: the recoloured copy (its whole area) or null for the original.</summary>
    public Texture2D? For(Renderer r, Sprite sprite)
    {
        if (!r.HasMaterial || r.Material.IsNeutral) return null;
        var copy = _copies.GetOrCreateValue(r);
        var m = r.Material;
        if (copy.Texture is not null && copy.Sprite == sprite && copy.MaterialVersion == m.Version && copy.TextureVersion == sprite.Texture.Version)
            return copy.Texture;
        var rect = sprite.Rect;
        int x0 = (int)rect.X, y0 = (int)rect.Y, w = Math.Max(1, (int)rect.Width), h = Math.Max(1, (int)rect.Height);
        var src = sprite.Texture;
        w = Math.Min(w, src.Width - x0);
        h = Math.Min(h, src.Height - y0);
        if (w <= 0 || h <= 0) return null;
        var tex = copy.Texture is { } old && old.Width == w && old.Height == h ? old : new Texture2D(w, h, sprite.Name + " recoloured");
        var dst = tex.Pixels32;
        var pixels = src.ReadPixels32;
        float hue = m.GetFloat(Material.Hue), sat = m.GetFloat(Material.Saturation), val = m.GetFloat(Material.Value);
        for (var y = 0; y < h; y++)
            HueShift.Apply(pixels.Slice((y0 + y) * src.Width + x0, w), dst.Slice(y * w, w), hue, sat, val);
        tex.MarkAllDirty();
        tex.Apply();
        copy.Sprite = sprite;
        copy.MaterialVersion = m.Version;
        copy.TextureVersion = src.Version;
        copy.Texture = tex;
        return tex;
    }
}
