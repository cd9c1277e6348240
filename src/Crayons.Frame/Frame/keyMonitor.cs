using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// Routes the back key to the one object that wants it: the screen or pop-up that took the
/// receiver last. A receiver destroyed with its scene just stops receiving until the next
/// screen takes over.
/// </summary>
public sealed class keyMonitor
{
    private static keyMonitor? _instance;
    private readonly Engine _engine;

    private keyMonitor(Engine engine) { _engine = engine; }

    public static keyMonitor getInstance()
    {
        var engine = Engine.Current;
        if (_instance is null || _instance._engine != engine) _instance = new keyMonitor(engine);
        return _instance;
    }

    /// <summary>The object that gets "onKeyCode"; screens and pop-ups set it.</summary>
    public GameObject? CurrentReceiver { get; set; }

    /// <summary>Sends "onKeyCode" with <see cref="Key.Escape"/> to a live receiver; any other key does nothing.</summary>
    public void receiverKeyCode(Key kc)
    {
        if (kc != Key.Escape || !CurrentReceiver.IsAlive()) return;
        CurrentReceiver!.SendMessage(Messages.OnKeyCode, Key.Escape);
    }
}
