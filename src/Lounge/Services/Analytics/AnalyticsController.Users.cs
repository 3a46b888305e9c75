/*
 * Passes tutorial progress, user properties, install attribution, the developer flag and the
 * consent choice to the active services. Tutorial step, attribution and consent are also written
 * to PlayerPrefs, each followed by ScheduleLocalPrefsSave, which leaves the write to disk for
 * later. On the next run Awake applies a stored choice to anonymize and Start restores the
 * tutorial step. User properties reach only services that implement
 * IAnalyticsUserPropertiesService.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;

namespace Lounge.Services.Analytics;

public sealed partial class AnalyticsController
{
    public const string SetUserPropertyError = "[AnalyticsController.SetUserProperty] Exception setting user property \"{0}\". Service name: {1}. Exception: {2}";
    public const string UserAcquisitionError = "[AnalyticsController.TrackUserAcquisitionEvent] Error triggering event for Analytics Service: {0}. Exception: {1}";
    public const string SetUserPropertiesError = "[AnalyticsController.SetUserProperties] Exception setting {0} user properties for service \"{1}\". Exception: {2}";

    /// <summary>
    /// Means that no step is known. Start uses it as the default when reading the stored step, so a
    /// device without one keeps -999, which does not block tracking.
    /// </summary>
    private int _currentTutorialStep = -999;

    /// <summary>
    /// Raised with true for anonymized, at every AnonymizeUserData call, even when the choice stays
    /// the same.
    /// </summary>
    public event Action<bool>? EvtAnonymizeUserDataChanged;

    public int CurrentTutorialStep => _currentTutorialStep;

    /// <summary>-1 start, 0 skipped, -2 finished, other values step numbers; nothing after skipped or finished.</summary>
    public void TrackTutorialStep(int step)
    {
        // Start reloads the stored step, so a tutorial finished or skipped in an earlier run stays
        // closed in this one. Other steps are not checked for order or repeats: 3, 3, 2 are all
        // sent.
        if (_currentTutorialStep is -2 or 0) return;
        foreach (var service in _analyticsServices) service.TrackTutorialStep(step);
        _currentTutorialStep = step;
        PlayerPrefs.SetInt(TutorialStepKey, step);
        ScheduleLocalPrefsSave();
    }

    public void SetUserProperty(string name, object? value)
    {
        if (!ValidateMainThread()) return;
        foreach (var service in _analyticsServices)
        {
            // Services without user properties are passed over silently. Pending event parameters
            // play no part here and are not cleared.
            if (service is not IAnalyticsUserPropertiesService properties) continue;
            try
            {
                properties.SetUserProperty(name, value);
            }
            catch (Exception e)
            {
                Log.Error(SetUserPropertyError, name, service.GetType().Name, e);
            }
        }
    }

    /// <summary>
    /// Every service is handed the same dictionary, not a copy, so an implementation must treat it
    /// as read-only.
    /// </summary>
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        if (!ValidateMainThread()) return;
        foreach (var service in _analyticsServices)
        {
            if (!EngineObject.IsAlive(service) || service is not IAnalyticsUserPropertiesService target) continue;
            try
            {
                target.SetUserProperties(properties);
            }
            catch (Exception e)
            {
                Log.Error(SetUserPropertiesError, properties.Count, service.GetType().Name, e);
            }
        }
    }

    /// <summary>
    /// The install's attribution record: ignored once the statistics have counted a session (it belongs to the
    /// first launch only); otherwise its source, campaign and medium are kept on the device and set as user
    /// properties, and every service gets the record, each in its own guard.
    /// </summary>
    public void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Without a statistics controller the record is accepted, as it is with a count of 0; from
        // a count of 1 on it is dropped.
        if (StatisticsController.DoesInstanceExist() is { TotalSessions: > 0 }) return;
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in new[] { (PlayerTags.UtmSource, record.Source), (PlayerTags.UtmCampaign, record.CampaignName), (PlayerTags.UtmMedium, record.Medium) })
        {
            // An empty field neither overwrites a stored value nor becomes a property: source
            // "news", no campaign and medium "cpc" give two properties.
            if (string.IsNullOrEmpty(value)) continue;
            PlayerPrefs.SetString(key, value);
            properties[key] = value;
        }
        // When all three fields are empty nothing is stored or set, yet the services below still
        // get the record.
        if (properties.Count > 0)
        {
            SetUserProperties(properties);
            ScheduleLocalPrefsSave();
        }
        foreach (var service in _analyticsServices)
        {
            try
            {
                service.TrackUserAcquisitionEvent(record);
            }
            catch (Exception e)
            {
                Log.Error(UserAcquisitionError, service.GetType().Name, e);
            }
        }
    }

    public void SetUserAsDev(bool isDevUser)
    {
        if (!ValidateMainThread()) return;
        foreach (var service in _analyticsServices) service.SetUserAsDev(isDevUser);
    }

    /// <summary>
    /// The choice is stored before the event is raised, so a handler that calls
    /// IsDataCollectionAnonymized already sees the new value.
    /// </summary>
    public void AnonymizeUserData(bool anonymize)
    {
        foreach (var service in _analyticsServices) service.AnonymizeUser(anonymize);
        PlayerPrefs.SetInt(AnonymizeKey, anonymize ? 1 : 0);
        ScheduleLocalPrefsSave();
        EvtAnonymizeUserDataChanged?.Invoke(anonymize);
    }

    public void EnableDataCollection() => AnonymizeUserData(false);

    public void DisableDataCollection() => AnonymizeUserData(true);

    public bool IsDataCollectionAnonymized() => IsDataCollectionAnonymizedOnDevice();

    /// <summary>The stored consent choice of the current device, readable before the controller exists.</summary>
    public static bool IsDataCollectionAnonymizedOnDevice() => PlayerPrefs.GetInt(AnonymizeKey, 0) != 0;

    /// <summary>
    /// Follows the stored choice, whose default is 0, so a device where nobody has chosen yet
    /// counts as enabled.
    /// </summary>
    public bool IsDataCollectionEnabled() => !IsDataCollectionAnonymized();

    private void SendDeviceProperties()
    {
        // Drops whatever was pending when Start got here, so it cannot travel with the boot timer
        // that Start sends afterwards.
        ClearParameters();
        // Missing build settings count as not being a demo, so the property is present either way.
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [PlayerTags.Platform] = Application.Platform.ToString(),
            [PlayerTags.Resolution] = string.Format("{0}x{1}", Screen.Width, Screen.Height),
            [PlayerTags.DeviceModel] = Runtime.Facts.Model,
            [PlayerTags.GraphicsDeviceName] = GraphicsDeviceInfo.Of(Runtime.Renderer).DeviceName,
            [PlayerTags.AppVersion] = Application.Version,
            [PlayerTags.AppInstallMode] = (int)Application.InstallMode,
            [PlayerTags.IsDemoVersion] = _buildSettings?.IsDemo ?? false,
        };
        SetUserProperties(properties);
        ClearParameters();
    }
}
