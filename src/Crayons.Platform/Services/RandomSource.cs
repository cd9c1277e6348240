namespace Crayons.Platform;

/// <summary>Random numbers; each call says in its name whether the upper bound is included.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    int RangeExclusive(int min, int max);

    /// <summary>An integer in [min, max].</summary>
    int RangeInclusive(int min, int max);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1).</summary>
    float Value { get; }
}

/// <summary>A seeded source; the same seed gives the same sequence.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) { _random = new Random(seed); }
    public SeededRandom() { _random = new Random(); }

    public int RangeExclusive(int min, int max) => max <= min ? min : _random.Next(min, max);
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)_random.NextInt64(min, (long)max + 1);
    public float Range(float min, float max) => max <= min ? min : min + (max - min) * Value;
    public float Value => (float)_random.NextDouble();
}
