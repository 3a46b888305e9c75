using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Benchmarks;

/// <summary>A message of two ints and a text, written and read field by field.</summary>
public readonly record struct BenchMessage(int A, int B, string? Text) : INetMessage<BenchMessage>
{
    public static void Write(NetWriter writer, in BenchMessage message)
    {
        writer.WriteInt32(message.A);
        writer.WriteInt32(message.B);
        writer.WriteString(message.Text);
    }

    public static BenchMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
}

/// <summary>Encoding cost: a message of two ints and a 200-byte text, written into a reused buffer and read back.</summary>
[MemoryDiagnoser]
public class WireEncodingBenchmarks
{
    private readonly NetWriter _writer = new();
    private readonly BenchMessage _message = new(123456, -300, new string('x', 200));

    [Benchmark]
    public int EncodeAndDecode()
    {
        _writer.Reset();
        BenchMessage.Write(_writer, _message);
        var reader = new NetReader(_writer.Written);
        var decoded = BenchMessage.Read(ref reader);
        reader.EnsureEnd();
        return decoded.A + decoded.Text!.Length;
    }

    [Benchmark]
    public int Encode()
    {
        _writer.Reset();
        BenchMessage.Write(_writer, _message);
        return _writer.Length;
    }
}

/// <summary>
/// Host and clients as device runtimes of one process over the LAN transport on 127.0.0.1: a broadcast from the
/// host to 8 clients and their 8 answers, and one client's stream of small reliable messages to the host.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LanNetworkBenchmarks
{
    private const int Clients = 8;
    private const int Stream = 10_000;

    private readonly List<DeviceRuntime> _devices = [];
    private NetworkManager _host = null!;
    private NetworkManager[] _phones = null!;
    private int _answers;
    private int _received;
    private int _lastSequence;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock();
        _host = AddDevice("host", clock, new LanTransport { BindAddress = "127.0.0.1", Port = 0 });
        _host.Runtime.Run(() =>
        {
            _host.ServerManager.RegisterBroadcast<BenchMessage>((_, m, _) =>
            {
                if (m.A < 0) _answers++;
                else
                {
                    if (m.A != _lastSequence + 1) throw new InvalidOperationException($"Message {m.A} arrived after {_lastSequence}.");
                    _lastSequence = m.A;
                    _received++;
                }
            });
            _host.ServerManager.StartConnection();
        });
        StepUntil(() => _host.IsServerStarted);
        var port = (ushort)_host.TransportManager.GetTransport<LanTransport>()!.LocalPort;
        _phones = new NetworkManager[Clients];
        for (var i = 0; i < Clients; i++)
        {
            var phone = _phones[i] = AddDevice("phone" + i, clock, new LanTransport
            {
                ClientBindAddress = "127.0.0.1",
                ClientAddress = "127.0.0.1",
                Port = port,
            });
            phone.Runtime.Run(() =>
            {
                // Each client answers the host's broadcast at once, from inside its network poll.
                phone.ClientManager.RegisterBroadcast<BenchMessage>((m, _) => phone.ClientManager.Broadcast(new BenchMessage(-1, m.B, null)));
                phone.ClientManager.StartConnection();
            });
        }
        StepUntil(() => _phones.All(p => p.ClientManager.Connection.IsAuthenticated));
    }

    private NetworkManager AddDevice(string name, ManualClock clock, Transport transport)
    {
        var runtime = new DeviceRuntime(new DeviceOptions { Name = name, Clock = clock, Seed = 1 });
        _devices.Add(runtime);
        return runtime.Run(() =>
        {
            var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
            m.Transport = transport;
            m.Messages.Register<BenchMessage>();
            return m;
        });
    }

    private void StepAll()
    {
        foreach (var d in _devices) d.Step();
    }

    private void StepUntil(Func<bool> condition)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The benchmark's devices did not get there in 10 s.");
            StepAll();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var d in _devices) d.Dispose();
    }

    /// <summary>One broadcast from the host to every client and every client's answer back at the host.</summary>
    [Benchmark]
    public void BroadcastToEightClientsAndAnswers()
    {
        _answers = 0;
        _host.Runtime.Run(() => _host.ServerManager.Broadcast(new BenchMessage(0, 1, "ping")));
        StepUntil(() => _answers == Clients);
    }

    /// <summary>10,000 small reliable messages from one client, 200 per frame, all received in order at the host.</summary>
    [Benchmark(OperationsPerInvoke = Stream)]
    public void StreamFromOneClient()
    {
        _received = 0;
        _lastSequence = 0;
        var phone = _phones[0];
        var sent = 0;
        while (sent < Stream)
        {
            phone.Runtime.Run(() =>
            {
                for (var i = 0; i < 200 && sent < Stream; i++) phone.ClientManager.Broadcast(new BenchMessage(++sent, 7, "input"));
            });
            StepAll();
        }
        StepUntil(() => _received == Stream);
    }
}
