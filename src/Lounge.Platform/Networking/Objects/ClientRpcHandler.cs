using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>Client side of a call from the server: reads its arguments in order.</summary>
public delegate void ClientRpcHandler(ref NetReader reader);
