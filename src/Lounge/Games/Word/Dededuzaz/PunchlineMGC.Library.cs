/*
 * Supplies the prompts of the normal rounds and the ready-made answers of the bots. The
 * TryConfigure methods read both libraries from localized texts, and a prompt is known by its
 * position in the split text. GenerateQuestionsForNormalRound registers a list for the current
 * round, lets GenerateFaceOffQuestionsForPlayers draw prompts and assign authors, then sends each
 * prompt to its two authors. Drawing uses up a list of open indexes that outlives the single game
 * and is refilled when empty. GetRoundQuestion finds a prompt again when an answer or vote
 * arrives.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Extensions;
using Lounge.Party.Players;
using Lounge.UI.Helpers;
using Lounge.Games.Word.Dededuzaz.Payloads;

namespace Lounge.Games.Word.Dededuzaz;

public sealed partial class PunchlineMGC
{
    public const string LibrarySeparator = ";;";
    public const string QuestionLibraryError = "[PunchlineMGC.TryConfigureAvailableLibraryQuestions] Catastrophic error: {0}";
    public const string RandomAnswersError = "[PunchlineMGC.TryConfigureAvailableRandomAnswers] Catastrophic error: {0}";
    public const string NoQuestionTermMessage = "No question library term is configured";
    public const string NoQuestionsMessage = "No question available in library";
    public const string NoAnswersTermMessage = "No random answers library term is configured";
    public const string NoAnswersMessage = "No answers available in library";
    public const string RefreshingLibraryError = "[PunchlineMGC.GetNextAvailableLibraryQuestionText] No more questions available, refreshing library...";
    public const string GenerateTag = "[PunchlineMiniGameController.GenerateQuestionsForNormalRound] ";
    public const string NoNewQuestionMessage = "Could not get a new question";
    public const string SetPlayerWithQuestionError = GenerateTag + "Could not set player {0} with question {1}";
    public const string GeneratedLog = GenerateTag + "Generated {0} question for round ";
    public const string LastNotFilledLog = GenerateTag + "Last question was not filled up. Removing it.";
    public const string InvalidQuestionError = GenerateTag + "Invalid question in round {0}";
    public const string InvalidAuthorsError = GenerateTag + "Invalid number of players with question!";
    public const string QuestionAuthorsLog = GenerateTag + "{0} - {1}, {2}";
    public const string GenerateCatastrophicError = GenerateTag + "Catastrophic error: {0}";
    public const string GenerateDialogText = "Error generating questions";
    public const string NoRoundQuestionsError = "[PunchlineMiniGameController.GetRoundQuestion] No questions generated for round {0}";

    /// <summary>The term whose text holds every prompt, separated by ";;".</summary>
    internal string _questionLibraryTerm = "DEDEDUZAZ/QUESTION_LIBRARY";

    /// <summary>The term whose text holds the ready-made answers of the bots, separated by ";;".</summary>
    internal string _randomAnswerLibraryTerm = "DEDEDUZAZ/RANDOM_ANSWERS";

    // The prompts not drawn yet, kept on the device across the games of one run: a new game goes on drawing where
    // the last one stopped, and the library is refilled only when it runs out. Keyed by the library's term and size.
    private static readonly DeviceLocal<(string Term, int Count, List<int> Available)?> s_undrawnPrompts = new();

    /// <summary>
    /// The position in this list is the QuestionLibraryIndex that goes to the phones and comes back
    /// with answers and votes.
    /// </summary>
    private List<string> _libraryQuestionTexts = [];
    /// <summary>
    /// Stays null until TryConfigureAvailableRandomAnswers has succeeded; bots then use their
    /// fallback sentence.
    /// </summary>
    private List<string>? _libraryRandomAnswersTexts;
    /// <summary>
    /// Can be the very list held in s_undrawnPrompts, so removing an index here uses the prompt up
    /// for the next game as well.
    /// </summary>
    private List<int> _availableLibraryQuestionIndexes = [];
    private readonly Dictionary<int, List<PunchlineQuestionData>> _questionsByRound = [];

    public IReadOnlyList<string> LibraryQuestionTexts => _libraryQuestionTexts;
    public IReadOnlyList<string>? LibraryRandomAnswersTexts => _libraryRandomAnswersTexts;
    public IReadOnlyList<int> AvailableLibraryQuestionIndexes => _availableLibraryQuestionIndexes;
    public IReadOnlyDictionary<int, List<PunchlineQuestionData>> QuestionsByRound => _questionsByRound;

    private static Random Rng => DeviceRuntime.Current?.Random ?? Random.Shared;

    // The term's text in the current language; a term the front does not know reads as empty.
    private static string ReadTerm(string? term)
    {
        if (string.IsNullOrWhiteSpace(term)) return "";
        var text = LocalizationUtils.Translate(term);
        // A result of the term between two # signs is taken as the mark of an unknown term and
        // must not end up as a prompt.
        return text == "#" + term + "#" ? "" : text;
    }

    /// <summary>The entries of a library text, empty ones kept.</summary>
    public static List<string> SplitLibrary(string text) => [.. text.Split(LibrarySeparator)];

    /// <summary>Reads the library; the prompts still undrawn in this run are kept unless <paramref name="refill"/>, or the library changed term or size.</summary>
    public bool TryConfigureAvailableLibraryQuestions(bool refill = false)
    {
        var text = ReadTerm(_questionLibraryTerm);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error(QuestionLibraryError, NoQuestionTermMessage);
            return false;
        }
        _libraryQuestionTexts = SplitLibrary(text);
        if (_libraryQuestionTexts.Count == 0)
        {
            Log.Error(QuestionLibraryError, NoQuestionsMessage);
            return false;
        }
        var count = _libraryQuestionTexts.Count;
        // The kept indexes fit only a library of the same term and size. A text in another
        // language with the same number of entries goes on with them, as the texts were read anew
        // above.
        if (!refill && DeviceRuntime.Current is not null && s_undrawnPrompts.Value is { } kept && kept.Term == _questionLibraryTerm && kept.Count == count
            && kept.Available.Count > 0)
        {
            // Takes over the kept list itself, not a copy, so later draws need no writing back.
            _availableLibraryQuestionIndexes = kept.Available;
            return true;
        }
        _availableLibraryQuestionIndexes = [.. Enumerable.Range(0, count)];
        // Stores the same list that the draws shorten. Without a current device nothing is kept,
        // and the indexes last only as long as this controller.
        if (DeviceRuntime.Current is not null) s_undrawnPrompts.Value = (_questionLibraryTerm, count, _availableLibraryQuestionIndexes);
        return true;
    }

    public bool TryConfigureAvailableRandomAnswers()
    {
        var text = ReadTerm(_randomAnswerLibraryTerm);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error(RandomAnswersError, NoAnswersTermMessage);
            return false;
        }
        _libraryRandomAnswersTexts = SplitLibrary(text);
        if (_libraryRandomAnswersTexts.Count == 0)
        {
            Log.Error(RandomAnswersError, NoAnswersMessage);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Draws a random prompt and uses it up. An empty list is refilled first; if the library cannot
    /// be read then, the result is false with index -1 and an empty text.
    /// </summary>
    public bool GetNextAvailableLibraryQuestionText(out int index, out string questionText)
    {
        if (_availableLibraryQuestionIndexes.Count == 0)
        {
            Log.Error(RefreshingLibraryError);
            if (!TryConfigureAvailableLibraryQuestions(refill: true))
            {
                index = -1;
                questionText = "";
                return false;
            }
            // A fresh pass drawn in the middle of a round leaves out this round's prompts, so no author gets a
            // second copy of a prompt that answers and votes could not tell apart.
            if (_questionsByRound.TryGetValue(_currentRoundIndex, out var drawn) && drawn.Count < _availableLibraryQuestionIndexes.Count)
                foreach (var q in drawn) _availableLibraryQuestionIndexes.Remove(q.QuestionLibraryIndex);
        }
        _availableLibraryQuestionIndexes.Shuffle();
        index = _availableLibraryQuestionIndexes[0];
        questionText = _libraryQuestionTexts[index];
        _availableLibraryQuestionIndexes.RemoveAt(0);
        return true;
    }

    /// <summary>
    /// All present players start as eligible voters; TryGiveSlot strikes the authors later. Returns
    /// null when no prompt could be drawn.
    /// </summary>
    public PunchlineQuestionData? GetRandomAvailableQuestion()
    {
        if (!GetNextAvailableLibraryQuestionText(out var index, out var text)) return null;
        return new PunchlineQuestionData
        {
            QuestionLibraryIndex = index,
            QuestionText = text,
            Round = _currentRoundIndex,
            PlayersEligibleToVote = [.. PlayersData.Keys],
            VotesByPlayer = [],
        };
    }

    public void GenerateQuestionsForNormalRound()
    {
        try
        {
            var round = new List<PunchlineQuestionData>();
            // The list is registered before it is filled, because pairing looks it up by round and
            // a refill in the middle reads the prompts drawn so far from it.
            _questionsByRound[_currentRoundIndex] = round;
            GenerateFaceOffQuestionsForPlayers();
            foreach (var question in round)
            {
                if (question is null)
                {
                    Log.Error(InvalidQuestionError, _currentRoundIndex);
                    continue;
                }
                if (question.Player1AnswerData?.PlayerData is not { } first || question.Player2AnswerData?.PlayerData is not { } second)
                {
                    Log.Error(InvalidAuthorsError);
                    continue;
                }
                Log.Info(QuestionAuthorsLog, question.QuestionLibraryIndex, first.ConnectionId, second.ConnectionId);
                var payload = new PunchlineQuestionPayload(question.QuestionLibraryIndex, question.QuestionText);
                // Sending starts after the pairing is complete, so a prompt removed for lack of
                // authors does not reach a phone.
                UpdateScreenOnClient((int)PunchlineEventsEnum.ServerAddNormalRoundQuestion, first, payload);
                UpdateScreenOnClient((int)PunchlineEventsEnum.ServerAddNormalRoundQuestion, second, payload);
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Error(GenerateCatastrophicError, e.Message);
            FeedbackInvoker?.InvokeCatastrophicErrorDialog(GenerateDialogText);
        }
    }

    /// <summary>Draws one prompt per player and pairs them in a ring: every player writes two prompts, every prompt has two authors.</summary>
    public void GenerateFaceOffQuestionsForPlayers()
    {
        var round = _questionsByRound[_currentRoundIndex];
        var n = PlayersData.Count;
        var unfilled = new List<PunchlineQuestionData>(n);
        for (var i = 0; i < n; i++)
        {
            var question = GetRandomAvailableQuestion() ?? throw new InvalidOperationException(NoNewQuestionMessage);
            round.Add(question);
            unfilled.Add(question);
        }
        var players = new List<PlayerData>(PlayersData.Values);
        players.Shuffle();
        // Repeating the first player at the end closes the ring. Players A, B, C become A, B, C,
        // A, which gives the pairs AB, BC and CA; with two players both prompts go to the same
        // pair.
        if (players.Count > 0) players.Add(players[0]);
        // The last prompt is filled first, then the others from the front. It stays in unfilled
        // until it has both authors, whereas later ones are taken out when picked.
        var current = unfilled.Count > 0 ? unfilled[^1] : null;
        for (var pass = 0; pass < n; pass++)
        {
            if (current is null)
            {
                if (unfilled.Count == 0) break;
                current = unfilled[0];
                unfilled.RemoveAt(0);
            }
            if (players.Count < 2) break;
            var a = players[0];
            var b = players[1];
            var slotA = TryGiveSlot(current, a);
            var slotB = TryGiveSlot(current, b);
            // A refused slot keeps the same prompt and the same pair for the next pass; the limit
            // of n passes ends the loop then.
            if (!(slotA && slotB)) continue;
            unfilled.Remove(current);
            current = null;
            // Only the first of the pair leaves, so the second opens the next pair and gets a
            // second prompt.
            players.RemoveAt(0);
            if (players.Count <= 1) break;
        }
        Log.Info(GeneratedLog, round.Count);
        // A prompt still in hand lacks an author and would have no face-off, so it is taken out of
        // the round.
        if (current is not null)
        {
            Log.Info(LastNotFilledLog);
            round.Remove(current);
        }
    }

    private static bool TryGiveSlot(PunchlineQuestionData question, PlayerData player)
    {
        if (!question.SetPlayerWithQuestion(player))
        {
            Log.Error(SetPlayerWithQuestionError, player.ConnectionId, question.QuestionLibraryIndex);
            return false;
        }
        // Struck only after the slot was granted, so a player who was refused keeps the right to
        // vote on this prompt.
        question.PlayersEligibleToVote.Remove(player.ConnectionId);
        return true;
    }

    /// <summary>
    /// Finds a prompt by its library index within one round; -1 stands for the current round. A
    /// round without prompts is logged here, while an unknown index only gives false and null, and
    /// the caller logs it.
    /// </summary>
    public bool GetRoundQuestion(int questionIndex, out PunchlineQuestionData? question, int overrideCurrentRound = -1)
    {
        var round = overrideCurrentRound == -1 ? _currentRoundIndex : overrideCurrentRound;
        question = null;
        if (!_questionsByRound.TryGetValue(round, out var prompts))
        {
            Log.Error(NoRoundQuestionsError, round);
            return false;
        }
        question = prompts.Find(q => q.QuestionLibraryIndex == questionIndex);
        return question is not null;
    }
}
