using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.UI.Screens;

namespace Lounge.Screens.Host;

/// <summary>
/// A host screen that stays in its scene and shows or hides through its group (alpha, interactivity, pointer
/// blocking), selecting an object for keyboard and leader navigation when shown.
/// </summary>
public abstract class BaseServerScreen : ZelkScreen
{
    public bool selectObjectOnScreenShow;
    public GameObject? objectToSelectOnScreenShow;
    public bool HasSubtitleBar = true;

    /// <summary>The form of the host's back button while this screen shows.</summary>
    public BackButtonWidget.BackButtonType BackButtonType = BackButtonWidget.BackButtonType.None;

    /// <summary>The hint buttons the subtitle bar shows while this screen is shown.</summary>
    public SubtitleButtonConfig[] SubtitleButtonConfigs = [];

    public bool IsScreenVisible { get; private set; }

    /// <summary>The screen's group: the one set by the builder, else the one on its object.</summary>
    protected CanvasGroup? Group => _canvasGroup ??= GetComponent<CanvasGroup>();

    public virtual void SetScreenState(bool state)
    {
        if (Group is { } group)
        {
            group.Interactable = state;
            group.Alpha = state ? 1f : 0f;
            group.BlocksRaycasts = state;
        }
        IsScreenVisible = state;
        if (state) SetSelectedObjectOnScreenShow();
    }

    public virtual void SetSelectedObjectOnScreenShow()
    {
        if (selectObjectOnScreenShow) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(objectToSelectOnScreenShow);
    }

    public virtual bool CanBeClosed() => true;
}
