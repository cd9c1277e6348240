using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// A named picture: a rectangle of a texture (in pixels, lower-left origin), a pivot (0 to 1
/// across the rectangle), pixels per world unit (100 unless said otherwise) and, for sliced
/// sprites, a border (left, bottom, right, top, in pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over a whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>
    /// For a sprite packed with its transparent margins cut away: the size of the picture before
    /// trimming (pixels) and where the kept rectangle sat in it (pixels from its lower-left).
    /// The pivot then counts across the untrimmed picture. Unset, the sprite is untrimmed.
    /// </summary>
    public Vector2? UntrimmedPixelSize { get; init; }
    public Vector2 TrimOffset { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Size of the untrimmed picture in world units.</summary>
    public Vector2 UntrimmedSize => UntrimmedPixelSize is Vector2 u ? u / PixelsPerUnit : Size;

    /// <summary>Local bounds in world units around the pivot of what is drawn (trimmed): min corner and size.</summary>
    public Rect LocalBounds
    {
        get
        {
            var full = UntrimmedSize;
            return new(-Pivot.X * full.X + TrimOffset.X / PixelsPerUnit, -Pivot.Y * full.Y + TrimOffset.Y / PixelsPerUnit, Size.X, Size.Y);
        }
    }

    /// <summary>Local bounds of the whole untrimmed picture around the pivot.</summary>
    public Rect UntrimmedLocalBounds
    {
        get
        {
            var full = UntrimmedSize;
            return new(-Pivot.X * full.X, -Pivot.Y * full.Y, full.X, full.Y);
        }
    }
}
