using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking.Objects;

/// <summary>How a synchronised value travels from the server to the observers of its object.</summary>
public sealed class SyncVarSettings
{
    public static readonly SyncVarSettings Default = new();

    public Channel Channel { get; init; } = Channel.Reliable;

    /// <summary>False keeps the value from the object's owner (it is still sent to every other observer).</summary>
    public bool SendToOwner { get; init; } = true;
}
