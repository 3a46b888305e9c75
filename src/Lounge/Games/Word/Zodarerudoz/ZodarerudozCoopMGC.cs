using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>
/// The co-operative mode on the host: the guessers win a round when all of them agree on the narrator's cell and
/// hold that agreement for <see cref="GuessConsensusTime"/>. Nobody scores; the game counts the rounds won.
/// </summary>
public sealed class ZodarerudozCoopMGC : ZodarerudozBaseMGC
{
    public const string ResultCategoriesTerm = "ZODARERUDOZ/RESULT_CATEGORIES";
    public const string NoConsensusLog = "[ZodarerudozCoopMGC.CheckPlayerGuesses] Players have not reached vote consensus yet.";
    public const string ConsensusLog = "[ZodarerudozCoopMGC.CheckPlayerGuesses] Players have reached vote consensus!";
    public const string GuessedRightLog = "[ZodarerudozCoopMGC.PlayersGuessedRight] Players guessed right!";
    public const string GuessedWrongLog = "[ZodarerudozCoopMGC.PlayersGuessedWrong] Most players guessed wrong!";

    private static readonly DeviceEvent<Action<ZodarerudozGamePhase>> s_onGamePhaseChanged = new();
    private static readonly DeviceEvent<Action<PlayerData, short, short>> s_onPlayerGuessed = new();
    private static readonly DeviceEvent<Action<bool, short, short>> s_onRoundResult = new();
    private static readonly DeviceEvent<Action<bool, ClueCard>> s_onGuessConsensusTimerChanged = new();

    /// <summary>The localised term of the four result categories, separated by "," (scene content).</summary>
    internal string _resultCategoriesTerm = ResultCategoriesTerm;

    private ZodarerudozCoopConfiguration? _zodarerudozCoopConfiguration;
    private bool _guessConsensusTimerStarted;
    private float _guessConsensusTimerEnd;
    private ClueCard _playersGuessCurrentConsensus = new(-1, -1);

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

    /// <summary>The round is decided: whether right, and the narrator's cell when right, the agreed cell when not.</summary>
    public static event Action<bool, short, short> OnRoundResult
    {
        add => s_onRoundResult.Add(value);
        remove => s_onRoundResult.Remove(value);
    }

    /// <summary>The consensus countdown starts or stops, with the agreed cell at that moment.</summary>
    public static event Action<bool, ClueCard> OnGuessConsensusTimerChanged
    {
        add => s_onGuessConsensusTimerChanged.Add(value);
        remove => s_onGuessConsensusTimerChanged.Remove(value);
    }

    public ZodarerudozCoopConfiguration? Configuration => _zodarerudozCoopConfiguration;

    public override short GridSize => _zodarerudozCoopConfiguration?.GridSize ?? 4;

    public float GuessConsensusTime => _zodarerudozCoopConfiguration?.GuessConsensusTime ?? 5f;

    public bool GuessConsensusTimerStarted => _guessConsensusTimerStarted;

    public float GuessConsensusTimerEnd => _guessConsensusTimerEnd;

    public ClueCard PlayersGuessCurrentConsensus => _playersGuessCurrentConsensus;

    /// <summary>Rounds won in this game.</summary>
    public int RightGuessesCount => _rightGuessesCount;

    protected override bool ContinueAfterRefusedGuessStart => false;

    protected override void InitializeGameConfiguration() => _zodarerudozCoopConfiguration = GameConfiguration as ZodarerudozCoopConfiguration;

    public void GetFinalScore(out int rightGuesses, out string resultCategory)
    {
        rightGuesses = _rightGuessesCount;
        resultCategory = GetResultCategoryLabel();
    }

    /// <summary>The category label of this game's rounds won, from the categories term.</summary>
    public string GetResultCategoryLabel()
    {
        if (string.IsNullOrEmpty(_resultCategoriesTerm) || LocalizationController.DoesInstanceExist() is not { } localization) return "";
        return ResultCategoryFor(localization.GetTranslation(_resultCategoriesTerm), _rightGuessesCount);
    }

