/*
 * Adds the built-in component types to the registry it is given, one generic call per type, so a
 * type missing from this list is not added here.
 */
namespace Crayons.Platform;

/// <summary>The engine's own components that content may name.</summary>
public static class PlatformComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<Camera>();
        r.Register<SpriteRenderer>();
        r.Register<BoxCollider>();
        r.Register<TextMesh>();
        r.Register<TouchItem>();
        r.Register<Button>();
        r.Register<DragItem>();
        r.Register<ScrollArea>();
        r.Register<ScreenAnchor>();
        r.Register<AudioSource>();
        r.Register<AnimationClip>();
        r.Register<ParticleSystem>();
    }
}
