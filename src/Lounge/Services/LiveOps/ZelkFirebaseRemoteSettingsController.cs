using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Services.Firebase;

namespace Lounge.Services.LiveOps;

/// <summary>
/// The remote-settings provider over Firebase Remote Config. Once the Firebase start-up reports its dependencies
/// available, it activates what an earlier run fetched, then fetches fresh values (while the reachability verifier
/// reports a verified connection, retrying every 5 s of real time) and activates them; every completed activation
/// raises the front's <see cref="ZelkRemoteSettingsController.EvtRemoteSettingsFetch"/>.
/// </summary>
public sealed class ZelkFirebaseRemoteSettingsController : ZelkRemoteSettingsController
{
    public const float MinimumIntervalToFetchRemoteConfig = 5.0f;

    public const string FetchingLog = "[ZelkFirebaseRemoteSettingsController.TryFetchRemoteSettings] Fetching data.";
    public const string FetchStartError = "[ZelkFirebaseRemoteSettingsController.TryFetchRemoteSettings] The fetch could not be started: {0}";
    public const string LastFetchStatusLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Last Fetch Status: {0}";
    public const string ThrottledLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Fetch throttled until ";
    public const string FetchFailedLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Fetch failed for unknown reason. Task exception: {0}";
    public const string PendingLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Latest Fetch call still pending.";
    public const string ActivationResultLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Result: {0}; Keys Count: {1}";
    public const string ActivationFalseLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Failed to activate settings. Probably the configs were already activated.";
    public const string LoadedLog = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Remote data loaded and ready. Found {0} keys.";
    public const string ActivationError = "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] The activation failed: {0}";
    public const string UnreadableValueError = "[ZelkFirebaseRemoteSettingsController._TryGetRemoteSetting] {0} Using the default \"{1}\".";

    private bool _mustTryToFetchRemoteConfig;
    private double _nextRemoteConfigFetchTime;
    private bool _remoteSettingsActivationSucceeded;
    private bool _subscribed;

    public override bool IsInitialized() => _remoteSettingsActivationSucceeded;

    /// <summary>Whether a fetch is due (it starts once its time has come and the connection is verified).</summary>
    public bool IsFetchDue => _mustTryToFetchRemoteConfig;

    /// <summary>Marks a fetch as due; with <paramref name="useMinimumInterval"/> it starts no sooner than 5 s of real time from now.</summary>
    public void ScheduleRemoteConfigFetch(bool useMinimumInterval)
    {
        _mustTryToFetchRemoteConfig = true;
        if (useMinimumInterval) _nextRemoteConfigFetchTime = Time.RealtimeSinceStartup + MinimumIntervalToFetchRemoteConfig;
    }

