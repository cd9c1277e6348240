using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// One frame of the tween service with 5,000 endless tweens running (moves, turns, scales,
/// fades, a few paths), against a hand-written loop that writes the same transforms directly:
/// each object the property its tween drives (local moves, world and local turns, scales,
/// fades, moves along a curve), from an eased time of the same cycle lengths. Both should
/// allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 5000;
    private HeadlessHost _host = null!;
    private Transform[] _transforms = null!;
    private SpriteRenderer?[] _renderers = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        var tweens = engine.Tweens;
        var root = engine.CreateObject("root").Transform;
        _transforms = new Transform[Count];
        _renderers = new SpriteRenderer?[Count];
        for (var i = 0; i < Count; i++)
        {
            var t = engine.CreateObject("o" + i, root).Transform;
            _transforms[i] = t;
            var duration = 1f + (i % 7) * 0.25f;
            switch (i % 5)
            {
                case 0: tweens.LocalMoveY(t, 0.3f, duration).SetRelative().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tweens.Rotate(t, new Vector3(0f, 0f, -10f), duration).SetLoops(-1, LoopType.Yoyo); break;
                case 2: tweens.LocalRotate(t, new Vector3(0f, 0f, 360f), duration, RotateMode.FullTurns).SetLoops(-1); break;
                case 3: tweens.Scale(t, new Vector3(1.1f, 0.9f, 1f), duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    if (i % 10 == 4) tweens.Fade(_renderers[i] = t.GameObject.AddComponent<SpriteRenderer>(), 0f, duration).SetLoops(-1, LoopType.Yoyo);
                    else tweens.LocalPath(t, [new(1f, 1f, 0f), new(2f, 0f, 0f), new(3f, 1f, 0f)], duration).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _host.Step(2); // every tween has started and read its values
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "hand-written loop, the same 5000 transforms")]
    public void DirectWrites()
    {
        _time += 1f / 60f;
        for (var i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            var f = _time / (1f + (i % 7) * 0.25f);
            f -= MathF.Floor(f);
            var e = Easing.Evaluate(Ease.InOutQuad, f);
            switch (i % 5)
            {
                case 0: t.LocalPosition = new Vector3(t.LocalPosition.X, e * 0.3f, 0f); break;
                case 1: t.EulerAngles = new Vector3(0f, 0f, -10f * e); break;
                case 2: t.LocalEulerAngles = new Vector3(0f, 0f, 360f * f); break;
                case 3: t.LocalScale = new Vector3(1f + 0.1f * e, 1f - 0.1f * e, 1f); break;
                default:
                    if (_renderers[i] is { } r) r.Alpha = 1f - e;
                    else t.LocalPosition = Curve(e);
                    break;
            }
        }
    }

    // a curve through (1, 1), (2, 0), (3, 1) from the origin, as the path tweens take
    private static Vector3 Curve(float e)
    {
        var u = e * 3f;
        var seg = Math.Min(2, (int)u);
        var t = u - seg;
        var p1 = Path[seg];
        var p2 = Path[seg + 1];
        var p0 = seg > 0 ? Path[seg - 1] : 2f * p1 - p2;
        var p3 = seg < 2 ? Path[seg + 2] : 2f * p2 - p1;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t * t + (3f * p1 - p0 - 3f * p2 + p3) * t * t * t);
    }

    private static readonly Vector3[] Path = [Vector3.Zero, new(1f, 1f, 0f), new(2f, 0f, 0f), new(3f, 1f, 0f)];

    [Benchmark(Description = "tween service frame, 5000 tweens")]
    public void TweenFrame() => _host.Engine.Tweens.Tick(1f / 60f);
}
