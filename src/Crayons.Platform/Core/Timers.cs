/*
 * Keeps one list of entries, each either a message call for an owner or a delayed destruction of
 * an object. Tick compares due times with the game clock and fires what is due; cancelled and
 * finished entries are only marked dead, then removed after the walk, so handlers may add or
 * cancel timers while it runs.
 */
namespace Crayons.Platform;

/// <summary>Delayed and repeating calls of message handlers by name, on game time.</summary>
public sealed class Timers
{
    private sealed class Entry
    {
        public Component? Owner;
        public GameObject? DestroyTarget;
        public string? Method;
        public double Due;
        /// <summary>
        /// Negative means once, zero every tick, positive the seconds between calls.
        /// </summary>
        public float Period;
        public bool Dead;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private bool _anyDead;

    internal Timers(Engine engine) { _engine = engine; }

    internal void Add(Component owner, string method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        _entries.Add(new Entry { Owner = owner, Method = method, Due = _engine.Time.TimeAsDouble + Math.Max(0f, delay), Period = period });
    }

    internal void AddDestroy(GameObject target, float delay) =>
        _entries.Add(new Entry { DestroyTarget = target, Due = _engine.Time.TimeAsDouble + delay, Period = -1f });

    internal void Cancel(Component owner, string? method)
    {
        // A null method cancels all of the owner's calls; destruction entries have no owner and
        // are not matched.
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && (method is null || e.Method == method)) { e.Dead = true; _anyDead = true; }
    }

    internal bool IsPending(Component owner, string method)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void Tick()
    {
        var now = _engine.Time.TimeAsDouble;
        // Entries added by a handler lie beyond n and wait for the next tick.
        var n = _entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.DestroyTarget is not null)
            {
                if (e.DestroyTarget.IsDestroyed) { Kill(e); continue; }
                if (e.Due <= now) { Kill(e); _engine.Destroy(e.DestroyTarget); }
                continue;
            }
            var owner = e.Owner!;
            if (owner.IsDestroyed) { Kill(e); continue; }
            if (e.Due > now) continue;
            // Killed before the call, so the handler sees itself as no longer pending and can
            // schedule itself anew. A repeat steps from its due time, not from now: due 1.0 with
            // period 0.5, run at 1.7, becomes 1.5 and fires again next tick.
            if (e.Period < 0f) Kill(e);
            else e.Due = e.Period > 0f ? e.Due + e.Period : now + 1e-9; // a zero period fires once per frame
            if (!_engine.Messages.Dispatch(owner, e.Method!, false, null))
                _engine.Log.Error($"invoke: {owner} has no handler '{e.Method}'");
            // a repeating call that fell behind catches up one period per frame
        }
        if (_anyDead)
        {
            _entries.RemoveAll(static e => e.Dead);
            _anyDead = false;
        }
    }

    private void Kill(Entry e) { e.Dead = true; _anyDead = true; }
}
