namespace Crayons.Content;

/// <summary>
/// How many objects a bundle's scenes would build, counted through the templates they place
/// before anything is built or checked. A few kilobytes of templates that each place the next
/// twice ask for millions of objects; such a bundle is refused.
/// </summary>
internal static class BundleObjects
{
    /// <summary>The most objects one scene of a bundle may build (the shipped mini-game builds a few dozen).</summary>
    public const long MaxPerScene = 4096;

    /// <summary>Throws <see cref="InvalidDataException"/> naming the first scene that builds too many objects.</summary>
    public static void Check(ContentLibrary library)
    {
        var counted = new Dictionary<string, long>(StringComparer.Ordinal);
        var open = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, scene) in library.Scenes)
            if (Sum(scene.Defs, library, counted, open) > MaxPerScene)
                throw new InvalidDataException($"the scene '{name}' builds more than {MaxPerScene} objects");
    }

    private static long Sum(IEnumerable<ObjectDef> defs, ContentLibrary library, Dictionary<string, long> counted, HashSet<string> open)
    {
        long n = 0;
        foreach (var def in defs)
        {
            n += Count(def, library, counted, open);
            if (n > MaxPerScene) return n;
        }
        return n;
    }

    private static long Count(ObjectDef def, ContentLibrary library, Dictionary<string, long> counted, HashSet<string> open)
    {
        long n = def.Template is { } name && library.GetTemplate(name) is { } t ? Template(name, t, library, counted, open) : 1;
        return n > MaxPerScene ? n : n + Sum(def.Children, library, counted, open);
    }

    // Each template is counted once, however often it is placed.
    private static long Template(string name, ContentTemplate t, ContentLibrary library, Dictionary<string, long> counted, HashSet<string> open)
    {
        if (counted.TryGetValue(name, out var known)) return known;
        if (!open.Add(name)) throw new InvalidDataException($"the template '{name}' places itself");
        var n = Sum(t.Defs, library, counted, open);
        open.Remove(name);
        counted[name] = n;
        return n;
    }
}
