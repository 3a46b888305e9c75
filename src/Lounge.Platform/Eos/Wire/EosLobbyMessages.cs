/*
 * Fixes the JSON shapes that lobby requests, replies and notices carry in an envelope's body. The
 * body does not name its own type, so a reader picks the record from the envelope's kind, or for a
 * reply from the request it answers, as with EosAnswer.Read. Each JSON name is pinned by an
 * attribute: a C# property can be renamed freely, but changing the quoted name breaks an end still
 * using the old one. Snapshot is the shared lobby state, nested in the answer and both notices.
 */
using System.Text.Json.Serialization;

namespace Lounge.Platform.Eos.Wire;

/// <summary>Bodies of the lobby frames of the service protocol.</summary>
internal static class EosLobbyMessages
{
    /// <summary>
    /// The creator's id, crossplayOptOut and allowedPlatformIds have no counterpart in Snapshot, so
    /// a device reading one cannot learn them from it.
    /// </summary>
    public sealed record Create(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("maxMembers")] uint MaxMembers,
        [property: JsonPropertyName("permission")] int Permission,
        [property: JsonPropertyName("presence")] bool Presence,
        [property: JsonPropertyName("allowInvites")] bool AllowInvites,
        [property: JsonPropertyName("bucketId")] string? BucketId,
        [property: JsonPropertyName("disableHostMigration")] bool DisableHostMigration,
        [property: JsonPropertyName("rtcRoom")] bool RtcRoom,
        [property: JsonPropertyName("lobbyId")] string? LobbyId,
        [property: JsonPropertyName("joinById")] bool JoinById,
        [property: JsonPropertyName("rejoinAfterKickRequiresInvite")] bool RejoinAfterKickRequiresInvite,
        [property: JsonPropertyName("crossplayOptOut")] bool CrossplayOptOut,
        [property: JsonPropertyName("allowedPlatformIds")] uint[]? AllowedPlatformIds);

    /// <summary>Join, leave and destroy name a lobby and the acting user.</summary>
    public sealed record Target(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("lobbyId")] string? LobbyId);

    /// <summary>
    /// Only attributes can change through this body; settings such as maxMembers or permission have
    /// no field here.
    /// </summary>
    public sealed record Update(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("lobbyId")] string? LobbyId,
        [property: JsonPropertyName("attributes")] Attribute[]? Attributes);

    /// <summary>
    /// The value sits in one of four nullable slots, so its type shows in which slot is filled: Int
    /// = 0 is a real zero, while a null Int means no integer.
    /// </summary>
    public sealed record Attribute(
        [property: JsonPropertyName("key")] string? Key,
        [property: JsonPropertyName("visibility")] int Visibility,
        [property: JsonPropertyName("bool")] bool? Bool = null,
        [property: JsonPropertyName("int")] long? Int = null,
        [property: JsonPropertyName("double")] double? Double = null,
        [property: JsonPropertyName("string")] string? String = null);

    /// <summary>
    /// Holds complete member and attribute arrays, not changes. Record equality compares arrays by
    /// reference, so two snapshots with equal contents can still be unequal.
    /// </summary>
    public sealed record Snapshot(
        [property: JsonPropertyName("lobbyId")] string LobbyId,
        [property: JsonPropertyName("ownerId")] string OwnerId,
        [property: JsonPropertyName("maxMembers")] uint MaxMembers,
        [property: JsonPropertyName("bucketId")] string BucketId,
        [property: JsonPropertyName("permission")] int Permission,
        [property: JsonPropertyName("presence")] bool Presence,
        [property: JsonPropertyName("allowInvites")] bool AllowInvites,
        [property: JsonPropertyName("disableHostMigration")] bool DisableHostMigration,
        [property: JsonPropertyName("rtcRoom")] bool RtcRoom,
        [property: JsonPropertyName("joinById")] bool JoinById,
        [property: JsonPropertyName("rejoinAfterKickRequiresInvite")] bool RejoinAfterKickRequiresInvite,
        [property: JsonPropertyName("members")] string[] Members,
        [property: JsonPropertyName("attributes")] Attribute[] Attributes);

    /// <summary>
    /// Both parts are nullable, so check Lobby before using it.
    /// </summary>
    public sealed record Answer(
        [property: JsonPropertyName("lobbyId")] string? LobbyId,
        [property: JsonPropertyName("lobby")] Snapshot? Lobby);

    /// <summary>
    /// Status travels as a plain number, so both ends must agree on its values.
    /// </summary>
    public sealed record MemberNotice(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("lobbyId")] string? LobbyId,
        [property: JsonPropertyName("targetUserId")] string? TargetUserId,
        [property: JsonPropertyName("status")] int Status,
        [property: JsonPropertyName("lobby")] Snapshot? Lobby);

    /// <summary>
    /// The lobby's id is found only inside the snapshot, so a null Lobby leaves the notice without
    /// one.
    /// </summary>
    public sealed record UpdatedNotice(
        [property: JsonPropertyName("localUserId")] string? LocalUserId,
        [property: JsonPropertyName("lobby")] Snapshot? Lobby);
}
