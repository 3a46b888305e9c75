namespace Lounge.Engine;

/// <summary>
/// A static whose value lives in the current <see cref="DeviceRuntime"/>: each device sees its own copy.
/// Declare it as a <c>static readonly</c> field; every read goes to <see cref="DeviceRuntime.Current"/>.
/// </summary>
public sealed class DeviceLocal<T>
{
    private readonly int _slot;
    private readonly Func<T>? _initial;

    public DeviceLocal(Func<T>? initial = null)
    {
        _slot = DeviceRuntime.AllocateSlot();
        _initial = initial;
    }

    /// <summary>The current device's value, by reference.</summary>
    public ref T Ref => ref GetBox(DeviceRuntime.CurrentOrThrow).Value;

    /// <summary>The current device's value.</summary>
    public T Value
    {
        get => GetBox(DeviceRuntime.CurrentOrThrow).Value;
        set => GetBox(DeviceRuntime.CurrentOrThrow).Value = value;
    }

    /// <summary>The value of a given device, whichever is current.</summary>
    public ref T For(DeviceRuntime runtime) => ref GetBox(runtime).Value;

    private Box GetBox(DeviceRuntime runtime)
    {
        var slots = runtime.Slots;
        if ((uint)_slot < (uint)slots.Length && slots[_slot] is Box box)
            return box;
        var created = new Box(_initial is null ? default! : _initial());
        runtime.SetSlot(_slot, created);
        return created;
    }

    private sealed class Box(T value)
    {
        public T Value = value;
    }
}
