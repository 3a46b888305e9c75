/*
 * Passes the player contract of BasePlayerBehaviour on to one PlayerNetworkBehaviour, held in a
 * single field. Until SetPlayerNetworkBehaviour fills that field, reads give neutral defaults and
 * writes have no effect on a player. After that, reads and writes go straight to the networked
 * player, while its input, data and round-trip events come back through private handlers that
 * raise them again as this behaviour's own. Destroy takes the handlers off and then announces that
 * the player left.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Party.Players;

/// <summary>Presents a phone's networked player (on the same object) as a player behaviour.</summary>
public sealed class MobilePlayerBehaviour : BasePlayerBehaviour
{
    public const string NameRefusedLog = "[PlayerName->set] Operation not permitted";
    public const string LeaderLog = "[PlayerBehaviourWrapper] SetLeaderStatus: {0}. ConnectionId: {1}";

    private PlayerNetworkBehaviour? _playerNetworkBehaviour;

    /// <summary>The phone's round-trip time changed (milliseconds).</summary>
    public event Action<long>? OnRoundTripTimeChanged;

    public PlayerNetworkBehaviour? NetworkPlayer => _playerNetworkBehaviour;

    /// <summary>
    /// Gives -1 while no networked player is set, so callers can tell that case from a connection
    /// numbered 0.
    /// </summary>
    public override int ConnectionId => _playerNetworkBehaviour?.ConnectionId ?? -1;

    public override ushort PlayerIndex
    {
        // The fallback 0 is also a valid slot, so a 0 here does not prove that a slot was given
        // out.
        get => _playerNetworkBehaviour?.PlayerIndex ?? 0;
        set { if (_playerNetworkBehaviour is { } p) p.PlayerIndex = value; }
    }

    public override Vector4 PlayerColor
    {
        get => _playerNetworkBehaviour?.PlayerColor ?? default;
        set { if (_playerNetworkBehaviour is { } p) p.PlayerColor = value; }
    }

    public override string? PlayerIconAddress
    {
        get => _playerNetworkBehaviour?.PlayerIconAddress;
        set { if (_playerNetworkBehaviour is { } p) p.PlayerIconAddress = value; }
    }

    public override string? PlayerModelAddress
    {
        get => _playerNetworkBehaviour?.PlayerModelAddress;
        set { if (_playerNetworkBehaviour is { } p) p.PlayerModelAddress = value; }
    }

    /// <summary>Only the phone names its player: the set is refused.</summary>
    public override string PlayerName
    {
        get => _playerNetworkBehaviour?.PlayerName ?? "";
        set => Log.Info(NameRefusedLog);
    }

    public override bool IsLeader => _playerNetworkBehaviour is { IsLeader: true };
    public override bool IsBot => false;
    public override VirtualInputAction PlayerInputAction => _playerNetworkBehaviour?.PlayerInputAction ?? VirtualInputAction.None;
    public override Vector2 Analog1Input => _playerNetworkBehaviour?.Analog1Input ?? default;
    public override Vector2 Analog2Input => _playerNetworkBehaviour?.Analog2Input ?? default;

    public void SetPlayerNetworkBehaviour(PlayerNetworkBehaviour playerNetworkBehaviour)
    {
        ArgumentNullException.ThrowIfNull(playerNetworkBehaviour);
        // The field is set before the handlers are attached, so a listener reached through them
        // already reads the new player's values. Destroy takes the handlers off this same field's
        // player.
        _playerNetworkBehaviour = playerNetworkBehaviour;
        playerNetworkBehaviour.OnPlayerInputActionChanged += ForwardInput;
        playerNetworkBehaviour.OnPlayerDataChange += ForwardData;
        playerNetworkBehaviour.OnRoundTripTimeChanged += ForwardRoundTrip;
    }

    public override void Initialize() { }

    public override void Destroy()
    {
        var player = _playerNetworkBehaviour;
        // A networked player that the engine has already destroyed ends the method here: no
        // handler is removed and no leave event is raised.
        if (!EngineObject.IsAlive(player)) return;
        player.OnPlayerInputActionChanged -= ForwardInput;
        player.OnPlayerDataChange -= ForwardData;
        player.OnRoundTripTimeChanged -= ForwardRoundTrip;
        // Raised last, when input and data of this player are no longer forwarded. The field is
        // not cleared, so ConnectionId still gives the real id here instead of -1.
        RaisePlayerLeft(ConnectionId);
    }

    public override void SetLeaderStatus(bool isLeader)
    {
        Log.Info(LeaderLog, isLeader, ConnectionId);
        if (_playerNetworkBehaviour is { } p) p.IsLeader = isLeader;
    }

    public override void SetVirtualInputAction(VirtualInputAction inputAction) => _playerNetworkBehaviour?.SetVirtualInputAction(inputAction);

    public override void SetAnalogInput(AnalogInputIndex analogIndex, Vector2 input) => _playerNetworkBehaviour?.SetAnalogInput(analogIndex, input);

    public override void ShowInterstitialAdOnClient() => _playerNetworkBehaviour?.ShowInterstitialAdOnClient();

    /// <summary>
    /// Lets code of this assembly announce a change under this player's id without an event from
    /// the networked player.
    /// </summary>
    internal void RaiseDataChanged(PlayerDataType type) => RaisePlayerDataChanged(ConnectionId, type);

    private void ForwardInput(int connectionId, VirtualInputAction action) => RaisePlayerInputActionChanged(connectionId, action);

    private void ForwardData(int connectionId, PlayerDataType type) => RaisePlayerDataChanged(connectionId, type);

    /// <summary>
    /// The connection id is dropped because this event belongs to a single player; its listeners
    /// get the milliseconds only.
    /// </summary>
    private void ForwardRoundTrip(int connectionId, long milliseconds) => OnRoundTripTimeChanged?.Invoke(milliseconds);
}
