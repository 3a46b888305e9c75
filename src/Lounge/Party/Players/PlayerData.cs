using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;

namespace Lounge.Party.Players;

/// <summary>
/// One player as the host and the phone see it. Identity, look, leader and bot flags and input are read from
/// (and written through) the behaviour that drives the player; the registry creates the records.
/// </summary>
public sealed class PlayerData
{
    public const string IconSetLog = "[PlayerData.SetPlayerIcon] Player icon set: {0}";
    public const string ModelSetLog = "[PlayerData.SetPlayerModel] Player model set: {0}";
    public const string NoMobileBehaviourError = "PlayerBehaviour not found in PlayerNetworkBehaviour";

    /// <summary>Seconds of silence the host tolerates from a phone showing an advertisement.</summary>
    public const float AdTimeoutSeconds = 90f;

    private bool _isWatchingAd;

    internal PlayerData() { }

    public BasePlayerBehaviour? PlayerBehaviour { get; private set; }

    /// <summary>Phones and bots; the host sends phone screens only to mobile players that are not bots.</summary>
    public bool IsMobile { get; private set; }

    /// <summary>Carried for the pause rule; nothing fills it.</summary>
    public string? PlayerBackendId { get; set; }

    public Texture2D? PlayerIcon { get; private set; }

    public GameObject? PlayerModel { get; private set; }

    public bool IsDefeated { get; set; }

    public int Score { get; set; }

    public int RoundScoreDelta { get; set; }

    public event Action<bool>? OnUserWatchingAdStatusChanged;

    /// <summary>Unscaled seconds when the phone started showing an advertisement.</summary>
    public float AdStartTime { get; set; }

    /// <summary>Unscaled seconds until which the host tolerates the phone's silence.</summary>
    public float AdConnectionTimeout { get; set; }

    public ushort PlayerIndex
    {
        get => PlayerBehaviour?.PlayerIndex ?? 0;
        set { if (PlayerBehaviour is { } b) b.PlayerIndex = value; }
    }

    public Vector4 PlayerColor
    {
        get => PlayerBehaviour?.PlayerColor ?? default;
        set { if (PlayerBehaviour is { } b) b.PlayerColor = value; }
    }

    public string? PlayerIconAddress
    {
        get => PlayerBehaviour?.PlayerIconAddress;
        set { if (PlayerBehaviour is { } b) b.PlayerIconAddress = value; }
    }

    public string? PlayerModelAddress
    {
        get => PlayerBehaviour?.PlayerModelAddress;
        set { if (PlayerBehaviour is { } b) b.PlayerModelAddress = value; }
    }

    public string PlayerName => PlayerBehaviour?.PlayerName ?? "";
    public int ConnectionId => PlayerBehaviour?.ConnectionId ?? -1;
    public bool IsLeader => PlayerBehaviour is { IsLeader: true };
    public bool IsBot => PlayerBehaviour is { IsBot: true };

    public bool IsWatchingAd
    {
        get => _isWatchingAd;
        set
        {
            _isWatchingAd = value;
            OnUserWatchingAdStatusChanged?.Invoke(value);
        }
    }

    public bool IsReadyToPlay => !_isWatchingAd;

    public float AdTimeElapsed => (float)Time.UnscaledTime - AdStartTime;

    public void AddRoundScore(int scoreToAdd)
    {
        Score += scoreToAdd;
        RoundScoreDelta += scoreToAdd;
    }

    public void SetPlayerIcon(Texture2D? icon)
    {
        PlayerIcon = icon;
        Log.Info(IconSetLog, icon?.ToString() ?? "null");
        RaiseBehaviourDataChanged(PlayerDataType.Icon);
    }

    public void SetPlayerModel(GameObject? model)
    {
        PlayerModel = model;
        Log.Info(ModelSetLog, model?.Name ?? "null");
        RaiseBehaviourDataChanged(PlayerDataType.Model);
    }

    public void ConfigureMobilePlayer(PlayerNetworkBehaviour playerNetworkBehaviour)
    {
        ArgumentNullException.ThrowIfNull(playerNetworkBehaviour);
        var mobile = playerNetworkBehaviour.GetComponent<MobilePlayerBehaviour>();
        if (mobile is null)
        {
            Log.Error(NoMobileBehaviourError);
            return;
        }
        PlayerBehaviour = mobile;
        mobile.SetPlayerNetworkBehaviour(playerNetworkBehaviour);
        IsMobile = true;
    }

    public void ConfigureJoystickPlayer(JoystickPlayerBehaviour joystickPlayerBehaviour)
    {
        PlayerBehaviour = joystickPlayerBehaviour;
        IsMobile = false;
    }

    public void ConfigureBotPlayer(BotPlayerBehaviour botPlayerBehaviour)
    {
        PlayerBehaviour = botPlayerBehaviour;
        IsMobile = true;
    }

    private void RaiseBehaviourDataChanged(PlayerDataType type)
    {
        if (PlayerBehaviour is HostPlayerBehaviour local) local.RaiseDataChanged(type);
        else if (PlayerBehaviour is MobilePlayerBehaviour mobile) mobile.RaiseDataChanged(type);
    }
}
