using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>
/// A synchronised value. On the server a change is sent to the object's observers (reliable by default); on a
/// client a write changes only the local copy until the server's value arrives. <see cref="OnChange"/> fires on
/// both sides.
/// </summary>
public sealed class SyncVar<T> : SyncValue
{
    private readonly NetCodec<T> _codec;
    private T _value;
    private T _pending = default!;

    internal SyncVar(NetworkBehaviour behaviour, byte id, NetCodec<T> codec, T initial, SyncVarSettings settings) : base(behaviour, id, settings)
    {
        _codec = codec;
        _value = initial;
    }

    public event SyncVarChanged<T>? OnChange;

    public T Value
    {
        get => _value;
        set
        {
            if (_codec.Comparer.Equals(_value, value)) return;
            var previous = _value;
            _value = value;
            var asServer = Behaviour.IsServerInitialized || !Behaviour.IsClientInitialized;
            Raise(previous, value, asServer);
            if (Behaviour.IsServerInitialized) Behaviour.NetworkObject.SendSyncValue(this);
        }
    }

    internal override void Write(NetWriter writer) => _codec.Write(writer, _value);

    internal override void ReadPending(ref NetReader reader) => _pending = _codec.Read(ref reader);

    internal override void Commit()
    {
        var next = _pending;
        _pending = default!;
        if (_codec.Comparer.Equals(_value, next)) return;
        var previous = _value;
        _value = next;
        Raise(previous, next, asServer: false);
    }

    private void Raise(T previous, T next, bool asServer)
    {
        try
        {
            OnChange?.Invoke(previous, next, asServer);
        }
        catch (Exception e)
        {
            Log.Exception($"[SyncVar] A change handler of value {Id} of {Behaviour.GetType().Name} failed: {e.Message}", e);
        }
    }
}
