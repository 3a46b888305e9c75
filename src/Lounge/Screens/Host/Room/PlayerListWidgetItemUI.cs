/*
 * Binds one row to one player and frees it again for the next. Configure stores the player, sets
 * up the icon and ping display and subscribes to the player's changes, which then refresh the name
 * and leader mark. ClearPlayerInfo undoes this, and the list reads IsConfigured to find a free
 * row.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Room;

/// <summary>One row of the player list: the player's icon, name, leader mark and connection quality.</summary>
public sealed partial class PlayerListWidgetItemUI : Behaviour
{
    public const string ClearError = "[PlayerListWidgetItemUI.ClearPlayerInfo] Error trying to clear player info: {0}";

    internal GameObject? _playerInfoGroupUI;
    /// <summary>
    /// Null in the icon-only form, as is the ping display, hence the null checks wherever they are
    /// used.
    /// </summary>
    internal Text? _playerNameText;
    internal GameObject? _leaderIconGroup;
    internal PlayerIconComponent? _playerIcon;
    internal PingDisplayComponent? _playerPingDisplay;

    private PlayerData? _playerData;
    /// <summary>
    /// The very object subscribed to, kept so that Unsubscribe detaches from it whatever the player
    /// data refers to by then.
    /// </summary>
    private BasePlayerBehaviour? _behaviour;

    public bool IsConfigured { get; private set; }

    public PlayerData? PlayerData => _playerData;

    public void Configure(PlayerData? player)
    {
        // A row already configured skips the binding and redraws from the player it holds,
        // whatever is passed in; to change players, clear it first.
        if (!IsConfigured)
        {
            if (player is null)
            {
                ClearPlayerInfo();
                return;
            }
            _playerData = player;
            _playerIcon?.Configure(player, false);
            _playerPingDisplay?.ConfigureRemoteClient(player);
            if (player.PlayerBehaviour is { } behaviour)
            {
                _behaviour = behaviour;
                behaviour.OnPlayerDataChanged += OnPlayerDataChanged;
            }
        }
        RefreshPlayerInfo();
        _playerInfoGroupUI?.SetActive(true);
        IsConfigured = true;
    }

    public void RefreshPlayerInfo()
    {
        if (_playerData is null) return;
        if (_playerNameText is not null) _playerNameText.Content = _playerData.PlayerName;
        _leaderIconGroup?.SetActive(_playerData.IsLeader);
    }

    public void ClearPlayerInfo()
    {
        try
        {
            Unsubscribe();
            if (_playerNameText is not null) _playerNameText.Content = "";
            _playerInfoGroupUI?.SetActive(false);
            _leaderIconGroup?.SetActive(false);
            _playerData = null;
            _playerIcon?.ClearPlayerIcon();
            _playerPingDisplay?.DestroyRemoteClient();
        }
        catch (Exception e)
        {
            Log.Error(ClearError, e.Message);
        }
        finally
        {
            // Runs even when a step above throws, so the row always becomes free for another
            // player.
            IsConfigured = false;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_behaviour is not null && IsAlive(_behaviour)) _behaviour.OnPlayerDataChanged -= OnPlayerDataChanged;
        _behaviour = null;
    }

    private void OnPlayerDataChanged(int connectionId, PlayerDataType type)
    {
        // Only these changes affect the name or the leader mark.
        if (type is PlayerDataType.InitialData or PlayerDataType.Name or PlayerDataType.LeaderStatus) RefreshPlayerInfo();
    }
}
