namespace Crayons.Platform;

/// <summary>
/// Collects what a frame draws and sorts it back to front: sorting layer, then sorting order,
/// then depth (farther from the camera first), then the order in the scene tree.
/// </summary>
public static class DrawOrder
{
    private readonly struct Key(int layer, int order, float depth, int index)
    {
        public readonly int Layer = layer, Order = order, Index = index;
        public readonly float Depth = depth;
    }

    [ThreadStatic] private static List<Key>? _keys;
    [ThreadStatic] private static List<Renderer>? _copy;

    /// <summary>Fills <paramref name="into"/> with the visible renderers of the scene, in drawing order.</summary>
    public static void Collect(Engine engine, List<Renderer> into)
    {
        into.Clear();
        foreach (var root in engine.Roots) Walk(root, into);
        Sort(into, engine.MainCamera?.Transform.Position.Z ?? -10f);
    }

    public static void Sort(List<Renderer> renderers, float cameraZ)
    {
        var keys = _keys ??= new List<Key>();
        keys.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            keys.Add(new Key(SortingLayers.IndexOf(r.SortingLayerName), r.SortingOrder, r.Transform.Position.Z - cameraZ, i));
        }
        keys.Sort(static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        var copy = _copy ??= new List<Renderer>();
        copy.Clear();
        copy.AddRange(renderers);
        for (var i = 0; i < keys.Count; i++) renderers[i] = copy[keys[i].Index];
        copy.Clear();
    }

    private static void Walk(GameObject o, List<Renderer> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.Enabled && !r.IsDestroyed) into.Add(r);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, into);
    }
}
