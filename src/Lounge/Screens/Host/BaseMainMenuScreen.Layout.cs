using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host;

/// <summary>The parts the main menu's sub-screens are built from: the frame with its title, the sub-menu and its buttons.</summary>
public abstract partial class BaseMainMenuScreen
{
    public const string BackTerm = "HOST_MENU/BACK";

    /// <summary>Where a sub-screen's content starts below its top edge, and the room it leaves at the sides.</summary>
    internal const float ContentTop = Spacing.Unit * 26, SideMargin = Spacing.Unit * 20;

    /// <summary>The column of menu buttons: its left edge and its square size.</summary>
    internal const float ButtonColumnLeft = Spacing.Unit * 10, ButtonColumnSize = 600;

    internal const float MenuButtonWidth = 560;

    private const float TitleTop = Spacing.Unit * 12, TitleHeight = 110;
    private const float BackButtonWidth = 420;

    /// <summary>How far a sub-menu's title moves right to clear the back button in the top-left corner.</summary>
    private const float BackButtonInset = 240 + 32;

    /// <summary>A sub-screen filling the parent, hidden through its group, with its title along the top.</summary>
    internal static T SubScreen<T>(string name, RectTransform parent, string titleTerm) where T : BaseMainMenuScreen, new()
    {
        var rt = UiNodes.Stretched(name, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var screen = rt.GameObject.AddComponent<T>();
        var title = UiNodes.Node("Title", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -TitleTop), new Vector2(-SideMargin, TitleHeight));
        ThemeWidgets.Term(title, titleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        return screen;
    }

    /// <summary>
    /// A sub-screen reached from home: the back button's Back kind in the top-left corner, the title beside it, and the
    /// back, select and QR hints.
    /// </summary>
    internal static T SubMenuScreen<T>(string name, RectTransform parent, string titleTerm) where T : MainMenuSubScreen, new()
    {
        var screen = SubScreen<T>(name, parent, titleTerm);
        screen.BackButtonType = BackButtonWidget.BackButtonType.Back;
        var title = (RectTransform)screen.Transform.Find("Title")!;
        title.AnchoredPosition = new Vector2(title.AnchoredPosition.X + BackButtonInset / 2, title.AnchoredPosition.Y);
        title.SizeDelta = new Vector2(title.SizeDelta.X - BackButtonInset, title.SizeDelta.Y);
        screen.SubtitleButtonConfigs = [new SubtitleButtonConfig(2, MainMenuSubtitleBar.BackHintTerm, MenuInputAction.Back),
            new SubtitleButtonConfig(1, MainMenuSubtitleBar.SelectHintTerm, MenuInputAction.Ok), new SubtitleButtonConfig(3, MainMenuSubtitleBar.QrHintTerm, MenuInputAction.QrCode)];
        return screen;
    }

    /// <summary>A sub-menu whose button column holds Back, selected when the screen shows.</summary>
    internal static T BuildSubMenu<T>(string name, RectTransform parent, string titleTerm) where T : MainMenuSubScreen, new()
    {
        var screen = SubMenuScreen<T>(name, parent, titleTerm);
        var list = ButtonColumn((RectTransform)screen.Transform);
        var back = MenuButton("BackButton", list, BackTerm, new Vector2(BackButtonWidth, HostSizes.ButtonHeight));
        back.Button.OnClick.AddListener(screen.OnButton_BackPressed);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = back.Button.GameObject;
        return screen;
    }

    /// <summary>A themed button of the main menu, with the menu's selection highlight.</summary>
    internal static ThemedButton MenuButton(string name, RectTransform parent, string term, Vector2 size, bool primary = false, float labelSize = TypeScale.Body)
    {
        var button = ThemeWidgets.Button(name, parent, term, size, primary, labelSize);
        MainMenunButtonBehaviour.AddTo(button);
        return button;
    }

    /// <summary>A column of buttons below the title, left-aligned, one spacing step apart.</summary>
    internal static RectTransform ButtonColumn(RectTransform parent)
    {
        var rt = UiNodes.Node("Buttons", parent, new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(ButtonColumnLeft + ButtonColumnSize / 2, -ContentTop - ButtonColumnSize / 2), new Vector2(ButtonColumnSize, ButtonColumnSize));
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing.Of(3);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return rt;
    }
}
