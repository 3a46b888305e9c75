using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Preferences;
using Lounge.Framework.Runtime;
using Lounge.Platform.Reachability;
using Lounge.Services.Backend;

namespace Lounge.Framework.Core;

/// <summary>
/// For scenes played on their own: reports each core controller that is missing. It holds the templates such a
/// scene could be given but instantiates none of them.
/// </summary>
public class EditorMockInstantiator : ZelkBehaviour
{
    public const string EnabledLog = "[EditorMockInstantiator] Instantiating missing controllers for standalone scenes on Editor.";
    public const string MissingControllerError = "[EditorMockInstantiator] Missing {0}! This is not supposed to happen, except when playing standalone scenes on Editor. FIX THIS ASAP. Current Scene: {1}";

    /// <summary>Templates a standalone scene could be given (set by the scene's builder); never instantiated.</summary>
    public GameObject? eventSystemPrefab;
    public GameObject? audioControllerPrefab;
    public GameObject? audioListenerControllerPrefab;

    protected override void OnEnable() => OnEnabledStep();

    /// <summary>The enabled step: the log line, then the checks. A product subclass may replace it.</summary>
    protected virtual void OnEnabledStep()
    {
        Log.Info(EnabledLog);
        CheckReachability();
        CheckEventSystem();
        CheckBackendController();
        CheckPrefsController();
        CheckAudioController();
        CheckPauseController();
    }

    protected void CheckReachability()
    {
        if (InternetReachabilityVerifier.DoesInstanceExist() is null) LogMissingController(nameof(InternetReachabilityVerifier));
    }

    protected void CheckEventSystem()
    {
        if (EventSystemController.DoesInstanceExist()?.EventSystem is null) LogMissingController("EventSystem");
    }

    protected void CheckBackendController()
    {
        if (BackendController.DoesInstanceExist() is null) LogMissingController("BackendController");
    }

    protected void CheckPrefsController()
    {
        if (ZelkPrefsController.DoesInstanceExist() is null) LogMissingController("ZelkPrefsController");
    }

    protected void CheckAudioController()
    {
        if (AudioController.DoesInstanceExist() is null) LogMissingController("AudioController");
    }

    /// <summary>The pause controller needs no check.</summary>
    protected void CheckPauseController() { }

    /// <summary>Logs the missing controller with the active scene's name.</summary>
    public void LogMissingController(string controllerName) =>
        Log.Error(MissingControllerError, controllerName, Runtime.Scenes.ActiveScene.Name);
}
