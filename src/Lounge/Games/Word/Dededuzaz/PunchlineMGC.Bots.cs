/*
 * Plays the part of the phones for bot players. UpdateBotsPhase takes a phase and starts a delayed
 * routine for each input it expects of a bot; after its wait the routine hands the input to the
 * same SetPlayer methods that serve the phones, so their checks hold for bots too. Running
 * routines sit in _tickRoutines: scheduling under a key stops the routine already there, and a
 * routine whose wait is over removes its own key. Phases without player input stop them all.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;
using Lounge.Games.Word.Dededuzaz.Payloads;

namespace Lounge.Games.Word.Dededuzaz;

public sealed partial class PunchlineMGC
{
    public const string BotsTag = "[PunchlineMGC.Bots]";
    public const string RoutineRunningWarning = BotsTag + " A routine tick is already running for this bot: {0}";
    public const string BotFallbackAnswerFormat = "Look! {0} is a nice robot!";

    /// <summary>A bot acts on a scheduling when this is at least a draw from 0 to 99: 100 always, below 0 never.</summary>
    internal int _botChanceToAnswer = 100;

    /// <summary>
    /// The key is the bot's connection id for votes and bonus questions, and a number made of
    /// connection id and prompt index for answers, because a bot can owe two answers at the same
    /// time.
    /// </summary>
    private readonly Dictionary<int, Routine> _tickRoutines = [];

    public int PendingBotRoutines => _tickRoutines.Count;

    /// <summary>
    /// ToList takes a copy, so a change to PlayersData while the bots are being scheduled does not
    /// break the loop.
    /// </summary>
    private IEnumerable<PlayerData> Bots => PlayersData.Values.Where(p => p.IsBot).ToList();

    public void UpdateBotsPhase(PunchlineGamePhase gamePhase)
    {
        switch (gamePhase)
        {
            case PunchlineGamePhase.WriteAnswer:
                if (!_questionsByRound.TryGetValue(_currentRoundIndex, out var prompts)) break;
                foreach (var q in prompts)
                    foreach (var author in new[] { q.Player1AnswerData?.PlayerData, q.Player2AnswerData?.PlayerData })
                        if (author is { IsBot: true }) ScheduleBotRoundInput(author, q.QuestionLibraryIndex);
                break;
            case PunchlineGamePhase.VoteAnswer:
                if (_currentFaceOffQuestion is not { } current) break;
                // The two authors are left out because SetPlayerVote refuses a vote on one's own
                // prompt.
                foreach (var bot in Bots)
                    if (!current.PlayerHasQuestion(bot.ConnectionId)) ScheduleBotVoteNormalAnswer(bot, current);
                break;
            case PunchlineGamePhase.FinalRoundWriteQuestion:
                foreach (var bot in Bots) ScheduleBotQuestion(bot);
                break;
            case PunchlineGamePhase.FinalRoundVoteQuestion:
                foreach (var bot in Bots) ScheduleBotVoteBonusRoundQuestion(bot);
                break;
            case PunchlineGamePhase.FinalRoundWriteAnswer:
                // The bonus round has one shared question, so there is no prompt index to pass;
                // SetPlayerRoundInput does not read it in that round.
                foreach (var bot in Bots) ScheduleBotRoundInput(bot, -1);
                break;
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                if (_selectedBonusRoundQuestion is not { } chosen) break;
                foreach (var bot in Bots) ScheduleBotVoteBonusRoundAnswer(bot, chosen);
                break;
            default:
                StopAllBotTicks();
                break;
        }
    }

    public void StopAllBotTicks()
    {
        foreach (var routine in _tickRoutines.Values) StopRoutine(routine);
        _tickRoutines.Clear();
    }

    /// <summary>
    /// Stops the routine still waiting under this key, so that one key never has two routines that
    /// would both hand in an input.
    /// </summary>
    public void CheckForRunningBotRoutines(int routineId)
    {
        if (!_tickRoutines.Remove(routineId, out var routine)) return;
        Log.Warning(RoutineRunningWarning, routineId);
        StopRoutine(routine);
    }

    /// <summary>
    /// With 50 the draws 0 to 50 pass, which is 51 in 100; with 0 only the draw 0 passes.
    /// </summary>
    private bool PassesChance() => _botChanceToAnswer >= Rng.Next(100);

    public void ScheduleBotRoundInput(PlayerData bot, int questionIndex)
    {
        // Bot 7 gets key 7012 for prompt 12 and 7030 for prompt 30, so its two answers wait side
        // by side. Keys of different bots stay apart for prompt indexes 0 to 999.
        var key = bot.ConnectionId * 1000 + questionIndex;
        CheckForRunningBotRoutines(key);
        if (!PassesChance()) return;
        _tickRoutines[key] = StartRoutine(WaitForBotAnswerTick(bot, questionIndex, key));
    }

    public void ScheduleBotQuestion(PlayerData bot)
    {
        CheckForRunningBotRoutines(bot.ConnectionId);
        if (!PassesChance()) return;
        _tickRoutines[bot.ConnectionId] = StartRoutine(WaitForBotQuestionTick(bot));
    }

    public void ScheduleBotVoteNormalAnswer(PlayerData bot, PunchlineQuestionData question)
    {
        CheckForRunningBotRoutines(bot.ConnectionId);
        if (!PassesChance()) return;
        // 0 and 1 are the two options that SetPlayerVote accepts.
        var option = Rng.Next(2);
        _tickRoutines[bot.ConnectionId] = StartRoutine(WaitForBotVoteTick(bot, option, question.QuestionLibraryIndex));
    }

    // Bots choose among the other players' entries, like the phones' options (a vote for one's own is refused).
    public void ScheduleBotVoteBonusRoundQuestion(PlayerData bot)
    {
        CheckForRunningBotRoutines(bot.ConnectionId);
        if (!PassesChance()) return;
        var others = _bonusRoundQuestions.FindAll(q => q.PlayerId != bot.ConnectionId);
        if (others.Count == 0) return;
        // The option of a bonus vote is the connection id of the entry's author, not a position in
        // the list.
        var option = others[Rng.Next(others.Count)].PlayerId;
        _tickRoutines[bot.ConnectionId] = StartRoutine(WaitForBotVoteTick(bot, option, -1));
    }

    public void ScheduleBotVoteBonusRoundAnswer(PlayerData bot, PunchlineBonusQuestionData question)
    {
        CheckForRunningBotRoutines(bot.ConnectionId);
        if (!PassesChance() || question.AnswersByPlayer.Count < 2) return;
        var others = question.AnswersByPlayer.Keys.Where(id => id != bot.ConnectionId).ToList();
        if (others.Count == 0) return;
        var option = others[Rng.Next(others.Count)];
        _tickRoutines[bot.ConnectionId] = StartRoutine(WaitForBotVoteTick(bot, option, -1));
    }

    // Between 3 s and a third of the last started limit (either way round when the third is shorter).
    private float BotWriteWait()
    {
        // A limit of 45 s gives a wait of 3 to 15 s; a limit of 6 s gives 2 to 3 s.
        var third = _currentPhaseDuration / 3f;
        var (low, high) = third >= 3f ? (3f, third) : (third, 3f);
        return low + (float)Rng.NextDouble() * (high - low);
    }

    private IEnumerator WaitForBotAnswerTick(PlayerData bot, int questionLibraryIndex, int key)
    {
        yield return new WaitForSeconds(BotWriteWait());
        // The key goes before any exit below, so a finished routine is not counted as pending or
        // reported as still running by the next scheduling.
        _tickRoutines.Remove(key);
        if (!_canReceiveClientEvents) yield break;
        var answers = _libraryRandomAnswersTexts;
        // Without a loaded answer library the bot falls back to a sentence with its own name, so
        // it still hands in an answer.
        var text = answers is { Count: > 0 } ? answers[Rng.Next(answers.Count)] : string.Format(System.Globalization.CultureInfo.InvariantCulture, BotFallbackAnswerFormat, bot.PlayerName);
        SetPlayerRoundInput(bot, new PunchlineClientResponsePayload(questionLibraryIndex, text));
    }

    private IEnumerator WaitForBotQuestionTick(PlayerData bot)
    {
        yield return new WaitForSeconds(BotWriteWait());
        _tickRoutines.Remove(bot.ConnectionId);
        // The empty library has to be ruled out here, since indexing it would throw. The text is
        // picked from the whole library without using up a prompt, so it may be one that was
        // already played.
        if (_gamePhase != PunchlineGamePhase.FinalRoundWriteQuestion || !_canReceiveClientEvents || _libraryQuestionTexts.Count == 0) yield break;
        SetPlayerBonusRoundQuestion(bot, _libraryQuestionTexts[Rng.Next(_libraryQuestionTexts.Count)]);
    }

    private IEnumerator WaitForBotVoteTick(PlayerData bot, int optionIndex, int questionLibraryIndex)
    {
        yield return new WaitForSeconds(5f + (float)Rng.NextDouble() * 5f);
        _tickRoutines.Remove(bot.ConnectionId);
        if (!_canReceiveClientEvents) yield break;
        // The phase at the end of the wait decides, not the one at scheduling. A vote that comes
        // too late for its prompt is then refused by SetPlayerVote, as the prompt index was fixed
        // at scheduling.
        switch (_gamePhase)
        {
            case PunchlineGamePhase.VoteAnswer:
                SetPlayerVote(bot, new PunchlineClientVotePayload(questionLibraryIndex, optionIndex));
                break;
            case PunchlineGamePhase.FinalRoundVoteQuestion:
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                SetPlayerBonusRoundVote(bot, new PunchlineClientVotePayload(-1, optionIndex));
                break;
        }
    }
}
