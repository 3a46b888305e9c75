/*
 * Runs the phone's side of the game from messages. SetupScreen applies the first phase and
 * attaches the handlers once; UpdateScreen then turns each message into a phase change, a
 * question, a set of vote options or a clock change. ApplyPhase withdraws the old view and records
 * the phase, which decides which options are accepted and which event id an answer or vote is sent
 * under, so a phase message has to come before the options that belong to it. Taps travel back
 * through SendClientInput, SendClientVote and OnBonusRoundVote, while Update keeps the seconds
 * current.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Screens.Phone;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Games.Word.Dededuzaz.Payloads;

namespace Lounge.Games.Word.Dededuzaz.Phone;

/// <summary>
/// The phone's screen of the write-and-vote game: it follows the host's phase, shows the questions this player
/// answers, the two answers or the bonus entries to vote on and the phase clock, and sends answers and votes.
/// </summary>
public sealed partial class PunchlineClientScreen : BaseClientGameScreen
{
    public const string SetupAbortLog = "[PunchlineClientScreen.SetupScreen] Aborting: {0}";
    public const string UpdateAbortLog = "[PunchlineClientScreen.UpdateScreen] Aborting: {0}";
    public const string GotPhaseLog = "[PunchlineClientScreen.UpdateScreen] Got game phase: {0}";
    public const string GotQuestionLog = "[PunchlineClientScreen.UpdateScreen] Got normal round question: {0} - {1}";
    public const string NoQuestionBoxError = "[PunchlineClientScreen.UpdateScreen] Unable to add new question to question display";
    public const string GotBonusQuestionLog = "[PunchlineClientScreen.UpdateScreen] Got bonus round question: {0} - {1}";
    public const string GotOptionsLog = "[PunchlineClientScreen.UpdateScreen] Got options to vote: {0}";
    public const string GotBonusOptionsLog = "[PunchlineClientScreen.SetBonusRoundVoteOptions] Got options to vote: {0}";
    public const string InvalidBonusPhaseError = "[PunchlineClientScreen.SetBonusRoundVoteOptions] Invalid game phase: {0}";
    public const string NotEnoughOptionsError = "[PunchlineClientScreen.SetBonusRoundVoteOptions] Not enough UI vote options to display";
    public const string SendInputError = "[PunchlineClientScreen.SendClientInput] Error: {0}";
    public const string SendingLog = "[PunchlineClientScreen] Sending {0} for question {1}";
    public const string SendVoteError = "[PunchlineClientScreen.SendClientVote] Error: {0}";

    internal CanvasGroup? _answerGroup;
    internal CanvasGroup? _voteGroup;
    internal CanvasGroup? _standByGroup;
    internal CanvasGroup? _clockGroup;
    internal CanvasGroup? _bonusVoteGroup;
    internal ClientQuestionBoxUI? _question1BoxUI;
    internal ClientQuestionBoxUI? _question2BoxUI;
    internal ClientVoteBoxUI? _voteBoxUI;
    internal Text? _questionVoteText;
    internal float _phaseAnimationFadeTime = 1f;
    internal string _writeQuestionInstructionTerm = "DEDEDUZAZ/PHONE_WRITE_QUESTION";
    internal ZarizClockUI? _clockUI;
    internal Text? _clockSecondsText;
    /// <summary>
    /// Filled by Build; its length caps how many bonus entries are shown.
    /// </summary>
    internal List<ClientBonusRoundVoteOptionUI> _bonusRoundVoteOptionsUI = [];

    // Made at wake-up: a copy of the template starts without the template's delegates.
    private Action<int, string>? _onQuestionAnswered;
    private QuestionVotedHandler? _onQuestionVoted;
    private Action<int>? _onBonusVote;
    private PunchlineGamePhase _gamePhase = PunchlineGamePhase.None;
    private bool _clockRunning;
    private float _clockStart;
    private int _clockSeconds;

    protected override void Awake()
    {
        base.Awake();
        MakeHandlers();
    }

    // The set-up may come before the copy's wake-up.
    private void MakeHandlers()
    {
        // Whichever of Awake and SetupScreen runs first makes the delegates, and later calls keep
        // them.
        _onQuestionAnswered ??= SendClientInput;
        _onQuestionVoted ??= SendClientVote;
        _onBonusVote ??= OnBonusRoundVote;
    }

    public PunchlineGamePhase GamePhase => _gamePhase;

    protected override void OnDestroy()
    {
        if (IsAlive(_question1BoxUI)) _question1BoxUI.OnQuestionAnswered -= _onQuestionAnswered;
        if (IsAlive(_question2BoxUI)) _question2BoxUI.OnQuestionAnswered -= _onQuestionAnswered;
        if (IsAlive(_voteBoxUI)) _voteBoxUI.OnQuestionVoted -= _onQuestionVoted;
        foreach (var item in _bonusRoundVoteOptionsUI)
            if (IsAlive(item)) item.OnVoteSelected -= _onBonusVote;
        // Ends the tweens without completing them, so OnComplete steps, such as the clearing after
        // a bonus vote, don't run during tear-down.
        Tween.KillAll(complete: false);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (!_clockRunning || _clockSecondsText is null) return;
        // Rounded up, so the last second still reads 1: with 30 seconds, 0.4 elapsed gives 29.6
        // and shows 30, 29.2 elapsed shows 1, and past 30 it stays at 0.
        var left = Math.Max(0, (int)MathF.Ceiling(_clockSeconds - ((float)Time.ScaledTime - _clockStart)));
        var text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_clockSecondsText.Content != text) _clockSecondsText.Content = text;
    }

    public override void SetupScreen(string? screenDataPayload)
    {
        try
        {
            // A blank payload leaves the phase alone, yet the handlers below are still attached.
            if (!string.IsNullOrWhiteSpace(screenDataPayload))
            {
                screenDataPayload.FromJson(out PunchlineSetupScreenPayload setup);
                ApplyPhase(setup.GamePhase);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(SetupAbortLog, e.Message);
        }
        // A repeated set-up may change the phase but must not subscribe again, or one answer would
        // be sent twice.
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        MakeHandlers();
        if (_question1BoxUI is not null) _question1BoxUI.OnQuestionAnswered += _onQuestionAnswered;
        if (_question2BoxUI is not null) _question2BoxUI.OnQuestionAnswered += _onQuestionAnswered;
        if (_voteBoxUI is not null) _voteBoxUI.OnQuestionVoted += _onQuestionVoted;
    }

    /// <summary>
    /// A message type without a case is ignored, and the two exception kinds caught below are
    /// logged instead of reaching the caller.
    /// </summary>
    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        try
        {
            switch ((PunchlineEventsEnum)updateMessageType)
            {
                case PunchlineEventsEnum.ServerSetClientGamePhase:
                    screenDataPayload.FromJson(out ClientPhasePayload phase);
                    ApplyPhase(phase.GamePhase);
                    break;
                case PunchlineEventsEnum.ServerAddNormalRoundQuestion:
                    screenDataPayload.FromJson(out PunchlineQuestionPayload question);
                    AddNormalRoundQuestion(question.QuestionIndex, question.QuestionText);
                    break;
                case PunchlineEventsEnum.ServerSetNormalRoundVoteOptions:
                    // A blank payload means this phone has nothing to vote on, so it waits on
                    // stand-by.
                    if (string.IsNullOrWhiteSpace(screenDataPayload)) ShowStandByOnly();
                    else
                    {
                        screenDataPayload.FromJson(out PunchlineVoteOptionsPayload options);
                        SetVoteOptions(options);
                    }
                    break;
                case PunchlineEventsEnum.ServerAddBonusRoundQuestion:
                    screenDataPayload.FromJson(out PunchlineQuestionPayload bonus);
                    Log.Info(GotBonusQuestionLog, bonus.QuestionIndex, LogText.Quote(bonus.QuestionText));
                    // Bonus questions go to the first box even when it is in use, replacing what
                    // it shows; normal questions look for a free one.
                    _question1BoxUI?.Configure(bonus.QuestionIndex, bonus.QuestionText);
                    break;
                case PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsQuestion:
                case PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsAnswer:
                    if (string.IsNullOrWhiteSpace(screenDataPayload)) ShowStandByOnly();
                    else
                    {
                        screenDataPayload.FromJson(out PunchlineBonusRoundVoteOptionsPayload bonusOptions);
                        SetBonusRoundVoteOptions(bonusOptions.VoteOptions);
                    }
                    break;
                case PunchlineEventsEnum.ServerEndClientInteraction:
                    ClearView();
                    break;
                case PunchlineEventsEnum.ServerUpdateTimerStatus:
                    screenDataPayload.FromJson(out ClientTimerPayload timer);
                    SetClock(timer.Status, timer.Duration);
                    break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(UpdateAbortLog, e.Message);
        }
    }

    private void ApplyPhase(PunchlineGamePhase phase)
    {
        Log.Info(GotPhaseLog, phase);
        // Kills running fades first; an OnComplete left from a vote could otherwise bring stand-by
        // up in the new phase.
        foreach (var group in new[] { _standByGroup, _answerGroup, _voteGroup, _bonusVoteGroup }) group?.DOKill();
        _standByGroup?.DOFade(0f, _phaseAnimationFadeTime);
        Withdraw(_answerGroup);
        Withdraw(_voteGroup);
        Withdraw(_bonusVoteGroup);
        StopClock();
        switch (phase)
        {
            case PunchlineGamePhase.RoundAnnouncement:
            case PunchlineGamePhase.ShowQuestion:
                // Also clears both question boxes, which frees them for the questions of the
                // coming round.
                ShowStandByOnly();
                break;
            case PunchlineGamePhase.WriteAnswer:
            case PunchlineGamePhase.FinalRoundWriteAnswer:
                ShowWithInput(_answerGroup);
                break;
            case PunchlineGamePhase.FinalRoundWriteQuestion:
                ShowWithInput(_answerGroup);
                // Here the player writes the question, so the box shows an instruction and -1 goes
                // back as the index.
                _question1BoxUI?.Configure(-1, LocalizationUtils.Translate(_writeQuestionInstructionTerm));
                break;
            case PunchlineGamePhase.None:
                ClearView();
                break;
        }
        // The vote phases have no case above: their views open when the options arrive, and those
        // are checked against the value set here.
        _gamePhase = phase;
    }

    private void AddNormalRoundQuestion(int index, string? text)
    {
        Log.Info(GotQuestionLog, index, LogText.Quote(text));
        // Takes the first free box: two questions fill both, and a third is logged and dropped
        // until Clear frees a box.
        if (_question1BoxUI is { IsConfigured: false } first) first.Configure(index, text);
        else if (_question2BoxUI is { IsConfigured: false } second) second.Configure(index, text);
        else Log.Error(NoQuestionBoxError);
    }

    private void SetVoteOptions(PunchlineVoteOptionsPayload options)
    {
        Log.Info(GotOptionsLog, options.QuestionIndex);
        // Options that arrive in another phase are dropped, because SendClientVote takes the event
        // id from the phase.
        if (_gamePhase != PunchlineGamePhase.VoteAnswer) return;
        if (_questionVoteText is not null) _questionVoteText.Content = options.QuestionText ?? "";
        _voteBoxUI?.Configure(options.QuestionIndex, options.VoteOption1Text, options.VoteOption2Text);
        ShowWithInput(_voteGroup);
    }

    private void SetBonusRoundVoteOptions(IReadOnlyDictionary<int, string?> options)
    {
        Log.Info(GotBonusOptionsLog, options.Count);
        if (_gamePhase is not (PunchlineGamePhase.FinalRoundVoteQuestion or PunchlineGamePhase.FinalRoundVoteAnswer))
        {
            Log.Error(InvalidBonusPhaseError, _gamePhase);
            return;
        }
        ShowWithInput(_bonusVoteGroup);
        var i = 0;
        foreach (var (author, text) in options)
        {
            // Entries beyond the eight items Build made are left out; those before them can still
            // be voted for.
            if (i >= _bonusRoundVoteOptionsUI.Count)
            {
                Log.Error(NotEnoughOptionsError);
                break;
            }
            var item = _bonusRoundVoteOptionsUI[i++];
            MakeHandlers();
            // Removing first keeps one subscription when options come again for an item that was
            // not voted on; with two, a tap would send two votes.
            item.OnVoteSelected -= _onBonusVote;
            item.Configure(author, text);
            item.OnVoteSelected += _onBonusVote;
        }
        // Hides items without an entry, so three options on a fresh screen leave five hidden.
        foreach (var item in _bonusRoundVoteOptionsUI) item.GameObject.SetActive(item.IsConfigured);
    }

    private void SendClientInput(int questionIndex, string text)
    {
        // The same box serves three phases, so the phase picks the event id; in another phase
        // nothing is sent.
        var id = _gamePhase switch
        {
            PunchlineGamePhase.WriteAnswer => PunchlineEventsEnum.ClientSendNormalRoundAnswer,
            PunchlineGamePhase.FinalRoundWriteQuestion => PunchlineEventsEnum.ClientSendBonusRoundQuestion,
            PunchlineGamePhase.FinalRoundWriteAnswer => PunchlineEventsEnum.ClientSendBonusRoundAnswer,
            _ => (PunchlineEventsEnum?)null,
        };
        if (id is null)
        {
            Log.Error(SendInputError, "no answer is written in phase " + _gamePhase);
            return;
        }
        Log.Info(SendingLog, id, questionIndex);
        // The cleaned text goes out, while the box goes on showing it as typed.
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)id, new PunchlineClientResponsePayload(questionIndex, PunchlineText.Clean(text)));
        // In the final round the sent text stays in view; stand-by is for the normal round.
        if (_gamePhase != PunchlineGamePhase.WriteAnswer) return;
        // Boxes without a question don't count: a player with one question is done after one
        // answer, a player with two after both.
        var boxes = new[] { _question1BoxUI, _question2BoxUI }.Where(b => b is { IsConfigured: true });
        if (boxes.All(b => b!.AnswerSent))
        {
            Withdraw(_answerGroup);
            _standByGroup?.DOFade(1f, _phaseAnimationFadeTime);
        }
    }

    private void SendClientVote(int questionIndex, int option)
    {
        var id = _gamePhase switch
        {
            PunchlineGamePhase.VoteAnswer => PunchlineEventsEnum.ClientVoteNormalRoundQuestion,
            PunchlineGamePhase.FinalRoundVoteQuestion => PunchlineEventsEnum.ClientVoteBonusRoundQuestion,
            PunchlineGamePhase.FinalRoundVoteAnswer => PunchlineEventsEnum.ClientVoteBonusRoundAnswer,
            _ => (PunchlineEventsEnum?)null,
        };
        if (id is null)
        {
            Log.Error(SendVoteError, "no vote is taken in phase " + _gamePhase);
            return;
        }
        Log.Info(SendingLog, id, questionIndex);
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)id, new PunchlineClientVotePayload(questionIndex, option));
        // OnBonusRoundVote called this and withdraws the bonus group itself, since it also has to
        // clear the items.
        if (_gamePhase is PunchlineGamePhase.FinalRoundVoteQuestion or PunchlineGamePhase.FinalRoundVoteAnswer) return;
        // Stand-by waits for the vote group to fade out, so the two are not seen on top of each
        // other.
        Withdraw(_voteGroup)?.OnComplete(() => _standByGroup?.DOFade(1f, _phaseAnimationFadeTime));
    }

    private void OnBonusRoundVote(int voteIndex)
    {
        // The bonus round has no prompt index, so -1 is sent, with the chosen author's connection
        // id as the option.
        SendClientVote(-1, voteIndex);
        // Clearing waits for the end of the fade, or the entries would vanish while still in view;
        // input is already off by then.
        Withdraw(_bonusVoteGroup)?.OnComplete(() =>
        {
            foreach (var item in _bonusRoundVoteOptionsUI)
            {
                item.OnVoteSelected -= _onBonusVote;
                item.Clear();
                item.GameObject.SetActive(false);
            }
            _standByGroup?.DOFade(1f, _phaseAnimationFadeTime);
        });
    }

    private void SetClock(bool on, float duration)
    {
        _clockGroup?.DOKill();
        if (!on)
        {
            StopClock();
            _clockGroup?.DOFade(0f, _phaseAnimationFadeTime);
            return;
        }
        // Fits the limit into 0 to 3600 whole seconds: 45.7 gives 45, 5000 gives 3600, and NaN or
        // infinity gives 0.
        _clockSeconds = float.IsFinite(duration) ? (int)Math.Clamp(duration, 0f, 3600f) : 0;
        // Must be the same time source as in Update, which subtracts the two.
        _clockStart = (float)Time.ScaledTime;
        _clockRunning = true;
        _clockUI?.Configure(_clockSeconds, _clockStart);
        _clockUI?.StartRoundClockAnimations();
        if (_clockGroup is not null)
        {
            _clockGroup.Alpha = 0f;
            _clockGroup.DOFade(1f, _phaseAnimationFadeTime);
        }
    }

    /// <summary>
    /// Stops the countdown and the animations but not the dial's visibility, which SetClock and
    /// ClearView set.
    /// </summary>
    private void StopClock()
    {
        if (_clockRunning) _clockUI?.StopClockAnimations();
        _clockRunning = false;
    }

    private void ShowStandByOnly()
    {
        ClearView();
        _standByGroup?.DOFade(1f, _phaseAnimationFadeTime);
    }

    /// <summary>
    /// Empties the views at once, without fades. _gamePhase is left as it is, so a message that
    /// ends the interaction doesn't change the phase.
    /// </summary>
    private void ClearView()
    {
        Withdraw(_answerGroup, instant: true);
        Withdraw(_voteGroup, instant: true);
        Withdraw(_bonusVoteGroup, instant: true);
        if (_standByGroup is not null)
        {
            // Killed before the alpha is set, or a running fade would overwrite it on its next
            // step.
            _standByGroup.DOKill();
            _standByGroup.Alpha = 0f;
        }
        _question1BoxUI?.Clear();
        _question2BoxUI?.Clear();
        _voteBoxUI?.Clear();
        if (_clockGroup is not null)
        {
            _clockGroup.DOKill();
            _clockGroup.Alpha = 0f;
        }
        StopClock();
        if (_questionVoteText is not null) _questionVoteText.Content = "";
    }

    private void ShowWithInput(CanvasGroup? group)
    {
        if (group is null) return;
        group.DOKill();
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.DOFade(1f, _phaseAnimationFadeTime);
    }

    /// <summary>
    /// Input goes off at once, so a fading button can't be tapped. Returns the fade for callers
    /// that chain a step to it, and null when there is no group or it was hidden instantly; their
    /// step is then skipped.
    /// </summary>
    private Tweener<float>? Withdraw(CanvasGroup? group, bool instant = false)
    {
        if (group is null) return null;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        if (!instant) return group.DOFade(0f, _phaseAnimationFadeTime);
        group.DOKill();
        group.Alpha = 0f;
        return null;
    }
}
