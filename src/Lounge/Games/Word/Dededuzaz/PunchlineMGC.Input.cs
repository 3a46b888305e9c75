/*
 * Takes in what players send: answers, bonus questions and votes. HandleClientGameEvent filters
 * and parses a phone's event and passes it to one of the SetPlayer methods, which bots call
 * directly. These check the phase and the player's right to the input, store it in the prompt or
 * bonus entry, raise an event and call CheckForEndOfRound. Refused input is dropped, mostly with a
 * log line, and leaves the stored data as it was. The end check comes after storing, so that it
 * sees the input just made.
 */
using Lounge.Engine.Logging;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Dededuzaz.Payloads;

namespace Lounge.Games.Word.Dededuzaz;

public sealed partial class PunchlineMGC
{
    /// <summary>
    /// The placeholders of these messages are filled by position, so a change to their order has to
    /// be made at the matching log call too.
    /// </summary>
    public const string NotAllowedError = "[PunchlineMiniGameController.HandleClientGameEvent] [CHECK YOUR CODE] Not allowed to receive client events right now. "
        + "Kind: {0}, payload: {1}, player: {2} " + "_currentPhase: {3} _currentFaceOffQuestion: {4} ";
    public const string GotPayloadLog = "[PunchlineMiniGameController.HandleClientGameEvent] Got payload from client {0}: {1}";
    public const string UnreadablePayloadWarning = "[PunchlineMiniGameController.HandleClientGameEvent] Dropped event {0} of client {1}: its payload does not parse.";
    public const string GotResponseLog = "[PunchlineMiniGameController.SetPlayerRoundInput] Got response from player {0}: {1} for question {2}";
    public const string AnswerOutOfPhaseWarning = "[PunchlineMiniGameController.SetPlayerRoundInput] Dropped the answer of player {0}: answers are written in {1} only, now is {2}.";
    public const string QuestionNotFoundError = "Could not find question with index {0}";
    public const string SetResponseError = "Could not set player {0}'s response answer to question {1}";
    public const string GotVoteLog = "[PunchlineMiniGameController.SetPlayerVote] Got vote from player {0}: {1} for question {2}";
    public const string VoteQuestionNotFoundError = "[PunchlineMiniGameController.SetPlayerVote] Could not find question with index {0} for player {1}'s vote: {2}";
    public const string AlreadyVotedError = "[PunchlineQuestionData.SetPlayerVote] Player already voted on this question";
    public const string AuthorVoteError = "[PunchlineQuestionData.SetPlayerVote] Can't add vote because player {0} answered this question {1}";
    public const string InvalidOptionWarning = "[PunchlineMiniGameController.SetPlayerVote] Dropped the vote of player {0}: option {1} is neither 0 nor 1.";
    public const string VoteOutOfPhaseWarning = "[PunchlineMiniGameController.SetPlayerVote] Dropped the vote of player {0}: no prompt is under vote now ({1}).";
    public const string OtherPromptVoteWarning = "[PunchlineMiniGameController.SetPlayerVote] Dropped the vote of player {0}: prompt {1} is not the one under vote ({2}).";
    public const string NotEligibleVoteWarning = "[PunchlineMiniGameController.SetPlayerVote] Dropped the vote of player {0}: not an eligible voter of prompt {1} (joined after it was drawn).";
    public const string GotBonusQuestionLog = "[PunchlineMiniGameController.SetPlayerBonusRoundQuestion] Got a new question from player {0}: {1}";
    public const string NotBonusRoundQuestionError = "[PunchlineMiniGameController.SetPlayerBonusRoundQuestion] Not in bonus round";
    public const string BonusQuestionOutOfPhaseWarning = "[PunchlineMiniGameController.SetPlayerBonusRoundQuestion] Dropped the question of player {0}: questions are written in FinalRoundWriteQuestion only, now is {1}.";
    public const string ReplacingQuestionLog = "[PunchlineMiniGameController.SetPlayerBonusRoundQuestion] Replacing question for player {0}";
    public const string GotBonusVoteLog = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Got a new vote from player {0} for question/answer from player: {1}";
    public const string NotBonusRoundVoteError = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Not in bonus round";
    public const string NoVotePhaseError = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Not in any valid vote phase";
    public const string BonusAlreadyVotedWarning = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Dropped the vote of player {0}: already voted in this phase.";
    public const string NotBonusVoterWarning = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Dropped the vote of player {0}: it joined after this vote began.";
    public const string OwnEntryVoteWarning = "[PunchlineMiniGameController.SetPlayerBonusRoundVote] Dropped the vote of player {0}: it is for the player's own entry.";
    public const string BonusQuestionNotFoundError = "[PunchlineMiniGameController.SetPlayerBonusRoundQuestionVote] Could not find question for player {0}'s vote: {1}";
    public const string BonusAnswerNotFoundWarning = "[PunchlineMiniGameController.SetPlayerBonusRoundAnswerVote] Dropped the vote of player {0}: no answer by player {1}.";

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        // Kinds up to 10007 go from host to phone and are ignored when a phone sends them, as are
        // numbers the enum does not define. 10014 gets past this test but matches no case in the
        // switch, so it changes nothing.
        if (player is null || eventKind <= (int)PunchlineEventsEnum.ServerEndClientInteraction || !Enum.IsDefined((PunchlineEventsEnum)eventKind)) return;
        var kind = (PunchlineEventsEnum)eventKind;
        // The gate applies to phones only at this point. Bot routines do not come through here and
        // test the same flag themselves before they hand in an input.
        if (!_canReceiveClientEvents)
        {
            OutsideInput.Refused(LogLevel.Error, NotAllowedError, kind, LogText.Quote(payload ?? ""), player.ConnectionId, _gamePhase, _currentFaceOffQuestion);
            return;
        }
        Log.Info(GotPayloadLog, player.ConnectionId, LogText.Quote(payload ?? ""));
        switch (kind)
        {
            case PunchlineEventsEnum.ClientSendNormalRoundAnswer:
            // Both answer kinds share one path; SetPlayerRoundInput tells them apart by the
            // current round, not by the kind that was sent.
            case PunchlineEventsEnum.ClientSendBonusRoundAnswer:
                if (Read(payload, kind, player, out PunchlineClientResponsePayload answer)) SetPlayerRoundInput(player, answer);
                break;
            case PunchlineEventsEnum.ClientSendBonusRoundQuestion:
                if (Read(payload, kind, player, out PunchlineClientResponsePayload question)) SetPlayerBonusRoundQuestion(player, question.InputText);
                break;
            case PunchlineEventsEnum.ClientVoteNormalRoundQuestion:
                if (Read(payload, kind, player, out PunchlineClientVotePayload vote)) SetPlayerVote(player, vote);
                break;
            case PunchlineEventsEnum.ClientVoteBonusRoundQuestion:
            // One method serves both bonus votes and picks the question or the answer vote by the
            // current phase, so the kind sent by the phone does not decide it.
            case PunchlineEventsEnum.ClientVoteBonusRoundAnswer:
                if (Read(payload, kind, player, out PunchlineClientVotePayload bonusVote)) SetPlayerBonusRoundVote(player, bonusVote);
                break;
        }
    }

    // A payload that does not parse is dropped: its defaults would reach a real prompt or author.
    private static bool Read<T>(string? payload, PunchlineEventsEnum kind, PlayerData player, out T value)
    {
        if (payload.FromJson(out value)) return true;
        OutsideInput.Refused(LogLevel.Warning, UnreadablePayloadWarning, kind, player.ConnectionId);
        return false;
    }

    /// <summary>
    /// Stores an answer to one prompt of a normal round or to the shared question of the bonus
    /// round. The finished event is raised once the player owes nothing more: after the second
    /// prompt in a normal round, after the answer in the bonus round.
    /// </summary>
    public void SetPlayerRoundInput(PlayerData player, PunchlineClientResponsePayload response)
    {
        var text = PunchlineText.Clean(response.InputText);
        Log.Info(GotResponseLog, player.ConnectionId, LogText.Quote(text), response.QuestionIndex);
        // Each kind of round has one phase for writing answers; an answer that arrives in another
        // phase, such as one from a late bot routine, is dropped here.
        var writing = IsBonusRound ? PunchlineGamePhase.FinalRoundWriteAnswer : PunchlineGamePhase.WriteAnswer;
        if (_gamePhase != writing)
        {
            Log.Warning(AnswerOutOfPhaseWarning, player.ConnectionId, writing, _gamePhase);
            return;
        }
        if (IsBonusRound)
        {
            // The prompt index of the response is not used in the bonus round, since there is one
            // chosen question for all; bots send -1.
            if (_selectedBonusRoundQuestion is not { } chosen) return;
            chosen.SetPlayerAnswer(player, text);
        }
        else
        {
            if (!GetRoundQuestion(response.QuestionIndex, out var question) || question is null)
            {
                Log.Error(QuestionNotFoundError, response.QuestionIndex);
                return;
            }
            if (!question.SetPlayerAnswer(player.ConnectionId, text))
            {
                Log.Error(SetResponseError, player.ConnectionId, response.QuestionIndex);
                return;
            }
            // A player usually writes two prompts per normal round. After the first one the end
            // check still runs, but the finished event is held back until the other is answered as
            // well.
            if (HasUnansweredPrompt(player.ConnectionId))
            {
                CheckForEndOfRound();
                return;
            }
        }
        s_onPlayerRoundInputFinished.Handler?.Invoke(player.ConnectionId);
        CheckForEndOfRound();
    }

    /// <summary>
    /// Looks through both author slots of this round's prompts. An empty slot is passed over, and a
    /// round without prompts counts as nothing left to answer.
    /// </summary>
    private bool HasUnansweredPrompt(int connectionId)
    {
        if (!_questionsByRound.TryGetValue(_currentRoundIndex, out var prompts)) return false;
        foreach (var q in prompts)
        {
            if (q.Player1AnswerData is { } a && a.PlayerId == connectionId && !a.IsAnswered) return true;
            if (q.Player2AnswerData is { } b && b.PlayerId == connectionId && !b.IsAnswered) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes a vote on the prompt now in the face-off. The checks run from the general to the
    /// particular, and nothing is stored until the last one has passed, so a player whose vote was
    /// refused can still vote.
    /// </summary>
    public void SetPlayerVote(PlayerData player, PunchlineClientVotePayload vote)
    {
        Log.Info(GotVoteLog, player.ConnectionId, vote.VoteOptionIndex, vote.QuestionIndex);
        if (_gamePhase != PunchlineGamePhase.VoteAnswer || _currentFaceOffQuestion is null)
        {
            Log.Warning(VoteOutOfPhaseWarning, player.ConnectionId, _gamePhase);
            return;
        }
        if (!GetRoundQuestion(vote.QuestionIndex, out var question) || question is null)
        {
            Log.Error(VoteQuestionNotFoundError, vote.QuestionIndex, player.ConnectionId, vote.VoteOptionIndex);
            return;
        }
        // Only the prompt under vote takes votes: a vote for another one would count towards this vote's end.
        if (!ReferenceEquals(question, _currentFaceOffQuestion))
        {
            Log.Warning(OtherPromptVoteWarning, player.ConnectionId, vote.QuestionIndex, _currentFaceOffQuestion.QuestionLibraryIndex);
            return;
        }
        // The comparison with true also covers an empty author slot or a missing voter list, which
        // both count as no vote yet.
        if (question.Player1AnswerData?.PlayersThatVoted?.Contains(player.ConnectionId) == true
            || question.Player2AnswerData?.PlayersThatVoted?.Contains(player.ConnectionId) == true)
        {
            Log.Error(AlreadyVotedError);
            return;
        }
        // Authors were already struck from the eligible voters when they got the prompt; testing
        // them first gives the log the exact reason.
        if (question.PlayerHasQuestion(player.ConnectionId))
        {
            Log.Error(AuthorVoteError, player.ConnectionId, question.QuestionLibraryIndex);
            return;
        }
        // The eligible voters were fixed when the prompt was drawn, so somebody who joined later
        // is not among them.
        if (!question.PlayersEligibleToVote.Contains(player.ConnectionId))
        {
            Log.Warning(NotEligibleVoteWarning, player.ConnectionId, question.QuestionLibraryIndex);
            return;
        }
        // An option that names no answer would count as a vote taken and could end the vote for everybody.
        if (vote.VoteOptionIndex is not (0 or 1))
        {
            Log.Warning(InvalidOptionWarning, player.ConnectionId, vote.VoteOptionIndex);
            return;
        }
        question.AddPlayerVote(player.ConnectionId, vote.VoteOptionIndex);
        // Keeps a player in the list once, so a count of it is a count of voters.
        if (!_playersThatVotedThisPhase.Contains(player.ConnectionId)) _playersThatVotedThisPhase.Add(player.ConnectionId);
        s_onPlayerRoundOptionVoteQuestion.Handler?.Invoke(player, vote.VoteOptionIndex);
        CheckForEndOfRound();
    }

    /// <summary>
    /// Stores the question a player proposes for the bonus round. Sending again within the phase is
    /// allowed and replaces the text, so a player has at most one entry, found by connection id.
    /// </summary>
    public void SetPlayerBonusRoundQuestion(PlayerData player, string? questionText)
    {
        var text = PunchlineText.Clean(questionText);
        Log.Info(GotBonusQuestionLog, player.ConnectionId, LogText.Quote(text));
        if (!IsBonusRound)
        {
            Log.Error(NotBonusRoundQuestionError);
            return;
        }
        if (_gamePhase != PunchlineGamePhase.FinalRoundWriteQuestion)
        {
            Log.Warning(BonusQuestionOutOfPhaseWarning, player.ConnectionId, _gamePhase);
            return;
        }
        if (_bonusRoundQuestions.Find(q => q.PlayerId == player.ConnectionId) is { } known)
        {
            Log.Info(ReplacingQuestionLog, player.ConnectionId);
            // Changing the text in place keeps the entry's position in the list and its eligible
            // voters.
            known.QuestionText = text;
        }
        else
        {
            var question = new PunchlineBonusQuestionData(player, text);
            // Everybody present now except the author is noted as eligible.
            // SetPlayerBonusRoundVote does not read this set; it admits voters by _bonusVoters.
            foreach (var id in PlayersData.Keys)
                if (id != player.ConnectionId) question.PlayersEligibleToVote.Add(id);
            _bonusRoundQuestions.Add(question);
        }
        s_onPlayerRoundInputFinished.Handler?.Invoke(player.ConnectionId);
        CheckForEndOfRound();
    }

    /// <summary>
    /// Common entrance for both bonus votes. VoteOptionIndex is the connection id of the entry's
    /// author here: option 5 is the entry of player 5, and player 5 is refused if he sends it.
    /// </summary>
    public void SetPlayerBonusRoundVote(PlayerData player, PunchlineClientVotePayload vote)
    {
        Log.Info(GotBonusVoteLog, player.ConnectionId, vote.VoteOptionIndex);
        if (!IsBonusRound)
        {
            Log.Error(NotBonusRoundVoteError);
            return;
        }
        if (_gamePhase is not (PunchlineGamePhase.FinalRoundVoteAnswer or PunchlineGamePhase.FinalRoundVoteQuestion))
        {
            Log.Error(NoVotePhaseError);
            return;
        }
        // One vote per player and phase, never for the player's own entry: the phones offer only that.
        if (_playersThatVotedThisPhase.Contains(player.ConnectionId))
        {
            Log.Warning(BonusAlreadyVotedWarning, player.ConnectionId);
            return;
        }
        if (!_bonusVoters.Contains(player.ConnectionId))
        {
            Log.Warning(NotBonusVoterWarning, player.ConnectionId);
            return;
        }
        if (vote.VoteOptionIndex == player.ConnectionId)
        {
            Log.Warning(OwnEntryVoteWarning, player.ConnectionId);
            return;
        }
        // The phase was narrowed to two values above, so what is not the answer vote must be the
        // question vote.
        if (_gamePhase == PunchlineGamePhase.FinalRoundVoteAnswer) SetPlayerBonusRoundAnswerVote(player, vote);
        else SetPlayerBonusRoundQuestionVote(player, vote);
    }

    /// <summary>
    /// Does not test for a second vote or a vote for one's own entry; SetPlayerBonusRoundVote does
    /// that, so votes have to come through it.
    /// </summary>
    public void SetPlayerBonusRoundQuestionVote(PlayerData player, PunchlineClientVotePayload vote)
    {
        if (_gamePhase != PunchlineGamePhase.FinalRoundVoteQuestion)
        {
            CheckForEndOfRound();
            return;
        }
        // A vote for a player without an entry is dropped before the voter is listed, which leaves
        // him free to vote again.
        if (_bonusRoundQuestions.Find(q => q.PlayerId == vote.VoteOptionIndex) is not { } question)
        {
            Log.Error(BonusQuestionNotFoundError, player.ConnectionId, vote.VoteOptionIndex);
            return;
        }
        question.AddPlayerVoteQuestion(player.ConnectionId);
        _playersThatVotedThisPhase.Add(player.ConnectionId);
        s_onPlayerRoundOptionVoteQuestion.Handler?.Invoke(player, vote.VoteOptionIndex);
        CheckForEndOfRound();
    }

    /// <summary>
    /// Like the question vote, this leaves the checks on the voter to SetPlayerBonusRoundVote and
    /// tests only that a question is chosen and that the named player has answered it.
    /// </summary>
    public void SetPlayerBonusRoundAnswerVote(PlayerData player, PunchlineClientVotePayload vote)
    {
        if (_selectedBonusRoundQuestion is not { } chosen || !chosen.AnswersByPlayer.ContainsKey(vote.VoteOptionIndex))
        {
            Log.Warning(BonusAnswerNotFoundWarning, player.ConnectionId, vote.VoteOptionIndex);
            return;
        }
        chosen.AddPlayerVoteAnswer(player.ConnectionId, vote.VoteOptionIndex);
        s_onPlayerRoundOptionVoteAnswer.Handler?.Invoke(player, vote.VoteOptionIndex);
        // The voter is listed after the event here but before it in the question vote, so a
        // handler that reads the list sees it without this player. The end check needs him in it
        // and therefore stays last.
        _playersThatVotedThisPhase.Add(player.ConnectionId);
        CheckForEndOfRound();
    }
}
