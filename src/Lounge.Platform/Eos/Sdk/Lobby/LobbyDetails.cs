/*
 * Turns a lobby snapshot from the wire into a fixed view that callers query by index or key. The
 * factory parses and converts everything once, so a later snapshot never changes an existing copy.
 * Once released, the getters answer null, zero or InvalidParameters.
 */
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>A copy of one lobby's state as the platform last heard it: owner, members, settings and attributes.</summary>
public sealed class LobbyDetails
{
    private readonly ProductUserId[] _members;
    private readonly LobbyAttribute[] _attributes;

    private LobbyDetails(LobbyDetailsInfo info, ProductUserId[] members, LobbyAttribute[] attributes)
    {
        Info = info;
        _members = members;
        _attributes = attributes;
    }

    private LobbyDetailsInfo Info { get; }

    public bool IsReleased { get; private set; }

    internal static LobbyDetails? From(EosLobbyMessages.Snapshot snapshot)
    {
        // Without a parsable owner there are no details, and CopyLobbyDetailsHandle answers
        // UnexpectedError.
        if (ProductUserId.FromString(snapshot.OwnerId) is not { } owner) return null;
        // Ids that do not parse are dropped, so the member count and the free slots below ignore
        // them.
        var members = snapshot.Members.Select(ProductUserId.FromString).OfType<ProductUserId>().ToArray();
        var attributes = snapshot.Attributes.Select(ToAttribute).OfType<LobbyAttribute>().ToArray();
        // Free slots stop at zero: 4 members of 6 leave 2, while 7 of 6 give 0 instead of wrapping
        // to a huge uint.
        var info = new LobbyDetailsInfo(
            snapshot.LobbyId, owner, (LobbyPermissionLevel)snapshot.Permission, (uint)Math.Max(0, snapshot.MaxMembers - members.Length), snapshot.MaxMembers,
            snapshot.BucketId, !snapshot.DisableHostMigration, snapshot.Presence, snapshot.AllowInvites, snapshot.RtcRoom, snapshot.JoinById,
            snapshot.RejoinAfterKickRequiresInvite);
        return new LobbyDetails(info, members, attributes);
    }

    public ProductUserId? GetLobbyOwner(LobbyDetailsGetLobbyOwnerOptions options) => IsReleased ? null : Info.LobbyOwnerUserId;

    public Result CopyInfo(out LobbyDetailsInfo? info)
    {
        info = IsReleased ? null : Info;
        return IsReleased ? Result.InvalidParameters : Result.Success;
    }

    public uint GetMemberCount() => IsReleased ? 0 : (uint)_members.Length;

    public ProductUserId? GetMemberByIndex(uint index) => !IsReleased && index < _members.Length ? _members[index] : null;

    public uint GetAttributeCount() => IsReleased ? 0 : (uint)_attributes.Length;

    public Result CopyAttributeByKey(string? key, out LobbyAttribute? attribute)
    {
        attribute = null;
        if (IsReleased || string.IsNullOrEmpty(key)) return Result.InvalidParameters;
        // Keys match exactly, including case, and the first match wins.
        attribute = Array.Find(_attributes, a => a.Key == key);
        return attribute is null ? Result.NotFound : Result.Success;
    }

    public void Release() => IsReleased = true;

    private static LobbyAttribute? ToAttribute(EosLobbyMessages.Attribute a)
    {
        // The first non-null field decides the type, so false, 0 and an empty string still count
        // as values.
        AttributeDataValue? value = a switch
        {
            { Bool: { } b } => b,
            { Int: { } i } => i,
            { Double: { } d } => d,
            { String: { } s } => s,
            _ => null,
        };
        // A missing key or value yields null, which the factory filters out; the visibility number
        // is cast unchecked.
        return a.Key is { Length: > 0 } key && value is { } v ? new LobbyAttribute(key, v, (LobbyAttributeVisibility)a.Visibility) : null;
    }
}
