using System.Net;
using System.Net.Sockets;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Eos;

/// <summary>
/// Serves an <see cref="EosService"/> over TCP so that devices in other processes reach it through
/// <see cref="SocketEosBackend"/>. Each client must first say hello with the protocol version; a frame that cannot
/// be read closes that client; a request of an unknown kind is answered <see cref="Result.InvalidRequest"/>.
/// Accepting, reading and writing run on background threads and never touch a device.
/// </summary>
public sealed class EosSocketServer : IDisposable
{
    public const int DefaultPort = 8015;

    private readonly EosService _service;
    private readonly EosSocketServerOptions _options;
    private readonly object _gate = new();
    private readonly HashSet<Client> _clients = [];
    private Socket? _listener;
    private bool _disposed;
    private long _nextClientId;

    public EosSocketServer(EosService service, EosSocketServerOptions? options = null)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _options = options ?? new EosSocketServerOptions();
    }

    /// <summary>The address and port listened on, once started.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)(_listener?.LocalEndPoint ?? throw new InvalidOperationException("The server has not started."));

    public int ClientCount
    {
        get
        {
            lock (_gate) return _clients.Count;
        }
    }

    /// <summary>Binds and starts accepting; throws <see cref="SocketException"/> when the address cannot be bound.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_listener is not null) throw new InvalidOperationException("The server is already started.");
        var listener = new Socket(_options.BindAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(_options.BindAddress, _options.Port));
            listener.Listen(16);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        _listener = listener;
        _ = Task.Run(() => AcceptLoopAsync(listener));
    }

    /// <summary>Closes every client connection, as a network failure would, and keeps listening.</summary>
    internal void DropClients()
    {
        Client[] clients;
        lock (_gate) clients = _clients.ToArray();
        foreach (var client in clients) client.Socket.Close("dropped by the server");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _listener?.Dispose();
        DropClients();
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var client = new Client(this, Interlocked.Increment(ref _nextClientId), socket);
            bool admitted;
            lock (_gate)
            {
                admitted = !_disposed && _clients.Count < _options.MaxClients;
                if (admitted) _clients.Add(client);
            }
            if (!admitted)
            {
                Write($"client {client.Id} from {socket.RemoteEndPoint} refused: the server is full or stopping");
                socket.Dispose();
                continue;
            }
            Write($"client {client.Id} connected from {socket.RemoteEndPoint}");
            client.Start();
        }
    }

    private void Write(string line)
    {
        try
        {
            _options.Log?.Invoke("[EosSocketServer] " + line);
        }
        catch (Exception)
        {
            // A failing log must not stop the server.
        }
    }

    private sealed class Client(EosSocketServer server, long id, Socket socket)
    {
        private volatile EosServiceSession? _session;

        public long Id { get; } = id;
        public FramedSocket Socket { get; } = new(socket, server._options.MaxFrameBytes);

        public void Start() => Socket.Start(OnFrame, OnClosed, $"EOS server client {Id}");

        private void OnFrame(byte[] payload)
        {
            var request = EosWire.Decode(payload);
            if (_session is null)
            {
                Greet(request);
                return;
            }
            if (request.Kind == EosKinds.Hello) throw new EosProtocolException("hello sent twice");
            var reply = server._service.Handle(_session, request);
            if (reply is not null) Socket.Send(EosWire.Encode(reply));
        }

        private void Greet(EosEnvelope request)
        {
            if (request.Kind != EosKinds.Hello) throw new EosProtocolException($"expected hello, got {LogText.Quote(request.Kind)}");
            var hello = EosWire.Body<EosMessages.Hello>(request);
            if (hello.Protocol != EosWire.ProtocolVersion)
            {
                Socket.Send(EosWire.Encode(EosWire.Reply(request.Id, Result.IncompatibleVersion, new EosMessages.Hello(EosWire.ProtocolVersion))));
                Socket.CloseAfterFlush($"protocol version {hello.Protocol} is not {EosWire.ProtocolVersion}");
                return;
            }
            var session = server._service.OpenSession(notice => Socket.Send(EosWire.Encode(notice)));
            _session = session;
            // A close that raced this greeting may not have seen the session: end it here then.
            if (Socket.IsClosed) server._service.CloseSession(session);
            Socket.Send(EosWire.Encode(EosWire.Reply(request.Id, Result.Success, new EosMessages.Hello(EosWire.ProtocolVersion))));
        }

        private void OnClosed(string reason)
        {
            if (_session is { } session) server._service.CloseSession(session);
            lock (server._gate) server._clients.Remove(this);
            server.Write($"client {Id} closed: {reason}");
        }
    }
}
