/*
 * Answers the lobby requests that Handle passes on while it holds _gate, so the request methods
 * take no lock themselves. Each one resolves its user through the session, checks the arguments
 * and the lobby, and only then changes state, so a refused request leaves the lobbies as they
 * were. Leaving and dropping a user both go through RemoveMember, which may hand over ownership or
 * close the lobby. The requester learns the outcome from the returned answer, the other members
 * from notices.
 */
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Platform.Eos.Service;

public sealed partial class EosService
{
    public const uint MaxLobbyMembers = 64;
    public const int MinLobbyIdLength = 4;
    public const int MaxLobbyIdLength = 60;
    public const int MaxBucketIdLength = 60;
    public const int MaxAttributes = 64;
    public const int MaxAttributeKeyLength = 64;
    public const int MaxAttributeStringLength = 1000;
    public const int MaxAllowedPlatformIds = 16;

    /// <summary>Lobbies one user may be a member of at once; one more create or join is answered <see cref="Result.LimitExceeded"/>.</summary>
    public const int MaxLobbiesPerUser = 16;

    // Lobby identifiers are compared exactly: callers normalise case and spaces before they ask.
    private readonly Dictionary<string, EosServiceLobby> _lobbies = new(StringComparer.Ordinal);

    /// <summary>Identifiers of the lobbies that exist now.</summary>
    public IReadOnlyList<string> LobbyIds
    {
        get
        {
            // Copies the keys under the lock, so the caller can enumerate the result while
            // requests go on changing the dictionary.
            lock (_gate) return _lobbies.Keys.ToArray();
        }
    }

    private ServiceAnswer CreateLobby(EosServiceSession session, EosLobbyMessages.Create create)
    {
        if (SessionUser(session, create.LocalUserId) is not { } user) return new(Result.InvalidUser);
        if (create.MaxMembers is < 1 or > MaxLobbyMembers) return new(Result.InvalidParameters);
        if (string.IsNullOrEmpty(create.BucketId) || create.BucketId.Length > MaxBucketIdLength || !IsPrintable(create.BucketId)) return new(Result.InvalidParameters);
        // The permission arrives as a number, so one that names no enum member is refused here. A
        // null platform list passes.
        if (!Enum.IsDefined((LobbyPermissionLevel)create.Permission) || create.AllowedPlatformIds is { Length: > MaxAllowedPlatformIds }) return new(Result.InvalidParameters);
        if (LobbyCount(user) >= MaxLobbiesPerUser) return new(Result.LimitExceeded, new EosLobbyMessages.Answer(create.LobbyId, null));
        var id = create.LobbyId;
        if (string.IsNullOrEmpty(id))
        {
            // A null or empty id asks the service to pick one; it draws again until the id is
            // unused, since Add below throws on a duplicate key.
            do id = EosIds.NewHex32();
            while (_lobbies.ContainsKey(id));
        }
        else if (id.Length is < MinLobbyIdLength or > MaxLobbyIdLength || !IsPrintable(id))
        {
            return new(Result.InvalidParameters);
        }
        else if (_lobbies.ContainsKey(id))
        {
            return new(Result.LobbyLobbyAlreadyExists, new EosLobbyMessages.Answer(id, null));
        }
        // The stored settings carry the final id, generated or given, and drop the user text
        // because Owner holds the creator and can change later.
        var lobby = new EosServiceLobby(id, user, create with { LobbyId = id, LocalUserId = null });
        _lobbies.Add(id, lobby);
        Keep(user);
        return new(Result.Success, new EosLobbyMessages.Answer(id, lobby.Snapshot()));
    }

