/*
 * Presents a competitive round on the host by listening to the controller's static events. Phase
 * changes fill in the narrator and resize the status panel, timer changes drive the clock, and
 * picks are placed on the grid as inactive. A result stores the controller's callback, shows the
 * matching panel and starts a routine that uncovers the picks, waits, clears them and calls back.
 * Because the controller leaves the finishing of the round to that callback, the routine has to
 * run to its end. Subscribe and Unsubscribe must list the same handlers, since static events would
 * otherwise keep a closed screen attached.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>
/// The host's Versus game screen: the grid with the secret picks, the status panel with the narrator, the round
/// clock; it shows each result for <see cref="ZodarerudozServerScreen._roundFinishAnimationTime"/> and then
/// finishes the round through the controller's callback.
/// </summary>
public sealed class ZodarerudozVersusServerScreen : ZodarerudozServerScreen
{
    public GameObject? _someGuessesRightText;
    public RawImage? _narratorImage;
    public Image? _narratorColorImage;
    public ZarizClockUI? _clockUI;

    private PlayerData? _narratorPlayerData;
    private Action? _roundResultAnimationEndCallback;
    private Tween? _panelTween;

    public PlayerData? NarratorPlayerData => _narratorPlayerData;

    /// <summary>
    /// Adds this mode's extra text to the base list, so code that goes through the panel texts
    /// covers it too.
    /// </summary>
    protected override IEnumerable<GameObject?> PanelTexts() => [.. base.PanelTexts(), _someGuessesRightText];

    protected override void Subscribe()
    {
        ZodarerudozVersusMGC.OnGamePhaseChanged += OnGamePhaseChanged;
        ZodarerudozVersusMGC.OnPlayerGuessed += OnPlayerGuessed;
        ZodarerudozVersusMGC.OnRoundResult += OnRoundResult;
        ZodarerudozVersusMGC.OnRoundTimerChanged += OnRoundTimerChanged;
    }

    protected override void Unsubscribe()
    {
        ZodarerudozVersusMGC.OnGamePhaseChanged -= OnGamePhaseChanged;
        ZodarerudozVersusMGC.OnPlayerGuessed -= OnPlayerGuessed;
        ZodarerudozVersusMGC.OnRoundResult -= OnRoundResult;
        ZodarerudozVersusMGC.OnRoundTimerChanged -= OnRoundTimerChanged;
        // Stops a running scale animation, so it does not go on changing the panel after the
        // screen has let go of its events.
        _panelTween?.Kill();
    }

    public override void HandleGameMessage(GameMessage message)
    {
        // Only the clock is handled here; the base receives each message afterwards, whether or
        // not a case matched.
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStartTransition:
                _clockUI?.RevertClockAnimations();
                break;
            case GameMessageKind.GameFinishTransition:
                _clockUI?.DisableClock();
                break;
        }
        base.HandleGameMessage(message);
    }

    private void OnGamePhaseChanged(ZodarerudozGamePhase phase)
    {
        // The narrator is null when no controller exists or the running one belongs to another
        // mode.
        var narrator = BaseMiniGameController.DoesInstanceExist() is ZodarerudozVersusMGC game ? game.ActiveNarratorPlayer : null;
        ShowPhase(phase, narrator);
        var panel = _roundStatusGroup?.Transform;
        // The phase None, which the controller sets just before a result, has no case here, so the
        // panel keeps its size until OnRoundResult resets it.
        switch (phase)
        {
            case ZodarerudozGamePhase.Narration:
                _narratorPlayerData = narrator;
                // A missing narrator clears the picture but leaves the previous colour in place.
                if (_narratorImage is not null) _narratorImage.Texture = narrator?.PlayerIcon;
                if (_narratorColorImage is not null && narrator is not null) _narratorColorImage.Color = NarratorColor(narrator);
                ScalePanel(panel, 1f, Ease.OutBack);
                break;
            case ZodarerudozGamePhase.Guess:
                ScalePanel(panel, 0.4125f, Ease.InBack);
                break;
        }
    }

    private void ScalePanel(Transform? panel, float scale, Ease ease)
    {
        if (panel is null) return;
        // The earlier tween is killed first, so two animations never pull the same panel towards
        // different sizes, for example when guessing starts within the second that growing takes.
        _panelTween?.Kill();
        _panelTween = panel.DOScale(scale, 1f).SetEase(ease);
    }

    // The picks stay secret until the result.
    private void OnPlayerGuessed(PlayerData player, short row, short column) => _zodarerudozGridUI?.SetPlayerGuess(player, row, column, asInactive: true);

    private void OnRoundTimerChanged(bool started)
    {
        if (_clockUI is null) return;
        if (started)
        {
            // Falls back to 45 seconds, the configuration's own default, when no competitive
            // controller is running.
            var seconds = BaseMiniGameController.DoesInstanceExist() is ZodarerudozVersusMGC game ? game.RoundTimeInSeconds : 45;
            // The clock gets its duration and start time before its animations start.
            _clockUI.Configure(seconds, (float)Time.ScaledTime);
            _clockUI.StartRoundClockAnimations();
        }
        else _clockUI.StopClockAnimations();
    }

    private void OnRoundResult(ZodarerudozVersusRoundResult result, short row, short column, Action callback)
    {
        ResetUIGroups();
        // The tween must be killed before the scale is set, or a shrink still in progress would
        // overwrite the full size on its next step.
        _panelTween?.Kill();
        if (_roundStatusGroup is not null) _roundStatusGroup.Transform.LocalScale = Vector3.One;
        _roundResultAnimationEndCallback = callback;
        switch (result)
        {
            // When nobody was right, only the panel text appears and the clue cell is not marked.
            case ZodarerudozVersusRoundResult.AllGuessesWrong:
                ShowPanel(_wrongGuessesText);
                break;
            case ZodarerudozVersusRoundResult.SomeGuessesRight:
                ShowPanel(_someGuessesRightText);
                _zodarerudozGridUI?.ShowRightGuess(row, column);
                break;
            case ZodarerudozVersusRoundResult.AllGuessesRight:
                ShowPanel(_rightGuessesText);
                _zodarerudozGridUI?.ShowRightGuess(row, column);
                break;
        }
        // Started last, when the callback is stored and the panel is up, because the routine
        // uncovers the picks as its first step.
        StartRoutine(RoundResultRoutine());
    }

    private IEnumerator RoundResultRoutine()
    {
        _zodarerudozGridUI?.ShowPlayerGuesses();
        yield return new WaitForSeconds(_roundFinishAnimationTime);
        ClearRoundGuesses();
        var callback = _roundResultAnimationEndCallback;
        // The field is emptied before the call because finishing a round may lead to a new result,
        // whose callback must not be wiped afterwards.
        _roundResultAnimationEndCallback = null;
        callback?.Invoke();
    }
}
