/*
 * Bundles a harness, one device, a recording preferences controller and a stub back end for the
 * preferences tests. Calls go through the device's Run so that they act on that device, and
 * disposing the fixture disposes the harness.
 */
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Tests.Services;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

/// <summary>One device with a preferences controller and a stub back end, on a harness clock with a UTC clock tied to it.</summary>
internal sealed class PrefsFixture : IDisposable
{
    public PrefsFixture(int seed = 40)
    {
        Harness = new DeviceHarness(seed);
        Device = Harness.AddDevice("d");
        Utc = new ClockUtcTime(Harness.Clock);
        (Prefs, Backend) = Device.Run(() =>
        {
            // Set before the controller is added, so that it starts on the clock that moves with
            // the harness.
            ZelkPrefsController.UtcTime = Utc;
            var go = new GameObject("controllers");
            return (go.AddComponent<RecordingPrefsController>(), go.AddComponent<StubBackendController>());
        });
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public ClockUtcTime Utc { get; }
    public RecordingPrefsController Prefs { get; }
    public StubBackendController Backend { get; }

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);

    /// <summary>
    /// A missing key and a stored empty string both come back as "".
    /// </summary>
    public string Stored(string key) => Run(() => PlayerPrefs.GetString(key, ""));

    public ZelkPref Pref(string key, PrefsOptions options = PrefsOptions.None) => Run(() => Prefs.GetPrefInstanceByKey(key, null, null, options, null));

    public void Dispose() => Harness.Dispose();
}
