using System.Reflection;

namespace Crayons.Platform;

/// <summary>
/// The component types that content files may name. Each game assembly registers its own types
/// by name (a static <c>Register(ComponentRegistry)</c> class per assembly); content can create
/// nothing else. Fields are set by name over the type's public instance fields and writable
/// properties, found once per type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _types = new(StringComparer.Ordinal);

    public void Register<T>(string? name = null) where T : Component, new() =>
        Add(new ComponentType(name ?? typeof(T).Name, typeof(T), static () => new T()));

    /// <summary>Registers a type whose instances need a factory of their own.</summary>
    public void Register(string name, Type type, Func<Component> create)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        Add(new ComponentType(name, type, create));
    }

    private void Add(ComponentType t)
    {
        if (_types.TryGetValue(t.Name, out var had) && had.Type != t.Type)
            throw new InvalidOperationException($"component name '{t.Name}' is taken by {had.Type.FullName}");
        _types[t.Name] = t;
    }

    public bool Contains(string name) => _types.ContainsKey(name);
    public bool TryGet(string name, out ComponentType type) => _types.TryGetValue(name, out type!);
    public IEnumerable<ComponentType> Types => _types.Values;
}

/// <summary>A registered component type: its content name, its factory and its settable members.</summary>
public sealed class ComponentType
{
    private readonly Func<Component> _create;
    private Dictionary<string, ComponentMember>? _members;

    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        _create = create;
    }

    public string Name { get; }
    public Type Type { get; }

    public Component Create() => _create();

    /// <summary>The named messages the type handles.</summary>
    public MessageTable Messages => MessageTables.For(Type, _create);

    public IReadOnlyDictionary<string, ComponentMember> Members => _members ??= FindMembers(Type);

    public bool TryGetMember(string name, out ComponentMember member) => Members.TryGetValue(name, out member!);

    private static Dictionary<string, ComponentMember> FindMembers(Type type)
    {
        var map = new Dictionary<string, ComponentMember>(StringComparer.Ordinal);
        // Walk from the most derived type up, so a member hidden with "new" resolves to the derived one.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) map.TryAdd(f.Name, new ComponentMember(f.Name, f.FieldType, f.SetValue, MessageNameOf(f, f.FieldType)));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                var setter = p.GetSetMethod();
                if (setter is null || p.GetIndexParameters().Length > 0) continue;
                map.TryAdd(p.Name, new ComponentMember(p.Name, p.PropertyType, (o, v) => p.SetValue(o, v), MessageNameOf(p, p.PropertyType)));
            }
        }
        return map;
    }

    private static MessageNameAttribute? MessageNameOf(MemberInfo m, Type type)
    {
        var a = m.GetCustomAttribute<MessageNameAttribute>();
        // a message name that is not text could never be checked against a handler
        if (a is not null && type != typeof(string))
            throw new InvalidOperationException($"{m.DeclaringType}.{m.Name} is marked as a message name but is a {type.Name}, not a string");
        return a;
    }
}

/// <summary>One settable field or property of a component type.</summary>
public sealed class ComponentMember
{
    private readonly Action<object, object?> _set;

    internal ComponentMember(string name, Type type, Action<object, object?> set, MessageNameAttribute? message = null)
    {
        Name = name;
        Type = type;
        _set = set;
        NamesMessage = message is not null;
        MessageTarget = message?.Target;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The value is the name of a message the component sends.</summary>
    public bool NamesMessage { get; }

    /// <summary>For a message name: the member holding the receiving object (unset: the component's own object).</summary>
    public string? MessageTarget { get; }
    public void Set(Component target, object? value) => _set(target, value);
}
