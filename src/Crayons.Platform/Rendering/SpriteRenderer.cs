using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Draws a sprite at its object's transform. <see cref="SpriteScale"/> is the sprite's own scale,
/// apart from the transform's (a flip of -1 survives sprite changes). In sliced mode the sprite's
/// border stays unscaled and <see cref="Size"/> sets the drawn width and height in world units.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Vector2 SpriteScale { get; set; } = Vector2.One;
    public bool Sliced { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
}
