namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>A lobby's settings as its details report them.</summary>
public sealed record LobbyDetailsInfo(
    string LobbyId,
    ProductUserId LobbyOwnerUserId,
    LobbyPermissionLevel PermissionLevel,
    uint AvailableSlots,
    uint MaxMembers,
    string BucketId,
    bool AllowHostMigration,
    bool PresenceEnabled,
    bool AllowInvites,
    bool RTCRoomEnabled,
    bool AllowJoinById,
    bool RejoinAfterKickRequiresInvite);
