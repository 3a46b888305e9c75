/*
 * Plays the two votes of the bonus round on the host: first for a question, then for an answer to
 * it. Static events of PunchlineMGC drive it: a phase change runs PhaseTransition, which fades the
 * old phase out and shows the new one, the set events fill the options, vote events add icons, and
 * the resolution event runs Result. Both routines depend on _gamePhase, which changes only after
 * the old phase has faded. Whenever an animation ends or is skipped,
 * PunchlineServerScreen.NotifyMidRoundAnimationEnded is called.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>The host's screen of the two bonus votes: the questions or answers with their voters, then the winner card.</summary>
public sealed partial class PunchlineServerBonusRoundScreen : BaseServerGameScreen
{
    internal Text? _questionVoteText;
    internal CardUI? _questionWinnerCardUI;
    internal GameObject? _questionPhaseHeader;
    internal GameObject? _answerPhaseHeader;
    internal List<ServerVoteOptionQuestionUI> _voteOptionQuestionUIList = [];
    internal RaysBehaviour? _rays;
    /// <summary>
    /// The pause after most steps of Result, not the length of a single animation; changing it
    /// stretches the whole sequence.
    /// </summary>
    internal float _resultScoreAnimationTime = 3f;
    internal float _resultScoreAnimationEndTime = 3f;
    internal float _phaseTransitionFadeTime = 0.5f;

    /// <summary>
    /// The phase on display. It lags behind the event, since PhaseTransition assigns it after its
    /// waits.
    /// </summary>
    private PunchlineGamePhase _gamePhase = PunchlineGamePhase.None;
    /// <summary>
    /// Pairs each subscription with its removal. The events are static and outlive the screen, so
    /// OnDestroy has to clear these links.
    /// </summary>
    private readonly EventLinks _links = new();

    public PunchlineGamePhase GamePhase => _gamePhase;

    public IReadOnlyList<ServerVoteOptionQuestionUI> Options => _voteOptionQuestionUIList;

    protected override void Awake()
    {
        base.Awake();
        _links.Link<Action<PunchlineGamePhase>>(h => PunchlineMGC.OnGamePhaseChanged += h, h => PunchlineMGC.OnGamePhaseChanged -= h, p => StartRoutine(PhaseTransition(p)));
        _links.Link<Action<List<PunchlineBonusQuestionData>>>(h => PunchlineMGC.OnBonusRoundQuestionsSet += h, h => PunchlineMGC.OnBonusRoundQuestionsSet -= h, ListQuestions);
        _links.Link<Action<PunchlineBonusQuestionData>>(h => PunchlineMGC.OnBonusRoundQuestionSelected += h, h => PunchlineMGC.OnBonusRoundQuestionSelected -= h,
            q => { if (_questionVoteText is not null) _questionVoteText.Content = q.QuestionText ?? ""; });
        _links.Link<Action<PunchlineBonusQuestionData?>>(h => PunchlineMGC.OnBonusRoundAnswersSet += h, h => PunchlineMGC.OnBonusRoundAnswersSet -= h, ListAnswers);
        // A resolution outside the two bonus votes belongs to another screen and is ignored here.
        _links.Link<Action<PunchlineBonusQuestionData?>>(h => PunchlineMGC.OnBonusRoundVotingResolution += h, h => PunchlineMGC.OnBonusRoundVotingResolution -= h,
            q => { if (_gamePhase is PunchlineGamePhase.FinalRoundVoteQuestion or PunchlineGamePhase.FinalRoundVoteAnswer) StartRoutine(Result(q)); });
        // Serves both votes, because in either one an option is identified by the player who wrote
        // it. A vote for an id that no option carries adds nothing.
        Action<PlayerData, int> onVote = (player, target) => _voteOptionQuestionUIList.Find(o => o.PlayerId == target)?.AddPlayerVote(player);
        _links.Link(h => PunchlineMGC.OnPlayerRoundOptionVoteQuestion += h, h => PunchlineMGC.OnPlayerRoundOptionVoteQuestion -= h, onVote);
        _links.Link(h => PunchlineMGC.OnPlayerRoundOptionVoteAnswer += h, h => PunchlineMGC.OnPlayerRoundOptionVoteAnswer -= h, onVote);
        _questionPhaseHeader?.SetActive(false);
        _answerPhaseHeader?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _links.Clear();
    }

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null) return;
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameSetup:
            case GameMessageKind.GameFinishTransition:
                HideScreen();
                break;
            case GameMessageKind.PlayerLeave:
                var id = ((PlayerLeaveGameMsg)message).ConnectionId;
                // The leaver's id is tried on all options, so there is no need to know which one
                // they voted for.
                foreach (var option in _voteOptionQuestionUIList) option.RemovePlayerVote(id);
                break;
        }
    }

    public override void HandleScreenShow() { }

    public override void HandleScreenHide() { }

    /// <summary>
    /// The first switch leaves the phase still on display, the second enters the new one. With the
    /// fade time of 0.5 s, leaving the answer vote or ShowQuestion takes 1 s and other phases 0.5
    /// s.
    /// </summary>
    private IEnumerator PhaseTransition(PunchlineGamePhase phase)
    {
        var t = _phaseTransitionFadeTime;
        switch (_gamePhase)
        {
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                Group?.DOFade(0f, t).SetEase(Ease.InBack);
                yield return new WaitForSeconds(t);
                // Hidden only after the fade has finished, or the screen would vanish at once.
                HideScreen();
                yield return new WaitForSeconds(t);
                break;
            case PunchlineGamePhase.ShowQuestion:
                Group?.DOFade(0f, t).SetEase(Ease.InBack);
                yield return new WaitForSeconds(t);
                yield return new WaitForSeconds(t);
                break;
            case PunchlineGamePhase.None:
                // No phase has been shown yet, so there is nothing to fade: the alpha is set
                // directly, ready for the fade-in.
                if (Group is not null) Group.Alpha = 0f;
                yield return new WaitForSeconds(t);
                break;
            default:
                yield return new WaitForSeconds(t);
                break;
        }
        // From here on Result treats votes as belonging to the new phase, so this must not move
        // above the waits.
        _gamePhase = phase;
        switch (phase)
        {
            case PunchlineGamePhase.FinalRoundVoteQuestion:
                ShowScreen();
                _questionPhaseHeader?.SetActive(true);
                _answerPhaseHeader?.SetActive(false);
                // No question is chosen yet; OnBonusRoundQuestionSelected fills this line later,
                // and it stays up during the answer vote.
                if (_questionVoteText is not null) _questionVoteText.Content = "";
                ShowOptions();
                break;
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                ShowScreen();
                _questionPhaseHeader?.SetActive(false);
                _answerPhaseHeader?.SetActive(true);
                ShowOptions();
                break;
        }
    }

    private void ShowOptions()
    {
        // Only votes are cleared, since the option texts are set by ListQuestions and ListAnswers
        // through their own events.
        foreach (var option in _voteOptionQuestionUIList) option.ClearAllVotes();
        // The last winner's score and bonus stand beside the card, outside its group: cleared with it.
        _questionWinnerCardUI?.Clear();
        if (_questionWinnerCardUI?._cardGroup is { } card) card.Alpha = 0f;
        if (Group is { } group)
        {
            // Stops a fade-out still running from the phase before, which would pull against the
            // fade-in.
            group.DOKill();
            // The notification waits for the fade to finish; without a group there is no fade to
            // wait for, so it is sent at once.
            group.DOFade(1f, _phaseTransitionFadeTime).OnComplete(PunchlineServerScreen.NotifyMidRoundAnimationEnded);
        }
        else PunchlineServerScreen.NotifyMidRoundAnimationEnded();
        _rays?.ShowRays();
    }

    private void ListQuestions(List<PunchlineBonusQuestionData> questions)
    {
        foreach (var option in _voteOptionQuestionUIList) option.Clear();
        // Stops at the shorter of the two lists: questions beyond the eight options are not shown,
        // and unused options stay cleared.
        for (var i = 0; i < questions.Count && i < _voteOptionQuestionUIList.Count; i++)
            _voteOptionQuestionUIList[i].Configure(questions[i].PlayerId, questions[i].QuestionText);
    }

    private void ListAnswers(PunchlineBonusQuestionData? question)
    {
        foreach (var option in _voteOptionQuestionUIList) option.Clear();
        if (question is null) return;
        var i = 0;
        foreach (var (author, answer) in question.AnswersByPlayer)
        {
            // Answers follow the collection's own enumeration order, and those beyond the last
            // option are left out.
            if (i >= _voteOptionQuestionUIList.Count) break;
            _voteOptionQuestionUIList[i++].Configure(author, answer.AnswerText);
        }
    }

    /// <summary>
    /// Reveals the voters, then the winning text, then its author and points, and finally fades
    /// everything out. With the default times the completed sequence takes 15.5 s: five waits of 3
    /// s and one of 0.5 s. Each way out sends the notification, immediately for a null question and
    /// after the first wait when there is no best answer.
    /// </summary>
    private IEnumerator Result(PunchlineBonusQuestionData? question)
    {
        if (question is null)
        {
            PunchlineServerScreen.NotifyMidRoundAnimationEnded();
            yield break;
        }
        foreach (var option in _voteOptionQuestionUIList) option.RevealVotes();
        PunchlineServerScreen.PlaySfx(PunchlineSfxType.VotesReveal);
        yield return new WaitForSeconds(_resultScoreAnimationTime);

        PlayerData? author;
        string? text;
        int score;
        int bonus;
        // The phase tells which vote has ended: the first rewards the question's author and may
        // add a bonus, the second rewards the best answer's author, with the bonus fixed at 0.
        if (_gamePhase == PunchlineGamePhase.FinalRoundVoteQuestion) (author, text, score, bonus) = (question.PlayerData, question.QuestionText, question.VoteScore, question.BonusScore);
        else if (question.FinalRoundBestAnswerData is { } best) (author, text, score, bonus) = (best.PlayerData, best.AnswerText, best.VoteScore, 0);
        else
        {
            PunchlineServerScreen.NotifyMidRoundAnimationEnded();
            yield break;
        }
        var card = _questionWinnerCardUI;
        // Configure clears the card, so the author is covered again before the card fades in.
        card?.Configure(author, text);
        card?._cardGroup?.DOFade(1f, 0.25f);
        PunchlineServerScreen.PlaySfx(PunchlineSfxType.FinalRoundWinner);
        yield return new WaitForSeconds(_resultScoreAnimationTime);

        card?.RevealPlayer();
        // Has to precede ShowScore and ShowBonusScore, which read the stored result. The
        // percentage is 0 because this sequence does not show it.
        card?.SetRoundResults(new PlayerRoundResult(score, bonus, 0, true));
        PunchlineServerScreen.PlaySfx(PunchlineSfxType.NamesReveal);
        card?.ShowScore();
        // Lets the score's fold and text change happen before the bonus appears, so their sounds
        // do not start together.
        yield return new WaitForSeconds(0.5f);
        card?.ShowBonusScore();
        yield return new WaitForSeconds(_resultScoreAnimationTime);
        card?._cardGroup?.DOFade(0f, 0.25f);
        // The score stands outside the card's group and would stay on screen if only the card were
        // faded.
        card?._scoreText?.DOFade(0f, 0.25f);
        card?._bonusScoreText?.DOFade(0f, 0.25f);
        yield return new WaitForSeconds(_resultScoreAnimationTime);
        Group?.DOFade(0f, _phaseTransitionFadeTime);
        yield return new WaitForSeconds(_resultScoreAnimationEndTime);
        PunchlineServerScreen.NotifyMidRoundAnimationEnded();
    }
}
