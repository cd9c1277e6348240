using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Rules of the facade's listener lists, kept as ordinary delegates: adding appends (duplicates
/// too), removing takes out the last equal entry, a call reaches every listener in the order
/// added. On top of that, a listener bound to a component or an object that has been destroyed
/// is skipped: screens that subscribed may be gone after a scene load.
/// </summary>
public static class Listeners
{
    /// <summary>Whether the listener's target was destroyed (only components and objects can be).</summary>
    public static bool IsDead(Delegate listener) => listener.Target switch
    {
        Component c => c.IsDestroyed,
        GameObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>The live listeners, in order; a snapshot, so handlers may edit the list while it is called.</summary>
    public static List<T> Live<T>(T? list) where T : Delegate
    {
        var live = new List<T>();
        if (list is null) return live;
        foreach (var d in list.GetInvocationList())
            if (!IsDead(d)) live.Add((T)d);
        return live;
    }

    /// <summary>True when no live listener is in the list.</summary>
    public static bool IsEmpty<T>(T? list) where T : Delegate
    {
        if (list is null) return true;
        foreach (var d in list.GetInvocationList())
            if (!IsDead(d)) return false;
        return true;
    }

    /// <summary>Calls each live listener in order; an empty list does nothing.</summary>
    public static void Invoke<T>(T? list, Action<T> call) where T : Delegate
    {
        if (list is null) return;
        foreach (var d in Live(list))
            if (!IsDead(d)) call(d);
    }
}
