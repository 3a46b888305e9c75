using System.Net.Sockets;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// A platform's TCP connection to the socket server. Frames sent before the connection is up wait in order; a
/// failed connection or a lost one is reported once per generation, after which the next send connects anew.
/// </summary>
internal sealed class SocketEosLink(SocketEosBackend backend, IEosLinkEvents events) : EosLink
{
    /// <summary>Seconds between two pings of a connection, well inside the server's idle limit.</summary>
    public const double KeepAliveSeconds = 15;

    private static readonly byte[] s_ping = EosWire.Encode(EosWire.Request(0, EosKinds.Ping, new EosMessages.Empty()));

    private readonly object _gate = new();
    private readonly List<byte[]> _waiting = [];
    private Connection? _connection;
    private long _generation;
    private bool _released;

    public override bool CanLoseReplies => true;

    public override long Send(EosEnvelope envelope)
    {
        var bytes = EosWire.Encode(envelope);
        lock (_gate)
        {
            if (_released) return _generation;
            if (_connection is { Ready: true } ready)
            {
                ready.Socket!.Send(bytes);
                return _generation;
            }
            _waiting.Add(bytes);
            if (_connection is null)
            {
                _connection = new Connection(++_generation);
                _ = ConnectAsync(_connection);
            }
            return _generation;
        }
    }

    public override void Close()
    {
        Connection? connection;
        lock (_gate)
        {
            _released = true;
            _waiting.Clear();
            connection = _connection;
            _connection = null;
        }
        connection?.Socket?.Close("released");
    }

    private async Task ConnectAsync(Connection connection)
    {
        var timeout = TimeSpan.FromSeconds(backend.ConnectTimeoutSeconds);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var limit = new CancellationTokenSource(timeout);
            await socket.ConnectAsync(backend.Host, backend.Port, limit.Token).ConfigureAwait(false);
            EnableKeepAlive(socket);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            socket.Dispose();
            var why = e is OperationCanceledException ? $"no answer within {backend.ConnectTimeoutSeconds:0.#} s" : e.Message;
            Lost(connection, $"cannot reach the online service at {backend}: {why}");
            return;
        }
        var framed = new FramedSocket(socket, backend.MaxFrameBytes);
        lock (_gate)
        {
            if (_connection != connection)
            {
                framed.Close("released");
                return;
            }
            connection.Socket = framed;
        }
        framed.Start(payload => OnFrame(connection, payload), reason => Lost(connection, reason), "EOS service link");
        framed.Send(EosWire.Encode(EosWire.Request(0, EosKinds.Hello, new EosMessages.Hello(EosWire.ProtocolVersion))));
        _ = Task.Delay(timeout).ContinueWith(_ =>
        {
            if (!connection.Ready) framed.Close($"the online service at {backend} did not answer the handshake");
        }, TaskScheduler.Default);
    }

    private void OnFrame(Connection connection, byte[] payload)
    {
        var envelope = EosWire.Decode(payload);
        if (connection.Ready)
        {
            events.OnEnvelope(envelope);
            return;
        }
        if (envelope.Kind != EosKinds.Reply || envelope.ResultCode != Result.Success)
        {
            var why = envelope.ResultCode == Result.IncompatibleVersion ? "it speaks another protocol version" : "it refused the handshake";
            connection.Socket!.Close($"the online service at {backend} cannot be used: {why}");
            return;
        }
        lock (_gate)
        {
            if (_connection != connection) return;
            foreach (var bytes in _waiting) connection.Socket!.Send(bytes);
            _waiting.Clear();
            connection.Ready = true;
            var socket = connection.Socket!;
            var every = TimeSpan.FromSeconds(KeepAliveSeconds);
            connection.KeepAlive = new Timer(_ => socket.Send(s_ping), null, every, every);
        }
    }

    private void Lost(Connection connection, string reason)
    {
        lock (_gate)
        {
            connection.KeepAlive?.Dispose();
            if (_connection != connection) return;
            _connection = null;
            _waiting.Clear();
        }
        events.OnLost(connection.Generation, reason);
    }

    // A peer machine that vanishes from the network sends nothing; keep-alive probes turn that into an error.
    private static void EnableKeepAlive(Socket socket)
    {
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, 10);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 3);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, 3);
        }
        catch (Exception e) when (e is SocketException or PlatformNotSupportedException)
        {
            // Without the finer settings the connection still works; losses just take longer to notice.
        }
    }

    private sealed class Connection(long generation)
    {
        public long Generation { get; } = generation;
        public FramedSocket? Socket { get; set; }
        public Timer? KeepAlive { get; set; }
        public volatile bool Ready;
    }
}