    private ServiceAnswer UpdateLobby(EosServiceSession session, EosLobbyMessages.Update update)
    {
        if (SessionUser(session, update.LocalUserId) is not { } user) return new(Result.InvalidUser);
        if (!TryGetMembership(update.LobbyId, user, out var lobby)) return new(Result.NotFound, new EosLobbyMessages.Answer(update.LobbyId, null));
        if (lobby.Owner != user) return new(Result.LobbyNotOwner, new EosLobbyMessages.Answer(lobby.Id, null));
        var changes = update.Attributes ?? [];
        // The whole batch is checked before the first write, so one bad attribute cannot leave the
        // lobby half updated.
        if (!changes.All(IsValidAttribute)) return new(Result.InvalidParameters, new EosLobbyMessages.Answer(lobby.Id, null));
        // Counts distinct keys the lobby lacks. With 63 held, a batch replacing one and naming one
        // new key twice adds 1 and fits at 64; two different new keys would make 65 and be
        // refused.
        var added = changes.Select(a => a.Key).Distinct(StringComparer.Ordinal).Count(k => lobby.Attributes.All(a => a.Key != k));
        if (lobby.Attributes.Count + added > MaxAttributes) return new(Result.LimitExceeded, new EosLobbyMessages.Answer(lobby.Id, null));
        foreach (var change in changes)
        {
            // Replacing in place keeps the attribute's position; when a batch repeats a key, its
            // last value wins.
            var index = lobby.Attributes.FindIndex(a => a.Key == change.Key);
            if (index >= 0) lobby.Attributes[index] = change;
            else lobby.Attributes.Add(change);
        }
        var snapshot = lobby.Snapshot();
        foreach (var member in lobby.Members)
            if (member != user) Notify(member, EosKinds.NoticeLobbyUpdated, new EosLobbyMessages.UpdatedNotice(member.ToString(), snapshot));
        return new(Result.Success, new EosLobbyMessages.Answer(lobby.Id, snapshot));
    }

    private ServiceAnswer JoinLobby(EosServiceSession session, EosLobbyMessages.Target join)
    {
        if (SessionUser(session, join.LocalUserId) is not { } user) return new(Result.InvalidUser);
        if (string.IsNullOrEmpty(join.LobbyId)) return new(Result.InvalidParameters);
        if (!_lobbies.TryGetValue(join.LobbyId, out var lobby)) return new(Result.NotFound, new EosLobbyMessages.Answer(join.LobbyId, null));
        // Joining a lobby one is already in succeeds without a notice, and neither limit is
        // applied.
        if (!lobby.Members.Contains(user))
        {
            if (LobbyCount(user) >= MaxLobbiesPerUser) return new(Result.LimitExceeded, new EosLobbyMessages.Answer(lobby.Id, null));
            if (lobby.Members.Count >= lobby.Settings.MaxMembers) return new(Result.LobbyTooManyPlayers, new EosLobbyMessages.Answer(lobby.Id, null));
            // The user is added before the notices go out, so their snapshot already lists the
            // newcomer.
            lobby.Members.Add(user);
            Keep(user);
            NotifyMembers(lobby, user, LobbyMemberStatus.Joined, except: user);
        }
        return new(Result.Success, new EosLobbyMessages.Answer(lobby.Id, lobby.Snapshot()));
    }

    private ServiceAnswer LeaveLobby(EosServiceSession session, EosLobbyMessages.Target leave)
    {
        if (SessionUser(session, leave.LocalUserId) is not { } user) return new(Result.InvalidUser);
        // A lobby the user is not in gets the same answer as one that does not exist.
        if (!TryGetMembership(leave.LobbyId, user, out var lobby)) return new(Result.NotFound, new EosLobbyMessages.Answer(leave.LobbyId, null));
        RemoveMember(lobby, user, LobbyMemberStatus.Left);
        return new(Result.Success, new EosLobbyMessages.Answer(lobby.Id, null));
    }

    private ServiceAnswer DestroyLobby(EosServiceSession session, EosLobbyMessages.Target destroy)
    {
        if (SessionUser(session, destroy.LocalUserId) is not { } user) return new(Result.InvalidUser);
        if (!TryGetMembership(destroy.LobbyId, user, out var lobby)) return new(Result.NotFound, new EosLobbyMessages.Answer(destroy.LobbyId, null));
        if (lobby.Owner != user) return new(Result.LobbyNotOwner, new EosLobbyMessages.Answer(lobby.Id, null));
        CloseLobby(lobby, except: user);
        return new(Result.Success, new EosLobbyMessages.Answer(lobby.Id, null));
    }

