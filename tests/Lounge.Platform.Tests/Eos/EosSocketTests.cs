/*
 * Tests the socket transport between devices and the service, from the SDK calls of whole devices
 * down to single frames. Tests with an EosRig put a SocketEosBackend under a device's platform and
 * check the results and notifications its callbacks get. RawClient sends hand-made frames to a
 * real server, to see what is answered and what closes the connection. FakeServer takes the
 * server's place where it has to misbehave, by staying silent, hanging up or claiming another
 * version.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Sdk.Lobby;
using Lounge.Platform.Eos.Sdk.P2P;
namespace Lounge.Platform.Tests.Eos;

public sealed class EosSocketTests
{
    /// <summary>
    /// Both sides must name the same socket, so the tests with packets share this one.
    /// </summary>
    private static readonly SocketId Socket = new("GAME");

    /// <summary>
    /// Binds to a free port, which callers read from LocalEndPoint. The server is returned already
    /// started, and the caller has to dispose it.
    /// </summary>
    private static EosSocketServer StartServer(EosService service, ConcurrentQueue<string>? log = null)
    {
        var server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0, Log = log is null ? null : log.Enqueue });
        server.Start();
        return server;
    }

    /// <summary>
    /// The connect timeout can be raised by a test that wants a different timeout to strike first.
    /// </summary>
    private static SocketEosBackend Backend(int port, double connectTimeout = 5) => new("127.0.0.1", port) { ConnectTimeoutSeconds = connectTimeout };

    /// <summary>
    /// Follows two devices all the way: login, lobby and 100 packets, with every step going through
    /// the socket.
    /// </summary>
    [Fact]
    public void Two_socket_clients_log_in_meet_in_a_lobby_and_exchange_packets_in_order()
    {
        using var rig = new EosRig(seed: 400) { RealTime = true };
        using var server = StartServer(rig.Service);
        var (host, hostPlatform) = rig.AddDevice("host", Backend(server.LocalEndPoint.Port));
        var (phone, phonePlatform) = rig.AddDevice("phone", Backend(server.LocalEndPoint.Port));
        var hostUser = rig.LogInNewDevice(host, hostPlatform);
        var phoneUser = rig.LogInNewDevice(phone, phonePlatform);
        Assert.Equal(2, rig.Service.SessionCount);

        Assert.Equal(Result.Success, rig.Await<LobbyOperationCallbackInfo>(host, cb => hostPlatform.GetLobbyInterface().CreateLobby(EosRig.LobbyOptions(hostUser, "ABCD"), cb)).ResultCode);
        // The same lobby id from a second user must be refused, and the join that follows shows
        // that the host's lobby is still there.
        Assert.Equal(Result.LobbyLobbyAlreadyExists, rig.Await<LobbyOperationCallbackInfo>(phone, cb => phonePlatform.GetLobbyInterface().CreateLobby(EosRig.LobbyOptions(phoneUser, "ABCD"), cb)).ResultCode);
        var join = rig.Await<LobbyOperationCallbackInfo>(phone, cb => phonePlatform.GetLobbyInterface().JoinLobbyById(new JoinLobbyByIdOptions { LobbyId = "ABCD", LocalUserId = phoneUser }, cb));
        Assert.Equal(new LobbyOperationCallbackInfo(Result.Success, "ABCD"), join);
        LobbyDetails? details = null;
        phone.Run(() => phonePlatform.GetLobbyInterface().CopyLobbyDetailsHandle(new CopyLobbyDetailsHandleOptions { LobbyId = "ABCD", LocalUserId = phoneUser }, out details));
        Assert.Equal(hostUser, details!.GetLobbyOwner(default));

        var received = new List<byte>();
        // The host accepts the phone in advance, so it needs no handler for connection requests.
        host.Run(() => hostPlatform.GetP2PInterface().AcceptConnection(new AcceptConnectionOptions { LocalUserId = hostUser, RemoteUserId = phoneUser, SocketId = Socket }));
        host.Runtime.AddNetworkPoll(() =>
        {
            var buffer = new byte[P2PInterface.MaxPacketSize];
            // Empties the queue at each poll, until ReceivePacket returns something other than
            // Success. Only the first n bytes of the buffer belong to the packet.
            while (hostPlatform.GetP2PInterface().ReceivePacket(new ReceivePacketOptions { LocalUserId = hostUser, MaxDataSizeBytes = 1170 }, out _, out _, out _, buffer, out var n) == Result.Success)
                received.AddRange(buffer[..(int)n]);
        });
        phone.Run(() =>
        {
            // Each packet holds its own number as a single byte, from 0 to 99, so comparing the
            // received bytes with that range checks order, loss and duplicates at once.
            for (var i = 0; i < 100; i++)
                phonePlatform.GetP2PInterface().SendPacket(new SendPacketOptions { LocalUserId = phoneUser, RemoteUserId = hostUser, SocketId = Socket, Data = new[] { (byte)i } });
        });
        rig.WaitFor(() => received.Count == 100, "100 packets over the socket");
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), received);
    }

    /// <summary>
    /// Cuts the phone's socket in the middle of a session and follows the effects on both devices,
    /// then checks that a new login restores the phone until the server goes away for good.
    /// </summary>
    [Fact]
    public void A_dropped_socket_logs_the_phone_out_closes_its_connections_and_the_next_login_reconnects()
    {
        using var rig = new EosRig(seed: 401) { RealTime = true };
        using var server = StartServer(rig.Service);
        // The host gets no socket backend and does not depend on the server, so dropping the
        // clients hits the phone alone and the host can observe the loss.
        var (host, hostPlatform) = rig.AddDevice("host");
        var (phone, phonePlatform) = rig.AddDevice("phone", Backend(server.LocalEndPoint.Port));
        var hostUser = rig.LogInNewDevice(host, hostPlatform);
        var phoneUser = rig.LogInNewDevice(phone, phonePlatform);
        rig.Await<LobbyOperationCallbackInfo>(host, cb => hostPlatform.GetLobbyInterface().CreateLobby(EosRig.LobbyOptions(hostUser, "ROOM"), cb));
        rig.Await<LobbyOperationCallbackInfo>(phone, cb => phonePlatform.GetLobbyInterface().JoinLobbyById(new JoinLobbyByIdOptions { LobbyId = "ROOM", LocalUserId = phoneUser }, cb));
        var hostMembers = new List<LobbyMemberStatusReceivedCallbackInfo>();
        var hostClosed = new List<OnRemoteConnectionClosedInfo>();
        var phoneClosed = new List<OnRemoteConnectionClosedInfo>();
        var phoneStatus = new List<LoginStatusChangedCallbackInfo>();
        var established = false;
        phone.Run(() =>
        {
            var p2p = phonePlatform.GetP2PInterface();
            // The host sends first, and its connection is established only once the phone accepts
            // the request here.
            p2p.AddNotifyPeerConnectionRequest(new AddNotifyPeerConnectionOptions { LocalUserId = phoneUser }, r =>
                p2p.AcceptConnection(new AcceptConnectionOptions { LocalUserId = r.LocalUserId, RemoteUserId = r.RemoteUserId, SocketId = r.SocketId }));
            p2p.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = phoneUser }, phoneClosed.Add);
            phonePlatform.GetConnectInterface().AddNotifyLoginStatusChanged(default, phoneStatus.Add);
        });
        host.Run(() =>
        {
            var p2p = hostPlatform.GetP2PInterface();
            hostPlatform.GetLobbyInterface().AddNotifyLobbyMemberStatusReceived(default, hostMembers.Add);
            p2p.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = hostUser }, hostClosed.Add);
            p2p.AddNotifyPeerConnectionEstablished(new AddNotifyPeerConnectionOptions { LocalUserId = hostUser }, _ => established = true);
            p2p.SendPacket(new SendPacketOptions { LocalUserId = hostUser, RemoteUserId = phoneUser, SocketId = Socket, Data = new byte[] { 1 } });
        });
        // The drop must wait for an established connection, since otherwise there would be no peer
        // connection whose end both sides could report.
        rig.WaitFor(() => established, "connection from host to phone");

        // Cuts the open connections but leaves the server listening, which the later login relies
        // on.
        server.DropClients();

        // The four notifications arrive independently of each other, so the test waits for all of
        // them before it looks at any.
        rig.WaitFor(() => phoneStatus.Count == 1 && phoneClosed.Count == 1 && hostClosed.Count == 1 && hostMembers.Count == 1, "loss noticed on both sides");
        Assert.Equal(new LoginStatusChangedCallbackInfo(phoneUser, LoginStatus.LoggedIn, LoginStatus.NotLoggedIn), phoneStatus[0]);
        // The two sides see different reasons: the phone lost its own line and reports TimedOut,
        // while the host is told that the connection was closed.
        Assert.Equal(ConnectionClosedReason.TimedOut, phoneClosed[0].Reason);
        Assert.Equal(ConnectionClosedReason.ConnectionClosed, hostClosed[0].Reason);
        Assert.Equal(new LobbyMemberStatusReceivedCallbackInfo(hostUser, "ROOM", phoneUser, LobbyMemberStatus.Disconnected), hostMembers[0]);
        Assert.Contains(phone.Log.Entries, e => e.Message.StartsWith("[EosPlatform] The connection to the online service was lost: ", StringComparison.Ordinal));
        // The loss logged the phone out, so its old user id is no longer valid for calls until it
        // logs in again.
        var refused = rig.Await<LobbyOperationCallbackInfo>(phone, cb => phonePlatform.GetLobbyInterface().JoinLobbyById(new JoinLobbyByIdOptions { LobbyId = "ROOM", LocalUserId = phoneUser }, cb));
        Assert.Equal(Result.InvalidUser, refused.ResultCode);

        var again = rig.DeviceLogin(phone, phonePlatform);
        // The device's credential still leads to the same user, so a reconnect does not change the
        // id.
        Assert.Equal((Result.Success, phoneUser), (again.ResultCode, again.LocalUserId));

        // Now the listener goes as well. The using declaration disposes the server again at the
        // end of the test, so Dispose must bear a second call.
        server.Dispose();
        // Three changes in all: the first loss, the login after it and this second loss.
        rig.WaitFor(() => phoneStatus.Count == 3, "second loss");
        Assert.Equal(Result.NoConnection, rig.DeviceLogin(phone, phonePlatform).ResultCode);
    }

    [Fact]
    public void A_request_in_flight_when_the_connection_ends_is_answered_no_connection()
    {
        using var rig = new EosRig(seed: 402) { RealTime = true };
        // The handshake succeeds and the connection ends only after the login request has been
        // read, so the request is certain to be in flight.
        using var fake = new FakeServer(answerHello: true, closeOnRequest: true);
        var (phone, platform) = rig.AddDevice("phone", Backend(fake.Port));
        var options = new AuthLoginOptions { Credentials = new AuthCredentials { Id = "h:1", Token = "dev", Type = LoginCredentialType.Developer } };
        Assert.Equal(Result.NoConnection, rig.Await<AuthLoginCallbackInfo>(phone, cb => platform.GetAuthInterface().Login(options, cb)).ResultCode);
    }

    /// <summary>
    /// The rig does not run in real time here. The test moves the device clock by hand, so it can
    /// check both sides of the timeout without waiting for it.
    /// </summary>
    [Fact]
    public void A_service_that_never_answers_gives_timed_out_after_the_request_time_out_on_the_device_clock()
    {
        using var rig = new EosRig(seed: 403);
        using var fake = new FakeServer(answerHello: false, closeOnRequest: false);
        // The connect timeout is set to 600 seconds so that it cannot strike before the request
        // timeout under test.
        var (phone, platform) = rig.AddDevice("phone", Backend(fake.Port, connectTimeout: 600));
        var options = new AuthLoginOptions { Credentials = new AuthCredentials { Id = "h:1", Token = "dev", Type = LoginCredentialType.Developer } };
        AuthLoginCallbackInfo? answer = null;
        phone.Run(() => platform.GetAuthInterface().Login(options, a => answer = a));

        // Stops half a second before the timeout, when no answer may have come. The next step of
        // one second ends half a second past it.
        rig.Harness.AdvanceSeconds(platform.RequestTimeoutSeconds - 0.5);
        Assert.Null(answer);
        rig.Harness.AdvanceSeconds(1);
        Assert.Equal(Result.TimedOut, answer?.ResultCode);
    }

    [Fact]
    public void A_service_of_the_older_version_is_refused_by_the_device_with_both_versions_named()
    {
        using var rig = new EosRig(seed: 405) { RealTime = true };
        // The handshake is answered with result 13 and protocol 1, so the device has to recognise
        // the mismatch from the reply alone.
        using var fake = new FakeServer(answerHello: true, closeOnRequest: false, helloReply: """{"id":0,"kind":"reply","result":13,"body":{"protocol":1}}""");
        var (phone, platform) = rig.AddDevice("phone", Backend(fake.Port));
        var options = new AuthLoginOptions { Credentials = new AuthCredentials { Id = "h:1", Token = "dev", Type = LoginCredentialType.Developer } };
        // The app sees the same result as for an unreachable service. Only the log entry names the
        // versions.
        Assert.Equal(Result.NoConnection, rig.Await<AuthLoginCallbackInfo>(phone, cb => platform.GetAuthInterface().Login(options, cb)).ResultCode);
        Assert.Contains(phone.Log.Entries, e => e.Message.Contains("cannot be used: it speaks protocol version 1, this device 2", StringComparison.Ordinal));
    }

    [Fact]
    public void No_service_at_the_address_gives_no_connection()
    {
        using var rig = new EosRig(seed: 404) { RealTime = true };
        // Starting a listener on port 0 and stopping it again yields a port that was free a moment
        // ago, so the connection attempt should find nobody there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var (phone, platform) = rig.AddDevice("phone", Backend(port));
        var options = new AuthLoginOptions { Credentials = new AuthCredentials { Id = "h:1", Token = "dev", Type = LoginCredentialType.Developer } };
        Assert.Equal(Result.NoConnection, rig.Await<AuthLoginCallbackInfo>(phone, cb => platform.GetAuthInterface().Login(options, cb)).ResultCode);
        Assert.Contains(phone.Log.Entries, e => e.Message.Contains($"cannot reach the online service at 127.0.0.1:{port}", StringComparison.Ordinal));
    }

    /// <summary>
    /// A frame starts with its length in four bytes, most significant first. The first three cases
    /// consist of that length only, so the server must reject them without waiting for a body: the
    /// third announces 2,000 bytes, too many before a hello. The others are complete frames with
    /// unacceptable content. The text names the case in a failure message.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedOpenings => new()
    {
        { "oversized length", [0x7f, 0xff, 0xff, 0xff] },
        { "zero length", [0, 0, 0, 0] },
        { "a long frame before hello", [0, 0, 0x07, 0xd0] },
        { "not JSON", RawClient.Frame("hello there") },
        { "not an envelope", RawClient.Frame("[1,2,3]") },
        { "request before hello", RawClient.Frame("""{"id":1,"kind":"lobby.join","body":{"localUserId":null,"lobbyId":"ABCD"}}""") },
        { "hello with a mistyped body", RawClient.Frame("""{"id":0,"kind":"hello","body":{"protocol":"one"}}""") },
        { "negative id", RawClient.Frame("""{"id":-4,"kind":"hello","body":{"protocol":2}}""") },
    };

    [Theory]
    [MemberData(nameof(MalformedOpenings))]
    public void A_malformed_frame_closes_that_client_only(string what, byte[] bytes)
    {
        var log = new ConcurrentQueue<string>();
        using var server = StartServer(new EosService(), log);
        using var good = new RawClient(server.LocalEndPoint.Port);
        // The good client finishes its handshake before the bad one sends anything, so it is an
        // established connection that must survive.
        good.Hello();
        using var bad = new RawClient(server.LocalEndPoint.Port);

        bad.Send(bytes);

        Assert.True(bad.IsClosedByServer(), what);
        // The log line may come slightly after the socket is closed, so it is polled for.
        Assert.True(SpinWait.SpinUntil(() => log.Any(l => l.Contains("closed: malformed frame", StringComparison.Ordinal)), 5000), what);
        good.Send(RawClient.Frame("""{"id":7,"kind":"no.such.kind","body":{}}"""));
        Assert.Equal("""{"id":7,"kind":"reply","result":11}""", good.Read());
    }

    /// <summary>
    /// Separates two kinds of bad request. One that can be read but not carried out gets a reply
    /// and the connection goes on, while a body with a value of the wrong type ends it.
    /// </summary>
    [Fact]
    public void After_hello_an_unknown_kind_is_answered_invalid_request_and_a_mistyped_body_closes_the_client()
    {
        using var server = StartServer(new EosService());
        using var client = new RawClient(server.LocalEndPoint.Port);
        Assert.Equal("""{"id":0,"kind":"reply","result":0,"body":{"protocol":2}}""", client.Hello());

        client.Send(RawClient.Frame("""{"id":3,"kind":"lobby.teleport","body":{"x":1}}"""));
        Assert.Equal("""{"id":3,"kind":"reply","result":11}""", client.Read());
        client.Send(RawClient.Frame("""{"id":4,"kind":"lobby.join","body":{"localUserId":null,"lobbyId":"ABCD"}}"""));
        // A null user is well formed, so this gets a normal error reply. The same request sent
        // before the hello closes the connection, as the malformed openings show.
        Assert.Equal("""{"id":4,"kind":"reply","result":3}""", client.Read());

        client.Send(RawClient.Frame("""{"id":5,"kind":"connect.login","body":{"type":"ten"}}"""));
        Assert.True(client.IsClosedByServer());
    }

    [Fact]
    public void A_disposed_server_stops_accepting()
    {
        var server = StartServer(new EosService());
        var port = server.LocalEndPoint.Port;
        // Shows that the port did accept connections, so the failure below is due to the disposal.
        using (var before = new RawClient(port)) before.Hello();

        server.Dispose();

        // RawClient connects in its constructor, which is where the exception is thrown. The
        // Dispose call only matters if the connection succeeds after all.
        Assert.Throws<SocketException>(() => new RawClient(port).Dispose());
    }

    [Theory]
    [InlineData(1)] // relayed frames as JSON: refused before any of them is read as binary
    [InlineData(99)]
    public void A_client_of_another_protocol_version_is_told_so_and_closed(int version)
    {
        using var server = StartServer(new EosService());
        using var client = new RawClient(server.LocalEndPoint.Port);
        // The hello is written by hand because RawClient.Hello takes no version.
        client.Send(RawClient.Frame($$$"""{"id":0,"kind":"hello","body":{"protocol":{{{version}}}}}"""));
        // The reply carries the server's own version, so that the client can name both, and it
        // must arrive before the connection is closed.
        Assert.Equal("""{"id":0,"kind":"reply","result":13,"body":{"protocol":2}}""", client.Read());
        Assert.True(client.IsClosedByServer());
    }

    /// <summary>A listener that answers the handshake or not, and closes at the first request or never.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Filled by the background task and emptied of open sockets by Dispose, possibly at the
        /// same time, hence the lock around both uses.
        /// </summary>
        private readonly List<TcpClient> _clients = [];

        /// <summary>
        /// The listener is started and Port set before the constructor returns, so a device can
        /// connect at once. One client is served, and later ones are never accepted.
        /// </summary>
        public FakeServer(bool answerHello, bool closeOnRequest, string helloReply = """{"id":0,"kind":"reply","result":0,"body":{"protocol":2}}""")
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Task.Run(async () =>
            {
                try
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    lock (_clients) _clients.Add(client);
                    var stream = client.GetStream();
                    await ReadFrameAsync(stream);
                    if (answerHello) await stream.WriteAsync(RawClient.Frame(helloReply));
                    // Waits for the first request after the handshake. If none comes, the read
                    // stays pending until Dispose closes the client or the device hangs up, and
                    // the exceptions caught below end the task quietly.
                    await ReadFrameAsync(stream);
                    if (closeOnRequest) client.Dispose();
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                }
            });
        }

        public int Port { get; }

        /// <summary>
        /// Reads the length and then exactly that many bytes, which are thrown away, as only the
        /// arrival of a frame matters. A peer that closes early causes an EndOfStreamException,
        /// which is an IOException and so is caught by the caller.
        /// </summary>
        private static async Task ReadFrameAsync(NetworkStream stream)
        {
            var header = new byte[4];
            await stream.ReadExactlyAsync(header);
            await stream.ReadExactlyAsync(new byte[BinaryPrimitives.ReadInt32BigEndian(header)]);
        }

        public void Dispose()
        {
            // Stopping the listener ends a pending accept, and disposing the clients ends a
            // pending read, so the background task does not outlive the test.
            _listener.Stop();
            lock (_clients)
                foreach (var c in _clients) c.Dispose();
        }
    }
}
