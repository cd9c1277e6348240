using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Crayons.Platform;

/// <summary>
/// Downloads of bytes, text and images from local files (file://) and HTTP(S). The work runs
/// off the main thread; completions are delivered on the main thread at the start of a frame,
/// before any update, so game code never sees a result change under its feet. Callbacks run
/// there too; a download whose owner was destroyed delivers nothing. The time-out is kept by
/// the frame itself, so it fires whatever the work is stuck in.
/// </summary>
public sealed partial class Downloads
{
    private readonly Engine _engine;
    private readonly ConcurrentQueue<Completion> _completed = new();
    private readonly List<Download> _inFlight = new();
    private int _nextId;

    // One client for the run: sockets are pooled, and each request brings its own time-out.
    private static readonly Lazy<HttpClient> Client = new(() =>
        new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        });

    internal Downloads(Engine engine)
    {
        _engine = engine;
        FileRoots = [engine.Files.DataPath, engine.Files.AssetsPath];
    }

    internal Engine Engine => _engine;

    /// <summary>Time-out of a download that names none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A body larger than this fails as an error.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// Folders file:// downloads may read (the data folder and the assets folder). Addresses can
    /// come from outside the game, so nothing else on the disk is readable through them.
    /// </summary>
    public List<string> FileRoots { get; }

    /// <summary>Downloads not yet delivered.</summary>
    public int PendingCount => _inFlight.Count;

    public Download GetBytes(string url, DownloadOptions? options = null) => Start(url, DownloadKind.Bytes, options);
    public Download GetText(string url, DownloadOptions? options = null) => Start(url, DownloadKind.Text, options);
    public Download GetTexture(string url, DownloadOptions? options = null) => Start(url, DownloadKind.Texture, options);

    public Download Start(string url, DownloadKind kind, DownloadOptions? options = null)
    {
        var d = new Download(++_nextId, url ?? "", kind, options ?? new DownloadOptions());
        var timeout = d.Options.Timeout ?? DefaultTimeout;
        var cts = new CancellationTokenSource();
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            if (timeout < TimeSpan.Zero) timeout = TimeSpan.Zero;
            cts.CancelAfter(timeout);
            d.Deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        }
        d.Cancel = cts;
        _inFlight.Add(d);
        var job = new Job(d.Url, kind, MaxResponseBytes, FileRoots.ToArray());
        _ = Task.Run(() => RunAsync(d, job, cts.Token));
        return d;
    }

    internal void DeliverCompletions() => DeliverImpl();

    private void DeliverImpl()
    {
        // Owners destroyed since the last frame: stop their work and keep their results back.
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            var d = _inFlight[i];
            if (!d.OwnerGone) continue;
            Abandon(d);
            _inFlight.RemoveAt(i);
        }

        // Past their time: the work may be stuck where no cancellation reaches (a read the system
        // holds), so the frame times them out itself; whatever the work delivers later is dropped.
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            var d = _inFlight[i];
            if (d.Deadline is not long deadline || now < deadline) continue;
            _completed.Enqueue(new Completion { Download = d, Status = DownloadStatus.TimedOut, Error = "timed out" });
        }

        while (_completed.TryDequeue(out var c))
        {
            var d = c.Download;
            if (d.IsDone) continue;
            _inFlight.Remove(d);
            // a time-out the frame saw first: the work is still under way, and disposing its source
            // would also stop its own timer, leaving the request open for good
            if (c.Status == DownloadStatus.TimedOut) StopWork(d);
            d.Cancel?.Dispose();
            d.Cancel = null;
            if (d.OwnerGone) { d.Status = DownloadStatus.Abandoned; continue; }

            d.StatusCode = c.StatusCode;
            d.Error = c.Error;
            if (c.Status == DownloadStatus.Success)
            {
                d.Bytes = c.Bytes;
                d.Text = c.Text;
                d.Texture = c.Texture;
            }
            d.Status = c.Status;
            var callback = c.Status switch
            {
                DownloadStatus.Success => d.Options.OnSuccess,
                DownloadStatus.TimedOut => d.Options.OnTimeout,
                _ => d.Options.OnError,
            };
            if (callback is null) continue;
            try { callback(d); }
            catch (Exception ex)
            {
                if (d.Options.Owner is { } owner) _engine.Log.ComponentException(owner, "download callback", ex);
                else _engine.Log.Error($"download callback for {d.Url}: {ex}");
            }
        }
    }

    private static void Abandon(Download d)
    {
        d.AbandonRequested = true;
        StopWork(d);
        d.Status = DownloadStatus.Abandoned;
    }

    private static void StopWork(Download d)
    {
        try { d.Cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
        // what the cancelled work runs on the way out is its own affair, not the frame's
        catch (AggregateException) { }
    }

    // ---- the work, off the main thread ----

    private sealed record Job(string Url, DownloadKind Kind, long MaxBytes, string[] FileRoots);

    private sealed class Completion
    {
        public required Download Download;
        public DownloadStatus Status;
        public string? Error;
        public int StatusCode;
        public byte[]? Bytes;
        public string? Text;
        public Texture2D? Texture;
    }

    private async Task RunAsync(Download d, Job job, CancellationToken token)
    {
        var c = new Completion { Download = d };
        try
        {
            var body = IsFileUrl(job.Url)
                ? await ReadFileAsync(job, token).ConfigureAwait(false)
                : await ReadHttpAsync(job, c, token).ConfigureAwait(false);
            if (body is null) { c.Status = DownloadStatus.Error; }
            else
            {
                c.Bytes = body;
                if (job.Kind == DownloadKind.Text) c.Text = DecodeText(body);
                else if (job.Kind == DownloadKind.Texture) c.Texture = ImageCodec.Load(body, TextureName(job.Url));
                c.Status = DownloadStatus.Success;
            }
        }
        catch (OperationCanceledException)
        {
            if (d.AbandonRequested) return;
            c.Status = DownloadStatus.TimedOut;
            c.Error = "timed out";
        }
        catch (Exception ex)
        {
            c.Status = DownloadStatus.Error;
            c.Error = ex is DownloadFailure ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
        }
        _completed.Enqueue(c);
    }

    private sealed class DownloadFailure(string message) : Exception(message);

    private static bool IsFileUrl(string url) => url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    private static Task<byte[]?> ReadFileAsync(Job job, CancellationToken token)
    {
        var path = LocalPath(job.Url) ?? throw new DownloadFailure("not a file address");
        if (!File.Exists(path) && path.Contains('%'))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped)) path = unescaped;
        }
        // Links are followed before the folder check: a link inside a game folder may lead anywhere.
        var real = LocalFile.ResolveLinks(path) ?? throw new DownloadFailure("the address is a loop of links");
        if (!job.FileRoots.Any(root => LocalFile.ResolveLinks(Path.GetFullPath(root)) is { } r && LocalFile.IsInside(real, r)))
            throw new DownloadFailure("the file is outside the game's folders");
        var status = LocalFile.TryRead(real, job.MaxBytes, out var bytes, out var problem, token);
        return status switch
        {
            FileReadStatus.Read => Task.FromResult(bytes),
            FileReadStatus.Missing => throw new DownloadFailure("file not found"),
            FileReadStatus.TooLarge => throw new DownloadFailure($"the file is larger than {job.MaxBytes} bytes"),
            _ => throw new DownloadFailure("the file " + problem),
        };
    }

    /// <summary>The path of a file:// address. Game code glues "file://" (or "file:///") to a path as it
    /// stands, so the rest is taken raw: extra leading slashes fold, a "localhost" host drops.</summary>
    internal static string? LocalPath(string url)
    {
        var rest = url[5..];
        if (!rest.StartsWith("//", StringComparison.Ordinal)) return null;
        rest = rest[2..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest[9..];
        while (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[1..];
        if (OperatingSystem.IsWindows() && rest.Length >= 3 && rest[0] == '/' && rest[2] == ':') rest = rest[1..];
        return rest.Length == 0 ? null : rest;
    }

    private static async Task<byte[]?> ReadHttpAsync(Job job, Completion c, CancellationToken token)
    {
        if (!Uri.TryCreate(job.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new DownloadFailure("not an http, https or file address");

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        c.StatusCode = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode) throw new DownloadFailure($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        var declared = response.Content.Headers.ContentLength;
        if (declared > job.MaxBytes) throw new DownloadFailure($"the response is larger than {job.MaxBytes} bytes");

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream(declared is long n && n > 0 ? (int)n : 16 * 1024);
        var buffer = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) break;
            if (body.Length + read > job.MaxBytes) throw new DownloadFailure($"the response is larger than {job.MaxBytes} bytes");
            body.Write(buffer, 0, read);
        }
        if (declared is long expected && body.Length != expected)
            throw new DownloadFailure($"the response ended after {body.Length} of {expected} bytes");
        return body.ToArray();
    }

    private static string DecodeText(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string TextureName(string url)
    {
        var cut = url.AsSpan();
        var q = cut.IndexOfAny('?', '#');
        if (q >= 0) cut = cut[..q];
        var slash = cut.LastIndexOf('/');
        return Path.GetFileNameWithoutExtension(cut[(slash + 1)..].ToString());
    }
}
