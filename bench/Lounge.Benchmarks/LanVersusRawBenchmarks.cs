/*
 * Runs the same two workloads, an echo and a one-way stream, over the project's network stack and
 * over LiteNetLib alone. Each pair keeps both ends in one process and moves them by explicit steps
 * on the calling thread, so sending, receiving and counting interleave without locks. A workload
 * sets an expected count, sends, then steps through Until until the handlers have counted that
 * many arrivals. Start must have connected a pair before either workload runs, and both pairs live
 * until Cleanup.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Lounge.Engine;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Benchmarks;

/// <summary>Two ints: what the transports carry, with nothing to allocate in the message itself.</summary>
public readonly record struct PingMessage(int Sequence, int Value) : INetMessage<PingMessage>
{
    /// <summary>
    /// Read takes the fields back in this same order, so the two must change together.
    /// </summary>
    public static void Write(NetWriter writer, in PingMessage message)
    {
        writer.WriteInt32(message.Sequence);
        writer.WriteInt32(message.Value);
    }

    public static PingMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadInt32());
}

/// <summary>
/// The project's LAN transport (host and phone as device runtimes, whole frames stepped) side by side with raw
/// LiteNetLib in manual mode doing the same work with the same flushing (an update right after every send), both
/// on 127.0.0.1: one reliable round trip, and a stream of small reliable messages, 200 per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LanVersusRawBenchmarks
{
    /// <summary>
    /// Also the operation count given to the benchmark runner, so results are per message. At 200 a
    /// frame, one stream takes 50 batches.
    /// </summary>
    public const int Stream = 10_000;
    public const int PerFrame = 200;

    private readonly ProjectPair _project = new();
    private readonly RawPair _raw = new();

    [GlobalSetup]
    public void Setup()
    {
        _project.Start();
        _raw.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _project.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRoundTrip() => _raw.RoundTrip();

    [Benchmark]
    public void ProjectRoundTrip() => _project.RoundTrip();

    [Benchmark(OperationsPerInvoke = Stream)]
    public void RawStream() => _raw.StreamToHost(Stream);

    [Benchmark(OperationsPerInvoke = Stream)]
    public void ProjectStream() => _project.StreamToHost(Stream);

    /// <summary>Steps until the condition holds, at most 10 s of real time.</summary>
    internal static void Until(Func<bool> condition, Action step)
    {
        // The condition is tested before the first step, so one that already holds costs no step.
        // The limit turns a lost connection or message into an exception instead of an endless
        // loop.
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The benchmark did not get there in 10 s.");
            step();
        }
    }
}

/// <summary>A host and a phone device over the project's LAN transport (or, in a subclass, another transport).</summary>
internal class ProjectPair : IDisposable
{
    private DeviceRuntime _hostDevice = null!;
    private DeviceRuntime _phoneDevice = null!;
    private NetworkManager _host = null!;
    private NetworkManager _phone = null!;
    /// <summary>
    /// Runs on over the life of the pair, while _received restarts with each stream.
    /// </summary>
    private int _answered;
    private int _received;
    /// <summary>
    /// The delegates are created once in Start, so the measured calls do not add closure
    /// allocations to the memory figures.
    /// </summary>
    private Action _send = null!;
    private Action _sendBatch = null!;
    private int _batchLeft;
    private int _sent;
    private int _expected;
    private Func<bool> _answeredAll = null!;
    private Func<bool> _receivedAll = null!;
    private Action _step = null!;

    public void Start()
    {
        var clock = new ManualClock();
        (_hostDevice, _host) = Add("host", clock, HostTransport);
        _hostDevice.Run(() =>
        {
            // Value picks the workload: 0 is echoed to its sender with Value 1, and anything else
            // is only counted.
            _host.ServerManager.RegisterBroadcast<PingMessage>((connection, m, _) =>
            {
                if (m.Value == 0) _host.ServerManager.Broadcast(connection, new PingMessage(m.Sequence, 1));
                else _received++;
            });
            _host.ServerManager.StartConnection();
        });
        // The server has to be up before the phone is added, because PhoneTransport reads the port
        // that the host's transport is bound to.
        LanVersusRawBenchmarks.Until(() => _host.IsServerStarted, Step);
        (_phoneDevice, _phone) = Add("phone", clock, () => PhoneTransport(_host));
        _phoneDevice.Run(() =>
        {
            _phone.ClientManager.RegisterBroadcast<PingMessage>((_, _) => _answered++);
            _phone.ClientManager.StartConnection();
        });
        // Broadcasts are measured only once the phone is authenticated, which takes steps on both
        // devices.
        LanVersusRawBenchmarks.Until(() => _phone.ClientManager.Connection.IsAuthenticated, Step);
        _send = () => _phone.ClientManager.Broadcast(new PingMessage(1, 0));
        _answeredAll = () => _answered == _expected;
        _receivedAll = () => _received == _expected;
        _step = Step;
        // Sends one frame's share and counts _batchLeft down. The last batch may be short: 450
        // messages go as 200, 200 and 50.
        _sendBatch = () =>
        {
            for (var i = 0; i < LanVersusRawBenchmarks.PerFrame && _batchLeft > 0; i++, _batchLeft--) _phone.ClientManager.Broadcast(new PingMessage(++_sent, 2));
        };
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which the phone's transport then looks up.
    /// </summary>
    protected virtual Transport HostTransport() => new LanTransport { BindAddress = "127.0.0.1", Port = 0 };

    protected virtual Transport PhoneTransport(NetworkManager host) => new LanTransport
    {
        ClientBindAddress = "127.0.0.1",
        ClientAddress = "127.0.0.1",
        Port = (ushort)host.TransportManager.GetTransport<LanTransport>()!.LocalPort,
    };

    /// <summary>Runs once per device, before its network manager exists.</summary>
    protected virtual void Prepare(string name, DeviceRuntime runtime) { }

    private (DeviceRuntime, NetworkManager) Add(string name, ManualClock clock, Func<Transport> transport)
    {
        var runtime = new DeviceRuntime(new DeviceOptions { Name = name, Clock = clock, Seed = 1 });
        Prepare(name, runtime);
        // The manager and its transport are created inside the device's own runtime. Both devices
        // register the message type here, before either connection starts.
        var manager = runtime.Run(() =>
        {
            var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
            m.Transport = transport();
            m.Messages.Register<PingMessage>();
            return m;
        });
        return (runtime, manager);
    }

    private void Step()
    {
        _hostDevice.Step();
        // The phone does not exist yet while Start waits for the server, hence the null check.
        _phoneDevice?.Step();
    }

    public void RoundTrip()
    {
        // Only one ping is under way at a time, so the target is one above the running count: from
        // 41 answers it waits for 42.
        _expected = _answered + 1;
        _phoneDevice.Run(_send);
        LanVersusRawBenchmarks.Until(_answeredAll, _step);
    }

    public void StreamToHost(int count)
    {
        // Resetting is sound because the previous stream waited for its last message, so no late
        // arrival can be counted in this one.
        _received = 0;
        _expected = count;
        _batchLeft = count;
        while (_batchLeft > 0)
        {
            _phoneDevice.Run(_sendBatch);
            // Stepping after each batch lets the host take messages in while the phone is still
            // sending. The wait below covers what remains.
            Step();
        }
        LanVersusRawBenchmarks.Until(_receivedAll, _step);
    }

    public virtual void Dispose()
    {
        _phoneDevice.Dispose();
        _hostDevice.Dispose();
    }
}

/// <summary>The same two ends on LiteNetLib alone, in manual mode, updated right after every send.</summary>
internal sealed class RawPair : IDisposable
{
    /// <summary>
    /// The second byte plays the part of Value in PingMessage: 0 asks for an answer, and others do
    /// not. The listener does not read the first byte.
    /// </summary>
    private readonly byte[] _ping = [1, 0];
    private readonly byte[] _pong = [1, 1];
    private readonly byte[] _item = [2, 2];
    private LiteNetManager _server = null!;
    private LiteNetManager _client = null!;
    private LiteNetPeer _toServer = null!;
    private int _answered;
    private int _received;
    private int _expected;
    private Func<bool> _answeredAll = null!;
    private Func<bool> _receivedAll = null!;
    private Action _step = null!;

    public void Start()
    {
        _answeredAll = () => _answered == _expected;
        _receivedAll = () => _received == _expected;
        _step = Step;
        _server = Manager(new Listener(this, server: true));
        // Manual mode starts no threads of its own: sockets are served only when ManualUpdate is
        // called. Port 0 again takes a free port, passed to Connect below.
        _server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _client = Manager(new Listener(this, server: false));
        _client.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _toServer = _client.Connect(new IPEndPoint(IPAddress.Loopback, _server.LocalPort), "bench");
        // Both ends are checked, since the client and the server may see the connection complete
        // in different steps.
        LanVersusRawBenchmarks.Until(() => _toServer.ConnectionState == LiteNetLib.ConnectionState.Connected && _server.ConnectedPeersCount == 1, Step);
    }

    /// <summary>
    /// With UnsyncedEvents off, callbacks run inside PollEvents on the stepping thread. AutoRecycle
    /// returns each reader to its pool after the callback, so received data must not be kept beyond
    /// it.
    /// </summary>
    private static LiteNetManager Manager(ILiteNetEventListener listener) => new(listener)
    {
        IPv6Enabled = false,
        UnconnectedMessagesEnabled = false,
        BroadcastReceiveEnabled = false,
        NatPunchEnabled = false,
        UnsyncedEvents = false,
        AutoRecycle = true,
    };

    private void Step()
    {
        // The server goes first, so a ping that the client has already flushed can be received,
        // answered and counted within a single step.
        _server.ManualUpdate(1);
        _server.PollEvents();
        _client.ManualUpdate(1);
        _client.PollEvents();
    }

    public void RoundTrip()
    {
        _expected = _answered + 1;
        _toServer.Send(_ping, DeliveryMethod.ReliableOrdered);
        // An update with no elapsed time pushes the queued ping out at once, before the first
        // step.
        _client.ManualUpdate(0);
        LanVersusRawBenchmarks.Until(_answeredAll, _step);
    }

    public void StreamToHost(int count)
    {
        _received = 0;
        _expected = count;
        var left = count;
        while (left > 0)
        {
            for (var i = 0; i < LanVersusRawBenchmarks.PerFrame && left > 0; i++, left--)
            {
                _toServer.Send(_item, DeliveryMethod.ReliableOrdered);
                // Flushing after every message, not once a batch, is what makes this work
                // comparable with the project's stream.
                _client.ManualUpdate(0);
            }
            Step();
        }
        LanVersusRawBenchmarks.Until(_receivedAll, _step);
    }

    public void Dispose()
    {
        _client.Stop();
        _server.Stop();
    }

    /// <summary>
    /// One class serves both ends and writes its counts into the pair. The flag tells the server's
    /// side from the client's.
    /// </summary>
    private sealed class Listener(RawPair pair, bool server) : ILiteNetEventListener
    {
        /// <summary>
        /// The key must match the one passed to Connect, or the request is rejected and Start times
        /// out.
        /// </summary>
        public void OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey("bench");

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            var span = reader.GetRemainingBytesSpan();
            if (!server)
            {
                // The server sends the client nothing but pongs, so an arrival counts as an answer
                // without a look at its bytes.
                pair._answered++;
                return;
            }
            if (span[1] == 0)
            {
                peer.Send(pair._pong, DeliveryMethod.ReliableOrdered);
                // The pong is flushed straight away, as the ping was, and does not wait for the
                // server's next step.
                pair._server.ManualUpdate(0);
            }
            else pair._received++;
        }

        /// <summary>
        /// The interface requires the remaining callbacks, but Start reads the connection state
        /// directly and the workloads need only received data.
        /// </summary>
        public void OnPeerConnected(LiteNetPeer peer) { }
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
