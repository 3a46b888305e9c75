using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

/// <summary>
/// Brings content into the game: at start it initialises the content system and loads the splash scene; then it
/// loads the scene of a scene owner (a state or an activity), downloading its bundles first when they are missing,
/// under the long loading overlay with progress, texts and analytics events.
/// </summary>
public partial class ZelkResourceLoader : SingletonBehaviour<ZelkResourceLoader>
{
    public const string ResourceKind_Scene = "Scene";

    public const string InitializingLog = "[ZelkResourceLoader] Initializing Addressables...";
    public const string LoadingSplashLog = "[ZelkResourceLoader.OnAddressablesInitialized] Loading Splash Scene";
    public const string InitializationFailedError = "[ZelkResourceLoader.OnAddressablesInitialized] The content system could not initialise: {0}";
    public const string SplashLoadedLog = "[ZelkResourceLoader.OnSplashSceneLoaded]";
    public const string SplashFailedError = "[ZelkResourceLoader.OnSplashSceneLoaded] The splash scene could not be loaded: {0}";
    public const string NoSplashError = "[ZelkResourceLoader.OnAddressablesInitialized] No splash scene is set.";
    public const string PriorityLog = "[ZelkResourceLoader] Setting Loading Priority to: {0}";

    private static readonly DeviceLocal<ThreadPriority> s_backgroundLoadingPriority = new(() => ThreadPriority.Highest);

    /// <summary>Extra progress and result logs (set by the scene's builder).</summary>
    internal bool _verboseLogging;

    /// <summary>The splash scene (set by the scene's builder).</summary>
    internal AssetReference? _splashScene;

    private bool _initialized;

    /// <summary>True once the content system has initialised.</summary>
    public bool Initialized => _initialized;

    /// <summary>The engine's background-loading priority while a scene loads; Highest unless set.</summary>
    public static ThreadPriority BackgroundLoadingPriority
    {
        get => s_backgroundLoadingPriority.Value;
        set
        {
            ref var current = ref s_backgroundLoadingPriority.Ref;
            if (current == value) return;
            Log.Info(PriorityLog, value);
            current = value;
        }
    }

    /// <summary>The engine's background-loading priority now (<see cref="Application.BackgroundLoadingPriority"/>): raised only while a scene loads.</summary>
    public static ThreadPriority EngineBackgroundLoadingPriority => Application.BackgroundLoadingPriority;

    protected override void Start()
    {
        if (IsRegisteredInstance) StartUp();
    }

    /// <summary>Initialises the content system, then loads the splash scene.</summary>
    protected virtual void StartUp()
    {
        Log.Info(InitializingLog);
        Addressables.InitializeAsync().Completed += OnAddressablesInitialized;
    }

    private void OnAddressablesInitialized(AsyncOperationHandle<IResourceLocator> handle)
    {
        if (handle.Status != AsyncOperationStatus.Succeeded)
        {
            Log.Error(InitializationFailedError, handle.OperationException?.Message);
            return;
        }
        Log.Info(LoadingSplashLog);
        _initialized = true;
        if (_splashScene is null || !_splashScene.RuntimeKeyIsValid())
        {
            Log.Error(NoSplashError);
            return;
        }
        Addressables.LoadSceneAsync(_splashScene, LoadSceneMode.Single).Completed += OnSplashSceneLoaded;
    }

    private static void OnSplashSceneLoaded(AsyncOperationHandle<SceneInstance> handle)
    {
        if (handle.Status == AsyncOperationStatus.Succeeded) Log.Info(SplashLoadedLog);
        else Log.Error(SplashFailedError, handle.OperationException?.Message);
        Addressables.Release(handle);
    }

    /// <summary>
    /// Starts loading the owner's scene (downloading it first when needed) and returns true at once; the future
    /// ends with the loaded scene or with the exception.
    /// </summary>
    public virtual bool TryLoadScene(ISceneOwner sceneOwner, LoadSceneMode loadSceneMode, out Future<SceneInstance> future)
    {
        future = new Future<SceneInstance>();
        StartRoutine(LoadStateSceneRoutine(sceneOwner, loadSceneMode, future));
        return true;
    }

    private static void SetEngineLoadingPriority(ThreadPriority priority) => Application.BackgroundLoadingPriority = priority;
}
