using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Framework.States;
using Lounge.Net.Eos;
using Lounge.Party.Configuration;
using Lounge.Party.Players;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Services.Firebase;
using Lounge.UI.Helpers;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Screens;

/// <summary>
/// The splash gate, first on every device: waits for a verified connection and the backend, gives the remote
/// configuration a short chance, chooses the device role and waits for the role's first state, then removes itself.
/// Every wait has a limit; a limit passed shows the connection-error screen, whose retry goes on from there.
/// </summary>
public sealed partial class SplashScreen : SingletonBehaviour<SplashScreen>
{
    public const int ConnectionTimeoutMillis = 15000;

    /// <summary>Limit of the Firebase set-up wait and of the first-state wait (each on its own).</summary>
    public const int StartUpStepTimeoutMillis = 15000;

    public const float RemoteSettingsWaitSeconds = 2.0f;
    public const string SplashScreenStateName = "SplashScreen";
    public const string LoadingContext_Internet = "SplashScreen_InternetVerification";
    public const string LoadingContext_RemoteConfig = "LoadingContext_RemoteConfig";
    public const string LoadingContext_LoadingScene = "SplashScreen_LoadingScene";
    public const string LoadingInitTerm = "UI/LOADING_FEEDBACK_INIT";
    public const string RemoteConfigLoadedEvent = "remote_config_loaded_on_splash";

    public const string NoInternetWarning = "[SplashScreen.StartLoading] Internet connection not available";
    public const string DependencyTimeoutWarning = "[SplashScreen.StartLoading] Timeout while waiting for dependencies to be ready. Elapsed: {0}ms; Connection Timeout: {1}ms";
    public const string ConnectionVerifiedLog = "[SplashScreen.OnConnectionVerified] Connection verified. Elapsed: {0}ms; Connection Timeout: {1}ms";
    public const string FirebaseTimeoutWarning = "[SplashScreen.WaitRemoteSettingsRoutine] Timeout while waiting for the Firebase set-up. Elapsed: {0}ms; Timeout: {1}ms";
    public const string StateMachineTimeoutWarning = "[SplashScreen.GoToStaterSceneRoutine] Timeout while waiting for the first state. Elapsed: {0}ms; Timeout: {1}ms";
    public const string FinishedLog = "[SplashScreen.GoToStaterSceneRoutine] Splash finished. Elapsed: {0}ms; Time since start-up: {1}s";
    public const string TimelineStoppedLog = "[SplashScreen.OnSplashTimelineStopped] Splash Timeline stopped. Elapsed: {0}ms";

    private static readonly DeviceLocal<List<object>> s_dependencyHandlers = new(static () => []);
    private static readonly DeviceEvent<Action> s_onSplashClosed = new();

    /// <summary>The loading overlay that shows the gate's contexts (set by the scene's builder).</summary>
    internal LoadingFeedbackWidget? _loadingWidget;

    /// <summary>The splash's canvas, whose scale the next screens' canvases share.</summary>
    internal Canvas? _canvas;

    /// <summary>Plays the splash timeline when the gate starts (set by the scene's builder; its timeline is content).</summary>
    internal PlayableDirector? _splashTimeline;

    private bool _mustDestroy;
    private double? _stopwatchStart;
    private double? _stopwatchStop;

    /// <summary>Raised once when the splash object is destroyed.</summary>
    public static event Action OnSplashClosedEvent
    {
        add => s_onSplashClosed.Add(value);
        remove => s_onSplashClosed.Remove(value);
    }

    public static void RegisterDependencyHandler(object handler) => s_dependencyHandlers.Value.Add(handler);

    public static void ReleaseDependencyHandler(object handler) => s_dependencyHandlers.Value.Remove(handler);

    public static bool CanLoadStarterScene =>
        (BackendController.DoesInstanceExist()?.IsInitialized ?? false) && s_dependencyHandlers.Value.Count == 0;

