/*
 * Runs a timed guessing round on the host and turns its picks into points. The start of guessing
 * publishes the voters and starts the timer; the round is then decided either by the last required
 * pick or by Update when the time runs out. Both ways lead through CheckPlayersFinalVote to
 * SetRoundResult, which scores, stops the timer and raises OnRoundResult. The round then stays
 * open until the listener calls the callback it was given, or finishes at once when nobody
 * listens. The static events let screens subscribe without holding the controller.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>
/// The competitive mode on the host: guessing is timed, every guesser picks once per round (changes allowed), and
/// the narrator scores when only some guessers find the cell. The host's game screen finishes each round through
/// the result's callback once its display is over.
/// </summary>
public sealed class ZodarerudozVersusMGC : ZodarerudozBaseMGC
{
    public const string AllGuessedLog = "[ZodarerudozVersusMGC.CheckPlayerGuesses] All players have guessed.";
    public const string ResultLog = "[ZodarerudozVersusMGC.SetRoundResult] Result: {0}.";
    public const string RightGuessesLog = " Right Guesses: {0}/{1}";

    private static readonly DeviceEvent<Action<ZodarerudozGamePhase>> s_onGamePhaseChanged = new();
    private static readonly DeviceEvent<Action<PlayerData, short, short>> s_onPlayerGuessed = new();
    private static readonly DeviceEvent<Action<ZodarerudozVersusRoundResult, short, short, Action>> s_onRoundResult = new();
    private static readonly DeviceEvent<Action<bool>> s_onRoundTimerChanged = new();
    private static readonly DeviceEvent<Action<List<PlayerData>>> s_evtSendRoundVoters = new();

    private ZodarerudozVersusConfiguration? _zodarerudozVersusConfiguration;
    private readonly List<PlayerData> _currentRoundVoters = [];
    private bool _roundTimerStarted;
    private float _roundTimerEnd;
    /// <summary>
    /// Number of the latest result; a finish callback works only while the number it captured is
    /// still current.
    /// </summary>
    private int _resultToken;

    public static event Action<ZodarerudozGamePhase> OnGamePhaseChanged
    {
        add => s_onGamePhaseChanged.Add(value);
        remove => s_onGamePhaseChanged.Remove(value);
    }

    public static event Action<PlayerData, short, short> OnPlayerGuessed
    {
        add => s_onPlayerGuessed.Add(value);
        remove => s_onPlayerGuessed.Remove(value);
    }

    /// <summary>The round is decided: result, the clue cell, and the callback that finishes the round.</summary>
    public static event Action<ZodarerudozVersusRoundResult, short, short, Action> OnRoundResult
    {
        add => s_onRoundResult.Add(value);
        remove => s_onRoundResult.Remove(value);
    }

    public static event Action<bool> OnRoundTimerChanged
    {
        add => s_onRoundTimerChanged.Add(value);
        remove => s_onRoundTimerChanged.Remove(value);
    }

    /// <summary>Guessing starts; the list is the controller's own, refilled at the next start of guessing.</summary>
    public static event Action<List<PlayerData>> EvtSendRoundVoters
    {
        add => s_evtSendRoundVoters.Add(value);
        remove => s_evtSendRoundVoters.Remove(value);
    }

    public ZodarerudozVersusConfiguration? Configuration => _zodarerudozVersusConfiguration;

    public override short GridSize => _zodarerudozVersusConfiguration?.GridSize ?? 4;

    public int RoundTimeInSeconds => _zodarerudozVersusConfiguration?.RoundTimeInSeconds ?? 45;

    public bool RoundTimerStarted => _roundTimerStarted;

    public float RoundTimerEnd => _roundTimerEnd;

    public IReadOnlyList<PlayerData> CurrentRoundVoters => _currentRoundVoters;

    /// <summary>
    /// The highest of the three configured scores: 3 with the defaults of 3, 3 and 2, and 0 while
    /// no configuration is assigned.
    /// </summary>
    public override int RoundMaxScore => _zodarerudozVersusConfiguration is { } c
        ? Math.Max(c.SomeAnswersRightGuesserScore, Math.Max(c.SomeAnswersRightNarratorScore, c.AllOrNoneAnswersRightGuesserScore))
        : 0;

    public override int RoundPlayersScoredCount => _rightGuessesCount;

    protected override bool ContinueAfterRefusedGuessStart => true;

    /// <summary>
    /// A configuration of another type becomes null here, and the members above then use their
    /// fallbacks: grid size 4, 45 seconds, maximum score 0.
    /// </summary>
    protected override void InitializeGameConfiguration() => _zodarerudozVersusConfiguration = GameConfiguration as ZodarerudozVersusConfiguration;

    public void GetFinalScore(out int rightGuesses, out string resultCategory)
    {
        rightGuesses = _rightGuessesCount;
        resultCategory = "";
    }

    protected override void Update()
    {
        base.Update();
        // Time running out decides the round with whatever picks exist. With none, scoring gives
        // AllGuessesWrong and no points.
        if (_roundTimerStarted && Now > _roundTimerEnd) CheckPlayersFinalVote();
    }

    protected override void RaiseGamePhaseChanged(ZodarerudozGamePhase phase) => s_onGamePhaseChanged.Handler?.Invoke(phase);

    protected override void RaisePlayerGuessed(PlayerData player, short row, short column) => s_onPlayerGuessed.Handler?.Invoke(player, row, column);

    /// <summary>
    /// The voters go out before the timer event, so a listener to both knows who is guessing when
    /// the clock starts.
    /// </summary>
    protected override void OnGuessingStarted()
    {
        SendCurrentRoundVoters();
        TrySetRoundTimerEnabled(true);
    }

    private void SendCurrentRoundVoters()
    {
        _currentRoundVoters.Clear();
        // The narrator is left out by reference, not by id; with no active narrator, everyone in
        // PlayersData is a voter.
        foreach (var player in PlayersData.Values)
            if (!ReferenceEquals(player, _activeNarratorPlayer)) _currentRoundVoters.Add(player);
        s_evtSendRoundVoters.Handler?.Invoke(_currentRoundVoters);
    }

    /// <summary>Starts or stops the guessing timer; a running timer keeps its end.</summary>
    public void TrySetRoundTimerEnabled(bool enabled)
    {
        if (_roundTimerStarted == enabled) return;
        // The end is written before the flag and the event, so a handler that reads RoundTimerEnd
        // gets the new value. Started at 100 with 45 seconds, the timer ends at 145.
        if (enabled) _roundTimerEnd = Now + RoundTimeInSeconds;
        _roundTimerStarted = enabled;
        s_onRoundTimerChanged.Handler?.Invoke(enabled);
    }

    protected override void CheckPlayerGuesses()
    {
        // The zero check keeps a round without picks open even if no guesses are required; the
        // flag stops a late pick from deciding the round twice.
        if (_playerGuesses.Count == 0 || _roundDecided) return;
        if (_playerGuesses.Count < RequiredGuesses()) return;
        Log.Info(AllGuessedLog);
        CheckPlayersFinalVote();
    }

    private void CheckPlayersFinalVote()
    {
        // The flag is set before the phase changes, so a guess check triggered by that change
        // returns early.
        _roundDecided = true;
        SetGamePhase(ZodarerudozGamePhase.None);
        SetRoundResult();
    }

    private void SetRoundResult()
    {
        // Default scores stand in when no configuration is assigned, so a round can still be
        // scored.
        var config = _zodarerudozVersusConfiguration ?? new ZodarerudozVersusConfiguration();
        // -1 is used as the narrator id when there is no active narrator.
        var narratorId = _activeNarratorPlayer?.ConnectionId ?? -1;
        var (result, right, points) = ZodarerudozVersusScoring.Score(narratorId, _playerGuesses, _activeNarratorClueCard, config);
        _rightGuessesCount = right.Count;
        // With default scores and two of three guessers right, the narrator gets 6 and each right
        // guesser 3; with all or none right, each guesser gets 2. The narrator is credited through
        // the held reference, while a guesser no longer in PlayersData is skipped.
        foreach (var (id, value) in points)
        {
            if (id == narratorId && _activeNarratorPlayer is { } narrator) narrator.AddRoundScore(value);
            else if (PlayersData.TryGetValue(id, out var player)) player.AddRoundScore(value);
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, ResultLog, result)
            + string.Format(System.Globalization.CultureInfo.InvariantCulture, RightGuessesLog, right.Count, _playerGuesses.Count));
        // The timer must be off before the result is shown, otherwise Update would find it expired
        // and score the same round again on the next frame.
        TrySetRoundTimerEnabled(false);
        var token = ++_resultToken;
        // Each result finishes its round once; without a host screen to show it, the round finishes at once.
        void Finish()
        {
            // For the first result the token is 1; finishing raises the field to 2, so a second
            // call compares 1 with 2 and returns. A newer result makes older callbacks stale in
            // the same way, and a destroyed controller does nothing.
            if (token != _resultToken || !IsAlive(this)) return;
            _resultToken++;
            FinishRound();
        }
        if (s_onRoundResult.Handler is { } handler) handler(result, _activeNarratorClueCard.RowIndex, _activeNarratorClueCard.ColumnIndex, Finish);
        else Finish();
    }

    protected override void StartBotPicks()
    {
        // Loops over a copy, so the bot list may change while picks are being started.
        foreach (var bot in _botPlayers.ToArray()) StartBotPick(bot, DrawBotPick());
    }
}
