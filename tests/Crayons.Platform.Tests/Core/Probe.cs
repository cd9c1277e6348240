/*
 * Supplies a component that writes its lifecycle calls and received messages into a list shared by
 * several objects, so a test can check their order across objects. Each entry is noted before the
 * matching hook runs, so it is there even if the hook throws. Update raises a counter instead of
 * adding an entry.
 */
namespace Crayons.Platform.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal, as "name.Call".</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = null!;
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public int Updates;

    /// <summary>
    /// A call made while Journal is null leaves no entry, which is why AddProbe sets the list
    /// before adding the component.
    /// </summary>
    private void Note(string call) => Journal?.Add($"{Name}.{call}");

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Updates++; OnUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<Probe>("ping", p => p.Note("ping"));
        t.On<Probe, string>("ping", (p, s) => p.Note("ping:" + s));
        t.On<Probe, int>("count", (p, n) => p.Note("count:" + n));
        t.On<Probe>("tick", p => p.Note("tick@" + p.Engine.Time.FrameCount));
        t.On<Probe>("boom", _ => throw new InvalidOperationException("boom"));
    }
}

internal static class Scenes
{
    public static Probe AddProbe(this GameObject o, List<string> journal)
    {
        // fields are set before the batch ends, as the content loader does
        var p = new Probe { Journal = journal };
        o.AddComponent(p);
        return p;
    }
}
