/*
 * Plays the brief animation that shows who answered wrongly. ShowErrorFeedback can be called again
 * while an earlier run is still going: it stops the running tweens, puts each part at its starting
 * offset and starts anew. Parts are animated independently and skipped when missing, while the
 * canvas group over the whole mark decides when it appears and vanishes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

/// <summary>A short wrong-answer mark on the host: the player's icon and name with a miss, tilted, gone after a second.</summary>
public sealed partial class ZarizWrongAnswerItemUI : Behaviour
{
    public const int MinimumTilt = -25;
    public const int MaximumTilt = 24;

    internal RawImage? _playerIconImage;
    internal Text? _playerNameText;
    internal RectTransform? _errorIconsGroup;
    internal CanvasGroup? _errorIconsGroupAlpha;
    internal RectTransform? _playerNameGroup;
    internal CanvasGroup? _group;

    /// <summary>
    /// The resting places are read once, at the first feedback. Reading them again during a run
    /// would take a half-finished position as the new rest, and the mark would drift. Moving the
    /// mark after its first feedback therefore has no lasting effect.
    /// </summary>
    [CloneIgnore] private Vector3 _restLocalPosition;
    [CloneIgnore] private Vector2 _errorIconsRest;
    [CloneIgnore] private bool _restKnown;

    /// <summary>The tilt in degrees of the last feedback; only z is drawn.</summary>
    public int Tilt { get; private set; }

    protected override void Awake()
    {
        if (IsAlive(_group)) _group.Alpha = 0f;
    }

    public void ShowErrorFeedback(PlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        if (!_restKnown)
        {
            _restKnown = true;
            _restLocalPosition = Transform.LocalPosition;
            if (IsAlive(_errorIconsGroup)) _errorIconsRest = _errorIconsGroup.AnchoredPosition;
        }
        var random = DeviceRuntime.Current?.Random ?? Random.Shared;
        // Next excludes its upper bound, so the added 1 makes 24 a possible tilt; the range is -25
        // to 24 degrees.
        Tilt = random.Next(MinimumTilt, MaximumTilt + 1);
        // Stops a jump still in progress, which would otherwise fight the new one over the
        // position.
        Transform.DOKill();
        Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0f, 0f, Tilt));
        PlayerIconDisc.Show(_playerIconImage, playerData);
        // Starts 250 units below the resting place and jumps up to it in half a second.
        Transform.LocalPosition = _restLocalPosition - new Vector3(0f, 250f, 0f);
        Transform.DOLocalJump(_restLocalPosition, 25f, 1, 0.5f).SetEase(Ease.OutBack);
        if (IsAlive(_errorIconsGroup))
        {
            _errorIconsGroup.DOKill();
            _errorIconsGroup.AnchoredPosition = _errorIconsRest + new Vector2(0f, 100f);
            _errorIconsGroup.DOAnchorPos(_errorIconsRest, 0.5f);
        }
        if (IsAlive(_errorIconsGroupAlpha))
        {
            _errorIconsGroupAlpha.DOKill();
            _errorIconsGroupAlpha.Alpha = 0f;
            _errorIconsGroupAlpha.DOFade(1f, 0.5f);
        }
        if (IsAlive(_playerNameGroup))
        {
            _playerNameGroup.DOKill();
            _playerNameGroup.LocalScale = Vector3.Zero;
            // The name starts at zero scale, waits 0.25 seconds and grows in 0.1, so it is full
            // size at about 0.35 seconds, before the jump ends.
            _playerNameGroup.DOScale(1f, 0.1f).SetDelay(0.25f).SetEase(Ease.OutBack);
        }
        if (IsAlive(_playerNameText)) _playerNameText.Content = playerData.PlayerName + ZarizTerms.Translate(ZarizTerms.WrongSuffix);
        // Without a group the other animations still run; only the fade in and out is left out.
        if (!IsAlive(_group)) return;
        var group = _group;
        // Also stops a fade-out still waiting from the previous call, which would hide the new
        // mark too early.
        group.DOKill();
        // The fade-out is created only once the fade-in completes: 0.05 seconds in, 1 second of
        // waiting and 0.1 out make about 1.15 seconds in all.
        group.DOFade(1f, 0.05f).OnComplete(() => group.DOFade(0f, 0.1f).SetDelay(1f));
    }

    public float Alpha => IsAlive(_group) ? _group.Alpha : 0f;
}
