namespace Crayons.Pictures;

/// <summary>
/// One object an item drives: the index into the controller's <c>action</c>, the motions that
/// start on it while the item is coloured (together, when there are several) and the ones that
/// put it at rest when its item is zoomed in.
/// </summary>
public sealed record ActionRow(string Item, int Index, IReadOnlyList<Motion> Tween, IReadOnlyList<Motion> Rest);

/// <summary>One sprite animation an item shows while it is coloured: an index into <c>actionAdd</c>.</summary>
public sealed record AddRow(string Item, int Index);

/// <summary>What the finale does to one <c>ultra</c> object, in order, and whether pausing the finale holds it.</summary>
public sealed record FinaleRow(int Index, IReadOnlyList<FinaleStep> Steps, bool Pauses);

/// <summary>One thing the finale does to an object.</summary>
public abstract record FinaleStep
{
    /// <summary>The object is shown.</summary>
    public static readonly FinaleStep Show = new ShowStep();

    /// <summary>Its sprite animation plays the current clip (at first the default clip) from its first frame.</summary>
    public static readonly FinaleStep Play = new ClipStep(null, 0);

    /// <summary>Its sprite animation plays the current clip from frame <paramref name="frame"/> (frames count from 0).</summary>
    public static FinaleStep PlayFrom(int frame) => new ClipStep(null, frame);

    /// <summary>Its sprite animation plays the named clip from its first frame.</summary>
    public static FinaleStep PlayClip(string clip) => new ClipStep(clip, 0);

    /// <summary>A motion starts on it.</summary>
    public static FinaleStep Tween(Motion motion) => new TweenStep(motion);

    /// <summary>Its particle system plays, first set to draw at <paramref name="sortingOrder"/> when one is given.</summary>
    public static FinaleStep Particles(int? sortingOrder = null) => new ParticleStep(sortingOrder);
}

public sealed record ShowStep : FinaleStep;
public sealed record ClipStep(string? Clip, int Frame) : FinaleStep;
public sealed record TweenStep(Motion Motion) : FinaleStep;
public sealed record ParticleStep(int? SortingOrder) : FinaleStep;

/// <summary>
/// The tables of an animated canvas, written once per canvas class: which item drives which
/// <c>action</c> objects and how, which <c>actionAdd</c> animations it shows, and what the
/// finale does to each <c>ultra</c> object. The controller fills its maps from the rows, starts
/// an item's motions when the item is coloured, puts them at rest at zoom-in, and plays,
/// pauses and resumes the finale from them. Rows keep the order they are written in.
/// </summary>
public sealed class CanvasRows
{
    private readonly List<ActionRow> _actions = new();
    private readonly List<AddRow> _adds = new();
    private readonly List<FinaleRow> _finale = new();

    public IReadOnlyList<ActionRow> Actions => _actions;
    public IReadOnlyList<AddRow> Adds => _adds;
    public IReadOnlyList<FinaleRow> Finale => _finale;

    /// <summary>Item <paramref name="item"/> moves action[<paramref name="index"/>] with one motion and rests it with another (or leaves it where the kill left it).</summary>
    public CanvasRows Act(string item, int index, Motion tween, Motion? rest) =>
        Act(item, index, [tween], rest is null ? [] : [rest]);

    /// <summary>Item <paramref name="item"/> moves action[<paramref name="index"/>] with motions started together.</summary>
    public CanvasRows Act(string item, int index, Motion[] tween, Motion[] rest)
    {
        ArgumentException.ThrowIfNullOrEmpty(item);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _actions.Add(new ActionRow(item, index, tween, rest));
        return this;
    }

    /// <summary>Item <paramref name="item"/> shows actionAdd[<paramref name="index"/>] while coloured.</summary>
    public CanvasRows Add(string item, int index)
    {
        ArgumentException.ThrowIfNullOrEmpty(item);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _adds.Add(new AddRow(item, index));
        return this;
    }

    /// <summary>The finale does <paramref name="steps"/> to ultra[<paramref name="index"/>]; pausing the finale holds what they started.</summary>
    public CanvasRows Ultra(int index, params FinaleStep[] steps) => Ultra(index, pauses: true, steps);

    /// <summary>As <see cref="Ultra(int, FinaleStep[])"/>; with <paramref name="pauses"/> false the object runs on while the finale is paused.</summary>
    public CanvasRows Ultra(int index, bool pauses, params FinaleStep[] steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (steps.Length == 0) throw new ArgumentException("a finale row needs at least one step", nameof(steps));
        _finale.Add(new FinaleRow(index, steps, pauses));
        return this;
    }

    /// <summary>The row of position <paramref name="p"/> of the item's entry, or null.</summary>
    public ActionRow? ActionAt(string item, int p)
    {
        var n = 0;
        foreach (var r in _actions)
        {
            if (r.Item != item) continue;
            if (n++ == p) return r;
        }
        return null;
    }

    /// <summary>The item-to-indices tables the controller keeps, in the order the rows were written.</summary>
    public void FillTables(Dictionary<string, int[]> listAction, Dictionary<string, int[]> listActionAdd)
    {
        foreach (var g in _actions.GroupBy(r => r.Item)) listAction[g.Key] = g.Select(r => r.Index).ToArray();
        foreach (var g in _adds.GroupBy(r => r.Item)) listActionAdd[g.Key] = g.Select(r => r.Index).ToArray();
    }
}
