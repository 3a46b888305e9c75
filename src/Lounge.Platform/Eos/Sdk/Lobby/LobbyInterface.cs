using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>
/// Lobbies of one platform: create (with a requested identifier), attribute update through a modification, join
/// by identifier, details of a joined lobby, leave, destroy, and member-status notifications. The platform keeps a
/// copy of every lobby its users are in, refreshed by the service's notices, which details are read from.
/// </summary>
public sealed class LobbyInterface
{
    private readonly PlatformInterface _platform;
    private readonly Dictionary<(ProductUserId User, string LobbyId), EosLobbyMessages.Snapshot> _joined = [];
    private readonly NotifyList<LobbyMemberStatusReceivedCallbackInfo> _memberStatus;

    internal LobbyInterface(PlatformInterface platform)
    {
        _platform = platform;
        _memberStatus = new NotifyList<LobbyMemberStatusReceivedCallbackInfo>(platform.NextNotificationId);
    }

    /// <summary>
    /// Creates a lobby owned by the local user. A requested identifier already in use answers
    /// <see cref="Result.LobbyLobbyAlreadyExists"/>; out-of-range settings answer <see cref="Result.InvalidParameters"/>.
    /// </summary>
    public void CreateLobby(CreateLobbyOptions options, Action<LobbyOperationCallbackInfo> callback)
    {
        var body = new EosLobbyMessages.Create(
            options.LocalUserId?.ToString(), options.MaxLobbyMembers, (int)options.PermissionLevel, options.PresenceEnabled, options.AllowInvites,
            options.BucketId, options.DisableHostMigration, options.EnableRTCRoom, options.LobbyId, options.EnableJoinById,
            options.RejoinAfterKickRequiresInvite, options.CrossplayOptOut, options.AllowedPlatformIds);
        Run(EosOperation.CreateLobby, options.LocalUserId, EosKinds.LobbyCreate, body, options.LobbyId, callback, RememberAnswer);
    }

    /// <summary>Starts a change of a lobby the local user is in; <see cref="UpdateLobby"/> sends it.</summary>
    public Result UpdateLobbyModification(UpdateLobbyModificationOptions options, out LobbyModification? modification)
    {
        _platform.CheckCaller();
        modification = null;
        if (options.LocalUserId is not { } user || string.IsNullOrEmpty(options.LobbyId)) return Result.InvalidParameters;
        if (!_platform.GetConnectInterface().IsLoggedIn(user)) return Result.InvalidUser;
        if (!_joined.ContainsKey((user, options.LobbyId))) return Result.NotFound;
        modification = new LobbyModification(options.LobbyId, user);
        return Result.Success;
    }

    /// <summary>Applies a modification; only the owner may. The other members' copies follow.</summary>
    public void UpdateLobby(UpdateLobbyOptions options, Action<LobbyOperationCallbackInfo> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (options.LobbyModificationHandle is not { IsReleased: false } modification)
        {
            _platform.AnswerLocally(EosOperation.UpdateLobby, Result.InvalidParameters, a => callback(new LobbyOperationCallbackInfo(a.Result, null)));
            return;
        }
        var body = new EosLobbyMessages.Update(modification.LocalUserId.ToString(), modification.LobbyId, modification.Changes.ToArray());
        Run(EosOperation.UpdateLobby, modification.LocalUserId, EosKinds.LobbyUpdate, body, modification.LobbyId, callback, RememberAnswer);
    }

    /// <summary>
    /// Joins a lobby by its identifier, compared exactly as given. <see cref="Result.NotFound"/> when no lobby has
    /// it, <see cref="Result.LobbyTooManyPlayers"/> when the lobby is full.
    /// </summary>
    public void JoinLobbyById(JoinLobbyByIdOptions options, Action<LobbyOperationCallbackInfo> callback) =>
        Run(EosOperation.JoinLobby, options.LocalUserId, EosKinds.LobbyJoin, new EosLobbyMessages.Target(options.LocalUserId?.ToString(), options.LobbyId),
            options.LobbyId, callback, RememberAnswer);

    /// <summary>The details of a lobby the local user is in, as last heard; <see cref="Result.NotFound"/> for any other.</summary>
    public Result CopyLobbyDetailsHandle(CopyLobbyDetailsHandleOptions options, out LobbyDetails? details)
    {
        _platform.CheckCaller();
        details = null;
        if (options.LocalUserId is not { } user || string.IsNullOrEmpty(options.LobbyId)) return Result.InvalidParameters;
        if (!_platform.GetConnectInterface().IsLoggedIn(user)) return Result.InvalidUser;
        if (!_joined.TryGetValue((user, options.LobbyId), out var snapshot)) return Result.NotFound;
        details = LobbyDetails.From(snapshot);
        return details is null ? Result.UnexpectedError : Result.Success;
    }

