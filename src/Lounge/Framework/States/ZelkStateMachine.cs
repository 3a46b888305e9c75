using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Content;

using Lounge.Framework.Core;
using Lounge.Framework.Routines;
namespace Lounge.Framework.States;

/// <summary>
/// The scene-state machine: a list of states of which one is current. A change terminates the current state and
/// initialises the new one, which loads its scene; one transition runs at a time and a request during one is
/// refused, never queued. A failed load offers the main menu or the previous state.
/// </summary>
public sealed partial class ZelkStateMachine : ZelkAsset, IJsonOnDeserialized
{
    public const string MainMenuGameStateName = "MainMenu_GS";

    public const string InitializingLog = "Initializing State Machine";
    public const string NoInitialStateWarning = "[ZelkStateMachine] Initial State is NULL!!! Trying to use the first one availabe!";
    public const string NoStatesError = "[ZelkStateMachine] Initial State is NULL!!! No state available to use!";
    public const string InitialStateNotListedError = "[ZelkStateMachine] Initial State is not in State List!";
    public const string GoToStateError = "[ZelkStateMachine.GoToState] Couldn't find State \"{0}\" on StateMachine \"{1}\"";

    /// <summary>The state entered first (set in the content editor); in data files, the key of its asset.</summary>
    [JsonIgnore] public ZelkState? InitialState;

    /// <summary>The states (set in the content editor); in data files, the keys of their assets.</summary>
    [JsonIgnore] public List<ZelkState> states = [];

    public bool terminateStateMachineIfWentBackToMainMenu = true;
    public bool showLoadingFeedbackOnStateChanges = true;

    /// <summary>Set in the editor; nothing reads it.</summary>
    public bool useSameBundleFileForAllScenes = true;

    [JsonInclude, JsonPropertyName("InitialState")] internal string? initialStateKey;
    [JsonInclude, JsonPropertyName("states")] internal List<string>? stateKeys;

    private static readonly DeviceEvent<StateEventDelegate> s_evtExceptionOnStateLoad = new();

    private readonly Stack<ZelkState> _statesHistory = new();
    private ZelkState? _currentState;
    private bool _inTransition;
    private Future? _initFuture;
    private double _lastStateChangeTime;
    private TimeSpan _lastStateDuration;

    public event Action? EvtChildrenStateUpdated;
    public event Action? EvtStateMachineWillInitialize;
    public event Action? EvtStateMachineInitialized;
    public event StateChangeDelegate? EvtStateChangePreLoad;
    public event StateChangeDelegate? EvtStateChangePosLoad;

    /// <summary>Raised with the state whose scene failed to load, on any machine of the device.</summary>
    public static event StateEventDelegate EvtExceptionOnStateLoad
    {
        add => s_evtExceptionOnStateLoad.Add(value);
        remove => s_evtExceptionOnStateLoad.Remove(value);
    }

    public IReadOnlyList<ZelkState> States => states;
    public ZelkState? CurrentState => _currentState;
    public bool InTransition => _inTransition;
    public ZelkState? LastState => _statesHistory.Count > 0 ? _statesHistory.Peek() : null;
    public ZelkState? LastActiveState => LastState;
    public TimeSpan LastStateDuration => _lastStateDuration;

    /// <summary>The states earlier in the history, most recent first.</summary>
    public IReadOnlyCollection<ZelkState> StatesHistory => _statesHistory;

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (initialStateKey is not null) InitialState = AssetLoader.Load<ZelkState>(initialStateKey);
        if (stateKeys is not null)
            states = [.. stateKeys.Select(AssetLoader.Load<ZelkState>).OfType<ZelkState>()];
        foreach (var state in states) state.ParentStateMachine = this;
    }

    internal void RaiseChildrenStateUpdated() => EvtChildrenStateUpdated?.Invoke();

    protected override bool UseAsyncInitialization() => true;

    public override void InitializeZelkAsset(Future? initFuture)
    {
        Log.Info(InitializingLog);
        EvtStateMachineWillInitialize?.Invoke();
        base.InitializeZelkAsset(initFuture);
        _initFuture = initFuture;
        if (InitialState is null)
        {
            Log.Warning(NoInitialStateWarning);
            if (states.Count == 0)
            {
                Log.Error(NoStatesError);
                return;
            }
            InitialState = states[0];
        }
        foreach (var state in states)
        {
            state.ParentStateMachine = this;
            state.EvtStateInitialized -= OnStateLoadSuccessful;
            state.EvtStateInitialized += OnStateLoadSuccessful;
        }
        if (!states.Contains(InitialState))
        {
            Log.Error(InitialStateNotListedError);
            return;
        }
        _lastStateChangeTime = Now;
        EvtStateMachineInitialized?.Invoke();
        var answered = false;
        var loadFuture = new Future();
        loadFuture.EvtFutureFinished += f =>
        {
            if (answered) return;
            answered = true;
            if (f.Exception is { } e && _initFuture is not null) FailZelkAssetInitialization(e);
            else if (!Initialized) FinishZelkAssetInitialization(null);
            _initFuture = null;
        };
        ChangeState(InitialState.GetName(), loadFuture, allowStateRestart: true, showLoading: false);
    }

    private void OnStateLoadSuccessful(ZelkState state)
    {
        if (!Initialized)
        {
            FinishZelkAssetInitialization(null);
            _initFuture = null;
        }
        EvtStateChangePosLoad?.Invoke(state, LastState, (float)_lastStateDuration.TotalSeconds);
    }

    public override void Terminate(Future? terminateFuture)
    {
        foreach (var state in states) state.EvtStateInitialized -= OnStateLoadSuccessful;
        _currentState?.Terminate(null);
        base.Terminate(terminateFuture);
        _inTransition = false;
        _currentState = null;
    }

    private double Now => Runtime.Time.RealtimeSinceStartup;

    /// <summary>The machine of the registered game controller, or none.</summary>
    internal static ZelkStateMachine? GameMachine => GameController.DoesInstanceExist()?.GameStateMachine;
}
