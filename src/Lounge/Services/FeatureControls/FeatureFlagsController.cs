/*
 * Keeps a map from key to FeatureFlag and tells listeners when a status may have changed. A flag
 * enters the map through AddListenerToFeatureFlagChanges or a successful
 * TryLoadFeatureFlagFromRemoteConfig, while RefreshFeatureFlags only revisits keys already there.
 * Start hooks the remote settings and localization controllers, whose events lead to a refresh
 * with or without rereading the remote texts. The map and the flag event are static, whereas the
 * subscriptions to the other controllers belong to the instance and end in OnDestroy.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;

namespace Lounge.Services.FeatureControls;

/// <summary>
/// Feature flags whose per-language release status comes from remote configuration: a flag's key names a remote
/// text holding a JSON list of {"Language", "Status"}. Flags are refreshed on every activation of remote values and
/// announced again on every language change.
/// </summary>
public sealed class FeatureFlagsController : SingletonBehaviour<FeatureFlagsController>
{
    public const string StartCountLog1 = "[FeatureFlagsController.Start] [1] Feature Flags per Key count: {0}";
    public const string StartCountLog2 = "[FeatureFlagsController.Start] [2] Feature Flags per Key count: {0}";
    public const string DeserializeResultError = "[FeatureFlagsController] [{0}] Exception Deserializing Feature Flag from result: {1}";
    public const string DeserializeError = "[FeatureFlagsController] [{0}] Exception Deserializing Feature Flag: {1}";

    /// <summary>
    /// The converter lets a status be written by name, such as "Production"; its number is accepted
    /// too.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { Converters = { new JsonStringEnumConverter() } };
    private static readonly DeviceLocal<Dictionary<string, FeatureFlag>?> s_featureFlagsPerKey = new();
    private static readonly DeviceEvent<Action<FeatureFlag, FeatureFlagsController>> s_evtFeatureFlagUpdate = new();

    private ZelkRemoteSettingsController? _front;
    private LocalizationController? _localization;

    /// <summary>All known flags of this device, created on first use.</summary>
    private static Dictionary<string, FeatureFlag> FeatureFlagsPerKey
    {
        get
        {
            // The ref reaches the stored slot itself, so the assignment below keeps the new map
            // there and not in a local copy.
            ref var map = ref s_featureFlagsPerKey.Ref;
            return map ??= new Dictionary<string, FeatureFlag>(StringComparer.Ordinal);
        }
    }

    /// <summary>Raised for every known flag on each refresh.</summary>
    public static event Action<FeatureFlag, FeatureFlagsController> EvtFeatureFlagUpdate
    {
        add => s_evtFeatureFlagUpdate.Add(value);
        remove => s_evtFeatureFlagUpdate.Remove(value);
    }

    public event Action<FeatureFlagsController>? EvtFeatureFlagsControllerInitialized;

    protected override void Start()
    {
        base.Start();
        Log.Info(StartCountLog1, FeatureFlagsPerKey.Count);
        _front = ZelkRemoteSettingsController.DoesInstanceExist();
        if (_front is not null)
        {
            _front.EvtRemoteSettingsFetch += OnRemoteSettingsFetch;
            // If the settings are already initialized, their values are read now instead of at the
            // next fetch event.
            if (_front.IsInitialized()) RefreshFeatureFlags(loadFromRemoteConfig: true);
        }
        _localization = LocalizationController.DoesInstanceExist();
        if (_localization is not null) _localization.EvtLanguageChanged += OnLanguageChanged;
        // Raised after the first refresh, so a handler sees the remote values that were available
        // by then.
        EvtFeatureFlagsControllerInitialized?.Invoke(this);
        Log.Info(StartCountLog2, FeatureFlagsPerKey.Count);
    }

    protected override void OnDestroy()
    {
        // The map is static and would outlive this object; emptying it makes the next controller
        // start without the old flags.
        s_featureFlagsPerKey.Value?.Clear();
        if (_front is not null && IsAlive(_front)) _front.EvtRemoteSettingsFetch -= OnRemoteSettingsFetch;
        if (_localization is not null && IsAlive(_localization)) _localization.EvtLanguageChanged -= OnLanguageChanged;
        base.OnDestroy();
    }

    public void AddListenerToFeatureFlagChanges(string featureFlagKey, FeatureReleaseStatus defaultReleaseStatus, Action<FeatureFlag, FeatureFlagsController> callback)
    {
        ArgumentNullException.ThrowIfNull(featureFlagKey);
        ArgumentNullException.ThrowIfNull(callback);
        EvtFeatureFlagUpdate += callback;
        var flags = FeatureFlagsPerKey;
        // A flag that already came from remote values is used as it stands, while a default-only
        // one tries its remote text again. The callback runs at once only when remote statuses
        // exist; otherwise the caller has to read the current state itself.
        if ((flags.TryGetValue(featureFlagKey, out var existing) && existing.LoadedFromRemoteConfig) || TryLoadFeatureFlagFromRemoteConfig(featureFlagKey))
        {
            callback(flags[featureFlagKey], this);
            return;
        }
        // Storing a default flag makes the key known to RefreshFeatureFlags, which retries the
        // remote text later. A default of Development is stored as "Any" = Development. An earlier
        // default-only flag for the key is replaced, so the last caller's default stands.
        flags[featureFlagKey] = new FeatureFlag(featureFlagKey, [new FeatureFlagLanguageConfig { Language = FeatureFlag.LanguageWildcard, ReleaseStatus = defaultReleaseStatus }]);
    }

    public void RemoveListenerFromFeatureFlagChanges(Action<FeatureFlag, FeatureFlagsController> callback) => EvtFeatureFlagUpdate -= callback;

    public FeatureReleaseStatus GetFeatureReleaseStatus(string featureFlagKey, FeatureReleaseStatus defaultStatus) =>
        FeatureFlagsPerKey.TryGetValue(featureFlagKey, out var flag) ? flag.GetReleaseStatus(defaultStatus) : defaultStatus;

    /// <summary>
    /// For an unknown key the default decides: Production gives true and ClosedTest gives false.
    /// </summary>
    public bool IsFeatureAvailableForUsage(string featureFlagKey, FeatureReleaseStatus defaultReleaseStatus) =>
        FeatureFlagsPerKey.TryGetValue(featureFlagKey, out var flag)
            ? flag.IsAvailableForUsage(defaultReleaseStatus)
            : FeatureFlag.IsFeatureAvailableForUsage(defaultReleaseStatus);

    /// <summary>Reads the key's remote text as the flag's list; false (the flag unchanged) when missing, empty or not such JSON.</summary>
    public bool TryLoadFeatureFlagFromRemoteConfig(string key)
    {
        if (ZelkRemoteSettingsController.DoesInstanceExist() is not { } front || !front.TryGetRemoteSetting(key, "", out string text) || string.IsNullOrEmpty(text))
            return false;
        List<FeatureFlagLanguageConfig> configs;
        try
        {
            configs = JsonSerializer.Deserialize<List<FeatureFlagLanguageConfig>>(text, s_json) ?? throw new JsonException("The value is null.");
            // Checked before a flag is touched: Language becomes a dictionary key, and a null one
            // would throw in the middle of the rebuild, after the old entries were cleared.
            if (configs.Any(c => c is null || c.Language is null)) throw new JsonException("An element is null or has no Language.");
        }
        catch (JsonException e)
        {
            Log.Error(DeserializeResultError, key, LogText.Quote(text));
            Log.Error(DeserializeError, key, e.Message);
            return false;
        }
        var flags = FeatureFlagsPerKey;
        // An existing flag is updated in place, so code holding the object sees the new statuses.
        if (flags.TryGetValue(key, out var flag)) flag.UpdateReleaseStatusPerLanguages(configs);
        else flags[key] = flag = new FeatureFlag(key, configs);
        flag.LoadedFromRemoteConfig = true;
        return true;
    }

    public void RefreshFeatureFlags(bool loadFromRemoteConfig)
    {
        // The copy lets handlers register further keys during the loops without breaking the
        // enumeration; such keys wait for the next refresh.
        var snapshot = FeatureFlagsPerKey.Values.ToList();
        if (loadFromRemoteConfig)
            foreach (var flag in snapshot) TryLoadFeatureFlagFromRemoteConfig(flag.Key);
        // Announcing starts only after the reloads, so a handler that asks about another flag gets
        // its refreshed status. A flag whose reload failed is announced with its previous
        // statuses.
        foreach (var flag in snapshot)
            GuardedEvent.RaiseEach(s_evtFeatureFlagUpdate.Handler, handler => handler(flag, this), "[FeatureFlagsController.RefreshFeatureFlags] A listener failed: {0}");
    }

    private void OnRemoteSettingsFetch(ZelkRemoteSettingsController front) => RefreshFeatureFlags(loadFromRemoteConfig: true);

    /// <summary>
    /// A new language only changes which entry GetReleaseStatus picks, so the remote texts need no
    /// second reading.
    /// </summary>
    private void OnLanguageChanged(LocalizationController controller) => RefreshFeatureFlags(loadFromRemoteConfig: false);
}
