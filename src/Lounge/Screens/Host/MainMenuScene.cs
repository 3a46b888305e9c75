using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Party.LiveOps;
using Lounge.Screens.Theme;
using Lounge.Party.Players;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.UI.Screens;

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
    public const string HowToPlayTerm = "HOST_HOME/HOW_TO_PLAY";
    public const string DiscordTerm = "HOST_HOME/DISCORD";
    public const string StoreTerm = "HOST_HOME/STORE";
    public const string BackTerm = "HOST_MENU/BACK";
    public const string GameSelectionTitleTerm = "HOST_GAMES/TITLE";
    public const string SettingsTitleTerm = "HOST_SETTINGS/TITLE";
    public const string CreditsTitleTerm = "HOST_CREDITS/TITLE";
    public const string RoomCodeCaptionTerm = "HOST_ROOM/CAPTION";
    public const string RoomCodeHintTerm = "HOST_ROOM/HINT";
    public const string SelectHintTerm = "HOST_HINT/SELECT";
    public const string CloseTerm = "HOST_MENU/CLOSE";
    public const string WelcomeTitleTerm = "HOST_WELCOME/TITLE";
    public const string WelcomeTextTerm = "HOST_WELCOME/TEXT";
    public const string WelcomeCountTerm = "HOST_WELCOME/COUNT";
    public const string WelcomeStartTerm = "HOST_WELCOME/START";
    public const string BackHintTerm = "HOST_HINT/BACK";
    public const string QrHintTerm = "HOST_HINT/QR";
    public const string CreditsTextTerm = "HOST_CREDITS/TEXT";
    public const string ComingSoonTerm = "HOST_GAMES/COMING_SOON";
    public const string PlayersTerm = "HOST_GAMES/PLAYERS";
    public const string OnboardingSkipTerm = "HOST_ONBOARDING/SKIP";
    public const string OnboardingNextTerm = "HOST_ONBOARDING/NEXT";
    public const string OnboardingPreviousTerm = "HOST_ONBOARDING/PREVIOUS";
    public const string OnboardingFinishTerm = "HOST_ONBOARDING/FINISH";
    public const string OnboardingCodeTerm = "HOST_ONBOARDING/CODE";
    public const int OnboardingPages = 3;

    /// <summary>The title and text terms of the onboarding pages, in page order.</summary>
    public static string OnboardingTitleTerm(int page) => $"HOST_ONBOARDING/PAGE{page + 1}_TITLE";

    public static string OnboardingTextTerm(int page) => $"HOST_ONBOARDING/PAGE{page + 1}_TEXT";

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
        if (ExternalLinksController.DoesInstanceExist() is null)
            root.AddComponent<ExternalLinksController>()._settings =
                AssetLoader.Exists(ExternalLinksSettingsSO.AssetKey) ? AssetLoader.Load<ExternalLinksSettingsSO>(ExternalLinksSettingsSO.AssetKey) : null;
        menu._startScreen = SubScreen<StartMainMenuScreen>("StartScreen", menuArea, HomeTitleTerm);
        menu._loginScreen = BuildLogin(menuArea);
        menu._homeScreen = BuildHome(menuArea);
        menu._gameSelectionScreen = BuildGameSelection(menuArea);
        menu._settingsScreen = Settings.SettingsScreenBuilder.Build(menuArea);
        menu._creditsScreen = BuildSubMenu<CreditsMainMenuScreen>("CreditsScreen", menuArea, CreditsTitleTerm);
        menu._lobbyCodeWidget = BuildRoomCode(canvas.Transform);
        menu._playerListWidget = BuildPlayerList(menuArea);
        menu._subtitleBar = BuildSubtitleBar(menuArea);
        foreach (var sub in new BaseMainMenuScreen[] { menu._gameSelectionScreen, menu._settingsScreen, menu._creditsScreen })
        {
            sub.BackButtonType = BackButtonWidget.BackButtonType.Back;
            // The back button takes the top-left corner: the title starts beside it.
            var title = (RectTransform)sub.Transform.Find("Title")!;
            title.AnchoredPosition = new Vector2(title.AnchoredPosition.X + BackButtonInset / 2, title.AnchoredPosition.Y);
            title.SizeDelta = new Vector2(title.SizeDelta.X - BackButtonInset, title.SizeDelta.Y);
        }
        BackButtonWidget.Create(menuArea);
        SceneLoadingUI.Create(canvas.Transform);
        BuildQrModal(canvas.Transform);
        BuildWelcomeModal(canvas.Transform);
        BuildOnboardingModal(canvas.Transform);
        menu._startScreen._music = MenuMusic.Clip;
        menu._loginScreen.HasSubtitleBar = false;
        menu._startScreen.HasSubtitleBar = false;
        menu._homeScreen.SubtitleButtonConfigs = [new SubtitleButtonConfig(1, SelectHintTerm, MenuInputAction.Ok), new SubtitleButtonConfig(3, QrHintTerm, MenuInputAction.QrCode)];
        foreach (var sub in new BaseMainMenuScreen[] { menu._gameSelectionScreen, menu._settingsScreen, menu._creditsScreen })
            sub.SubtitleButtonConfigs = [new SubtitleButtonConfig(2, BackHintTerm, MenuInputAction.Back), new SubtitleButtonConfig(1, SelectHintTerm, MenuInputAction.Ok),
                new SubtitleButtonConfig(3, QrHintTerm, MenuInputAction.QrCode)];
        var credits = UiNodes.Node("CreditsText", (RectTransform)menu._creditsScreen.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(26) - 260), new Vector2(-Spacing.Of(20), 320));
        ThemeWidgets.Term(credits, CreditsTextTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;
        var creditsBack = (RectTransform)menu._creditsScreen.objectToSelectOnScreenShow!.Transform.Parent!;
        creditsBack.AnchoredPosition = new Vector2(creditsBack.AnchoredPosition.X, -Spacing.Of(70) - 300);
        root.SetActive(true);
        return menu;
    }

    internal static T SubScreen<T>(string name, RectTransform parent, string titleTerm) where T : BaseMainMenuScreen, new()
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
        var play = MenuButton("PlayButton", list, PlayTerm, new Vector2(560, 120), primary: true, labelSize: TypeScale.Heading);
        play.Button.OnClick.AddListener(screen.OnButton_GameSelection);
        var size = new Vector2(560, 84);
        MenuButton("HowToPlayButton", list, HowToPlayTerm, size).Button.OnClick.AddListener(screen.OnButton_HowToPlayPressed);
        MenuButton("SettingsButton", list, SettingsTerm, size).Button.OnClick.AddListener(screen.OnButton_Settings);
        MenuButton("CreditsButton", list, CreditsTerm, size).Button.OnClick.AddListener(screen.OnButton_Credits);
        MenuButton("DiscordButton", list, DiscordTerm, size).Button.OnClick.AddListener(screen.OnButton_DiscordPressed);
        MenuButton("StoreButton", list, StoreTerm, size).Button.OnClick.AddListener(screen.OnButton_WishlistPressed);
        var quit = MenuButton("QuitButton", list, QuitTerm, size).Button;
        quit.OnClick.AddListener(screen.OnButton_Quit);
        screen._quitButton = quit.GameObject;
        // The product's logo for the build's store, in the space beside the buttons.
        var logo = UiNodes.Node("Logo", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(Spacing.Of(10) + 600 + 304, -Spacing.Of(26) - 260), new Vector2(340, 340));
        var picker = logo.GameObject.AddComponent<Logos.KumbaraLogoPicker>();
        picker._logosAsset = Logos.ProductLogos.Asset;
        picker._image = logo.GameObject.AddComponent<RawImage>();
        picker._image.RaycastTarget = false;
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = play.Button.GameObject;
        return screen;
    }

    private static T BuildSubMenu<T>(string name, RectTransform parent, string titleTerm) where T : MainMenuSubScreen, new()
    {
        var screen = SubScreen<T>(name, parent, titleTerm);
        var list = ButtonColumn((RectTransform)screen.Transform);
        var back = MenuButton("BackButton", list, BackTerm, new Vector2(420, 100));
        back.Button.OnClick.AddListener(screen.OnButton_BackPressed);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = back.Button.GameObject;
        return screen;
    }

    /// <summary>
    /// The game selection: a row of game cards below the title, the selected game's details on a panel in its colour
    /// (thumbnail, logo, background picture, title, players, description, tags), and Back beside the hint bar.
    /// </summary>
    private static GameSelectionMainMenuServerScreen BuildGameSelection(RectTransform parent)
    {
        var screen = BuildSubMenu<GameSelectionMainMenuServerScreen>("GameSelectionScreen", parent, GameSelectionTitleTerm);
        var rt = (RectTransform)screen.Transform;
        var back = screen.objectToSelectOnScreenShow!;
        // The column's first button sits on the hint bar's row, clear of the details.
        ((RectTransform)back.Transform.Parent!).AnchoredPosition = new Vector2(Spacing.Of(10) + 300, -780 + 36 - 300);
        // Narrow and hint-high, so it ends before the right-aligned hints start.
        var backRt = (RectTransform)back.Transform;
        backRt.SizeDelta = new Vector2(260, 72);
        back.GetComponent<LayoutElement>()!.PreferredWidth = 260;
        back.GetComponent<LayoutElement>()!.PreferredHeight = 72;

        var list = UiNodes.Node("Games", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(26) - 110), new Vector2(-Spacing.Of(20), 220));
        var layout = list.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(3);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        screen._listContainer = layout;
        screen._toggleGroup = list.GameObject.AddComponent<ToggleGroup>();
        screen._toggleGroup.AllowSwitchOff = true;

        var card = UiNodes.Node("GameCard", list, default, default, default, new Vector2(300, 200));
        var element = card.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 300;
        element.PreferredHeight = 200;
        var face = UiNodes.Image(card, Color.White);
        face.CornerRadii = Spacing.Panel;
        card.GameObject.AddComponent<FocusHighlight>();
        var item = card.GameObject.AddComponent<GameSelectionItemUI>();
        item.TargetGraphic = face;
        item.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Palette.Panel, HighlightedColor = Palette.PanelRaised, SelectedColor = Palette.PanelRaised, PressedColor = Palette.AccentPressed };
        var title = UiNodes.Stretched("Title", card);
        title.OffsetMin = new Vector2(Spacing.Of(2), Spacing.Of(2));
        title.OffsetMax = new Vector2(-Spacing.Of(2), -Spacing.Of(2));
        item._title = ThemeWidgets.Label(title, "", TypeScale.Body + 4, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        item._title.WrappingEnabled = true;
        var thumbnail = UiNodes.Node("Thumbnail", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(96, 96));
        item._thumbnail = thumbnail.GameObject.AddComponent<RawImage>();
        item._thumbnail.RaycastTarget = false;
        thumbnail.GameObject.SetActive(false);
        var soon = UiNodes.Node(GameSelectionMainMenuServerScreen.ComingSoonBadgeName, card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(240, 44));
        UiNodes.Image(soon, Palette.Warning, raycastTarget: false).CornerRadii = Spacing.Small;
        ThemeWidgets.Term(UiNodes.Stretched("Label", soon), ComingSoonTerm, TypeScale.Caption, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, minSize: 16);
        soon.GameObject.SetActive(false);
        card.GameObject.SetActive(false);
        screen._itemBlueprint = item;

        const float detailsHeight = 290;
        var details = UiNodes.Node("Details", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(26) - 240 - detailsHeight / 2), new Vector2(-Spacing.Of(20), detailsHeight));
        var backdrop = ThemeWidgets.Panel(details);
        backdrop.Color = Color.White;
        screen._backdrop = details.GameObject.AddComponent<UIGradient>();
        screen._backdrop.Color1 = Palette.Panel;
        screen._backdrop.Color2 = Palette.PanelRaised;
        screen._backgroundImage = Picture("Background", UiNodes.Stretched("BackgroundPicture", details));
        var frame = UiNodes.Node("ThumbnailFrame", details, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Spacing.Of(3) + 120, 0), new Vector2(240, 240));
        UiNodes.Image(frame, Palette.Scrim, raycastTarget: false).CornerRadii = Spacing.Panel;
        screen._thumbnailImage = Picture("Thumbnail", UiNodes.Centered("Picture", frame, new Vector2(200, 200)));
        var initial = ThemeWidgets.Label(UiNodes.Centered("Initial", frame, new Vector2(200, 200)), "", TypeScale.RoomCode, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        initial.RichText = false;
        initial.Enabled = false;
        screen._thumbnailInitialText = initial;
        screen._logoImage = Picture("Logo", UiNodes.Node("Logo", details, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Spacing.Of(3) - 120, -Spacing.Of(3) - 60), new Vector2(240, 120)));
        const float textLeft = 240 + 2 * Spacing.Unit * 3;
        RectTransform Row(string name, float top, float height)
        {
            var row = UiNodes.Node(name, details, new Vector2(0, 1), new Vector2(1, 1), new Vector2(textLeft / 2 - 140, -top - height / 2), new Vector2(-textLeft - 280, height));
            return row;
        }
        screen._titleText = ThemeWidgets.Label(Row("Name", Spacing.Of(2), 60), "", TypeScale.Heading, Palette.Accent, TextAnchor.MiddleLeft, bold: true);
        var players = Row("Players", Spacing.Of(2) + 64, 44);
        var caption = UiNodes.Node("Caption", players, new Vector2(0, 0), new Vector2(0, 1), new Vector2(90, 0), new Vector2(180, 0));
        ThemeWidgets.Term(caption, PlayersTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: 18);
        var range = UiNodes.Node("Range", players, new Vector2(0, 0), new Vector2(1, 1), new Vector2(90, 0), new Vector2(-180, 0));
        screen._minMaxPlayersText = ThemeWidgets.Label(range, "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        screen._descriptionText = ThemeWidgets.Label(Row("Description", Spacing.Of(2) + 116, 100), "", TypeScale.Caption + 4, Palette.TextPrimary, TextAnchor.UpperLeft);
        screen._descriptionText.WrappingEnabled = true;
        var tags = Row("Tags", detailsHeight - Spacing.Of(2) - 44, 44);
        var tagLayout = tags.GameObject.AddComponent<HorizontalLayoutGroup>();
        tagLayout.Spacing = Spacing.Of(1);
        tagLayout.ChildAlignment = TextAnchor.MiddleLeft;
        tagLayout.ChildForceExpandWidth = false;
        tagLayout.ChildForceExpandHeight = false;
        screen._tagTexts = [.. Enumerable.Range(0, TagSlots).Select(i =>
        {
            var (chip, chipFace) = ThemeWidgets.ControlFace("Tag" + i, tags, new Vector2(250, 44));
            chipFace.Color = Palette.SecondaryButton;
            chipFace.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(22);
            chipFace.RaycastTarget = false;
            var text = ThemeWidgets.Label(UiNodes.Stretched("Label", chip), "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: 16);
            chip.GameObject.SetActive(false);
            return text;
        })];
        return screen;

        static RawImage Picture(string name, RectTransform rt)
        {
            rt.GameObject.Name = name;
            var image = rt.GameObject.AddComponent<RawImage>();
            image.RaycastTarget = false;
            image.Enabled = false;
            return image;
        }
    }

    /// <summary>Tag chips under a game's details.</summary>
    public const int TagSlots = 3;

    /// <summary>
    /// The QR modal, placed inactive over the menu and listed on the screen controller (it leaves the list with the
    /// scene); the always-on-top canvas keeps it above the menu.
    /// </summary>
    private static void BuildQrModal(Transform menuCanvas)
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } controller) return;
        var parent = controller.AlwaysOnTopCanvas?.Transform ?? menuCanvas;
        var rt = UiNodes.Stretched("QrCodeModal", parent);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var modal = rt.GameObject.AddComponent<QrCodeServerModalScreen>();
        var panel = UiNodes.Centered("Panel", rt, new Vector2(820, 960));
        ThemeWidgets.Panel(panel, raised: true);
        var caption = UiNodes.Node("Caption", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-Spacing.Of(8), 70));
        ThemeWidgets.Term(caption, RoomCodeCaptionTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var code = UiNodes.Node("RoomCode", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -190), new Vector2(-Spacing.Of(8), 160));
        modal._codeText = ThemeWidgets.Label(code, "", TypeScale.RoomCode + 32, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: 80);
        modal._codeText.RichText = false;
        var frame = UiNodes.Node("QrFrame", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(500, 500));
        UiNodes.Image(frame, Color.White, raycastTarget: false).CornerRadii = Spacing.Small;
        var qr = UiNodes.Centered("Qr", frame, new Vector2(430, 430));
        modal._qrImage = qr.GameObject.AddComponent<RawImage>();
        modal._qrImage.RaycastTarget = false;
        var close = ThemeWidgets.Button("CloseButton", panel, CloseTerm, new Vector2(360, 100), primary: true);
        var closeRt = (RectTransform)close.Button.Transform;
        closeRt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 78), closeRt.SizeDelta);
        modal._ownCloseButton = close.Button;
        controller._modalScreens.Add(modal);
    }

    /// <summary>The welcome modal: how to join, the code, the QR code and the count of players, closed by its button.</summary>
    private static void BuildWelcomeModal(Transform menuCanvas)
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } controller) return;
        var rt = UiNodes.Stretched("WelcomeModal", controller.AlwaysOnTopCanvas?.Transform ?? menuCanvas);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var modal = rt.GameObject.AddComponent<WelcomeServerModalScreen>();
        var panel = UiNodes.Centered("Panel", rt, new Vector2(1500, 820));
        ThemeWidgets.Panel(panel, raised: true);
        var title = UiNodes.Node("Title", panel, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -100), new Vector2(-Spacing.Of(12), 100));
        ThemeWidgets.Term(title, WelcomeTitleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        var text = UiNodes.Node("Text", panel, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -260), new Vector2(-Spacing.Of(12), 180));
        ThemeWidgets.Term(text, WelcomeTextTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;
        var code = UiNodes.Node("RoomCode", panel, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -460), new Vector2(-Spacing.Of(12), 170));
        modal._codeText = ThemeWidgets.Label(code, "", TypeScale.RoomCode + 32, Palette.Accent, TextAnchor.MiddleLeft, bold: true, minSize: 80);
        modal._codeText.RichText = false;
        var count = UiNodes.Node("PlayerCount", panel, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -590), new Vector2(-Spacing.Of(12), 60));
        modal._playerCountText = ThemeWidgets.Label(count, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft);
        modal._playerCountTerm = WelcomeCountTerm;
        var frame = UiNodes.Node("QrFrame", panel, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-330, 20), new Vector2(520, 520));
        UiNodes.Image(frame, Color.White, raycastTarget: false).CornerRadii = Spacing.Small;
        var qr = UiNodes.Centered("Qr", frame, new Vector2(450, 450));
        modal._qrImage = qr.GameObject.AddComponent<RawImage>();
        modal._qrImage.RaycastTarget = false;
        var start = ThemeWidgets.Button("CloseButton", panel, WelcomeStartTerm, new Vector2(420, 100), primary: true);
        var startRt = (RectTransform)start.Button.Transform;
        startRt.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(Spacing.Of(6) + 210, 90), startRt.SizeDelta);
        modal._closeButton = start.Button;
        controller._modalScreens.Add(modal);
    }

    /// <summary>
    /// The onboarding modal: a page each for joining (the formatted code and a QR code), the leader's phone and playing
    /// (the code and a second QR code); previous and next at the bottom, finish on the last page, skip in the corner.
    /// </summary>
    private static void BuildOnboardingModal(Transform menuCanvas)
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } controller) return;
        var rt = UiNodes.Stretched("OnboardingModal", controller.AlwaysOnTopCanvas?.Transform ?? menuCanvas);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var modal = rt.GameObject.AddComponent<OnboardingServerModalScreen>();
        var panel = UiNodes.Centered("Panel", rt, new Vector2(1500, 820));
        ThemeWidgets.Panel(panel, raised: true);
        var skip = ThemeWidgets.Button("SkipButton", panel, OnboardingSkipTerm, new Vector2(240, 72), labelSize: TypeScale.Caption + 4);
        var skipRt = (RectTransform)skip.Button.Transform;
        skipRt.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Spacing.Of(4) - 120, -Spacing.Of(4) - 36), skipRt.SizeDelta);
        modal._closeButton = skip.Button;

        var pages = new CanvasGroup[OnboardingPages];
        var focus = new Selectable[OnboardingPages];
        var qrImages = new List<RawImage>();
        for (var page = 0; page < OnboardingPages; page++)
        {
            var pageRt = UiNodes.Stretched("Page" + page, panel);
            pages[page] = pageRt.GameObject.AddComponent<CanvasGroup>();
            pages[page].Alpha = 0;
            pages[page].Interactable = false;
            pages[page].BlocksRaycasts = false;
            var title = UiNodes.Node("Title", pageRt, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -100), new Vector2(-Spacing.Of(12), 100));
            ThemeWidgets.Term(title, OnboardingTitleTerm(page), TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            var text = UiNodes.Node("Text", pageRt, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -290), new Vector2(-Spacing.Of(12), 240));
            ThemeWidgets.Term(text, OnboardingTextTerm(page), TypeScale.Heading, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;

            ThemedButton? previous = null;
            if (page > 0)
            {
                previous = ThemeWidgets.Button("PreviousButton", pageRt, OnboardingPreviousTerm, new Vector2(320, 100));
                Place(previous, new Vector2(Spacing.Of(6) + 160, 90));
                previous.Button.OnClick.AddListener(modal.OnButton_PreviousPagePressed);
            }
            var last = page == OnboardingPages - 1;
            var forward = ThemeWidgets.Button(last ? "FinishButton" : "NextButton", pageRt, last ? OnboardingFinishTerm : OnboardingNextTerm, new Vector2(360, 100), primary: true);
            Place(forward, new Vector2(Spacing.Of(6) + (page > 0 ? 320 + Spacing.Of(3) : 0) + 180, 90));
            forward.Button.OnClick.AddListener(last ? modal.OnButton_FinishPressed : modal.OnButton_NextPagePressed);
            focus[page] = forward.Button;
            // Moves stay inside the modal: left and right between the page's buttons, up to skip.
            forward.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnLeft: previous?.Button, SelectOnUp: skip.Button);
            if (previous is not null) previous.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnRight: forward.Button, SelectOnUp: skip.Button);

            if (page == 1) LeaderArt(pageRt);
            else qrImages.Add(OnboardingQr(pageRt, page == 0 ? 520 : 360));
        }
        skip.Button.Navigation = new Navigation(NavigationMode.Explicit);

        var first = UiNodes.Node("RoomCode", pages[0].Transform, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(0, -520), new Vector2(-Spacing.Of(12), 110));
        modal._firstCodeText = ThemeWidgets.Label(first, "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleLeft, bold: true, minSize: 40);
        modal._firstCodeText.RichText = false;
        modal._firstCodeTextTerm = OnboardingCodeTerm;
        var second = UiNodes.Node("RoomCode", pages[2].Transform, new Vector2(0.6f, 0), new Vector2(1, 0), new Vector2(0, 240), new Vector2(-Spacing.Of(12), 130));
        modal._secondCodeText = ThemeWidgets.Label(second, "", TypeScale.RoomCode, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: 60);
        modal._secondCodeText.RichText = false;

        var marks = UiNodes.Node("PageMarks", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Spacing.Of(8) - OnboardingPages * 20, 90), new Vector2(OnboardingPages * 40, 20));
        modal._pageMarks = [.. Enumerable.Range(0, OnboardingPages).Select(i =>
        {
            var mark = UiNodes.Image(UiNodes.Node("Mark" + i, marks, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20 + i * 40, 0), new Vector2(20, 20)), Palette.PanelOutline, raycastTarget: false);
            mark.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(10);
            return mark;
        })];
        modal._pages = pages;
        modal._pageFocusButtons = focus;
        modal._qrImages = [.. qrImages];
        controller._modalScreens.Add(modal);

        static void Place(ThemedButton button, Vector2 position)
        {
            var b = (RectTransform)button.Button.Transform;
            b.Set(Vector2.Zero, Vector2.Zero, position, b.SizeDelta);
        }
    }

    /// <summary>A QR code on a white square in the page's right part.</summary>
    private static RawImage OnboardingQr(RectTransform page, float size)
    {
        var frame = UiNodes.Node("QrFrame", page, new Vector2(0.8f, 1), new Vector2(0.8f, 1), new Vector2(0, -Spacing.Of(14) - size / 2), new Vector2(size, size));
        UiNodes.Image(frame, Color.White, raycastTarget: false).CornerRadii = Spacing.Small;
        var qr = UiNodes.Centered("Qr", frame, new Vector2(size - 70, size - 70));
        var image = qr.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A phone in the first player's colour with the leader's star over it, and the other players' dots.</summary>
    private static void LeaderArt(RectTransform page)
    {
        var art = UiNodes.Node("LeaderArt", page, new Vector2(0.8f, 0.5f), new Vector2(0.8f, 0.5f), new Vector2(0, 40), new Vector2(460, 560));
        var phone = UiNodes.Node("Phone", art, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(240, 420));
        UiNodes.Image(phone, PlayerColors.Get(0), raycastTarget: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(36);
        var screen = UiNodes.Node("Screen", phone, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-28, -56));
        UiNodes.Image(screen, Palette.BackgroundTop, raycastTarget: false).CornerRadii = Spacing.Small;
        // The pad the leader's phone shows: four arrows around an Ok.
        foreach (var (name, offset) in new[] { ("Up", new Vector2(0, 60)), ("Down", new Vector2(0, -60)), ("Left", new Vector2(-60, 0)), ("Right", new Vector2(60, 0)) })
            UiNodes.Image(UiNodes.Node(name, screen, new Vector2(0.5f), new Vector2(0.5f), offset, new Vector2(48, 48)), Palette.SecondaryButton, raycastTarget: false).CornerRadii = Spacing.Small;
        UiNodes.Image(UiNodes.Node("Ok", screen, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 56)), Palette.Accent, raycastTarget: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(28);
        var star = UiNodes.Node("Star", art, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(100, 100));
        ThemeWidgets.Label(star, LeaderMark, 96, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        for (var i = 1; i < 4; i++)
        {
            var dot = UiNodes.Node("Player" + i, art, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 2) * 90, 20), new Vector2(60, 60));
            UiNodes.Image(dot, PlayerColors.Get(i), raycastTarget: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(30);
        }
    }

    /// <summary>The hint buttons at the top right of the menu area; the inactive blueprint stays the container's first child.</summary>
    private static MainMenuSubtitleBar BuildSubtitleBar(RectTransform menuArea)
    {
        // Just above the player list (whose eight cards take the whole width), right-aligned, clear of home's column.
        var rt = UiNodes.Node("SubtitleBar", menuArea, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20 - SubtitleBarWidth / 2, PlayerListTop + Spacing.Of(1) + 36), new Vector2(SubtitleBarWidth, 72));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(2);
        layout.ChildAlignment = TextAnchor.MiddleRight;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Body-sized captions, shrunk rather than wrapped when a language's hint is long.
        var blueprint = ThemeWidgets.Button("SubtitleButton", rt, "", new Vector2(SubtitleButtonWidth, 72), labelSize: TypeScale.Body);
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

    /// <summary>A themed button of the main menu, with the menu's selection highlight.</summary>
    private static ThemedButton MenuButton(string name, RectTransform parent, string term, Vector2 size, bool primary = false, float labelSize = TypeScale.Body)
    {
        var button = ThemeWidgets.Button(name, parent, term, size, primary, labelSize);
        MainMenunButtonBehaviour.AddTo(button);
        return button;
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

    public const int PlayerSlots = 8;

    /// <summary>How far a sub-menu's title moves right to clear the back button in the top-left corner.</summary>
    private const float BackButtonInset = 240 + 32;

    /// <summary>Room for three hint buttons.</summary>
    private const float SubtitleBarWidth = 3 * SubtitleButtonWidth + 2 * 16 + 8;

    private const float SubtitleButtonWidth = 290;

    /// <summary>The top of the player list, above the menu area's bottom edge.</summary>
    private const float PlayerListTop = Spacing.Unit * 4 + 220;
    public const string LeaderMark = "\u2605";

    /// <summary>The room's players in a row of eight slots along the bottom of the menu area.</summary>
    internal static PlayerListWidget BuildPlayerList(RectTransform menuArea)
    {
        var rt = UiNodes.Node("PlayerList", menuArea, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Spacing.Of(4) + 110), new Vector2(-Spacing.Of(6), 220));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(1);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var widget = rt.GameObject.AddComponent<PlayerListWidget>();
        widget._group = group;
        widget._playerListItemWidget = [.. Enumerable.Range(0, PlayerSlots).Select(i => BuildPlayerRow(rt, i))];
        return widget;
    }

    private static PlayerListWidgetItemUI BuildPlayerRow(RectTransform list, int index)
    {
        var rt = UiNodes.Node("Player" + index, list, default, default, default, new Vector2(150, 210));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 150;
        element.PreferredHeight = 210;
        ThemeWidgets.Panel(rt);
        var row = rt.GameObject.AddComponent<PlayerListWidgetItemUI>();
        var info = UiNodes.Stretched("Info", rt);
        row._playerInfoGroupUI = info.GameObject;

        var ring = UiNodes.Node("Icon", info, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(108, 108));
        var bg = UiNodes.Image(ring, Color.Clear, raycastTarget: false);
        bg.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(54);
        var iconRt = UiNodes.Centered("Picture", ring, new Vector2(96, 96));
        var picture = iconRt.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var icon = ring.GameObject.AddComponent<PlayerIconComponent>();
        icon._playerBgImage = bg;
        icon._playerIconImage = picture;
        BuildWatchingAdBadge(ring, icon);
        row._playerIcon = icon;

        var leader = UiNodes.Node("Leader", info, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(44, 44));
        ThemeWidgets.Label(leader, LeaderMark, 40, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        row._leaderIconGroup = leader.GameObject;

        var name = UiNodes.Node("Name", info, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 60), new Vector2(-Spacing.Of(2), 40));
        row._playerNameText = ThemeWidgets.Label(name, "", TypeScale.Caption + 2, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: 18);
        row._playerNameText.RichText = false;

        var bar = UiNodes.Node("Ping", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(90, 12));
        var track = UiNodes.Image(bar, Palette.PanelOutline, raycastTarget: false);
        track.CornerRadii = Spacing.Small.Scale(0.6f);
        var fill = UiNodes.Image(UiNodes.Stretched("Fill", bar), Palette.Success, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var text = UiNodes.Node("PingText", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(140, 30));
        var pingText = ThemeWidgets.Label(text, "", TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: 16);
        text.GameObject.SetActive(false);
        var ping = info.GameObject.AddComponent<PingDisplayComponent>();
        ping._pingIcon = bar.GameObject;
        ping._pingFillImage = fill;
        ping._pingText = pingText;
        row._playerPingDisplay = ping;
        return row;
    }

    public const string WatchingAdMark = "\u25B6";

    /// <summary>Over the icon while the player's phone shows an advertisement: a scrim, a play mark and a ring filling over the time-out.</summary>
    private static void BuildWatchingAdBadge(RectTransform ring, PlayerIconComponent icon)
    {
        var badge = UiNodes.Stretched("WatchingAd", ring);
        var scrim = UiNodes.Image(badge, Palette.Scrim, raycastTarget: false);
        scrim.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(54);
        var timeout = UiNodes.Image(UiNodes.Stretched("Timeout", badge), Palette.Warning.WithAlpha(0x90), raycastTarget: false);
        timeout.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(54);
        timeout.Type = ImageType.Filled;
        timeout.FillMethod = FillMethod.Radial360;
        timeout.FillOrigin = 2;
        timeout.FillAmount = 0;
        ThemeWidgets.Label(UiNodes.Stretched("Mark", badge), WatchingAdMark, 48, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        badge.GameObject.SetActive(false);
        icon._watchingAdStatusGroup = badge.GameObject;
        icon._watchingAdTimeoutImage = timeout;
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

        var frame = UiNodes.Node("QrFrame", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(6) + 360), new Vector2(480, 480));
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
        ThemeWidgets.Term(hint, RoomCodeHintTerm, TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleCenter);
        return widget;
    }
}
