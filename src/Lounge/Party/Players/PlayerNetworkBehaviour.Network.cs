/*
 * Sets up the synchronised values and remote calls of a player object and handles the calls when
 * they arrive. RegisterNetwork creates the SyncVars, binds call ids to handlers and turns value
 * changes into the events that listeners use. A handler reads its arguments, checks the host role
 * (for the value calls the sender too), and then writes a SyncVar or passes the input to a Handle
 * method. The advertisement exchange crosses both ends: ShowInterstitialAdOnClient sets a time-out
 * override and calls the phone, whose answer ends in OnUserStoppedWatchingAdCall, where the
 * override is cleared.
 */
using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Services.Ads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.Players;

public sealed partial class PlayerNetworkBehaviour
{
    /// <summary>
    /// These ids go over the wire. The senders and the registrations share them, so a phone and a
    /// host with different numbers would run the wrong handlers.
    /// </summary>
    public const byte RpcPlayerColor = 0;
    public const byte RpcPlayerModelAddress = 1;
    public const byte RpcPlayerIconAddress = 2;
    public const byte RpcRoundTripTime = 3;
    public const byte RpcSetPlayerName = 4;
    public const byte RpcSetVirtualInputAction = 5;
    public const byte RpcSetAnalogInput = 6;
    public const byte RpcSetClientTimeoutOverride = 7;
    public const byte RpcClearClientTimeoutOverride = 8;
    public const byte RpcShowInterstitialAd = 9;
    public const byte RpcUserStoppedWatchingAd = 10;

    public const string RefusedCallWarning = "[PlayerNetworkBehaviour] Refused call {0} from connection {1}: {2}";

