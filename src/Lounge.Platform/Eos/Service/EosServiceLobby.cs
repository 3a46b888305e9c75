/*
 * Pairs the settings fixed at creation with the owner, members and attributes that EosService
 * changes under its lock, and renders both as the snapshot sent to clients.
 */
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Service;

/// <summary>The service's record of one lobby.</summary>
internal sealed class EosServiceLobby(string id, ProductUserId owner, EosLobbyMessages.Create settings)
{
    public string Id { get; } = id;
    public ProductUserId Owner { get; set; } = owner;
    public EosLobbyMessages.Create Settings { get; } = settings;
    /// <summary>
    /// Starts with the owner and grows in joining order; the first entry left inherits ownership.
    /// </summary>
    public List<ProductUserId> Members { get; } = [owner];

    // Attributes keep their insertion order so every member lists them alike.
    public List<EosLobbyMessages.Attribute> Attributes { get; } = [];

    /// <summary>
    /// Copies both lists, so a snapshot already handed out does not follow later changes.
    /// </summary>
    public EosLobbyMessages.Snapshot Snapshot() => new(
        Id,
        Owner.ToString(),
        Settings.MaxMembers,
        Settings.BucketId ?? "",
        Settings.Permission,
        Settings.Presence,
        Settings.AllowInvites,
        Settings.DisableHostMigration,
        Settings.RtcRoom,
        Settings.JoinById,
        Settings.RejoinAfterKickRequiresInvite,
        Members.Select(m => m.ToString()).ToArray(),
        Attributes.ToArray());
}
