using System.Globalization;
using System.Text;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sample;

/// <summary>
/// The developer's test bed of the framework on the host: at the host's keyboard, 1 and 2 open screens no phone has
/// and 3 sends every phone an arithmetic question; a right answer scores 50 in the game's own score table (each
/// player's answer to a question counts once).
/// </summary>
public sealed class SampleGameMGC : BaseMiniGameController
{
    public const int ScorePerCorrectQuestion = 50;
    public const string QuestionFormat = "({0} x {1}) + {2} - {3} = ?";
    public const string FirstUnknownScreen = "ABC";
    public const string SecondUnknownScreen = "BLABLABLA";
    public const Key FirstScreenKey = Key.Digit1;
    public const Key SecondScreenKey = Key.Digit2;
    public const Key QuestionKey = Key.Digit3;

    /// <summary>A question id is a GUID's 36 characters; a longer one from a phone is refused as it is.</summary>
    public const int MaxQuestionIdLength = 36;

    public const string RoundFinishLog = "[SampleGameMGC.OnRoundFinish] Score:\n{0}";
    public const string UnknownQuestionError = "[SampleGameMGC.OnQuestionAnswered] Aborting: QuestionId not found ({0}). From Player: {1} ({2})";
    public const string RepeatedAnswerWarning = "[SampleGameMGC.OnQuestionAnswered] Dropped a further answer of player {0} to question {1}: it answered it already.";
    public const string AnsweredLog = "[SampleGameMGC.OnQuestionAnswered] Player: {0} ({1}) Answered: {2}. Correct Answer: {3}. Correct: {4}";
    public const string MissingScoreError = "[SampleGameMGC.OnQuestionAnswered] Player score not found for Player: {0} ({1})";
    public const string ScoreLog = "[SampleGameMGC.AddScoreToPlayer] Player: {0} ({1}). Score: {2} ({3} + {4})";
    public const string LeftPlayerWarning = "[SampleGameMGC.OnRoundFinish] Player not found: {0} ({1}). Maybe it was disconnected.";
    public const string RepeatedFinishRoundWarning = "[SampleGameMGC.FinishRound] Round {0} is finishing already.";
    public const string RepeatedFinishGameWarning = "[SampleGameMGC.FinishGame] The game is finishing already.";

    private readonly Dictionary<string, int> _questionAnswersById = new(StringComparer.Ordinal);
    private readonly HashSet<(string Question, int Player)> _answered = [];
    private readonly OrderedDictionary<int, int> _scoreById = [];
    private int _finishedRound = -1;
    private bool _gameFinishing;

    /// <summary>Raised with the player and its new score whenever a score of the game's table changes.</summary>
    public event Action<PlayerData, int>? OnPlayerScoreUpdated;

    /// <summary>The framework's current game, when it is the sample.</summary>
    public static new SampleGameMGC? Instance => DoesInstanceExist() as SampleGameMGC;

    public override (int First, int Last) GameEventIdRange => ((int)SampleGameEventsEnum.QuestionAnswered, (int)SampleGameEventsEnum.QuestionAnswered);

    /// <summary>The game's own scores by connection id, in the order the entries were made.</summary>
    public IReadOnlyDictionary<int, int> ScoreById => _scoreById;

    public IReadOnlyDictionary<string, int> QuestionAnswersById => _questionAnswersById;

    public bool RoundFinishing => _finishedRound == _currentRoundIndex;

