using Lounge.Platform.LocalCloud;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.LocalCloud;

/// <summary>A harness with one device and a temp cloud folder; settings made here use both and answer at once.</summary>
public sealed class StandInRig : IDisposable
{
    public StandInRig(string deviceName = "host")
    {
        Harness = new DeviceHarness();
        Device = Harness.AddDevice(deviceName);
        Time = new ClockTimeProvider(Harness.Clock);
        Root = Path.Combine(Harness.RootFolder, "cloud");
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public ClockTimeProvider Time { get; }
    public string Root { get; }

    public T Settings<T>(T settings, double latency = 0) where T : LocalCloudSettings
    {
        settings.RootFolder = Root;
        settings.Time = Time;
        settings.LatencySeconds = latency;
        settings.InstallationId = Device.Name;
        return settings;
    }

    /// <summary>Moves the shared clock (and so the UTC time) without stepping a frame per second.</summary>
    public void Jump(TimeSpan span)
    {
        Harness.Clock.Advance(span.TotalSeconds);
        Harness.Frame();
    }

    public void Dispose() => Harness.Dispose();
}
