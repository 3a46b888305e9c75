/*
 * Runs one answer card through its reveal on the host. Configure wipes the card, binds it to a
 * player and sets the answer; SetRoundResults then stores the numbers that ShowPercentage,
 * ShowScore and ShowBonusScore read, so it has to come after Configure and before them. While
 * bound, the card listens to the player's data event and redraws name and icon. Clear ends the
 * binding, stops the fades on its texts and author groups and zeroes the stored result, which is
 * what lets a card be reused.
 */
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>One answer (or bonus entry) card on the host: the text, its hidden author, voters, percentage, points and bonus.</summary>
public sealed partial class CardUI : Behaviour
{
    internal CanvasGroup? _cardGroup;
    internal Transform? _voterIconsParent;
    internal CanvasGroup? _voterIconsGroup;
    internal Image? _playerIconBackground;
    internal PlayerIconComponent? _playerIconImage;
    internal Text? _playerName;
    internal Text? _optionText;
    internal GameObject? _winnerLabel;
    internal Text? _scoreText;
    internal Text? _bonusScoreText;
    /// <summary>
    /// The cover over the author; its alpha runs opposite to that of the reveal group, 1 while
    /// hidden and 0 once revealed.
    /// </summary>
    internal CanvasGroup? _playerHiddenImage;
    internal CanvasGroup? _playerRevealGroup;
    internal float _playerRevealAnimationTime = 0.2f;
    internal float _voterIconSize = 64f;

    private readonly VoterIcons _voters = new();
    /// <summary>
    /// Created once and kept, so that the same delegate is added to and removed from the event.
    /// </summary>
    private Action<int, PlayerDataType>? _onDataChanged;
    /// <summary>
    /// The behaviour that holds the handler, remembered separately so that Unsubscribe does not
    /// depend on what PlayerData gives by then.
    /// </summary>
    private BasePlayerBehaviour? _subscribed;
    /// <summary>
    /// The default value has zero score and bonus, which turns the Show methods for them into
    /// no-ops until SetRoundResults is called.
    /// </summary>
    private PlayerRoundResult _playerRoundResult;

    public PlayerData? PlayerData { get; private set; }

    public Transform? ScoreTransform => _scoreText?.Transform;

    public IReadOnlyList<PlayerIconComponent> VoteIcons => _voters.Icons;

    public PlayerRoundResult RoundResult => _playerRoundResult;

    public void Configure(PlayerData? player, string? optionText)
    {
        // Has to come first: it drops the subscription to the former player, which would otherwise
        // be lost when _subscribed is overwritten below.
        Clear();
        PlayerData = player;
        if (player?.PlayerBehaviour is { } behaviour)
        {
            _onDataChanged ??= OnPlayerDataChanged;
            behaviour.OnPlayerDataChanged += _onDataChanged;
            _subscribed = behaviour;
        }
        Refresh();
        // Set outside Refresh, which returns early without a player, so a card with no author
        // still shows its answer.
        if (_optionText is not null) _optionText.Content = optionText ?? "";
    }

    private void OnPlayerDataChanged(int connectionId, PlayerDataType kind)
    {
        // Reacts to its own player only; an event carrying another connection id is ignored.
        if (PlayerData is null || connectionId != PlayerData.ConnectionId) return;
        if (kind is PlayerDataType.Name or PlayerDataType.Color or PlayerDataType.Icon) Refresh();
    }

    private void Refresh()
    {
        if (PlayerData is null) return;
        _playerIconImage?.Configure(PlayerData, false);
        _playerIconImage?.RefreshPlayerIcon();
        if (_playerName is not null) _playerName.Content = PlayerData.PlayerName;
    }

    public void Clear()
    {
        foreach (var text in new[] { _scoreText, _bonusScoreText })
        {
            if (text is null) continue;
            // The fade is stopped before the alpha is set, or a running one would go on writing
            // over the zero.
            text.DOKill();
            text.Content = "";
            text.Color = text.Color.WithAlpha(0);
        }
        if (_playerName is not null) _playerName.Content = "";
        // The icon keeps its first player until released, so a reused card would show a former author.
        _playerIconImage?.ClearPlayerIcon();
        if (_playerRevealGroup is not null)
        {
            _playerRevealGroup.DOKill();
            _playerRevealGroup.Alpha = 0f;
        }
        if (_playerHiddenImage is not null)
        {
            _playerHiddenImage.DOKill();
            _playerHiddenImage.Alpha = 1f;
        }
        if (_voterIconsGroup is not null) _voterIconsGroup.Alpha = 0f;
        _winnerLabel?.SetActive(false);
        _voters.Clear();
        Unsubscribe();
        PlayerData = null;
        _playerRoundResult = default;
    }

