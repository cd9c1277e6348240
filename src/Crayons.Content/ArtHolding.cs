using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Gives back the art a scene no longer shows. After each scene load, every texture of held art
/// that no object of the engine holds (through a renderer, shown or not, a sprite clip or a
/// particle system) lets its pixels go, and so does the renderer's copy; the heap is then
/// collected so the memory can be used again. What the first frame draws is read in at once,
/// side by side, and backdrops keep only what the window shows of them (<see cref="Backdrops"/>).
/// </summary>
public static class ArtHolding
{
    /// <summary>
    /// From now on, each scene load of <paramref name="engine"/> gives back what the new scene does not
    /// hold; the heap settles after each load and after each message of <paramref name="settleAfter"/>.
    /// </summary>
    public static void GiveBackAtSceneLoads(Engine engine, ArtLibrary art, params string[] settleAfter)
    {
        // art baked just now was held whole while it was written; what the cache holds is deflated
        if (art.Baked > 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        engine.Scenes.SceneLoaded += _ => GiveBack(engine, art);
        Backdrops.CutAtSceneLoads(engine, art);
        HeapSettling.AfterSceneLoads(engine, settleAfter);
    }

    /// <summary>Lets go of the art the engine's objects do not hold and reads in the art they do.</summary>
    public static void GiveBack(Engine engine, ArtLibrary art)
    {
        var shown = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var inUse = InUse(engine, shown);
        // the old scene's pixels are garbage now: collected at once, before the new scene's come in
        // (compacting as well would cost a canvas some 20 ms more to open)
        if (art.ReleaseExcept(inUse) > 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        // what the first frame draws, read in side by side rather than one by one while drawing;
        // backdrops are read once the scene has laid itself out, as only part of them may show
        shown.RemoveWhere(art.IsBackdrop);
        Parallel.ForEach(shown, t => _ = t.ReadPixels32.Length);
    }

    /// <summary>Every texture an object of the engine holds, active or not; those its first frame draws (not wholly clear) also go in <paramref name="shown"/>.</summary>
    public static HashSet<Texture2D> InUse(Engine engine, HashSet<Texture2D>? shown = null)
    {
        var found = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var root in engine.Roots) Walk(root, found, shown);
        return found;
    }

    private static void Walk(GameObject o, HashSet<Texture2D> found, HashSet<Texture2D>? shown)
    {
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case SpriteRenderer { Sprite: { } s } r:
                    found.Add(s.Texture);
                    if (r.Enabled && o.ActiveInHierarchy && r.Color.a > 0f) shown?.Add(s.Texture);
                    break;
                case ParticleSystem { Sprite: { } p }: found.Add(p.Texture); break;
                case SpriteAnimator a:
                    foreach (var clip in a.Clips)
                        foreach (var f in clip.Frames)
                            if (f is not null) found.Add(f.Texture);
                    break;
            }
        }
        foreach (var child in o.Transform.Children) Walk(child.GameObject, found, shown);
    }
}
