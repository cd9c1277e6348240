using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// A box for hit tests, in the object's local space (center and size, before the transform's
/// scale). Switch it with <see cref="Component.Enabled"/>; ray casts see only enabled colliders
/// of active objects. A size of 0 on an axis makes a flat box, still hit by a ray across it.
/// </summary>
public class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance along the ray to where it enters the box, or null when it misses.</summary>
    public float? Intersect(Ray ray)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return null;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var half = Size / 2f;
        var min = Center - half;
        var max = Center + half;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref t0, ref t1)) return null;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)) return null;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1)) return null;
        if (t1 < 0f) return null;
        return MathF.Max(t0, 0f);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    protected override void OnEnable() => ToolkitSystem.For(Engine).AddCollider(this);
    protected override void OnDisable() => ToolkitSystem.For(Engine).RemoveCollider(this);
    protected override void OnDestroy() => ToolkitSystem.For(Engine).RemoveCollider(this);
}
