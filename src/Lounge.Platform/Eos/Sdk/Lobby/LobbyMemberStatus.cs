namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>What happened to a lobby member, as member-status notifications report it.</summary>
public enum LobbyMemberStatus
{
    Joined = 0,
    Left = 1,
    Disconnected = 2,
    Kicked = 3,
    Promoted = 4,
    Closed = 5,
}
