using Lounge.Engine.UI;
using Lounge.UI.Screens;

namespace Lounge.Screens.Phone;

/// <summary>A phone menu screen: shown and hidden through its group's alpha, interactivity and touch blocking.</summary>
public abstract class BaseClientScreen : ZelkScreen
{
    private bool _isVisible;

    public bool ScreenIsVisible => _isVisible;

    public virtual void SetScreenState(bool state)
    {
        var group = Group();
        group.Interactable = state;
        group.Alpha = state ? 1 : 0;
        group.BlocksRaycasts = state;
        _isVisible = state;
    }

    protected CanvasGroup Group()
    {
        if (!IsAlive(_canvasGroup)) _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        return _canvasGroup;
    }
}
