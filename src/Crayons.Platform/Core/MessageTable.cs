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

/// <summary>Delivers named messages through each component type's table.</summary>
public sealed class MessageDispatcher
{
    private readonly Engine _engine;
    private readonly Dictionary<Type, MessageTable> _tables = new();

    internal MessageDispatcher(Engine engine) { _engine = engine; }

    internal MessageTable TableFor(Component c)
    {
        if (c.Table is not null) return c.Table;
        var type = c.GetType();
        if (!_tables.TryGetValue(type, out var table))
        {
            table = new MessageTable();
            c.CallDeclareMessages(table);
            _tables[type] = table;
        }
        c.Table = table;
        return table;
    }

    internal void Send(GameObject target, string name, bool hasArg, object? arg)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Dispatch(c, name, hasArg, arg);
        }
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
