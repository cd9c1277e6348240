using System.Diagnostics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Compacts the managed heap once a scene has settled. The collection at a scene load does not
/// compact (that would make every scene slower to open), so the holes the old scene's pixels left
/// stay, and the heap keeps them committed. A while after the load the heap is compacted once, the
/// large pixel arrays with it, and the memory freed goes back to the system at once (the next scene
/// commits what it needs again, which costs its load a little). The compaction holds up one frame
/// (some 10 to 25 ms), so it waits for a still moment: no touch and nothing tweening;
/// on a screen that never stops moving, for a frame without a touch after <see cref="LongestWait"/>.
/// Messages named at the start count as scene loads: a screen within the scene that let go of much
/// (the painting screen's item view, closed) is followed by a compaction too.
/// </summary>
public sealed class HeapSettling
{
    /// <summary>Frames after a scene load before the heap is compacted: the scene is open and drawn by then.</summary>
    public const int Frames = 45;

    /// <summary>Frames after a scene load after which the compaction no longer waits for tweens to end.</summary>
    public const int LongestWait = 180;

    private readonly Engine _engine;
    private int _since = -1;

    private HeapSettling(Engine engine) => _engine = engine;

    /// <summary>How many times the heap was compacted, and how long the last time took.</summary>
    public int Compactions { get; private set; }
    public TimeSpan LastTook { get; private set; }

    /// <summary>
    /// From now on, the heap is compacted once a while after each scene load of <paramref name="engine"/>,
    /// and after each broadcast of a message of <paramref name="alsoAfter"/>.
    /// </summary>
    public static HeapSettling AfterSceneLoads(Engine engine, params string[] alsoAfter)
    {
        var s = new HeapSettling(engine);
        engine.Scenes.SceneLoaded += _ =>
        {
            s._since = 0;
            // the hub forgets its listeners at each load
            foreach (var m in alsoAfter) engine.Events.AddListener(m, s.Again);
        };
        engine.AfterLateUpdate += s.AfterLateUpdate;
        return s;
    }

    /// <summary>The heap is compacted once more, a while from now, as after a scene load.</summary>
    public void Again() => _since = 0;

    private void AfterLateUpdate()
    {
        if (_since < 0 || ++_since < Frames) return;
        var input = _engine.Input;
        // not under a finger: a stroke or a drag goes on smoothly
        if (input.PointerHeld || input.PointerPressedThisFrame || input.PointerReleasedThisFrame) return;
        if (_engine.Tweens.ActiveCount > 0 && _since < LongestWait) return;
        _since = -1;
        var started = Stopwatch.GetTimestamp();
        // aggressive: compacts every generation, the large pixel arrays too, and gives the freed memory back at once
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastTook = Stopwatch.GetElapsedTime(started);
        Compactions++;
    }
}
