namespace Crayons.Platform;

/// <summary>
/// Handlers bound in the content: a message name sent to a target object (the component's own
/// object when no target is set), with the sender as its argument.
/// </summary>
internal static class MessageBinding
{
    public static void Send(Component sender, GameObject? target, string? method)
    {
        if (string.IsNullOrEmpty(method)) return;
        target ??= sender.GameObject;
        if (target.IsAlive()) target.SendMessage(method, sender);
    }
}
