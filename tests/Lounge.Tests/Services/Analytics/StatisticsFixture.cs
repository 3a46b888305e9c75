using System.Text.Json;
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Tests.Framework;
using Lounge.TestSupport;

namespace Lounge.Tests.Services.Analytics;

/// <summary>
/// One device with a device-only preferences controller that counts the writes of "Statistics", a stub back end
/// whose logins the test ends, and the session and statistics controllers; the statistics go to two services
/// (the first throws when told to) and a missing one.
/// </summary>
internal sealed class StatisticsFixture : IDisposable
{
    /// <summary>Counts the writes of the statistics preference.</summary>
    public sealed class CountingPrefsController : ZelkPrefsController
    {
        public int StatisticsWrites;

        protected override void HandleRegistration() { }

        protected override void HandleLogin(bool userChanged) { }

        protected override void _SetPrefValue(string key, string? value, PrefsValueEventDelegate? callback, PrefsOptions options)
        {
            if (key == StatisticsController.StatisticsKey) StatisticsWrites++;
            base._SetPrefValue(key, value, callback, options);
        }
    }

    /// <summary>A statistic service that records what reaches it, or throws.</summary>
    public sealed class RecordingStatisticService : AStatisticService
    {
        public readonly List<(string Key, string Value)> Set = [];
        public readonly List<int> Bulk = [];
        public bool Throw;

        public override void SetStatistic(string key, string value)
        {
            if (Throw) throw new InvalidOperationException("service down");
            Set.Add((key, value));
        }

        public override void SetStatistics(IReadOnlyDictionary<string, string> statistics)
        {
            if (Throw) throw new InvalidOperationException("service down");
            Bulk.Add(statistics.Count);
        }
    }

    public StatisticsFixture(string? stored = null, Action<GameObject>? before = null)
    {
        Harness = new DeviceHarness(seed: 310);
        Device = Harness.AddDevice("d");
        (Prefs, Backend, Statistics, Broken, Recording) = Device.Run(() =>
        {
            ZelkPrefsController.UtcTime = new ClockUtcTime(Harness.Clock);
            var go = new GameObject("controllers");
            go.SetActive(false);
            var prefs = go.AddComponent<CountingPrefsController>();
            var backend = go.AddComponent<StubBackendController>();
            backend.userId = "user-1";
            go.AddComponent<SessionDataController>();
            var statistics = go.AddComponent<StatisticsController>();
            var broken = DataAsset.Create<RecordingStatisticService>();
            var recording = DataAsset.Create<RecordingStatisticService>();
            statistics._statisticServices = [broken, null, recording];
            if (stored is not null) PlayerPrefs.SetString(StatisticsController.StatisticsKey, new ZelkPref(StatisticsController.StatisticsKey) { StringValue = stored }.ToJson());
            before?.Invoke(go);
            go.SetActive(true);
            return (prefs, backend, statistics, broken, recording);
        });
        Harness.RunFrames(1);
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public CountingPrefsController Prefs { get; }
    public StubBackendController Backend { get; }
    public StatisticsController Statistics { get; }
    public RecordingStatisticService Broken { get; }
    public RecordingStatisticService Recording { get; }

    public string SessionId => Run(() => SessionDataController.Instance!.SessionId);

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);

    /// <summary>Ends a login attempt, as the back end does after each.</summary>
    public void Login(BackendRequestResult result = BackendRequestResult.Success) =>
        Run(() => Backend.FinishLoginProcess(result, AuthenticationMethod.DeviceId, result == BackendRequestResult.Success ? 0 : 1001));

    /// <summary>The table as written to the preference, read back.</summary>
    public Dictionary<string, string> Saved() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(Run(() => Prefs.GetPrefInstanceByKey(StatisticsController.StatisticsKey, null, null, PrefsOptions.RawPrefValue, null).StringValue)!)!;

    /// <summary>The unreadable texts kept aside, each under the key named by its hash, in the order of their texts.</summary>
    public string[] KeptUnreadable() => Run(() => Prefs.PrefsByKey
        .Where(p => p.Key.StartsWith(StatisticsController.UnreadableStatisticsPrefix, StringComparison.Ordinal))
        .Select(p =>
        {
            Assert.Equal(StatisticsController.UnreadableStatisticsKeyOf(p.Value.StringValue!), p.Key);
            Assert.Equal(p.Value.ToJson(), PlayerPrefs.GetString(p.Key));
            return p.Value.StringValue!;
        })
        .Order(StringComparer.Ordinal)
        .ToArray());

    public void Dispose() => Harness.Dispose();
}
