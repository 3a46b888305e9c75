/*
 * Runs one scene-bound state through loading, frame-rate sampling and termination, with the
 * waiting done in static routines. InitializeZelkAsset starts InitializeRoutine, which waits for
 * the download's size check, loads the scene through ZelkResourceLoader, then either fails the
 * initialization or raises EvtStateInitialized, finishes it and starts sampling. While sampling,
 * FrameRateMonitorController's event feeds the FPS fields until Terminate unsubscribes.
 * RestartState chains Terminate and InitializeZelkAsset, waiting for each in turn.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Engine.UI;
using Lounge.Framework.Content;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
namespace Lounge.Framework.States;

/// <summary>
/// One state of the scene-state machine, bound to one downloadable scene: initialising it downloads (when needed)
/// and loads its scene through the resource loader; terminating it leaves the scene for the next state to replace.
/// </summary>
public sealed class ZelkState : ZelkAsset, ISceneOwner, IComparable<ZelkState>
{
    /// <summary>Unscaled seconds after initialisation before the frame-rate extremes are sampled.</summary>
    public const float TimeToWaitBeforeSamplingFPSExtremes = 2f;

    /// <summary>From this load of a state's scene on, unused assets are released before loading.</summary>
    public const int SweepFromLoadCount = 6;

    public const string InitializingLog = "Initializing state {0}";
    public const string LoadingSceneLog = "[ZelkState-{0}] Loading Scene: {1}";
    public const string UpToDateLog = "[ZelkState-{0}] Scene [{1}] Is Up-To-Date: {2}";
    public const string SceneLoadedLog = "[ZelkState-{0}] Addressable Scene Loaded: {1}; Load Scene Mode: {2}";
    public const string SceneExceptionError = "[State:{0}] Exception Loading Scene \"{1}\". Exception: {2}";
    public const string InitializedLog = "State \"{0}\" initialized!";
    public const string SweepLog = "[ZelkState-{0}] Scene loaded {1} times: releasing unused assets first.";
    public const string SweptLog = "[ZelkState-{0}] Unused assets released: {1}.";
    public const string NoLoaderText = "No resource loader exists to load the scene of state \"{0}\".";

    /// <summary>The state's name; the asset's own name when empty.</summary>
    public string stateName = "";
    public bool loadEmptyScene;
    public AssetReference? thumbnailSpriteAddressable;
    public bool monitorStateFPS = true;
    public AssetReference? sceneAsset;
    public LoadSceneMode loadSceneMode = LoadSceneMode.Single;

    /// <summary>Set in the editor; nothing reads it.</summary>
    public bool mustUnloadScene;

    private AddressableDownloadableObject? _sceneDownloadableObject;
    private SceneInstance _sceneInstance;
    private bool _isLoadingScene;
    /// <summary>
    /// Counts load attempts, not successes: it goes up before the load starts and this class never
    /// sets it back.
    /// </summary>
    private int _sceneLoadCount;
    private int _maxFPS;
    private int _minFPS;
    private int _avgFPS;
    private bool _sampledFPSExtremes;
    private double _timeToStartSamplingFPSExtremes;
    /// <summary>
    /// The monitor subscribed to, kept so that the handler is removed from that same instance.
    /// </summary>
    private FrameRateMonitorController? _fpsMonitor;

    public ZelkStateMachine? ParentStateMachine { get; set; }

    public event StateEvent? EvtStateInitialized;
    public event StateEvent? EvtStateTerminated;

    public AssetReference? SceneAsset => sceneAsset;
    public SceneInstance SceneInstance => _sceneInstance;
    public bool IsLoadingScene => _isLoadingScene;
    public int SceneLoadCount => _sceneLoadCount;
    public bool MonitorStateFPS => monitorStateFPS;
    public int MaxFPS => _maxFPS;
    public int MinFPS => _minFPS;
    public int AvgFPS => _avgFPS;
    public bool SampledFPSExtremes => _sampledFPSExtremes;

    private bool HasSceneKey => sceneAsset is not null && sceneAsset.RuntimeKeyIsValid();

    /// <summary>The scene's downloadable object, made on first use; none without a scene key.</summary>
    public AddressableDownloadableObject? SceneDownloadableObject
    {
        get
        {
            if (_sceneDownloadableObject is null && HasSceneKey)
            {
                _sceneDownloadableObject = new AddressableDownloadableObject(sceneAsset!, this);
                // The parent is looked up when the event fires, so ParentStateMachine may be set
                // after this object was made.
                _sceneDownloadableObject.EvtStateUpdate += () => ParentStateMachine?.RaiseChildrenStateUpdated();
            }
            return _sceneDownloadableObject;
        }
    }

    /// <summary>
    /// A state without a scene key has nothing to download and counts as up to date; that test also
    /// guards the null-forgiving access after it.
    /// </summary>
    public bool IsSceneAddressableUpToDate =>
        !HasSceneKey || SceneDownloadableObject!.DownloadState == AddressableDownloadableObject.State.Downloaded;

    public string GetName()
    {
        // The fallback is stored, so a later change of the asset's name shows only after Reset.
        if (string.IsNullOrEmpty(stateName)) stateName = Name;
        return stateName;
    }

    /// <summary>The content editor's reset: the state's name from the asset's.</summary>
    public void Reset() => stateName = Name;

    /// <summary>States that are loading their scene sort first.</summary>
    public int CompareTo(ZelkState? other)
    {
        // Any state sorts after null. Two states that are both loading, or both not, compare as
        // equal.
        if (other is null) return 1;
        if (_isLoadingScene && !other._isLoadingScene) return -1;
        if (other._isLoadingScene && !_isLoadingScene) return 1;
        return 0;
    }

    /// <summary>Queues the scene's download when it is still to be checked or downloaded.</summary>
    public void EnqueueDownload(bool highPriority)
    {
        var downloadable = SceneDownloadableObject;
        // Without a scene key the downloadable is null, its state matches neither value, and
        // nothing is queued.
        if (downloadable?.DownloadState is AddressableDownloadableObject.State.PendingCheck or AddressableDownloadableObject.State.Downloadable)
            downloadable.EnqueueDownload(highPriority);
    }

    public void GetThumbnailSpriteAsync(Action<Sprite?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // With no thumbnail the callback runs at once with null, before this method returns.
        if (thumbnailSpriteAddressable is null)
        {
            onComplete(null);
            return;
        }
        ZelkResourceManagerUtils.LoadObjectAsync(thumbnailSpriteAddressable, onComplete, null);
    }

    /// <summary>
    /// Completion is reported later by InitializeRoutine, through the finish or the fail call.
    /// </summary>
    protected override bool UseAsyncInitialization() => true;

    public override void InitializeZelkAsset(Future? initFuture)
    {
        Log.Info(InitializingLog, GetName());
        // The base call comes first because the routine ends the initialization begun here, and
        // with no empty scene and no scene key it has nothing to wait for.
        base.InitializeZelkAsset(initFuture);
        RoutineHelper.StartRoutineStatic(InitializeRoutine());
    }

    private IEnumerator InitializeRoutine()
    {
        // Loading the empty scene in Single mode replaces the scenes now loaded before this
        // state's own scene is requested.
        if (loadEmptyScene)
        {
            var empty = Runtime.Scenes.LoadSceneAsync(ZelkProjectSettings.EmptySceneName, LoadSceneMode.Single);
            while (!empty.IsDone) yield return null;
        }
        if (HasSceneKey)
        {
            var downloadable = SceneDownloadableObject!;
            while (downloadable.IsCheckingSize) yield return null;
            // The count is raised before the comparison: loads 1 to 5 go straight on, the 6th and
            // every later one wait for a sweep first.
            if (++_sceneLoadCount >= SweepFromLoadCount)
            {
                Log.Info(SweepLog, GetName(), _sceneLoadCount);
                yield return ReleaseUnusedAssets();
            }
            var key = sceneAsset!.AssetGUID;
            Log.Info(LoadingSceneLog, GetName(), key);
            // From here until the load ends, CompareTo sorts this state ahead of those not
            // loading.
            _isLoadingScene = true;
            Log.Info(UpToDateLog, GetName(), key, IsSceneAddressableUpToDate);
            var loader = ZelkResourceLoader.Instance;
            Future<SceneInstance>? load = null;
            // A missing loader or a refused request becomes an already failed future, so the error
            // branch below handles it like a failed load.
            if (loader is null || !loader.TryLoadScene(this, loadSceneMode, out load))
            {
                load = new Future<SceneInstance>();
                load.Exception = new InvalidOperationException(string.Format(NoLoaderText, GetName()));
            }
            while (!load.IsFinished) yield return null;
            Log.Info(SceneLoadedLog, GetName(), key, loadSceneMode);
            if (load.Exception is { } exception)
            {
                Log.Error(SceneExceptionError, GetName(), key, exception);
                // The flag is cleared before the failure is reported, so whoever reacts to it no
                // longer sees a loading state. The routine then ends without EvtStateInitialized
                // and without sampling.
                _isLoadingScene = false;
                FailZelkAssetInitialization(exception);
                yield break;
            }
            _sceneInstance = load.Value;
            _isLoadingScene = false;
        }
        // Listeners are called before the initialization is finished, so they run ahead of code
        // waiting on its future.
        EvtStateInitialized?.Invoke(this);
        FinishZelkAssetInitialization(null);
        if (monitorStateFPS) StartSamplingFps();
        Log.Info(InitializedLog, GetName());
    }

    // Gives back what nothing references any more and waits for the content system to answer.
    private IEnumerator ReleaseUnusedAssets()
    {
        var sweep = Addressables.UnloadUnusedAssetsAsync();
        while (!sweep.IsDone) yield return null;
        // The result is read only on success; a failed sweep logs 0 and the scene load still goes
        // ahead. The handle is released last because the log reads from it.
        Log.Info(SweptLog, GetName(), sweep.Status == AsyncOperationStatus.Succeeded ? sweep.Result : 0);
        Addressables.Release(sweep);
    }

    private void StartSamplingFps()
    {
        // Start values that the first sample replaces: a rate of 60 makes both extremes 60. A rate
        // above 999 would leave the minimum at 999.
        _maxFPS = 0;
        _minFPS = 999;
        _timeToStartSamplingFPSExtremes = Time.UnscaledTime + TimeToWaitBeforeSamplingFPSExtremes;
        // Drops any earlier subscription first, so initializing again does not attach the handler
        // twice.
        StopSamplingFps();
        _fpsMonitor = FrameRateMonitorController.DoesInstanceExist();
        // Without a monitor no samples arrive and the extremes keep their start values.
        if (_fpsMonitor is not null) _fpsMonitor.EvtFpsTimingsUpdated += OnFpsTimingsUpdated;
    }

    private void StopSamplingFps()
    {
        if (_fpsMonitor is not null) _fpsMonitor.EvtFpsTimingsUpdated -= OnFpsTimingsUpdated;
        _fpsMonitor = null;
    }

    private void OnFpsTimingsUpdated(FrameRateMonitorController monitor)
    {
        if (!Initialized) return;
        var rate = monitor.SmoothedFrameRate;
        // Holds the latest smoothed rate, not a mean over the samples, and is updated during the
        // waiting time too.
        _avgFPS = rate;
        // A monitor that has just started reports far too high a rate: a first frame of 1/60 s
        // gives a smoothed time of 1/600 s, so 600. Sampled at once, that would stay as the
        // maximum.
        if (Time.UnscaledTime < _timeToStartSamplingFPSExtremes) return;
        _sampledFPSExtremes = true;
        _maxFPS = Math.Max(_maxFPS, rate);
        _minFPS = Math.Min(_minFPS, rate);
    }

    public override void Terminate(Future? terminateFuture) => RoutineHelper.StartRoutineStatic(TerminateRoutine(terminateFuture));

    private IEnumerator TerminateRoutine(Future? terminateFuture)
    {
        // Sampling stops before listeners hear of the end, and the base class gets the future only
        // after they have run.
        if (monitorStateFPS) StopSamplingFps();
        EvtStateTerminated?.Invoke(this);
        base.Terminate(terminateFuture);
        yield break;
    }

    /// <summary>Terminates the state, initialises it again with the same future, then finishes <paramref name="restartFuture"/>.</summary>
    public void RestartState(Future? restartFuture) => RoutineHelper.StartRoutineStatic(RestartRoutine(restartFuture));

    private IEnumerator RestartRoutine(Future? restartFuture)
    {
        var future = new Future();
        Terminate(future);
        while (!future.IsFinished) yield return null;
        // The future is used for both halves. Without this reset it would still count as finished
        // from the termination, and the wait below would end before the new initialization did.
        future.Reset();
        InitializeZelkAsset(future);
        while (!future.IsFinished) yield return null;
        restartFuture?.SetAsFinished();
    }

    public override string ToString() => GetName();
}
