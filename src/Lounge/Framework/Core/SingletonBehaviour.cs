using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Core;

/// <summary>
/// Base of every controller: one registered instance of T per device, found through <see cref="Instance"/>
/// (warns when missing) or <see cref="DoesInstanceExist"/> (silent). Subclasses that override Awake or OnDestroy
/// call the base step first.
/// </summary>
public abstract class SingletonBehaviour<T> : ZelkBehaviour, ISingletonBehaviour where T : SingletonBehaviour<T>
{
    public const string DuplicateWarning = "[{0}] More than one instance of SingletonBehaviour. Destroying new instance.";
    public const string RuntimeSingletonWarning = "[{0}] Creating Runtime Singleton: double-check if this behaviour is expected!";
    public const string LookupExceptionError = "[{0}.GetSingleton] Returning NULL, exception Detected: {1}";
    public const string AutoCreateError = "Auto created object does not have component ";

    /// <summary>Keep the object's root alive across scene loads (set by the scene's builder).</summary>
    public bool dontDestroyOnLoad;

    private bool _createdInRuntime;

    /// <summary>False in a subclass that must never be registered or found by the lookup.</summary>
    public virtual bool isSingletonObject => true;

    /// <summary>True only inside the content editor for an object made by <see cref="CreateRuntimeSingleton"/>.</summary>
    public bool CreatedInRuntime => Application.IsEditor && _createdInRuntime;

    public static T? Instance => GetSingleton(throwErrorIfNotFound: true, autoCreate: true);

    // The name the original framework exposes beside Instance.
    public static T? _instance => Instance;

    public static T? DoesInstanceExist() => GetSingleton(throwErrorIfNotFound: false, autoCreate: false);

    public static void ActivateSingletonInstance() => _ = Instance;

    public static void SetSingletonAutoCreate(GameObject? blueprint) => EngineSingleton<T>.autoCreateBlueprint = blueprint;

    public static void SetSingletonType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EngineSingleton<T>.myType = type;
    }

    public static T CreateRuntimeSingleton()
    {
        Log.Warning(RuntimeSingletonWarning, typeof(T).Name);
        var go = new GameObject("RUNTIME_" + typeof(T).Name);
        var component = (T)go.AddComponent(typeof(T));
        component.SetAsRuntimeController();
        return component;
    }

    public void SetAsRuntimeController() => _createdInRuntime = true;

    /// <summary>False for a duplicate that is on its way out: it must not start work of its own.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(EngineSingleton<T>.instance, this);

    private static T? GetSingleton(bool throwErrorIfNotFound, bool autoCreate)
    {
        var registered = EngineSingleton<T>.instance;
        if (EngineObject.IsAlive(registered)) return registered;
        try
        {
            var found = FindRegistrable();
            if (found is not null)
            {
                NotifySingletonAwake(found);
                EngineSingleton<T>.instance = found;
                return found;
            }
            var blueprint = EngineSingleton<T>.autoCreateBlueprint;
            if (autoCreate && EngineObject.IsAlive(blueprint))
            {
                var copy = EngineObject.Instantiate(blueprint);
                copy.Name = blueprint.Name;
                // A template kept dormant in the device is inactive; its copy is meant to run.
                copy.SetActive(true);
                if (EngineObject.FindFirstObjectByType<T>() is not { } created || !EngineSingleton<T>.myType.IsInstanceOfType(created))
                {
                    Log.Error(AutoCreateError + EngineSingleton<T>.myType.Name);
                    return null;
                }
                EngineSingleton<T>.instance = created;
                return created;
            }
            if (throwErrorIfNotFound) Log.Warning("No singleton component " + typeof(T).Name + " found in the scene.");
            return null;
        }
        catch (Exception e)
        {
            Log.Error(LookupExceptionError, typeof(T).Name, e);
            return null;
        }
    }

    private static T? FindRegistrable()
    {
        foreach (var candidate in EngineObject.FindObjectsByType(EngineSingleton<T>.myType))
            if (candidate is T t && t.isSingletonObject) return t;
        return null;
    }

    private static void NotifySingletonAwake(T target)
    {
        if (EngineSingleton<T>.awakeSingletonCalled) return;
        EngineSingleton<T>.awakeSingletonCalled = true;
        foreach (var handler in target.GameObject.GetComponents<ISingletonAwakeHandler>()) handler.OnSingletonAwake();
    }

    /// <summary>The creation step: registers this object, or destroys it when T already has one.</summary>
    protected override void Awake()
    {
        if (!isSingletonObject) return;
        EngineSingleton<T>.GlobalInstanceCount++;
        if (EngineSingleton<T>.GlobalInstanceCount > 1)
        {
            Log.Warning(DuplicateWarning, typeof(T).Name);
            Destroy(GameObject);
        }
        else
        {
            var self = (T)this;
            EngineSingleton<T>.instance = self;
            NotifySingletonAwake(self);
            EngineSingleton<T>.RaiseInitialized(self);
        }
        if (dontDestroyOnLoad && Application.IsPlaying) DontDestroyOnLoad(GameObject);
    }

    /// <summary>The destruction step: the last object of T to go clears the registration.</summary>
    protected override void OnDestroy()
    {
        if (!isSingletonObject || EngineSingleton<T>.GlobalInstanceCount <= 0) return;
        EngineSingleton<T>.GlobalInstanceCount--;
        if (EngineSingleton<T>.GlobalInstanceCount != 0) return;
        EngineSingleton<T>.instance = null;
        EngineSingleton<T>.awakeSingletonCalled = false;
    }
}
