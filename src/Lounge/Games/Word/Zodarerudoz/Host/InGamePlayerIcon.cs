using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>One guesser of the Versus voter row: icon, colour and name; it pops in and leaves once the player picked.</summary>
public sealed class InGamePlayerIcon : Behaviour
{
    internal RawImage? _playerIconImage;
    internal Image? _playerBgImage;
    internal Text? _playerNameText;

    private PlayerData? _playerData;
    private Tween? _tween;

    public PlayerData? PlayerData => _playerData;

    /// <summary>Whether the item is in the row (showing, or about to).</summary>
    public bool IsShowing { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ZodarerudozVersusMGC.OnPlayerGuessed += OnPlayerGuessed;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tween?.Kill();
        ZodarerudozVersusMGC.OnPlayerGuessed -= OnPlayerGuessed;
    }

    public void Configure(PlayerData player)
    {
        _playerData = player;
        if (_playerIconImage is not null) _playerIconImage.Texture = player.PlayerIcon;
        if (_playerBgImage is not null) _playerBgImage.Color = ZodarerudozServerScreen.NarratorColor(player);
        if (_playerNameText is not null) _playerNameText.Content = player.PlayerName;
        Show(true);
    }

    public void Show(bool show)
    {
        _tween?.Kill();
        IsShowing = show;
        Transform.LocalScale = show ? Vector3.Zero : Vector3.One;
        var tween = show ? Transform.DOScale(1f, 0.5f).SetEase(Ease.OutBounce) : Transform.DOScale(0f, 0.2f).SetEase(Ease.InBack);
        _tween = tween.OnComplete(() => GameObject.SetActive(show));
    }

    /// <summary>Out of the row at once: no running animation brings it back.</summary>
    public void Clear()
    {
        _tween?.Kill();
        _tween = null;
        IsShowing = false;
        _playerData = null;
        GameObject.SetActive(false);
    }

    private void OnPlayerGuessed(PlayerData player, short row, short column)
    {
        if (ReferenceEquals(player, _playerData)) Show(false);
    }
}
