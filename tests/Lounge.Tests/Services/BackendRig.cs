using System.Text.Json.Nodes;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Services;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

/// <summary>
/// Devices of one harness that share a PlayFab stand-in folder, with the system's start-up on each. Several rigs
/// may share one folder, as runs of the app on one machine do; the rig that made the folder removes it.
/// </summary>
internal sealed class BackendRig : IDisposable
{
    public const string TitleId = "T3ST1";

    public BackendRig(int seed, string? cloudFolder = null)
    {
        Harness = new DeviceHarness(seed);
        CloudFolder = cloudFolder ?? Path.Combine(Harness.RootFolder, "cloud");
        Utc = new ClockUtcTime(Harness.Clock);
        Cloud = new PlayFabCloud(CloudFolder, Utc);
    }

    public DeviceHarness Harness { get; }
    public string CloudFolder { get; }
    public ClockUtcTime Utc { get; }
    public PlayFabCloud Cloud { get; }

    /// <summary>
    /// A desktop device with its PlayFab client installed; its device id is <paramref name="uniqueId"/>. With a
    /// <paramref name="dataFolder"/> its data and key/value store live there, so a device of a later rig on the same
    /// folder is the next run of the same installation.
    /// </summary>
    public TestDevice AddDevice(string name = "host", string? uniqueId = null, DeviceFacts? facts = null, string? dataFolder = null)
    {
        facts ??= DeviceFactsPresets.Host();
        facts.UniqueId = uniqueId ?? $"{name}-device";
        if (dataFolder is not null) facts.PersistentDataPath = dataFolder;
        var device = Harness.AddDevice(name, facts, prefsFile: dataFolder is null ? null : Path.Combine(dataFolder, "prefs.json"));
        device.Run(() =>
        {
            PlayFabClient.Install(new PlayFabClient(Cloud, TitleId));
            ZelkPrefsController.UtcTime = Utc;
        });
        // The other stand-ins keep their state beside the harness's devices, answering in the next frame.
        ServicePlatform.Configure(device.Runtime, Path.Combine(Harness.RootFolder, "services"), settings => settings.LatencySeconds = 0);
        return device;
    }

    /// <summary>A device running the system's start-up; <paramref name="before"/> runs on it first (stored preferences, ...).</summary>
    public TestDevice StartSystem(string name = "host", string? uniqueId = null, DeviceFacts? facts = null, Action? before = null,
        Action<GameObject>? configure = null, string? dataFolder = null)
    {
        var device = AddDevice(name, uniqueId, facts, dataFolder);
        if (before is not null) device.Run(before);
        LoungeComposition.Start(device.Runtime, configure);
        return device;
    }

    /// <summary>Runs frames until the device's backend has a live login.</summary>
    public void RunUntilConnected(TestDevice device) =>
        Harness.RunUntilOrFail(() => device.Run(() => BackendController.DoesInstanceExist()?.IsConnectedToBackend ?? false), "a live login");

    /// <summary>
    /// An e-mail account registered from a device of its own ("other"), whose account it becomes; <paramref name="before"/>
    /// runs on that device first (preferences the account should hold). Returns the account's id.
    /// </summary>
    public string RegisterEmailAccount(string email, string password, Action<TestDevice>? before = null)
    {
        var other = StartSystem("other", uniqueId: "device-other");
        RunUntilConnected(other);
        var account = other.Run(() => Backend(other).UserId)!;
        before?.Invoke(other);
        other.Run(() => Backend(other).RegisterWithEmailAndPassword(email, password));
        Harness.RunUntilOrFail(() => Account(account)["Email"] is not null, "the e-mail account");
        return account;
    }

    /// <summary>An account's file in the stand-in's folder.</summary>
    public JsonNode Account(string playFabId) => JsonNode.Parse(File.ReadAllText(Path.Combine(Cloud.AccountsFolder, playFabId + ".json")))!;

    /// <summary>Whether the account holds the custom (desktop device) identifier.</summary>
    public bool HoldsCustomId(string playFabId, string deviceId) =>
        Account(playFabId)["LinkedIds"]?["CustomId"]?.AsArray().Any(n => n?.GetValue<string>() == deviceId) ?? false;

    /// <summary>The text of a user-data entry of the account, or null.</summary>
    public string? UserData(string playFabId, string key) => Account(playFabId)["UserData"]?[key]?["Value"]?.GetValue<string>();

    /// <summary>The first scene's analytics controller reports only to a recording service, handed to <paramref name="made"/>.</summary>
    public static Action<GameObject> ReportTo(Action<RecordingAnalyticsService> made) => root =>
    {
        var service = DataAsset.Create<RecordingAnalyticsService>();
        root.GetComponentInChildren<AnalyticsController>(includeInactive: true)!._defaultAnalyticsServices = [service];
        made(service);
    };

    public static PlayfabBackendController Backend(TestDevice device) => device.Run(() => (PlayfabBackendController)BackendController.Instance!);

    public static PlayfabZelkPrefsController Prefs(TestDevice device) => device.Run(() => PlayfabZelkPrefsController.Instance!);

    public static PlayFabClient Client(TestDevice device) => device.Run(() => PlayFabClient.Current);

    public static AnalyticsController Analytics(TestDevice device) => device.Run(() => AnalyticsController.Instance!);

    public void Dispose() => Harness.Dispose();
}
