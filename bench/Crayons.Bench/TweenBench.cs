using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// One frame of the tween service with 5,000 endless tweens running (moves, turns, scales,
/// fades, a few paths), against a hand-written loop that writes the same transforms directly.
/// Both should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 5000;
    private HeadlessHost _host = null!;
    private Transform[] _transforms = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        var tweens = engine.Tweens;
        var root = engine.CreateObject("root").Transform;
        _transforms = new Transform[Count];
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
                    if (i % 10 == 4) tweens.Fade(t.GameObject.AddComponent<SpriteRenderer>(), 0f, duration).SetLoops(-1, LoopType.Yoyo);
                    else tweens.LocalPath(t, [new(1f, 1f, 0f), new(2f, 0f, 0f), new(3f, 1f, 0f)], duration).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _host.Step(2); // every tween has started and read its values
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "hand-written loop, 5000 transforms")]
    public void DirectWrites()
    {
        _time += 1f / 60f;
        var s = MathF.Sin(_time);
        for (var i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            t.LocalPosition = new Vector3(t.LocalPosition.X, s * 0.3f, 0f);
        }
    }

    [Benchmark(Description = "tween service frame, 5000 tweens")]
    public void TweenFrame() => _host.Engine.Tweens.Tick(1f / 60f);
}