    protected override void RegisterNetwork(NetworkRegistrar registrar)
    {
        // The first argument is the SyncVar's own index, a numbering apart from the call ids. The
        // round-trip time is not sent back to the owner, because the phone measures it and has
        // already set its own copy.
        _roundTripTime = registrar.SyncVar(5, NetCodecs.Int64, 0L, s_notToOwner);
        _isLeader = registrar.SyncVar(4, NetCodecs.Bool, false, ReliableSyncVarSettings);
        _playerIconAddress = registrar.SyncVar<string?>(3, NetCodecs.String, null, ReliableSyncVarSettings);
        _playerModelAddress = registrar.SyncVar<string?>(2, NetCodecs.String, null, ReliableSyncVarSettings);
        _playerColor = registrar.SyncVar(1, NetCodecs.Color, default, ReliableSyncVarSettings);
        _playerIndex = registrar.SyncVar<ushort>(0, NetCodecs.UInt16, 0, ReliableSyncVarSettings);

        registrar.ServerRpc(RpcPlayerColor, OnPlayerColorCall);
        registrar.ServerRpc(RpcPlayerModelAddress, OnPlayerModelAddressCall);
        registrar.ServerRpc(RpcPlayerIconAddress, OnPlayerIconAddressCall);
        registrar.ServerRpc(RpcRoundTripTime, OnRoundTripTimeCall);
        registrar.ServerRpc(RpcSetPlayerName, OnSetPlayerNameCall);
        registrar.ServerRpc(RpcSetVirtualInputAction, OnSetVirtualInputActionCall);
        registrar.ServerRpc(RpcSetAnalogInput, OnSetAnalogInputCall);
        registrar.ServerRpc(RpcSetClientTimeoutOverride, OnSetClientTimeoutOverrideCall);
        registrar.ServerRpc(RpcClearClientTimeoutOverride, OnClearClientTimeoutOverrideCall);
        registrar.TargetRpc(RpcShowInterstitialAd, OnShowInterstitialAdCall);
        registrar.ServerRpc(RpcUserStoppedWatchingAd, OnUserStoppedWatchingAdCall);

        // ConnectionId is read when a change fires, not at registration, so the events carry the
        // id the object has by then.
        _playerIndex.OnChange += (_, _, _) => OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.Index);
        _playerColor.OnChange += (_, _, _) => OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.Color);
        _playerModelAddress.OnChange += (_, _, _) => OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.ModelAddress);
        _playerIconAddress.OnChange += (_, _, _) => OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.IconAddress);
        _isLeader.OnChange += OnLeaderStatusChanged;
        _roundTripTime.OnChange += (_, next, _) => OnRoundTripTimeChanged?.Invoke(ConnectionId, next);
    }

    private void OnLeaderStatusChanged(bool previous, bool next, bool asServer)
    {
        Log.Info(LeaderChangedLog, previous, next, asServer);
        OnPlayerDataChange?.Invoke(ConnectionId, PlayerDataType.LeaderStatus);
        // The phone's interface follows the flag only on the client side and only for the object
        // it owns; on the host the change is logged and raised as an event.
        if (!asServer && IsOwner) ClientMiniGameController.DoesInstanceExist()?.SetLeaderStatus(next);
    }

    // Calls 0 to 3: the host's own client may not write these values on a phone's behalf.
    private bool AcceptsValueCall(NetworkConnection sender) => IsServerStarted && !sender.IsLocalClient;

    private void OnPlayerColorCall(ref NetReader reader, NetworkConnection sender)
    {
        var color = reader.ReadColor();
        if (!AcceptsValueCall(sender)) return;
        // Without a registry nobody can tell which colours are free, so the call is refused and
        // the SyncVar keeps its value.
        if (NetworkPlayersController.DoesInstanceExist() is not { } registry || !registry.IsColorAvailableFor(ConnectionId, color))
        {
            Log.Warning(RefusedCallWarning, RpcPlayerColor, sender.ClientId, "the colour is not one of the configuration's free colours");
            return;
        }
        _playerColor.Value = color;
    }

    private void OnPlayerModelAddressCall(ref NetReader reader, NetworkConnection sender)
    {
        var model = reader.ReadString();
        if (!AcceptsValueCall(sender)) return;
        // This check is static and takes the model alone, so it needs neither a registry instance
        // nor this player's id.
        if (!NetworkPlayersController.IsConfiguredModel(model))
        {
            Log.Warning(RefusedCallWarning, RpcPlayerModelAddress, sender.ClientId, "the model is not in the customization catalogue");
            return;
        }
        _playerModelAddress.Value = model;
    }

    private void OnPlayerIconAddressCall(ref NetReader reader, NetworkConnection sender)
    {
        var icon = reader.ReadString();
        if (!AcceptsValueCall(sender)) return;
        // The registry gets the current icon along with the wanted one, so this must run before
        // _playerIconAddress is overwritten below.
        if (NetworkPlayersController.DoesInstanceExist() is not { } registry || !registry.TrySwapPlayerIcon(_playerIconAddress.Value, icon))
        {
            Log.Warning(RefusedCallWarning, RpcPlayerIconAddress, sender.ClientId, "the icon is not one of the configuration's free icons");
            return;
        }
        _playerIconAddress.Value = icon;
    }

    private void OnRoundTripTimeCall(ref NetReader reader, NetworkConnection sender)
    {
        var milliseconds = reader.ReadInt64();
        if (!AcceptsValueCall(sender)) return;
        // A negative time is stored as 0: -5 becomes 0, while 40 stays 40.
        _roundTripTime.Value = Math.Max(0L, milliseconds);
    }

    private void OnSetPlayerNameCall(ref NetReader reader, NetworkConnection sender)
    {
        var name = reader.ReadString();
        if (!IsServerStarted) return;
        // The name is cleaned and cut to at most 24 characters before it is stored, and null
        // becomes an empty string.
        HandlePlayerNameChange(PlayerInputRules.BoundPlayerName(name));
    }

    private void OnSetVirtualInputActionCall(ref NetReader reader, NetworkConnection sender)
    {
        var action = (VirtualInputAction)reader.ReadInt32();
        if (!IsServerStarted) return;
        // The cast accepts any integer, so the value passes through OnlyDefinedFlags before it is
        // stored and raised.
        HandleVirtualInputAction(action.OnlyDefinedFlags());
    }

    private void OnSetAnalogInputCall(ref NetReader reader, NetworkConnection sender)
    {
        var index = (AnalogInputIndex)reader.ReadInt32();
        var value = reader.ReadVector2();
        if (!IsServerStarted) return;
        // The index needs no check here, because HandleAnalogInput ignores one that is neither
        // Analog1 nor Analog2; it also limits the stick's length.
        HandleAnalogInput(index, value);
    }

    // A phone does not choose how long the host waits for it: only the host's advertisement rule sets that.
    private void OnSetClientTimeoutOverrideCall(ref NetReader reader, NetworkConnection sender)
    {
        _ = reader.ReadUInt16();
        if (IsServerStarted) Log.Warning(RefusedCallWarning, RpcSetClientTimeoutOverride, sender.ClientId, "a phone cannot set its own time-out");
    }

    private void OnClearClientTimeoutOverrideCall(ref NetReader reader, NetworkConnection sender)
    {
        if (IsServerStarted) Log.Warning(RefusedCallWarning, RpcClearClientTimeoutOverride, sender.ClientId, "a phone cannot clear its own time-out");
    }

    /// <summary>Host: asks the owning phone to show an interstitial and keeps its connection through 90 s of silence.</summary>
    public void ShowInterstitialAdOnClient()
    {
        if (!IsServerStarted || Owner is not { } owner) return;
        var ads = ServerAdsController.DoesInstanceExist();
        if (ads is null || !ads.CanShowAdsToClients()) return;
        // The override and the watching status are set before the call goes out: the phone may
        // fall silent as soon as it shows the advertisement, and its answer must find both in
        // place to clear them.
        ServerManager?.SetTimeoutOverride(owner, ServerAdsController.WatchAdsConnectionTimeoutOverride);
        ads.ChangeUserWatchingAdStatus(ConnectionId, true);
        SendTargetRpc(owner, RpcShowInterstitialAd);
    }

    private void OnShowInterstitialAdCall(ref NetReader reader)
    {
        if (IsServerStarted) return;
        var ads = AdsController.DoesInstanceExist();
        // The phone answers in both cases, from the callback after the advertisement or at once
        // when none can be shown. Without an answer the host would keep the override and the
        // watching status.
        if (ads is not null && ads.CanShowInterstitialAd()) ads.ShowInterstitialAd(_ => SendStoppedWatchingAd());
        else SendStoppedWatchingAd();
    }

    private void SendStoppedWatchingAd()
    {
        // The advertisement's callback can come late, so the object may be destroyed or no longer
        // owned by then; both are tested at the moment of sending.
        if (IsAlive(this) && IsOwner) SendServerRpc(RpcUserStoppedWatchingAd);
    }

    private void OnUserStoppedWatchingAdCall(ref NetReader reader, NetworkConnection sender)
    {
        if (!IsServerStarted) return;
        // Undoes the two steps of ShowInterstitialAdOnClient: the connection's time-out override
        // and the player's watching status.
        ServerManager?.ClearTimeoutOverride(sender);
        ServerAdsController.DoesInstanceExist()?.ChangeUserWatchingAdStatus(ConnectionId, false);
    }
}
