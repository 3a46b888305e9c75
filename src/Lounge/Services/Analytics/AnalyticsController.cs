using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Platform.Reachability;
using Lounge.Services.Backend;
using Lounge.UI.Screens;
namespace Lounge.Services.Analytics;

/// <summary>
/// The one door for analytics: fans every design event, timer, screen view and user property out, in list order,
/// to the supported services, each call of a guarded operation in its own error guard. Keeps the pending
/// parameters (they travel with exactly the next event, screen view or timer), the screen back-stack, the launch
/// count and the crash-report keys of the build and scenes. Calls from another thread than the one that created
/// the controller do nothing.
/// </summary>
public sealed partial class AnalyticsController : SingletonBehaviour<AnalyticsController>
{
    public const string InitializingLog = "[AnalyticsController] Initializing App Version: {0} | Build Kind: {1}";
    public const string InitialSceneName = "Initialization";

    public const string SessionCountKey = "SessionCount";
    public const string TutorialStepKey = "TutorialStep";
    public const string AnonymizeKey = "AnonymizeUserDataCollection";

    /// <summary>Set by the scene's builder.</summary>
    internal ZelkBuildSettings? _buildSettings;

    /// <summary>The services configured for the build, in order (set by the scene's builder).</summary>
    internal List<AbstractAnalyticsService?> _defaultAnalyticsServices = [];

    private readonly List<AbstractAnalyticsService> _analyticsServices = [];
    private readonly Dictionary<string, object?> _cacheAnalyticsParametersDict = new(StringComparer.Ordinal);
    private readonly Lock _parametersLock = new();
    private int _sessionCount;
    private int? _mainThread;
    private bool _saveScheduled;
    private SceneManager? _scenes;
    private InternetReachabilityVerifier? _reachability;
    private BackendController? _backend;

    public ZelkBuildSettings? BuildSettings => _buildSettings;

    /// <summary>Launches on this device, including this one.</summary>
    public int SessionCount => _sessionCount;

    public IReadOnlyList<AbstractAnalyticsService> ActiveServices => _analyticsServices;

    /// <summary>True when no main thread is recorded yet or the caller is on it.</summary>
    public bool ValidateMainThread() => _mainThread is null || _mainThread == Environment.CurrentManagedThreadId;

    public void AddAnalyticsParameter(string name, object? value)
    {
        lock (_parametersLock) _cacheAnalyticsParametersDict[name] = value;
    }

    public void RemoveAnalyticsParameter(string name)
    {
        lock (_parametersLock) _cacheAnalyticsParametersDict.Remove(name);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        RecordMainThread();
        // Written at every change of user id; each run still starts without one until its first login.
        _ = PlayerPrefs.GetString(ActiveUserIdKey, "");
        _analyticsServices.Clear();
        foreach (var service in _defaultAnalyticsServices)
        {
            if (service is null || !service.IsSupported) continue;
            service.Init();
            _analyticsServices.Add(service);
        }
        // A choice made in an earlier run holds from the first call of this one.
        if (IsDataCollectionAnonymizedOnDevice())
            foreach (var service in _analyticsServices) service.AnonymizeUser(true);
        Log.Info(InitializingLog, Application.Version, BuildInfoHelper.GetBuildKind());
    }

    protected override void OnEnable() => RecordMainThread();

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        _currentTutorialStep = PlayerPrefs.GetInt(TutorialStepKey, _currentTutorialStep);
        _sessionCount = PlayerPrefs.GetInt(SessionCountKey, 0) + 1;
        PlayerPrefs.SetInt(SessionCountKey, _sessionCount);
        ScheduleLocalPrefsSave();

        _scenes = Runtime.Scenes;
        _scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _scenes.SceneLoaded += OnSceneLoaded;
        _scenes.SceneUnloaded += OnSceneUnloaded;
        Runtime.LowMemory += OnLowMemory;
        _backend = BackendController.DoesInstanceExist();
        if (_backend is not null)
        {
            _backend.EvtOnLogin += OnLogin;
            if (_backend.IsLoggedIn) OnLogin(BackendRequestResult.Success, _backend.GetAuthenticationMethod(), 0);
            _backend.EvtOnLogout += OnLogout;
        }
        _reachability = InternetReachabilityVerifier.Instance;
        _reachability.StatusChanged += OnInternetStatusChange;
        if (_reachability.Status != InternetReachabilityStatus.PendingVerification) OnInternetStatusChange(_reachability.Status);

        ZelkScreen.EvtScreenEventTriggered += OnScreenEventTriggered;
        SendDeviceProperties();
        SetBuildCrashKeys();
        SetSceneCrashKeys(_scenes.ActiveScene.Name);
        var bootMs = (long)Math.Round(Time.RealtimeSinceStartup * 1000, MidpointRounding.ToEven);
        TrackTimerEvent(AnalyticsEvents.TimerBoot, bootMs, TimeUnit.Milliseconds, showTotalTime: false);
    }

    protected override void Update()
    {
        foreach (var service in _analyticsServices) service.UpdateService();
    }

    protected override void LateUpdate()
    {
        // Without a preferences controller, device preferences still reach the disk at most once per frame.
        if (!_saveScheduled) return;
        _saveScheduled = false;
        PlayerPrefs.Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ZelkScreen.EvtScreenEventTriggered -= OnScreenEventTriggered;
        if (_scenes is not null)
        {
            _scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            _scenes.SceneLoaded -= OnSceneLoaded;
            _scenes.SceneUnloaded -= OnSceneUnloaded;
            Runtime.LowMemory -= OnLowMemory;
            _scenes = null;
        }
        if (_backend is not null)
        {
            if (EngineObject.IsAlive(_backend))
            {
                _backend.EvtOnLogin -= OnLogin;
                _backend.EvtOnLogout -= OnLogout;
            }
            _backend = null;
        }
        if (_reachability is not null)
        {
            _reachability.StatusChanged -= OnInternetStatusChange;
            _reachability = null;
        }
        foreach (var service in _analyticsServices)
            if (EngineObject.IsAlive(service)) service.DeInit();
        _analyticsServices.Clear();
    }

    /// <summary>Reports a reachability change, unless the verifier is still verifying.</summary>
    private void OnInternetStatusChange(InternetReachabilityStatus newStatus)
    {
        if (_reachability is null || _reachability.Status == InternetReachabilityStatus.PendingVerification) return;
        TrackDesignEvent(AnalyticsEvents.OnlineStatus, AnalyticsParameters.Status, newStatus, appendParamToEventNameIfNeeded: true);
    }

    private void RecordMainThread() => _mainThread ??= Environment.CurrentManagedThreadId;

    private void ScheduleLocalPrefsSave()
    {
        if (ZelkPrefsController.DoesInstanceExist() is { } prefs) prefs.ScheduleLocalPrefsSave();
        else _saveScheduled = true;
    }

    /// <summary>A copy of the pending parameters for one service, or null when there are none and none is wanted.</summary>
    private Dictionary<string, object?>? CopyParameters(bool alwaysCreate)
    {
        lock (_parametersLock)
        {
            if (_cacheAnalyticsParametersDict.Count == 0 && !alwaysCreate) return null;
            return new Dictionary<string, object?>(_cacheAnalyticsParametersDict, StringComparer.Ordinal);
        }
    }

    private void ClearParameters()
    {
        lock (_parametersLock) _cacheAnalyticsParametersDict.Clear();
    }

    private int PendingCount
    {
        get { lock (_parametersLock) return _cacheAnalyticsParametersDict.Count; }
    }
}
