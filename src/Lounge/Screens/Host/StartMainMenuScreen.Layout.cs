using Lounge.Engine.UI;

namespace Lounge.Screens.Host;

public sealed partial class StartMainMenuScreen
{
    /// <summary>The start screen: home's title over the menu music, without the hint bar.</summary>
    internal static StartMainMenuScreen Build(RectTransform parent)
    {
        var screen = SubScreen<StartMainMenuScreen>("StartScreen", parent, HomeMainMenuScreen.HomeTitleTerm);
        screen._music = MenuMusic.Clip;
        screen.HasSubtitleBar = false;
        return screen;
    }
}
