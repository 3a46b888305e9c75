/*
 * Turns the game controller's events into timed presentations on the host's screen. Awake links
 * the events; a phase change starts PhaseTransition, which fades the old group out, records the
 * new phase and runs that phase's presentation, while the vote's resolution starts FaceOffResult
 * on its own. Each presentation that runs to its end calls Ended, which raises the signal the game
 * waits for, so a path that skips it can stall the game. Cards and question are moved by tweens,
 * so their resting positions are stored beforehand and put back before the next use.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>
/// The host's main screen of the game: the writing grid, the round announcement, the prompt with its question
/// marks, the face-off of two anonymous answers and its result. The ends of its presentations pace the game
/// (<see cref="OnMidRoundAnimationEnd"/>).
/// </summary>
public sealed partial class PunchlineServerScreen : BaseServerGameScreen
{
    public const string InvalidOptionError = "[PunchlineServerScreen.OnPlayerFaceOffOptionVote] Invalid option index: {0}";
    public const string RoundTerm = "DEDEDUZAZ/ROUND";

    internal PlayersReadyGrid? _playersReadyGridUI;
    internal CanvasGroup? _answerGroup;
    internal CanvasGroup? _currentQuestionGroup;
    internal CanvasGroup? _roundAnnouncementGroup;
    internal CanvasGroup? _voteGroup;
    internal Text? _currentQuestionText;
    internal QuestionMarksController? _questionMarksController;
    internal Text? _battleQuestionText;
    internal Transform? _questionBattleTarget;
    internal Image? _roundAnnouncementImage;
    internal Text? _roundText;
    internal Text? _roundInstructionText;
    internal string _rounds1And2InstructionTerm = "DEDEDUZAZ/INSTRUCTION_ROUNDS";
    internal string _round3InstructionTerm = "DEDEDUZAZ/INSTRUCTION_BONUS";
    internal CardUI? _card1UI;
    internal CardUI? _card2UI;
    internal CanvasGroup? _faceOffVsIconImage;
    internal RaysBehaviour? _rays;
    internal ZarizClockUI? _writeClockUI;
    internal ZarizClockUI? _voteClockUI;
    /// <summary>
    /// Seconds for the first two rounds; later rounds hold the announcement 1.5 times as long, 7.5
    /// seconds with this value.
    /// </summary>
    internal float _roundAnnouncementAnimationTime = 5f;
    internal float _displayQuestionTime = 5f;
    /// <summary>
    /// Waited twice in FaceOffResult: between showing the voters and the names, and again between
    /// the names and the percentages.
    /// </summary>
    internal float _faceOffResultAnimationStartTime = 1.5f;
    /// <summary>
    /// Time from the winner's blow to the fade of the vote group; the next field is the time from
    /// that fade to the end signal.
    /// </summary>
    internal float _faceOffResultScoreAnimationTime = 3f;
    internal float _faceOffResultScoreAnimationEndTime = 3f;
    internal float _phaseTransitionFadeTime = 0.25f;

    /// <summary>
    /// The phase on display, not the one last announced: it changes only after the fade-out in
    /// PhaseTransition, which also uses it to tell which group to fade.
    /// </summary>
    private PunchlineGamePhase _gamePhase = PunchlineGamePhase.None;
    private ZarizClockUI? _currentClock;
    /// <summary>
    /// World position read once in Start, before DisplayQuestion first sends the text towards the
    /// battle target.
    /// </summary>
    private Vector3 _questionDefaultPosition;
    /// <summary>
    /// World positions taken in HandleScreenShow. They stay at zero until then, so the screen has
    /// to be shown before SetUpFaceOff places the cards by them.
    /// </summary>
    private Vector3 _card1Position, _card2Position, _score1Position, _score2Position;
    /// <summary>
    /// Holds each subscription with its matching removal, so that OnDestroy can undo them all in
    /// one call.
    /// </summary>
    private readonly EventLinks _links = new();

    public PunchlineGamePhase GamePhase => _gamePhase;

    /// <summary>Presentations that raised the end signal, in order (the phase then shown), for logs and tests.</summary>
    public int PresentationsEnded { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _links.Link<Action<PlayerData>>(h => PunchlineMGC.OnPlayerInitialized += h, h => PunchlineMGC.OnPlayerInitialized -= h, p => _playersReadyGridUI?.AddPlayer(p));
        // Runs as a routine because the change takes time: the handler returns to the controller
        // while the fades are still going on.
        _links.Link<Action<PunchlineGamePhase>>(h => PunchlineMGC.OnGamePhaseChanged += h, h => PunchlineMGC.OnGamePhaseChanged -= h, p => StartRoutine(PhaseTransition(p)));
        _links.Link<Action<int>>(h => PunchlineMGC.OnPlayerRoundInputFinished += h, h => PunchlineMGC.OnPlayerRoundInputFinished -= h, id =>
        {
            _playersReadyGridUI?.SetPlayerAnswered(id, true);
            PlaySfx(PunchlineSfxType.FinishWritting);
        });
        _links.Link<Action<PunchlineQuestionData>>(h => PunchlineMGC.OnFaceOffQuestionSelected += h, h => PunchlineMGC.OnFaceOffQuestionSelected -= h, SetUpFaceOff);
        _links.Link<Action<PunchlineBonusQuestionData>>(h => PunchlineMGC.OnBonusRoundQuestionSelected += h, h => PunchlineMGC.OnBonusRoundQuestionSelected -= h,
            q => { if (_currentQuestionText is not null) _currentQuestionText.Content = q.QuestionText ?? ""; });
        _links.Link<Action<PunchlineQuestionData>>(h => PunchlineMGC.OnFaceOffVotingResolution += h, h => PunchlineMGC.OnFaceOffVotingResolution -= h, q => StartRoutine(FaceOffResult(q)));
        _links.Link<Action<PlayerData, int>>(h => PunchlineMGC.OnPlayerRoundOptionVoteQuestion += h, h => PunchlineMGC.OnPlayerRoundOptionVoteQuestion -= h, OnPlayerFaceOffOptionVote);
        _links.Link<Action<bool, PunchlineGamePhase, float, float>>(h => PunchlineMGC.OnTimerStarted += h, h => PunchlineMGC.OnTimerStarted -= h, OnTimer);
    }

    protected override void Start()
    {
        base.Start();
        if (_currentQuestionText is not null) _questionDefaultPosition = _currentQuestionText.Transform.Position;
    }

    /// <summary>
    /// The controller's events are reached through its type and can outlive this screen, so the
    /// links must go, or a later event would call into a destroyed object. The tweens on the groups
    /// and cards are killed for the same reason.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        _links.Clear();
        foreach (var group in new[] { _answerGroup, _currentQuestionGroup, _roundAnnouncementGroup, _voteGroup }) group?.DOKill();
        if (_card1UI is not null) _card1UI.Transform.DOKill();
        if (_card2UI is not null) _card2UI.Transform.DOKill();
    }

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null) return;
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameSetup:
                // Sets alpha directly, without a fade, so a new game starts from an empty screen.
                foreach (var group in new[] { _answerGroup, _currentQuestionGroup, _roundAnnouncementGroup, _voteGroup })
                    if (group is not null) group.Alpha = 0f;
                break;
            case GameMessageKind.GameIntro:
                ShowScreen();
                break;
            case GameMessageKind.RoundFinishTransition:
                // Cuts running presentations at their current wait. An interrupted routine never
                // reaches its call to Ended, so this message must not be followed by waiting for
                // that signal.
                StopAllRoutines();
                break;
            case GameMessageKind.PlayerLeave:
                // The kind decides the cast, so the two must agree. The id is removed from both
                // cards because the screen does not keep track of which one the player voted for.
                var id = ((PlayerLeaveGameMsg)message).ConnectionId;
                _playersReadyGridUI?.RemovePlayer(id);
                _card1UI?.RemovePlayerVote(id);
                _card2UI?.RemovePlayerVote(id);
                break;
        }
    }

    /// <summary>
    /// Reads the resting places of cards and scores from where they stand at this moment, so they
    /// must not be displaced when the screen is shown.
    /// </summary>
    public override void HandleScreenShow()
    {
        _playersReadyGridUI?.ResetGridAnsweredStatus();
        if (_card1UI is not null) _card1Position = _card1UI.Transform.Position;
        if (_card2UI is not null) _card2Position = _card2UI.Transform.Position;
        if (_card1UI?.ScoreTransform is { } s1) _score1Position = s1.Position;
        if (_card2UI?.ScoreTransform is { } s2) _score2Position = s2.Position;
    }

    public override void HandleScreenHide() { }

    /// <summary>
    /// Does nothing when no audio controller exists, so callers need no check.
    /// </summary>
    public static void PlaySfx(PunchlineSfxType kind) => PunchlineAudioController.DoesInstanceExist()?.PlaySfx(kind);

    private void Ended()
    {
        // Counted before the signal goes out, so a handler reading PresentationsEnded already sees
        // this one included.
        PresentationsEnded++;
        NotifyMidRoundAnimationEnded();
    }

    /// <summary>
    /// Works in two halves: the first switch is on the phase being left, the second on the one
    /// being entered. From RoundAnnouncement to WriteAnswer with a fade of 0.25, the answer grid
    /// already fades in during the first half, and the second half repeats that fade only to time
    /// the signal, which comes about 0.5 seconds after the change.
    /// </summary>
    private IEnumerator PhaseTransition(PunchlineGamePhase phase)
    {
        var fade = _phaseTransitionFadeTime;
        switch (_gamePhase)
        {
            case PunchlineGamePhase.RoundAnnouncement:
                _roundAnnouncementGroup?.DOFade(0f, fade).SetEase(Ease.InBack);
                _answerGroup?.DOFade(1f, fade).SetEase(Ease.InBack);
                break;
            case PunchlineGamePhase.WriteAnswer or PunchlineGamePhase.FinalRoundWriteQuestion or PunchlineGamePhase.FinalRoundWriteAnswer:
                _answerGroup?.DOFade(0f, fade).SetEase(Ease.InBack);
                break;
            case PunchlineGamePhase.ShowQuestion:
                _currentQuestionGroup?.DOFade(0f, fade).SetEase(Ease.InBack);
                break;
            case PunchlineGamePhase.VoteAnswer:
                _voteGroup?.DOFade(0f, fade).SetEase(Ease.InBack);
                break;
        }
        yield return new WaitForSeconds(fade);
        // From here on votes are accepted or refused by the new phase; during the fade above the
        // old one still applies.
        _gamePhase = phase;
        _playersReadyGridUI?.ResetGridAnsweredStatus();
        switch (phase)
        {
            case PunchlineGamePhase.RoundAnnouncement:
                yield return RoundAnnouncement();
                break;
            case PunchlineGamePhase.WriteAnswer or PunchlineGamePhase.FinalRoundWriteQuestion or PunchlineGamePhase.FinalRoundWriteAnswer:
                // Without a group there is no tween to complete, so the signal is raised directly
                // and the game still moves on.
                if (_answerGroup is null) Ended();
                else _answerGroup.DOFade(1f, fade).SetEase(Ease.InBack).OnComplete(Ended);
                break;
            case PunchlineGamePhase.ShowQuestion:
                yield return DisplayQuestion();
                break;
            case PunchlineGamePhase.VoteAnswer:
                // Shown at once and signalled before the animations, so the question's half-second
                // growth and the rays play while the vote is already open.
                if (_voteGroup is not null) _voteGroup.Alpha = 1f;
                Ended();
                if (_battleQuestionText is not null)
                {
                    _battleQuestionText.Transform.LocalScale = Vector3.Zero;
                    _battleQuestionText.Transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
                }
                _rays?.ShowRays();
                break;
        }
    }

    /// <summary>
    /// The index counts from 0 and falls back to 0 without a controller. Index 1 reads as round 2,
    /// with the normal instruction and 5 seconds; index 2 reads as round 3, with the bonus
    /// instruction and 7.5 seconds.
    /// </summary>
    private IEnumerator RoundAnnouncement()
    {
        var round = BaseMiniGameController.DoesInstanceExist()?.GetCurrentRoundIndex() ?? 0;
        _roundText?.GetComponent<LocalizedLabel>()?.SetTerm(RoundTerm, round + 1);
        _roundInstructionText?.GetComponent<LocalizedLabel>()?.SetTerm(round <= 1 ? _rounds1And2InstructionTerm : _round3InstructionTerm);
        _roundAnnouncementGroup?.DOFade(1f, _phaseTransitionFadeTime);
        if (_roundAnnouncementImage is not null)
        {
            _roundAnnouncementImage.FillOrigin = 0;
            _roundAnnouncementImage.FillAmount = 0f;
            _roundAnnouncementImage.DOFillAmount(1f, 1f).SetEase(Ease.InOutCubic);
        }
        yield return new WaitForSeconds(round <= 1 ? _roundAnnouncementAnimationTime : _roundAnnouncementAnimationTime * 1.5f);
        if (_roundAnnouncementImage is not null)
        {
            // Changing the origin to the other end before emptying makes the band drain onward in
            // the direction it filled, instead of running back.
            _roundAnnouncementImage.FillOrigin = 1;
            _roundAnnouncementImage.DOFillAmount(0f, 1f).SetEase(Ease.InOutCubic);
        }
        // Shorter than the one-second drain, so the signal goes out while the band is still
        // emptying.
        yield return new WaitForSeconds(0.25f);
        Ended();
    }

    /// <summary>
    /// With the default times the signal comes 0.25 + 5 + 0.25 + 0.25 = 5.75 seconds after the
    /// start. The flight to the battle target lasts a full second but began only 0.25 seconds
    /// before that, so it finishes during whatever follows.
    /// </summary>
    private IEnumerator DisplayQuestion()
    {
        var fade = _phaseTransitionFadeTime;
        yield return new WaitForSeconds(fade);
        _voteGroup?.DOFade(0f, fade).SetEase(Ease.InBack);
        if (_currentQuestionText is not null)
        {
            // The previous question's flight left the text at the battle target with scale 0. Its
            // tweens are killed first, since one still running would overwrite the values set
            // here.
            _currentQuestionText.Transform.DOKill();
            _currentQuestionText.Transform.Position = _questionDefaultPosition;
            _currentQuestionText.Transform.LocalScale = Vector3.One;
        }
        _currentQuestionGroup?.DOFade(1f, fade).SetEase(Ease.InBack);
        _questionMarksController?.ShowMarks();
        PlaySfx(PunchlineSfxType.ShowQuestion);
        yield return new WaitForSeconds(_displayQuestionTime);
        _questionMarksController?._canvasGroup?.DOFade(0f, 1f);
        yield return new WaitForSeconds(fade);
        if (_currentQuestionText is not null && _questionBattleTarget is not null)
        {
            _currentQuestionText.Transform.DOMove(_questionBattleTarget.Position, 1f).SetEase(Ease.InBack);
            _currentQuestionText.Transform.DOScale(0f, 1f).SetEase(Ease.InBack);
        }
        PlaySfx(PunchlineSfxType.QuestionMoveUp);
        yield return new WaitForSeconds(fade);
        Ended();
    }

    /// <summary>
    /// Fills both question texts, the large one for ShowQuestion and the small one for the vote,
    /// and undoes what the last result did to the cards and the versus badge.
    /// </summary>
    private void SetUpFaceOff(PunchlineQuestionData question)
    {
        if (_currentQuestionText is not null) _currentQuestionText.Content = question.QuestionText ?? "";
        if (_battleQuestionText is not null) _battleQuestionText.Content = question.QuestionText ?? "";
        SetUpCard(_card1UI, question.Player1AnswerData, _card1Position, _score1Position);
        SetUpCard(_card2UI, question.Player2AnswerData, _card2Position, _score2Position);
        if (_faceOffVsIconImage is not null)
        {
            _faceOffVsIconImage.DOKill();
            _faceOffVsIconImage.Alpha = 1f;
        }
    }

    private static void SetUpCard(CardUI? card, PunchlineAnswerData? answer, Vector3 position, Vector3 scorePosition)
    {
        if (card is null) return;
        card.Configure(answer?.PlayerData, answer?.AnswerText);
        // Kills before placing, or a leftover flight would carry the card away again. The score is
        // reset separately because FlyOff gives it a tween of its own.
        card.Transform.DOKill();
        card.Transform.Position = position;
        if (card.ScoreTransform is { } score)
        {
            score.DOKill();
            score.Position = scorePosition;
        }
    }

    private void OnPlayerFaceOffOptionVote(PlayerData player, int option)
    {
        // Votes outside the voting phase are dropped without a log entry; only a wrong option
        // index during it is reported.
        if (_gamePhase != PunchlineGamePhase.VoteAnswer) return;
        switch (option)
        {
            case 0: _card1UI?.AddPlayerVote(player); break;
            case 1: _card2UI?.AddPlayerVote(player); break;
            default: Log.Error(InvalidOptionError, option); break;
        }
    }

    /// <summary>
    /// Plays the result in fixed steps: voters, names, percentages, score, bonus, then the blow.
    /// With the default times the blow comes after 1.5 + 1.5 + 2 + 1 + 1 = 7 seconds and the end
    /// signal 6 seconds later, plus 0.05 when a card is knocked out.
    /// </summary>
    private IEnumerator FaceOffResult(PunchlineQuestionData question)
    {
        var a = question.Player1AnswerData?.VotersCount ?? 0;
        var b = question.Player2AnswerData?.VotersCount ?? 0;
        var winner = question.GetWinnerAnswer();
        // Compared by identity, so GetWinnerAnswer has to return one of the question's own two
        // answer objects. Two equal texts cannot be confused, and a null winner leaves both flags
        // false.
        var firstWins = winner is not null && ReferenceEquals(winner, question.Player1AnswerData);
        var secondWins = winner is not null && ReferenceEquals(winner, question.Player2AnswerData);
        foreach (var card in new[] { _card1UI, _card2UI })
        {
            if (card is null) continue;
            card.Transform.DOKill();
            card.ShowPlayersVote();
        }
        PlaySfx(PunchlineSfxType.VotesReveal);
        yield return new WaitForSeconds(_faceOffResultAnimationStartTime);

        PlaySfx(PunchlineSfxType.NamesReveal);
        // An author is named for winning or for having at least one vote. At 3 to 0 for the first
        // card the second stays anonymous; at 3 to 1 both are named.
        if (firstWins || a > 0) _card1UI?.RevealPlayer();
        if (secondWins || b > 0) _card2UI?.RevealPlayer();
        yield return new WaitForSeconds(_faceOffResultAnimationStartTime);

        var (pa, pb) = PunchlineResults.Percentages(a, b, firstWins, secondWins);
        _card1UI?.SetRoundResults(new PlayerRoundResult(question.Player1AnswerData?.VoteScore ?? 0, question.Player1AnswerData?.BonusScore ?? 0, pa, firstWins));
        _card2UI?.SetRoundResults(new PlayerRoundResult(question.Player2AnswerData?.VoteScore ?? 0, question.Player2AnswerData?.BonusScore ?? 0, pb, secondWins));
        _card1UI?.ShowPercentage();
        _card2UI?.ShowPercentage();
        yield return new WaitForSeconds(2f);
        _card1UI?.ShowScore();
        _card2UI?.ShowScore();
        yield return new WaitForSeconds(1f);
        _card1UI?.ShowBonusScore();
        _card2UI?.ShowBonusScore();
        yield return new WaitForSeconds(1f);

        _faceOffVsIconImage?.DOFade(0f, 0.25f);
        // The winner lunges and the loser flies off 0.05 seconds later, so it looks struck. If
        // there are votes but no winner, none of the branches runs and both cards stay in place;
        // without any votes and any winner both slide to their negated height.
        if (firstWins && _card1UI is not null && _card2UI is not null)
        {
            _card1UI.Transform.DOPunchPosition(new Vector3(100f, 0f, 0f), 1f, 4, 1f);
            yield return new WaitForSeconds(0.05f);
            FlyOff(_card2UI, 2.5f * _card2Position.X, 2.5f * _score2Position.X);
            PlaySfx(PunchlineSfxType.Dededuzaz);
        }
        else if (secondWins && _card1UI is not null && _card2UI is not null)
        {
            _card2UI.Transform.DOPunchPosition(new Vector3(-100f, 0f, 0f), 1f, 4, 1f);
            yield return new WaitForSeconds(0.05f);
            FlyOff(_card1UI, -2.5f * _card1Position.X, -2.5f * _score1Position.X);
            PlaySfx(PunchlineSfxType.Dededuzaz);
        }
        else if (a + b == 0)
        {
            _card1UI?.Transform.DOMoveY(-_card1Position.Y, 0.5f).SetEase(Ease.InQuad);
            _card2UI?.Transform.DOMoveY(-_card2Position.Y, 0.5f).SetEase(Ease.InQuad);
        }
        yield return new WaitForSeconds(_faceOffResultScoreAnimationTime);
        _voteGroup?.DOFade(0f, _phaseTransitionFadeTime);
        yield return new WaitForSeconds(_faceOffResultScoreAnimationEndTime);
        // Emptied only after the wait, when the much shorter group fade is over, so the cards are
        // not seen going blank.
        _card1UI?.Clear();
        _card2UI?.Clear();
        Ended();
    }

    // One flash swing: the card ends off the screen (an even count would bring it back to its place).
    private static void FlyOff(CardUI card, float x, float scoreX)
    {
        card.Transform.DOMoveX(x, 0.5f).SetEase(Ease.Flash, 1f);
        card.ScoreTransform?.DOMoveX(scoreX, 0.5f).SetEase(Ease.Flash, 1f);
    }

    private void OnTimer(bool started, PunchlineGamePhase phase, float duration, float startTime)
    {
        // The three writing phases use the clock in the answer group; every other phase gets the
        // one in the vote group.
        var clock = phase is PunchlineGamePhase.WriteAnswer or PunchlineGamePhase.FinalRoundWriteQuestion or PunchlineGamePhase.FinalRoundWriteAnswer ? _writeClockUI : _voteClockUI;
        _currentClock = clock;
        if (clock is null) return;
        if (!started)
        {
            clock.StopClockAnimations();
            return;
        }
        // An infinite or NaN duration has no meaningful whole number, so it becomes 0; a finite
        // one loses its fraction, 12.9 giving 12. The clock is configured before its animations
        // start.
        clock.Configure(float.IsFinite(duration) ? (int)duration : 0, startTime);
        clock.StartRoundClockAnimations();
    }
}
