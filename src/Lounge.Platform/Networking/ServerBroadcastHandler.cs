using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>Host side: a broadcast of type T arrived from a client.</summary>
public delegate void ServerBroadcastHandler<T>(NetworkConnection sender, T message, Channel channel);
