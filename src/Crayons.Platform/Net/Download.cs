namespace Crayons.Platform;

/// <summary>What a download hands back when it succeeds.</summary>
public enum DownloadKind { Bytes, Text, Texture }

public enum DownloadStatus
{
    /// <summary>Under way, or finished on its worker but not yet delivered by the frame.</summary>
    Pending,
    Success,
    Error,
    TimedOut,

    /// <summary>Its owner was destroyed: it delivers nothing and calls nobody back.</summary>
    Abandoned,
}

/// <summary>What to do with a download: its owner, its time-out and its callbacks.</summary>
public sealed class DownloadOptions
{
    /// <summary>When this component (or <see cref="OwnerObject"/>) is destroyed, the download delivers nothing.</summary>
    public Component? Owner { get; init; }
    public GameObject? OwnerObject { get; init; }

    /// <summary>Wall-clock limit for the whole download; null takes <see cref="Downloads.DefaultTimeout"/>,
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> waits for ever.</summary>
    public TimeSpan? Timeout { get; init; }

    public Action<Download>? OnSuccess { get; init; }
    public Action<Download>? OnError { get; init; }
    public Action<Download>? OnTimeout { get; init; }
}

/// <summary>
/// One download, known by its transaction id. Its result appears all at once, on the main
/// thread, when the frame delivers completions; until then it is <see cref="DownloadStatus.Pending"/>.
/// A routine can yield it to wait until it is done.
/// </summary>
public sealed class Download : IYieldInstruction
{
    internal Download(int id, string url, DownloadKind kind, DownloadOptions options)
    {
        Id = id;
        Url = url;
        Kind = kind;
        Options = options;
    }

    /// <summary>The transaction id, unique within the run's engine, from 1.</summary>
    public int Id { get; }
    public string Url { get; }
    public DownloadKind Kind { get; }
    public DownloadStatus Status { get; internal set; }
    public bool IsDone => Status != DownloadStatus.Pending;

    /// <summary>Why it failed (error, time-out), or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>The HTTP status code when a server answered; 0 for files and for no answer.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>The body as received (every kind keeps it, so a caller can try another decoder).</summary>
    public byte[]? Bytes { get; internal set; }

    /// <summary>The body as UTF-8 text (kind Text).</summary>
    public string? Text { get; internal set; }

    /// <summary>
    /// The decoded image (kind Texture). A body that is not a PNG or JPEG image still succeeds,
    /// with the engine's 8x8 placeholder (<see cref="Texture2D.IsPlaceholder"/>).
    /// </summary>
    public Texture2D? Texture { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal DownloadOptions Options { get; }
    internal CancellationTokenSource? Cancel { get; set; }

    /// <summary>When it times out, in <see cref="System.Diagnostics.Stopwatch"/> ticks; null for never.</summary>
    internal long? Deadline { get; set; }
    internal volatile bool AbandonRequested;

    internal bool OwnerGone =>
        (Options.Owner is { } c && c.IsDestroyed) || (Options.OwnerObject is { } o && o.IsDestroyed);

    public override string ToString() => $"download {Id} {Status} {Url}";
}
