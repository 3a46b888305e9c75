using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

public abstract partial class ZodarerudozClientScreen
{
    /// <summary>The mode's screen over the container's waiting text, with the guesser's and the narrator's views, both hidden.</summary>
    private protected static void Build<T>(GameObject root, string configKey) where T : ZodarerudozClientScreen, new()
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        // The game screen covers the container's waiting text.
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<T>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(configKey);
        screen._guesserClientUI = ZodarerudozGuesserClientUI.Build(rt);
        screen._narratorClientUI = ZodarerudozNarratorClientUI.Build(rt);
        screen._guesserClientUI.SetScreenState(false);
        screen._narratorClientUI.SetScreenState(false);
    }
}
