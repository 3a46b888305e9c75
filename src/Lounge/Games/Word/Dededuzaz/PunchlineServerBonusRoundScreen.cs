/*
 * Runs the host's display of the two bonus votes from PunchlineMGC's static events, which Awake
 * subscribes to and OnDestroy releases. A phase change starts PhaseTransition, which fades out the
 * old phase, records the new one and, for a bonus vote, has ShowOptions fade the slots in. The
 * question and answer events fill those slots, and vote events add voter icons to them. The
 * resolution event starts Result, which reveals the votes and then the winner card. Both
 * coroutines report their end through PunchlineServerScreen.NotifyMidRoundAnimationEnded and
 * depend on _gamePhase, which changes only part-way through a transition.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The host's screen of the two bonus votes: the questions or answers with their voters, then the winner card.</summary>
public sealed class PunchlineServerBonusRoundScreen : BaseServerGameScreen
{
    public Text? _questionVoteText;
    public CardUI? _questionWinnerCardUI;
    public GameObject? _questionPhaseHeader;
    public GameObject? _answerPhaseHeader;
    public List<ServerVoteOptionQuestionUI> _voteOptionQuestionUIList = [];
    public RaysBehaviour? _rays;
    /// <summary>
    /// Length of four of the waits in Result; with the defaults a full result takes 3 + 3 + 0.5 + 3
    /// + 3 + 3 = 15.5 seconds, the last 3 being the end time below.
    /// </summary>
    public float _resultScoreAnimationTime = 3f;
    public float _resultScoreAnimationEndTime = 3f;
    public float _phaseTransitionFadeTime = 0.5f;

    /// <summary>
    /// The phase on display, not the latest announced: PhaseTransition sets it only after its
    /// waits, and the resolution handler and Result read it to tell which vote is being resolved.
    /// </summary>
    private PunchlineGamePhase _gamePhase = PunchlineGamePhase.None;
    private bool _subscribed;
    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the same delegate instances from
    /// the static events, which would otherwise go on calling a destroyed screen.
    /// </summary>
    private Action<PunchlineGamePhase>? _onPhase;
    private Action<List<PunchlineBonusQuestionData>>? _onQuestions;
    private Action<PunchlineBonusQuestionData>? _onSelected;
    private Action<PunchlineBonusQuestionData?>? _onAnswers;
    private Action<PunchlineBonusQuestionData?>? _onResolution;
    private Action<PlayerData, int>? _onVote;

    public PunchlineGamePhase GamePhase => _gamePhase;

    public IReadOnlyList<ServerVoteOptionQuestionUI> Options => _voteOptionQuestionUIList;

    protected override void Awake()
    {
        base.Awake();
        _onPhase = p => StartRoutine(PhaseTransition(p));
        _onQuestions = ListQuestions;
        _onSelected = q => { if (_questionVoteText is not null) _questionVoteText.Content = q.QuestionText ?? ""; };
        _onAnswers = ListAnswers;
        // A resolution that arrives outside the two bonus votes is ignored, and then this screen
        // sends no end notice for it.
        _onResolution = q => { if (_gamePhase is PunchlineGamePhase.FinalRoundVoteQuestion or PunchlineGamePhase.FinalRoundVoteAnswer) StartRoutine(Result(q)); };
        // The target is the player id a slot was configured with, not a slot index; a vote for an
        // id that no slot holds is dropped.
        _onVote = (player, target) => _voteOptionQuestionUIList.Find(o => o.PlayerId == target)?.AddPlayerVote(player);
        PunchlineMGC.OnGamePhaseChanged += _onPhase;
        PunchlineMGC.OnBonusRoundQuestionsSet += _onQuestions;
        PunchlineMGC.OnBonusRoundQuestionSelected += _onSelected;
        PunchlineMGC.OnBonusRoundAnswersSet += _onAnswers;
        PunchlineMGC.OnBonusRoundVotingResolution += _onResolution;
        PunchlineMGC.OnPlayerRoundOptionVoteQuestion += _onVote;
        PunchlineMGC.OnPlayerRoundOptionVoteAnswer += _onVote;
        _subscribed = true;
        _questionPhaseHeader?.SetActive(false);
        _answerPhaseHeader?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The flag is set after the last subscription, so without a completed Awake the handler
        // fields are not touched.
        if (!_subscribed) return;
        PunchlineMGC.OnGamePhaseChanged -= _onPhase!;
        PunchlineMGC.OnBonusRoundQuestionsSet -= _onQuestions!;
        PunchlineMGC.OnBonusRoundQuestionSelected -= _onSelected!;
        PunchlineMGC.OnBonusRoundAnswersSet -= _onAnswers!;
        PunchlineMGC.OnBonusRoundVotingResolution -= _onResolution!;
        PunchlineMGC.OnPlayerRoundOptionVoteQuestion -= _onVote!;
        PunchlineMGC.OnPlayerRoundOptionVoteAnswer -= _onVote!;
        _subscribed = false;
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
                // Who the leaver voted for is not looked up: the slots are all asked, and one
                // without that voter's icon does nothing.
                foreach (var option in _voteOptionQuestionUIList) option.RemovePlayerVote(id);
                break;
        }
    }

    public override void HandleScreenShow() { }

    public override void HandleScreenHide() { }

    private IEnumerator PhaseTransition(PunchlineGamePhase phase)
    {
        var t = _phaseTransitionFadeTime;
        // Chosen by the phase being left, since _gamePhase still holds it. With t = 0.5, leaving
        // the answer vote or ShowQuestion takes 1 second, any other phase 0.5.
        switch (_gamePhase)
        {
            case PunchlineGamePhase.FinalRoundVoteAnswer:
                Group?.DOFade(0f, t).SetEase(Ease.InBack);
                yield return new WaitForSeconds(t);
                HideScreen();
                yield return new WaitForSeconds(t);
                break;
            case PunchlineGamePhase.ShowQuestion:
                Group?.DOFade(0f, t).SetEase(Ease.InBack);
                yield return new WaitForSeconds(t);
                yield return new WaitForSeconds(t);
                break;
            case PunchlineGamePhase.None:
                if (Group is not null) Group.Alpha = 0f;
                yield return new WaitForSeconds(t);
                break;
            default:
                yield return new WaitForSeconds(t);
                break;
        }
        _gamePhase = phase;
        switch (phase)
        {
            case PunchlineGamePhase.FinalRoundVoteQuestion:
                ShowScreen();
                _questionPhaseHeader?.SetActive(true);
                _answerPhaseHeader?.SetActive(false);
                // Runs after the waits above, so it also wipes a question text that was set before
                // they ended.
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
        // Clear on a slot leaves its voter icons in place, so those of the previous vote are
        // removed here, before the slots fade in.
        foreach (var option in _voteOptionQuestionUIList) option.ClearAllVotes();
        if (_questionWinnerCardUI?._cardGroup is { } card) card.Alpha = 0f;
        if (Group is { } group)
        {
            // Stops a fade still running on the group, which would pull against the fade-in.
            group.DOKill();
            group.DOFade(1f, _phaseTransitionFadeTime).OnComplete(PunchlineServerScreen.NotifyMidRoundAnimationEnded);
        }
        else PunchlineServerScreen.NotifyMidRoundAnimationEnded();
        _rays?.ShowRays();
    }

    private void ListQuestions(List<PunchlineBonusQuestionData> questions)
    {
        foreach (var option in _voteOptionQuestionUIList) option.Clear();
        // Stops at the shorter of the two lists: with 3 questions and 4 slots, the fourth stays
        // cleared, invisible and with id -1.
        for (var i = 0; i < questions.Count && i < _voteOptionQuestionUIList.Count; i++)
            _voteOptionQuestionUIList[i].Configure(questions[i].PlayerId, questions[i].QuestionText);
    }

    private void ListAnswers(PunchlineBonusQuestionData? question)
    {
        foreach (var option in _voteOptionQuestionUIList) option.Clear();
        if (question is null) return;
        var i = 0;
        // Slots fill in enumeration order, each taking the answer's author as its vote target;
        // answers beyond the last slot are not shown.
        foreach (var (author, answer) in question.AnswersByPlayer)
        {
            if (i >= _voteOptionQuestionUIList.Count) break;
            _voteOptionQuestionUIList[i++].Configure(author, answer.AnswerText);
        }
    }

    private IEnumerator Result(PunchlineBonusQuestionData? question)
    {
        if (question is null)
        {
            // The end is reported even when there is nothing to show, so each way out of this
            // routine sends the notice once.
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
        // Only a winning question can carry a bonus score; a winning answer gets 0. Without a best
        // answer the routine ends after the vote reveal, with no card.
        if (_gamePhase == PunchlineGamePhase.FinalRoundVoteQuestion) (author, text, score, bonus) = (question.PlayerData, question.QuestionText, question.VoteScore, question.BonusScore);
        else if (question.FinalRoundBestAnswerData is { } best) (author, text, score, bonus) = (best.PlayerData, best.AnswerText, best.VoteScore, 0);
        else
        {
            PunchlineServerScreen.NotifyMidRoundAnimationEnded();
            yield break;
        }
        var card = _questionWinnerCardUI;
        card?.Configure(author, text);
        card?._cardGroup?.DOFade(1f, 0.25f);
        PunchlineServerScreen.PlaySfx(PunchlineSfxType.FinalRoundWinner);
        yield return new WaitForSeconds(_resultScoreAnimationTime);

        card?.RevealPlayer();
        card?.SetRoundResults(new PlayerRoundResult(score, bonus, 0, true));
        PunchlineServerScreen.PlaySfx(PunchlineSfxType.NamesReveal);
        card?.ShowScore();
        yield return new WaitForSeconds(0.5f);
        card?.ShowBonusScore();
        yield return new WaitForSeconds(_resultScoreAnimationTime);
        card?._cardGroup?.DOFade(0f, 0.25f);
        yield return new WaitForSeconds(_resultScoreAnimationTime);
        // PhaseTransition has no fade of its own for leaving the question vote, so the group is
        // faded out here, before the end is reported.
        Group?.DOFade(0f, _phaseTransitionFadeTime);
        yield return new WaitForSeconds(_resultScoreAnimationEndTime);
        PunchlineServerScreen.NotifyMidRoundAnimationEnded();
    }
}
