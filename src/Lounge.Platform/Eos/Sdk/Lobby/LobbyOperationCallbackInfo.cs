namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>Answer of a lobby create, update, join, leave or destroy, naming the lobby it concerns.</summary>
public sealed record LobbyOperationCallbackInfo(Result ResultCode, string? LobbyId);
