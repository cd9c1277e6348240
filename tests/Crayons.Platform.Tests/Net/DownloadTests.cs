/*
 * Runs real downloads from a loopback server and the local disk through a headless host, and
 * checks what reaches the game and when. Workers fetch in the background, but a result, its
 * callbacks and its texture appear only when a frame is stepped, so the tests alternate short
 * sleeps with Step. StepUntilDone does this for most of them; tests about timing, ownership or
 * coroutines step by themselves. The rest covers failures, time-outs, abandoned downloads and
 * which local files may be read.
 */
using System.Collections;
using System.Net;
using System.Text;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Net;

public sealed class DownloadTests : IDisposable
{
    private static readonly byte[] Png = MakePng();
    /// <summary>
    /// Starts with no permits, so the gated address holds its answer until a test releases it or
    /// five seconds pass.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(0);
    private readonly HeadlessHost _host = new();
    private readonly LoopbackServer _server;

    /// <summary>
    /// xUnit creates a new instance for each test, so the server, the host and settings such as
    /// MaxResponseBytes are not shared between tests.
    /// </summary>
    public DownloadTests()
    {
        _server = new LoopbackServer(new()
        {
            ["/icon.png"] = LoopbackServer.Body(Png, "image/png"),
            ["/list.json"] = LoopbackServer.Body(Encoding.UTF8.GetBytes("\uFEFF{\"xcx\":\"小程序\"}"), "application/json"),
            ["/page.html"] = LoopbackServer.Body("<html>nope</html>"u8.ToArray(), "text/html"),
            ["/big"] = LoopbackServer.Body(new byte[5000]),
            ["/slow"] = r => { Thread.Sleep(3000); LoopbackServer.Body([1])(r); },
            ["/gated"] = r => { _gate.Wait(5000); LoopbackServer.Body(Png)(r); },
            ["/truncated"] = r =>
            {
                // Promises 1000 bytes, sends 100 and breaks the connection, so the client sees a
                // body that ends too early.
                r.ContentLength64 = 1000;
                r.OutputStream.Write(new byte[100]);
                r.OutputStream.Flush();
                r.Abort();
            },
        });
    }

    public void Dispose()
    {
        // Comes before the server is disposed, so that a handler still waiting at the gate can
        // finish; ten permits are more than the tests need.
        _gate.Release(10);
        _server.Dispose();
        _host.Dispose();
    }

    private static byte[] MakePng()
    {
        var t = new Texture2D(3, 2);
        // One pixel in the top right corner with four different channel values: a flipped picture
        // or swapped channels would show.
        t.SetPixel32(2, 1, new Color32(10, 20, 30, 40));
        return t.EncodeToPng();
    }

