namespace Crayons.Platform;

/// <summary>
/// A handler bound in the content: a message name sent to a target object (the component's own
/// object when no target is set), with the sender as its argument.
/// </summary>
public sealed class MessageBinding
{
    public GameObject? Target { get; set; }
    public string? Method { get; set; }

    public bool IsSet => !string.IsNullOrEmpty(Method);

    internal void Send(Component sender)
    {
        if (!IsSet) return;
        var target = Target ?? sender.GameObject;
        if (target.IsAlive()) target.SendMessage(Method!, sender);
    }
}
