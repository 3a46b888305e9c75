using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;

namespace Lounge.Screens.Host;

/// <summary>
/// Builds the host's main-menu scene: the network objects (once per run), the menu with its six sub-screens on the
/// left and the room-code widget with the room's QR code on the right.
/// </summary>
public static class MainMenuScene
{
    public const string RootName = "MainMenu";
    public const int SortingOrder = 0;

    public const string LoginTitleTerm = "HOST_LOGIN/TITLE";
    public const string LoginTextTerm = "HOST_LOGIN/TEXT";
    public const string HomeTitleTerm = "HOST_HOME/TITLE";
    public const string PlayTerm = "HOST_HOME/PLAY";
    public const string SettingsTerm = "HOST_HOME/SETTINGS";
    public const string CreditsTerm = "HOST_HOME/CREDITS";
    public const string QuitTerm = "HOST_HOME/QUIT";
    public const string BackTerm = "HOST_MENU/BACK";
    public const string GameSelectionTitleTerm = "HOST_GAMES/TITLE";
    public const string SettingsTitleTerm = "HOST_SETTINGS/TITLE";
    public const string CreditsTitleTerm = "HOST_CREDITS/TITLE";
    public const string RoomCodeCaptionTerm = "HOST_ROOM/CAPTION";
    public const string RoomCodeHintTerm = "HOST_ROOM/HINT";

    /// <summary>The room-code widget's area in the 1920×1080 reference: the right column.</summary>
    public const float RoomColumnWidth = 600;

    public static MainMenuServerScreen Build()
    {
        NetworkScene.EnsureBuilt();
        var root = new GameObject(RootName);
        root.SetActive(false);
        var canvas = UiNodes.Canvas("MainMenuCanvas", root.Transform, SortingOrder);
        ThemeWidgets.Background(canvas.Transform);
        var menuArea = UiNodes.Stretched("MenuArea", canvas.Transform);
        menuArea.OffsetMax = new Vector2(-RoomColumnWidth - Spacing.Of(4), 0);

        var menu = root.AddComponent<MainMenuServerScreen>();
        menu._startScreen = SubScreen<StartMainMenuScreen>("StartScreen", menuArea, HomeTitleTerm);
        menu._loginScreen = BuildLogin(menuArea);
        menu._homeScreen = BuildHome(menuArea);
        menu._gameSelectionScreen = BuildSubMenu<GameSelectionMainMenuServerScreen>("GameSelectionScreen", menuArea, GameSelectionTitleTerm);
        menu._settingsScreen = BuildSubMenu<SettingsMainMenuScreen>("SettingsScreen", menuArea, SettingsTitleTerm);
        menu._creditsScreen = BuildSubMenu<CreditsMainMenuScreen>("CreditsScreen", menuArea, CreditsTitleTerm);
        menu._lobbyCodeWidget = BuildRoomCode(canvas.Transform);
        root.SetActive(true);
        return menu;
    }

    private static T SubScreen<T>(string name, RectTransform parent, string titleTerm) where T : BaseMainMenuScreen, new()
    {
        var rt = UiNodes.Stretched(name, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var screen = rt.GameObject.AddComponent<T>();
        var title = UiNodes.Node("Title", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(12)), new Vector2(-Spacing.Of(20), 110));
        ThemeWidgets.Term(title, titleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        return screen;
    }

    private static LoginMainMenuScreen BuildLogin(RectTransform parent)
    {
        var screen = SubScreen<LoginMainMenuScreen>("LoginScreen", parent, LoginTitleTerm);
        var text = UiNodes.Node("Text", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(26)), new Vector2(-Spacing.Of(20), 120));
        ThemeWidgets.Term(text, LoginTextTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleLeft).WrappingEnabled = true;
        return screen;
    }

    private static HomeMainMenuScreen BuildHome(RectTransform parent)
    {
        var screen = SubScreen<HomeMainMenuScreen>("HomeScreen", parent, HomeTitleTerm);
        var list = ButtonColumn((RectTransform)screen.Transform);
        var play = ThemeWidgets.Button("PlayButton", list, PlayTerm, new Vector2(560, 120), primary: true, labelSize: TypeScale.Heading);
        play.Button.OnClick.AddListener(screen.OnButton_GameSelection);
        ThemeWidgets.Button("SettingsButton", list, SettingsTerm, new Vector2(560, 100)).Button.OnClick.AddListener(screen.OnButton_Settings);
        ThemeWidgets.Button("CreditsButton", list, CreditsTerm, new Vector2(560, 100)).Button.OnClick.AddListener(screen.OnButton_Credits);
        ThemeWidgets.Button("QuitButton", list, QuitTerm, new Vector2(560, 100)).Button.OnClick.AddListener(screen.OnButton_Quit);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = play.Button.GameObject;
        return screen;
    }

    private static T BuildSubMenu<T>(string name, RectTransform parent, string titleTerm) where T : MainMenuSubScreen, new()
    {
        var screen = SubScreen<T>(name, parent, titleTerm);
        var list = ButtonColumn((RectTransform)screen.Transform);
        var back = ThemeWidgets.Button("BackButton", list, BackTerm, new Vector2(420, 100));
        back.Button.OnClick.AddListener(screen.OnButton_BackPressed);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = back.Button.GameObject;
        return screen;
    }

    /// <summary>A column of buttons below the title, left-aligned, one spacing step apart.</summary>
    private static RectTransform ButtonColumn(RectTransform parent)
    {
        var rt = UiNodes.Node("Buttons", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(Spacing.Of(10) + 300, -Spacing.Of(26) - 300), new Vector2(600, 600));
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing.Of(3);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return rt;
    }

    private static LobbyCodeWidget BuildRoomCode(Transform canvas)
    {
        var rt = UiNodes.Node("LobbyCodeWidget", canvas, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-RoomColumnWidth / 2 - Spacing.Of(4), 0), new Vector2(RoomColumnWidth, -Spacing.Of(8)));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        ThemeWidgets.Panel(rt);
        var widget = rt.GameObject.AddComponent<LobbyCodeWidget>();
        widget._group = group;

        var caption = UiNodes.Node("Caption", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(8)), new Vector2(-Spacing.Of(6), 60));
        ThemeWidgets.Term(caption, RoomCodeCaptionTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var code = UiNodes.Node("RoomCode", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(8) - 120), new Vector2(-Spacing.Of(6), 170));
        widget._roomCodeTransform = code;
        widget._codeText = ThemeWidgets.Label(code, "", TypeScale.RoomCode + 32, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: 80);
        widget._codeText.RichText = false;

        var frame = UiNodes.Node("QrFrame", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(6) + 260), new Vector2(480, 480));
        var white = UiNodes.Image(frame, Color.White, raycastTarget: false);
        white.CornerRadii = Spacing.Small;
        widget._qrFrameTransform = frame;
        var qr = UiNodes.Node("Qr", frame, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var image = qr.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        widget._qrImage = image;
        var closed = UiNodes.Node("QrClosedTarget", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(30)), Vector2.Zero);
        widget._qrClosedTarget = closed;

        var hint = UiNodes.Node("Hint", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Spacing.Of(4)), new Vector2(-Spacing.Of(6), 44));
        ThemeWidgets.Term(hint, RoomCodeHintTerm, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter);
        return widget;
    }
}
