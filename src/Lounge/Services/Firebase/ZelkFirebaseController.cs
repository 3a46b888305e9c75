using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Firebase;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Priority = Lounge.Services.Analytics.BugReportUtils.BugReportMetadataPriority;

namespace Lounge.Services.Firebase;

/// <summary>
/// Starts Firebase once per run: asks the SDK to check its dependencies, publishes the answer in static state that
/// anyone may poll, raises <see cref="EvtFirebaseInitialized"/> once, and forwards the crash-report keys to
/// Crashlytics, holding them until Firebase can take them. The static state survives the controller object.
/// </summary>
public sealed class ZelkFirebaseController : SingletonBehaviour<ZelkFirebaseController>
{
    public const string InitializingLog = "[ZelkFirebaseController] Initializing Firebase";
    public const string StatusLog = "[ZelkFirebaseController.OnFirebaseDependenciesCheck] Status: {0}";
    public const string UnresolvedError = "[ZelkFirebaseController.OnFirebaseDependenciesCheck] Could not resolve all Firebase dependencies: {0}. Exception: {1}";
    public const string SetupFinishedLog = "[ZelkFirebaseController.OnFirebaseDependenciesCheck] Setup Finished.";
    public const string StartFailedError = "[ZelkFirebaseController.StartFirebase] The dependency check could not be started: {0}";
    public const string PlayServicesExceptionError = "[IsPlayServicesAvailable] Exception trying to get value: {0}";
    public const string PlayServicesLog = "[IsPlayServicesAvailable] Availability Code: {0}; Is Available: {1}";
    public const string SubscriberExceptionText = "[ZelkFirebaseController.OnFirebaseDependenciesCheck] A subscriber of EvtFirebaseInitialized failed: {0}";
    public const string CrashKeyError = "[ZelkFirebaseController] Could not set the Crashlytics key \"{0}\": {1}";

    private static readonly DeviceLocal<bool> s_isFirebaseSetupFinished = new();
    private static readonly DeviceLocal<DependencyStatus> s_dependencyStatus = new(static () => DependencyStatus.UnavailableOther);
    private static readonly DeviceEvent<FirebaseInitializedDelegate> s_evtFirebaseInitialized = new();

    /// <summary>Start the dependency check when the controller starts (set by the scene's builder).</summary>
    internal bool _startOnAwake = true;

    private readonly Dictionary<string, string> _pendingUserMetadata = new(StringComparer.Ordinal);
    private bool _dependencyCheckDone;
    private bool _checkStarted;
    private bool _subscribed;

    /// <summary>True once the dependency check has answered, whatever the status.</summary>
    public static bool IsFirebaseSetupFinished => s_isFirebaseSetupFinished.Value;

    public static bool IsFirebaseAvailable => s_dependencyStatus.Value == DependencyStatus.Available;

    /// <summary>The check's answer; UnavailableOther until it came.</summary>
    public static DependencyStatus DependencyStatus => s_dependencyStatus.Value;

    /// <summary>Raised once, on the main thread, when the check has answered; later subscribers read <see cref="IsFirebaseSetupFinished"/>.</summary>
    public static event FirebaseInitializedDelegate EvtFirebaseInitialized
    {
        add => s_evtFirebaseInitialized.Add(value);
        remove => s_evtFirebaseInitialized.Remove(value);
    }

    public bool DependencyCheckDone => _dependencyCheckDone;

    /// <summary>The crash keys waiting for Firebase, each with its last value.</summary>
    public IReadOnlyDictionary<string, string> PendingUserMetadata => _pendingUserMetadata;

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        BugReportUtils.EvtSetUserCrashMetadata += OnSetUserCrashMetadata;
        _subscribed = true;
        Log.Info(InitializingLog);
        if (_startOnAwake) StartFirebase();
        IsPlayServicesAvailable();
    }

    /// <summary>Starts the dependency check; its answer comes on the main thread in a later frame. Once per run.</summary>
    public void StartFirebase()
    {
        if (_checkStarted || IsFirebaseSetupFinished) return;
        _checkStarted = true;
        FirebaseTask<DependencyStatus> check;
        try
        {
            check = FirebaseApp.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // Waiting code (the splash gate) polls the set-up flag without a time-out: finish it, unavailable.
            Log.Error(StartFailedError, e.Message);
            OnFirebaseDependenciesCheck(DependencyStatus.UnavailableOther, e);
            return;
        }
        check.ContinueWithOnMainThread(task =>
            OnFirebaseDependenciesCheck(task.IsFaulted ? DependencyStatus.UnavailableOther : task.Result, task.Exception));
    }

    /// <summary>Whether Google Play services are available; the answer is only logged.</summary>
    public bool IsPlayServicesAvailable()
    {
        int code;
        try
        {
            code = PlayServicesUtils.GetGooglePlayAvailability();
        }
        catch (Exception e)
        {
            Log.Error(PlayServicesExceptionError, e);
            code = -1;
        }
        var available = code == 0;
        Log.Info(PlayServicesLog, code, available);
        return available;
    }

    protected override void OnApplicationQuit()
    {
        try
        {
            FirebaseApp.DefaultInstance?.Dispose();
        }
        catch (InvalidOperationException)
        {
            // Firebase was never configured on this device: there is no app to dispose.
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_subscribed) return;
        BugReportUtils.EvtSetUserCrashMetadata -= OnSetUserCrashMetadata;
        _subscribed = false;
    }

    private void OnFirebaseDependenciesCheck(DependencyStatus status, Exception? exception)
    {
        s_dependencyStatus.Value = status;
        Log.Info(StatusLog, status);
        _dependencyCheckDone = true;
        if (status != DependencyStatus.Available) Log.Error(UnresolvedError, status, exception);
        Log.Info(SetupFinishedLog);
        s_isFirebaseSetupFinished.Value = true;
        RaiseFirebaseInitialized();

        if (IsFirebaseAvailable)
            foreach (var (key, value) in _pendingUserMetadata) SetCustomKey(key, value);
        _pendingUserMetadata.Clear();
    }

    // One failing subscriber must not keep the others (or the crash keys) from hearing of the set-up.
    private void RaiseFirebaseInitialized() =>
        GuardedEvent.RaiseEach(s_evtFirebaseInitialized.Handler, handler => handler(this), SubscriberExceptionText);

    private void OnSetUserCrashMetadata(string key, string value, Priority priority)
    {
        if (!_dependencyCheckDone || !IsFirebaseAvailable) _pendingUserMetadata[key] = value;
        else SetCustomKey(key, value);
    }

    private static void SetCustomKey(string key, string value)
    {
        try
        {
            Crashlytics.SetCustomKey(key, value);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(CrashKeyError, key, e.Message);
        }
    }
}
