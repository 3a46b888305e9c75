using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.Framework.States;
using Lounge.Party.Configuration;
using Lounge.Platform.Content;

namespace Lounge.Party.MiniGame;

/// <summary>
/// Host: the one place that starts, restarts and ends an activity: the state machine goes to "Activity_GS" and
/// the activity's scene replaces the loaded scenes.
/// </summary>
public sealed class ActivityController : SingletonBehaviour<ActivityController>
{
    public const string ActivityGameStateName = "Activity_GS";
    public const string NoStateMachineError = "[ActivityController.TryLoadActivity] Game State Machine is null. Can't load activity: {0}";
    public const string NoStateMachineException = "Game State Machine is null for activity: ";
    public const string NoLoaderException = "There is no resource loader to load activity: ";

    private BaseActivityConfigurationSO? _activityConfigurationSO;

    /// <summary>The activity being played, or none.</summary>
    public BaseActivityConfigurationSO? ActivityConfigurationSO => _activityConfigurationSO;

    private static ZelkStateMachine? GameStateMachine => GameController.DoesInstanceExist()?.GameStateMachine;

    public bool TryLoadActivity(BaseActivityConfigurationSO activity) => TryLoadActivity(activity, out _);

    /// <summary>Switches to the activity state and loads the activity's scene; the future ends with the loaded scene.</summary>
    public bool TryLoadActivity(BaseActivityConfigurationSO activity, out Future<SceneInstance> future)
    {
        ArgumentNullException.ThrowIfNull(activity);
        var machine = GameStateMachine;
        if (machine is null)
        {
            Log.Error(NoStateMachineError, activity.Name);
            future = Failed(NoStateMachineException + activity.Name);
            return false;
        }
        machine.ChangeState(ActivityGameStateName, null, allowStateRestart: true, showLoading: true);
        if (ZelkResourceLoader.DoesInstanceExist() is not { } loader)
        {
            future = Failed(NoLoaderException + activity.Name);
            return false;
        }
        if (!loader.TryLoadScene(activity, LoadSceneMode.Single, out future)) return false;
        _activityConfigurationSO = activity;
        return true;
    }

    /// <summary>Loads the current activity's scene again, without a state change; false without a current activity.</summary>
    public bool TryRestartActivity()
    {
        if (_activityConfigurationSO is null || ZelkResourceLoader.DoesInstanceExist() is not { } loader) return false;
        return loader.TryLoadScene(_activityConfigurationSO, LoadSceneMode.Single, out _);
    }

    /// <summary>Back to "MainMenu_GS" (when there is a state machine); the activity is forgotten in every case.</summary>
    public void QuitActivity()
    {
        GameStateMachine?.ChangeState(ZelkStateMachine.MainMenuGameStateName, null, allowStateRestart: true, showLoading: true);
        _activityConfigurationSO = null;
    }

    private static Future<SceneInstance> Failed(string reason)
    {
        var future = new Future<SceneInstance>();
        future.Exception = new InvalidOperationException(reason);
        return future;
    }
}
