/*
 * Keeps the table of players in the running game and the input subscription that belongs to each
 * of them. OnPlayerJoin and OnPlayerLeave are the server's entry points and pass on to
 * InitializeConnectedPlayer and DestroyConnectedPlayer, which change PlayersData and the listeners
 * together. The table is keyed by connection id, the same key by which phone events find their
 * player.
 */
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame;

public abstract partial class BaseMiniGameController
{
    public const string InitializeNotServerError = "[{0}.InitializeConnectedPlayer] Aborting: This method can only be called from the server.";
    public const string PlayerAlreadyAddedWarning = "[{0}.InitializeConnectedPlayer] Player with id {1} was already added";
    public const string PlayerJoinedLog = "[{0}.InitializeConnectedPlayer] Player with id {1} joined the game. Total Players: {2}";
    public const string DestroyNotServerError = "[{0}.DestroyConnectedPlayer] Aborting: This method can only be called from the server.";
    public const string JoinNotServerError = "[{0}.OnPlayerJoin] Aborting: This method can only be called from the server.";
    public const string LeaveNotServerError = "[{0}.OnPlayerLeave] Aborting: This method can only be called from the server.";

    private readonly Action<PlayerData> _onPlayerJoin;
    private readonly Action<PlayerData> _onPlayerLeave;
    /// <summary>
    /// One stored delegate serves both subscribing and unsubscribing, so no new delegate is created
    /// per player.
    /// </summary>
    private readonly Action<int, VirtualInputAction> _onPlayerInputActionChanged;
    private NetworkPlayersController? _subscribedRegistry;

    /// <summary>Host: adds the player under its connection id with score 0 and follows its buttons.</summary>
    public virtual void InitializeConnectedPlayer(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(InitializeNotServerError, ClassName);
            return;
        }
        // A second join under the same id leaves the entry, its score and its listener alone.
        // Subscribing again would run the input handler twice for one change.
        if (PlayersData.ContainsKey(player.ConnectionId))
        {
            Log.Warning(PlayerAlreadyAddedWarning, ClassName, player.ConnectionId);
            return;
        }
        PlayersData.Add(player.ConnectionId, player);
        Log.Info(PlayerJoinedLog, ClassName, player.ConnectionId, PlayersData.Count);
        ConfigurePlayerListeners(player);
        // Only a new entry reaches this point, so a player who left and joins again starts from 0.
        player.Score = 0;
        player.RoundScoreDelta = 0;
    }

    /// <summary>Host: removes the player and its listener; a missing player changes nothing.</summary>
    public virtual void DestroyConnectedPlayer(PlayerData? player)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(DestroyNotServerError, ClassName);
            return;
        }
        if (player is null) return;
        // The listener goes first, so a player outside the table no longer drives the game. Both
        // steps do nothing for a player who was never added.
        DestroyPlayerListeners(player);
        PlayersData.Remove(player.ConnectionId);
    }

    public virtual void DestroyAllConnectedPlayers()
    {
        // Removing listeners does not touch the table, so it can be walked here and emptied
        // afterwards; clearing first would leave the handlers attached.
        foreach (var player in PlayersData.Values) DestroyPlayerListeners(player);
        PlayersData.Clear();
    }

    public virtual void ConfigurePlayerListeners(PlayerData player)
    {
        // A player without a live behaviour still joins the table, but sends no input through this
        // handler.
        if (player?.PlayerBehaviour is { } behaviour && IsAlive(behaviour)) behaviour.OnPlayerInputActionChanged += _onPlayerInputActionChanged;
    }

    public virtual void DestroyPlayerListeners(PlayerData player)
    {
        // There is no alive test here, unlike when subscribing, so the handler also comes off a
        // behaviour that is already destroyed.
        if (player?.PlayerBehaviour is { } behaviour) behaviour.OnPlayerInputActionChanged -= _onPlayerInputActionChanged;
    }

    public virtual void OnPlayerJoin(PlayerData player)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(JoinNotServerError, ClassName);
            return;
        }
        InitializeConnectedPlayer(player);
    }

    public virtual void OnPlayerLeave(PlayerData player)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(LeaveNotServerError, ClassName);
            return;
        }
        DestroyConnectedPlayer(player);
    }
}
