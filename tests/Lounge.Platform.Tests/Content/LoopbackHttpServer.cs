/*
 * Answers HTTP requests from background tasks while the test thread registers routes and reads hit
 * counts. The constructor starts listening and launches AcceptLoop, which passes each connection
 * to its own Answer task. Answer reads the request path, counts the hit, finds the route and
 * writes head and body, pausing at the route's gate if asked to. Routes and counts are shared
 * between threads, hence the concurrent dictionaries. Call Serve before the request arrives, or
 * the path gets a 404.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lounge.Platform.Tests.Content;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for content downloads in tests: fixed answers by path, a
/// hit count per path, and an answer that can stop after some bytes until the test lets it go on.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        // Port 0 lets the system choose, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Answers GET <paramref name="path"/> with the body; with <paramref name="holdAfter"/> it sends that many bytes and waits for <see cref="Route.Release"/>.</summary>
    public Route Serve(string path, byte[] body, int status = 200, int? holdAfter = null)
    {
        var route = new Route(body, status, holdAfter);
        // Serving a path again replaces its route for later requests; an answer already under way
        // keeps the one it looked up.
        _routes[path] = route;
        return route;
    }

    /// <summary>A loopback port that nothing listens on (so a connection is refused).</summary>
    public static int ClosedPort()
    {
        // Binds to a port the system picks, notes the number and stops listening, which leaves a
        // port that was free a moment ago.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Opens the gates so that held answers end now instead of waiting out their 30 seconds.
        foreach (var route in _routes.Values) route.Release();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancellation or a stopped listener surfaces as one of these exceptions, and the
                // loop ends quietly.
                return;
            }
            // Not awaited, so an answer held at its gate does not keep other connections from
            // being accepted.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            // Counted before the route lookup, so requests that end in a 404 are counted as well.
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            var route = _routes.TryGetValue(path, out var found) ? found : new Route(Encoding.UTF8.GetBytes("not found"), 404, null);
            // Content-Length gives the full body even when only a part is sent at first, so the
            // client knows that more is due.
            var head = $"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : route.Status == 404 ? "Not Found" : "Error")}\r\nContent-Length: {route.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            // With a 200,000 byte body and a hold at 50,000, first is 50,000. With no hold, or one
            // beyond the end, it is the whole length and the gate is skipped.
            var first = Math.Min(route.HoldAfter ?? route.Body.Length, route.Body.Length);
            await stream.WriteAsync(route.Body.AsMemory(0, first));
            await stream.FlushAsync();
            if (first < route.Body.Length)
            {
                // The wait is bounded and its result ignored: after 30 seconds the rest is sent
                // even without a Release.
                route.Gate.Wait(TimeSpan.FromSeconds(30));
                await stream.WriteAsync(route.Body.AsMemory(first));
            }
            await stream.FlushAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, and also stops at 16,384
        // bytes or when the client closes.
        while (bytes.Count < 16384 && await stream.ReadAsync(buffer) == 1)
        {
            bytes.Add(buffer[0]);
            if (bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        // "GET /content/arena.bundle HTTP/1.1" splits into three parts and yields the middle one;
        // an empty request falls back to "/".
        return parts.Length > 1 ? parts[1] : "/";
    }

    public sealed class Route(byte[] body, int status, int? holdAfter)
    {
        public byte[] Body { get; } = body;
        public int Status { get; } = status;
        public int? HoldAfter { get; } = holdAfter;
        /// <summary>
        /// Starts closed and, once set, stays open, so a Release before the hold point is reached
        /// is not lost.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new();

        public void Release() => Gate.Set();
    }
}
