using System.Text.RegularExpressions;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Services.PlayFab;

/// <summary>
/// Analytics as PlayFab player events. Events carry no named parameters (screen views and appended values arrive in
/// the name) and must be named with 2 to 64 letters, digits or underscores. While the client is not logged in,
/// events wait with the UTC time at which they were reported, and user properties wait for the login.
/// </summary>
public sealed partial class PlayfabAnalyticsService : AbstractAnalyticsService, IAnalyticsUserPropertiesService
{
    public const string UserPropertyPrefix = "Tag_";
    public const int MinEventNameLength = 2;
    public const int MaxEventNameLength = 64;
    public const string CampaignAppOpenEvent = "CampaignAppOpen";

    public const string InitializingLog = "[PlayfabAnalyticsServiceImpl] Initializing Playfab Analytics Service implementation.";
    public const string InvalidCharactersError = "[PlayfabAnalyticsServiceImpl] Found invalid event name for event \"{0}\". Only alphanumeric and underscores are allowed!";
    public const string InvalidLengthError = "[PlayfabAnalyticsServiceImpl] Found invalid event name for event \"{0}\". EventName must be between 2 and 64 characters.";
    public const string SendPendingError = "[PlayfabAnalyticsServicesImpl] Exception sending pending events: {0}";

    private readonly List<WriteClientPlayerEventRequest> _pendingEvents = [];
    private readonly Dictionary<string, object?> _pendingUserProperties = new(StringComparer.Ordinal);
    private bool _enabled = true;
    private bool _sendPendingEventsNextFrame;
    private bool _loginSendDue;
    private int _loginFrame;
    private BackendController? _backend;

    public override bool HasFullEventParametersSupport => false;

    /// <summary>The wall clock that stamps events reported before the login (a test may replace it).</summary>
    internal TimeProvider Time { get; set; } = TimeProvider.System;

    public bool Enabled => _enabled;

    public IReadOnlyList<WriteClientPlayerEventRequest> PendingEvents => _pendingEvents;

    public IReadOnlyDictionary<string, object?> PendingUserProperties => _pendingUserProperties;

    [GeneratedRegex(@"\W", RegexOptions.CultureInvariant)]
    private static partial Regex EventNameRegex();

    private static bool IsClientLoggedIn => PlayFabClient.IsInstalled && PlayFabClient.Current.IsClientLoggedIn();

    public override void Init()
    {
        Log.Info(InitializingLog);
        _backend = BackendController.DoesInstanceExist();
        if (_backend is not null) _backend.EvtOnLogin += OnLogin;
    }

    public override void DeInit()
    {
        if (EngineObject.IsAlive(_backend)) _backend.EvtOnLogin -= OnLogin;
        _backend = null;
    }

    /// <summary>
    /// What waited for the login goes out in the frame after every login that did not fail, so the busy frame of
    /// the login's answer does not also write it; what is reported meanwhile waits behind it, keeping the order.
    /// </summary>
    private void OnLogin(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode)
    {
        if (result == BackendRequestResult.Error) return;
        _loginFrame = Engine.Time.FrameCount;
        _loginSendDue = true;
    }

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (!_enabled) return;
        if (EventNameRegex().IsMatch(eventName))
        {
            Log.Error(InvalidCharactersError, eventName);
            return;
        }
        if (eventName.Length is < MinEventNameLength or > MaxEventNameLength)
        {
            Log.Error(InvalidLengthError, eventName);
            return;
        }
        var request = new WriteClientPlayerEventRequest
        {
            EventName = eventName,
            Body = parameters is { Count: > 0 } ? parameters : null,
        };
        if (IsClientLoggedIn && !_loginSendDue)
        {
            Write(request);
            return;
        }
        request.Timestamp = Time.GetUtcNow().UtcDateTime;
        _pendingEvents.Add(request);
    }

    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
        void Add(string name, string value)
        {
            if (!string.IsNullOrEmpty(value)) parameters[name] = value;
        }
        Add(AnalyticsParameters.UaCampaignId, record.CampaignId);
        Add(AnalyticsParameters.UaCreativeId, record.CreativeId);
        Add(AnalyticsParameters.UaMedium, record.Medium);
        Add(AnalyticsParameters.UaSource, record.Source);
        Add(AnalyticsParameters.UaReferrerUserId, record.ReferrerUserId);
        TrackDesignEvent(CampaignAppOpenEvent, AnalyticsParameters.UaCampaign, record.CampaignName, parameters);
    }

    /// <summary>Switches player events and user properties off, or on again: while off nothing is written or kept.</summary>
    public override void SetDataCollectionStatus(bool enable) => _enabled = enable;

    public override void SetUserId(string? userId) { }

    public override void SetEmail(string? email) { }

    public override void AnonymizeUser(bool anonymize) => SetDataCollectionStatus(!anonymize);

    public override void UpdateService()
    {
        if (_loginSendDue)
        {
            if (Engine.Time.FrameCount <= _loginFrame) return;
            _loginSendDue = false;
            SendPendingEvents();
            return;
        }
        if (_sendPendingEventsNextFrame) SendPendingEvents();
    }

    /// <summary>
    /// Sends what waited for the login, while the service is on, the connection is verified or being verified, and
    /// the client is logged in; a failure is logged and retried every frame until a pass succeeds.
    /// </summary>
    internal void SendPendingEvents()
    {
        if (!_enabled) return;
        var status = InternetReachabilityVerifier.Instance.Status;
        if (status is not (InternetReachabilityStatus.PendingVerification or InternetReachabilityStatus.NetVerified)) return;
        if (!IsClientLoggedIn) return;
        var sent = 0;
        try
        {
            foreach (var request in _pendingEvents)
            {
                Write(request);
                sent++;
            }
            var properties = new Dictionary<string, object?>(_pendingUserProperties, StringComparer.Ordinal);
            _pendingUserProperties.Clear();
            SetUserProperties(properties);
            _sendPendingEventsNextFrame = false;
        }
        catch (Exception e)
        {
            Log.Error(SendPendingError, e);
            _sendPendingEventsNextFrame = true;
        }
        finally
        {
            // What went out is forgotten even when a later write failed, so a retry sends nothing twice.
            _pendingEvents.RemoveRange(0, sent);
        }
    }

    public void SetUserProperty(string name, object? value)
    {
        if (!_enabled) return;
        if (!IsClientLoggedIn || _loginSendDue)
        {
            _pendingUserProperties[name] = value;
            return;
        }
        StoreUserProperty(name, AnalyticsController.ValueText(value));
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var (name, value) in properties) SetUserProperty(name, value);
    }

    private static void Write(WriteClientPlayerEventRequest request) => PlayFabClient.Current.WritePlayerEvent(request, null, null);
}
