/*
 * Carries a lobby id, a local user and join settings; left unset, the flags are false and the rest
 * null.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct JoinLobbyByIdOptions
{
    /// <summary>The lobby's identifier, compared exactly as given.</summary>
    public string? LobbyId { get; init; }

    public ProductUserId? LocalUserId { get; init; }
    public bool PresenceEnabled { get; init; }
    public LocalRTCOptions? LocalRTCOptions { get; init; }
    public bool CrossplayOptOut { get; init; }
}
