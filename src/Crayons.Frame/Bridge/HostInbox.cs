using System.Collections.Concurrent;

namespace Crayons.Frame;

/// <summary>One call of the host: the object it names, the method and its one text argument (none for "onShowExit").</summary>
public readonly record struct HostCallback(string ObjectName, string Method, string? Payload);

/// <summary>
/// Where the host's calls to the game wait. The host calls from a thread of its own at any time;
/// the bridge receiver takes them out at the start of the next frame, in the order they came,
/// so a callback never runs in the middle of a frame. Calls that come before the receiver is up
/// wait for it.
/// </summary>
public static class HostInbox
{
    private static readonly ConcurrentQueue<HostCallback> Queue = new();

    /// <summary>Safe from any thread.</summary>
    public static void Post(string objectName, string method, string? payload = null) =>
        Queue.Enqueue(new HostCallback(objectName ?? "", method ?? "", payload));

    /// <summary>Calls waiting for the next frame.</summary>
    public static int Count => Queue.Count;

    /// <summary>
    /// Hands the calls that were waiting when it began to <paramref name="deliver"/>, one by one.
    /// Calls posted meanwhile wait for the next frame, so a busy host cannot hold a frame up.
    /// </summary>
    internal static void Drain(Action<HostCallback> deliver)
    {
        for (var n = Queue.Count; n > 0 && Queue.TryDequeue(out var call); n--)
            deliver(call);
    }

    public static void ResetForTests() => Queue.Clear();
}
