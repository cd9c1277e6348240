using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// Setters for an object's sprite renderer, as screens write them when they lay themselves out:
/// an object without a sprite renderer, or no object at all (an optional field of a screen left
/// empty in the scene), is left alone.
/// </summary>
public static class SpriteSetters
{
    public static void SetSpriteScale(this GameObject? o, float x, float y)
    {
        if (o?.GetComponent<SpriteRenderer>() is { } sr) sr.SpriteScale = new Vector2(x, y);
    }

    public static void SetSpriteColor(this GameObject? o, Color c)
    {
        if (o?.GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
    }
}
