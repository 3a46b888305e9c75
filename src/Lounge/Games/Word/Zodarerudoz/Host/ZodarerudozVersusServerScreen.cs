/*
 * Drives the host's Versus screen from the controller's static events and the game messages. Phase
 * changes set the narrator's badge and scale the status panel, guesses go to the grid as inactive,
 * and timer changes start or stop the clock. A round result restores the panel, shows its text and
 * starts a routine that reveals the picks, holds the result and then calls the controller back.
 * The panel tween and the pending callback are shared between these handlers, so each one that
 * scales the panel first kills the running tween.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// The host's Versus game screen: the grid with the secret picks, the status panel with the narrator, the round
/// clock; it shows each result for <see cref="ZodarerudozServerScreen._roundFinishAnimationTime"/> and then
/// finishes the round through the controller's callback.
/// </summary>
public sealed partial class ZodarerudozVersusServerScreen : ZodarerudozServerScreen
{
    internal GameObject? _someGuessesRightText;
    internal RawImage? _narratorImage;
    internal Image? _narratorColorImage;
    internal ZarizClockUI? _clockUI;

    private PlayerData? _narratorPlayerData;
    /// <summary>
    /// Set by OnRoundResult and emptied when the result's hold ends, so one result calls back once
    /// at most.
    /// </summary>
    private Action? _roundResultAnimationEndCallback;
    private Tween? _panelTween;

    public PlayerData? NarratorPlayerData => _narratorPlayerData;

    protected override IEnumerable<GameObject?> PanelTexts() => [.. base.PanelTexts(), _someGuessesRightText];

    /// <summary>
    /// The events are static and would keep a reference to this screen, so each link pairs the
    /// adding of a handler with its removal.
    /// </summary>
    protected override void Subscribe(EventLinks links)
    {
        links.Link<Action<ZodarerudozGamePhase>>(h => ZodarerudozVersusMGC.OnGamePhaseChanged += h, h => ZodarerudozVersusMGC.OnGamePhaseChanged -= h, OnGamePhaseChanged);
        links.Link<Action<PlayerData, short, short>>(h => ZodarerudozVersusMGC.OnPlayerGuessed += h, h => ZodarerudozVersusMGC.OnPlayerGuessed -= h, OnPlayerGuessed);
        links.Link<Action<ZodarerudozVersusRoundResult, short, short, Action>>(h => ZodarerudozVersusMGC.OnRoundResult += h, h => ZodarerudozVersusMGC.OnRoundResult -= h, OnRoundResult);
        links.Link<Action<bool>>(h => ZodarerudozVersusMGC.OnRoundTimerChanged += h, h => ZodarerudozVersusMGC.OnRoundTimerChanged -= h, OnRoundTimerChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A tween still running would go on scaling a panel that is being destroyed.
        _panelTween?.Kill();
    }

    public override void HandleGameMessage(GameMessage message)
    {
        // The clock is reset or switched off before the base handles the same message; other kinds
        // go straight to the base.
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
        // Without a controller, or with another mode's, the narrator is null and the phase is
        // still shown.
        var narrator = BaseMiniGameController.DoesInstanceExist() is ZodarerudozVersusMGC game ? game.ActiveNarratorPlayer : null;
        ShowPhase(phase, narrator);
        var panel = _roundStatusGroup?.Transform;
        switch (phase)
        {
            case ZodarerudozGamePhase.Narration:
                // Taken over in this phase only, so the property keeps the round's narrator
                // through guessing and the result.
                _narratorPlayerData = narrator;
                if (_narratorImage is not null) _narratorImage.Texture = narrator?.PlayerIcon;
                // With no narrator the icon is cleared, but the ring keeps its last colour.
                if (_narratorColorImage is not null && narrator is not null) _narratorColorImage.Color = NarratorColor(narrator);
                ScalePanel(panel, 1f, Ease.OutBack);
                break;
            case ZodarerudozGamePhase.Guess:
                // Shrinks the panel to 0.4125 of its size while players guess; it returns to full
                // size with the result or the next narration.
                ScalePanel(panel, 0.4125f, Ease.InBack);
                break;
        }
    }

    private void ScalePanel(Transform? panel, float scale, Ease ease)
    {
        if (panel is null) return;
        // Two tweens on one scale would pull against each other, for example when guessing starts
        // within the second that the narration's tween takes.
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
            // Falls back to 45 seconds when no Versus controller is there to ask.
            var seconds = BaseMiniGameController.DoesInstanceExist() is ZodarerudozVersusMGC game ? game.RoundTimeInSeconds : 45;
            // The duration and the current scaled time must be set before the animations start.
            _clockUI.Configure(seconds, (float)Time.ScaledTime);
            _clockUI.StartRoundClockAnimations();
        }
        else _clockUI.StopClockAnimations();
    }

    private void OnRoundResult(ZodarerudozVersusRoundResult result, short row, short column, Action callback)
    {
        ResetUIGroups();
        // The kill comes before the reset to full size, as a shrink still under way would
        // overwrite the scale on its next step.
        _panelTween?.Kill();
        if (_roundStatusGroup is not null) _roundStatusGroup.Transform.LocalScale = Vector3.One;
        // Stored before the routine starts, because the routine's last step reads it from the
        // field.
        _roundResultAnimationEndCallback = callback;
        switch (result)
        {
            case ZodarerudozVersusRoundResult.AllGuessesWrong:
                ShowResult(_wrongGuessesText, false, row, column);
                break;
            // Some right passes the same flag as all right; only the all-wrong case passes false.
            case ZodarerudozVersusRoundResult.SomeGuessesRight:
                ShowResult(_someGuessesRightText, true, row, column);
                break;
            case ZodarerudozVersusRoundResult.AllGuessesRight:
                ShowResult(_rightGuessesText, true, row, column);
                break;
        }
        // Runs for a result outside the three cases too, so the round still finishes, only without
        // a result text.
        StartRoutine(RoundResultRoutine());
    }

    private IEnumerator RoundResultRoutine()
    {
        // Reveals the picks that OnPlayerGuessed had put on the grid as inactive.
        _zodarerudozGridUI?.ShowPlayerGuesses();
        yield return HoldResult(() =>
        {
            var callback = _roundResultAnimationEndCallback;
            // Cleared before the call: if the callback led straight to another result, clearing
            // afterwards would wipe that result's callback.
            _roundResultAnimationEndCallback = null;
            callback?.Invoke();
        });
    }
}
