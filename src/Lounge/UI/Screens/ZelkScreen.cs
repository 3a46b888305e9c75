using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.States;

namespace Lounge.UI.Screens;

/// <summary>
/// Base of every screen: placed in a scene (enabled at its start when configured so) or created at run time from a
/// <see cref="ZelkScreenConfiguration"/>. Owns the enable/disable lifecycle, the analytics name
/// (<see cref="GetScreenId"/>) and the static <see cref="EvtScreenEventTriggered"/>. Subclasses that override a
/// lifecycle step call the base.
/// </summary>
public abstract class ZelkScreen : ZelkBehaviour
{
    public enum ScreenEventKind
    {
        Opened = 0,
        Closed = 1,
    }

    public const string DisabledTwiceError = "[ZelkScreen.OnUIDisabled] [{0}] Trying to DeInitialize screen twice! That's not supposed to happen. Ignoring event.";
    public const string DisabledTasksLog = "[ZelkScreen] OnUIDisabledTasks: {0} on \"{1}\"";

    private static readonly DeviceEvent<Action<ZelkScreen, ScreenEventKind>> s_evtScreenEventTriggered = new();

    /// <summary>The configuration that gives the screen its id (set by the scene's or blueprint's builder).</summary>
    internal ZelkScreenConfiguration? _screenConfiguration;

    /// <summary>A scene-placed screen enables itself at its start step.</summary>
    internal bool _enableOnStart;

    /// <summary>Switch the group alpha to 1 one frame after creation rather than at once.</summary>
    internal bool _lateCanvasGroupAutoEnable;

    internal CanvasGroup? _canvasGroup;

    /// <summary>The screen's own canvas: enabled by <see cref="OnUIEnabled"/>, disabled when it is disabled.</summary>
    public Canvas? Canvas;

    /// <summary>Set on every screen the screen controller creates; such a screen is destroyed when it is disabled.</summary>
    public bool InstantiatedInRuntime;

    private bool _initialized;
    private ZelkState? _parentState;
    [CloneIgnore] private bool _canvasGroupActivated;
    [CloneIgnore] private int _frameInstantiated;
    [CloneIgnore] private bool _initializedModalWindow;

    /// <summary>Raised for every screen event that the event filter lets through; analytics listens.</summary>
    public static event Action<ZelkScreen, ScreenEventKind> EvtScreenEventTriggered
    {
        add => s_evtScreenEventTriggered.Add(value);
        remove => s_evtScreenEventTriggered.Remove(value);
    }

    public ZelkScreenConfiguration? ScreenConfiguration
    {
        get => _screenConfiguration;
        set => _screenConfiguration = value;
    }

    /// <summary>The configuration passed to the last effective <see cref="OnUIEnabled"/>; it decides which events are reported.</summary>
    public ZelkScreenConfiguration? ParentScreenConfiguration { get; private set; }

    /// <summary>True from an effective enable to the next effective disable.</summary>
    public bool Initialized => _initialized;

    /// <summary>The game state that owns the screen; nothing acts on it.</summary>
    public ZelkState? ParentState => _parentState;

    public void SetParentState(ZelkState? state) => _parentState = state;

    /// <summary>The creation step.</summary>
    protected override void Awake()
    {
        _frameInstantiated = Time.FrameCount;
        _initializedModalWindow = true;
    }

    /// <summary>The start step: a scene-placed screen that enables on start shows itself; every other one hides its objects.</summary>
    protected override void Start()
    {
        if (_enableOnStart && !InstantiatedInRuntime) OnUIEnabled(_screenConfiguration);
        else DisableScreenObjectsOnUIDisabled();
    }

    /// <summary>The analytics name: the configuration's screen id, else the class's simple name.</summary>
    public virtual string GetScreenId() => _screenConfiguration is { } config ? config.ScreenId : GetType().Name;

    /// <summary>Shows the screen; nothing when it is already enabled.</summary>
    public void OnUIEnabled(ZelkScreenConfiguration? parentScreenConfiguration)
    {
        if (_initialized) return;
        ParentScreenConfiguration = parentScreenConfiguration;
        OnUIEnabledTasks();
        if (EngineObject.IsAlive(Canvas)) Canvas.Enabled = true;
        _initialized = true;
        if (parentScreenConfiguration is null || !parentScreenConfiguration.IgnoreAutomaticScreenOpenedAnalyticEvent) TriggerScreenEvent(ScreenEventKind.Opened);
    }

    /// <summary>Hides the screen (a second call is logged and ignored); a screen made at run time destroys itself.</summary>
    public void OnUIDisabled()
    {
        if (!_initialized)
        {
            Log.Error(DisabledTwiceError, GetScreenId());
            return;
        }
        DisableScreenObjectsOnUIDisabled();
        _initialized = false;
        TriggerScreenEvent(ScreenEventKind.Closed);
        OnUIDisabledTasks();
        if (InstantiatedInRuntime) Destroy(GameObject);
    }

    /// <summary>Raises <see cref="EvtScreenEventTriggered"/> when the event filter allows it.</summary>
    public void TriggerScreenEvent(ScreenEventKind kind)
    {
        if (CanTriggerAnalyticsEvent(kind)) s_evtScreenEventTriggered.Handler?.Invoke(this, kind);
    }

    /// <summary>Closed is reported only without a parent configuration, or for modal kinds, or when it forces events.</summary>
    public bool CanTriggerAnalyticsEvent(ScreenEventKind kind)
    {
        if (kind == ScreenEventKind.Closed && ParentScreenConfiguration is { } parent
            && parent.ScreenKind is not (ScreenKind.Modal or ScreenKind.ModalAlwaysOnTop) && !parent.ForceAnalyticsEvents)
            return false;
        return triggerAnalyticsEvents;
    }

    /// <summary>Runs before the canvas is enabled and before the screen counts as initialised.</summary>
    protected virtual void OnUIEnabledTasks() { }

    /// <summary>Base: disables the screen's own canvas.</summary>
    protected virtual void DisableScreenObjectsOnUIDisabled()
    {
        if (EngineObject.IsAlive(Canvas)) Canvas.Enabled = false;
    }

    protected virtual void OnUIDisabledTasks()
    {
        if (Application.IsEditor) Log.Info(DisabledTasksLog, GetType().Name, GameObject.Name);
    }

    /// <summary>The step after all per-frame updates: the late group-alpha enable.</summary>
    protected override void LateUpdate() => TrySetCanvasGroupActive();

    /// <summary>Once per object, in the first frame after the creation frame.</summary>
    public void TrySetCanvasGroupActive()
    {
        if (!_lateCanvasGroupAutoEnable || !EngineObject.IsAlive(_canvasGroup) || !_initializedModalWindow || _canvasGroupActivated) return;
        if (Time.FrameCount <= _frameInstantiated) return;
        SetCanvasGroupActive();
        _canvasGroupActivated = true;
    }

    /// <summary>Base: group alpha 1.</summary>
    protected virtual void SetCanvasGroupActive()
    {
        if (EngineObject.IsAlive(_canvasGroup)) _canvasGroup.Alpha = 1f;
    }
}
