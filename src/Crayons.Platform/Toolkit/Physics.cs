using System.Numerics;

namespace Crayons.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Ray casts against the enabled box colliders of active objects.</summary>
public static class Physics
{
    /// <summary>The nearest hit along the ray; among equal distances the collider switched on first.</summary>
    public static bool Raycast(Engine engine, Ray ray, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        foreach (var c in ToolkitSystem.For(engine).Colliders)
        {
            if (c.Intersect(ray) is not float t) continue;
            if (!found || t < hit.Distance)
            {
                hit = new RaycastHit(c, t, ray.GetPoint(t));
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Engine engine, Ray ray)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in ToolkitSystem.For(engine).Colliders)
            if (c.Intersect(ray) is float t) hits.Add(new RaycastHit(c, t, ray.GetPoint(t)));
        // stable: equal distances keep the order the colliders were switched on
        return hits.OrderBy(static h => h.Distance).ToArray();
    }

    /// <summary>The nearest hit through a screen point of the main camera.</summary>
    public static bool Raycast(Engine engine, Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var cam = engine.MainCamera;
        return cam is not null && Raycast(engine, cam.ScreenPointToRay(screenPoint), out hit);
    }

    public static RaycastHit[] RaycastAll(Engine engine, Vector2 screenPoint)
    {
        var cam = engine.MainCamera;
        return cam is null ? [] : RaycastAll(engine, cam.ScreenPointToRay(screenPoint));
    }
}
