/*
 * Sends analytics calls to the Firebase SDK, fitting names and values to its limits on the way.
 * The tracking and property methods test IsFirebaseAvailable and either call the SDK or store the
 * call for later. Init subscribes to the set-up event, whose handler starts the replay; DeInit
 * only unsubscribes and leaves stored calls in place. Replayed events enter the same public
 * methods again, now on the direct path, so work done before queueing must be harmless when
 * repeated.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Validation;
using Lounge.Platform.Firebase;
using Lounge.Services.Analytics;

namespace Lounge.Services.Firebase;

/// <summary>
/// Analytics to Firebase (and the user id to Crashlytics). Until Firebase is set up and available it queues
/// events, screen views, user-acquisition records and user properties, and keeps the last user id and collection
/// status; when Firebase becomes available it replays them in arrival order and then calls the SDK directly.
/// </summary>
public sealed partial class FirebaseAnalyticsService : AbstractAnalyticsService, IAnalyticsUserPropertiesService
{
    public const int FirebaseMaxAnalyticsEventNameLength = 40;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;
    public const string TutorialStepProperty = "tutorial_step";

    public const string InitializingLog = "[FirebaseAnalyticsImpl] Initializing Firebase Analytics Service implementation.";
    public const string InitializedLog = "[FirebaseAnalytics] Initialized. Pending Events: {0}; Pending User Properties: {1}. Dependency Status: {2}. Is Firebase Available: {3}";
    public const string EventNameTrimmedText = "[FirebaseAnalyticsService] Maximum supported length for event name is {0}, it would be ignored by Firebase but we will trim it. Original Event Name: {1}; New Event Name: {2}";
    public const string NullParameterError = "[FirebaseAnalyticsImpl.ConvertParameterToFirebase] Null parameter value for parameter: {0}";
    public const string PropertyNameTooLongError = "[FirebaseAnalyticsImpl.SetUserProperty] User Property names can be up to 24 characters long. Name: {0}";
    public const string PropertyValueTooLongWarning = "[FirebaseAnalyticsImpl.SetUserProperty] User Property values can be up to 36 characters long, shortening it. Name: {0}. Value: {1}";

    private bool _subscribed;

    public override bool HasFullEventParametersSupport => true;

    /// <summary>On, with the base's identity translation: Firebase takes the system's names as they are.</summary>
    public override bool RequiresParametersTranslation => true;

    /// <summary>Set up and Available: the SDK takes calls directly.</summary>
    public static bool IsFirebaseAvailable => ZelkFirebaseController.IsFirebaseSetupFinished && ZelkFirebaseController.IsFirebaseAvailable;

    public override void Init()
    {
        Log.Info(InitializingLog);
        // A second Init without DeInit must not subscribe again, or the handler would run twice
        // for one event.
        if (!_subscribed)
        {
            ZelkFirebaseController.EvtFirebaseInitialized += OnFirebaseInitialized;
            _subscribed = true;
        }
        // The set-up event is raised only once, so a service initialised after it has to run the
        // handler itself. The handler does not read its argument, which is why null will do.
        if (IsFirebaseAvailable) OnFirebaseInitialized(null);
    }

    public override void DeInit()
    {
        if (!_subscribed) return;
        ZelkFirebaseController.EvtFirebaseInitialized -= OnFirebaseInitialized;
        // Resetting the flag lets a later Init subscribe again.
        _subscribed = false;
    }

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        // Trimming comes before queueing, so a stored event already has its final name: 45
        // characters become the first 40, and the replay neither trims nor logs again.
        if (eventName.Length > FirebaseMaxAnalyticsEventNameLength)
        {
            var trimmed = eventName[..FirebaseMaxAnalyticsEventNameLength];
            if (Application.IsEditor) Log.Error(EventNameTrimmedText, FirebaseMaxAnalyticsEventNameLength, eventName, trimmed);
            else Log.Warning(EventNameTrimmedText, FirebaseMaxAnalyticsEventNameLength, eventName, trimmed);
            eventName = trimmed;
        }
        // The dictionary is queued unconverted and by reference, so changes made to it before the
        // replay are sent too. Null and empty parameters both end in the overload without
        // parameters.
        if (!IsFirebaseAvailable) Enqueue(new FbPendingEvent(eventName, parameters));
        else if (parameters is { Count: > 0 }) FirebaseAnalytics.LogEvent(eventName, ConvertParameters(parameters));
        else FirebaseAnalytics.LogEvent(eventName);
    }

    public override void TrackScreenOpened(string screenName, Dictionary<string, object?>? parameters)
    {
        // The parameters are queued untouched; the screen name is added below when the replay
        // comes through here.
        if (!IsFirebaseAvailable)
        {
            Enqueue(new FbPendingScreenEvent(screenName, parameters));
            return;
        }
        parameters ??= [];
        // This writes into the caller's own dictionary and replaces an entry of the same name;
        // only a null argument gets a new one.
        parameters[FirebaseAnalytics.ParameterScreenName] = screenName;
        TrackDesignEvent(FirebaseAnalytics.EventScreenView, parameters);
    }

    public override void TrackTutorialStep(int step)
    {
        base.TrackTutorialStep(step);
        // In addition to the base's tracking, the latest step is kept as a user property. Its name
        // has 13 characters, within the limit of 24.
        SetUserProperty(TutorialStepProperty, step);
    }

    public void SetUserProperty(string name, object? value)
    {
        // A name that is too long refuses the whole property, as a cut name would denote a
        // different one, while a value is only shortened. A 30-character name is dropped; a
        // 50-character value keeps its first 36.
        if (name.Length > MaxUserPropertyNameLength)
        {
            Log.Error(PropertyNameTooLongError, name);
            return;
        }
        var text = AnalyticsController.ValueText(value);
        if (text.Length > MaxUserPropertyValueLength)
        {
            Log.Warning(PropertyValueTooLongWarning, name, text);
            text = text[..MaxUserPropertyValueLength];
        }
        // Both limits have been applied by now, so ReplayPending can pass the queued pairs
        // straight to the SDK.
        if (IsFirebaseAvailable) FirebaseAnalytics.SetUserProperty(name, text);
        else EnqueueProperty(name, text);
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        // Each pair passes the single setter's checks on its own, so one refused name does not
        // stop the rest.
        foreach (var (name, value) in properties) SetUserProperty(name, value);
    }

    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        if (!IsFirebaseAvailable)
        {
            Enqueue(new FbUserAcquisitionEvent(record));
            return;
        }
        var parameters = new List<Parameter>(6);
        void Add(string name, string value)
        {
            // Missing fields are left out instead of being sent as empty text: a record with only
            // Source and Medium yields two parameters.
            if (!string.IsNullOrEmpty(value)) parameters.Add(new Parameter(name, value));
        }
        Add(FirebaseAnalytics.ParameterSource, record.Source);
        Add(FirebaseAnalytics.ParameterMedium, record.Medium);
        Add(FirebaseAnalytics.ParameterCampaign, record.CampaignName);
        Add(FirebaseAnalytics.ParameterCampaignId, record.CampaignId);
        Add(FirebaseAnalytics.ParameterContent, record.CreativeId);
        Add(FirebaseAnalytics.ParameterAdNetworkClickID, record.ClickId);
        // The event is logged even when no field had a value, then with an empty array.
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventCampaignDetails, [.. parameters]);
    }

    public override void SetUserId(string? userId)
    {
        if (!IsFirebaseAvailable)
        {
            // Only the last id waits: setting A and then B replays B alone, and a null withdraws
            // the waiting id.
            _pendingUserId = userId;
            return;
        }
        FirebaseAnalytics.SetUserId(userId);
        Crashlytics.SetUserId(userId);
    }

    /// <summary>
    /// The analytics and crash-report collection switches; before Firebase is available the status waits for the
    /// initialisation step, and calls made meanwhile while it is off are not queued.
    /// </summary>
    public override void SetDataCollectionStatus(bool enable)
    {
        // Set on both paths, because Enqueue and EnqueueProperty consult it while Firebase is
        // unavailable.
        _collectionEnabled = enable;
        if (IsFirebaseAvailable)
        {
            FirebaseAnalytics.SetAnalyticsCollectionEnabled(enable);
            Crashlytics.IsCrashlyticsCollectionEnabled = enable;
            return;
        }
        // The last request wins: off and then on replays as on, and the calls made in between were
        // not queued.
        _setDataCollectionStatusOnInit = true;
        _targetDataCollectionStatus = enable;
    }

    /// <summary>
    /// The email is ignored: nothing is stored, queued or sent.
    /// </summary>
    public override void SetEmail(string? email) { }

    /// <summary>
    /// Anonymizing means switching collection off, for analytics and crash reports alike; passing
    /// false switches it on again.
    /// </summary>
    public override void AnonymizeUser(bool anonymize) => SetDataCollectionStatus(!anonymize);

    /// <summary>
    /// Firebase's parameters: integers as 64-bit integers (booleans as 1 or 0), fractions as doubles, anything
    /// else as its invariant text (enumerations by name); a missing value is left out with an error.
    /// </summary>
    internal static Parameter[] ConvertParameters(Dictionary<string, object?> parameters)
    {
        var converted = new List<Parameter>(parameters.Count);
        foreach (var (name, value) in parameters)
        {
            // Null is handled before the type switch, since it has no type to choose an arm by;
            // the remaining parameters are still converted.
            if (value is null)
            {
                Log.Error(NullParameterError, name);
                continue;
            }
            // For example, true becomes 1, an int 5 the long 5 and a float 1.5 the double 1.5,
            // while a string falls to the last arm.
            converted.Add(ReflectionHelpers.GetObjectTypeCode(value) switch
            {
                TypeCode.Boolean => new Parameter(name, (bool)value ? 1L : 0L),
                TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 =>
                    new Parameter(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
                // An unsigned value beyond the signed range keeps its digits as text rather than wrapping.
                TypeCode.UInt64 => (ulong)value <= long.MaxValue ? new Parameter(name, (long)(ulong)value) : new Parameter(name, AnalyticsController.ValueText(value)),
                TypeCode.Single or TypeCode.Double or TypeCode.Decimal => new Parameter(name, Convert.ToDouble(value, CultureInfo.InvariantCulture)),
                _ => new Parameter(name, AnalyticsController.ValueText(value)),
            });
        }
        return [.. converted];
    }

    private void OnFirebaseInitialized(ZelkFirebaseController? controller)
    {
        // Logged before the availability test, so the counts show what was waiting even when the
        // dependency check failed.
        Log.Info(InitializedLog, _pendingEvents.Count, _pendingPlayerTags.Count, ZelkFirebaseController.DependencyStatus, IsFirebaseAvailable);
        // Set-up can finish with Firebase unavailable; the queues then stay as they are.
        if (!IsFirebaseAvailable) return;
        ReplayPending();
    }
}
