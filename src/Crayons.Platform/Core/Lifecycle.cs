/*
 * Drives components through their callbacks with flags kept on each component, so repeated wake,
 * enable or disable requests do nothing. Added, Activate and EndBatch lead to Wake, which appends
 * to the live list and may go on to Enable, which queues the component for Start. RunStarts works
 * off that queue, and the two update passes walk the live list in wake order. Destruction only
 * marks components as far as these lists go; Compact drops them later, and not while a pass is
 * walking.
 */
using System.Reflection;

namespace Crayons.Platform;

/// <summary>
/// Runs the lifecycle calls in the engine's order: wake (and enable) when an object first
/// becomes active, start on the first frame after that, then update and late update every
/// frame while active and enabled; disable and destroy at the end. Every call is guarded:
/// an exception is logged and the others go on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _live = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _batchAdded = new();
    private readonly Dictionary<Type, (bool update, bool late)> _overrides = new();
    private int _batchDepth;
    private bool _anyDestroyed;
    private int _iterating; // the frame lists are being walked; compaction waits

    public Lifecycle(Engine engine) { _engine = engine; }

    public int LiveCount => _live.Count;

    // ---- creation ----

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Nested batches only lower the depth; the outermost end does the waking.
        if (--_batchDepth > 0) return;
        // Wake everything built in the batch only after the whole tree and its fields exist. The
        // batch is taken off the list first: an Awake that copies a template makes a batch of its
        // own, which wakes and empties itself while this one is still being walked.
        var batch = _batchAdded.ToArray();
        _batchAdded.Clear();
        // Checked at each turn, because an earlier Awake may have destroyed, woken or deactivated
        // a later entry. One that is inactive now is woken by Activate when its object becomes
        // active.
        foreach (var c in batch)
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void Added(Component c)
    {
        if (_batchDepth > 0) { _batchAdded.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        // Set before the call, so an Awake that toggles its own object cannot be woken a second
        // time through Activate.
        c.Awoken = true;
        _live.Add(c);
        Guard(c, "Awake", static x => x.CallAwake());
        // Awake runs even on a disabled component, and may itself disable, deactivate or destroy
        // it, so the state is read again here.
        if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        Guard(c, "OnEnable", static x => x.CallOnEnable());
        // StartQueued keeps a component that is switched off and on before its turn from being
        // queued twice.
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    public void EnabledChanged(Component c)
    {
        // Before waking there is nothing to switch: Wake reads Enabled itself.
        if (!c.Awoken || c.IsDestroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
        else Disable(c);
    }

    public void Activate(GameObject o)
    {
        if (_batchDepth > 0) return; // the batch end wakes what is active
        // Stops at a child that is switched off itself, leaving its whole subtree alone.
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        // Walked by index because a callback may add a component, and changing the list would make
        // a foreach throw. One added that way is already awake when the loop reaches it, and
        // Enable then returns early.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken) Wake(c);
            else if (c.Enabled) Enable(c);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    public void Deactivate(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // Does nothing where OnEnable has not run, but coroutines are stopped for disabled
            // components too.
            Disable(c);
            _engine.Coroutines.StopAll(c);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    // ---- per frame ----

    public void RunStarts()
    {
        // Only the entries present now are handled; a component enabled by a Start is appended
        // behind them and waits for the next call.
        var n = _startQueue.Count;
        if (n == 0) return;
        _iterating++;
        try { RunStartsCore(n); }
        finally { _iterating--; }
        // Removing by count relies on the first n entries staying put, which holds because Compact
        // backs off while the pass runs.
        _startQueue.RemoveRange(0, n);
    }

    private void RunStartsCore(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped for being inactive is queued again
            // by its next Enable.
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled || IsDestroyPending(c.GameObject)) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.CallStart());
        }
    }

    public void RunUpdates()
    {
        _iterating++;
        try { RunUpdatesCore(); }
        finally { _iterating--; }
    }

    private void RunUpdatesCore()
    {
        // Components woken during the pass land beyond n and are left for a later one.
        var n = _live.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _live[i];
            // Activity is tested last because it climbs the parent chain.
            if (!c.Started || !c.Enabled || c.IsDestroyed || !Overrides(c).update || !c.GameObject.ActiveInHierarchy) continue;
            try { c.CallUpdate(); }
            catch (Exception ex) { _engine.Log.ComponentException(c, "Update", ex); }
        }
    }

    public void RunLateUpdates()
    {
        _iterating++;
        try { RunLateUpdatesCore(); }
        finally { _iterating--; }
    }

    private void RunLateUpdatesCore()
    {
        var n = _live.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _live[i];
            if (!c.Started || !c.Enabled || c.IsDestroyed || !Overrides(c).late || !c.GameObject.ActiveInHierarchy) continue;
            try { c.CallLateUpdate(); }
            catch (Exception ex) { _engine.Log.ComponentException(c, "LateUpdate", ex); }
        }
    }

    // an object whose destruction is already asked for never starts
    private static bool IsDestroyPending(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.DestroyPending) return true;
        return false;
    }

    // ---- destruction ----

    public void DestroyObject(GameObject o)
    {
        if (o.IsDestroyed) return;
        // Two walks, so that OnDisable has run across the tree before the first OnDestroy.
        DisableTree(o);
        DestroyTree(o);
        // Only the top object is unlinked; descendants keep their links inside the destroyed tree.
        if (o.Transform.Parent is null) _engine.RemoveRoot(o);
        else o.Transform.DetachFromParentForDestroy();
        _anyDestroyed = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _anyDestroyed = true;
    }

    private void DisableTree(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++) if (!comps[i].IsDestroyed) Disable(comps[i]);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private void DestroyTree(GameObject o)
    {
        if (o.IsDestroyed) return;
        // The object counts as destroyed before its OnDestroy calls, which stops a callback that
        // destroys it again from re-entering. Each component is marked only after its own call.
        o.IsDestroyed = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.Awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
            c.IsDestroyed = true;
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    public void Compact()
    {
        // Returning early leaves the flag set, so a later call still does the removal. Shrinking a
        // list in mid-pass would shift the indexes the loops use.
        if (!_anyDestroyed || _iterating > 0) return;
        _anyDestroyed = false;
        _live.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- helpers ----

    private (bool update, bool late) Overrides(Component c)
    {
        var t = c.GetType();
        if (_overrides.TryGetValue(t, out var f)) return f;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The lookup finds the most derived method, so a declaring type of Component means the
        // type has no version of its own and the pass can skip it. The answer is cached per type
        // to avoid repeating the reflection.
        var u = t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        var l = t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        f = (u, l);
        _overrides[t] = f;
        return f;
    }

    private void Guard(Component c, string call, Action<Component> body)
    {
        try { body(c); }
        catch (Exception ex) { _engine.Log.ComponentException(c, call, ex); }
    }
}
