/*
 * Answers HTTP requests on loopback so that tests can use a real client without a network. The
 * constructor picks a port, starts the listener and launches the accept loop, which hands each
 * request to a task of its own. Those tasks read the caller's route dictionary, so it must stay
 * unchanged while requests run. Dispose stops the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Crayons.Platform.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering each path with its handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Action<HttpListenerResponse>> _routes;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Dictionary<string, Action<HttpListenerResponse>> routes)
    {
        _routes = routes;
        // An HttpListener prefix needs a definite port number, so a socket bound to port 0 lets
        // the system choose one and is stopped before the listener takes that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes a pending wait throw, so the exception is the normal way
            // out of the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow handler does not hold up the next request.
            _ = Task.Run(() =>
            {
                var response = ctx.Response;
                try
                {
                    if (_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var handle)) handle(response);
                    else response.StatusCode = 404;
                    response.Close();
                }
                catch (Exception) { try { response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public static Action<HttpListenerResponse> Body(byte[] bytes, string type = "application/octet-stream") => r =>
    {
        r.ContentType = type;
        // The length must be set before the first write, because the headers go out with it.
        r.ContentLength64 = bytes.Length;
        r.OutputStream.Write(bytes);
    };

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
