using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The round-start overlay: on the round-start transition it holds the queue on that message, shows the round
/// label (with round counting) and plays the countdown, and hides and releases the message after its time-out of
/// game time (3 s, or 5 s with the round label).
/// </summary>
public partial class RoundStartScreen : BaseServerGameScreen
{
    public const float CountdownTimeout = 3.0f;
    public const float CurrentRoundCountdownTimeout = 5.0f;
    public const float CurrentRoundTweenTime = 0.5f;

    /// <summary>The round label stays fully shown this long before it fades out.</summary>
    public const float CurrentRoundHoldTime = 1.0f;

    /// <summary>The round label's format: "{0}" the round (from 1), "{1}" the round count.</summary>
    public const string RoundLabelTerm = "INGAME/ROUND_OF";

    internal CountdownUI? _countdownUI;
    internal Text? _currentRoundText;
    internal CanvasGroup? _currentRoundGroup;

    private float _nextTimeout;
    private GameMessage? _gameMessage;

    /// <summary>The message held, or none.</summary>
    public GameMessage? HeldMessage => _gameMessage;

    /// <summary>Game-clock seconds at which the overlay hides.</summary>
    public float NextTimeout => _nextTimeout;

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null || (GameMessageKind)message.GetMessageKind() != GameMessageKind.RoundStartTransition) return;
        // A second transition while one is held replaces it: the first must not stay locked for ever.
        if (_gameMessage is { } previous && !ReferenceEquals(previous, message)) previous.ReleaseLock(this);
        _gameMessage = message;
        message.AddLock(this);
        ShowScreen();
    }

    public override void HandleScreenShow()
    {
        var config = BaseMiniGameController.DoesInstanceExist()?.GameConfiguration;
        if (config is { UseRoundCount: true }) PlayCurrentRoundCountdown();
        else PlaySimpleCountdown();
    }

    public void PlayCurrentRoundCountdown()
    {
        var game = BaseMiniGameController.DoesInstanceExist();
        if (IsAlive(_currentRoundText) && game is not null)
            _currentRoundText.Content = FormatRound(game.GetCurrentRoundIndex() + 1, game.GetRoundCount());
        if (IsAlive(_currentRoundGroup))
        {
            var group = _currentRoundGroup;
            group.DOKill();
            group.Alpha = 0f;
            group.DOFade(1f, CurrentRoundTweenTime).OnComplete(() =>
                group.DOFade(0f, CurrentRoundTweenTime).SetDelay(CurrentRoundHoldTime).OnComplete(PlayCountdown));
        }
        else PlayCountdown();
        _nextTimeout = Now + CurrentRoundCountdownTimeout;
    }

    public void PlaySimpleCountdown()
    {
        if (IsAlive(_currentRoundGroup))
        {
            _currentRoundGroup.DOKill();
            _currentRoundGroup.Alpha = 0f;
        }
        PlayCountdown();
        _nextTimeout = Now + CountdownTimeout;
    }

    public override void HandleScreenHide()
    {
        _gameMessage?.ReleaseLock(this);
        _gameMessage = null;
        if (IsAlive(_currentRoundGroup)) _currentRoundGroup.DOKill();
        if (IsAlive(_countdownUI)) _countdownUI.StopCountdown();
    }

    protected override void Update()
    {
        base.Update();
        if (_isScreenVisible && Now >= _nextTimeout) HideScreen();
    }

    /// <summary>The round label in the current language.</summary>
    public static string FormatRound(int round, int count)
    {
        var format = LocalizationUtils.Translate(RoundLabelTerm);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, round, count);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} / {1}", round, count);
        }
    }

    private void PlayCountdown()
    {
        if (IsAlive(_countdownUI)) _countdownUI.PlayCountdown();
    }

    // The scaled clock: a pause at time scale 0 stretches the hold.
    private static float Now => (float)Time.ScaledTime;
}
