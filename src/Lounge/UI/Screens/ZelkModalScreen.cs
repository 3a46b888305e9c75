using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Controls;
namespace Lounge.UI.Screens;

/// <summary>
/// A modal window: placed in a scene, listed on the screen controller and opened by class through
/// <see cref="ZelkScreenController.ShowModalWindow{T}"/>. While open it is registered and on the modal stack (the
/// top one receives Escape); it may pause the game and gives the input focus back at closing.
/// Lifecycle: closed (object inactive) → open → closing → closed. Subclasses extend <see cref="InitModalWindow"/>
/// (calling the base last) and <see cref="_CloseModalScreen"/> (calling the base first).
/// </summary>
public abstract class ZelkModalScreen : ZelkScreen
{
    private static readonly DeviceEvent<Action<bool, ZelkModalScreen>> s_evtModalStatusUpdated = new();

    /// <summary>The visual part, switched on at opening and off at closing.</summary>
    internal GameObject? _renderObject;

    /// <summary>The game is paused while the modal is open.</summary>
    internal bool _pauseTimeScale;

    internal Button? _closeButton;

    [CloneIgnore] private bool _closeButtonHooked;

    /// <summary>Escape closes the modal.</summary>
    public bool CloseScreenOnEscKey = true;

    /// <summary>At closing, give the input focus back to <see cref="ObjectSelectedBeforeDialogOpen"/>.</summary>
    public bool SelectLastObjOnExit = true;

    /// <summary>False from opening; true once the closing steps ran.</summary>
    public bool IsResolved;

    /// <summary>When set, the next close that is not a state transition is refused once (and the flag cleared).</summary>
    public bool IgnoreCurrentWindowResolution;

    /// <summary>The close came from <see cref="ForceCloseModalScreen"/>.</summary>
    public bool ClosingWasForced;

    /// <summary>Raised with (true, modal) at every opening and (false, modal) at every public close.</summary>
    public static event Action<bool, ZelkModalScreen> EvtModalStatusUpdated
    {
        add => s_evtModalStatusUpdated.Add(value);
        remove => s_evtModalStatusUpdated.Remove(value);
    }

    /// <summary>Raised when the closing steps run.</summary>
    public event Action<ZelkModalScreen>? EvtModalScreenClosed;

    /// <summary>The object that had the input focus before opening; filled by subclasses at opening.</summary>
    public GameObject? ObjectSelectedBeforeDialogOpen { get; set; }

    /// <summary>A close has started; cleared at opening.</summary>
    public bool ClosingWindow { get; private set; }

    public void Show() { }

    public void Hide() { }

    /// <summary>The opening steps, run by the screen controller.</summary>
    public virtual void InitModalWindow()
    {
        if (EngineObject.IsAlive(_canvasGroup)) _canvasGroup.Alpha = 0f;
        IsResolved = false;
        ClosingWindow = false;
        Transform.SetAsLastSibling();
        s_evtModalStatusUpdated.Handler?.Invoke(true, this);
        // Added once: a handler added at every opening would close the modal once per earlier opening.
        if (EngineObject.IsAlive(_closeButton) && !_closeButtonHooked)
        {
            _closeButton.OnClick.AddListener(CloseModalScreen);
            _closeButtonHooked = true;
        }
        if (_pauseTimeScale) PauseController.Instance?.PauseRequest(true, this);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (EngineObject.IsAlive(_renderObject)) _renderObject.SetActive(true);
        if (!InstantiatedInRuntime) OnUIEnabled(ParentScreenConfiguration);
    }

    /// <summary>The public close: unregister, the closing steps, and the modal-status event (also when the steps did nothing).</summary>
    public void CloseModalScreen()
    {
        ZelkScreenController.DoesInstanceExist()?.UnregisterActiveModalWindow(this);
        _CloseModalScreen(false);
        s_evtModalStatusUpdated.Handler?.Invoke(false, this);
    }

    /// <summary>The closing steps; ignored while a close is under way unless this is a state transition.</summary>
    public virtual void _CloseModalScreen(bool stateTransition)
    {
        if (ClosingWindow && !stateTransition) return;
        ClosingWindow = true;
        if (!stateTransition && IgnoreCurrentWindowResolution)
        {
            ClosingWasForced = false;
            ClosingWindow = false;
            IgnoreCurrentWindowResolution = false;
            return;
        }
        if (_pauseTimeScale) PauseController.DoesInstanceExist()?.PauseRequest(false, this);
        IsResolved = true;
        if (ZelkScreenController.DoesInstanceExist() is { } controller) controller.RemovePanel(this, false);
        else OnUIDisabled();
        if (IsDestroyed) return;
        GameObject.SetActive(false);
        if (EngineObject.IsAlive(_renderObject)) _renderObject.SetActive(false);
        EvtModalScreenClosed?.Invoke(this);
        if (SelectLastObjOnExit && EngineObject.IsAlive(ObjectSelectedBeforeDialogOpen))
            EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(ObjectSelectedBeforeDialogOpen);
        ObjectSelectedBeforeDialogOpen = null;
    }

    /// <summary>Base: the public close.</summary>
    public virtual void HandleEscapeKey() => CloseModalScreen();

    /// <summary>
    /// Closes without a close under way (or as a state transition), and also unregisters the modal and reports it
    /// closed, so that a forced close never leaves a hidden modal counted as open.
    /// </summary>
    public void ForceCloseModalScreen(bool stateTransition)
    {
        if (ClosingWindow && !stateTransition) return;
        ClosingWasForced = true;
        ZelkScreenController.DoesInstanceExist()?.UnregisterActiveModalWindow(this);
        _CloseModalScreen(stateTransition);
        s_evtModalStatusUpdated.Handler?.Invoke(false, this);
    }

    protected override void OnDestroy()
    {
        if (_closeButtonHooked && EngineObject.IsAlive(_closeButton)) _closeButton.OnClick.RemoveListener(CloseModalScreen);
        _closeButtonHooked = false;
        base.OnDestroy();
    }
}
