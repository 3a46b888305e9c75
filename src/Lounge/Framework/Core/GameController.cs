using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.States;

namespace Lounge.Framework.Core;

/// <summary>
/// Owns the game's state machine and runs the application's start-up once: keeps itself and the screen awake,
/// initialises the machine without waiting for it, runs every registered start-up routine side by side, waits for
/// them in order and raises <see cref="EvtGameInitialized"/> with the elapsed milliseconds.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    public const string VersionLog = "Current Version: {0}; Current Language: {1}";
    public const string InitializingLog = "[GameManager] Initializing game..";
    public const string NoStateMachineWarning = "Main Game Controller's State Machine is null, skipping its initialization!";
    public const string InitializedLog = "Game Initialized!";
    public const string QuitLog = "[GameController.QuitGame] [{0}] Quitting game..";
    public const string SubscriberExceptionText = "[GameController.InitializeGame] A start-up routine could not be started: ";

    private static readonly DeviceLocal<bool> s_isApplicationQuitting = new();
    private static readonly DeviceEvent<Action<GameController>> s_evtGameControllerInstantiated = new();
    private static readonly DeviceEvent<GameInitializingDelegate> s_evtGameInitializing = new();
    private static readonly DeviceEvent<GameTimingDelegate> s_evtGameInitialized = new();

    /// <summary>The machine this controller initialises (set by the scene's builder); none takes the warning path.</summary>
    public ZelkStateMachine? gameStateMachine;

    private readonly List<Routine> _auxRoutineList = [];

    public ZelkStateMachine? GameStateMachine => gameStateMachine;

    /// <summary>Set when the application starts quitting; cleared when a game controller is created.</summary>
    public static bool IsApplicationQuitting => s_isApplicationQuitting.Value;

    public static event Action<GameController> EvtGameControllerInstantiated
    {
        add => s_evtGameControllerInstantiated.Add(value);
        remove => s_evtGameControllerInstantiated.Remove(value);
    }

    /// <summary>Each subscriber is called once during start-up; start-up waits for the routine it returns.</summary>
    public static event GameInitializingDelegate EvtGameInitializing
    {
        add => s_evtGameInitializing.Add(value);
        remove => s_evtGameInitializing.Remove(value);
    }

    public static event GameTimingDelegate EvtGameInitialized
    {
        add => s_evtGameInitialized.Add(value);
        remove => s_evtGameInitialized.Remove(value);
    }

    public static void QuitGame(string caller)
    {
        Log.Info(QuitLog, caller);
        Application.Quit();
    }

    public void InitializeStateMachine() => gameStateMachine?.InitializeZelkAsset(null);

    protected override void Awake()
    {
        s_isApplicationQuitting.Value = false;
        base.Awake();
    }

    protected override void Start()
    {
        // A duplicate is on its way out at the end of the frame: it must not run start-up as well.
        if (!IsRegisteredInstance) return;
        s_evtGameControllerInstantiated.Handler?.Invoke(this);
        DontDestroyOnLoad(GameObject);
        Screen.SleepTimeout = Screen.NeverSleep;
        Log.Info(VersionLog, Application.Version, Application.SystemLanguage.ToString());
        StartRoutine(InitializeGame());
    }

    protected override void OnApplicationQuit() => s_isApplicationQuitting.Value = true;

    private IEnumerator InitializeGame()
    {
        Log.Info(InitializingLog);
        var started = Time.RealtimeSinceStartup;

        if (gameStateMachine is not null) InitializeStateMachine();
        else Log.Warning(NoStateMachineWarning);

        var subscribers = s_evtGameInitializing.Handler;
        if (subscribers is not null)
        {
            foreach (var subscriber in subscribers.GetInvocationList().Cast<GameInitializingDelegate>())
            {
                // One faulty subscriber must not leave start-up waiting for ever.
                try
                {
                    _auxRoutineList.Add(StartRoutine(subscriber()));
                }
                catch (Exception e)
                {
                    Log.Exception(SubscriberExceptionText + e.Message, e);
                }
            }
            foreach (var routine in _auxRoutineList)
                if (!routine.IsDone) yield return routine;
            _auxRoutineList.Clear();
        }

        s_evtGameInitialized.Handler?.Invoke((long)Math.Round((Time.RealtimeSinceStartup - started) * 1000));
        Log.Info(InitializedLog);
    }
}
