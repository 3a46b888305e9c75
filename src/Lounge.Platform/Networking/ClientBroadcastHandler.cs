using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>Client side: a broadcast of type T arrived from the server.</summary>
public delegate void ClientBroadcastHandler<T>(T message, Channel channel);
