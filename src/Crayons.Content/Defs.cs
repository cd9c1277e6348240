using System.Numerics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>One object of a scene or template file, parsed once and built any number of times.</summary>
internal sealed class ObjectDef
{
    public required string File { get; init; }
    public required string Path { get; init; }
    public string? Name { get; init; }
    public string? Tag { get; init; }
    public bool? Active { get; init; }
    public int? Layer { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Rotation { get; init; }
    public Vector3? Scale { get; init; }

    /// <summary>Builds the named template's tree in place of this object, then adds what follows.</summary>
    public string? Template { get; init; }

    /// <summary>Builds the named baked canvas item (its lines and their layers) in place of this object.</summary>
    public string? Item { get; init; }
    /// <summary>Builds the named canvas item as the assembly screen shows it (pieces and slots) in place of this object.</summary>
    public string? Assembly { get; init; }

    public string ItemSortingLayer { get; init; } = "Canvas";
    public int ItemSortingOrder { get; init; }

    public List<ComponentDef> Components { get; } = new();
    public List<ObjectDef> Children { get; } = new();

    /// <summary>Fields set on components inside the placed template's copy.</summary>
    public List<FieldSet> Sets { get; } = new();
}

/// <summary>
/// One field of a component inside a template's copy, set by the entry that places it: the first
/// component of <see cref="Type"/> on the object at <see cref="InnerPath"/> (from the copy's root;
/// empty for the root itself).
/// </summary>
internal sealed class FieldSet
{
    public required string InnerPath { get; init; }
    public required ComponentType Type { get; init; }
    public required ComponentMember Member { get; init; }
    public required ValueDef Value { get; init; }
    public required string Where { get; init; }
}

internal sealed class ComponentDef
{
    public required ComponentType Type { get; init; }
    public required string Where { get; init; }
    public List<(ComponentMember Member, ValueDef Value)> Fields { get; } = new();
}

/// <summary>
/// A field value. Constant values are converted when the file is read; references (objects,
/// sprites, clips, templates) and containers are made anew at every build.
/// </summary>
internal abstract class ValueDef
{
    public abstract object? Build(BuildScope scope);

    /// <summary>Object paths this value refers to, for the check at load.</summary>
    public virtual IEnumerable<string> ObjectPaths => [];
}

internal sealed class ConstValue(object? value) : ValueDef
{
    public object? Value => value;

    public override object? Build(BuildScope scope) => value;
}

internal sealed class ArrayValue(Type elementType, ValueDef[] items, bool asList) : ValueDef
{
    public override object? Build(BuildScope scope)
    {
        if (asList)
        {
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var i in items) list.Add(i.Build(scope));
            return list;
        }
        var array = Array.CreateInstance(elementType, items.Length);
        for (var k = 0; k < items.Length; k++) array.SetValue(items[k].Build(scope), k);
        return array;
    }

    public override IEnumerable<string> ObjectPaths => items.SelectMany(i => i.ObjectPaths);
}

/// <summary>A GameObject, Transform or component found by its path from the file's roots.</summary>
internal sealed class ObjectRefValue(string path, Type type, string file, string where) : ValueDef
{
    public string Path => path;

    public override object? Build(BuildScope scope)
    {
        var obj = scope.Find(path) ?? throw new ContentException(file, where, $"no object at '{path}'");
        if (type == typeof(GameObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw new ContentException(file, where, $"the object at '{path}' has no {type.Name}");
    }

    public override IEnumerable<string> ObjectPaths => [path];
}

internal sealed class SpriteValue(string name, string file, string where) : ValueDef
{
    public override object? Build(BuildScope scope) =>
        scope.Library.Art.InstanceSprite(name) ?? throw new ContentException(file, where, $"no sprite '{name}'");
}

/// <summary>A texture field takes the texture of the sprite of that name.</summary>
internal sealed class TextureValue(string name, string file, string where) : ValueDef
{
    public override object? Build(BuildScope scope) =>
        scope.Library.Art.InstanceSprite(name)?.Texture ?? throw new ContentException(file, where, $"no sprite '{name}'");
}

internal sealed class ClipValue(string name, string file, string where) : ValueDef
{
    public override object? Build(BuildScope scope) =>
        scope.Engine.Assets.GetClip(name) ?? throw new ContentException(file, where, $"no sound '{name}'");
}

internal sealed class TemplateValue(string name, string file, string where) : ValueDef
{
    public override object? Build(BuildScope scope) =>
        scope.Engine.Assets.GetTemplate(name) ?? scope.Library.GetTemplate(name)
        ?? throw new ContentException(file, where, $"no template '{name}'");
}
