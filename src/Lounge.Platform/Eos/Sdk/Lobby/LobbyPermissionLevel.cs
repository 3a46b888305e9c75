namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>Who may find and join a lobby; stored with the lobby (joining by id is allowed at every level here).</summary>
public enum LobbyPermissionLevel
{
    PublicAdvertised = 0,
    JoinViaPresence = 1,
    InviteOnly = 2,
}
