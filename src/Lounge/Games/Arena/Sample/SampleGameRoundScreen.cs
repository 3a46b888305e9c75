/*
 * Gives the host a screen for the running round and another for the end of the game, both driven
 * by the game's messages. The round screen opens on RoundStart and closes on the round's finish
 * messages; only between show and hide does it listen to the controller's score event, rewriting
 * the whole ranking at each change. The finished screen opens on GameFinish and reads the ranking
 * once, as it is shown.
 */
using Lounge.Engine;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Helpers;

namespace Lounge.Games.Arena.Sample;

/// <summary>Shown while a round runs: the round number, the live ranking and a button that finishes the round.</summary>
public sealed class SampleGameRoundScreen : BaseServerGameScreen
{
    public const string RoundTerm = "SAMPLE/ROUND";

    internal LocalizedLabel? _roundNumberText;
    internal Text? _playerRankingText;
    internal Button? _finishRoundButton;

    /// <summary>
    /// Kept in a field so that the removal uses the same delegate that was added.
    /// </summary>
    private readonly Action<PlayerData, int> _onScoreUpdated;
    /// <summary>
    /// The game listened to, or null when there is none; unsubscribing goes to this object, even if
    /// Instance has changed since.
    /// </summary>
    private SampleGameMGC? _eventListenersSubscribed;
    [CloneIgnore] private bool _bound;

    public SampleGameRoundScreen() => _onScoreUpdated = (_, _) => FillRanking();

    protected override void Awake()
    {
        base.Awake();
        // Without a live button _bound stays false, so a later Awake can still bind it; once
        // bound, a repeated Awake adds no second listener.
        if (_bound || !IsAlive(_finishRoundButton)) return;
        _bound = true;
        _finishRoundButton.OnClick.AddListener(OnButtonClick_FinishRound);
    }

    public override void HandleGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStart:
                // RoundIndex counts from zero, so index 0 is shown as round 1.
                if (IsAlive(_roundNumberText)) _roundNumberText.SetTerm(RoundTerm, ((RoundStartMsg)message).RoundIndex + 1);
                ShowScreen();
                break;
            // The visibility condition covers both kinds: the transition hides the screen, and the
            // RoundFinish after it then finds nothing to hide.
            case GameMessageKind.RoundFinishTransition or GameMessageKind.RoundFinish when _isScreenVisible:
                HideScreen();
                break;
        }
    }

    public override void HandleScreenShow()
    {
        FillRanking();
        // A second show without a hide refreshes the ranking but does not subscribe again, which
        // would fill it twice per score.
        if (_eventListenersSubscribed is not null || SampleGameMGC.Instance is not { } game) return;
        game.OnPlayerScoreUpdated += _onScoreUpdated;
        _eventListenersSubscribed = game;
    }

    public override void HandleScreenHide() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        // A destroyed game is left alone, but the reference is cleared either way so that the next
        // show can subscribe to a new game.
        if (_eventListenersSubscribed is { } game && IsAlive(game)) game.OnPlayerScoreUpdated -= _onScoreUpdated;
        _eventListenersSubscribed = null;
    }

    private void FillRanking()
    {
        if (IsAlive(_playerRankingText)) _playerRankingText.Content = SampleGameMGC.Instance?.GetSortedPlayerDataByScoreText() ?? "";
    }

    public void OnButtonClick_FinishRound() => BaseMiniGameController.DoesInstanceExist()?.FinishRound();
}

/// <summary>The game's last overlay: its name and the ranking; it holds nothing and never hides.</summary>
public sealed class SampleGameFinishedScreen : BaseServerGameScreen
{
    internal Text? _screenName;
    internal Text? _playerRankingText;

    public override void HandleGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.GetMessageKind() != (int)GameMessageKind.GameFinish) return;
        if (IsAlive(_screenName)) _screenName.Content = GetType().Name;
        ShowScreen();
    }

    public override void HandleScreenShow()
    {
        if (IsAlive(_playerRankingText)) _playerRankingText.Content = SampleGameMGC.Instance?.GetSortedPlayerDataByScoreText() ?? "";
    }

    public override void HandleScreenHide() { }
}
