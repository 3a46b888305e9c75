using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>A value of a network behaviour that the server writes and its observers receive.</summary>
public abstract class SyncValue
{
    private protected SyncValue(NetworkBehaviour behaviour, byte id, SyncVarSettings settings)
    {
        Behaviour = behaviour;
        Id = id;
        Settings = settings;
    }

    public NetworkBehaviour Behaviour { get; }

    public byte Id { get; }

    public SyncVarSettings Settings { get; }

    internal abstract void Write(NetWriter writer);

    /// <summary>Reads a value from the wire and holds it until <see cref="Commit"/>, so a bad message changes nothing.</summary>
    internal abstract void ReadPending(ref NetReader reader);

    internal abstract void Commit();
}
