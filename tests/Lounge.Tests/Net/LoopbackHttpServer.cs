using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lounge.Tests.Net;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port that writes down each request ("METHOD path?query content-type
/// accept body") and answers what <see cref="Respond"/> says for its path.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly List<string> _requests = [];

    public LoopbackHttpServer(Func<string, string, (int Status, string Body, string? Redirect)> respond)
    {
        Respond = respond;
        // A port found free can be taken by a parallel test before the listener binds it: try a few.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            Base = $"http://127.0.0.1:{Port}/";
            _listener = new HttpListener();
            _listener.Prefixes.Add(Base);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Serve();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Base { get; }

    /// <summary>The answer to a path and request body: status, body and, for a redirect, its location.</summary>
    public Func<string, string, (int Status, string Body, string? Redirect)> Respond { get; set; }

    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests) return [.. _requests];
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }

    /// <summary>A port of 127.0.0.1 that was free a moment ago.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            var request = context.Request;
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            lock (_requests) _requests.Add($"{request.HttpMethod} {request.Url!.PathAndQuery} {request.ContentType} {request.Headers["Accept"]} {body}");
            var (status, answer, redirect) = Respond(request.Url.AbsolutePath, body);
            if (redirect is not null) context.Response.RedirectLocation = redirect;
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(answer);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
