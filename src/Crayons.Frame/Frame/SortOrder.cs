using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Puts its object's particles at a sorting order, so an effect shows above or below the sprites around it.</summary>
public sealed class SortOrder : Component
{
    public int sortOrder;

    protected override void Start()
    {
        if (GetComponent<ParticleSystem>() is { } particles) particles.SortingOrder = sortOrder;
    }
}
