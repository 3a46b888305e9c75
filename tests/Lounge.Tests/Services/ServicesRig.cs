using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Platform.LocalCloud;
using Lounge.Services;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

/// <summary>
/// One device whose vendor stand-ins keep their cloud state in the harness's temp folder and answer in the next
/// frame; the stand-ins' files of the device are read back here.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig(Action<LocalCloudSettings>? adjust = null, string deviceName = "d", DeviceFacts? facts = null)
    {
        Harness = new DeviceHarness(seed: 300);
        Device = Harness.AddDevice(deviceName, facts);
        Root = Path.Combine(Harness.RootFolder, "cloud");
        ServicePlatform.Configure(Device.Runtime, Root, settings =>
        {
            settings.LatencySeconds = 0;
            settings.InstallationId = deviceName;
            adjust?.Invoke(settings);
        });
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public string Root { get; }

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);

    public void Frames(int count = 1) => Harness.RunFrames(count);

    public IReadOnlyList<JsonObject> FirebaseAnalytics => Records("firebase", "analytics.jsonl");

    public IReadOnlyList<JsonObject> Crashlytics => Records("firebase", "crashlytics.jsonl");

    public IReadOnlyList<JsonObject> Singular => Records("attribution", "events.jsonl");

    public IReadOnlyList<JsonObject> Embrace => Records("embrace", "embrace.jsonl");

    /// <summary>The records of one call, with the "dropped" ones left out.</summary>
    public static IEnumerable<JsonObject> Taken(IEnumerable<JsonObject> records, string call) =>
        records.Where(r => (string?)r["call"] == call && r["dropped"] is null);

    /// <summary>Makes an inactive object with the component, lets the test set its fields, then activates it.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Component, new() => Run(() =>
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    });

    public void Dispose() => Harness.Dispose();

    private IReadOnlyList<JsonObject> Records(string product, string file) =>
        JsonLines.ReadAll(Path.Combine(Root, product, "installs", Device.Name, file));
}
