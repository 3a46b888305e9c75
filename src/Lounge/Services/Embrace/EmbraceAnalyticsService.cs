/*
 * Forwards analytics calls to the shared EmbraceSdk instance, mostly as breadcrumbs and session
 * properties. Init subscribes to two outside sources, the scene manager's SceneLoaded and the
 * crash metadata event of BugReportUtils, and DeInit undoes both, so scene breadcrumbs and crash
 * keys flow only between the two calls. The tracking, user and consent methods do not depend on
 * Init and go straight to the SDK.
 */
using System.Text;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Platform.Embrace;
using Lounge.Services.Analytics;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Services.Embrace;

/// <summary>
/// Analytics to the session-analytics SDK: every event becomes a breadcrumb (its parameters are not sent), user
/// properties become permanent session properties, loaded scenes become breadcrumbs and High-priority crash keys
/// session properties of this session.
/// </summary>
public sealed class EmbraceAnalyticsService : AbstractAnalyticsService, IAnalyticsUserPropertiesService
{
    public const string ScenePrefix = "Scene_";
    public const string UserAcquisitionPrefix = "UserAcquisitionEvent_";
    public const string ReferrerPrefix = "referrerUserId:";
    public const string EnabledNextStartLog = "[EmbraceAnalyticsService] Data collection is on again; the session SDK collects from the next start of the app.";

    /// <summary>
    /// Null means not subscribed. The manager is kept so that DeInit unsubscribes from the very one
    /// Init used, even if the current runtime has changed since.
    /// </summary>
    private SceneManager? _scenes;
    private bool _crashKeysSubscribed;

    public override bool HasFullEventParametersSupport => false;

    /// <summary>
    /// Both subscriptions are guarded, so a repeated Init adds no second handler and no doubled
    /// breadcrumbs; after DeInit it subscribes afresh.
    /// </summary>
    public override void Init()
    {
        if (_scenes is null)
        {
            _scenes = DeviceRuntime.CurrentOrThrow.Scenes;
            _scenes.SceneLoaded += OnSceneLoaded;
        }
        if (!_crashKeysSubscribed)
        {
            BugReportUtils.EvtSetUserCrashMetadata += OnSetUserCrashMetadata;
            _crashKeysSubscribed = true;
        }
    }

    public override void DeInit()
    {
        if (_scenes is not null)
        {
            _scenes.SceneLoaded -= OnSceneLoaded;
            _scenes = null;
        }
        if (_crashKeysSubscribed)
        {
            // The event is static, so a handler left on it would keep this service alive and still
            // forwarding keys.
            BugReportUtils.EvtSetUserCrashMetadata -= OnSetUserCrashMetadata;
            _crashKeysSubscribed = false;
        }
    }

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters) => EmbraceSdk.Instance.AddBreadcrumb(eventName);

    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        // The parts are joined without separators: campaign "spring", source "mail" and referrer
        // "42" give "UserAcquisitionEvent_springmailreferrerUserId:42". A null or empty source or
        // referrer is left out.
        var text = new StringBuilder(UserAcquisitionPrefix).Append(record.CampaignName);
        if (!string.IsNullOrEmpty(record.Source)) text.Append(record.Source);
        if (!string.IsNullOrEmpty(record.ReferrerUserId)) text.Append(ReferrerPrefix).Append(record.ReferrerUserId);
        EmbraceSdk.Instance.AddBreadcrumb(text.ToString());
    }

    public void SetUserProperty(string name, object? value) =>
        EmbraceSdk.Instance.AddSessionProperty(name, AnalyticsController.ValueText(value), permanent: true);

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var (name, value) in properties) SetUserProperty(name, value);
    }

    public override void SetUserId(string? userId) => EmbraceSdk.Instance.SetUserIdentifier(userId);

    public override void SetEmail(string? email)
    {
        // Null or empty means there is no address, so the stored one is cleared instead of being
        // set to an empty text.
        if (string.IsNullOrEmpty(email)) EmbraceSdk.Instance.ClearUserEmail();
        else EmbraceSdk.Instance.SetUserEmail(email);
    }

    public override void AnonymizeUser(bool anonymize) => SetDataCollectionStatus(!anonymize);

    /// <summary>
    /// Off disables the SDK for the rest of the run; the SDK cannot be enabled again within a session, so on takes
    /// effect at the next start (the initializer then starts it enabled).
    /// </summary>
    public override void SetDataCollectionStatus(bool enable)
    {
        // Turning collection on while the SDK is not disabled does nothing; after a Disable it
        // only logs that collection resumes at the next start.
        if (!enable) EmbraceSdk.Instance.Disable();
        else if (EmbraceSdk.Instance.IsDisabled) Log.Info(EnabledNextStartLog);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => EmbraceSdk.Instance.AddBreadcrumb(ScenePrefix + scene.Name);

    private void OnSetUserCrashMetadata(string key, string value, Priority priority)
    {
        // Crash keys of any other priority are dropped here.
        if (priority == Priority.High) EmbraceSdk.Instance.AddSessionProperty(key, value, permanent: false);
    }
}
