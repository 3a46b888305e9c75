using System.Globalization;
using System.Net.Sockets;
using Lounge.Engine.Logging;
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

    // The frame being encoded, under the gate: the addresses of a route's first frame and the largest packet fit.
    private readonly byte[] _frame = new byte[1024 + P2PInterface.MaxPacketSize];
    private Connection? _connection;
    private long _generation;
    private bool _released;

    public override bool CanLoseReplies => true;

    public override long Send(EosEnvelope envelope)
    {
        lock (_gate)
        {
            if (_released) return _generation;
            // Relayed frames number their routes per connection: encode for the one they go out on, in order.
            var connection = _connection;
            var start = connection is null;
            connection ??= _connection = new Connection(++_generation);
            var bytes = connection.Codec.Encode(envelope);
            if (connection.Ready) connection.Socket!.Send(bytes);
            else _waiting.Add(bytes);
            if (start) _ = ConnectAsync(connection);
            return _generation;
        }
    }

    public override void SendPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
    {
        lock (_gate)
        {
            if (_released) return;
            var connection = _connection;
            var start = connection is null;
            connection ??= _connection = new Connection(++_generation);
            var length = connection.Codec.EncodePacket(notice: false, from, to, socket, channel, data, _frame);
            if (length < 0) return;
            if (connection.Ready) connection.Socket!.Send(_frame.AsSpan(0, length));
            else _waiting.Add(_frame.AsSpan(0, length).ToArray());
            if (start) _ = ConnectAsync(connection);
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
            // A blocking connect on a pool thread: an asynchronous operation would leave the socket in a mode whose
            // blocking reads wake through an extra thread, which relayed frames feel on every hop.
            await Task.Run(() => socket.Connect(backend.Host, backend.Port)).WaitAsync(timeout).ConfigureAwait(false);
            EnableKeepAlive(socket);
        }
        catch (Exception e) when (e is SocketException or TimeoutException or ArgumentException or ObjectDisposedException)
        {
            socket.Dispose();
            var why = e is TimeoutException ? $"no answer within {backend.ConnectTimeoutSeconds:0.#} s" : e.Message;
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

    private void OnFrame(Connection connection, ReadOnlySpan<byte> payload)
    {
        if (connection.Ready)
        {
            if (!EosFrameCodec.IsRelayed(payload))
            {
                events.OnEnvelope(EosWire.Decode(payload));
                return;
            }
            if (!connection.Codec.TryDecodeRelayed(payload, out var relayed)) return;
            if (relayed.Tag == EosFrameCodec.NoticePacketTag) events.OnPacket(relayed.From, relayed.To, relayed.Socket, relayed.Channel, payload.Slice(relayed.DataStart, relayed.DataLength));
            else events.OnEnvelope(EosFrameCodec.ToEnvelope(relayed, payload));
            return;
        }
        // The handshake is JSON in every version, so a peer of another one is told apart from garbage.
        var hello = EosWire.Decode(payload);
        if (hello.Kind != EosKinds.Reply || hello.ResultCode != Result.Success)
        {
            var why = hello.ResultCode == Result.IncompatibleVersion
                ? $"it speaks protocol version {EosWire.TryBody<EosMessages.Hello>(hello.Body)?.Protocol.ToString(CultureInfo.InvariantCulture) ?? "unknown"}, this device {EosWire.ProtocolVersion}"
                : "it refused the handshake";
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
        public EosFrameCodec Codec { get; } = new(line => Log.Warning("[EosPlatform] " + line));
        public volatile bool Ready;
    }
}
