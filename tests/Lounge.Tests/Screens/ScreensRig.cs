using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.PlayFab;
using Lounge.Services;
using Lounge.TestSupport;
using Lounge.Tests.Services;

namespace Lounge.Tests.Screens;

/// <summary>
/// Devices running the app's start-up with its screens (splash gate, menus) on a manual clock, with the online
/// stand-ins in the harness's folder answering in the next frame unless a test adjusts them.
/// </summary>
internal sealed class ScreensRig : IDisposable
{
    public ScreensRig(int seed) => Harness = new DeviceHarness(seed);

    public DeviceHarness Harness { get; }

    /// <summary>A device started with the screens; <paramref name="adjust"/> changes the stand-ins' settings, <paramref name="before"/> runs on it first.</summary>
    public TestDevice Start(string name = "host", DeviceFacts? facts = null, Action<LocalCloudSettings>? adjust = null, Action? before = null)
    {
        facts ??= DeviceFactsPresets.Host();
        facts.UniqueId = $"{name}-device";
        var device = Harness.AddDevice(name, facts);
        var cloud = Path.Combine(Harness.RootFolder, "cloud");
        device.Run(() => PlayFabClient.Install(new PlayFabClient(new PlayFabCloud(Path.Combine(cloud, "playfab"), new ClockUtcTime(Harness.Clock)), "T3ST1")));
        ServicePlatform.Configure(device.Runtime, cloud, settings =>
        {
            settings.LatencySeconds = 0;
            adjust?.Invoke(settings);
        });
        if (before is not null) device.Run(before);
        SystemStartup.Start(device.Runtime, withScreens: true);
        return device;
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600) => Harness.RunUntilOrFail(condition, what, maxFrames);

    public void Dispose() => Harness.Dispose();
}
