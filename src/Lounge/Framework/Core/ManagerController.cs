using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Core;

/// <summary>
/// Kept across scene loads: initialises its listed managers when enabled (one failing manager is logged and the
/// others go on), steps the active ones every frame and de-initialises them when disabled.
/// </summary>
public sealed class ManagerController : SingletonBehaviour<ManagerController>
{
    public const string NullManagerError = "[ManagerController.Init] Manager is NULL for index {0}, skipping it!";
    public const string InitExceptionText = "[ManagerController] Exception initializing Manager of type: ";
    public const string DeInitLog = "[ManagerController] DeInitializing Default ManagerControllers";
    public const string DeInitNullError = "[ManagerController] Error deinitializing manager #{0}. Skipping it.";
    public const string OverrideWarning = "[ManagerController] Overriding Manager of Type on the same Controller: {0}";
    public const string MissingManagerWarning = "[ManagerController] Couldn't get Manager of Type: {0}";
    public const string MissingControllerError = "[ManagerController] Trying to get \"{0}\", but ManagerController instance does not exist! Returning NULL...";

    /// <summary>The managers to activate, in order (set by the scene's builder); null means none at all.</summary>
    public AbstractManager?[]? defaultManagers;

    private readonly List<AbstractManager> _activeManagers = [];

    public bool Initialized { get; private set; }

    public IReadOnlyList<AbstractManager> ActiveManagers => _activeManagers;

    protected override void OnEnable()
    {
        // A duplicate on its way out must not start the managers a second time.
        if (!IsRegisteredInstance) return;
        DontDestroyOnLoad(GameObject);
        Init();
    }

    protected override void OnDisable()
    {
        if (IsRegisteredInstance) DeInit();
    }

    protected override void Update()
    {
        // Re-reads the list at each step: a manager may add or remove managers while it is stepped.
        for (var i = 0; i < _activeManagers.Count; i++) _activeManagers[i].TryUpdateManager();
    }

    private void Init()
    {
        if (defaultManagers is null) return;
        for (var i = 0; i < defaultManagers.Length; i++)
        {
            var manager = defaultManagers[i];
            if (manager is null)
            {
                Log.Error(NullManagerError, i);
                continue;
            }
            try
            {
                manager.InitManager(this);
            }
            catch (Exception e)
            {
                Log.Exception(new InvalidOperationException(InitExceptionText + manager.GetType().Name, e));
            }
        }
        Initialized = true;
    }

    private void DeInit()
    {
        Log.Info(DeInitLog);
        if (defaultManagers is null) return;
        for (var i = 0; i < defaultManagers.Length; i++)
        {
            var manager = defaultManagers[i];
            if (manager is null) Log.Error(DeInitNullError, i);
            else manager.DeInitManager(this);
        }
        Initialized = false;
    }

    /// <summary>Replaces the active manager of the manager's runtime type, or removes it.</summary>
    public void SetManagerState(AbstractManager manager, bool enabledState)
    {
        var type = manager.GetType();
        var removed = false;
        for (var i = _activeManagers.Count - 1; i >= 0; i--)
        {
            if (!type.IsInstanceOfType(_activeManagers[i])) continue;
            _activeManagers.RemoveAt(i);
            removed = true;
            break;
        }
        if (!enabledState) return;
        if (removed && !CreatedInRuntime) Log.Warning(OverrideWarning, type.Name);
        _activeManagers.Add(manager);
    }

    public T? GetManager<T>() where T : AbstractManager
    {
        for (var i = _activeManagers.Count - 1; i >= 0; i--)
            if (_activeManagers[i] is T found) return found;
        if (!CreatedInRuntime) Log.Warning(MissingManagerWarning, typeof(T).Name);
        return null;
    }

    public static T? Get<T>() where T : AbstractManager
    {
        var controller = DoesInstanceExist();
        if (controller is not null) return controller.GetManager<T>();
        Log.Error(MissingControllerError, typeof(T).Name);
        return null;
    }

    public static bool Exists<T>() where T : AbstractManager => Get<T>() is not null;

    public static bool IsRunningStandaloneScene()
    {
        if (!Application.IsEditor) return false;
        var controller = DoesInstanceExist();
        return controller is null || controller.CreatedInRuntime;
    }
}
