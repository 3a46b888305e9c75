/*
 * Drives the game as a state machine over _gamePhase. SetGamePhase enters a phase, prepares its
 * data and tells listeners, bots and phones. OnMidRoundAnimationEnd, raised by the host screens,
 * starts a phase's timer or moves on. EndCurrentGamePhase closes a timed phase once Update sees
 * its time run out or CheckForEndOfRound finds nobody left to wait for. A normal round repeats
 * ShowQuestion and VoteAnswer until the prompt queue is empty; the bonus round ends in GameFinish.
 * A vote phase stays current after its resolution until the next signal, so fields such as
 * _currentFaceOffQuestion and _finalRoundEnded tell the two moments apart.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Dededuzaz.Payloads;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>
/// The host controller of the write-and-vote game: two normal rounds in which every player answers two prompts
/// and the others vote on each face-off, then the bonus round (players write questions, vote one, answer it and
/// vote the best answer). Its phases wait for the host screens' presentation signal; its timers run on game time.
/// </summary>
public sealed partial class PunchlineMGC : BaseMiniGameController
{
    public const string SetGamePhaseLog = "[PunchlineMiniGameController.SetGamePhase] Game Phase: {0}";
    public const string EndPhaseLog = "[PunchlineMiniGameController.EndCurrentGamePhase] Ending game phase: {0}";
    public const string AnimationEndLog = "[PunchlineMiniGameController.OnMidRoundAnimationEnd] Game Phase: {0}";
    public const string NoQuestionsLeftLog = "[PunchlineMiniGameController.TrySelectNextFaceOffQuestion] No questions left";
    public const string RemovePlayerError = "[PunchlineMiniGameController.OnGameMessageHighPriority] Could not remove player data from Dededuzaz game: {0}";
    public const string TooSlowSuffix = " was too slow!";

    /// <summary>
    /// The stores behind the static events below, which let screens subscribe without a reference
    /// to the controller. They are raised through Handler?.Invoke, so an event without subscribers
    /// is simply skipped.
    /// </summary>
    private static readonly DeviceEvent<Action<PlayerData>> s_onPlayerInitialized = new();
    private static readonly DeviceEvent<Action<PunchlineGamePhase>> s_onGamePhaseChanged = new();
    private static readonly DeviceEvent<Action<int>> s_onPlayerRoundInputFinished = new();
    private static readonly DeviceEvent<Action<PunchlineQuestionData>> s_onFaceOffQuestionSelected = new();
    private static readonly DeviceEvent<Action<List<PunchlineBonusQuestionData>>> s_onBonusRoundQuestionsSet = new();
    private static readonly DeviceEvent<Action<PunchlineBonusQuestionData>> s_onBonusRoundQuestionSelected = new();
    /// <summary>
    /// The argument is null when the answer phase ends without a chosen question, so handlers must
    /// allow for it.
    /// </summary>
    private static readonly DeviceEvent<Action<PunchlineBonusQuestionData?>> s_onBonusRoundAnswersSet = new();
    private static readonly DeviceEvent<Action<PunchlineQuestionData>> s_onFaceOffVotingResolution = new();
    private static readonly DeviceEvent<Action<PlayerData, int>> s_onPlayerRoundOptionVoteQuestion = new();
    private static readonly DeviceEvent<Action<PlayerData, int>> s_onPlayerRoundOptionVoteAnswer = new();
    private static readonly DeviceEvent<Action<PunchlineBonusQuestionData?>> s_onBonusRoundVotingResolution = new();
    /// <summary>
    /// The arguments are the running flag, the phase, its duration in game time and the time it
    /// started, in that order; the two floats are easy to swap.
    /// </summary>
    private static readonly DeviceEvent<Action<bool, PunchlineGamePhase, float, float>> s_onTimerStarted = new();

    /// <summary>
    /// One delegate serves both the subscription and its removal, so OnDestroy takes off exactly
    /// what GameInitializing put on.
    /// </summary>
    private readonly Action _onMidRoundAnimationEnd;
    /// <summary>
    /// Keeps a repeated GameInitializing from subscribing twice, which would make one screen signal
    /// advance the game by two steps.
    /// </summary>
    private bool _subscribedToScreens;

    private PunchlineGamePhase _gamePhase = PunchlineGamePhase.None;
    /// <summary>
    /// ShowQuestion is shared by several paths, and this field is what tells OnMidRoundAnimationEnd
    /// which phase comes after it.
    /// </summary>
    private PunchlineGamePhase _previousGamePhase = PunchlineGamePhase.None;
    /// <summary>
    /// The prompts of the round still to be shown, taken from the front. It is a copy of the
    /// round's list, so consuming it leaves _questionsByRound whole.
    /// </summary>
    private readonly List<PunchlineQuestionData> _questionsForFaceOff = [];
    /// <summary>
    /// Null once a face-off is resolved. During VoteAnswer that null sends the next screen signal
    /// on to the next prompt.
    /// </summary>
    private PunchlineQuestionData? _currentFaceOffQuestion;
    private readonly List<PunchlineBonusQuestionData> _bonusRoundQuestions = [];
    private PunchlineBonusQuestionData? _selectedBonusRoundQuestion;
    /// <summary>
    /// Emptied at the end of EndCurrentGamePhase, so that each timed phase starts its count afresh.
    /// </summary>
    private readonly List<int> _playersThatVotedThisPhase = [];
    /// <summary>
    /// A snapshot instead of PlayersData, so that somebody who joins during a bonus vote does not
    /// hold it open. Players who leave are taken out in OnPlayerLeftGame.
    /// </summary>
    private readonly HashSet<int> _bonusVoters = [];
    /// <summary>
    /// Set when the answer vote is resolved; the next screen signal then finishes the game instead
    /// of starting the vote again.
    /// </summary>
    private bool _finalRoundEnded;
    private bool _canReceiveClientEvents;
    private bool _gamePhaseTimerEnabled;
    private float _currentPhaseStartedTime;
    private float _currentPhaseDuration;
    /// <summary>
    /// Null until Start, and afterwards too if the game was given another configuration type.
    /// Readers then fall back: default times, bonus round index 2 and a bonus value of 0, while
    /// face-off scoring shows an error dialog.
    /// </summary>
    private PunchlineConfiguration? _punchlineGameConfiguration;

    public PunchlineMGC() => _onMidRoundAnimationEnd = OnMidRoundAnimationEnd;

    public static event Action<PlayerData> OnPlayerInitialized { add => s_onPlayerInitialized.Add(value); remove => s_onPlayerInitialized.Remove(value); }
    public static event Action<PunchlineGamePhase> OnGamePhaseChanged { add => s_onGamePhaseChanged.Add(value); remove => s_onGamePhaseChanged.Remove(value); }
    public static event Action<int> OnPlayerRoundInputFinished { add => s_onPlayerRoundInputFinished.Add(value); remove => s_onPlayerRoundInputFinished.Remove(value); }
    public static event Action<PunchlineQuestionData> OnFaceOffQuestionSelected { add => s_onFaceOffQuestionSelected.Add(value); remove => s_onFaceOffQuestionSelected.Remove(value); }
    public static event Action<List<PunchlineBonusQuestionData>> OnBonusRoundQuestionsSet { add => s_onBonusRoundQuestionsSet.Add(value); remove => s_onBonusRoundQuestionsSet.Remove(value); }
    public static event Action<PunchlineBonusQuestionData> OnBonusRoundQuestionSelected { add => s_onBonusRoundQuestionSelected.Add(value); remove => s_onBonusRoundQuestionSelected.Remove(value); }
    public static event Action<PunchlineBonusQuestionData?> OnBonusRoundAnswersSet { add => s_onBonusRoundAnswersSet.Add(value); remove => s_onBonusRoundAnswersSet.Remove(value); }
    public static event Action<PunchlineQuestionData> OnFaceOffVotingResolution { add => s_onFaceOffVotingResolution.Add(value); remove => s_onFaceOffVotingResolution.Remove(value); }
    public static event Action<PlayerData, int> OnPlayerRoundOptionVoteQuestion { add => s_onPlayerRoundOptionVoteQuestion.Add(value); remove => s_onPlayerRoundOptionVoteQuestion.Remove(value); }
    public static event Action<PlayerData, int> OnPlayerRoundOptionVoteAnswer { add => s_onPlayerRoundOptionVoteAnswer.Add(value); remove => s_onPlayerRoundOptionVoteAnswer.Remove(value); }
    public static event Action<PunchlineBonusQuestionData?> OnBonusRoundVotingResolution { add => s_onBonusRoundVotingResolution.Add(value); remove => s_onBonusRoundVotingResolution.Remove(value); }
    public static event Action<bool, PunchlineGamePhase, float, float> OnTimerStarted { add => s_onTimerStarted.Add(value); remove => s_onTimerStarted.Remove(value); }

    public PunchlineGamePhase GamePhase => _gamePhase;
    public PunchlineGamePhase PreviousGamePhase => _previousGamePhase;
    public PunchlineQuestionData? CurrentFaceOffQuestion => _currentFaceOffQuestion;
    public IReadOnlyList<PunchlineQuestionData> QuestionsForFaceOff => _questionsForFaceOff;
    public IReadOnlyList<PunchlineBonusQuestionData> BonusRoundQuestions => _bonusRoundQuestions;
    public PunchlineBonusQuestionData? SelectedBonusRoundQuestion => _selectedBonusRoundQuestion;
    public IReadOnlyList<int> PlayersThatVotedThisPhase => _playersThatVotedThisPhase;
    public bool FinalRoundEnded => _finalRoundEnded;
    public bool CanReceiveClientEvents => _canReceiveClientEvents;
    public bool GamePhaseTimerEnabled => _gamePhaseTimerEnabled;
    public float CurrentPhaseDuration => _currentPhaseDuration;
    public PunchlineConfiguration? PunchlineGameConfiguration => _punchlineGameConfiguration;

    // The phones' events of this game (the base drops every other id before the game sees it).
    public override (int First, int Last) GameEventIdRange => ((int)PunchlineEventsEnum.ClientSendNormalRoundAnswer, (int)PunchlineEventsEnum.ServerUpdateTimerStatus);

    /// <summary>
    /// The index counts from zero, so the fallback of 2 makes the third round the bonus round,
    /// after normal rounds 0 and 1.
    /// </summary>
    private int BonusRoundIndex => _punchlineGameConfiguration?.BonusRoundIndex ?? 2;

    private bool IsBonusRound => _currentRoundIndex == BonusRoundIndex;

    protected override void Start()
    {
        base.Start();
        _punchlineGameConfiguration = GameConfiguration as PunchlineConfiguration;
    }

    protected override void OnDestroy()
    {
        // The screen's event is static and would otherwise keep this controller reachable, and
        // still call it, after its destruction.
        if (_subscribedToScreens) PunchlineServerScreen.OnMidRoundAnimationEnd -= _onMidRoundAnimationEnd;
        _subscribedToScreens = false;
        Tween.KillAll(complete: false);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // The comparison relies on the enum's order: phases declared before WriteAnswer are not
        // ended by the timer.
        if (!_gamePhaseTimerEnabled || _gamePhase < PunchlineGamePhase.WriteAnswer) return;
        // The limit itself still counts as in time. A phase of 30 started at 100 is running at 130
        // and ends on the first update after that.
        if (Now - _currentPhaseStartedTime > _currentPhaseDuration) EndCurrentGamePhase();
    }

    /// <summary>The players by score, best first; equal scores keep the table's order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];

    /// <summary>
    /// Maps the engine's messages to phases. The base handles each message first, so the game acts
    /// on the state the base leaves behind.
    /// </summary>
    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameInitializing:
                if (!_subscribedToScreens) PunchlineServerScreen.OnMidRoundAnimationEnd += _onMidRoundAnimationEnd;
                _subscribedToScreens = true;
                _gamePhase = PunchlineGamePhase.None;
                TryConfigureAvailableLibraryQuestions();
                TryConfigureAvailableRandomAnswers();
                break;
            case GameMessageKind.RoundStartTransition:
                // The payload carries the phase from before the change, and the screen is opened
                // first so that the updates SetGamePhase sends next have a screen to arrive at.
                if (ClientScreenConfig?.ScreenId is { } screen) OpenScreenInAllClients(screen, new PunchlineSetupScreenPayload(_gamePhase));
                SetGamePhase(PunchlineGamePhase.RoundAnnouncement);
                break;
            case GameMessageKind.RoundFinishTransition:
                // None falls into the default case of SetGamePhase, which closes the phones' input
                // between rounds.
                SetGamePhase(PunchlineGamePhase.None);
                break;
            case GameMessageKind.PlayerLeave:
                OnPlayerLeftGame(((PlayerLeaveGameMsg)message).ConnectionId);
                break;
        }
    }

    /// <summary>
    /// Takes the leaver out of the running face-off, the bonus questions and the vote lists, and
    /// only then checks for the end of the phase, because the leaver may have been the last one it
    /// was waiting for.
    /// </summary>
    private void OnPlayerLeftGame(int connectionId)
    {
        try
        {
            _currentFaceOffQuestion?.RemovePlayerData(connectionId);
            _selectedBonusRoundQuestion?.RemovePlayerData(connectionId);
            _bonusRoundQuestions.RemoveAll(q => q.PlayerId == connectionId);
            _playersThatVotedThisPhase.RemoveAll(id => id == connectionId);
            _bonusVoters.Remove(connectionId);
            CheckForEndOfRound();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            // The three caught exception types are logged and go no further, including those
            // thrown while ending the phase; others pass through to the caller.
            Log.Error(RemovePlayerError, e.Message);
        }
    }

    public override void InitializeConnectedPlayer(PlayerData player)
    {
        // Read before the base call, which may add the player to the table. A connection already
        // known gets neither a new setup screen nor a second OnPlayerInitialized.
        var known = PlayersData.ContainsKey(player.ConnectionId);
        base.InitializeConnectedPlayer(player);
        if (known) return;
        // A newcomer during play gets the setup screen with the current phase, since the opening
        // sent to all clients at the round's start has already gone by.
        if (State == MiniGameState.InGame && ClientScreenConfig?.ScreenId is { } screen) OpenScreenOnClient(screen, player, new PunchlineSetupScreenPayload(_gamePhase));
        s_onPlayerInitialized.Handler?.Invoke(player);
    }

    /// <summary>
    /// Enters a phase in a fixed order: remember the old phase, do the new one's own work, then
    /// notify listeners, bots and phones. Handlers of OnGamePhaseChanged can therefore rely on the
    /// data prepared here, such as the selected face-off question.
    /// </summary>
    public void SetGamePhase(PunchlineGamePhase gamePhase)
    {
        // With too few players the game finishes and the requested phase is not entered, so
        // _gamePhase keeps its old value and nobody is notified. Without a configuration the
        // minimum is 0 and the check cannot succeed.
        if (PlayersData.Count < (GameConfiguration?.MinimumPlayers ?? 0))
        {
            FinishGame();
            return;
        }
        _previousGamePhase = _gamePhase;
        _gamePhase = gamePhase;
        Log.Info(SetGamePhaseLog, gamePhase);
        switch (gamePhase)
        {
            case PunchlineGamePhase.RoundAnnouncement:
                StopClientInteraction();
                // Paired with the ReleaseLock in OnMidRoundAnimationEnd, which follows when the
                // announcement has been presented. A new way out of RoundAnnouncement has to
                // release it as well.
                MessageController.Instance?.CurrentMessage?.AddLock(this);
                break;
            case PunchlineGamePhase.WriteAnswer:
                GenerateQuestionsForNormalRound();
                _canReceiveClientEvents = true;
                break;
            case PunchlineGamePhase.ShowQuestion:
                // Only the normal round draws a prompt here. In the bonus round ShowQuestion is
                // just a step between phases, and drawing from the empty queue would finish the
                // round.
                if (_previousGamePhase is PunchlineGamePhase.WriteAnswer or PunchlineGamePhase.VoteAnswer) SelectNextFaceOffQuestion();
                break;
            case PunchlineGamePhase.FinalRoundVoteQuestion:
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                // The bonus votes' voters are the players of the game as the vote begins.
                _bonusVoters.Clear();
                _bonusVoters.UnionWith(PlayersData.Keys);
                _canReceiveClientEvents = true;
                break;
            case PunchlineGamePhase.VoteAnswer:
            case PunchlineGamePhase.FinalRoundWriteQuestion:
                _canReceiveClientEvents = true;
                break;
            case PunchlineGamePhase.FinalRoundWriteAnswer:
                // The text goes out ahead of the phase update sent at the end of this method, so
                // the phones have the question when they switch to answering it.
                UpdateScreenInAllClients((int)PunchlineEventsEnum.ServerAddBonusRoundQuestion, new PunchlineQuestionPayload(-1, _selectedBonusRoundQuestion?.QuestionText));
                _canReceiveClientEvents = true;
                break;
            case PunchlineGamePhase.GameFinish:
                var ranking = GetPlayersOrderedByRank();
                // On a tie the first player in table order wins, as the ranking keeps that order
                // for equal scores. An empty table gives no winner.
                SetGameWinner(ranking.Count > 0 ? ranking[0] : null);
                FinishGame();
                break;
            default:
                StopClientInteraction();
                break;
        }
        s_onGamePhaseChanged.Handler?.Invoke(gamePhase);
        UpdateBotsPhase(gamePhase);
        UpdateScreenInAllClients((int)PunchlineEventsEnum.ServerSetClientGamePhase, new ClientPhasePayload(gamePhase));
    }

    /// <summary>
    /// Closes input on both sides: the flag for the host and the message for the phones.
    /// </summary>
    private void StopClientInteraction()
    {
        _canReceiveClientEvents = false;
        UpdateScreenInAllClients((int)PunchlineEventsEnum.ServerEndClientInteraction, null);
    }

    /// <summary>The limit of a timed phase; none (infinity) for the others.</summary>
    public float GetPhaseDuration(PunchlineGamePhase phase)
    {
        // Without a configuration the times come from a default one. The infinite limit of untimed
        // phases can never be exceeded, so Update would not end them even with the timer enabled.
        var c = _punchlineGameConfiguration ?? s_defaults.Value;
        return phase switch
        {
            PunchlineGamePhase.WriteAnswer => c.NormalRoundAnswerTime,
            PunchlineGamePhase.VoteAnswer => c.NormalRoundFaceOffTime,
            PunchlineGamePhase.FinalRoundWriteQuestion => c.BonusRoundQuestionTime,
            PunchlineGamePhase.FinalRoundVoteQuestion => c.BonusRoundQuestionVoteTime,
            PunchlineGamePhase.FinalRoundWriteAnswer => c.BonusRoundAnswerTime,
            PunchlineGamePhase.FinalRoundVoteAnswer => c.BonusRoundAnswerVoteTime,
            _ => float.PositiveInfinity,
        };
    }

    private static readonly Lazy<PunchlineConfiguration> s_defaults = new(() => new PunchlineConfiguration());

    /// <summary>
    /// Starting reads the duration from _gamePhase, so the phase has to be set before the timer is.
    /// Stopping keeps the last start and duration, and listeners receive those values with a false
    /// status.
    /// </summary>
    public void SetGamePhaseTimerStatus(bool status)
    {
        if (status)
        {
            _currentPhaseStartedTime = Now;
            _currentPhaseDuration = GetPhaseDuration(_gamePhase);
        }
        _gamePhaseTimerEnabled = status;
        s_onTimerStarted.Handler?.Invoke(status, _gamePhase, _currentPhaseDuration, _currentPhaseStartedTime);
        UpdateScreenInAllClients((int)PunchlineEventsEnum.ServerUpdateTimerStatus, new ClientTimerPayload(status, _currentPhaseDuration));
    }

    /// <summary>
    /// Reached from Update and from CheckForEndOfRound. The write phases move straight to the next
    /// phase, while the vote phases only resolve and wait for the screens to show the result.
    /// </summary>
    public void EndCurrentGamePhase()
    {
        Log.Info(EndPhaseLog, _gamePhase);
        // The timer stops before anything else. A resolved vote keeps its phase, so with a running
        // timer Update would end it again on its next call.
        SetGamePhaseTimerStatus(false);
        StopClientInteraction();
        switch (_gamePhase)
        {
            case PunchlineGamePhase.WriteAnswer:
                _questionsForFaceOff.Clear();
                // If the round has no prompts the queue stays empty, and entering ShowQuestion
                // then finishes the round.
                if (_questionsByRound.TryGetValue(_currentRoundIndex, out var prompts)) _questionsForFaceOff.AddRange(prompts);
                SetGamePhase(PunchlineGamePhase.ShowQuestion);
                break;
            case PunchlineGamePhase.VoteAnswer:
                EndFaceOffVotingCurrentQuestion();
                break;
            case PunchlineGamePhase.FinalRoundWriteQuestion:
                // Raised before the phase changes, so listeners hold the questions when the vote
                // phase is announced.
                s_onBonusRoundQuestionsSet.Handler?.Invoke(_bonusRoundQuestions);
                SetGamePhase(PunchlineGamePhase.FinalRoundVoteQuestion);
                break;
            case PunchlineGamePhase.FinalRoundVoteQuestion:
                EndBonusRoundQuestionVoting();
                break;
            case PunchlineGamePhase.FinalRoundWriteAnswer:
                s_onBonusRoundAnswersSet.Handler?.Invoke(_selectedBonusRoundQuestion);
                SetGamePhase(PunchlineGamePhase.ShowQuestion);
                break;
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                EndBonusRoundAnswerVoting();
                break;
        }
        // Cleared after the switch, so handlers of the resolution events can still read who voted.
        _playersThatVotedThisPhase.Clear();
    }

    /// <summary>Ends the running phase when everybody it waits for has acted.</summary>
    public void CheckForEndOfRound()
    {
        // Each arm tests whether the phase still waits for someone. A resolved face-off has no
        // current question and yields false, which keeps a late call from scoring it twice. An
        // empty set of bonus voters counts as complete.
        var end = _gamePhase switch
        {
            PunchlineGamePhase.WriteAnswer => _questionsByRound.TryGetValue(_currentRoundIndex, out var prompts) && prompts.TrueForAll(q => q.HasBothPlayersAnswered()),
            // Every eligible voter has voted; a prompt without any (all players wrote it) ends at once.
            PunchlineGamePhase.VoteAnswer => _currentFaceOffQuestion is { } q && q.PlayersEligibleToVote.TrueForAll(_playersThatVotedThisPhase.Contains),
            PunchlineGamePhase.FinalRoundWriteQuestion => PlayersData.Keys.All(id => _bonusRoundQuestions.Exists(q => q.PlayerId == id)),
            PunchlineGamePhase.FinalRoundVoteQuestion or PunchlineGamePhase.FinalRoundVoteAnswer => _bonusVoters.All(_playersThatVotedThisPhase.Contains),
            PunchlineGamePhase.FinalRoundWriteAnswer => _selectedBonusRoundQuestion is { } s && s.AnswersByPlayer.Count >= PlayersData.Count,
            _ => false,
        };
        if (end) EndCurrentGamePhase();
    }

    /// <summary>
    /// Advances the game each time the host screens finish a presentation. What the signal means
    /// depends on the phase and, within a phase, on how far it has come, so the order of the tests
    /// below matters.
    /// </summary>
    public void OnMidRoundAnimationEnd()
    {
        Log.Info(AnimationEndLog, _gamePhase);
        switch (_gamePhase)
        {
            case PunchlineGamePhase.RoundAnnouncement:
                MessageController.DoesInstanceExist()?.CurrentMessage?.ReleaseLock(this);
                // With the fallback index, rounds 0 and 1 go to WriteAnswer and round 2 goes to
                // FinalRoundWriteQuestion.
                SetGamePhase(IsBonusRound ? PunchlineGamePhase.FinalRoundWriteQuestion : PunchlineGamePhase.WriteAnswer);
                break;
            case PunchlineGamePhase.WriteAnswer:
            case PunchlineGamePhase.FinalRoundWriteQuestion:
            case PunchlineGamePhase.FinalRoundWriteAnswer:
                // The clock starts only now, so the time spent on the presentation is not taken
                // from the players' writing time.
                SetGamePhaseTimerStatus(true);
                break;
            case PunchlineGamePhase.ShowQuestion:
                // The phase before ShowQuestion picks the one after it; a previous phase not
                // listed here leaves the game where it is.
                switch (_previousGamePhase)
                {
                    case PunchlineGamePhase.WriteAnswer or PunchlineGamePhase.VoteAnswer:
                        // The phase must change before the voting starts, because the timer takes
                        // its duration from the current phase and ShowQuestion has an infinite
                        // one.
                        SetGamePhase(PunchlineGamePhase.VoteAnswer);
                        StartFaceOffVotingCurrentQuestion();
                        break;
                    case PunchlineGamePhase.FinalRoundWriteQuestion:
                        SetGamePhase(PunchlineGamePhase.FinalRoundVoteQuestion);
                        break;
                    case PunchlineGamePhase.FinalRoundVoteQuestion:
                        SetGamePhase(PunchlineGamePhase.FinalRoundWriteAnswer);
                        break;
                    case PunchlineGamePhase.FinalRoundWriteAnswer:
                        SetGamePhase(PunchlineGamePhase.FinalRoundVoteAnswer);
                        break;
                }
                break;
            case PunchlineGamePhase.VoteAnswer:
                // A null question means the result has been shown, so the next prompt is due. A
                // prompt lacking an answer never opened its vote and is scored here, which leaves
                // it null for the following signal.
                if (_currentFaceOffQuestion is null) SetGamePhase(PunchlineGamePhase.ShowQuestion);
                else if (!_currentFaceOffQuestion.HasBothPlayersAnswered()) EndFaceOffVotingCurrentQuestion();
                break;
            case PunchlineGamePhase.FinalRoundVoteQuestion:
                // The selection is tested first because it exists only after the vote is resolved;
                // without this test the signal after the result would open the vote again.
                if (_selectedBonusRoundQuestion is not null) SetGamePhase(PunchlineGamePhase.FinalRoundWriteAnswer);
                // Nobody wrote a question: there is nothing to vote on or answer, so the game ends.
                else if (_bonusRoundQuestions.Count == 0) SetGamePhase(PunchlineGamePhase.GameFinish);
                else StartBonusRoundQuestionVoting();
                break;
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                // This has to be the first test. The voter list is emptied when the vote ends, so
                // the check for zero votes further down would otherwise start the same vote anew.
                if (_finalRoundEnded) SetGamePhase(PunchlineGamePhase.GameFinish);
                // Nobody answered the chosen question: the vote is resolved empty and the game ends after its result.
                else if (_selectedBonusRoundQuestion is not { AnswersByPlayer.Count: > 0 }) EndBonusRoundAnswerVoting();
                else if (_playersThatVotedThisPhase.Count == 0) StartBonusRoundAnswerVoting();
                else SetGamePhase(PunchlineGamePhase.ShowQuestion);
                break;
        }
    }

    /// <summary>
    /// Takes the next prompt off the queue for SetGamePhase, or finishes the round when none is
    /// left.
    /// </summary>
    public void SelectNextFaceOffQuestion()
    {
        if (_questionsForFaceOff.Count == 0)
        {
            _currentFaceOffQuestion = null;
            Log.Info(NoQuestionsLeftLog);
            FinishRound();
            return;
        }
        // The blank answers are filled in before the event is raised, so screens have a text to
        // show for both authors, for example the player's name followed by TooSlowSuffix.
        var question = _questionsForFaceOff[0];
        _questionsForFaceOff.RemoveAt(0);
        _currentFaceOffQuestion = question;
        foreach (var answer in new[] { question.Player1AnswerData, question.Player2AnswerData })
            if (answer is not null && string.IsNullOrWhiteSpace(answer.AnswerText)) answer.AnswerText = answer.PlayerName + TooSlowSuffix;
        s_onFaceOffQuestionSelected.Handler?.Invoke(question);
    }

    public void StartFaceOffVotingCurrentQuestion()
    {
        // Without two answers there is nothing to choose between: no timer starts, and the next
        // screen signal resolves the prompt through OnMidRoundAnimationEnd.
        if (_currentFaceOffQuestion is not { } q || !q.HasBothPlayersAnswered()) return;
        SetGamePhaseTimerStatus(true);
        _canReceiveClientEvents = true;
        // The null-forgiving operators rest on the HasBothPlayersAnswered check above.
        var options = new PunchlineVoteOptionsPayload(q.QuestionLibraryIndex, q.QuestionText, q.Player1AnswerData!.AnswerText, q.Player2AnswerData!.AnswerText);
        foreach (var player in PlayersData.Values)
        {
            // Authors and players who joined after the prompts were drawn wait on stand-by.
            if (!q.PlayersEligibleToVote.Contains(player.ConnectionId)) UpdateScreenOnClient((int)PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, player, null);
            else UpdateScreenOnClient((int)PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, player, options);
        }
        // If nobody is eligible, no vote will ever arrive to trigger this check, so it is made
        // here once.
        CheckForEndOfRound();
    }

    /// <summary>
    /// Called when the vote ends and also directly for a prompt that lacks an answer. Points are
    /// awarded before the event, so listeners see the final scores.
    /// </summary>
    public void EndFaceOffVotingCurrentQuestion()
    {
        if (_currentFaceOffQuestion is { } q)
        {
            AwardFaceOffVotingScore(q);
            s_onFaceOffVotingResolution.Handler?.Invoke(q);
        }
        _currentFaceOffQuestion = null;
        // Repeated here because the direct call from OnMidRoundAnimationEnd does not pass through
        // EndCurrentGamePhase, which closes the input otherwise.
        _canReceiveClientEvents = false;
    }

    public void StartBonusRoundQuestionVoting()
    {
        // AwardAndSelectBonusRoundQuestion does nothing while a selection exists, so an old one
        // must be dropped before the vote.
        _selectedBonusRoundQuestion = null;
        SetGamePhaseTimerStatus(true);
        _canReceiveClientEvents = true;
        // Players are not offered their own question: with three players and one question each,
        // everybody gets two options. The only author gets an empty list.
        foreach (var player in PlayersData.Values)
            UpdateScreenOnClient((int)PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsQuestion, player,
                new PunchlineBonusRoundVoteOptionsPayload(_bonusRoundQuestions.Where(q => q.PlayerId != player.ConnectionId)));
    }

    /// <summary>
    /// Scores the votes and stores the selection before raising the event. The phase stays the
    /// same, and the stored question is what lets the next signal move on to FinalRoundWriteAnswer.
    /// </summary>
    public void EndBonusRoundQuestionVoting()
    {
        AwardAndSelectBonusRoundQuestion();
        s_onBonusRoundVotingResolution.Handler?.Invoke(_selectedBonusRoundQuestion);
        _canReceiveClientEvents = false;
    }

    public void StartBonusRoundAnswerVoting()
    {
        // Without a chosen question the vote is resolved at once, so the game can still reach its
        // end.
        if (_selectedBonusRoundQuestion is not { } chosen)
        {
            EndBonusRoundAnswerVoting();
            return;
        }
        SetGamePhaseTimerStatus(true);
        _canReceiveClientEvents = true;
        foreach (var player in PlayersData.Values)
            UpdateScreenOnClient((int)PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsAnswer, player,
                new PunchlineBonusRoundVoteOptionsPayload(chosen.AnswersByPlayer.Values.Where(a => a.PlayerId != player.ConnectionId)));
    }

    /// <summary>
    /// Also serves as the way out when there is no question or no answer. With no question nothing
    /// is scored and listeners receive null.
    /// </summary>
    public void EndBonusRoundAnswerVoting()
    {
        AwardBonusRoundAnswerVotingScore();
        s_onBonusRoundVotingResolution.Handler?.Invoke(_selectedBonusRoundQuestion);
        // Set even when nothing was scored, since this flag is what turns the next screen signal
        // into GameFinish.
        _finalRoundEnded = true;
        _canReceiveClientEvents = false;
    }
}
