using System.Numerics;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>An assembly-screen item's scale and height when it is opened.</summary>
public sealed class ScaleRate : Component
{
    public float r;
    public float p;
    public bool isUpdate;

    public Vector3 getRate() => new(r, r, 1f);

    public Vector3 getPos() => new(0f, p, -2f);

    public bool getUpdate() => isUpdate;
}
