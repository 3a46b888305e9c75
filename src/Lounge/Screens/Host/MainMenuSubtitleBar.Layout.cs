using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host;

public sealed partial class MainMenuSubtitleBar
{
    public const string SelectHintTerm = "HOST_HINT/SELECT";
    public const string BackHintTerm = "HOST_HINT/BACK";
    public const string QrHintTerm = "HOST_HINT/QR";

    private const float ButtonWidth = 290, ButtonHeight = 72, RightInset = 20;

    /// <summary>Room for three hint buttons.</summary>
    private const float BarWidth = 3 * ButtonWidth + 2 * Spacing.Unit * 2 + Spacing.Unit;

    /// <summary>The hint buttons at the top right of the menu area; the inactive blueprint stays the container's first child.</summary>
    internal static MainMenuSubtitleBar Build(RectTransform menuArea)
    {
        // Just above the player list (whose eight cards take the whole width), right-aligned, clear of home's column.
        var rt = UiNodes.Node("SubtitleBar", menuArea, new Vector2(1, 0), new Vector2(1, 0),
            new Vector2(-RightInset - BarWidth / 2, PlayerListWidget.ListTop + Spacing.Of(1) + ButtonHeight / 2), new Vector2(BarWidth, ButtonHeight));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(2);
        layout.ChildAlignment = TextAnchor.MiddleRight;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Body-sized captions, shrunk rather than wrapped when a language's hint is long.
        var blueprint = ThemeWidgets.Button("SubtitleButton", rt, "", new Vector2(ButtonWidth, ButtonHeight), labelSize: TypeScale.Body);
        blueprint.Label.WrappingEnabled = false;
        AsHintButton(blueprint);
        blueprint.Button.GameObject.SetActive(false);
        var bar = rt.GameObject.AddComponent<MainMenuSubtitleBar>();
        bar._group = group;
        bar._buttonContainer = layout;
        bar._buttonBlueprint = blueprint.Button;
        return bar;
    }

    /// <summary>Hint buttons show a text set per copy, so the blueprint's label keeps no term and takes no focus.</summary>
    private static void AsHintButton(ThemedButton button)
    {
        EngineObject.DestroyImmediate(button.Term);
        button.Button.Navigation = Navigation.DefaultNavigation with { Mode = NavigationMode.None };
    }
}