    /// <summary>Leaves a lobby; <see cref="Result.NotFound"/> when it no longer exists or the user is not in it.</summary>
    public void LeaveLobby(LeaveLobbyOptions options, Action<LobbyOperationCallbackInfo> callback) =>
        Run(EosOperation.LeaveLobby, options.LocalUserId, EosKinds.LobbyLeave, new EosLobbyMessages.Target(options.LocalUserId?.ToString(), options.LobbyId),
            options.LobbyId, callback, Forget, forgetOnNotFound: true);

    /// <summary>Destroys a lobby; only its owner may (<see cref="Result.LobbyNotOwner"/>). The other members get <see cref="LobbyMemberStatus.Closed"/>.</summary>
    public void DestroyLobby(DestroyLobbyOptions options, Action<LobbyOperationCallbackInfo> callback) =>
        Run(EosOperation.DestroyLobby, options.LocalUserId, EosKinds.LobbyDestroy, new EosLobbyMessages.Target(options.LocalUserId?.ToString(), options.LobbyId),
            options.LobbyId, callback, Forget, forgetOnNotFound: true);

    public ulong AddNotifyLobbyMemberStatusReceived(AddNotifyLobbyMemberStatusReceivedOptions options, Action<LobbyMemberStatusReceivedCallbackInfo> callback)
    {
        _platform.CheckCaller();
        return _memberStatus.Add(callback);
    }

    public void RemoveNotifyLobbyMemberStatusReceived(ulong notificationId) => _memberStatus.Remove(notificationId);

    internal void OnMemberNotice(EosLobbyMessages.MemberNotice notice)
    {
        if (!TryLocal(notice.LocalUserId, out var user) || string.IsNullOrEmpty(notice.LobbyId)) return;
        if (ProductUserId.FromString(notice.TargetUserId) is not { } target || !Enum.IsDefined((LobbyMemberStatus)notice.Status)) return;
        var status = (LobbyMemberStatus)notice.Status;
        if (status == LobbyMemberStatus.Closed) _joined.Remove((user, notice.LobbyId));
        else Remember(user, notice.Lobby);
        _memberStatus.Raise(new LobbyMemberStatusReceivedCallbackInfo(user, notice.LobbyId, target, status));
    }

    internal void OnUpdatedNotice(EosLobbyMessages.UpdatedNotice notice)
    {
        if (TryLocal(notice.LocalUserId, out var user)) Remember(user, notice.Lobby);
    }

    /// <summary>A user logged out: it is out of its lobbies, which it hears as its own disconnection.</summary>
    internal void DropUser(ProductUserId user)
    {
        foreach (var key in _joined.Keys.Where(k => k.User == user).ToArray())
        {
            _joined.Remove(key);
            _memberStatus.Raise(new LobbyMemberStatusReceivedCallbackInfo(user, key.LobbyId, user, LobbyMemberStatus.Disconnected));
        }
    }

    private void Run(
        EosOperation operation, ProductUserId? user, string kind, object body, string? lobbyId, Action<LobbyOperationCallbackInfo> callback,
        Action<ProductUserId, EosLobbyMessages.Snapshot?, string?> onSuccess, bool forgetOnNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var check = user is null ? Result.InvalidParameters : _platform.GetConnectInterface().IsLoggedIn(user) ? Result.Success : Result.InvalidUser;
        if (check != Result.Success)
        {
            _platform.AnswerLocally(operation, check, a => callback(new LobbyOperationCallbackInfo(a.Result, lobbyId)));
            return;
        }
        _platform.Call(operation, kind, body, answer =>
        {
            var reply = answer.Read<EosLobbyMessages.Answer>();
            var id = string.IsNullOrEmpty(reply?.LobbyId) ? lobbyId : reply.LobbyId;
            if (answer.Result == Result.Success || (forgetOnNotFound && answer.Result == Result.NotFound)) onSuccess(user!, reply?.Lobby, id);
            callback(new LobbyOperationCallbackInfo(answer.Result, id));
        });
    }

    private void RememberAnswer(ProductUserId user, EosLobbyMessages.Snapshot? snapshot, string? lobbyId) => Remember(user, snapshot);

    private void Remember(ProductUserId user, EosLobbyMessages.Snapshot? snapshot)
    {
        // Only a lobby the user is in, while the user is logged in here: an answer may come after a logout.
        if (snapshot?.Members is not { } members || string.IsNullOrEmpty(snapshot.LobbyId)) return;
        if (!_platform.GetConnectInterface().IsLoggedIn(user) || !members.Contains(user.ToString())) return;
        _joined[(user, snapshot.LobbyId)] = snapshot;
    }

    private void Forget(ProductUserId user, EosLobbyMessages.Snapshot? snapshot, string? lobbyId)
    {
        if (!string.IsNullOrEmpty(lobbyId)) _joined.Remove((user, lobbyId));
    }

    private bool TryLocal(string? text, out ProductUserId user)
    {
        user = ProductUserId.FromString(text)!;
        return user is not null && _platform.GetConnectInterface().IsLoggedIn(user);
    }
}
