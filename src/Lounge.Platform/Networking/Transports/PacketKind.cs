using Lounge.Platform.Networking.Objects;

namespace Lounge.Platform.Networking.Transports;

/// <summary>The first byte of every library message.</summary>
internal enum PacketKind : byte
{
    Broadcast = 1,
    Welcome = 2,
    Authenticated = 3,
    Spawn = 4,
    Despawn = 5,
    SyncValue = 6,
    Rpc = 7,
    Ping = 8,
    Pong = 9,
    LoadScenes = 10,
    ScenesLoaded = 11,
    StartScenesLoaded = 12,
    UnloadScenes = 13,

    /// <summary>The server is done with the client: everything before this has arrived, so the client closes.</summary>
    Close = 14,
}
