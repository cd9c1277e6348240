/*
 * Registers a scene whose builder creates the spinning objects, loads it at once, and then times
 * single steps of the headless engine.
 */
using BenchmarkDotNet.Attributes;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>One frame of a scene of 2,000 objects, each with one updating component.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            // One subtraction is enough while a frame adds less than 360 degrees, that is, while
            // it lasts under 4 seconds.
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("bench", e =>
        {
            for (var i = 0; i < 2000; i++) e.CreateObject("o" + i).AddComponent<Spinner>();
        });
        _host.Engine.Scenes.LoadNow("bench");
        // Runs ten frames untimed, so first-frame work stays out of the figures.
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