    /// <summary>Developer button: while the application plays, marks a fetch as due.</summary>
    public void EditorScheduleRemoteConfigFetch()
    {
        if (Application.IsPlaying) _mustTryToFetchRemoteConfig = true;
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        ZelkFirebaseController.EvtFirebaseInitialized += OnFirebaseInitialized;
        _subscribed = true;
        // The start-up may have answered before this object started; its event fires only once.
        if (ZelkFirebaseController.IsFirebaseSetupFinished) OnFirebaseInitialized(ZelkFirebaseController.DoesInstanceExist());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_subscribed) return;
        ZelkFirebaseController.EvtFirebaseInitialized -= OnFirebaseInitialized;
        _subscribed = false;
    }

    protected override void Update()
    {
        base.Update();
        if (!_mustTryToFetchRemoteConfig || Time.RealtimeSinceStartup < _nextRemoteConfigFetchTime) return;
        if (InternetReachabilityVerifier.Instance.Status == InternetReachabilityStatus.NetVerified) TryFetchRemoteSettings();
        else _nextRemoteConfigFetchTime = Time.RealtimeSinceStartup + MinimumIntervalToFetchRemoteConfig;
    }

    private void OnFirebaseInitialized(ZelkFirebaseController? controller)
    {
        if (ZelkFirebaseController.DependencyStatus != DependencyStatus.Available) return;
        StartActivation();
        _mustTryToFetchRemoteConfig = true;
    }

    private void TryFetchRemoteSettings()
    {
        _mustTryToFetchRemoteConfig = false;
        Log.Info(FetchingLog);
        try
        {
            // Zero expiration: the SDK must ask the server, not answer from its own cache.
            FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(OnRemoteConfigFetch);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(FetchStartError, e.Message);
            ScheduleRemoteConfigFetch(useMinimumInterval: true);
        }
    }

    private void OnRemoteConfigFetch(FirebaseTask task)
    {
        var info = FirebaseRemoteConfig.DefaultInstance.Info;
        Log.Info(LastFetchStatusLog, info.LastFetchStatus);
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                StartActivation();
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Warning(ThrottledLog + info.ThrottledEndTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Log.Warning(FetchFailedLog, LogText.Quote(task.Exception?.Message, 400));
                ScheduleRemoteConfigFetch(useMinimumInterval: true);
                break;
            case LastFetchStatus.Pending:
                Log.Info(PendingLog);
                break;
        }
    }

    private void StartActivation()
    {
        try
        {
            FirebaseRemoteConfig.DefaultInstance.ActivateAsync().ContinueWithOnMainThread(OnRemoteConfigActivation);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(ActivationError, e.Message);
        }
    }

    private void OnRemoteConfigActivation(FirebaseTask<bool> task)
    {
        if (task.IsFaulted)
        {
            // The provider stays as it was: no event for values that were not activated.
            Log.Error(ActivationError, task.Exception!.Message);
            return;
        }
        var keys = FirebaseRemoteConfig.DefaultInstance.Keys.Count();
        Log.Info(ActivationResultLog, task.Result, keys);
        if (!task.Result) Log.Info(ActivationFalseLog);
        Log.Info(LoadedLog, keys);
        _remoteSettingsActivationSucceeded = true;
        TriggerRemoteSettingsFetchedEvent();
    }

    protected override bool _TryGetRemoteSetting(string key, bool defaultValue, out bool result) =>
        Read(key, defaultValue, out result, static v => v.BooleanValue);

    protected override bool _TryGetRemoteSetting(string key, int defaultValue, out int result) =>
        Read(key, defaultValue, out result, static v => v.LongValue is var l and >= int.MinValue and <= int.MaxValue
            ? (int)l
            : throw new OverflowException($"The remote config value of {LogText.Quote(v.Key)} ({LogText.Quote(v.StringValue)}, {v.Source}) is out of the 32-bit range."));

    protected override bool _TryGetRemoteSetting(string key, long defaultValue, out long result) =>
        Read(key, defaultValue, out result, static v => v.LongValue);

    protected override bool _TryGetRemoteSetting(string key, float defaultValue, out float result) =>
        Read(key, defaultValue, out result, static v => (float)v.DoubleValue);

    protected override bool _TryGetRemoteSetting(string key, double defaultValue, out double result) =>
        Read(key, defaultValue, out result, static v => v.DoubleValue);

    protected override bool _TryGetRemoteSetting(string key, string defaultValue, out string result) =>
        Read(key, defaultValue, out result, static v => v.StringValue);

    /// <summary>
    /// The SDK's value converted; blank text counts as missing. A text that is not of the type is logged and
    /// answers the default as missing (nothing is cached), so one bad server value cannot break its readers.
    /// </summary>
    private bool Read<T>(string key, T defaultValue, out T result, Func<ConfigValue, T> convert)
    {
        result = defaultValue;
        if (!IsInitialized()) return false;
        var value = FirebaseRemoteConfig.DefaultInstance.GetValue(key);
        if (string.IsNullOrWhiteSpace(value.StringValue)) return false;
        try
        {
            result = convert(value);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error(UnreadableValueError, e.Message, defaultValue);
            return false;
        }
    }
}
