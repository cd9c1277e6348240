namespace Crayons.Platform;

/// <summary>The tween service: advanced by the engine once per frame, after the update calls.</summary>
public sealed partial class TweenService
{
    private readonly Engine _engine;

    internal TweenService(Engine engine) { _engine = engine; }

    internal Engine Engine => _engine;

    internal void Tick(float deltaTime) => TickCore(deltaTime);

    partial void TickCoreImpl(float deltaTime);

    private void TickCore(float deltaTime) => TickCoreImpl(deltaTime);
}
