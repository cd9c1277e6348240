namespace Crayons.Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Entries are kept (the headless host and the soak test read them) and
/// optionally echoed to a writer. An exception from a component's call is logged once per
/// component, call and exception type, so a failing update does not flood the log.
/// </summary>
public sealed class Logger
{
    private readonly List<LogEntry> _entries = new();
    private readonly HashSet<(Component, string, Type)> _seen = new();
    private const int MaxEntries = 10_000;

    public TextWriter? Echo { get; set; }
    public IReadOnlyList<LogEntry> Entries => _entries;
    public int ExceptionCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void Info(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) { ErrorCount++; Add(LogLevel.Error, message); }

    public void ComponentException(Component c, string call, Exception ex)
    {
        ExceptionCount++;
        if (!_seen.Add((c, call, ex.GetType()))) return;
        string where;
        try { where = $"{c.GameObject?.Path}:{c.GetType().Name}"; } catch { where = c.GetType().Name; }
        Add(LogLevel.Exception, $"exception in {where} {call}: {ex}");
    }

    public void Clear() { _entries.Clear(); _seen.Clear(); ExceptionCount = 0; ErrorCount = 0; }

    private void Add(LogLevel level, string message)
    {
        if (_entries.Count < MaxEntries) _entries.Add(new LogEntry(level, message));
        Echo?.WriteLine($"[{level}] {message}");
    }
}
