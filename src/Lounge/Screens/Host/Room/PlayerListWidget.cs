/*
 * Keeps a fixed set of rows in step with the player registry. Start subscribes to joins and leaves
 * and then fills the rows from the players already there. A join takes the first free row, while a
 * leave clears and refills the whole list, which closes the gap. A row counts as taken through its
 * own IsConfigured, and the dictionary finds it by connection id, so both have to change together.
 * Game messages only fade the group and do not touch the rows.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.Room;

/// <summary>
/// Who is in the room: one row per player, following the player registry as players join and leave (the rows stay
/// packed in the registry's order); fades away while a round runs.
/// </summary>
public sealed partial class PlayerListWidget : Behaviour
{
    public const string NoFreeRowError = "[PlayerListWidget.AddConnectedPlayer] Could not retrieve an available player list item widget";
    public const string NoRowError = "[PlayerListWidget.RemoveConnectedPlayer] Could not remove player list item widget with id {0}";

    internal PlayerListWidgetItemUI[] _playerListItemWidget = [];
    internal CanvasGroup? _group;

    /// <summary>
    /// Rows in use by ConnectionId; a player without a free row has no entry here.
    /// </summary>
    private readonly Dictionary<int, PlayerListWidgetItemUI> _configuredPlayerListItems = [];
    private NetworkPlayersController? _registry;
    private MessageController? _queue;

    /// <summary>The rows showing players, first row first.</summary>
    public IEnumerable<PlayerListWidgetItemUI> ShownRows => _playerListItemWidget.Where(r => r.IsConfigured);

    protected override void Start()
    {
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessageLowPriority += OnGameMessage;
        _registry = NetworkPlayersController.DoesInstanceExist();
        if (_registry is not null)
        {
            _registry.OnPlayerJoin += AddConnectedPlayer;
            _registry.OnPlayerLeave += RemoveConnectedPlayer;
        }
        RefreshAllConnectedPlayers();
    }

    protected override void OnDestroy()
    {
        // Ends a running fade, which would otherwise go on changing a group that is being
        // destroyed.
        _group?.DOKill();
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessageLowPriority -= OnGameMessage;
        // The registry may be destroyed before this widget, so it is touched only while alive.
        if (_registry is not null && IsAlive(_registry))
        {
            _registry.OnPlayerJoin -= AddConnectedPlayer;
            _registry.OnPlayerLeave -= RemoveConnectedPlayer;
        }
    }

    public void RefreshAllConnectedPlayers()
    {
        ClearAllConnectedPlayers();
        if (_registry is null) return;
        foreach (var player in _registry.PlayersData.Values) AddConnectedPlayer(player);
    }

    public void ClearAllConnectedPlayers()
    {
        _configuredPlayerListItems.Clear();
        foreach (var row in _playerListItemWidget)
        {
            row.ClearPlayerInfo();
            row.GameObject.SetActive(false);
        }
    }

    public void AddConnectedPlayer(PlayerData player)
    {
        // A player already listed keeps the same row, so a repeated join does not use up a second
        // one.
        if (!_configuredPlayerListItems.TryGetValue(player.ConnectionId, out var row))
        {
            row = GetAvailablePlayerListItem();
            if (row is null)
            {
                // With all eight rows taken, a ninth player is only logged. Once a listed player
                // leaves, the refill can give the ninth a row.
                Log.Error(NoFreeRowError);
                return;
            }
            _configuredPlayerListItems[player.ConnectionId] = row;
        }
        row.Configure(player);
        row.GameObject.SetActive(true);
    }

    public void RemoveConnectedPlayer(PlayerData player)
    {
        if (!_configuredPlayerListItems.Remove(player.ConnectionId, out var row))
        {
            Log.Error(NoRowError, player.ConnectionId);
            return;
        }
        row.GameObject.SetActive(false);
        // With A, B and C in rows 0 to 2, B's leaving puts A and C in rows 0 and 1. This needs the
        // registry to have dropped the player before it raises OnPlayerLeave, since the refill
        // reads PlayersData.
        RefreshAllConnectedPlayers();
    }

    public void SetScreenState(bool state)
    {
        if (_group is null) return;
        _group.Alpha = state ? 1f : 0f;
        _group.Interactable = state;
        _group.BlocksRaycasts = state;
    }

    public PlayerListWidgetItemUI? GetAvailablePlayerListItem() => _playerListItemWidget.FirstOrDefault(r => !r.IsConfigured);

    private void OnGameMessage(GameMessage message)
    {
        if (_group is null) return;
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStart:
                // Kills the opposite fade first, so that two tweens do not pull at the same alpha;
                // the new one starts from the alpha reached so far.
                _group.DOKill();
                _group.DOFade(0f, 1f);
                break;
            case GameMessageKind.RoundFinishTransition:
                _group.DOKill();
                _group.DOFade(1f, 1f);
                break;
        }
    }
}
