using System.Net;
using System.Net.Sockets;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Service;

/// <summary>
/// Serves an <see cref="EosService"/> over TCP so that devices in other processes reach it through
/// <see cref="SocketEosBackend"/>. Each client must first say hello with the protocol version; a frame that cannot
/// be read closes that client; a request of an unknown kind is answered <see cref="Result.InvalidRequest"/>.
/// Accepting, reading and writing run on background threads and never touch a device.
/// </summary>
public sealed class EosSocketServer : IDisposable
{
    public const int DefaultPort = 8015;

    /// <summary>The longest frame read before hello: a hello is a few dozen bytes, so a stranger cannot make the server hold a megabyte.</summary>
    public const int HelloFrameBytes = 1024;

    private readonly EosService _service;
    private readonly EosSocketServerOptions _options;
    private readonly object _gate = new();
    private readonly HashSet<Client> _clients = [];
    private Socket? _listener;
    private Timer? _watch;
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
        var period = TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(_options.HelloTimeout.TotalMilliseconds, _options.IdleTimeout.TotalMilliseconds) / 4, 10, 1000));
        _watch = new Timer(_ => CloseSilentClients(), null, period, period);
        new Thread(() => AcceptLoop(listener)) { IsBackground = true, Name = "EOS server accept" }.Start();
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
        _watch?.Dispose();
        _listener?.Dispose();
        DropClients();
    }

    /// <summary>Closes clients that did not say hello in time or have been silent past the idle limit.</summary>
    private void CloseSilentClients()
    {
        Client[] clients;
        lock (_gate) clients = _clients.ToArray();
        var now = Environment.TickCount64;
        foreach (var client in clients)
        {
            if (!client.Greeted && now - client.ConnectedAt > _options.HelloTimeout.TotalMilliseconds)
                client.Socket.Close($"no hello within {_options.HelloTimeout.TotalSeconds:0.###} s");
            else if (client.Greeted && !client.EverSignedIn && now - client.ConnectedAt > _options.SignInTimeout.TotalMilliseconds)
                client.Socket.Close($"no sign-in within {_options.SignInTimeout.TotalSeconds:0.###} s");
            else if (now - Volatile.Read(ref client.LastFrameAt) > _options.IdleTimeout.TotalMilliseconds)
                client.Socket.Close($"silent for {_options.IdleTimeout.TotalSeconds:0.###} s");
        }
    }

    // Accepting blocks a thread of its own: sockets stay in blocking mode, so each client's reader wakes straight from the kernel.
    private void AcceptLoop(Socket listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var client = new Client(this, Interlocked.Increment(ref _nextClientId), socket);
            string? refusal;
            Client? evicted = null;
            lock (_gate)
            {
                refusal = _disposed ? "the server is stopping"
                    : _clients.Count(c => c.Address.Equals(client.Address)) >= _options.MaxClientsPerAddress ? $"{_options.MaxClientsPerAddress} connections from that address are open"
                    : null;
                if (refusal is null && (_clients.Count >= _options.MaxClients || _clients.Count(c => !c.SignedIn) >= _options.MaxUnauthenticatedClients))
                {
                    // Connections that have not signed in make room for a newcomer; signed-in ones keep their slots.
                    // The address holding most of them gives first, so a flood from a few addresses does not push
                    // out a device that is just signing in from another.
                    var waiting = _clients.Where(c => !c.SignedIn).ToArray();
                    evicted = waiting.OrderByDescending(c => waiting.Count(w => w.Address.Equals(c.Address))).ThenBy(c => c.ConnectedAt).FirstOrDefault();
                    if (evicted is null) refusal = "the server is full";
                    else _clients.Remove(evicted);
                }
                if (refusal is null) _clients.Add(client);
            }
            evicted?.Socket.Close($"not signed in, its slot went to client {client.Id}");
            if (refusal is not null)
            {
                Write($"client {client.Id} from {socket.RemoteEndPoint} refused: {refusal}");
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
        private readonly EosFrameCodec _codec = new(line => server.Write($"client {id}: {line}"));

        public long Id { get; } = id;
        public IPAddress Address { get; } = socket.RemoteEndPoint is IPEndPoint remote ? Normal(remote.Address) : IPAddress.None;
        public FramedSocket Socket { get; } = new(socket, server._options.MaxFrameBytes);
        public long ConnectedAt { get; } = Environment.TickCount64;
        public long LastFrameAt = Environment.TickCount64;

        public bool Greeted => _session is not null;

        public bool SignedIn => _session?.SignedIn == true;

        public bool EverSignedIn => _session?.EverSignedIn == true;

        // Notices come from the service's lock and replies from the reader: one lock keeps relayed routes in wire order.
        private void Send(EosEnvelope envelope)
        {
            lock (_codec) Socket.Send(_codec.Encode(envelope));
        }

        // The frame being encoded, under the codec's lock.
        private readonly byte[] _frame = new byte[1024 + Sdk.P2P.P2PInterface.MaxPacketSize];

        private void SendPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
        {
            lock (_codec)
            {
                var length = _codec.EncodePacket(notice: true, from, to, socket, channel, data, _frame);
                if (length > 0) Socket.Send(_frame.AsSpan(0, length));
            }
        }

        private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

        public void Start()
        {
            Socket.ReadLimit = HelloFrameBytes;
            Socket.Start(OnFrame, OnClosed, $"EOS server client {Id}");
        }

        private void OnFrame(ReadOnlySpan<byte> payload)
        {
            Volatile.Write(ref LastFrameAt, Environment.TickCount64);
            if (_session is null)
            {
                // The hello is JSON in every version; a relayed frame before it is not an envelope and closes the client.
                Greet(EosWire.Decode(payload));
                return;
            }
            EosEnvelope request;
            if (!EosFrameCodec.IsRelayed(payload)) request = EosWire.Decode(payload);
            else if (!_codec.TryDecodeRelayed(payload, out var relayed)) return;
            else if (relayed.Tag == EosFrameCodec.SendPacketTag)
            {
                server._service.HandlePacket(_session, relayed.From, relayed.To, relayed.Socket, relayed.Channel, payload.Slice(relayed.DataStart, relayed.DataLength));
                return;
            }
            else request = EosFrameCodec.ToEnvelope(relayed, payload);
            if (request.Kind == EosKinds.Hello) throw new EosProtocolException("hello sent twice");
            if (request.Kind == EosKinds.Ping) return;
            var reply = server._service.Handle(_session, request);
            if (reply is not null) Send(reply);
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
            var session = server._service.OpenSession(Send, SendPacket);
            _session = session;
            Socket.ReadLimit = server._options.MaxFrameBytes;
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
