namespace Lounge.Engine;

/// <summary>
/// Storage for a static event whose subscribers belong to the current device. Declare the event with
/// <c>add => _evt.Add(value); remove => _evt.Remove(value);</c> and raise it through <see cref="Handler"/>.
/// </summary>
public sealed class DeviceEvent<TDelegate> where TDelegate : Delegate
{
    private readonly DeviceLocal<TDelegate?> _handlers = new();

    public void Add(TDelegate? handler)
    {
        ref var current = ref _handlers.Ref;
        current = (TDelegate?)Delegate.Combine(current, handler);
    }

    public void Remove(TDelegate? handler)
    {
        ref var current = ref _handlers.Ref;
        current = (TDelegate?)Delegate.Remove(current, handler);
    }

    /// <summary>The current device's subscribers, or null when there are none.</summary>
    public TDelegate? Handler => _handlers.Value;

    public bool HasSubscribers => _handlers.Value is not null;

    public void Clear() => _handlers.Value = null;
}
