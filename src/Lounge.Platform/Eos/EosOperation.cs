using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos;

/// <summary>Operations whose answers the stand-in's <see cref="EosSimulation"/> can delay, fail or withhold.</summary>
public enum EosOperation
{
    ConnectLogin,
    ConnectCreateUser,
    ConnectCreateDeviceId,
    AuthLogin,
    CreateLobby,
    UpdateLobby,
    JoinLobby,
    LeaveLobby,
    DestroyLobby,

    /// <summary>Sending a packet: a fault makes <c>SendPacket</c> return its result and send nothing.</summary>
    SendPacket,

    /// <summary>Everything the service pushes to the device: packets, lobby notices, logouts (latency only).</summary>
    Notification,
}
