using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// One row of the round results: the player's previous total with the round's points beside it, which count over
/// into the total; then only the total.
/// </summary>
public sealed partial class AnimatedPlayerRankingItemUI : Behaviour
{
    public const float PointsPopDelay = 0.5f;
    public const float PointsPopDuration = 0.5f;
    public const float ScaleUp = 1.1f;

    internal GameObject? _pivot;
    internal Text? _playerNameText;
    internal RawImage? _playerIcon;
    internal Image? _playerBgImage;
    internal Text? _playerRanking;
    internal Text? _playerScoreText;
    internal Text? _playerRoundPointsText;
    internal float _animationDurationMultiplier = 4f;
    internal float _scaleAnimationDuration = 2f;

    private PlayerData? _playerData;
    private int _lastRoundScore;

    public PlayerData? Player => _playerData;

    public bool IsConfigured { get; private set; }

    /// <summary>The player's total before this round.</summary>
    public int LastRoundScore => _lastRoundScore;

    public void ConfigurePlayerInfo(PlayerData player, int order, bool useLastRoundScore)
    {
        ArgumentNullException.ThrowIfNull(player);
        KillTweens();
        _playerData = player;
        if (IsAlive(_pivot))
        {
            _pivot.SetActive(true);
            _pivot.Transform.LocalScale = Vector3.One;
        }
        PlayerRowFace.Show(player, _playerNameText, _playerIcon, _playerBgImage);
        ShowRank(order);
        SetScore(player.Score);
        _lastRoundScore = player.Score - player.RoundScoreDelta;
        if (IsAlive(_playerRoundPointsText))
        {
            _playerRoundPointsText.Content = "";
            _playerRoundPointsText.Transform.LocalScale = Vector3.One;
        }
        if (useLastRoundScore)
        {
            SetScore(_lastRoundScore);
            if (IsAlive(_playerRoundPointsText))
            {
                _playerRoundPointsText.Content = "+" + FormatScore(player.RoundScoreDelta);
                var t = _playerRoundPointsText.Transform;
                t.LocalScale = Vector3.Zero;
                t.DOScale(1f, PointsPopDuration).SetDelay(PointsPopDelay).SetEase(Ease.InOutBack);
            }
            Transform.LocalScale = Vector3.One;
        }
        IsConfigured = true;
    }

    /// <summary>Puts the rank number on the row.</summary>
    public void ShowRank(int order)
    {
        if (IsAlive(_playerRanking)) _playerRanking.Content = order.ToString(CultureInfo.InvariantCulture);
    }

    public void ClearPlayerInfo()
    {
        KillTweens();
        _playerData = null;
        if (IsAlive(_playerNameText)) _playerNameText.Content = "";
        if (IsAlive(_playerScoreText)) _playerScoreText.Content = "0";
        if (IsAlive(_playerRoundPointsText)) _playerRoundPointsText.Content = "";
        if (IsAlive(_playerRanking)) _playerRanking.Content = "";
        IsConfigured = false;
        if (IsAlive(_pivot)) _pivot.SetActive(false);
    }

    /// <summary>
    /// A score as the rows show it, counting or still: whole, with the thousands separators of the language the
    /// player chose (not of the machine).
    /// </summary>
    public static string FormatScore(double score) =>
        Math.Round(score).ToString("N0", TermsPackage.Current?.CurrentCulture ?? CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the round's points over into the total; answers how long that takes (0 for an empty row or a player
    /// who won nothing). The length is the multiplier times the player's share of the round's maximum.
    /// </summary>
    public float StartPlayerScoreAnimation()
    {
        if (!IsConfigured || _playerData is not { } player || player.RoundScoreDelta == 0) return 0f;
        var delta = player.RoundScoreDelta;
        var duration = _animationDurationMultiplier * ScoreShare(delta, BaseMiniGameController.DoesInstanceExist());
        if (IsAlive(_pivot)) _pivot.Transform.DOScale(ScaleUp, _scaleAnimationDuration).SetEase(Ease.OutExpo);
        var total = player.Score;
        if (IsAlive(_playerRoundPointsText))
        {
            var points = _playerRoundPointsText;
            Tween.To(() => delta, v => points.Content = "+" + FormatScore(v), 0f, duration)
                .SetEase(Ease.Linear).SetTarget(points);
        }
        if (IsAlive(_playerScoreText))
        {
            var score = _playerScoreText;
            float from = _lastRoundScore;
            Tween.To(() => from, v => score.Content = FormatScore(v), total, duration)
                .SetEase(Ease.Linear).SetTarget(score).OnComplete(() => score.Content = FormatScore(total));
        }
        return duration;
    }

    public void StopPlayerScoreAnimation(float animationDuration)
    {
        if (IsAlive(_pivot))
        {
            _pivot.Transform.DOKill();
            _pivot.Transform.DOScale(1f, animationDuration).SetEase(Ease.InExpo);
        }
        if (IsAlive(_playerRoundPointsText))
        {
            _playerRoundPointsText.Transform.DOKill();
            _playerRoundPointsText.Transform.DOScale(0f, animationDuration).SetEase(Ease.InOutBack);
        }
    }

    /// <summary>
    /// The player's points as a share of the round's maximum, between 0 and 1. A game that gives no maximum (0)
    /// is measured against the largest points any player won this round, so nothing is divided by zero.
    /// </summary>
    public static float ScoreShare(int delta, BaseMiniGameController? game)
    {
        float max = game?.RoundMaxScore ?? 0;
        if (max <= 0 && game is not null)
            foreach (var p in game.PlayersData.Values)
                max = MathF.Max(max, Math.Abs(p.RoundScoreDelta));
        if (max <= 0) max = Math.Abs(delta);
        return max <= 0 ? 0f : Math.Clamp(Math.Abs(delta) / max, 0f, 1f);
    }

    private void SetScore(int score)
    {
        if (IsAlive(_playerScoreText)) _playerScoreText.Content = FormatScore(score);
    }

    private void KillTweens()
    {
        if (IsAlive(_pivot)) _pivot.Transform.DOKill();
        if (IsAlive(_playerRoundPointsText))
        {
            _playerRoundPointsText.DOKill();
            _playerRoundPointsText.Transform.DOKill();
        }
        if (IsAlive(_playerScoreText)) _playerScoreText.DOKill();
        Transform.DOKill();
    }
}
