/*
 * Creates the host's room as a chain of answers. CreateLobby starts the LAN server and only then
 * lets RequestLobby ask the service for a lobby whose id is the room code. OnLobbyCreatedAnswer
 * asks again under a fresh code, ends in FailCreation, or stores the lobby id and has
 * UpdateAttribute publish the code. OnLobbyUpdatedAnswer closes the chain by starting the relay
 * server, so players on the local network can be served before the relay is up. The code, bucket
 * and remaining retries travel as arguments through the callbacks, while the lobby id and the
 * flags live in fields shared with joining and leaving.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Net.Eos;

public sealed partial class ZNetLobbyManagerEOS
{
    public const string CreateLobbyLog = "[ZNetLobbyManagerEOS.CreateLobby] Lobby Name: {0}. Max Members {1}. Bucket Id: {2}";
    public const string LanServerFailedError = "[ZNetLobbyManagerEOS.CreateLobby] Failed to start the server on the LAN transport.";
    public const string CreatingLobbyLog = "[ZNetLobbyManagerEOS.CreateLobby] Creating EOS lobby {0}. Local User ID: {1}";
    public const string CreateFailedError = "[ZNetLobbyManagerEOS.OnLobbyCreated] Failed to create EOS lobby {0}. Result Code: {1} ({2})";
    public const string CodeInUseLog = "[ZNetLobbyManagerEOS.OnLobbyCreated] The code {0} is in use: trying {1}.";
    public const string CreatedLog = "[ZNetLobbyManagerEOS.OnLobbyCreated] Created EOS lobby {0}. Desired Id: {1}";
    public const string UpdatedLog = "[ZNetLobbyManagerEOS.OnLobbyUpdated] Updated EOS lobby {0} successfully. Lobby has now been created.";
    public const string UpdateFailedError = "[ZNetLobbyManagerEOS.OnLobbyUpdated] Failed to update EOS lobby {0}: {1}";
    public const string RelayStartedLog = "[ZNetLobbyManagerEOS.OnLobbyUpdated] Started the server on the EOS relay transport.";
    public const string RelayFailedError = "[ZNetLobbyManagerEOS.OnLobbyUpdated] Failed to start the server on the EOS relay transport.";

    /// <summary>Codes tried for one lobby when the generated ones are already in use.</summary>
    public const int MaxCodeAttempts = 5;

    /// <summary>
    /// Host: serves the LAN, then creates the online lobby under <paramref name="lobbyName"/> (a generated code when
    /// blank). Always ends in <see cref="OnLobbyCreated"/>: a refused LAN server or a missing platform reports failure.
    /// </summary>
    public void CreateLobby(uint maxLobbyMembers, string? lobbyName, string? bucketId)
    {
        // Has to run before the code is generated, because it may replace the code length and
        // alphabet that GenerateLobbyCode reads.
        TryInitialize();
        var generated = string.IsNullOrWhiteSpace(lobbyName);
        // A given name is only trimmed and upper-cased, so " abcd " becomes "ABCD"; its length and
        // characters are not checked here.
        var code = generated ? GenerateLobbyCode() : NormalizeLobbyCode(lobbyName);
        var bucket = string.IsNullOrEmpty(bucketId) ? ZNetEOSConsts.AllLobbiesBucketId : bucketId;
        Log.Info(CreateLobbyLog, code, maxLobbyMembers, bucketId ?? "null");

        // The index is -1 when there is no LAN transport, and the test then stops before
        // StartConnection is called with it.
        var lan = TransportIndex<LanTransport>();
        if (lan < 0 || NetworkManager.Current is not { } network || !network.ServerManager.StartConnection(lan))
        {
            Log.Error(LanServerFailedError);
            // No joining event has been raised yet at this point, so FailCreation is told to raise
            // it first and listeners still see a begin and an end.
            FailCreation(code, new ZNetResult(ZNetResultType.ServiceFailure), raiseJoining: true);
            return;
        }

        _lobbyChangeInProgress = true;
        RaiseJoining(true, code);
        // A generated code gets 5 - 1 = 4 retries, so at most five requests go out. A name the
        // caller chose gets none: if it is taken, the creation fails instead of opening a room
        // under another name.
        RequestLobby(code, maxLobbyMembers, bucket, generated ? MaxCodeAttempts - 1 : 0);
    }

    /// <summary>
    /// Sends one creation request; OnLobbyCreatedAnswer calls it again for each retry. The joining
    /// event must already have been raised, since failures from here on do not raise it again.
    /// </summary>
    private void RequestLobby(string code, uint maxLobbyMembers, string bucket, int retriesLeft)
    {
        var lobbies = ZelkEOS.GetPlatformInterface()?.GetLobbyInterface();
        var user = ZelkEOS.LocalProductUserId;
        Log.Info(CreatingLobbyLog, code, user?.ToString() ?? "null");
        if (lobbies is null || user is null)
        {
            // A missing lobby interface is reported ahead of a missing user: without the platform
            // there can be no logged-in user either.
            var missing = new ZNetResult(lobbies is null ? ZNetResultType.NotConfigured : ZNetResultType.InvalidUser);
            Log.Error(CreateFailedError, code, missing.Value, (int)missing.Value);
            FailCreation(code, missing, raiseJoining: false);
            return;
        }
        // The room code itself is passed as the lobby id, which is what lets JoinLobby find the
        // room from nothing but the typed code.
        lobbies.CreateLobby(new CreateLobbyOptions
        {
            LocalUserId = user,
            MaxLobbyMembers = maxLobbyMembers,
            PermissionLevel = LobbyPermissionLevel.PublicAdvertised,
            PresenceEnabled = false,
            AllowInvites = false,
            BucketId = bucket,
            DisableHostMigration = true,
            EnableRTCRoom = false,
            LobbyId = code,
            EnableJoinById = false,
            RejoinAfterKickRequiresInvite = false,
            CrossplayOptOut = false,
        }, info => OnLobbyCreatedAnswer(info, code, maxLobbyMembers, bucket, retriesLeft));
    }

    /// <summary>
    /// Receives the service's answer together with the arguments of the request it belongs to, so
    /// that a retry can repeat the request with only the code changed.
    /// </summary>
    private void OnLobbyCreatedAnswer(LobbyOperationCallbackInfo info, string code, uint maxLobbyMembers, string bucket, int retriesLeft)
    {
        if (info.ResultCode == Result.LobbyLobbyAlreadyExists && retriesLeft > 0)
        {
            // A generated code that another room holds: the next one is as good.
            var next = GenerateLobbyCode();
            Log.Info(CodeInUseLog, code, next);
            // No event is raised for a retry, so the joining event that listeners already had
            // names the first code, while the joined event carries the id finally granted.
            RequestLobby(next, maxLobbyMembers, bucket, retriesLeft - 1);
            return;
        }
        var result = new ZNetResult(info.ResultCode);
        if (info.ResultCode != Result.Success || string.IsNullOrEmpty(info.LobbyId))
        {
            Log.Error(CreateFailedError, info.LobbyId ?? code, info.ResultCode, (int)info.ResultCode);
            FailCreation(code, result, raiseJoining: false);
            return;
        }
        // Stored before the attribute update is requested, because OnLobbyUpdatedAnswer falls back
        // on it when its answer carries no lobby id.
        _lobbyId = info.LobbyId;
        Log.Info(CreatedLog, info.LobbyId, code);
        var update = UpdateAttribute(info.LobbyId, code);
        _joinedLobby = true;
        RaiseCreated(true, result);
        RaiseJoined(info.LobbyId, true, result);
        // An error returned here means the update was never sent and no callback will follow. The
        // answer is built by hand so that this case ends in the same failure path, after the
        // created and joined events.
        if (update != Result.Success) OnLobbyUpdatedAnswer(new LobbyOperationCallbackInfo(update, info.LobbyId));
    }

    /// <summary>Publishes the code as the public "lobby_name"; a failure to even ask is returned, the answer comes later.</summary>
    private Result UpdateAttribute(string lobbyId, string code)
    {
        if (ZelkEOS.GetPlatformInterface()?.GetLobbyInterface() is not { } lobbies) return Result.NotConfigured;
        var made = lobbies.UpdateLobbyModification(new UpdateLobbyModificationOptions { LobbyId = lobbyId, LocalUserId = ZelkEOS.LocalProductUserId }, out var modification);
        // A success that brings no modification handle is turned into UnexpectedError, so the
        // caller never takes it for a sent update.
        if (made != Result.Success || modification is null) return made == Result.Success ? Result.UnexpectedError : made;
        var added = modification.AddAttribute(new LobbyModificationAddAttributeOptions
        {
            Attribute = new AttributeData { Key = LobbyNameAttributeKey, Value = code },
            Visibility = LobbyAttributeVisibility.Public,
        });
        if (added != Result.Success)
        {
            // The handle is owned here until UpdateLobby is called; as no callback will run on
            // this path, it has to be released before returning.
            modification.Release();
            return added;
        }
        lobbies.UpdateLobby(new UpdateLobbyOptions { LobbyModificationHandle = modification }, answer =>
        {
            // Released only in the answer, because the handle has to stay valid while the update
            // is under way.
            modification.Release();
            OnLobbyUpdatedAnswer(answer);
        });
        return Result.Success;
    }

    /// <summary>
    /// Ends a creation, for a real answer or one built in OnLobbyCreatedAnswer. On failure the
    /// lobby itself stays and the relay is not started; listeners, already told of a successful
    /// creation, only get the end of joining.
    /// </summary>
    private void OnLobbyUpdatedAnswer(LobbyOperationCallbackInfo info)
    {
        if (info.ResultCode != Result.Success)
        {
            Log.Error(UpdateFailedError, info.LobbyId ?? _lobbyId ?? "", info.ResultCode);
            _lobbyChangeInProgress = false;
            RaiseJoining(false, info.LobbyId ?? _lobbyId);
            return;
        }
        if (!string.IsNullOrEmpty(info.LobbyId)) _lobbyId = info.LobbyId;
        _ownerId = ZelkEOS.LocalProductUserId?.ToString();
        Log.Info(UpdatedLog, _lobbyId);
        // A relay that is absent or refuses to start is only logged: the lobby and the LAN server
        // stay as they are, and no event reports it.
        var relay = TransportIndex<EosRelayTransport>();
        if (relay >= 0 && NetworkManager.Current is { } network && network.ServerManager.StartConnection(relay)) Log.Info(RelayStartedLog);
        else Log.Error(RelayFailedError);
    }

    /// <summary>The failure events of a creation, in their fixed order; the LAN server keeps running.</summary>
    private void FailCreation(string code, ZNetResult result, bool raiseJoining)
    {
        // With raiseJoining the order is joining true, created false, joined false, joining false;
        // without it the first was already raised by CreateLobby.
        if (raiseJoining) RaiseJoining(true, code);
        RaiseCreated(false, result);
        RaiseJoined(code, false, result);
        _lobbyChangeInProgress = false;
        RaiseJoining(false, code);
    }
}
