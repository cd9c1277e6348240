using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Like <see cref="SortOrderPar"/>, with a layer always set. Its own renderer and the first two
/// children are sorted at start; the third child keeps its editor order. Stopping only pauses,
/// so the particles stay where they are.
/// </summary>
public sealed class SortOrderPar2 : Component
{
    public GameObject? child1;
    public GameObject? child2;
    public GameObject? child3;
    public int sortingOrder = 10;
    public string sortingOrderName = "UI";

    protected override void Start()
    {
        Sort(GetComponent<Renderer>());
        if (child1.IsAlive()) Sort(child1!.GetComponent<Renderer>());
        if (child2.IsAlive()) Sort(child2!.GetComponent<Renderer>());
    }

    public void play() => ParticleGroup.Restart(ParticleGroup.Of(GameObject, child1, child2, child3));

    public void stop()
    {
        foreach (var p in ParticleGroup.Of(GameObject, child1, child2, child3)) p.Pause();
    }

    private void Sort(Renderer? r)
    {
        if (r is null) return;
        r.SortingOrder = sortingOrder;
        r.SortingLayerName = sortingOrderName;
    }
}