    private int LobbyCount(ProductUserId user) => _lobbies.Values.Count(l => l.Members.Contains(user));

    /// <summary>
    /// Rely on lobby only when this returns true: it is null for an unknown id, yet set when the
    /// lobby exists without the user.
    /// </summary>
    private bool TryGetMembership(string? lobbyId, ProductUserId user, out EosServiceLobby lobby)
    {
        lobby = null!;
        return !string.IsNullOrEmpty(lobbyId) && _lobbies.TryGetValue(lobbyId, out lobby!) && lobby.Members.Contains(user);
    }

    private static bool IsValidAttribute(EosLobbyMessages.Attribute a)
    {
        if (string.IsNullOrEmpty(a.Key) || a.Key.Length > MaxAttributeKeyLength || !IsPrintable(a.Key)) return false;
        if (!Enum.IsDefined((LobbyAttributeVisibility)a.Visibility)) return false;
        // Exactly one value must be set, and null alone means unset: an Int of 0 counts as 1 and
        // passes, while a Bool of false beside an Int of 0 counts as 2 and fails.
        var values = (a.Bool is null ? 0 : 1) + (a.Int is null ? 0 : 1) + (a.Double is null ? 0 : 1) + (a.String is null ? 0 : 1);
        return values == 1 && (a.String is null || a.String.Length <= MaxAttributeStringLength) && (a.Double is not { } d || double.IsFinite(d));
    }

    /// <summary>
    /// Takes a member out. An owner leaving closes the lobby when host migration is off, else the next member
    /// becomes owner; the last member leaving removes it.
    /// </summary>
    private void RemoveMember(EosServiceLobby lobby, ProductUserId user, LobbyMemberStatus status)
    {
        // Removal comes first, so the departing user gets no notice and is missing from the
        // snapshot the others receive.
        lobby.Members.Remove(user);
        if (lobby.Members.Count == 0)
        {
            _lobbies.Remove(lobby.Id);
            return;
        }
        // Sent before ownership moves, so when the owner departs this snapshot still names them as
        // owner; the Promoted notice carries the new one.
        NotifyMembers(lobby, user, status);
        if (lobby.Owner != user) return;
        if (lobby.Settings.DisableHostMigration)
        {
            CloseLobby(lobby, except: null);
            return;
        }
        // Members stay in joining order, so the longest-standing one takes over: when A leaves A,
        // B, C, the owner becomes B.
        lobby.Owner = lobby.Members[0];
        NotifyMembers(lobby, lobby.Owner, LobbyMemberStatus.Promoted);
    }

    /// <summary>
    /// Removes the lobby from the dictionary but leaves its member list intact, which the loop
    /// needs to reach everyone. Each member is told of their own removal, with no snapshot.
    /// </summary>
    private void CloseLobby(EosServiceLobby lobby, ProductUserId? except)
    {
        _lobbies.Remove(lobby.Id);
        foreach (var member in lobby.Members)
            if (member != except)
                Notify(member, EosKinds.NoticeLobbyMember, new EosLobbyMessages.MemberNotice(member.ToString(), lobby.Id, member.ToString(), (int)LobbyMemberStatus.Closed, null));
    }

    /// <summary>
    /// The status describes target, not the recipient; one snapshot, taken after the caller's
    /// change, serves all recipients.
    /// </summary>
    private void NotifyMembers(EosServiceLobby lobby, ProductUserId target, LobbyMemberStatus status, ProductUserId? except = null)
    {
        var snapshot = lobby.Snapshot();
        foreach (var member in lobby.Members)
            if (member != except)
                Notify(member, EosKinds.NoticeLobbyMember, new EosLobbyMessages.MemberNotice(member.ToString(), lobby.Id, target.ToString(), (int)status, snapshot));
    }

    private void DropFromLobbies(ProductUserId user)
    {
        // RemoveMember can delete from _lobbies, so the matching lobbies are collected before the
        // first removal.
        foreach (var lobby in _lobbies.Values.Where(l => l.Members.Contains(user)).ToArray()) RemoveMember(lobby, user, LobbyMemberStatus.Disconnected);
    }
}