    /// <summary>Steps frames, giving the workers real time, until the download is delivered.</summary>
    private void StepUntilDone(Download d, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!d.IsDone && DateTime.UtcNow < until)
        {
            // Network and disk work takes real time, which stepping frames alone would not give
            // it.
            Thread.Sleep(5);
            _host.Step();
        }
        Assert.True(d.IsDone, $"{d} did not finish");
    }

    private sealed class Owner : Component
    {
        public Download? Seen;
        public int FrameSeen;

        public IEnumerator Fetch(string url)
        {
            var d = Engine.Downloads.GetTexture(url, new DownloadOptions { Owner = this });
            // Yielding the download suspends the routine until it is delivered; the fields below
            // are set only after that, so Seen stays null while it waits.
            yield return d;
            Seen = d;
            FrameSeen = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void An_http_image_arrives_as_a_texture_with_its_bytes_and_a_success_callback()
    {
        Download? called = null;
        var d = _host.Engine.Downloads.GetTexture(_server.BaseUrl + "icon.png", new DownloadOptions
        {
            OnSuccess = x => called = x,
            OnError = _ => Assert.Fail("error callback"),
        });
        StepUntilDone(d);
        Assert.Same(d, called);
        Assert.Equal(DownloadStatus.Success, d.Status);
        Assert.Equal(200, d.StatusCode);
        // The encoded bytes are kept beside the decoded texture.
        Assert.Equal(Png, d.Bytes);
        Assert.False(d.Texture!.IsPlaceholder);
        Assert.Equal(new Color32(10, 20, 30, 40), d.Texture.GetPixel32(2, 1));
    }

    [Fact]
    public void Text_is_read_as_utf8_without_its_byte_order_mark()
    {
        var d = _host.Engine.Downloads.GetText(_server.BaseUrl + "list.json");
        StepUntilDone(d);
        // The comparison is ordinal, so a byte order mark left at the start would fail it.
        Assert.Equal("{\"xcx\":\"小程序\"}", d.Text);
    }

    [Fact]
    public void Each_download_has_its_own_transaction_id()
    {
        var a = _host.Engine.Downloads.GetBytes(_server.BaseUrl + "icon.png");
        var b = _host.Engine.Downloads.GetBytes(_server.BaseUrl + "icon.png");
        // The same address is asked for twice on purpose: the id belongs to the request, not to
        // the address.
        Assert.NotEqual(a.Id, b.Id);
        StepUntilDone(a);
        StepUntilDone(b);
    }

    [Theory]
    [InlineData("missing.png", "404")]
    [InlineData("truncated", "")]
    [InlineData("big", "larger")]
    public void Http_failures_call_back_as_errors(string path, string reason)
    {
        // The 5000-byte body is over this cap, while the truncated one declares only 1000, so that
        // one fails for its missing bytes and not for its size.
        _host.Engine.Downloads.MaxResponseBytes = 4096;
        var errors = 0;
        var d = _host.Engine.Downloads.GetBytes(_server.BaseUrl + path, new DownloadOptions
        {
            OnError = _ => errors++,
            OnSuccess = _ => Assert.Fail("success callback"),
        });
        StepUntilDone(d);
        Assert.Equal(DownloadStatus.Error, d.Status);
        // The callback must run once, even though StepUntilDone may step many frames.
        Assert.Equal(1, errors);
        Assert.Null(d.Bytes);
        Assert.Contains(reason, d.Error);
    }

    [Fact]
    public void A_slow_server_times_out_through_the_time_out_callback()
    {
        var timeouts = 0;
        var d = _host.Engine.Downloads.GetBytes(_server.BaseUrl + "slow", new DownloadOptions
        {
            Timeout = TimeSpan.FromMilliseconds(200),
            OnTimeout = _ => timeouts++,
            OnError = _ => Assert.Fail("error callback"),
        });
        // The server answers after three seconds, so finishing within two shows that the 200 ms
        // time-out ended the download.
        StepUntilDone(d, seconds: 2);
        Assert.Equal(DownloadStatus.TimedOut, d.Status);
        Assert.Equal(1, timeouts);
    }

    [Fact]
    public void A_time_out_the_frame_sees_first_still_stops_the_request()
    {
        // a server that reads the request and never answers
        using var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // Five minutes keeps the worker's own timer from firing during the test, leaving only the
        // frame to notice the time-out.
        var d = _host.Engine.Downloads.GetBytes($"http://127.0.0.1:{port}/list", new DownloadOptions { Timeout = TimeSpan.FromMinutes(5) });
        using var accepted = silent.AcceptSocket();
        accepted.ReceiveTimeout = 5000;
        var request = new StringBuilder();
        var buffer = new byte[4096];
        // Reads up to the blank line that ends the request headers. With the whole request
        // consumed, the later Receive can only see the connection close or run out of time.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            request.Append(Encoding.ASCII.GetString(buffer, 0, accepted.Receive(buffer)));

        // the frame finds the download past its time before the worker's own timer has fired
        d.Deadline = System.Diagnostics.Stopwatch.GetTimestamp() - 1;
        _host.Step();
        Assert.Equal(DownloadStatus.TimedOut, d.Status);

        // the request is given up: the client closes its connection instead of waiting on for good
        var closed = false;
        // Zero bytes means an orderly close, and a socket error such as a reset counts as closed
        // too. Only the five-second receive time-out means the connection is still open.
        try { closed = accepted.Receive(buffer) == 0; }
        catch (System.Net.Sockets.SocketException ex) when (ex.SocketErrorCode != System.Net.Sockets.SocketError.TimedOut) { closed = true; }
        catch (System.Net.Sockets.SocketException) { }
        Assert.True(closed, "the timed-out request still holds its connection");
    }

    [Fact]
    public void A_body_that_is_not_an_image_gives_the_placeholder_texture_and_keeps_the_bytes()
    {
        var d = _host.Engine.Downloads.GetTexture(_server.BaseUrl + "page.html");
        StepUntilDone(d);
        // The transfer itself worked, so the status is Success; that the body could not be decoded
        // shows only in the placeholder.
        Assert.Equal(DownloadStatus.Success, d.Status);
        Assert.True(d.Texture!.IsPlaceholder);
        Assert.Equal((8, 8), (d.Texture.Width, d.Texture.Height));
        Assert.Equal("<html>nope</html>"u8.ToArray(), d.Bytes);
    }

    [Fact]
    public void A_result_appears_only_when_a_frame_delivers_it_on_the_main_thread()
    {
        var path = Path.Combine(_host.DataPath, "map1", "Canvas1", "item1", "1.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png);
        var mainThread = Environment.CurrentManagedThreadId;
        // Stays -1 if the callback never runs, which the comparison with the main thread would
        // reveal.
        var callbackThread = -1;
        var d = _host.Engine.Downloads.GetTexture("file://" + path, new DownloadOptions { OnSuccess = _ => callbackThread = Environment.CurrentManagedThreadId });

        Thread.Sleep(300); // the worker is long done, but no frame has run
        Assert.False(d.IsDone);
        Assert.Null(d.Texture);
        _host.Step();
        Assert.Equal(DownloadStatus.Success, d.Status);
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal((3, 2), (d.Texture!.Width, d.Texture.Height));
    }

    [Fact]
    public void A_routine_waits_for_a_download_and_goes_on_in_the_frame_that_delivers_it()
    {
        var owner = _host.Engine.CreateObject("receiver").AddComponent<Owner>();
        owner.StartCoroutine(owner.Fetch(_server.BaseUrl + "icon.png"));
        var until = DateTime.UtcNow.AddSeconds(10);
        // The download is known only inside the routine until it is delivered, so this loop
        // watches Seen instead of using StepUntilDone.
        while (owner.Seen is null && DateTime.UtcNow < until) { Thread.Sleep(5); _host.Step(); }
        Assert.NotNull(owner.Seen);
        Assert.Equal(DownloadStatus.Success, owner.Seen!.Status);
        // The loop ends right after the Step that set Seen, so the current count is still that
        // frame's.
        Assert.Equal(_host.Engine.Time.FrameCount, owner.FrameSeen);
    }

    [Fact]
    public void A_download_whose_owner_was_destroyed_delivers_nothing()
    {
        var owner = _host.Engine.CreateObject("receiver").AddComponent<Owner>();
        var calls = 0;
        var d = _host.Engine.Downloads.GetTexture(_server.BaseUrl + "gated", new DownloadOptions
        {
            OwnerObject = owner.GameObject,
            OnSuccess = _ => calls++,
            OnError = _ => calls++,
            OnTimeout = _ => calls++,
        });
        // The owner goes while the server is still holding the answer, so the download is
        // certainly unfinished at this point.
        _host.Engine.Destroy(owner.GameObject);
        _host.Step(2);
        _gate.Release();
        // Lets the late answer arrive in real time; the frames stepped next would deliver it if
        // the download were still wanted.
        Thread.Sleep(300);
        _host.Step(3);
        Assert.Equal(DownloadStatus.Abandoned, d.Status);
        Assert.Equal(0, calls);
        Assert.Null(d.Texture);
        // An abandoned download must also leave the pending list, not just stay silent.
        Assert.Equal(0, _host.Engine.Downloads.PendingCount);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]              // outside the game's folders
    [InlineData("file://{data}/../escape.png")]       // climbs out of the data folder
    [InlineData("file://{data}/no-such.png")]
    [InlineData("ftp://127.0.0.1/x.png")]
    [InlineData("not an address")]
    public void Local_files_outside_the_game_folders_missing_files_and_other_schemes_fail(string url)
    {
        // The file really exists next to the data folder, so the climbing address fails for where
        // it points and not because nothing is there.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_host.DataPath)!, "escape.png"), Png);
        // Attribute arguments must be constants, so the data folder is put in here.
        var d = _host.Engine.Downloads.GetBytes(url.Replace("{data}", _host.DataPath));
        StepUntilDone(d);
        Assert.Equal(DownloadStatus.Error, d.Status);
        Assert.Null(d.Bytes);
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("file:///")]       // the editor's form glued to an absolute path
    [InlineData("file://localhost")]
    public void A_file_address_reads_a_saved_image_however_the_slashes_are_glued(string prefix)
    {
        // The folder name has a space, which goes into the address unescaped. The path brings its
        // own leading slash, so the three prefixes give three slashes, four slashes, and a host
        // name before the path.
        var path = Path.Combine(_host.DataPath, "a b", "1.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png);
        var d = _host.Engine.Downloads.GetBytes(prefix + path);
        StepUntilDone(d);
        Assert.Equal(DownloadStatus.Success, d.Status);
        Assert.Equal(Png, d.Bytes);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var path = Path.Combine(_host.DataPath, "x.txt");
        File.WriteAllText(path, "hi");
        var second = false;
        // Both downloads read the same file; the exception from the first must reach the log
        // without stopping the second from being delivered.
        var a = _host.Engine.Downloads.GetText("file://" + path, new DownloadOptions { OnSuccess = _ => throw new InvalidOperationException("boom") });
        var b = _host.Engine.Downloads.GetText("file://" + path, new DownloadOptions { OnSuccess = _ => second = true });
        StepUntilDone(a);
        StepUntilDone(b);
        Assert.True(second);
        Assert.Contains(_host.Log, e => e.Message.Contains("boom"));
    }

    [Theory]
    [InlineData("link to a file outside", "outside")]
    [InlineData("link to a folder outside", "outside")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to /dev/zero", "outside")]
    [InlineData("larger than the cap", "larger than")]
    public void Local_files_are_read_only_when_they_are_regular_files_inside_the_game_folders(string kind, string reason)
    {
        // A sibling of the data folder with a random name, so runs do not collide; the finally
        // block removes it whatever the outcome.
        var outside = Path.Combine(Path.GetDirectoryName(_host.DataPath)!, "outside-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        try
        {
            var path = Path.Combine(_host.DataPath, "map1", "x.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            switch (kind)
            {
                case "link to a file outside": File.CreateSymbolicLink(path, Path.Combine(outside, "secret.txt")); break;
                case "link to a folder outside":
                    Directory.CreateSymbolicLink(Path.Combine(_host.DataPath, "map1", "in"), outside);
                    // The last part of this path is an ordinary file and only a folder above it is
                    // a link, so checking the file alone would not notice that it lies outside.
                    path = Path.Combine(_host.DataPath, "map1", "in", "secret.txt");
                    break;
                case "fifo":
                    // Opening a pipe for reading normally blocks until something writes to it, so
                    // it has to be recognised rather than simply read.
                    using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                    break;
                // This device never ends, so reading it to the end would not finish.
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                default:
                    _host.Engine.Downloads.MaxResponseBytes = 1000;
                    // One byte over the cap of 1000 set just above.
                    File.WriteAllBytes(path, new byte[1001]);
                    break;
            }
            // Shorter than the five seconds of stepping, so a read that hangs ends as TimedOut and
            // fails the status check below.
            var d = _host.Engine.Downloads.GetBytes("file://" + path, new DownloadOptions { Timeout = TimeSpan.FromSeconds(3) });
            StepUntilDone(d, seconds: 5);
            Assert.Equal(DownloadStatus.Error, d.Status);
            Assert.Contains(reason, d.Error);
            Assert.Null(d.Bytes);
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_link_that_stays_inside_the_data_folder_is_followed()
    {
        var target = Path.Combine(_host.DataPath, "map1", "Canvas1", "item1", "1.png");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, Png);
        var link = Path.Combine(_host.DataPath, "latest.png");
        // The link target is relative, so it is resolved from the link's own folder, the data
        // folder, and stays inside it.
        File.CreateSymbolicLink(link, Path.Combine("map1", "Canvas1", "item1", "1.png"));
        var d = _host.Engine.Downloads.GetBytes("file://" + link);
        StepUntilDone(d);
        Assert.Equal(DownloadStatus.Success, d.Status);
        Assert.Equal(Png, d.Bytes);
    }
}
