/*
 * Runs the change from one state to another as a routine spread over frames. ChangeState screens
 * the request and starts PerformStateChange, which terminates the current state, initialises the
 * target and waits for each to finish. After a failed load the routine gives up if the history is
 * empty; otherwise a dialog picks the previous state, loaded by another turn of the same loop, or
 * the main menu, requested from the game controller's machine. The _inTransition flag stays set
 * throughout, dialog included, and each way out of the routine must clear it, because ChangeState
 * refuses requests while it is set.
 */
using System.Collections;
using Lounge.Engine.Logging;
using Lounge.UI.Dialogs;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.Framework.Routines;
namespace Lounge.Framework.States;

public sealed partial class ZelkStateMachine
{
    public const string ChangingStateLog = "[StateMachine] Changing State to \"{0}\"";
    public const string StateNotFoundError = "[ZelkStateMachine] ChangeState failed: ZelkState type not found!";
    public const string InTransitionWarning = "Aborting: Trying to switch to state  \"{0}\" while still transitioning to \"{1}\"";
    public const string NoRoutineHostError = "[ZelkStateMachine] ChangeState failed: there is no routine host to run the transition.";
    public const string TransitioningLog = "[ZelkStateMachine] Transitioning from state {0} to state {1}";
    public const string FinishedWaitingLog = "[ZelkStateMachine] Finished waiting state {0}";
    public const string LoadPreviousError = "[ZelkStateMachine] Error loading state \"{0}\", trying to load previous state \"{1}\".";
    public const string LoadMainMenuError = "[ZelkStateMachine] Error loading state \"{0}\", trying to load Main Menu state \"{1}\".";
    public const string NoDialogError = "[ZelkStateMachine] The load-error dialog could not be shown; going back to the previous state.";

    public const string LoadErrorDescriptionKey = "UI/ERROR_LOAD_SCENE_INTERNET_NOT_AVAILABLE";
    public const string LoadErrorIntent = "ERROR_LOADING_SCENE";
    public const string GoToMainMenuButtonKey = "UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_MAINMENU";
    public const string GoToPreviousButtonKey = "UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_PREVIOUS";

    private const int ChoiceMainMenu = 0;
    private const int ChoicePrevious = 1;

    /// <summary>
    /// Read only for the warning about a refused request. It keeps its value after a transition, so
    /// _inTransition alone tells whether one is running.
    /// </summary>
    private ZelkState? _transitionTarget;

    /// <summary>
    /// The only way a transition starts. False (the future finished, no exception) for no name, the current state
    /// without <paramref name="allowStateRestart"/>, an unknown name, and any request during a transition.
    /// </summary>
    public bool ChangeState(string? stateName, Future? stateLoadFuture, bool allowStateRestart, bool showLoading)
    {
        Log.Info(ChangingStateLog, stateName);
        var future = stateLoadFuture ?? new Future();
        if (stateName is null)
        {
            future.SetAsFinished();
            return false;
        }
        var isRestart = _currentState is not null && string.Equals(stateName, _currentState.GetName(), StringComparison.Ordinal);
        if (isRestart && !allowStateRestart)
        {
            future.SetAsFinished();
            return false;
        }
        var target = GetState(stateName);
        if (target is null)
        {
            Log.Error(StateNotFoundError);
            future.SetAsFinished();
            return false;
        }
        if (_inTransition)
        {
            Log.Warning(InTransitionWarning, stateName, _transitionTarget?.GetName());
            future.SetAsFinished();
            return false;
        }
        // A null result means the routine will not run, so the future it would have completed is
        // finished here.
        if (RoutineHelper.StartRoutineStatic(PerformStateChange(stateName, future, showLoading, target, isRestart)) is null)
        {
            Log.Error(NoRoutineHostError);
            future.SetAsFinished();
            return false;
        }
        return true;
    }

