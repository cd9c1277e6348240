using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// One build of one file: the objects made so far by their paths from the file's roots, and
/// the reference fields that wait until the whole tree exists.
/// </summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, GameObject> _paths = new(StringComparer.Ordinal);
    private readonly List<(Component Target, ComponentMember Member, ValueDef Value)> _deferred = new();

    public BuildScope(Engine engine, ContentLibrary library)
    {
        Engine = engine;
        Library = library;
    }

    public Engine Engine { get; }
    public ContentLibrary Library { get; }

    public GameObject? Find(string path) => _paths.GetValueOrDefault(path);

    public IEnumerable<KeyValuePair<string, GameObject>> Paths => _paths;

    public void Add(string path, GameObject obj) => _paths.TryAdd(path, obj);

    public void Defer(Component target, ComponentMember member, ValueDef value) => _deferred.Add((target, member, value));

    public void ResolveDeferred()
    {
        foreach (var (target, member, value) in _deferred) member.Set(target, value.Build(this));
        _deferred.Clear();
    }
}

/// <summary>Turns object definitions into objects of an engine.</summary>
internal static class Builder
{
    public static GameObject Build(ObjectDef def, Transform? parent, BuildScope scope, string path)
    {
        GameObject obj;
        if (def.Template is not null)
        {
            var template = scope.Library.GetTemplate(def.Template)
                ?? throw new ContentException(def.File, def.Path, $"no template '{def.Template}'");
            if (template.IsGroup) return PlaceGroup(def, template, parent, scope, path);
            obj = template.BuildInto(scope.Engine, parent, out var inner)[0];
            obj.Name = def.Name ?? obj.Name;
            // Objects of the copied template are reachable from this file under this entry's path.
            foreach (var (innerPath, o) in inner)
            {
                var slash = innerPath.IndexOf('/');
                scope.Add(slash < 0 ? path : path + innerPath[slash..], o);
            }
            foreach (var set in def.Sets) Set(set, def.File, path, scope);
        }
        else
        {
            obj = scope.Engine.CreateObject(def.Name!, parent);
            scope.Add(path, obj);
            if (def.Item is not null) ItemBuilder.Build(obj, def, scope, path);
            else if (def.Assembly is not null) AssemblyBuilder.Build(obj, def, scope, path);
        }

        if (def.Tag is not null) obj.Tag = def.Tag;
        if (def.Layer is int layer) obj.Layer = layer;
        if (def.Position is { } p) obj.Transform.LocalPosition = p;
        if (def.Rotation is { } r) obj.Transform.LocalEulerAngles = r;
        if (def.Scale is { } s) obj.Transform.LocalScale = s;

        foreach (var cd in def.Components) AddComponent(obj, cd, scope);
        foreach (var child in def.Children) Build(child, obj.Transform, scope, path + "/" + child.Name);
        if (def.Active is bool active) obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// A group's roots stand where the entry stands, under their own names: their paths in this
    /// file are the entry's parent's path and then their paths in the group's file.
    /// </summary>
    private static GameObject PlaceGroup(ObjectDef def, ContentTemplate group, Transform? parent, BuildScope scope, string path)
    {
        var slash = path.LastIndexOf('/');
        var at = slash < 0 ? "" : path[..slash];
        var roots = group.BuildInto(scope.Engine, parent, out var inner);
        foreach (var (innerPath, o) in inner) scope.Add(at.Length == 0 ? innerPath : at + "/" + innerPath, o);
        foreach (var set in def.Sets) Set(set, def.File, at, scope);
        return roots[0];
    }

    // The load check has made sure the object and its component are in the copy.
    private static void Set(FieldSet set, string file, string path, BuildScope scope)
    {
        var at = set.InnerPath.Length == 0 ? path : path.Length == 0 ? set.InnerPath : path + "/" + set.InnerPath;
        var obj = scope.Find(at) ?? throw new ContentException(file, set.Where, $"no object at '{at}' in the copy");
        var c = obj.Components.FirstOrDefault(set.Type.Type.IsInstanceOfType)
            ?? throw new ContentException(file, set.Where, $"the object at '{at}' has no {set.Type.Name}");
        if (set.Value.ObjectPaths.Any()) scope.Defer(c, set.Member, set.Value);
        else set.Member.Set(c, set.Value.Build(scope));
    }

    public static Component AddComponent(GameObject obj, ComponentDef cd, BuildScope scope)
    {
        var c = cd.Type.Create();
        obj.AddComponent(c);
        foreach (var (member, value) in cd.Fields)
        {
            if (value.ObjectPaths.Any()) scope.Defer(c, member, value);
            else member.Set(c, value.Build(scope));
        }
        return c;
    }
}
