using Crayons.Frame;

namespace Crayons.TestKit;

/// <summary>One call the recording host received: which host object, which method, which arguments.</summary>
public sealed record HostCall(int ObjectId, string ClassName, string Method, object[] Args)
{
    public override string ToString() => Method + "(" + string.Join(", ", Args) + ")";
}

/// <summary>
/// The host phone application as tests see it: it records every call the game sends and answers
/// questions as scripted (false and "" unless told). Each call gets a host object of its own, as
/// the call layer makes one per call.
/// </summary>
public sealed class RecordingHost : IHostBridge
{
    private int _nextId;

    public List<HostCall> Calls { get; } = new();
    public List<HostCall> ActivityCalls { get; } = new();
    public Dictionary<string, bool> BoolAnswers { get; } = new();
    public Dictionary<string, string> TextAnswers { get; } = new();

    /// <summary>Whether the host offers its current activity; the activity's calls go to <see cref="ActivityCalls"/>.</summary>
    public bool HasActivity { get; set; } = true;

    public IHostObject Create(string className) => new Obj(this, ++_nextId, className, Calls);

    public IHostObject? CurrentActivity() => HasActivity ? new Obj(this, ++_nextId, "activity", ActivityCalls) : null;

    /// <summary>The calls as "Method(arg, arg)" texts in the order sent; only those of <paramref name="method"/> when given.</summary>
    public string[] Sent(string? method = null) =>
        Calls.Where(c => method is null || c.Method == method).Select(c => c.ToString()).ToArray();

    private sealed class Obj(RecordingHost host, int id, string className, List<HostCall> log) : IHostObject
    {
        private void Record(string method, IReadOnlyList<HostArg> args) =>
            log.Add(new HostCall(id, className, method, args.Select(a => a.Value).ToArray()));

        public void Call(string method, IReadOnlyList<HostArg> args) => Record(method, args);

        public string? CallString(string method, IReadOnlyList<HostArg> args)
        {
            Record(method, args);
            return host.TextAnswers.GetValueOrDefault(method, "");
        }

        public bool CallBool(string method, IReadOnlyList<HostArg> args)
        {
            Record(method, args);
            return host.BoolAnswers.GetValueOrDefault(method, false);
        }
    }
}
