using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// A box for hit tests, in the object's local space (center and size, before the transform's
/// scale). Switch it with <see cref="Component.Enabled"/>; ray casts see only enabled colliders
/// of active objects.
/// </summary>
public class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}
