namespace Lounge.Engine;

public sealed partial class DeviceRuntime
{
    private static int s_slotCount;
    private object?[] _slots = new object?[Math.Max(64, Volatile.Read(ref s_slotCount))];

    internal object?[] Slots => _slots;

    /// <summary>Each per-device static takes one slot number for the life of the process.</summary>
    internal static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal void SetSlot(int slot, object value)
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = value;
    }
}
