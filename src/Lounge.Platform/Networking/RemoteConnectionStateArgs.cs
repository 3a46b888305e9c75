using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>A remote client connected or disconnected.</summary>
public readonly record struct RemoteConnectionStateArgs(RemoteConnectionState ConnectionState, int ConnectionId, int TransportIndex);
