/*
 * Selects how ScreenTabBehaviour shows or hides its page; None switches at once.
 */
namespace Lounge.UI.Tabs;

public enum TabTransitionKind
{
    None = 0,
    AlphaTransition = 1,
    Tween = 2,
}
