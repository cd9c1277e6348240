namespace Crayons.Platform;

/// <summary>Audio sources and the output device; advanced by the engine once per frame.</summary>
public sealed partial class AudioSystem
{
    private readonly Engine _engine;

    internal AudioSystem(Engine engine) { _engine = engine; }

    internal Engine Engine => _engine;

    internal void Tick(float deltaTime) => TickImpl(deltaTime);

    partial void TickImpl(float deltaTime);
}
