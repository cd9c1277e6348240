using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>An effect that pops up once where it is made, fades and removes itself.</summary>
public sealed class SparkleOnce : Component
{
    public float Seconds = 0.6f;
    public float Grow = 1.4f;

    protected override void Start()
    {
        var start = Transform.LocalScale;
        Transform.LocalScale = start * 0.5f;
        Engine.Tweens.Scale(Transform, start * Grow, Seconds).SetEase(Ease.OutBack);
        if (GetComponent<Renderer>() is { } r) Engine.Tweens.Fade(r, 0f, Seconds).SetEase(Ease.InQuad);
        Destroy(GameObject, Seconds);
    }
}
