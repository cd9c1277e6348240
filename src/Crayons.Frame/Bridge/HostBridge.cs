using Crayons.Platform;
using System.Globalization;

namespace Crayons.Frame;

public enum HostArgKind { Text, Int, Flag }

/// <summary>One argument of a host call: a text, a 32-bit integer or a flag, nothing else.</summary>
public readonly record struct HostArg
{
    private HostArg(HostArgKind kind, string? text, int number, bool flag)
    {
        Kind = kind;
        Text = text;
        Int = number;
        Flag = flag;
    }

    public HostArgKind Kind { get; }
    public string? Text { get; }
    public int Int { get; }
    public bool Flag { get; }

    public static HostArg Of(string? text) => new(HostArgKind.Text, text ?? "", 0, false);
    public static HostArg Of(int number) => new(HostArgKind.Int, null, number, false);
    public static HostArg Of(bool flag) => new(HostArgKind.Flag, null, 0, flag);

    public static implicit operator HostArg(string? text) => Of(text);
    public static implicit operator HostArg(int number) => Of(number);
    public static implicit operator HostArg(bool flag) => Of(flag);

    /// <summary>The boxed value as the host sees it.</summary>
    public object Value => Kind switch
    {
        HostArgKind.Text => Text!,
        HostArgKind.Int => Int,
        _ => Flag,
    };

    public override string ToString() => Kind switch
    {
        HostArgKind.Text => Text!,
        HostArgKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        _ => Flag ? "true" : "false",
    };
}

/// <summary>A host-side object; lives for one call only.</summary>
public interface IHostObject
{
    void Call(string method, IReadOnlyList<HostArg> args);
    string? CallString(string method, IReadOnlyList<HostArg> args);
    bool CallBool(string method, IReadOnlyList<HostArg> args);
}

/// <summary>
/// The host application around the game. The desktop build has none; a device build binds one,
/// and tests bind a recording fake.
/// </summary>
public interface IHostBridge
{
    /// <summary>A new host object of the named class, made for a single call.</summary>
    IHostObject Create(string className);

    /// <summary>The host's current activity object, or none when the host offers no such route.</summary>
    IHostObject? CurrentActivity();
}

/// <summary>Bridge settings of the build: who the host knows us as, and which host is bound.</summary>
public static class BridgeSettings
{
    public const string DefaultAdServiceId = "pexolut5";

    /// <summary>Identifier of the ad service, sent with the start call.</summary>
    public static string AdServiceId { get; set; } = DefaultAdServiceId;

    /// <summary>Application identifier; when unset, the device's own identifier.</summary>
    public static string? ApplicationIdentifier { get; set; }

    /// <summary>The host of this run; none on the desktop.</summary>
    public static IHostBridge? Host { get; set; }

    /// <summary>Class name of the host object every call goes to.</summary>
    public static string HostClassName =>
        (ApplicationIdentifier ?? Engine.Current?.Device.ApplicationIdentifier ?? "") + ".Control";

    public static void ResetForTests()
    {
        AdServiceId = DefaultAdServiceId;
        ApplicationIdentifier = null;
        Host = null;
    }
}