    /// <summary>Milliseconds of real time since the gate's first step (0 before it).</summary>
    public long ElapsedMillis => _stopwatchStart is { } start ? (long)(((_stopwatchStop ?? Time.RealtimeSinceStartup) - start) * 1000) : 0;

    /// <summary>The gate's step now, for tests and the probe.</summary>
    public string Phase { get; private set; } = "Created";

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance) return;
        if (ZelkScreenController.DoesInstanceExist() is { DisableSplashScreen: true })
        {
            Destroy(GameObject);
            return;
        }
        AnalyticsController.DoesInstanceExist()?.TrackScreenOpened(SplashScreenStateName, false, false);
        ZelkResourceLoader.ScreenCoveredByStartUp = true;
        StartRoutine(StartLoadingRoutine());
        if (_splashTimeline is { } director)
        {
            director.Stopped += OnSplashTimelineStopped;
            director.Play();
            // Its first step may come only next frame: the frame drawn now already shows where the timeline starts.
            director.Evaluate();
        }
    }

    /// <summary>Only logged: the timeline's end moves the gate nowhere.</summary>
    private void OnSplashTimelineStopped(PlayableDirector director) =>
        Log.Info(TimelineStoppedLog, _stopwatchStart is null ? "NULL" : ElapsedMillis);

    protected override void Update()
    {
        if (!_mustDestroy) return;
        _mustDestroy = false;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        var registered = IsRegisteredInstance;
        base.OnDestroy();
        if (_splashTimeline is { } director) director.Stopped -= OnSplashTimelineStopped;
        if (!registered) return;
        ZelkResourceLoader.ScreenCoveredByStartUp = false;
        s_onSplashClosed.Handler?.Invoke();
        s_dependencyHandlers.Value.Clear();
    }

    private IEnumerator StartLoadingRoutine()
    {
        Phase = "Internet";
        InitLoadingFeedback(LoadingContext_Internet);
        DeviceTypeDetector.SetMobileOrientationBasedOnDeviceType();
        _stopwatchStart = Time.RealtimeSinceStartup;
        yield return null;
        var reachability = InternetReachabilityVerifier.Instance;
        while (reachability.Status == InternetReachabilityStatus.PendingVerification && ElapsedMillis < ConnectionTimeoutMillis) yield return null;
        TryStopLoadingFeedback(LoadingContext_Internet);
        if (reachability.Status != InternetReachabilityStatus.NetVerified)
        {
            Log.Warning(NoInternetWarning);
            ShowError(OnConnectionVerified);
            yield break;
        }
        Phase = "Dependencies";
        while (!CanLoadStarterScene && ElapsedMillis < ConnectionTimeoutMillis) yield return null;
        if (CanLoadStarterScene)
        {
            OnConnectionVerified();
            yield break;
        }
        Log.Warning(DependencyTimeoutWarning, ElapsedMillis, ConnectionTimeoutMillis);
        ShowError(OnConnectionVerified);
    }

    private void OnConnectionVerified()
    {
        Log.Info(ConnectionVerifiedLog, ElapsedMillis, ConnectionTimeoutMillis);
        StartRoutine(GoToStaterSceneRoutine());
    }

    private IEnumerator GoToStaterSceneRoutine()
    {
        Phase = "StarterScene";
        InitLoadingFeedback(LoadingContext_LoadingScene);
        Application.BackgroundLoadingPriority = ThreadPriority.BelowNormal;
        // The host's first scene builds while the gate waits on the network; the state's load then puts it in place.
        // The phone's is built after the wait: its join screen reads the remote configuration as it is built.
        var host = DeviceTypeDetector.GetDeviceType() != DeviceTypeExtended.Mobile_Phone;
        var remote = new RemoteSettingsWait(Runtime.Scenes, host ? SystemScenes.HostMainMenuScene : null)
        {
            LoginAhead = host,
            Fonts = new FontsAhead(Runtime.Renderer, host ? HostTextStyles : PhoneTextStyles, _canvas?.ScaleFactor ?? 1),
        };
        yield return WaitRemoteSettingsRoutine(remote);
        remote.EndReadAhead();
        if (remote.FirebaseTimedOut)
        {
            Fail(FirebaseTimeoutWarning, remote.Elapsed);
            yield break;
        }
        var initializer = GameInitializerController.DoesInstanceExist();
        if (initializer is not null && initializer.InitializedAs == DeviceTypeExtended.NotSet) initializer.Init();
        Phase = "FirstState";
        var start = Time.RealtimeSinceStartup;
        long Waited() => (long)((Time.RealtimeSinceStartup - start) * 1000);
        while (GameController.DoesInstanceExist() is not { } game || !(game.GameStateMachine?.Initialized ?? true))
        {
            if (Waited() >= StartUpStepTimeoutMillis)
            {
                Fail(StateMachineTimeoutWarning, Waited());
                yield break;
            }
            yield return null;
        }
        Application.BackgroundLoadingPriority = ThreadPriority.Normal;
        TryStopLoadingFeedback(LoadingContext_LoadingScene);
        _stopwatchStop = Time.RealtimeSinceStartup;
        Log.Info(FinishedLog, ElapsedMillis, Time.RealtimeSinceStartup.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        AnalyticsController.DoesInstanceExist()?.TrackTimerEvent(AnalyticsEventsQX.TimerSplashScreen, ElapsedMillis, AnalyticsController.TimeUnit.Milliseconds, true);
        Phase = "Closing";
        yield return new WaitForSecondsRealtime(0.5f);
        _mustDestroy = true;
    }

    /// <summary>A start-up step past its limit: the starter-scene phase ends and the retry starts it again.</summary>
    private void Fail(string warning, long waited)
    {
        Log.Warning(warning, waited, StartUpStepTimeoutMillis);
        Application.BackgroundLoadingPriority = ThreadPriority.Normal;
        TryStopLoadingFeedback(LoadingContext_LoadingScene);
        ShowError(() => StartRoutine(GoToStaterSceneRoutine()));
    }

    /// <summary>
    /// The work the gate's wait on the network is used for, a step a frame: the game catalogue read ahead, then the
    /// host's main menu built ahead (its first slice makes the network and party objects, whose game-data
    /// controller starts with the catalogue read), then the host's login.
    /// </summary>
    private sealed class RemoteSettingsWait(Lounge.Engine.Scenes.SceneManager scenes, string? prebuild)
    {
        private string? _prebuild = prebuild;

        public bool FirebaseTimedOut;
        public long Elapsed;

        /// <summary>
        /// The host's online-services login does not depend on the remote configuration: it starts while the gate
        /// waits, once the main menu's build ahead has made the network objects, and its login screen takes it over.
        /// </summary>
        public bool LoginAhead;

        /// <summary>The game catalogue read ahead, an asset a frame (see <see cref="ReadCatalogueAhead"/>).</summary>
        public IEnumerator? ReadAhead = ReadCatalogueAhead();

        /// <summary>The next screens' text sizes made ready, one a frame once the other steps are done.</summary>
        public FontsAhead? Fonts;

        public void Poll()
        {
            if (ReadAhead is not null)
            {
                if (ReadAhead.MoveNext()) return;
                ReadAhead = null;
            }
            var worked = false;
            if (_prebuild is { } key)
            {
                _prebuild = null;
                scenes.Prebuild(key);
                worked = true;
            }
            if (LoginAhead && EOSBackendController.DoesInstanceExist() is { } eos)
            {
                LoginAhead = false;
                eos.StartDeviceLoginAhead();
                worked = true;
            }
            if (!worked) Fonts?.Step();
        }

        /// <summary>The wait is over before the read ahead: the rest is read when needed, and the menu is built now.</summary>
        public void EndReadAhead()
        {
            ReadAhead = null;
            if (_prebuild is { } key) scenes.Prebuild(key);
            _prebuild = null;
        }
    }

    /// <summary>
    /// The text styles the role's first screens draw (the theme's sizes, in canvas units, and whether bold), whose glyphs
    /// the gate makes ready while it waits. The room code's size is left out: it draws four letters, and a whole set of
    /// glyphs that large would take most of the glyph atlas.
    /// </summary>
    internal static readonly (float Size, bool Bold)[] HostTextStyles =
    [
        (TypeScale.Title, true), (TypeScale.Heading, false), (TypeScale.Body, false), (TypeScale.Body, true),
        (TypeScale.Caption, false),
    ];

    internal static readonly (float Size, bool Bold)[] PhoneTextStyles =
    [
        (TypeScale.PhoneTitle, true), (TypeScale.PhoneBody, false), (TypeScale.PhoneButton, true),
    ];

    /// <summary>Asks the renderer to make one text style's glyphs ready a step, at the splash canvas's scale.</summary>
    private sealed class FontsAhead(IRenderer? renderer, (float Size, bool Bold)[] styles, float scale)
    {
        private int _next;

        public void Step()
        {
            if (renderer is null || _next >= styles.Length) return;
            var (size, bold) = styles[_next++];
            renderer.PrepareFont(bold ? ThemeFonts.Bold ?? renderer.DefaultFont : renderer.DefaultFont, size * scale);
        }
    }

    /// <summary>
    /// Reads the game catalogue (its configuration and each game's), one asset a frame, while the gate waits on the
    /// network: the role's game-data controller starts with them read instead of reading them all in its first frame.
    /// </summary>
    private static IEnumerator ReadCatalogueAhead()
    {
        if (!AssetLoader.Exists(GameConfigurationSO.AssetKey) || AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey) is not { } config) yield break;
        var keys = config.MiniGameConfigKeys.ToArray();
        foreach (var key in keys)
        {
            yield return null;
            if (AssetLoader.Exists(key)) AssetLoader.Load<MiniGameConfigurationSO>(key);
        }
    }

    private IEnumerator WaitRemoteSettingsRoutine(RemoteSettingsWait wait)
    {
        InitLoadingFeedback(LoadingContext_RemoteConfig);
        var start = Time.RealtimeSinceStartup;
        while (!ZelkFirebaseController.IsFirebaseSetupFinished)
        {
            wait.Poll();
            wait.Elapsed = (long)((Time.RealtimeSinceStartup - start) * 1000);
            if (wait.Elapsed >= StartUpStepTimeoutMillis)
            {
                wait.FirebaseTimedOut = true;
                TryStopLoadingFeedback(LoadingContext_RemoteConfig);
                yield break;
            }
            yield return null;
        }
        var deadline = Time.RealtimeSinceStartup + RemoteSettingsWaitSeconds;
        var timedOut = false;
        while (true)
        {
            wait.Poll();
            if (ZelkRemoteSettingsController.DoesInstanceExist()?.IsInitialized() ?? false) break;
            if (Time.RealtimeSinceStartup > deadline)
            {
                timedOut = true;
                break;
            }
            yield return null;
        }
        yield return null;
        if (!timedOut) AnalyticsController.DoesInstanceExist()?.TrackDesignEvent(RemoteConfigLoadedEvent);
        TryStopLoadingFeedback(LoadingContext_RemoteConfig);
    }

    private void ShowError(Action retry)
    {
        Phase = "ConnectionError";
        var screen = ConnectionErrorScreen.DoesInstanceExist();
        if (screen is null)
        {
            Log.Error(ConnectionErrorScreen.MissingError);
            return;
        }
        screen.Show(() =>
        {
            Phase = "Retry";
            retry();
        });
    }

    private void InitLoadingFeedback(string context) =>
        _loadingWidget?.InitLoading(context, LocalizationUtils.Translate(LoadingInitTerm), showErrorLog: true, instantUpdate: true);

    private void TryStopLoadingFeedback(string context)
    {
        if (IsAlive(_loadingWidget)) _loadingWidget!.StopLoading(context, showErrorLog: true, instantUpdate: false);
    }
}
