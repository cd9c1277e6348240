using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// What a file's build would make, worked out from its definitions alone: every object's path
/// from the file's roots and the component types on it, through the templates it places. The
/// checks at load run on it: every object reference names an object of the file, every field
/// set inside a template's copy finds its object and component, and every message name a
/// component sends is handled by a component of the object it goes to.
/// </summary>
internal sealed class FileCheck
{
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly Dictionary<string, List<Placed>> _objects = new(StringComparer.Ordinal);

    /// <summary>A component the build puts on an object, with its definition and how its object paths read from this file.</summary>
    private sealed record Placed(ComponentType Type, ComponentDef Def, Func<string, string> Path);

    private FileCheck(ContentLibrary library, string file)
    {
        _library = library;
        _file = file;
    }

    public static void Run(ContentLibrary library, string file, IReadOnlyList<ObjectDef> roots)
    {
        var check = new FileCheck(library, file);
        foreach (var r in roots) check.Collect(r, r.Name!, depth: 0);
        foreach (var r in roots) check.Check(r, r.Name!);
    }

    private List<Placed> At(string path)
    {
        if (!_objects.TryGetValue(path, out var placed)) _objects[path] = placed = new List<Placed>();
        return placed;
    }

    /// <summary>A path of a template's file ("PanelPen/mask") as it reads from the entry that places the copy at <paramref name="entry"/>.</summary>
    private static string FromEntry(string entry, string inner)
    {
        var slash = inner.IndexOf('/');
        return slash < 0 ? entry : entry + inner[slash..];
    }

    private void Collect(ObjectDef def, string path, int depth)
    {
        if (depth > 32) throw new ContentException(def.File, def.Path, "templates include each other without end");
        if (def.Template is not null && _library.GetTemplate(def.Template) is { IsGroup: true } group)
        {
            if (def.Components.Count > 0 || def.Children.Count > 0 || def.Position is not null || def.Rotation is not null
                || def.Scale is not null || def.Tag is not null || def.Active is not null || def.Layer is not null)
                throw new ContentException(def.File, def.Path, $"'{def.Template}' is a group of roots: its entry places them and sets fields, nothing more");
            var at = Parent(path);
            var inner = new FileCheck(_library, group.File);
            foreach (var r in group.Defs) inner.Collect(r, r.Name!, depth + 1);
            foreach (var (p, placed) in inner._objects)
                At(Join(at, p)).AddRange(placed.Select(x => x with { Path = q => Join(at, x.Path(q)) }));
            return;
        }
        var here = At(path);
        if (def.Template is not null && _library.GetTemplate(def.Template) is { } t)
        {
            var inner = new FileCheck(_library, t.File);
            var rootDef = t.Defs[0];
            inner.Collect(rootDef, rootDef.Name!, depth + 1);
            foreach (var (p, placed) in inner._objects)
                At(FromEntry(path, p)).AddRange(placed.Select(x => x with { Path = q => FromEntry(path, x.Path(q)) }));
        }
        // by line count alone: an item's pixels may still be baking
        if (def.Item is not null && _library.Art.LineCount(def.Item) is { } lines)
            foreach (var p in ItemBuilder.ChildPaths(lines)) At(path + "/" + p);
        if (def.Assembly is not null && _library.Art.LineCount(def.Assembly) is { } pieces)
            foreach (var p in AssemblyBuilder.ChildPaths(pieces)) At(path + "/" + p);
        here.AddRange(def.Components.Select(c => new Placed(c.Type, c, static q => q)));
        foreach (var c in def.Children) Collect(c, path + "/" + c.Name, depth);
    }

    private static string Parent(string path) => path.LastIndexOf('/') is var slash and >= 0 ? path[..slash] : "";

    private static string Join(string parent, string path) => parent.Length == 0 ? path : path.Length == 0 ? parent : parent + "/" + path;

    private void Check(ObjectDef def, string path)
    {
        // the sets of a group's entry start from where its roots stand
        var copy = def.Template is not null && _library.GetTemplate(def.Template) is { IsGroup: true } ? Parent(path) : path;
        foreach (var set in def.Sets)
        {
            var at = Join(copy, set.InnerPath);
            if (!_objects.TryGetValue(at, out var types))
                throw new ContentException(_file, set.Where, $"the copy of '{def.Template}' has no object '{set.InnerPath}'");
            // the first component of the type is the one set, as the build does
            var target = types.FirstOrDefault(t => set.Type.Type.IsAssignableFrom(t.Type.Type))
                ?? throw new ContentException(_file, set.Where, $"the object '{at}' of the copy has no {set.Type.Name}");
            CheckPaths(set.Value, set.Where);
            if (!set.Member.NamesMessage) continue;
            // the receiver set beside the name, else the one the template gives the component
            var alongside = def.Sets.Where(s => s.InnerPath == set.InnerPath && s.Type == set.Type).Select(s => (s.Member, s.Value));
            var receiver = TargetOf(set.Member, alongside) ?? (TargetOf(set.Member, target.Def.Fields) is { } own ? target.Path(own) : null);
            CheckMessage(set.Value, set.Where, at, receiver);
        }
        foreach (var cd in def.Components)
        {
            foreach (var (member, value) in cd.Fields)
            {
                var where = cd.Where + "." + member.Name;
                CheckPaths(value, where);
                if (member.NamesMessage) CheckMessage(value, where, path, TargetOf(member, cd.Fields));
            }
        }
        foreach (var c in def.Children) Check(c, path + "/" + c.Name);
    }

    private void CheckPaths(ValueDef value, string where)
    {
        foreach (var p in value.ObjectPaths)
            if (!_objects.ContainsKey(p)) throw new ContentException(_file, where, $"no object at '{p}'");
    }

    /// <summary>The path in the member that holds a message's receiver, when the component sets it.</summary>
    private static string? TargetOf(ComponentMember message, IEnumerable<(ComponentMember Member, ValueDef Value)> fields)
    {
        if (message.MessageTarget is null) return null;
        foreach (var (m, v) in fields)
            if (m.Name == message.MessageTarget && v is ObjectRefValue r) return r.Path;
        return null;
    }

    private void CheckMessage(ValueDef value, string where, string ownPath, string? targetPath)
    {
        if (value is not ConstValue { Value: string name } || name.Length == 0) return;
        var target = targetPath ?? ownPath;
        if (!_objects.TryGetValue(target, out var placed)) return; // reported as a missing object
        if (placed.Any(p => p.Type.Messages.Handles(name))) return;
        var on = placed.Count == 0 ? "no components" : string.Join(", ", placed.Select(p => p.Type.Name).Distinct());
        throw new ContentException(_file, where, $"no component on '{target}' ({on}) handles the message '{name}'");
    }
}
