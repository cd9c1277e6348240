using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// An effect of up to four particle systems (its own and three children) drawn at one sorting
/// order and, when <see cref="order"/> names one, one sorting layer; played and stopped together.
/// </summary>
public sealed class SortOrderPar : Component
{
    /// <summary>Sorting layer name; empty keeps each renderer's own layer.</summary>
    public string order = "";
    public GameObject? child1;
    public GameObject? child2;
    public GameObject? child3;
    public int sortingOrder = 10;

    protected override void Start()
    {
        foreach (var p in ParticleGroup.Of(GameObject, child1, child2, child3))
        {
            p.SortingOrder = sortingOrder;
            if (!string.IsNullOrEmpty(order)) p.SortingLayerName = order;
        }
    }

    /// <summary>Starts the effect afresh: every system is cleared before any plays.</summary>
    public void play() => ParticleGroup.Restart(ParticleGroup.Of(GameObject, child1, child2, child3));

    /// <summary>Freezes the effect, then empties it.</summary>
    public void stop()
    {
        var group = ParticleGroup.Of(GameObject, child1, child2, child3);
        foreach (var p in group) p.Pause();
        foreach (var p in group) p.Clear();
    }
}

/// <summary>The particle systems of an effect's objects; missing objects or systems are left out.</summary>
internal static class ParticleGroup
{
    public static List<ParticleSystem> Of(params GameObject?[] objects)
    {
        var list = new List<ParticleSystem>(objects.Length);
        foreach (var o in objects)
            if (o.IsAlive() && o!.GetComponent<ParticleSystem>() is { } p) list.Add(p);
        return list;
    }

    public static void Restart(List<ParticleSystem> group)
    {
        foreach (var p in group) p.Clear();
        foreach (var p in group) p.Play();
    }
}