    private void Unsubscribe()
    {
        // The player's behaviour may be destroyed before the card, so the handler is removed only
        // from one that is still alive.
        if (_subscribed is not null && IsAlive(_subscribed) && _onDataChanged is not null) _subscribed.OnPlayerDataChanged -= _onDataChanged;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    public void RevealPlayer()
    {
        var reveal = _playerRevealGroup;
        if (_playerHiddenImage is null)
        {
            reveal?.DOFade(1f, _playerRevealAnimationTime);
            return;
        }
        // The two fades run one after the other, so cover and author are not blended: with 0.2 s
        // each, the author is fully visible after 0.4 s.
        _playerHiddenImage.DOFade(0f, _playerRevealAnimationTime).OnComplete(() => reveal?.DOFade(1f, _playerRevealAnimationTime));
    }

    public void SetRoundResults(PlayerRoundResult result)
    {
        _playerRoundResult = result;
        // Only raises the alpha of the text, which is empty after Clear; ShowPercentage or
        // ShowScore writes the content.
        _scoreText?.DOFade(1f, 0.1f);
        _winnerLabel?.SetActive(result.IsWinner);
    }

    public void ShowPercentage()
    {
        // The test is on the score, not the percentage: an answer that earned nothing shows
        // neither number.
        if (_playerRoundResult.Score == 0 || _scoreText is null) return;
        var t = _scoreText.Transform;
        // Starts at zero width so that the tween below unfolds the text sideways; height and depth
        // keep their scale.
        t.LocalScale = new Vector3(0f, t.LocalScale.Y, t.LocalScale.Z);
        _scoreText.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", _playerRoundResult.Percentage);
        t.DOScaleX(1f, 0.5f).SetEase(Ease.OutBack);
        PunchlineAudioController.DoesInstanceExist()?.PlaySfx(PunchlineSfxType.InfoTransition);
    }

    public void ShowScore()
    {
        if (_playerRoundResult.Score == 0 || _scoreText is null) return;
        var text = _scoreText;
        // Copied now because the text is written 0.25 s later, when the card may already hold
        // another result.
        var score = _playerRoundResult.Score;
        // Swaps the number while the text has no width, so the change is not seen. The fold takes
        // 0.25 s, then comes a 0.5 s pause and a 0.5 s unfold: with a score of 300, "+300" stands
        // at full width after 1.25 s.
        text.Transform.DOScaleX(0f, 0.25f).SetEase(Ease.InBack).OnComplete(() =>
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
            PunchlineAudioController.DoesInstanceExist()?.PlaySfx(PunchlineSfxType.Points);
            text.Transform.DOScaleX(1f, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBack)
                .OnStart(() => PunchlineAudioController.DoesInstanceExist()?.PlaySfx(PunchlineSfxType.InfoTransition));
        });
    }

    public void ShowBonusScore()
    {
        if (_playerRoundResult.BonusScore == 0 || _bonusScoreText is null) return;
        _bonusScoreText.Content = string.Format(CultureInfo.InvariantCulture, "BONUS\n     +{0}", _playerRoundResult.BonusScore);
        // Returned to transparent so that the fade plays in full even if the bonus was already
        // visible.
        _bonusScoreText.Color = _bonusScoreText.Color.WithAlpha(0);
        _bonusScoreText.DOFade(1f, 0.25f);
        _bonusScoreText.Transform.DOShakeScale(0.5f, 1f, 10, 90f);
        PunchlineAudioController.DoesInstanceExist()?.PlaySfx(PunchlineSfxType.Bonus);
    }

    public void ShowPlayersVote()
    {
        if (_voterIconsGroup is null) return;
        // The icons can be added as votes arrive without being seen, since Clear leaves this group
        // at alpha 0 until this fade.
        _voterIconsGroup.Alpha = 0f;
        _voterIconsGroup.DOFade(1f, 0.25f);
    }

    public void AddPlayerVote(PlayerData? player) => _voters.Add(player, _voterIconsParent, _voterIconSize);

    public void RemovePlayerVote(int connectionId) => _voters.Remove(connectionId);

    /// <summary>
    /// Affects the card's own group only; the score and the voters' row lie outside it and keep
    /// their alpha.
    /// </summary>
    public void Fade(bool fadeIn, float duration) => _cardGroup?.DOFade(fadeIn ? 1f : 0f, duration);
}
