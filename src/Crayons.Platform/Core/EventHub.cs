/*
 * Keeps a list of listeners per event name and calls them in the order they were added. Both
 * AddListener forms wrap the handler in one common signature, which lets Dispatch serve broadcasts
 * with and without an argument. A listener that throws is logged and the remaining ones still run.
 */
namespace Crayons.Platform;

/// <summary>
/// Broadcast events by name, with no or one argument. The hub forgets every subscription
/// at each scene load. Broadcasting an event nobody listens to is a programming error: logged.
/// </summary>
public sealed class EventHub
{
    /// <summary>
    /// Original is kept beside the wrapper because removal and the destroyed-owner check need the
    /// caller's own delegate.
    /// </summary>
    private readonly record struct Listener(Delegate Original, Action<bool, object?> Invoke);

    private readonly Engine _engine;
    private readonly Dictionary<string, List<Listener>> _listeners = new(StringComparer.Ordinal);

    internal EventHub(Engine engine) { _engine = engine; }

    public void AddListener(string name, Action handler) =>
        ListFor(name).Add(new Listener(handler, (_, _) => handler()));

    /// <summary>
    /// The argument must already be a T, with no numeric conversion: an int sent to an Action of
    /// float throws, which Dispatch logs. A missing or null argument arrives as null if T allows
    /// it.
    /// </summary>
    public void AddListener<T>(string name, Action<T> handler) =>
        ListFor(name).Add(new Listener(handler, (hasArg, arg) =>
        {
            if (arg is T t) handler(t);
            else if (arg is null && default(T) is null) handler(default!);
            else throw new ArgumentException($"listener expects {typeof(T).Name}, got {(hasArg ? arg?.GetType().Name ?? "null" : "no argument")}");
        }));

    /// <summary>
    /// Takes out one subscription per call, the latest, so a handler added twice needs two
    /// removals.
    /// </summary>
    public void RemoveListener(string name, Delegate handler)
    {
        if (!_listeners.TryGetValue(name, out var list)) return;
        var i = list.FindLastIndex(l => l.Original.Equals(handler));
        if (i >= 0) list.RemoveAt(i);
    }

    public bool HasListeners(string name) => _listeners.TryGetValue(name, out var l) && l.Count > 0;

    public void Broadcast(string name) => Dispatch(name, false, null);
    public void Broadcast<T>(string name, T arg) => Dispatch(name, true, arg);

    internal void Clear() => _listeners.Clear();

    private List<Listener> ListFor(string name)
    {
        if (!_listeners.TryGetValue(name, out var list)) _listeners[name] = list = new List<Listener>();
        return list;
    }

    private void Dispatch(string name, bool hasArg, object? arg)
    {
        if (!_listeners.TryGetValue(name, out var list) || list.Count == 0)
        {
            _engine.Log.Error($"broadcast '{name}' has no listener");
            return;
        }
        // Iterates over a copy, so handlers may subscribe or unsubscribe meanwhile; such changes
        // count from the next broadcast.
        foreach (var l in list.ToArray())
        {
            // a listener whose component was destroyed is skipped
            if (l.Original.Target is Component c && c.IsDestroyed) continue;
            try { l.Invoke(hasArg, arg); }
            catch (Exception ex) { _engine.Log.Error($"broadcast '{name}': {ex}"); }
        }
    }
}
