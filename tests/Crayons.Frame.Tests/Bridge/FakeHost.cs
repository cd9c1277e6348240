using Crayons.Frame;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>One call the fake host received: which object, which method, which arguments.</summary>
public sealed record HostCall(int ObjectId, string ClassName, string Method, object[] Args)
{
    public override string ToString() => Method + "(" + string.Join(", ", Args) + ")";
}

/// <summary>A recording host that answers as scripted; each call gets a host object of its own.</summary>
public sealed class FakeHost : IHostBridge
{
    private int _nextId;

    public List<HostCall> Calls { get; } = new();
    public Dictionary<string, bool> BoolAnswers { get; } = new();
    public Dictionary<string, string> TextAnswers { get; } = new();
    public List<HostCall> ActivityCalls { get; } = new();
    public bool HasActivity { get; set; } = true;

    public IHostObject Create(string className) => new Obj(this, ++_nextId, className, Calls);

    public IHostObject? CurrentActivity() => HasActivity ? new Obj(this, ++_nextId, "activity", ActivityCalls) : null;

    /// <summary>The calls as "Method(arg, arg)" texts, in order.</summary>
    public string[] Sent => Calls.Select(c => c.ToString()).ToArray();

    private sealed class Obj(FakeHost host, int id, string className, List<HostCall> log) : IHostObject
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
