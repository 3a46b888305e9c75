namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct CreateLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }

    /// <summary>1 to 64.</summary>
    public uint MaxLobbyMembers { get; init; }

    public LobbyPermissionLevel PermissionLevel { get; init; }
    public bool PresenceEnabled { get; init; }
    public bool AllowInvites { get; init; }

    /// <summary>Required, 1 to 60 characters.</summary>
    public string? BucketId { get; init; }

    public bool DisableHostMigration { get; init; }
    public bool EnableRTCRoom { get; init; }
    public LocalRTCOptions? LocalRTCOptions { get; init; }

    /// <summary>The requested identifier (4 to 60 printable characters, compared exactly), or null for one chosen by the service.</summary>
    public string? LobbyId { get; init; }

    public bool EnableJoinById { get; init; }
    public bool RejoinAfterKickRequiresInvite { get; init; }
    public uint[]? AllowedPlatformIds { get; init; }
    public bool CrossplayOptOut { get; init; }
}
