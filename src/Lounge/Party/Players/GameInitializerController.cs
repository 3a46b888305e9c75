using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Services.Analytics;

namespace Lounge.Party.Players;

/// <summary>
/// Turns the device's type into its role, once: a phone activates the phone's game controller, every other device
/// the host's. Both controllers' objects wait inactive in the start-up scene. Then the local settings load, the
/// orientation is fixed and the screen is kept awake.
/// </summary>
public sealed class GameInitializerController : SingletonBehaviour<GameInitializerController>
{
    public const string DeviceTypeLog = "[GameInitializerController.Init] Device Type: {0}";
    public const string NotSetError = "[GameInitializerController.Init] DeviceTypeExtended.NotSet --> Things will break!";
    public const string AlreadyInitializedWarning = "[GameInitializerController.Init] The device's role is already chosen; it stays {0}.";
    public const string StartGameModeEvent = "start_game_mode";
    public const string GameModeParameter = "game_mode";
    public const string HostMode = "host";
    public const string ClientMode = "client";

    internal GameController? _desktopGameController;
    internal GameController? _mobileGameController;

    /// <summary>Runs <see cref="Init"/> when the controller starts, for a start-up without a splash gate to call it.</summary>
    public bool initializeOnStart;

    private DeviceTypeExtended _initializedAs;

    public LocalSettingsController? LocalSettingsController => LocalSettingsController.DoesInstanceExist();

    /// <summary>The type the role was chosen from; NotSet before <see cref="Init"/>.</summary>
    public DeviceTypeExtended InitializedAs => _initializedAs;

    public void Init() => Init(DeviceTypeDetector.GetDeviceType());

    /// <summary>As <see cref="Init()"/> for a given type (tests give NotSet, which the detector never returns).</summary>
    public void Init(DeviceTypeExtended type)
    {
        // The role is fixed for the run: a second activation would start a second game controller.
        if (_initializedAs != DeviceTypeExtended.NotSet)
        {
            Log.Warning(AlreadyInitializedWarning, _initializedAs);
            return;
        }
        Log.Info(DeviceTypeLog, type);
        if (type == DeviceTypeExtended.NotSet)
        {
            Log.Error(NotSetError);
            return;
        }
        _initializedAs = type;
        if (type == DeviceTypeExtended.Mobile_Phone) StartMobileMode();
        else StartDesktopMode();
        DeviceTypeDetector.SetMobileOrientationBasedOnDeviceType(type);
        TryToKeepScreenActiveOnMobile();
    }

    public void StartDesktopMode() => StartMode(HostMode, _desktopGameController);

    public void StartMobileMode() => StartMode(ClientMode, _mobileGameController);

    /// <summary>The engine's never-sleep timeout: the platforms this runs on need no window flag beyond it.</summary>
    public void TryToKeepScreenActiveOnMobile() => Screen.SleepTimeout = Screen.NeverSleep;

    protected override void Start()
    {
        if (initializeOnStart && IsRegisteredInstance) Init();
    }

    private void StartMode(string mode, GameController? controller)
    {
        if (AnalyticsController.DoesInstanceExist() is { } analytics)
        {
            analytics.TrackDesignEvent(StartGameModeEvent, GameModeParameter, mode, true);
            analytics.SetUserProperty(GameModeParameter, mode);
        }
        controller?.GameObject.SetActive(true);
        LocalSettingsController?.LoadPrefs();
    }
}
