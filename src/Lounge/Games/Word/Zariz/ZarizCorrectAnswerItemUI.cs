/*
 * Shows one player's right answer and runs its entrance and exit. SetupItem fills the card, puts
 * it at its rest position and starts the fade and the pop; StartEndTransition slides it off to the
 * left and then empties it through ResetItem. The player data doubles as the in-use mark: without
 * it the exit does nothing. The rest position is read once, before the first animation, and both
 * the entrance and the end of the exit return to it.
 */
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.UI.SceneHelpers;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

/// <summary>One right answer on the host: the player's icon, name, rank and points (gold for a perfect answer).</summary>
public sealed partial class ZarizCorrectAnswerItemUI : Behaviour
{
    public static readonly Color PerfectPointsColor = new(255, 235, 4);
    public const float RankDelaySeconds = 0.66f;

    internal RawImage? _playerIconImage;
    internal Text? _playerNameText;
    internal Text? _answerPointsText;
    internal Text? _playerRankText;
    internal RectTransform? _playerRankGroup;
    internal Image? _bgImage;
    internal CanvasGroup? _group;
    internal List<ParticleEffect> _particleEffects = [];

    [CloneIgnore] private PlayerData? _playerData;
    [CloneIgnore] private int _rankingOrder;
    [CloneIgnore] private Vector2 _restPosition;
    /// <summary>
    /// A separate flag, because zero is a possible rest position and can't mean unset.
    /// </summary>
    [CloneIgnore] private bool _restKnown;

    public PlayerData? PlayerData => _playerData;

    public int RankingOrder => _rankingOrder;

    protected override void Awake()
    {
        if (IsAlive(_group)) _group.Alpha = 0f;
        ResetItem();
    }

    public void SetupItem(PlayerData playerData, int points, int rankingOrder, bool perfectPoints)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        // Has to come before the card is moved, or a displaced position would be stored as the
        // rest.
        RememberRest();
        _playerData = playerData;
        _rankingOrder = rankingOrder;
        if (IsAlive(_playerIconImage)) _playerIconImage.Texture = playerData.PlayerIcon;
        if (IsAlive(_playerNameText)) _playerNameText.Content = playerData.PlayerName;
        var c = playerData.PlayerColor;
        if (IsAlive(_bgImage)) _bgImage.Color = Color.FromFloats(c.X, c.Y, c.Z, 1f);
        if (IsAlive(_playerRankText)) _playerRankText.Content = string.Format(CultureInfo.InvariantCulture, "#{0}", rankingOrder);
        if (IsAlive(_answerPointsText))
        {
            _answerPointsText.Content = string.Format(CultureInfo.InvariantCulture, "{0} pt", points);
            _answerPointsText.Color = perfectPoints ? PerfectPointsColor : Color.White;
        }
        foreach (var effect in _particleEffects)
            if (IsAlive(effect)) effect.Play();
        var rt = (RectTransform)Transform;
        // Stops a slide or pop left from an earlier use, which would go on overwriting the values
        // set below.
        rt.DOKill();
        rt.AnchoredPosition = _restPosition;
        Transform.LocalScale = Vector3.Zero;
        if (IsAlive(_answerPointsText)) _answerPointsText.Transform.LocalScale = Vector3.Zero;
        if (IsAlive(_playerRankGroup)) _playerRankGroup.LocalScale = Vector3.Zero;
        if (IsAlive(_group))
        {
            _group.DOKill();
            _group.DOFade(1f, 0.25f);
        }
        // Points and rank were scaled to zero above and grow only once the card's own 0.5 s pop is
        // done, so the whole entrance takes about 1 s.
        Transform.DOScale(1f, 0.5f).SetEase(Ease.OutElastic).OnComplete(() =>
        {
            if (IsAlive(_answerPointsText)) _answerPointsText.Transform.DOScale(1f, 0.5f).SetEase(Ease.OutElastic);
            if (IsAlive(_playerRankGroup)) _playerRankGroup.DOScale(1f, 0.5f).SetEase(Ease.OutElastic);
        });
    }

    /// <summary>Leaves to the left after its rank's delay (odd ranks in 1 s, even ones in 1.5 s), then resets.</summary>
    public void StartEndTransition()
    {
        if (_playerData is null) return;
        RememberRest();
        var rt = (RectTransform)Transform;
        // The card moves left by one full root width; 1920 is used while the root has no laid-out
        // width.
        var width = Transform.Root is RectTransform root && root.Rect.Width > 0 ? root.Rect.Width : 1920f;
        var seconds = _rankingOrder % 2 == 1 ? 1f : 1.5f;
        // Rank 1 waits 0.66 s and slides for 1 s, ending at 1.66 s; rank 2 waits 1.32 s and slides
        // for 1.5 s, ending at 2.82 s.
        rt.DOAnchorPosX(_restPosition.X - width, seconds).SetDelay(_rankingOrder * RankDelaySeconds).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            // Hiding comes first, so the jump back to the rest position isn't seen.
            ResetItem();
            rt.AnchoredPosition = _restPosition;
        });
    }

    public void ResetItem()
    {
        _playerData = null;
        _rankingOrder = 0;
        if (IsAlive(_group))
        {
            _group.DOKill();
            _group.Alpha = 0f;
        }
    }

    private void RememberRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        _restPosition = ((RectTransform)Transform).AnchoredPosition;
    }
}
