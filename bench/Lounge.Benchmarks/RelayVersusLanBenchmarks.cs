/*
 * Measures the same round trip and message stream over two transports, so that the difference
 * between the results is the cost of the relay path. The benchmark class only forwards to two
 * pairs of devices that share the ProjectPair base. RelayPair supplies what the relay needs: its
 * constructor starts a loopback service and writes the config file, Prepare logs a device in and
 * records its platform and user, and the transport overrides read that record. The host must
 * therefore be prepared before the phone's transport is made.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Benchmarks;

/// <summary>
/// The relay transport through the online service served on 127.0.0.1 (as in play on one machine) beside the LAN
/// transport, the same host and phone devices doing the same work: one reliable round trip, and a stream of small
/// reliable messages, 200 per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RelayVersusLanBenchmarks
{
    private readonly ProjectPair _lan = new();
    private readonly RelayPair _relay = new();

    /// <summary>
    /// Both pairs are started for each benchmark, including those that use just one of them.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _lan.Start();
        _relay.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lan.Dispose();
        _relay.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LanRoundTrip() => _lan.RoundTrip();

    [Benchmark]
    public void RelayRoundTrip() => _relay.RoundTrip();

    /// <summary>
    /// The count given to BenchmarkDotNet and the count sent must be the same constant, because the
    /// reported time and bytes are divided by it to give a cost per message.
    /// </summary>
    [Benchmark(OperationsPerInvoke = LanVersusRawBenchmarks.Stream)]
    public void LanStream() => _lan.StreamToHost(LanVersusRawBenchmarks.Stream);

    [Benchmark(OperationsPerInvoke = LanVersusRawBenchmarks.Stream)]
    public void RelayStream() => _relay.StreamToHost(LanVersusRawBenchmarks.Stream);
}

/// <summary>A host and a phone, each logged in to a socket-served online service, over the relay transport.</summary>
internal sealed class RelayPair : ProjectPair
{
    /// <summary>
    /// The random suffix gives each instance its own folder, so no device data from an earlier run
    /// is found and every login starts from a new device.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lounge-relay-bench-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Port 0 lets the system choose a free port; Prepare reads the real one from LocalEndPoint,
    /// which is why the constructor starts the server first.
    /// </summary>
    private readonly EosSocketServer _server = new(new EosService(), new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0 });
    /// <summary>
    /// Keyed by the device name given to Prepare; the transports look up exactly "host" and
    /// "phone".
    /// </summary>
    private readonly Dictionary<string, (PlatformInterface Platform, ProductUserId User)> _devices = [];
    private readonly string _config;

    public RelayPair()
    {
        _server.Start();
        _config = Path.Combine(_folder, EosConfig.DefaultFileName);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(_config, """
            {"productName":"Lounge","productVersion":"1.0","productID":"p1","sandboxID":"s1","deploymentID":"d1","clientID":"c1","clientSecret":"secret"}
            """);
    }

    private static ConnectLoginOptions LoginOptions => new()
    {
        Credentials = new ConnectCredentials { Type = ExternalCredentialType.DeviceidAccessToken },
        UserLoginInfo = new UserLoginInfo { DisplayName = "Bench" },
    };

    /// <summary>Starts the device's platform and logs a new device user in.</summary>
    protected override void Prepare(string name, DeviceRuntime runtime)
    {
        var platform = runtime.Run(() => PlatformInterface.Create(new PlatformOptions
        {
            ConfigFilePath = _config,
            Backend = new SocketEosBackend("127.0.0.1", _server.LocalEndPoint.Port),
            DataFolder = Path.Combine(_folder, name),
        })) ?? throw new InvalidOperationException("The platform did not start.");
        var connect = platform.GetConnectInterface();
        ProductUserId? user = null;
        Result? failed = null;
        // The calls are chained through callbacks: create the device id, log in, then create a
        // user from the continuance token. A new device has no user yet, so a login without a
        // token is recorded as a failure.
        runtime.Run(() => connect.CreateDeviceId(new CreateDeviceIdOptions { DeviceModel = "Bench" }, _ => connect.Login(LoginOptions, first =>
        {
            if (first.ContinuanceToken is null)
            {
                failed = first.ResultCode;
                return;
            }
            connect.CreateUser(new CreateUserOptions { ContinuanceToken = first.ContinuanceToken }, made =>
            {
                if (made.LocalUserId is null) failed = made.ResultCode;
                else user = made.LocalUserId;
            });
        })));
        // The callbacks set one of the two variables while the runtime is stepped; waiting for
        // either lets a refused login end the wait at once and be reported with its result code.
        LanVersusRawBenchmarks.Until(() => user is not null || failed is not null, runtime.Step);
        if (user is null) throw new InvalidOperationException($"The {name} device did not log in: {failed}.");
        _devices[name] = (platform, user);
    }

    /// <summary>
    /// The platform is looked up when the transport asks for it, not when the transport is built.
    /// </summary>
    protected override Transport HostTransport() => new EosRelayTransport { PlatformSource = () => _devices["host"].Platform };

    /// <summary>
    /// Unlike the platform, the host's user id is read immediately, so a missing "host" entry
    /// throws here.
    /// </summary>
    protected override Transport PhoneTransport(NetworkManager host) => new EosRelayTransport
    {
        PlatformSource = () => _devices["phone"].Platform,
        RemoteProductUserId = _devices["host"].User.ToString(),
    };

    public override void Dispose()
    {
        // The folder goes last, after the devices and the server, since it holds the config and
        // each platform's data.
        base.Dispose();
        _server.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind.
        }
    }
}
