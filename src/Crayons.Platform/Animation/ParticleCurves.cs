namespace Crayons.Platform;

/// <summary>A value over a particle's life: keys of (time 0..1, value), straight lines between them.</summary>
public sealed class LifeCurve
{
    private readonly (float Time, float Value)[] _keys;

    public LifeCurve(params (float Time, float Value)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, 1f)] : keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The same value over the whole life.</summary>
    public static LifeCurve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static LifeCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            var f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
        }
        return k[^1].Value;
    }
}

/// <summary>A colour over a particle's life: keys of (time 0..1, colour), blended between them.</summary>
public sealed class LifeGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public LifeGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, Color.White)] : keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Full colour at birth, fading to transparent at death.</summary>
    public static LifeGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            return Color.Lerp(k[i - 1].Color, k[i].Color, span > 0f ? (t - k[i - 1].Time) / span : 1f);
        }
        return k[^1].Color;
    }
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles appear around the emitter.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter's position.</summary>
    Point,
    /// <summary>Anywhere inside a disc of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Circle,
    /// <summary>Anywhere inside a rectangle of <see cref="ParticleSystem.ShapeSize"/> (a line when one side is 0).</summary>
    Box,
}