    private SampleGameConfiguration Ranges => GameConfiguration as SampleGameConfiguration ?? new SampleGameConfiguration();

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameInitializing:
                _scoreById.Clear();
                foreach (var id in PlayersData.Keys) _scoreById[id] = 0;
                break;
            case GameMessageKind.GameIntro:
                foreach (var id in PlayersData.Keys) _scoreById[id] = 0;
                break;
            case GameMessageKind.RoundFinish:
                Log.Info(RoundFinishLog, GetSortedPlayerDataByScoreText());
                break;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (State != MiniGameState.InGame || IsPaused) return;
        var input = Runtime.Input;
        if (input.WasKeyReleased(FirstScreenKey)) OpenScreenInAllClients(FirstUnknownScreen, null);
        if (input.WasKeyReleased(SecondScreenKey)) OpenScreenInAllClients(SecondUnknownScreen, null);
        if (input.WasKeyReleased(QuestionKey)) SendRandomQuestionToAllClients();
    }

    /// <summary>The question's text and right answer of the four numbers.</summary>
    public static (string Text, int Answer) Question(int a, int b, int c, int d) =>
        (string.Format(CultureInfo.InvariantCulture, QuestionFormat, a, b, c, d), unchecked((a * b) + c - d));

    /// <summary>Draws four numbers from the configured ranges and sends every player the question; answers the id.</summary>
    public string SendRandomQuestionToAllClients()
    {
        var ranges = Ranges;
        var random = Runtime.Random;
        var (text, answer) = Question(Draw(random, ranges.NumberRangeAMin, ranges.NumberRangeAMax), Draw(random, ranges.NumberRangeBMin, ranges.NumberRangeBMax),
            Draw(random, ranges.NumberRangeCMin, ranges.NumberRangeCMax), Draw(random, ranges.NumberRangeDMin, ranges.NumberRangeDMax));
        var id = Guid.NewGuid().ToString("D");
        _questionAnswersById[id] = answer;
        OpenScreenInAllClients(SampleGameClientQuestionScreen.ScreenId, new QuestionData(id, text));
        return id;
    }

    // An empty or reversed range gives its lower bound.
    private static int Draw(Random random, int min, int max) => max > min ? random.Next(min, max) : min;

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (eventKind != (int)SampleGameEventsEnum.QuestionAnswered || !payload.FromJson(out AnswerData answer)) return;
        OnQuestionAnswered(player, answer);
    }

    private void OnQuestionAnswered(PlayerData player, AnswerData answer)
    {
        var id = answer.QuestionId;
        if (id is null || id.Length > MaxQuestionIdLength || !_questionAnswersById.TryGetValue(id, out var right))
        {
            OutsideInput.Refused(LogLevel.Error, UnknownQuestionError, LogText.Quote(id, MaxQuestionIdLength), player.ConnectionId, player.PlayerName);
            return;
        }
        if (!_answered.Add((id, player.ConnectionId)))
        {
            OutsideInput.Refused(LogLevel.Warning, RepeatedAnswerWarning, player.ConnectionId, id);
            return;
        }
        var correct = answer.Answer == right;
        if (correct) AddScoreToPlayer(ScorePerCorrectQuestion, player);
        Log.Info(AnsweredLog, player.ConnectionId, player.PlayerName, answer.Answer, right, correct ? "True" : "False");
    }

    public void AddScoreToPlayer(int points, PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!_scoreById.TryGetValue(player.ConnectionId, out var old))
        {
            Log.Error(MissingScoreError, player.PlayerName, player.ConnectionId);
            old = 0;
        }
        var score = old + points;
        _scoreById[player.ConnectionId] = score;
        Log.Info(ScoreLog, player.PlayerName, player.ConnectionId, score, old, points);
        OnPlayerScoreUpdated?.Invoke(player, score);
    }

    /// <summary>The table's players still in the game with their scores, best first; an entry of a player who left is skipped.</summary>
    public List<(int Score, PlayerData Player)> GetSortedPlayerDataByScore()
    {
        var pairs = new List<(int Score, PlayerData Player)>(_scoreById.Count);
        foreach (var (id, score) in _scoreById)
        {
            if (PlayersData.TryGetValue(id, out var player)) pairs.Add((score, player));
            else Log.Warning(LeftPlayerWarning, id, "");
        }
        pairs.Sort(static (x, y) => y.Score.CompareTo(x.Score));
        return pairs;
    }

    /// <summary>One line a player: "position. name (connection id): score".</summary>
    public string GetSortedPlayerDataByScoreText()
    {
        var text = new StringBuilder();
        var position = 1;
        foreach (var (score, player) in GetSortedPlayerDataByScore())
            text.Append(CultureInfo.InvariantCulture, $"{position++}. {player.PlayerName} ({player.ConnectionId}): {score}\n");
        return text.ToString();
    }

    /// <summary>The table's players in table order: the game's own scores pick no winner.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values];

    /// <summary>Once per round: a second call in the same round queues nothing.</summary>
    public override void FinishRound()
    {
        if (RoundFinishing)
        {
            Log.Warning(RepeatedFinishRoundWarning, _currentRoundIndex);
            return;
        }
        _finishedRound = _currentRoundIndex;
        base.FinishRound();
    }

    /// <summary>Once per game.</summary>
    public override void FinishGame()
    {
        if (_gameFinishing)
        {
            Log.Warning(RepeatedFinishGameWarning);
            return;
        }
        _gameFinishing = true;
        base.FinishGame();
    }
}
