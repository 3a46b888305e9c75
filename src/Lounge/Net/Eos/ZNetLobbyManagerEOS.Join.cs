/*
 * Takes a phone into an online lobby and out again, and tears the manager down. JoinLobby asks the
 * service for the lobby named by the code; OnJoinAnswer reads the lobby's owner, points the relay
 * transport at that user and starts the client. A stopped client reaches LeaveLobby through
 * OnClientConnectionState, and OnLeaveAnswer reports how leaving went. Failed joins pass through
 * FailJoin once the joining event has been raised. The fields for the lobby id, the owner and the
 * joined flag are shared with hosting and LAN joining.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Networking;
using Lounge.Platform.Reachability;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Net.Eos;

public sealed partial class ZNetLobbyManagerEOS
{
    public const string JoinLobbyLog = "[ZNetLobbyManagerEOS.JoinLobby] Lobby ID: {0}";
    public const string JoiningLog = "[ZNetLobbyManagerEOS.JoinLobbyEOS] Joining lobby: {0}";
    public const string JoinFailedWarning = "[ZNetLobbyManagerEOS.OnJoinLobby] Failed to join EOS lobby {0}. Result Code: {1} ({2})";
    public const string DetailsFailedError = "[ZNetLobbyManagerEOS.OnJoinLobby] can't copy lobby info. Error code: {0} ({1})";
    public const string JoinedLog = "[ZNetLobbyManagerEOS.OnJoinLobby] Connected to EOS lobby successfully.";
    public const string ClientStartedLog = "[ZNetLobbyManagerEOS.OnJoinLobby] Started client connection.";
    public const string ClientFailedError = "[ZNetLobbyManagerEOS.OnJoinLobby] Failed to start the client connection.";
    public const string LeftLog = "[ZNetLobbyManagerEOS.OnLeaveLobbyEOS] Left lobby: {0}. Lobby Owner: {1}";
    public const string LeaveFailedWarning = "[ZNetLobbyManagerEOS.OnLeaveLobbyEOS] Failed to leave EOS lobby '{0}'. Result Code: {1} ({2})";
    public const string DestroyedLog = "[ZNetLobbyManagerEOS.OnEOSLobbyDestroyed] EOS lobby {0} destroyed. Result Code: {1} ({2})";

    /// <summary>Phone: joins the lobby of the typed code (trimmed, upper case) and connects to its owner over the relay.</summary>
    public void JoinLobby(string? lobbyId)
    {
        TryInitialize();
        _lobbyId = NormalizeLobbyCode(lobbyId);
        Log.Info(JoinLobbyLog, LogText.Quote(_lobbyId));
        // Any status other than NetVerified ends the attempt. The joining event has not been
        // raised yet, so a failed joined event is all that listeners get.
        if (InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified)
        {
            RaiseJoined(_lobbyId, false, ZNetResult.NoInternetConnection());
            return;
        }
        UseClientTransport<EosRelayTransport>();
        _lobbyChangeInProgress = true;
        RaiseJoining(true, _lobbyId);
        Log.Info(JoiningLog, LogText.Quote(_lobbyId));
        var code = _lobbyId;
        var lobbies = ZelkEOS.GetPlatformInterface()?.GetLobbyInterface();
        var user = ZelkEOS.LocalProductUserId;
        if (lobbies is null || user is null)
        {
            // Without a platform or a user the answer is built by hand, so these failures are
            // logged and reported just as a refusal by the service is.
            OnJoinAnswer(new LobbyOperationCallbackInfo(lobbies is null ? Result.NotConfigured : Result.InvalidUser, code));
            return;
        }
        lobbies.JoinLobbyById(new JoinLobbyByIdOptions
        {
            LobbyId = code,
            LocalUserId = user,
            PresenceEnabled = false,
            LocalRTCOptions = new LocalRTCOptions { Flags = 0, UseManualAudioInput = false, UseManualAudioOutput = true, LocalAudioDeviceInputStartsMuted = false },
            CrossplayOptOut = false,
        }, OnJoinAnswer);
    }

    /// <summary>Leaves the joined lobby, as a stopped client does.</summary>
    public void LeaveLobby()
    {
        // Makes the call harmless when no lobby was joined, as when a client stops after a failed
        // start.
        if (!_joinedLobby) return;
        RaiseLeaving(_lobbyChangeInProgress, _lobbyId);
        // While quitting, or without a lobby interface, listeners hear of the leaving but no
        // request is sent, so no exited event follows.
        if (GameController.IsApplicationQuitting || ZelkEOS.GetPlatformInterface()?.GetLobbyInterface() is not { } lobbies) return;
        lobbies.LeaveLobby(new LeaveLobbyOptions { LocalUserId = ZelkEOS.LocalProductUserId, LobbyId = _lobbyId }, OnLeaveAnswer);
    }

    /// <summary>
    /// A joined lobby is not yet a connection: the answer does not say who hosts, so the owner is
    /// read from the lobby's details and used as the relay's remote user.
    /// </summary>
    private void OnJoinAnswer(LobbyOperationCallbackInfo info)
    {
        var lobbyId = string.IsNullOrEmpty(info.LobbyId) ? _lobbyId : info.LobbyId;
        if (info.ResultCode != Result.Success)
        {
            Log.Warning(JoinFailedWarning, LogText.Quote(lobbyId), info.ResultCode, (int)info.ResultCode);
            FailJoin(lobbyId, new ZNetResult(info.ResultCode));
            return;
        }
        LobbyDetails? details = null;
        // Stands as the error when there is no lobby interface to copy from, so that case fails
        // the check below with a fitting code.
        var copied = Result.NotConfigured;
        if (ZelkEOS.GetPlatformInterface()?.GetLobbyInterface() is { } lobbies)
            copied = lobbies.CopyLobbyDetailsHandle(new CopyLobbyDetailsHandleOptions { LobbyId = lobbyId, LocalUserId = ZelkEOS.LocalProductUserId }, out details);
        var owner = details?.GetLobbyOwner(new LobbyDetailsGetLobbyOwnerOptions());
        // The copied handle belongs to the caller; releasing it right after the owner is read
        // covers the failing and the succeeding paths alike.
        details?.Release();
        if (copied != Result.Success || owner is null)
        {
            // A copy that succeeded but named no owner would otherwise be reported as Success, so
            // it becomes UnexpectedError.
            var result = copied == Result.Success ? Result.UnexpectedError : copied;
            Log.Error(DetailsFailedError, result, (int)result);
            FailJoin(lobbyId, new ZNetResult(result));
            return;
        }
        _ownerId = owner.ToString();
        // Has to be set before StartConnection, since it tells the relay transport which user to
        // connect to.
        if (GetTransport<EosRelayTransport>() is { } relay) relay.RemoteProductUserId = _ownerId;
        Log.Info(JoinedLog);
        // Selected again because the answer comes later than the request, and a LAN join in
        // between would have switched the client to the LAN transport.
        UseClientTransport<EosRelayTransport>();
        if (NetworkManager.Current is { } network && network.ClientManager.StartConnection())
        {
            Log.Info(ClientStartedLog);
            _joinedLobby = true;
            RaiseJoined(lobbyId, true, new ZNetResult(ZNetResultType.Success));
            return;
        }
        Log.Error(ClientFailedError);
        FailJoin(lobbyId, new ZNetResult(ZNetResultType.ServiceFailure));
    }

    /// <summary>
    /// Ends a join with joining false first and joined false second, whereas FailCreation raises
    /// the joined event before the end of joining.
    /// </summary>
    private void FailJoin(string? lobbyId, ZNetResult result)
    {
        _lobbyChangeInProgress = false;
        RaiseJoining(false, lobbyId);
        RaiseJoined(lobbyId, false, result);
    }

    /// <summary>
    /// TryInitialize subscribes this to the client manager. LeaveLobby checks the joined flag
    /// itself, so a stop outside a lobby has no effect.
    /// </summary>
    private void OnClientConnectionState(ClientConnectionStateArgs args)
    {
        if (args.ConnectionState == LocalConnectionState.Stopped) LeaveLobby();
    }

    private void OnLeaveAnswer(LobbyOperationCallbackInfo info)
    {
        // Cleared before the result is looked at, so after a refused leave the next client stop
        // does not send another request.
        _joinedLobby = false;
        var lobbyId = string.IsNullOrEmpty(info.LobbyId) ? _lobbyId : info.LobbyId;
        var result = new ZNetResult(info.ResultCode);
        // A lobby that is gone counts as left.
        if (info.ResultCode is Result.Success or Result.NotFound)
        {
            RaiseExited(lobbyId, true, result);
            Log.Info(LeftLog, lobbyId, _ownerId ?? "");
            return;
        }
        Log.Warning(LeaveFailedWarning, lobbyId, info.ResultCode, (int)info.ResultCode);
        // A failed leave takes back the leaving state before it reports the failed exit; a
        // successful one raises the exited event alone.
        RaiseLeaving(false, lobbyId);
        RaiseExited(lobbyId, false, result);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameController.IsApplicationQuitting) return;
        if (!string.IsNullOrEmpty(_lobbyId) && ZelkEOS.GetPlatformInterface()?.GetLobbyInterface() is { } lobbies)
        {
            // Copied because the answer arrives later: the request and the log line then name the
            // same lobby even if the field has changed meanwhile.
            var lobbyId = _lobbyId;
            lobbies.DestroyLobby(new DestroyLobbyOptions { LocalUserId = ZelkEOS.LocalProductUserId, LobbyId = lobbyId }, info =>
            {
                Log.Info(DestroyedLog, lobbyId, info.ResultCode, (int)info.ResultCode);
                // The id is dropped whatever the result was, so LobbyId stays set until the
                // service has answered.
                _lobbyId = null;
            });
        }
        // Unsubscribes from the very object that was subscribed to, as NetworkManager.Current may
        // by now be null or another manager.
        if (_subscribedClient is { } client) client.OnClientConnectionState -= OnClientConnectionState;
        if (_subscribedSettings is { } settings) settings.RemoteSettingsFetched -= ApplyRemoteSettings;
        // Only a front made by TryInitialize is disposed; one set from outside through
        // _remoteSettings stays with its owner.
        _ownFront?.Dispose();
        _ownFront = null;
        _subscribedClient = null;
        _subscribedSettings = null;
    }

    /// <summary>
    /// Chooses which of the combined transports the client uses at its next start. If T is not
    /// among them, or there is no MultiTransport, the earlier choice silently stands.
    /// </summary>
    private static void UseClientTransport<T>() where T : Transport
    {
        var index = TransportIndex<T>();
        if (index >= 0 && Multi is { } multi) multi.ClientTransportIndex = index;
    }
}
