using System.Diagnostics;

namespace Crayons.Content;

/// <summary>
/// Values kept by key while their weight stays within a budget: adding past it lets the values
/// asked for longest ago go (the newest always stays, however heavy). Safe to use from several threads.
/// </summary>
internal sealed class RecentlyUsed<TKey, TValue>(long budget, Func<TValue, long> weight) where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, long Asked)> _kept = new();
    private long _weight;

    public int Count
    {
        get
        {
            lock (_kept) return _kept.Count;
        }
    }

    /// <summary>The value kept for <paramref name="key"/>, or one made now (outside the lock, so makers run side by side).</summary>
    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        lock (_kept)
        {
            if (_kept.TryGetValue(key, out var had))
            {
                _kept[key] = (had.Value, Stopwatch.GetTimestamp());
                return had.Value;
            }
        }
        var made = make(key);
        lock (_kept)
        {
            // made at the same time elsewhere: one value for everyone
            if (_kept.TryGetValue(key, out var other)) made = other.Value;
            else _weight += weight(made);
            _kept[key] = (made, Stopwatch.GetTimestamp());
            while (_weight > budget && _kept.Count > 1)
            {
                var oldest = _kept.MinBy(k => k.Value.Asked);
                _kept.Remove(oldest.Key);
                _weight -= weight(oldest.Value.Value);
            }
            return made;
        }
    }
}
