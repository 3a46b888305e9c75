/*
 * Shows the final winner when a GameWinnerMsg arrives, in one routine that runs from lock to
 * release. The routine locks the message, waits, plays the sound, fills whichever views are alive,
 * shows the screen for three seconds and then slides the group to its target. Both ways out of the
 * routine release the lock. The name's endless pulse outlives the routine and is stopped when the
 * screen hides.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Extensions;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Zariz;

/// <summary>Presents the game's winner: icon, name with the localised suffix, score; then moves aside.</summary>
public sealed partial class GameWinnerScreen : BaseServerGameScreen
{
    public const string WinnerNameFormat = "{0}<color=#{1}> {2}! </color>";

    internal RawImage? _playerIcon;
    internal Image? _playerBgImage;
    internal Text? _playerNameText;
    internal Text? _playerScoreText;
    internal string _playerWonSuffixTerm = ZarizTerms.WonSuffix;
    internal Color _playerWonSuffixTextColor = new(255, 235, 4);
    internal CanvasGroup? _gameWinnerGroup;
    internal RectTransform? _gameWinnerGroupAnimationTarget;
    internal float _minigameFinishGameAnimationDelay = 0.5f;
    internal AudioClip? _gameWinnerAudioClip;

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is GameWinnerMsg winner) StartRoutine(WinnerRoutine(winner));
    }

    private IEnumerator WinnerRoutine(GameWinnerMsg message)
    {
        // Taken before the first wait, so the message counts as in use for the whole presentation:
        // 0.5 s delay, 3 s on show and a 1 s move with the default delay.
        message.AddLock(this);
        yield return new WaitForSeconds(_minigameFinishGameAnimationDelay);
        if (_gameWinnerAudioClip is not null) AudioController.DoesInstanceExist()?.PlaySfx(_gameWinnerAudioClip);
        if (message.PlayerData is not { } player)
        {
            // With no player data there is nothing to present, so the group is made invisible and
            // the lock given back without showing the screen.
            if (IsAlive(_gameWinnerGroup)) _gameWinnerGroup.Alpha = 0f;
            message.ReleaseLock(this);
            yield break;
        }
        var c = player.PlayerColor;
        var colour = Color.FromFloats(c.X, c.Y, c.Z, 1f);
        if (IsAlive(_playerIcon)) _playerIcon.Texture = player.PlayerIcon;
        if (IsAlive(_playerBgImage)) _playerBgImage.Color = colour;
        if (IsAlive(_playerNameText))
        {
            _playerNameText.Color = colour;
            // The format itself writes the # before the hex digits. A name such as <b>Al gets a
            // zero-width space after its <, so it prints as text instead of switching to bold.
            _playerNameText.Content = string.Format(CultureInfo.InvariantCulture, WinnerNameFormat, EscapeMarkup(player.PlayerName),
                _playerWonSuffixTextColor.ColorToHex(), ZarizTerms.Translate(_playerWonSuffixTerm));
            // Loops of -1 never finish by themselves; HandleScreenHide has to kill this tween.
            _playerNameText.Transform.DOScale(1.1f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        if (IsAlive(_playerScoreText)) _playerScoreText.Content = string.Format(CultureInfo.InvariantCulture, "{0} pts", player.Score);
        if (IsAlive(_gameWinnerGroup)) _gameWinnerGroup.Alpha = 1f;
        ShowScreen();
        yield return new WaitForSeconds(3f);
        if (IsAlive(_gameWinnerGroup) && IsAlive(_gameWinnerGroupAnimationTarget))
        {
            var move = _gameWinnerGroup.Transform.DOMove(_gameWinnerGroupAnimationTarget.Position, 1f);
            _gameWinnerGroup.Transform.DOScale(MovedScale, 1f);
            while (move.IsActive) yield return null;
        }
        message.ReleaseLock(this);
    }

    // The name is a player's text inside markup of ours: its own tags must not apply.
    private static string EscapeMarkup(string name) => name.Replace("<", "<\u200B", StringComparison.Ordinal);

    public override void HandleScreenShow() { }

    public override void HandleScreenHide()
    {
        if (IsAlive(_playerNameText))
        {
            // Killing the pulse leaves the scale anywhere between 1 and 1.1, hence the reset after
            // it.
            _playerNameText.Transform.DOKill();
            _playerNameText.Transform.LocalScale = Vector3.One;
        }
    }
}
