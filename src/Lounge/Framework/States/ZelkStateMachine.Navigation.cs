/*
 * Turns requests to move by state object, by list position or to a fixed entry point into a state
 * name for ChangeState, which checks the request and starts the transition. Positions come from
 * the index of the current state, which is -1 when there is none. A true result means only that a
 * transition has started; how it ended is told by the future. The other members look states up and
 * query or drive the downloads of their scenes.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.Content;

using Lounge.Framework.Routines;
namespace Lounge.Framework.States;

public sealed partial class ZelkStateMachine
{
    public bool GoToState(ZelkState state, Future? future, bool allowStateRestart)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Membership is tested by object, but ChangeState looks the state up again by name, so of
        // two listed states with one name the first is entered.
        if (states.Contains(state)) return ChangeState(state.GetName(), future, allowStateRestart, showLoading: true);
        var text = string.Format(GoToStateError, state.GetName(), Name);
        Log.Error(text);
        if (future is not null) future.Exception = new InvalidOperationException(text);
        return false;
    }

    /// <summary>As <see cref="GoToState"/> without checking that the state is one of this machine's.</summary>
    public bool _GoToState(ZelkState state, Future? future, bool allowStateRestart) =>
        ChangeState(state.GetName(), future, allowStateRestart, showLoading: true);

    /// <summary>
    /// The count is tested first because the index calculation divides by it and would throw on an
    /// empty list.
    /// </summary>
    public bool NextState(Future? future, bool allowStateRestart) =>
        states.Count > 0 && GoToState(states[GetNextStateIndex()], future, allowStateRestart);

    public bool PreviousState(Future? future, bool allowStateRestart) =>
        states.Count > 0 && GoToState(states[GetLastStateIndex()], future, allowStateRestart);

    /// <summary>
    /// Wraps at the end: with 3 states, index 2 gives (3 + 2 + 1) % 3 = 0. With no current state,
    /// -1 gives 0, the first state. The list must not be empty.
    /// </summary>
    public int GetNextStateIndex() => (states.Count + GetCurrentStateIndex() + 1) % states.Count;

    /// <summary>
    /// Adding the count keeps the dividend from going negative at the first state: with 3 states,
    /// index 0 gives (3 + 0 - 1) % 3 = 2. The list must not be empty.
    /// </summary>
    public int GetLastStateIndex() => (states.Count + GetCurrentStateIndex() - 1) % states.Count;

    /// <summary>
    /// Does not wrap, unlike GetNextStateIndex: false on the last state.
    /// </summary>
    public bool HasNextState => GetCurrentStateIndex() + 1 < states.Count;

    public bool HasPreviousState => GetCurrentStateIndex() > 0;

    /// <summary>The game controller's machine changes to this machine's initial state.</summary>
    public bool GoToInitialState(Future? future) =>
        InitialState is not null && GameMachine is { } machine && machine.ChangeState(InitialState.GetName(), future, true, true);

    /// <summary>The game controller's machine changes to "MainMenu_GS".</summary>
    public bool GoToMainMenu(Future? future) => GameMachine is { } machine && machine.ChangeState(MainMenuGameStateName, future, true, true);

    /// <summary>
    /// With no current state the name is null, which ChangeState refuses.
    /// </summary>
    public bool RestartState(Future? future, bool showLoading) => ChangeState(_currentState?.GetName(), future, true, showLoading);

    public ZelkState? GetState(string name)
    {
        foreach (var state in states)
            if (string.Equals(state.GetName(), name, StringComparison.Ordinal)) return state;
        return null;
    }

    public ZelkState? GetStateByIndex(int index) => index >= 0 && index < states.Count ? states[index] : null;

    public int GetStateIndex(ZelkState? state) => state is null ? -1 : states.IndexOf(state);

    public int GetCurrentStateIndex() => GetStateIndex(_currentState);

    /// <summary>Every state's scene is on the device.</summary>
    public bool IsReadyToPlay => states.All(s => s.IsSceneAddressableUpToDate);

    public int StatesDownloadedCount() => states.Count(s => s.IsSceneAddressableUpToDate);

    /// <summary>The lowest download state among the states' scenes; Downloaded when none has a scene.</summary>
    public AddressableDownloadableObject.State DownloadState =>
        states.Select(s => s.SceneDownloadableObject?.DownloadState ?? AddressableDownloadableObject.State.Downloaded)
            .DefaultIfEmpty(AddressableDownloadableObject.State.Downloaded).Min();

    /// <summary>Queues the next state's scene for download before everything else.</summary>
    public void EnqueueNextState()
    {
        // The index wraps, so on the last state this queues the first one's scene.
        if (states.Count > 0) states[GetNextStateIndex()].EnqueueDownload(highPriority: true);
    }

    public void ClearActivityCache()
    {
        foreach (var state in states) state.SceneDownloadableObject?.ClearDependencyCache();
    }
}