    /// <summary>Of four labels separated by ",": 0 rounds won or less the first, 1–2 the second, 3–4 the third, 5 or more the fourth; any other count of labels gives the empty text.</summary>
    public static string ResultCategoryFor(string? categories, int roundsWon)
    {
        var parts = (categories ?? "").Split(',');
        if (parts.Length != 4) return "";
        return roundsWon switch
        {
            <= 0 => parts[0],
            <= 2 => parts[1],
            <= 4 => parts[2],
            _ => parts[3],
        };
    }

    protected override void Update()
    {
        base.Update();
        if (!_guessConsensusTimerStarted || !(Now > _guessConsensusTimerEnd)) return;
        TrySetGuessConsensusTimerEnabled(false);
        CheckPlayersFinalVote();
    }

    protected override void RaiseGamePhaseChanged(ZodarerudozGamePhase phase) => s_onGamePhaseChanged.Handler?.Invoke(phase);

    protected override void RaisePlayerGuessed(PlayerData player, short row, short column) => s_onPlayerGuessed.Handler?.Invoke(player, row, column);

    protected override void OnGuessingStarted() { }

    protected override void CheckPlayerGuesses()
    {
        if (_roundDecided) return;
        TrySetGuessConsensusTimerEnabled(false);
        if (!GetAllGuessesAreEqual())
        {
            Log.Info(NoConsensusLog);
            return;
        }
        Log.Info(ConsensusLog);
        TrySetGuessConsensusTimerEnabled(true);
    }

    private bool GetAllGuessesAreEqual()
    {
        _playersGuessCurrentConsensus = new ClueCard(-1, -1);
        if (_playerGuesses.Count == 0 || _playerGuesses.Count < RequiredGuesses()) return false;
        ClueCard? candidate = null;
        foreach (var card in _playerGuesses.Values)
        {
            candidate ??= card;
            if (card != candidate.Value) return false;
        }
        _playersGuessCurrentConsensus = candidate!.Value;
        return true;
    }

    /// <summary>Starts the countdown from the full consensus time, or stops it.</summary>
    public void TrySetGuessConsensusTimerEnabled(bool enabled)
    {
        if (_guessConsensusTimerStarted == enabled) return;
        if (enabled) _guessConsensusTimerEnd = Now + GuessConsensusTime;
        _guessConsensusTimerStarted = enabled;
        s_onGuessConsensusTimerChanged.Handler?.Invoke(enabled, _playersGuessCurrentConsensus);
    }

    private void CheckPlayersFinalVote()
    {
        _roundDecided = true;
        SetGamePhase(ZodarerudozGamePhase.None);
        if (_playersGuessCurrentConsensus == _activeNarratorClueCard) PlayersGuessedRight();
        else PlayersGuessedWrong(_playersGuessCurrentConsensus);
    }

    private void PlayersGuessedRight()
    {
        Log.Info(GuessedRightLog);
        s_onRoundResult.Handler?.Invoke(true, _activeNarratorClueCard.RowIndex, _activeNarratorClueCard.ColumnIndex);
        UpdateScreenInAllClients((int)ZodarerudozEventsEnum.SetClientGuessResults, new ScreenDataBooleanPayload(true));
        _rightGuessesCount++;
        FinishRound();
    }

    private void PlayersGuessedWrong(ClueCard agreed)
    {
        Log.Info(GuessedWrongLog);
        s_onRoundResult.Handler?.Invoke(false, agreed.RowIndex, agreed.ColumnIndex);
        UpdateScreenInAllClients((int)ZodarerudozEventsEnum.SetClientGuessResults, new ScreenDataBooleanPayload(false));
        FinishRound();
    }

    // One pick for all bots together, so that they always agree with each other.
    protected override void StartBotPicks()
    {
        var pick = DrawBotPick();
        foreach (var bot in _botPlayers.ToArray()) StartBotPick(bot, pick);
    }
}
