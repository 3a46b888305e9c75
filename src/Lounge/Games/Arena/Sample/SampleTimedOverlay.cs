/*
 * Shows a panel for a fixed time and keeps the message queue waiting meanwhile. HandleGameMessage
 * takes a lock on the matching message and shows the screen, HandleScreenShow sets the end time,
 * Update counts down and hides the screen, and HandleScreenHide gives the lock back. Each subclass
 * chooses its message through HeldKind, and the round's finish overlay adds the ranking.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.Sample;

/// <summary>
/// A plain host overlay that names itself and holds the host queue for 5 s of game time on one message kind, with the
/// seconds left counting down (time scale 0 holds it for good).
/// </summary>
public abstract class SampleTimedOverlay : BaseServerGameScreen
{
    public const float Timeout = 5.0f;

    internal Text? _screenName;
    internal Text? _countdownText;

    /// <summary>
    /// The last number written, so the label changes once a second and not at each frame; -1
    /// matches no number of a running countdown.
    /// </summary>
    private int _lastCountdownText = -1;
    private float _nextTimeout;
    private GameMessage? _gameMessage;

    /// <summary>The message kind this overlay holds the queue on.</summary>
    public abstract GameMessageKind HeldKind { get; }

    /// <summary>The message held, while shown.</summary>
    public GameMessage? HeldMessage => _gameMessage;

    public override void HandleGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // A further message of this kind is ignored while the overlay is visible; taking it would
        // overwrite the held message and leave its lock unreleased.
        if (message.GetMessageKind() != (int)HeldKind || _isScreenVisible) return;
        _gameMessage = message;
        // Locked before the screen is shown, so the queue is already held when the countdown
        // starts.
        message.AddLock(this);
        if (IsAlive(_screenName)) _screenName.Content = GetType().Name;
        ShowScreen();
    }

    public override void HandleScreenShow()
    {
        _nextTimeout = (float)Time.ScaledTime + Timeout;
        _lastCountdownText = -1;
        ShowCountdown();
    }

    public override void HandleScreenHide()
    {
        // Clearing the reference afterwards makes a repeated hide harmless, since there is no
        // message left to release.
        _gameMessage?.ReleaseLock(this);
        _gameMessage = null;
    }

    protected override void Update()
    {
        base.Update();
        if (!_isScreenVisible) return;
        if ((float)Time.ScaledTime >= _nextTimeout) HideScreen();
        else ShowCountdown();
    }

    private void ShowCountdown()
    {
        // Rounds up: 4.2 s left shows 5 and 0.3 s shows 1. Zero does not appear while counting,
        // because Update hides the screen at that moment.
        var left = (int)MathF.Ceiling(_nextTimeout - (float)Time.ScaledTime);
        if (left == _lastCountdownText) return;
        _lastCountdownText = left;
        if (IsAlive(_countdownText)) _countdownText.Content = left.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class SampleGameInitializingGameScreen : SampleTimedOverlay
{
    public override GameMessageKind HeldKind => GameMessageKind.GameInitializing;
}

public sealed class SampleGameIntroScreen : SampleTimedOverlay
{
    public override GameMessageKind HeldKind => GameMessageKind.GameIntro;
}

public sealed class SampleGameRoundStartTransitionScreen : SampleTimedOverlay
{
    public override GameMessageKind HeldKind => GameMessageKind.RoundStartTransition;
}

public sealed class SampleGameRoundFinishTransitionScreen : SampleTimedOverlay
{
    /// <summary>
    /// The same message makes SampleGameRoundScreen hide, so this overlay takes its place.
    /// </summary>
    public override GameMessageKind HeldKind => GameMessageKind.RoundFinishTransition;
}

public sealed class SampleGameFinishTransitionScreen : SampleTimedOverlay
{
    public override GameMessageKind HeldKind => GameMessageKind.GameFinishTransition;
}

/// <summary>The timed overlay of a round's finish, with the game's ranking.</summary>
public sealed class SampleGameRoundFinishedScreen : SampleTimedOverlay
{
    internal Text? _playerRankingText;

    public override GameMessageKind HeldKind => GameMessageKind.RoundFinish;

    public override void HandleScreenShow()
    {
        // Must run, as it sets the end time; with an old one the next Update would close the
        // overlay at once.
        base.HandleScreenShow();
        // Read once per show, so a score that changes while the overlay is up does not appear in
        // it.
        if (IsAlive(_playerRankingText)) _playerRankingText.Content = SampleGameMGC.Instance?.GetSortedPlayerDataByScoreText() ?? "";
    }
}
