using Lounge.Composition;
using Lounge.Engine;
using Lounge.Platform.Eos;
using Lounge.Platform.LocalCloud;
using Lounge.Screens;
using Lounge.Platform.PlayFab;
using Lounge.Services;
using Lounge.TestSupport;
using Lounge.Tests.Net.Eos;
using Lounge.Tests.Services;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Tests.Screens;

/// <summary>
/// Devices running the app's start-up with its screens (splash gate, menus) on a manual clock, with the online
/// stand-ins in the harness's folder answering in the next frame unless a test adjusts them.
/// </summary>
internal sealed class ScreensRig : IDisposable
{
    public ScreensRig(int seed)
    {
        Harness = new DeviceHarness(seed);
        EosConfigFolder = EosSystemRig.WriteConfig(Path.Combine(Harness.RootFolder, "eos-config"));
    }

    public DeviceHarness Harness { get; }

    /// <summary>The online services all devices of the rig reach.</summary>
    public EosService Eos { get; } = new();

    public string EosConfigFolder { get; }

    /// <summary>A device started with the screens; <paramref name="adjust"/> changes the stand-ins' settings, <paramref name="before"/> runs on it first.</summary>
    /// <param name="prefsFile">The device's preferences file (a later device given the same one is the same device's next run).</param>
    /// <param name="uniqueId">The device's identity, by default from its name (two devices of one identity share the account).</param>
    public TestDevice Start(string name = "host", DeviceFacts? facts = null, Action<LocalCloudSettings>? adjust = null, Action? before = null, string? prefsFile = null, string? uniqueId = null)
    {
        facts ??= DeviceFactsPresets.Host();
        facts.UniqueId = uniqueId ?? $"{name}-device";
        var device = Harness.AddDevice(name, facts, prefsFile: prefsFile);
        var cloud = Path.Combine(Harness.RootFolder, "cloud");
        device.Run(() => PlayFabClient.Install(new PlayFabClient(new PlayFabCloud(Path.Combine(cloud, "playfab"), new ClockUtcTime(Harness.Clock)), "T3ST1")));
        ServicePlatform.Configure(device.Runtime, cloud, settings =>
        {
            settings.LatencySeconds = 0;
            adjust?.Invoke(settings);
        });
        device.Run(() =>
        {
            EosSettings.Backend = new InProcessEosBackend(Eos);
            EosSettings.ConfigFolder = EosConfigFolder;
            var network = NetworkScene.Settings;
            network.LanPort = 0;
            network.DiscoveryBindPort = 0;
            network.DiscoveryPort = FreeUdpPort();
        });
        if (before is not null) device.Run(before);
        LoungeComposition.Start(device.Runtime, withScreens: true);
        return device;
    }

    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600) => Harness.RunUntilOrFail(condition, what, maxFrames);

    public void Dispose() => Harness.Dispose();
}
