namespace Crayons.Platform;

/// <summary>
/// The named messages one component type handles, built once per type from
/// <see cref="Component.DeclareMessages"/>. A name may be handled both with and without an argument.
/// </summary>
public sealed class MessageTable
{
    private readonly Dictionary<string, Action<Component>> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Component, object?>> _withArg = new(StringComparer.Ordinal);

    /// <summary>A handler without argument.</summary>
    public MessageTable On<TSelf>(string name, Action<TSelf> handler) where TSelf : Component
    {
        _plain[name] = c => handler((TSelf)c);
        return this;
    }

    /// <summary>A handler with one argument of type <typeparamref name="TArg"/>.</summary>
    public MessageTable On<TSelf, TArg>(string name, Action<TSelf, TArg> handler) where TSelf : Component
    {
        _withArg[name] = (c, arg) =>
        {
            if (arg is TArg typed) handler((TSelf)c, typed);
            else if (arg is null && default(TArg) is null) handler((TSelf)c, default!);
            else throw new ArgumentException($"message '{name}' expects {typeof(TArg).Name}, got {arg?.GetType().Name ?? "null"}");
        };
        return this;
    }

    public bool Handles(string name) => _plain.ContainsKey(name) || _withArg.ContainsKey(name);

    /// <summary>Runs the handler for the message; false when the type has none for it.</summary>
    internal bool TryDispatch(Component target, string name, bool hasArg, object? arg)
    {
        if (hasArg)
        {
            if (_withArg.TryGetValue(name, out var h1)) { h1(target, arg); return true; }
            if (_plain.TryGetValue(name, out var h0)) { h0(target); return true; }
        }
        else
        {
            if (_plain.TryGetValue(name, out var h0)) { h0(target); return true; }
            if (_withArg.TryGetValue(name, out var h1)) { h1(target, null); return true; }
        }
        return false;
    }
}

/// <summary>
/// The message table of each component type, built once per process from a first instance's
/// <see cref="Component.DeclareMessages"/>: the engines of a run and the content check share it.
/// </summary>
public static class MessageTables
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MessageTable> Tables = new();

    public static MessageTable For(Component c) => Tables.GetOrAdd(c.GetType(), static (_, c) => Declare(c), c);

    /// <summary>The table of a type, from an instance <paramref name="create"/> makes when the type has none yet.</summary>
    public static MessageTable For(Type type, Func<Component> create) => Tables.GetOrAdd(type, static (_, create) => Declare(create()), create);

    private static MessageTable Declare(Component c)
    {
        var table = new MessageTable();
        c.CallDeclareMessages(table);
        return table;
    }
}

/// <summary>
/// Delivers named messages through each component type's table. A message that no component of
/// the object handles is logged once per kind of object and message: a name that reaches nothing
/// is a fault to see, not to hear about every frame.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly Engine _engine;
    private readonly HashSet<string> _unhandled = new(StringComparer.Ordinal);

    internal MessageDispatcher(Engine engine) { _engine = engine; }

    internal static MessageTable TableFor(Component c) => c.Table ??= MessageTables.For(c);

    internal void Send(GameObject target, string name, bool hasArg, object? arg)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        var handled = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            handled |= Dispatch(c, name, hasArg, arg);
        }
        if (!handled) Unhandled(target, name);
    }

    private void Unhandled(GameObject target, string name)
    {
        var kinds = string.Join(", ", target.Components.Select(c => c.GetType().Name));
        if (_unhandled.Add(kinds + "|" + name))
            _engine.Log.Warning($"message '{name}' to '{target.Path}' ({(kinds.Length > 0 ? kinds : "no components")}): nothing handles it");
    }

    /// <summary>Calls one component's handler; exceptions are caught and logged.</summary>
    internal bool Dispatch(Component c, string name, bool hasArg, object? arg)
    {
        try
        {
            return TableFor(c).TryDispatch(c, name, hasArg, arg);
        }
        catch (Exception ex)
        {
            _engine.Log.ComponentException(c, "message " + name, ex);
            return true;
        }
    }
}
