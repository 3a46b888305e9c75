namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>
/// A member of a lobby that <see cref="LocalUserId"/> is in joined, left, disconnected or was promoted to owner, or
/// the lobby closed (then <see cref="TargetUserId"/> is the local user).
/// </summary>
public sealed record LobbyMemberStatusReceivedCallbackInfo(ProductUserId LocalUserId, string LobbyId, ProductUserId TargetUserId, LobbyMemberStatus CurrentStatus);
