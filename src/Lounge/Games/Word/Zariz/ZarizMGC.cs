/*
 * Runs a card-matching round on the host, driven by queue messages and the frame tick.
 * OnGameMessageHighPriority deals at the round-start transition, starts the clock at round start
 * and runs the gate at the finish transition. In between, taps come through HandleClientGameEvent
 * and bot guesses through GuessRoutine; both end in OnCorrectAnswer or ShowWrongAnswerReceived,
 * while Update looks for the end and calls FinishRound. The flag _roundStarted opens and closes
 * that window, and the lists of dealt and of right players decide together when it closes. Results
 * go to the phones as screen updates and to host listeners as static events.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Extensions;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Services.Analytics;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// Carries the identifiers of the host's cards, not those of a player's hand; raised at the end of
/// SetupRound, after the phones were sent theirs.
/// </summary>
public delegate void SendRoundCardsDelegate(List<byte> cardsIds);

/// <summary>
/// The answer time is in seconds from round start by the host's clock; perfectPoints is true when
/// the points equal the round's maximum, so 1000 is perfect in a normal round but not in the last.
/// </summary>
public delegate void CorrectAnswerDelegate(PlayerData winnerPlayerData, double answerTime, int points, bool perfectPoints);

public delegate void WrongAnswerReceivedDelegate(PlayerData playerData);

/// <summary>
/// Zariz on the host. Each round deals nine host cards and nine cards to every phone, exactly one of them shared
/// with the host; a right tap scores by speed (the last round doubles), a wrong tap costs nothing here. The round
/// ends when its time is over or every player has answered right. Bots toss a coin after a random wait.
/// </summary>
public sealed class ZarizMGC : BaseMiniGameController
{
    /// <summary>
    /// Joined in front of InvalidPayloadError, whose placeholders take the connection id and the
    /// quoted payload.
    /// </summary>
    public const string InvalidPayloadSource = "[ZarizMGC.HandleClientGameEvent] ";
    public const string InvalidPayloadError = "Invalid payload from client {0}: {1}";
    public const string WrongAnswerLog = "[ZarizMGC.ShowWrongAnswerReceived] Wrong answer from playerData {0}";
    public const string RepeatedAnswerLog = "[ZarizMGC.HandleClientGameEvent] Dropped a further answer of player {0}: it already answered right this round.";
    public const string NoCardsAnswerLog = "[ZarizMGC.HandleClientGameEvent] Dropped the answer of player {0}: it was dealt no cards this round.";
    public const string BotTimerWarning = "[ZarizMGC.Bot] A guess timer is already running for bot {0}; it is stopped.";
    public const string DeckError = "[ZarizMGC.Start] The card deck cannot be played: {0}";
    public const string ConfigurationError = "[ZarizMGC.Start] The game's configuration is not a Zariz configuration.";
    public const string RoundPlayersDefeatedParameter = "mg_round_players_defeated";
    public const string TimeLimitParameter = "mg_setup_time_limit";
    public const int NormalRoundMaxScore = 1000;
    public const int LastRoundMaxScore = 2000;
    /// <summary>
    /// Held by GateRoutine between the start of a finish transition and the order to hide the
    /// results.
    /// </summary>
    public const float GateSeconds = 0.75f;
    public const float BotMinimumWait = 3f;
    public const float BotMaximumWait = 10f;

    /// <summary>
    /// These four are static and outlive a single controller, so OnDestroy has to empty them.
    /// </summary>
    private static readonly DeviceEvent<SendRoundCardsDelegate> s_setupRoundCards = new();
    private static readonly DeviceEvent<CorrectAnswerDelegate> s_correctAnswer = new();
    private static readonly DeviceEvent<WrongAnswerReceivedDelegate> s_wrongAnswer = new();
    private static readonly DeviceEvent<Action> s_gateClosed = new();

    internal CardsDeck? _cardsDeck;
    internal AudioClip? _startRoundAudioClip;
    internal AudioClip? _finishRoundAudioClip;
    internal AudioClip? _correctAnswerAudioClip;
    internal List<AudioClip> _errorAudioClips = [];

    private ZarizGameConfiguration? _zarizGameConfiguration;
    private List<ZarizCardSO> _allCards = [];
    /// <summary>
    /// Keyed by card identifier, which makes the test of a tapped card a single lookup.
    /// </summary>
    private readonly Dictionary<byte, ZarizCardSO> _currentRoundCards = [];
    /// <summary>
    /// What is left of the deck once the host's cards are drawn; the wrong cards of the players
    /// come from here.
    /// </summary>
    private List<ZarizCardSO> _unusedCards = [];
    /// <summary>
    /// Cleared at round start and not at the deal, so the last round's count stays readable through
    /// the finish transition and its analytics.
    /// </summary>
    private readonly List<PlayerData> _correctlyAnsweredRoundPlayers = [];
    /// <summary>
    /// Filled at the deal and left alone when a player leaves; DealtPlayersPresent sorts out who is
    /// still here.
    /// </summary>
    private readonly HashSet<int> _dealtRoundPlayers = [];
    private bool _roundStarted;
    private int _maxRoundCards;
    private int _roundDuration;
    private float _roundStartedTime;
    private float _answerTime;
    private int _playerRoundScore;
    private readonly List<PlayerData> _botPlayers = [];
    /// <summary>
    /// Pending bot guesses by connection id, at most one for each bot.
    /// </summary>
    private readonly Dictionary<int, Routine> _guessTickRoutines = [];
    /// <summary>
    /// Scratch list for one player's hand, cleared and refilled for each player in SetupRound.
    /// </summary>
    private readonly List<ZarizCardSO> _clientRoundCardsBuffer = [];
    /// <summary>
    /// Once set, round-start messages are ignored, so nothing is dealt from an unusable deck.
    /// </summary>
    private bool _deckRefused;

    public static event SendRoundCardsDelegate EvtSetupRoundCards
    {
        add => s_setupRoundCards.Add(value);
        remove => s_setupRoundCards.Remove(value);
    }

    public static event CorrectAnswerDelegate EvtCorrectAnswer
    {
        add => s_correctAnswer.Add(value);
        remove => s_correctAnswer.Remove(value);
    }

    public static event WrongAnswerReceivedDelegate EvtWrongAnswerReceived
    {
        add => s_wrongAnswer.Add(value);
        remove => s_wrongAnswer.Remove(value);
    }

    /// <summary>Raised 0.75 s into every round-finish transition, once the phones were told to hide the results.</summary>
    public static event Action OnGateClosed
    {
        add => s_gateClosed.Add(value);
        remove => s_gateClosed.Remove(value);
    }

    /// <summary>
    /// First and last are the same because the phones send one kind of event; the other events used
    /// here travel from host to phone.
    /// </summary>
    public override (int First, int Last) GameEventIdRange => ((int)ZarizEventsEnum.CardSelected, (int)ZarizEventsEnum.CardSelected);

    public ZarizGameConfiguration? ZarizConfiguration => _zarizGameConfiguration;

    /// <summary>The host's cards of the round, by identifier.</summary>
    public IReadOnlyDictionary<byte, ZarizCardSO> CurrentRoundCards => _currentRoundCards;

    public IReadOnlyList<PlayerData> CorrectlyAnsweredRoundPlayers => _correctlyAnsweredRoundPlayers;

    /// <summary>The connection ids of the players dealt cards this round (a player who joins later has none).</summary>
    public IReadOnlyCollection<int> DealtRoundPlayers => _dealtRoundPlayers;

    public IReadOnlyList<PlayerData> BotPlayers => _botPlayers;

    public bool RoundStarted => _roundStarted;

    public int MaxRoundCards => _maxRoundCards;

    /// <summary>Seconds from round start to the last right answer, by the host's clock.</summary>
    public float AnswerTime => _answerTime;

    public int PlayerRoundScore => _playerRoundScore;

    public int RunningBotGuesses => _guessTickRoutines.Count;

    /// <summary>
    /// The last round is the one whose index is one less than the round count: with five rounds,
    /// index 4 gives 2000 and indexes 0 to 3 give 1000.
    /// </summary>
    public override int RoundMaxScore => _currentRoundIndex == GetRoundCount() - 1 ? LastRoundMaxScore : NormalRoundMaxScore;

    public override int RoundPlayersScoredCount => _correctlyAnsweredRoundPlayers.Count;

    protected override void OnDestroy()
    {
        // The static events are emptied so that listeners of this game are not called by the next
        // one.
        base.OnDestroy();
        s_setupRoundCards.Clear();
        s_correctAnswer.Clear();
        s_wrongAnswer.Clear();
        s_gateClosed.Clear();
    }

    protected override void Start()
    {
        base.Start();
        // Without registration or a configuration the deck is not examined and no refusal is
        // shown.
        if (!IsRegisteredInstance || GameConfiguration is null) return;
        _zarizGameConfiguration = GameConfiguration as ZarizGameConfiguration;
        _allCards = _cardsDeck is null ? [] : [.. _cardsDeck.Cards];
        // The first problem found wins: configuration, then missing deck, then the deck's own
        // check, where null means playable.
        var problem = _zarizGameConfiguration is null ? "the configuration is not a Zariz configuration" : _cardsDeck is null ? "there is no card deck" : _cardsDeck.Validate();
        if (problem is not null) RefuseToStart(problem);
    }

    // A game that cannot be dealt shows why it could not start and leaves before its first message is handled.
    private void RefuseToStart(string problem)
    {
        // Set first, so that round messages already under way find the refusal in place.
        _deckRefused = true;
        Log.Error(DeckError, problem);
        // The dialog is optional: without a living invoker the error is still logged and the leave
        // message still queued.
        if (IsAlive(_feedbackInvoker) && IsAlive(_feedbackInvoker._startGameErrorDialogInvoker))
            _feedbackInvoker._startGameErrorDialogInvoker.OpenCustomDialog([problem]);
        MessageController.DoesInstanceExist()?.AddMessage(new ServerLeaveGameMsg(), addAsFirst: true);
    }

    /// <summary>The score of a right answer after <paramref name="answerTime"/> seconds of a round of <paramref name="roundDuration"/> seconds.</summary>
    public static int Score(float answerTime, int roundDuration, int roundMaxScore, float perfectScoreTimeWindow)
    {
        // Inside the window the time does not matter. Just past it the score drops at once to the
        // linear value: with 25 seconds, a window of 3.5 and a maximum of 1000, it falls from 1000
        // to about 860.
        if (answerTime <= perfectScoreTimeWindow) return roundMaxScore;
        float duration = roundDuration;
        // The score is the share of time left: 5 seconds into a round of 20 leaves 0.75, which
        // gives 750 of 1000.
        var x = (duration - answerTime) / duration * roundMaxScore;
        // An answer handled at or after the end of the time would come to zero or less; the lower
        // bound leaves it one point.
        x = Math.Clamp(x, 1f, roundMaxScore);
        return (int)MathF.Ceiling(x);
    }

    /// <summary>
    /// The sort is stable, so players with equal scores keep the order they have in PlayersData.
    /// The list is a new one.
    /// </summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(static p => p.Score)];

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        var kind = (GameMessageKind)message.GetMessageKind();
        // The refusal blocks the deal and the start but lets other kinds through. Since StartRound
        // is never reached, _roundStarted stays false and Update does no round work.
        if (_deckRefused && kind is GameMessageKind.RoundStartTransition or GameMessageKind.RoundStart) return;
        switch (kind)
        {
            case GameMessageKind.RoundStartTransition:
                SetupRound();
                break;
            case GameMessageKind.RoundStart:
                StartRound();
                break;
            case GameMessageKind.RoundFinishTransition:
                StartRoutine(GateRoutine(message));
                break;
        }
        // Comes after the switch, so that at round start the clock runs and the right answers are
        // cleared before bots are scheduled.
        UpdateBotsPhase(kind);
    }

    private void SetupRound()
    {
        if (_clientScreenConfig is { } screen) OpenScreenInAllClients(screen.ScreenId, null);
        _maxRoundCards = CardsDeck.HostCards;
        // Falls back to 25 seconds when there is no Zariz configuration.
        _roundDuration = _zarizGameConfiguration?.RoundTimeInSeconds ?? 25;
        // A fresh copy each round: cards drawn in one round are available again in the next, and
        // _allCards stays whole.
        _unusedCards = [.. _allCards];
        _unusedCards.Shuffle();
        _currentRoundCards.Clear();
        var random = Random;
        // Counts distinct identifiers, not draws: a second card with the same identifier would
        // replace the first and the loop would draw again. It also stops when the cards run out,
        // which leaves fewer host cards.
        while (_currentRoundCards.Count < _maxRoundCards && _unusedCards.Count > 0)
        {
            var i = random.Next(_unusedCards.Count);
            var card = _unusedCards[i];
            // Taking the drawn card out of the unused ones is what keeps the rest of a player's
            // hand free of host cards.
            _unusedCards.RemoveAt(i);
            _currentRoundCards[card.ID] = card;
        }
        // A list is needed to pick by index; the pick below requires at least one host card.
        var hostCards = _currentRoundCards.Values.ToList();
        _dealtRoundPlayers.Clear();
        foreach (var player in PlayersData.Values)
        {
            _dealtRoundPlayers.Add(player.ConnectionId);
            _clientRoundCardsBuffer.Clear();
            var correct = hostCards[random.Next(hostCards.Count)];
            _clientRoundCardsBuffer.Add(correct);
            // Each player draws from its own shuffled copy, so two phones may hold the same wrong
            // cards, and also the same shared card.
            var others = new List<ZarizCardSO>(_unusedCards);
            others.Shuffle();
            // Eight wrong cards join the shared one when the maximum is nine; a short deck gives a
            // smaller hand.
            for (var i = 0; i < _maxRoundCards - 1 && i < others.Count; i++) _clientRoundCardsBuffer.Add(others[i]);
            // The shared card was added first, so without this shuffle it would stand in the same
            // place on each phone.
            _clientRoundCardsBuffer.Shuffle();
            var ids = new byte[_clientRoundCardsBuffer.Count];
            for (var i = 0; i < ids.Length; i++) ids[i] = _clientRoundCardsBuffer[i].ID;
            // The round index goes along so that the phone can return it with a tap, which lets
            // late taps be told apart.
            UpdateScreenOnClient((int)ZarizEventsEnum.SetPlayerCards, player, new SetClientCardsEvent(ids, correct.ID, _currentRoundIndex));
        }
        s_setupRoundCards.Handler?.Invoke([.. _currentRoundCards.Keys]);
    }

    private void StartRound()
    {
        // Both the time limit and the answer times are measured from this moment, not from the
        // deal.
        _roundStartedTime = Now;
        _correctlyAnsweredRoundPlayers.Clear();
        _roundStarted = true;
        UpdateScreenInAllClients((int)ZarizEventsEnum.ShowPlayerCards, null);
        PlaySound(_startRoundAudioClip);
    }

    protected override void Update()
    {
        base.Update();
        if (!_roundStarted) return;
        // Compares right answers with the dealt players still present, so someone who joined after
        // the deal does not hold the round open.
        if (IsRoundOver(Now - _roundStartedTime, _roundDuration, _correctlyAnsweredRoundPlayers.Count, DealtPlayersPresent())) FinishRound();
    }

    private int DealtPlayersPresent()
    {
        var count = 0;
        // Counts the ids that were dealt cards and are still in the game: with 1, 2 and 3 dealt, 2
        // gone and 4 joined since, the result is 2.
        foreach (var id in PlayersData.Keys)
            if (_dealtRoundPlayers.Contains(id)) count++;
        return count;
    }

    /// <summary>A round ends once its time is strictly exceeded, or when every player dealt cards (bots too) has answered right.</summary>
    public static bool IsRoundOver(float elapsedSeconds, int roundDuration, int rightAnswers, int players) =>
        elapsedSeconds > roundDuration || rightAnswers >= players;

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        // Ignored without a log entry, unlike a payload that cannot be read.
        if (player is null || eventKind != (int)ZarizEventsEnum.CardSelected) return;
        try
        {
            if (!payload.FromJson(out CardSelectedEvent answer))
            {
                OutsideInput.Refused(LogLevel.Error, InvalidPayloadSource + InvalidPayloadError, player.ConnectionId, LogText.Quote(payload ?? ""));
                return;
            }
            // Drops taps outside the running round without a log entry. The round index catches a
            // tap from round 1 that arrives once round 2 is open, where its card might match by
            // chance.
            if (!_roundStarted || answer.RoundIndex != _currentRoundIndex || State != MiniGameState.InGame || IsPaused) return;
            // A phone takes no tap after a right one; a repeat is not from a phone of ours and scores nothing.
            if (_correctlyAnsweredRoundPlayers.Contains(player))
            {
                Log.Warning(RepeatedAnswerLog, player.ConnectionId);
                return;
            }
            if (!_dealtRoundPlayers.Contains(player.ConnectionId))
            {
                Log.Warning(NoCardsAnswerLog, player.ConnectionId);
                return;
            }
            // Looks the card up among all host cards; of a player's own hand just the shared one
            // is there. A wrong tap leaves no mark on the player, who may try again.
            if (_currentRoundCards.ContainsKey(answer.CardId)) OnCorrectAnswer(player);
            else ShowWrongAnswerReceived(player);
        }
        catch (Exception e)
        {
            Log.Error(InvalidPayloadSource + InvalidPayloadError, player.ConnectionId, LogText.Quote(payload ?? "") + " " + e.Message);
        }
    }

    private void OnCorrectAnswer(PlayerData player)
    {
        // Recording the player comes first: it bars a second score and counts towards the end of
        // the round, which Update notices later.
        _correctlyAnsweredRoundPlayers.Add(player);
        // Time is taken when the host handles the answer, for phones and bots alike.
        _answerTime = Now - _roundStartedTime;
        var max = RoundMaxScore;
        _playerRoundScore = Score(_answerTime, _roundDuration, max, _zarizGameConfiguration?.PerfectScoreTimeWindow ?? 3.5f);
        player.AddRoundScore(_playerRoundScore);
        // The perfect flag compares points, not time, so listeners see it true for any score that
        // reaches the maximum.
        s_correctAnswer.Handler?.Invoke(player, _answerTime, _playerRoundScore, _playerRoundScore == max);
        UpdateScreenOnClient((int)ZarizEventsEnum.PlayerCorrectAnswer, player, new ScreenDataIntegerPayload(_playerRoundScore));
        PlaySound(_correctAnswerAudioClip);
    }

    private void ShowWrongAnswerReceived(PlayerData player)
    {
        Log.Info(WrongAnswerLog, player.ConnectionId);
        s_wrongAnswer.Handler?.Invoke(player);
        // One of the error sounds is picked at random; an empty list stays silent.
        if (_errorAudioClips.Count > 0) PlaySound(_errorAudioClips[Random.Next(_errorAudioClips.Count)]);
    }

    public override void FinishRound()
    {
        // Makes a second call in the same round harmless, since Update and other callers may both
        // ask for the end.
        if (!_roundStarted) return;
        _roundStarted = false;
        PlaySound(_finishRoundAudioClip);
        // Players who answered right are skipped: they were already sent PlayerCorrectAnswer.
        foreach (var player in PlayersData.Values)
            if (!_correctlyAnsweredRoundPlayers.Contains(player)) UpdateScreenOnClient((int)ZarizEventsEnum.HidePlayerCards, player, null);
        base.FinishRound();
    }

    private IEnumerator GateRoutine(GameMessage message)
    {
        // The lock is held across the wait and given back once the phones have their order; each
        // path that takes it must release it.
        message.AddLock(this);
        yield return new WaitForSeconds(GateSeconds);
        UpdateScreenInAllClients((int)ZarizEventsEnum.HideRoundResults, null);
        message.ReleaseLock(this);
        s_gateClosed.Handler?.Invoke();
    }

    public override void InitializeConnectedPlayer(PlayerData player)
    {
        // Checked before the base call, which may add the player. A bot is listed just when it is
        // new and was accepted, so a repeated call cannot list it twice and give it two guesses.
        var known = player is not null && PlayersData.ContainsKey(player.ConnectionId);
        base.InitializeConnectedPlayer(player!);
        if (!known && player is { IsBot: true } && PlayersData.ContainsKey(player.ConnectionId)) _botPlayers.Add(player);
    }

    public override void DestroyConnectedPlayer(PlayerData? player)
    {
        base.DestroyConnectedPlayer(player);
        if (player is not { IsBot: true }) return;
        _botPlayers.Remove(player);
        // Stops the pending guess too, or a removed bot would still answer when its wait ended.
        if (_guessTickRoutines.Remove(player.ConnectionId, out var routine)) StopRoutine(routine);
    }

    public override void OnPlayerLeave(PlayerData player)
    {
        base.OnPlayerLeave(player);
        // Keeps both sides of the end test in step: if one of three dealt players answers right
        // and leaves, it must read 0 of 2, not 1 of 2.
        _correctlyAnsweredRoundPlayers.Remove(player);
    }

    public override void TrackAnalyticsEvent(GameMessageKind kind, int? connectionId = null)
    {
        // The parameters are added before the base call so that they are in place when it handles
        // the event.
        if (AnalyticsController.DoesInstanceExist() is { } analytics && _zarizGameConfiguration is { } config)
        {
            if (kind == GameMessageKind.RoundFinishTransition)
                analytics.AddAnalyticsParameter(RoundPlayersDefeatedParameter, PlayersData.Count - _correctlyAnsweredRoundPlayers.Count);
            if (kind is GameMessageKind.RoundFinishTransition or GameMessageKind.GameIntro or GameMessageKind.RoundStartTransition)
                analytics.AddAnalyticsParameter(TimeLimitParameter, config.RoundTimeInSeconds);
        }
        base.TrackAnalyticsEvent(kind, connectionId);
    }

    private void UpdateBotsPhase(GameMessageKind kind)
    {
        if (_botPlayers.Count == 0) return;
        switch (kind)
        {
            case GameMessageKind.RoundStart:
                foreach (var bot in _botPlayers) ScheduleGuess(bot);
                break;
            case GameMessageKind.RoundFinishTransition:
                // Guesses still waiting are dropped here, so none carries over into the next
                // round.
                foreach (var routine in _guessTickRoutines.Values) StopRoutine(routine);
                _guessTickRoutines.Clear();
                break;
        }
    }

    private void ScheduleGuess(PlayerData bot)
    {
        var id = bot.ConnectionId;
        // The entry is present just while a guess is pending; GuessRoutine removes its own before
        // scheduling again.
        if (_guessTickRoutines.Remove(id, out var running))
        {
            Log.Warning(BotTimerWarning, id);
            StopRoutine(running);
            return;
        }
        // An even chance of right or wrong, decided before the wait.
        var right = Random.Next(2) == 0;
        // Spreads the wait evenly from 3 to 10 seconds: a draw of 0.5 gives 3 + 0.5 * 7 = 6.5.
        var wait = BotMinimumWait + (float)Random.NextDouble() * (BotMaximumWait - BotMinimumWait);
        // Registered before its first step runs, so the routine's own removal finds it.
        var routine = StartRoutine(GuessRoutine(bot, right, wait));
        // A routine that is already done is not stored, or its entry would stay behind and look
        // like a running guess.
        if (!routine.IsDone) _guessTickRoutines[id] = routine;
    }

    private IEnumerator GuessRoutine(PlayerData bot, bool right, float wait)
    {
        yield return new WaitForSeconds(wait);
        // Must come before the reschedule below: ScheduleGuess would take a leftover entry for a
        // running timer and return without a new guess.
        _guessTickRoutines.Remove(bot.ConnectionId);
        if (State != MiniGameState.InGame || IsPaused) yield break;
        if (right)
        {
            // The bot scores by the same path as a phone, so speed and the doubled last round
            // apply to it too.
            if (_roundStarted && !_correctlyAnsweredRoundPlayers.Contains(bot)) OnCorrectAnswer(bot);
            yield break;
        }
        ShowWrongAnswerReceived(bot);
        // A wrong bot waits and tosses again, until it is right or the finish transition stops it.
        ScheduleGuess(bot);
    }

    /// <summary>
    /// Prefers the generator of the current device and falls back to the shared one when there is
    /// no device.
    /// </summary>
    private static Random Random => DeviceRuntime.Current?.Random ?? System.Random.Shared;

    private static void PlaySound(AudioClip? clip)
    {
        // Both a missing clip and a missing audio controller mean silence, so callers need no
        // checks.
        if (clip is not null) AudioController.DoesInstanceExist()?.PlaySfx(clip);
    }
}
