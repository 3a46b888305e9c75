using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>A server transport's state changed; with several transports each reports its own.</summary>
public readonly record struct ServerConnectionStateArgs(LocalConnectionState ConnectionState, int TransportIndex);
