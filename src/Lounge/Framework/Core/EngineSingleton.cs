using Lounge.Engine;

namespace Lounge.Framework.Core;

/// <summary>
/// The singleton registry of one controller type T. Every value lives per device: one slot per closed T, so each
/// device runtime has its own instance, counter and subscribers.
/// </summary>
public static class EngineSingleton<T> where T : SingletonBehaviour<T>
{
    private static readonly DeviceLocal<T?> s_instance = new();
    private static readonly DeviceLocal<Type> s_myType = new(static () => typeof(T));
    private static readonly DeviceLocal<GameObject?> s_autoCreateBlueprint = new();
    private static readonly DeviceLocal<int> s_globalInstanceCount = new();
    private static readonly DeviceLocal<bool> s_awakeSingletonCalled = new();
    private static readonly DeviceEvent<Action<T>> s_evtInitialized = new();

    /// <summary>The registered instance, or null (it may be a destroyed object; lookups check).</summary>
    public static T? instance
    {
        get => s_instance.Value;
        internal set => s_instance.Value = value;
    }

    /// <summary>The type searched for; T unless replaced through <see cref="SingletonBehaviour{T}.SetSingletonType"/>.</summary>
    public static Type myType
    {
        get => s_myType.Value;
        internal set => s_myType.Value = value;
    }

    public static GameObject? autoCreateBlueprint
    {
        get => s_autoCreateBlueprint.Value;
        internal set => s_autoCreateBlueprint.Value = value;
    }

    /// <summary>Objects of T that ran their creation step and are not yet destroyed, duplicates included.</summary>
    public static int GlobalInstanceCount
    {
        get => s_globalInstanceCount.Value;
        internal set => s_globalInstanceCount.Value = value;
    }

    public static bool awakeSingletonCalled
    {
        get => s_awakeSingletonCalled.Value;
        internal set => s_awakeSingletonCalled.Value = value;
    }

    /// <summary>Raised with the instance when an object of T registers.</summary>
    public static event Action<T> EvtInitialized
    {
        add => s_evtInitialized.Add(value);
        remove => s_evtInitialized.Remove(value);
    }

    internal static void RaiseInitialized(T registered) => s_evtInitialized.Handler?.Invoke(registered);
}
