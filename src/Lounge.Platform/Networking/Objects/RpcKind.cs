namespace Lounge.Platform.Networking.Objects;

/// <summary>Which way a remote call goes.</summary>
public enum RpcKind : byte
{
    /// <summary>From a client (by default the object's owner) to the server.</summary>
    Server,

    /// <summary>From the server to one client.</summary>
    Target,

    /// <summary>From the server to every observer of the object.</summary>
    Observers,
}
