using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>The client connection's state changed.</summary>
public readonly record struct ClientConnectionStateArgs(LocalConnectionState ConnectionState, int TransportIndex);
