using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Draws a sprite at its object's transform. <see cref="SpriteScale"/> is the sprite's own scale,
/// apart from the transform's (a flip of -1 survives sprite changes). In sliced mode the sprite's
/// border stays unscaled and <see cref="Size"/> sets the drawn width and height in world units
/// (<see cref="Dimensions"/> the same in pixels at the sprite's pixels per unit).
/// </summary>
public class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private string? _pendingName;

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; _pendingName = null; }
    }

    /// <summary>
    /// The sprite by its name in the loaded content. An unknown name is logged as an error and
    /// keeps the current sprite (a content fault must be seen, not drawn as something else).
    /// </summary>
    public string? SpriteName
    {
        get => _pendingName ?? _sprite?.Name;
        set
        {
            if (value is null) { Sprite = null; return; }
            if (GameObject is null) { _pendingName = value; return; }
            Resolve(value);
        }
    }

    public Vector2 SpriteScale { get; set; } = Vector2.One;
    public bool Sliced { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Sliced size in pixels (the sprite's pixels per unit, 100 without a sprite).</summary>
    public Vector2 Dimensions
    {
        get => Size * PixelsPerUnit;
        set => Size = value / PixelsPerUnit;
    }

    private float PixelsPerUnit => _sprite?.PixelsPerUnit ?? 100f;

    /// <summary>Local bounds of what is drawn (trimmed), sprite scale applied, before the transform.</summary>
    public Rect LocalBounds => Scaled(LocalRect(trimmed: true));

    /// <summary>Local bounds of the untrimmed picture, sprite scale applied.</summary>
    public Rect UntrimmedBounds => Scaled(LocalRect(trimmed: false));

    /// <summary>The rectangle drawn, in the sprite's own units (before <see cref="SpriteScale"/>).</summary>
    public Rect LocalRect(bool trimmed = true)
    {
        if (_sprite is null) return default;
        if (Sliced) return new Rect(-_sprite.Pivot.X * Size.X, -_sprite.Pivot.Y * Size.Y, Size.X, Size.Y);
        return trimmed ? _sprite.LocalBounds : _sprite.UntrimmedLocalBounds;
    }

    public override Rect? WorldBounds => _sprite is null ? null : TransformRect(LocalRect(), SpriteScale);

    private Rect Scaled(Rect r)
    {
        var x0 = r.X * SpriteScale.X; var x1 = r.XMax * SpriteScale.X;
        var y0 = r.Y * SpriteScale.Y; var y1 = r.YMax * SpriteScale.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    protected override void Awake()
    {
        if (_pendingName is string n) Resolve(n);
    }

    private void Resolve(string name)
    {
        _pendingName = null;
        var s = Engine.Assets.GetSprite(name);
        if (s is null) { Engine.Log.Error($"sprite '{name}' not found (on {GameObject.Path})"); return; }
        _sprite = s;
    }
}