    /// <summary>
    /// The future finishes without an exception once a state has loaded, even if that is a previous
    /// state chosen after a failure. It gets the load failure when the history is empty or the main
    /// menu is chosen.
    /// </summary>
    private IEnumerator PerformStateChange(string stateName, Future future, bool showLoading, ZelkState target, bool isRestart)
    {
        _inTransition = true;
        _transitionTarget = target;
        Log.Info(TransitioningLog, _currentState?.GetName() ?? "null", stateName);
        var previous = _currentState;
        if (previous is not null)
        {
            // A restart pushes the current state too, so the history then holds the very state
            // being loaded again.
            _statesHistory.Push(previous);
            var terminated = new Future();
            previous.Terminate(terminated);
            // A failed termination counts as finished: the new state loads all the same.
            while (!terminated.IsFinished) yield return null;
            Log.Info(FinishedWaitingLog, previous.GetName());
        }

        // Each turn loads one candidate. If A, B and C were entered in that order and C fails, the
        // history holds B and A: choosing "previous" pops B, and if B fails as well, A. If A then
        // fails, the history is empty and the change ends with that failure.
        while (true)
        {
            _transitionTarget = target;
            // Set before the load, so CurrentState already names a state whose scene is still
            // loading.
            _currentState = target;
            var now = Now;
            // Measures from one entry to the next, so it must be read before the time is
            // overwritten: entered at 10 s and left for a state entered at 25 s gives 15 s, the
            // wait for termination included.
            _lastStateDuration = TimeSpan.FromSeconds(now - _lastStateChangeTime);
            _lastStateChangeTime = now;
            EvtStateChangePreLoad?.Invoke(target, isRestart ? target : previous, (float)_lastStateDuration.TotalSeconds);

            var loaded = new Future();
            target.InitializeZelkAsset(loaded);
            LoadingFeedbackWidget? overlay = null;
            var context = target.GetName();
            if (showLoadingFeedbackOnStateChanges && showLoading)
            {
                // Without a screen controller the overlay stays null and the load goes on with no
                // feedback.
                overlay = ZelkScreenController.DoesInstanceExist()?.GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Long);
                overlay?.InitLoading(context, null, showErrorLog: true, instantUpdate: false,
                    new AssetLoadingTimeMetadata { state = ZelkLoadingState.InterLevel, source = ZelkLoadingSource.DeviceStorage });
            }
            while (!loaded.IsFinished) yield return null;
            overlay?.StopLoading(context, showErrorLog: true, instantUpdate: false);
            if (loaded.Exception is not { } failure) break;

            s_evtExceptionOnStateLoad.Handler?.Invoke(target);
            if (_statesHistory.Count == 0)
            {
                future.Exception = failure;
                _inTransition = false;
                // The failed state was made current before its load, so it is withdrawn here.
                _currentState = null;
                yield break;
            }

            var choice = new Future<int>();
            if (!TryShowLoadErrorDialog(choice))
            {
                Log.Error(NoDialogError);
                // Answers in place of the user; without a value the wait below would never end.
                choice.Value = ChoicePrevious;
            }
            while (!choice.IsFinished) yield return null;

            if (choice.Value == ChoicePrevious)
            {
                var back = _statesHistory.Pop();
                Log.Error(LoadPreviousError, target.GetName(), back.GetName());
                target = back;
                // Stays inside the same transition: the failed target is neither terminated nor
                // pushed on the history.
                continue;
            }

            Log.Error(LoadMainMenuError, target.GetName(), MainMenuGameStateName);
            future.Exception = failure;
            // Must come before the ChangeState call below, which would refuse the request if the
            // game controller's machine is this one.
            _inTransition = false;
            var gameMachine = GameMachine;
            // Keeps the next transition from terminating the failed state and pushing it on the
            // history as a previous state.
            if (ReferenceEquals(gameMachine, this)) _currentState = null;
            gameMachine?.ChangeState(MainMenuGameStateName, null, allowStateRestart: true, showLoading: true);
            // The game controller's own machine is left out, since it has just been asked to load
            // the main menu and terminating it would clear its state.
            if (!ReferenceEquals(gameMachine, this) && terminateStateMachineIfWentBackToMainMenu) Terminate(null);
            yield break;
        }

        future.SetAsFinished();
        _inTransition = false;
    }

    /// <summary>The dialog offering the main menu (0) or the previous state (1); the press completes the choice.</summary>
    private static bool TryShowLoadErrorDialog(Future<int> choice)
    {
        var screens = ZelkScreenController.DoesInstanceExist();
        if (screens is null || !screens.ShowModalWindow<CustomDialogModalScreen>(out var dialog) || dialog is null) return false;
        var config = new CustomDialogConfig("", LoadErrorDescriptionKey, null, LoadErrorIntent, true, true);
        config.AddButton(ButtonStyle.Contained, GoToMainMenuButtonKey, () => choice.Value = ChoiceMainMenu, true);
        config.AddButton(ButtonStyle.Outlined, GoToPreviousButtonKey, () => choice.Value = ChoicePrevious, true);
        dialog.SetupDialog(config);
        return true;
    }
}
