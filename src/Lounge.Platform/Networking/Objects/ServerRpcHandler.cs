using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>Server side of a call from a client: reads its arguments in order.</summary>
public delegate void ServerRpcHandler(ref NetReader reader, NetworkConnection sender);
