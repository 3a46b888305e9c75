using System.Diagnostics;
using Lounge.Platform.Eos;
using Lounge.TestSupport;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Platform.Tests.Eos;

/// <summary>
/// Devices on one manual clock sharing one in-process service, with a configuration file and helpers that start a
/// call inside a device, check that the answer does not come inside the call, and run frames until it comes.
/// </summary>
internal sealed class EosRig : IDisposable
{
    public const string DisplayName = "Lounge";

    public EosRig(int seed)
    {
        Harness = new DeviceHarness(seed);
        ConfigPath = Path.Combine(Harness.RootFolder, "config", EosConfig.DefaultFileName);
        WriteConfig(ConfigPath);
    }

    public DeviceHarness Harness { get; }

    /// <summary>
    /// For socket backends: wait for answers in real time, stepping the devices without moving the manual clock,
    /// so that no request time-out runs while bytes are on their way.
    /// </summary>
    public bool RealTime { get; set; }
    public EosService Service { get; } = new();
    public string ConfigPath { get; }

    public static void WriteConfig(string path, string? json = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json ?? """
            {"productName":"Lounge","productVersion":"1.0","productID":"p1","sandboxID":"s1","deploymentID":"d1","clientID":"c1","clientSecret":"secret"}
            """);
    }

    public (TestDevice Device, PlatformInterface Platform) AddDevice(string name, EosBackend? backend = null, string? dataFolder = null)
    {
        var device = Harness.AddDevice(name);
        return (device, Start(device, backend, dataFolder));
    }

    public PlatformInterface Start(TestDevice device, EosBackend? backend = null, string? dataFolder = null) =>
        device.Run(() => PlatformInterface.Create(new PlatformOptions
        {
            ConfigFilePath = ConfigPath,
            Backend = backend ?? new InProcessEosBackend(Service),
            DataFolder = dataFolder,
        })) ?? throw new InvalidOperationException("The platform did not start.");

    /// <summary>Starts a call on the device and runs frames until its callback comes; it must not come inside the call.</summary>
    public T Await<T>(TestDevice device, Action<Action<T>> start, int maxFrames = 600) where T : class
    {
        T? answer = null;
        var calls = 0;
        device.Run(() => start(a =>
        {
            calls++;
            answer = a;
        }));
        Assert.Null(answer);
        WaitFor(() => answer is not null, $"answer {typeof(T).Name}", maxFrames);
        Assert.Equal(1, calls);
        return answer!;
    }

    /// <summary>Runs frames until the condition holds: on the manual clock, or in real time (see <see cref="RealTime"/>).</summary>
    public void WaitFor(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!RealTime)
        {
            Harness.RunUntilOrFail(condition, what, maxFrames);
            return;
        }
        var deadline = Stopwatch.GetTimestamp() + 10 * Stopwatch.Frequency;
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > deadline) throw new TimeoutException($"Not reached within 10 s: {what}.");
            foreach (var device in Harness.Devices) device.Step();
            Thread.Sleep(1);
        }
    }

    public ConnectLoginCallbackInfo DeviceLogin(TestDevice device, PlatformInterface platform) =>
        Await<ConnectLoginCallbackInfo>(device, cb => platform.GetConnectInterface().Login(DeviceLoginOptions, cb));

    /// <summary>The whole device login of a new device: no identity, create it, no user, create it, log in.</summary>
    public ProductUserId LogInNewDevice(TestDevice device, PlatformInterface platform)
    {
        var connect = platform.GetConnectInterface();
        Assert.Equal(Result.NotFound, DeviceLogin(device, platform).ResultCode);
        var created = Await<CreateDeviceIdCallbackInfo>(device, cb => connect.CreateDeviceId(new CreateDeviceIdOptions { DeviceModel = "Phone test Handheld Linux" }, cb));
        Assert.Equal(Result.Success, created.ResultCode);
        var first = DeviceLogin(device, platform);
        Assert.Equal(Result.InvalidUser, first.ResultCode);
        Assert.NotNull(first.ContinuanceToken);
        var user = Await<CreateUserCallbackInfo>(device, cb => connect.CreateUser(new CreateUserOptions { ContinuanceToken = first.ContinuanceToken }, cb));
        Assert.Equal(Result.Success, user.ResultCode);
        var last = DeviceLogin(device, platform);
        Assert.Equal(Result.Success, last.ResultCode);
        Assert.Equal(user.LocalUserId, last.LocalUserId);
        return last.LocalUserId!;
    }

    public static ConnectLoginOptions DeviceLoginOptions => new()
    {
        Credentials = new ConnectCredentials { Type = ExternalCredentialType.DeviceidAccessToken },
        UserLoginInfo = new UserLoginInfo { DisplayName = DisplayName },
    };

    public static CreateLobbyOptions LobbyOptions(ProductUserId owner, string? id, uint maxMembers = 64) => new()
    {
        LocalUserId = owner,
        MaxLobbyMembers = maxMembers,
        PermissionLevel = LobbyPermissionLevel.PublicAdvertised,
        BucketId = "ALL_LOBBIES",
        DisableHostMigration = true,
        LobbyId = id,
    };

    public void Dispose() => Harness.Dispose();
}
