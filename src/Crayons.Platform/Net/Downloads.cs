namespace Crayons.Platform;

/// <summary>Downloads; completions are delivered on the main thread at the start of a frame.</summary>
public sealed partial class Downloads
{
    private readonly Engine _engine;

    internal Downloads(Engine engine) { _engine = engine; }

    internal Engine Engine => _engine;

    internal void DeliverCompletions() => DeliverImpl();

    partial void DeliverImpl();
}
