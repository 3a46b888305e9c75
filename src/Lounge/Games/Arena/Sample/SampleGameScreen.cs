/*
 * Keeps a bar with the round label and two buttons up to date by listening to the message queue
 * directly. Start subscribes, the GameInitializing message supplies the configuration with the
 * round count, and each RoundStart rewrites the label. OnDestroy ends the subscription.
 */
using Lounge.Engine;
using Lounge.Engine.UI.Controls;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.UI.Helpers;
using Lounge.UI.Screens;

namespace Lounge.Games.Arena.Sample;

/// <summary>The sample's always-shown bar: "Round: n/count", a finish-round button and a score button that does nothing.</summary>
public sealed class SampleGameScreen : ZelkScreen
{
    public const string RoundTerm = "SAMPLE/ROUND_OF";

    internal LocalizedLabel? _roundText;
    internal Button? _finishRoundButton;
    internal Button? _scoreButton;

    private readonly GameMessageDelegate _onGameMessage;
    private MiniGameConfiguration? _mgConfig;
    /// <summary>
    /// The queue subscribed to in Start, kept so that OnDestroy removes the handler from that same
    /// object; null when there was no queue.
    /// </summary>
    private MessageController? _subscribedQueue;
    [CloneIgnore] private bool _bound;

    public SampleGameScreen() => _onGameMessage = OnGameMessage;

    public MiniGameConfiguration? Configuration => _mgConfig;

    protected override void Awake()
    {
        base.Awake();
        if (_bound) return;
        // Set at the first Awake, so a repeated one cannot add a second listener and finish the
        // round twice per click.
        _bound = true;
        if (IsAlive(_finishRoundButton)) _finishRoundButton.OnClick.AddListener(OnButtonClick_FinishRound);
    }

    protected override void Start()
    {
        base.Start();
        _subscribedQueue = MessageController.Instance;
        if (_subscribedQueue is not null) _subscribedQueue.OnGameMessage += _onGameMessage;
    }

    protected override void OnDestroy()
    {
        if (_subscribedQueue is { } queue && IsAlive(queue)) queue.OnGameMessage -= _onGameMessage;
        _subscribedQueue = null;
        base.OnDestroy();
    }

    private void OnGameMessage(GameMessage message)
    {
        switch (message)
        {
            case GameInitializingMsg initializing:
                // Stored before ShowRound, which takes the round count from it.
                _mgConfig = initializing.MiniGameConfiguration;
                ShowRound(0);
                break;
            case RoundStartMsg start:
                ShowRound(start.RoundIndex);
                break;
        }
    }

    private void ShowRound(int round)
    {
        // Until a configuration has arrived the count is shown as 0.
        if (IsAlive(_roundText)) _roundText.SetTerm(RoundTerm, round, _mgConfig?.RoundCount ?? 0);
    }

    /// <summary>
    /// Does nothing unless the current game is the sample; the controller itself turns away a
    /// second call in the same round.
    /// </summary>
    public void OnButtonClick_FinishRound() => SampleGameMGC.Instance?.FinishRound();
}
