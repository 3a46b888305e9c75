using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Lounge.Engine;

/// <summary>
/// Base of everything that lives in a device: scene objects, their components and data assets. A destroyed object
/// compares equal to null and converts to false, so <c>if (controller != null)</c> also rejects a destroyed one.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name)
    {
        Runtime = DeviceRuntime.CurrentOrThrow;
        InstanceId = Runtime.NextInstanceId();
        _name = name;
    }

    /// <summary>The device this object belongs to (never part of an object's JSON).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public DeviceRuntime Runtime { get; }

    /// <summary>Unique within the device; increases with creation order.</summary>
    public int InstanceId { get; internal set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame (or after a delay of scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0)
    {
        if (!IsAlive(obj)) return;
        obj.CheckDevice();
        obj.Runtime.Objects.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now, running its disable and destroy steps inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.CheckDevice();
        obj.Runtime.Objects.DestroyNow(obj);
    }

    /// <summary>Copies a scene object with its subtree (or a component's object, returning the copy's component).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        if (!IsAlive(original)) throw new ArgumentException("Cannot copy a destroyed or missing object.", nameof(original));
        original.CheckDevice();
        return ObjectCloner.Clone(original, parent);
    }

    /// <summary>Keeps the root of the object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        if (!IsAlive(obj)) return;
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null) return;
        obj.Runtime.Scenes.MoveToKeepAlive(go.Transform.Root.GameObject);
    }

    /// <summary>Live components of type T on active objects of the current device, in creation order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        DeviceRuntime.CurrentOrThrow.Objects.FindAll<T>(typeof(T), includeInactive).Cast<T>().ToArray();

    public static EngineObject[] FindObjectsByType(Type type, bool includeInactive = false) =>
        DeviceRuntime.CurrentOrThrow.Objects.FindAll<EngineObject>(type, includeInactive).ToArray();

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        DeviceRuntime.CurrentOrThrow.Objects.FindFirst(typeof(T), includeInactive) as T;

    [Conditional("DEBUG")]
    internal void CheckDevice()
    {
        var current = DeviceRuntime.Current;
        if (current is not null && !ReferenceEquals(current, Runtime))
            throw new InvalidOperationException($"{this} belongs to device \"{Runtime.Name}\" but device \"{current.Name}\" is current.");
    }
}
