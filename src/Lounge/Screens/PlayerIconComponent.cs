/*
 * Binds icon images to one player's data through events. Configure subscribes and draws; colour
 * and icon changes then redraw the images, ad status changes toggle the badge, and Update advances
 * the ad timeout fill. ClearPlayerIcon undoes the binding, and is shared by OnDestroy, by a
 * leaving player and by Configure when it gets no player.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;

namespace Lounge.Screens;

/// <summary>
/// A player's coloured icon bound to the player: follows the colour and icon, shows a badge while the player's phone
/// shows an advertisement, and can remove its object when the player leaves.
/// </summary>
public sealed class PlayerIconComponent : Behaviour
{
    internal Image? _playerBgImage;
    internal RawImage? _playerIconImage;
    internal GameObject? _watchingAdStatusGroup;
    internal Image? _watchingAdTimeoutImage;

    private PlayerData? _playerData;
    private BasePlayerBehaviour? _behaviour;
    private bool _isConfigured;
    private bool _deleteOnPlayerLeave;
    private int _connectionId;

    public bool IsConfigured => _isConfigured;
    public int ConnectionId => _connectionId;
    public PlayerData? PlayerData => _playerData;

    public void Configure(PlayerData? player, bool deleteOnPlayerLeave)
    {
        // While bound, a different player passed here is ignored: the call only redraws and
        // updates the delete flag. Call ClearPlayerIcon first to switch players.
        if (!_isConfigured)
        {
            if (player is null)
            {
                ClearPlayerIcon();
                return;
            }
            _playerData = player;
            _connectionId = player.ConnectionId;
            // A player without a behaviour is still bound and drawn, but gets no event
            // subscriptions, so a new colour or icon shows only after another Configure or refresh
            // call.
            if (player.PlayerBehaviour is { } behaviour)
            {
                _behaviour = behaviour;
                behaviour.OnPlayerDataChanged += OnPlayerDataChanged;
                behaviour.OnPlayerLeft += OnPlayerLeft;
                player.OnUserWatchingAdStatusChanged += OnWatchingAdChanged;
            }
            _isConfigured = true;
        }
        RefreshPlayerIcon();
        RefreshWatchingAdStatus();
        _deleteOnPlayerLeave = deleteOnPlayerLeave;
    }

    public void RefreshPlayerIcon()
    {
        if (_playerData is null) return;
        var c = _playerData.PlayerColor;
        if (_playerBgImage is not null) _playerBgImage.Color = Color.FromFloats(c.X, c.Y, c.Z, c.W);
        if (_playerIconImage is null) return;
        _playerIconImage.Texture = _playerData.PlayerIcon;
        _playerIconImage.Color = _playerData.PlayerIcon is null ? Color.Clear : Color.White;
    }

    public void RefreshWatchingAdStatus()
    {
        if (_playerData is not null) TryRefreshAdTimeout();
        _watchingAdStatusGroup?.SetActive(_playerData is { IsWatchingAd: true });
    }

    public void TryRefreshAdTimeout()
    {
        if (_playerData is not { IsWatchingAd: true } player || _watchingAdTimeoutImage is null) return;
        // Half the timeout elapsed gives a fill of 0.5; the clamp holds a longer wait at 1.
        _watchingAdTimeoutImage.FillAmount = Math.Clamp(player.AdTimeElapsed / PlayerData.AdTimeoutSeconds, 0f, 1f);
    }

    protected override void Update() => TryRefreshAdTimeout();

    protected override void OnDestroy() => ClearPlayerIcon();

    public void ClearPlayerIcon()
    {
        if (_behaviour is not null)
        {
            if (IsAlive(_behaviour))
            {
                _behaviour.OnPlayerDataChanged -= OnPlayerDataChanged;
                _behaviour.OnPlayerLeft -= OnPlayerLeft;
            }
            // This event belongs to the player data, so it is removed even when the behaviour is
            // already destroyed, and it must go before _playerData is set to null below.
            if (_playerData is not null) _playerData.OnUserWatchingAdStatusChanged -= OnWatchingAdChanged;
        }
        _behaviour = null;
        if (_playerBgImage is not null) _playerBgImage.Color = Color.Clear;
        if (_playerIconImage is not null)
        {
            _playerIconImage.Color = Color.Clear;
            _playerIconImage.Texture = null;
        }
        _playerData = null;
        _isConfigured = false;
    }

    private void OnPlayerDataChanged(int connectionId, PlayerDataType type)
    {
        if (type is PlayerDataType.InitialData or PlayerDataType.Color or PlayerDataType.Icon) RefreshPlayerIcon();
    }

    private void OnWatchingAdChanged(bool watching) => RefreshWatchingAdStatus();

    private void OnPlayerLeft(int connectionId)
    {
        ClearPlayerIcon();
        // ClearPlayerIcon leaves this flag alone, so it can still be read here. Destroying the
        // object clears again through OnDestroy, which then finds no behaviour and has nothing to
        // unsubscribe.
        if (_deleteOnPlayerLeave) Destroy(GameObject);
    }
}
