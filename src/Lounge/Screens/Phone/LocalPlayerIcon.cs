using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's own player icon (the player's symbol on the player's colour), shown beside the name so that colour is
/// never the only sign of whose phone this is. Loaded from the player's icon address; hidden until it has arrived.
/// </summary>
public sealed class LocalPlayerIcon : Behaviour
{
    internal RawImage? _image;

    private NetworkPlayersController? _players;
    private string? _shownAddress;
    private readonly Action<PlayerData, PlayerDataType> _onPlayerData;

    public LocalPlayerIcon() => _onPlayerData = OnPlayerDataChanged;

    // The players' registry may come up after the screen (it lives with the connection): look for it until found.
    protected override void LateUpdate()
    {
        if (IsAlive(_players)) return;
        _players = NetworkPlayersController.DoesInstanceExist();
        if (_players is null) return;
        _players.OnPlayerDataChanged += _onPlayerData;
        Show(_players.GetLocalPlayer());
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_players)) _players.OnPlayerDataChanged -= _onPlayerData;
        _players = null;
    }

    private void OnPlayerDataChanged(PlayerData player, PlayerDataType kind)
    {
        if (ReferenceEquals(player, _players?.GetLocalPlayer())) Show(player);
    }

    private void Show(PlayerData? player)
    {
        if (!IsAlive(_image)) return;
        var address = player?.PlayerIconAddress;
        if (player?.PlayerIcon is { } loaded)
        {
            SetIcon(loaded);
            return;
        }
        if (string.IsNullOrEmpty(address))
        {
            SetIcon(null);
            return;
        }
        if (address == _shownAddress) return;
        _shownAddress = address;
        _players?.EffectiveContentLoader?.LoadIcon(address, icon =>
        {
            // An address that changed meanwhile keeps the newer icon.
            if (_shownAddress == address) SetIcon(icon);
        });
    }

    private void SetIcon(Texture2D? icon)
    {
        if (!IsAlive(_image)) return;
        _image.Texture = icon;
        _image.Enabled = icon is not null;
    }
}
