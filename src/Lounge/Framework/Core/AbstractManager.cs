using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Core;

/// <summary>A configuration asset with a per-frame step, initialised and stepped by the <see cref="ManagerController"/>.</summary>
public abstract class AbstractManager : ZelkAsset
{
    public const string DeInitLog = "[{0}] DeInitializing Manager";
    public const string NoControllerError = "[{0}] This manager doesn't have a linked ManagerController. This may be the case in some Unit Tests, how should we proceed?";
    public const string CreatingLog = "Creating Manager of Type: {0}";

    private static readonly DeviceEvent<AbstractManagerInitialized> s_evtManagerInitialized = new();

    private string? _className;

    /// <summary>Step the manager only once it is initialised.</summary>
    public bool RequireInitializationToUpdate { get; set; } = true;

    /// <summary>Kept with the content; nothing reads it.</summary>
    public ManagerEvents SupportedManagerEvents { get; set; } = ManagerEvents.All;

    public ManagerController? MyController { get; private set; }

    public string ClassName => _className ??= GetType().Name;

    /// <summary>Raised after every initialisation finish of any manager of the device, failed or not.</summary>
    public static event AbstractManagerInitialized EvtManagerInitialized
    {
        add => s_evtManagerInitialized.Add(value);
        remove => s_evtManagerInitialized.Remove(value);
    }

    public override void FinishZelkAssetInitialization(string? error)
    {
        base.FinishZelkAssetInitialization(error);
        s_evtManagerInitialized.Handler?.Invoke(this);
    }

    public virtual void InitManager(ManagerController controller)
    {
        InitializeZelkAsset(null);
        MyController = controller;
        controller.SetManagerState(this, true);
    }

    public virtual void DeInitManager(ManagerController controller)
    {
        Log.Info(DeInitLog, GetType().Name);
        Terminate(null);
        MyController = controller;
        controller.SetManagerState(this, false);
    }

    /// <summary>The unload step: an unloaded manager leaves its controller's active managers.</summary>
    protected override void OnUnload()
    {
        if (EngineObject.IsAlive(MyController)) MyController.SetManagerState(this, false);
    }

    /// <summary>The per-frame work of a concrete manager.</summary>
    public virtual void UpdateManager() { }

    public void TryUpdateManager()
    {
        if (Initialized || !RequireInitializationToUpdate) UpdateManager();
    }

    public T? GetManager<T>() where T : AbstractManager
    {
        if (MyController is not null) return MyController.GetManager<T>();
        Log.Error(NoControllerError, typeof(T).Name);
        return null;
    }

    public static T CreateManager<T>(ManagerController controller) where T : AbstractManager, new()
    {
        Log.Info(CreatingLog, typeof(T).Name);
        var manager = Create<T>();
        manager.InitManager(controller);
        return manager;
    }
}
