using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.Screens.Theme;

namespace Lounge.Screens.Phone;

/// <summary>The phone's screens, as the phone's main-menu scene holds them.</summary>
public sealed record PhoneScreens(
    HomeMobileScreen Home,
    OnboardingClientScreen Onboarding,
    QrCodeMobileScreen Scanner,
    PhonePanelScreen Credits,
    Canvas InRoomCanvas,
    MainMobileScreen Main,
    ClientGameScreenController GameScreens,
    LeaderControllerMobileScreen Leader,
    QrCodeDialog RoomQr,
    ConfigurationMobileScreen Configuration,
    CustomizationMobileScreen Customization,
    AskRatingModalScreen Rating)
{
    /// <summary>The canvas units of a portrait phone canvas.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    private static readonly DeviceLocal<PhoneScreens?> s_current = new();

    /// <summary>The phone screens built last on this device (none before the phone scene).</summary>
    public static PhoneScreens? Current => s_current.Value is { } s && EngineObject.IsAlive(s.Home) ? s : null;

    /// <summary>Builds every phone screen under the canvas (the screen controller's main canvas in the app).</summary>
    public static PhoneScreens Build(Transform canvas, ClientGameScreensConfigSO? gameScreens = null)
    {
        var root = Stretch("PhoneScreens", canvas);
        root.GameObject.SetActive(false);
        ThemeWidgets.Background(root);

        var credits = Screen<PhonePanelScreen>("Credits", root);
        ThemeWidgets.Background(credits.Transform);
        ThemeWidgets.Term(ThemeWidgets.Rect("Title", credits.Transform, new Vector2(0, 0.84f), new Vector2(1, 0.92f), Vector2.Zero, new Vector2(-120, 0)),
            PhoneTerms.CreditsTitle, TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        ThemeWidgets.Term(ThemeWidgets.Rect("Text", credits.Transform, new Vector2(0, 0.24f), new Vector2(1, 0.8f), Vector2.Zero, new Vector2(-120, 0)),
            PhoneTerms.CreditsText, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum).WrappingEnabled = true;
        var creditsBack = ThemeWidgets.Button("CreditsBack", credits.Transform, PhoneTerms.OnboardingBack, new Vector2(600, 150), labelSize: TypeScale.PhoneButton);
        Place(creditsBack.Button.RectTransform, 0.12f);
        creditsBack.Button.OnClick.AddListener(() => credits.SetScreenState(false));

        var scanner = Screen<QrCodeMobileScreen>("QrScanner", root);
        ThemeWidgets.Background(scanner.Transform);
        // The picture is fitted inside this area at the camera frame's aspect once the camera plays.
        var pictureArea = ThemeWidgets.Rect("CameraArea", scanner.Transform, new Vector2(0.05f, 0.25f), new Vector2(0.95f, 0.85f), Vector2.Zero, Vector2.Zero);
        var picture = ThemeWidgets.Rect("Camera", pictureArea, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        scanner.RawImage = picture.GameObject.AddComponent<RawImage>();
        scanner.RawImage.RaycastTarget = false;
        ThemeWidgets.Term(ThemeWidgets.Rect("Hint", scanner.Transform, new Vector2(0, 0.87f), new Vector2(1, 0.97f), Vector2.Zero, new Vector2(-120, 0)),
            PhoneTerms.ScanHint, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var scannerBack = ThemeWidgets.Button("ScannerBack", scanner.Transform, PhoneTerms.OnboardingBack, new Vector2(600, 150), labelSize: TypeScale.PhoneButton);
        Place(scannerBack.Button.RectTransform, 0.12f);
        scannerBack.Button.OnClick.AddListener(scanner.OnButton_BackPressed);
        // The onboarding starts (and hides itself) before the join screen starts and may show it.
        var onboarding = BuildOnboarding(root);
        var home = BuildHome(root, credits, scanner);
        home.OnboardingScreen = onboarding;
        onboarding.Transform.SetSiblingIndex(root.ChildCount - 1);
        credits.Transform.SetSiblingIndex(root.ChildCount - 1);
        scanner.Transform.SetSiblingIndex(root.ChildCount - 1);

        var inRoom = Stretch("InRoom", root);
        var inRoomCanvas = inRoom.GameObject.AddComponent<Canvas>();
        inRoomCanvas.Enabled = false;
        ThemeWidgets.Background(inRoom);
        var main = inRoom.GameObject.AddComponent<MainMobileScreen>();
        var content = ThemeWidgets.Rect("Content", inRoom, new Vector2(0, 0.1f), new Vector2(1, 0.88f), Vector2.Zero, Vector2.Zero);

        // Top bar: the player's colour and name, and the leader badge.
        var bar = ThemeWidgets.Rect("TopBar", inRoom, new Vector2(0, 0.89f), new Vector2(1, 0.99f), Vector2.Zero, new Vector2(-60, 0));
        ThemeWidgets.Panel(bar, raised: true);
        var swatch = ThemeWidgets.Rect("PlayerColor", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(110, 110));
        var swatchImage = swatch.GameObject.AddComponent<Image>();
        swatchImage.CornerRadii = Spacing.Panel;
        var icon = ThemeWidgets.Rect("PlayerIcon", swatch, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16)).GameObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        icon.Enabled = false;
        swatch.GameObject.AddComponent<LocalPlayerIcon>()._image = icon;
        var name = ThemeWidgets.Label(ThemeWidgets.Rect("PlayerName", bar, new Vector2(0, 0), new Vector2(0.65f, 1), new Vector2(90, 0), new Vector2(-180, 0)),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true, minSize: TypeScale.PhoneMinimum);
        name.RichText = false;
        var badge = ThemeWidgets.Rect("LeaderBadge", bar, new Vector2(0.66f, 0.15f), new Vector2(0.98f, 0.85f), Vector2.Zero, Vector2.Zero);
        var badgeFace = badge.GameObject.AddComponent<Image>();
        badgeFace.Color = Palette.Warning;
        badgeFace.CornerRadii = Spacing.Button;
        ThemeWidgets.Term(ThemeWidgets.Rect("Label", badge, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), PhoneTerms.LeaderBadge,
            TypeScale.PhoneBody, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        badge.GameObject.SetActive(false);

        var preview = BuildCharacterPreview(content);
        var gameContainer = ThemeWidgets.Rect("GameScreens", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(ThemeWidgets.Rect("Waiting", gameContainer, new Vector2(0, 0.3f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-120, 0)),
            PhoneTerms.WaitingForGame, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);

        var (leader, roomQr) = BuildLeader(content);
        var configuration = BuildConfiguration(content, main);
        var customization = BuildCustomization(content);
        var rating = BuildRating(root);

        // Tab bar.
        var tabs = ThemeWidgets.Rect("Tabs", inRoom, new Vector2(0, 0), new Vector2(1, 0.09f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(tabs, raised: true);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // The visible tabs share the bar: the leader's tab is hidden for the other players and leaves no hole.
        var tabLayout = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.Padding = new RectOffset(12, 12, 14, 14);
        tabLayout.Spacing = 12;
        tabLayout.ChildControlWidth = true;
        tabLayout.ChildControlHeight = true;
        tabLayout.ChildForceExpandWidth = true;
        tabLayout.ChildForceExpandHeight = true;
        main.JoystickToggle = Tab(tabs, group, "TabGame", PhoneTerms.TabGame, 0);
        main.LeaderToggle = Tab(tabs, group, "TabLeader", PhoneTerms.TabLeader, 1);
        main.CustomizationToggle = Tab(tabs, group, "TabCustomize", PhoneTerms.TabCustomize, 2);
        main.ConfigurationToggle = Tab(tabs, group, "TabSettings", PhoneTerms.TabSettings, 3);
        main.LeaderToggle.GameObject.SetActive(false);

        // The leader's notice: a scrim dims the in-room screen round it (it takes no touch: the tabs and keys stay
        // usable while it shows), the panel on it, and the panel's text and button, placed on the panel's area
        // (0.08–0.92 × 0.4–0.6).
        var dialog = Stretch("LeaderDialog", inRoom);
        Face(Stretch("Scrim", dialog), Palette.Scrim, raycast: false).CornerRadii = default;
        var dialogPanel = ThemeWidgets.Rect("Panel", dialog, new Vector2(0.08f, 0.4f), new Vector2(0.92f, 0.6f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(dialogPanel, raised: true).RaycastTarget = true;
        ThemeWidgets.Term(ThemeWidgets.Rect("Text", dialog, new Vector2(0.08f, 0.48f), new Vector2(0.92f, 0.6f), Vector2.Zero, new Vector2(-60, -30)),
            PhoneTerms.LeaderDialog, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var dialogOk = ThemeWidgets.Button("LeaderDialogOk", dialog, PhoneTerms.Ok, new Vector2(400, 130), primary: true, labelSize: TypeScale.PhoneButton);
        dialogOk.Button.RectTransform.Set(new Vector2(0.5f, 0.44f), new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(400, 130));
        dialogOk.Button.OnClick.AddListener(() => dialog.GameObject.SetActive(false));
        dialog.GameObject.SetActive(false);

        main.GameScreenContainer = gameContainer.GameObject;
        main.LeaderControllerScreen = leader;
        main.ConfigurationScreen = configuration;
        main.CustomizationScreen = customization;
        main.CharacterDisplay = preview;
        customization.CharacterDisplay = preview;
        main.LeaderFeedback = badge.GameObject;
        main.LeaderDialog = dialog.GameObject;

        var controller = root.GameObject.AddComponent<ClientGameScreenController>();
        controller.ClientGameScreensConfig = gameScreens ?? ClientGameScreensConfigSO.Load();
        controller.MainCanvas = inRoomCanvas;
        controller.MainScreen = main;
        controller.PlayerImageColor = swatchImage;
        controller.PlayerNameText = name;

        root.GameObject.SetActive(true);
        var screens = new PhoneScreens(home, onboarding, scanner, credits, inRoomCanvas, main, controller, leader, roomQr, configuration, customization, rating);
        s_current.Value = screens;
        return screens;
    }

    private static HomeMobileScreen BuildHome(RectTransform root, PhonePanelScreen credits, QrCodeMobileScreen scanner)
    {
        var home = Screen<HomeMobileScreen>("Home", root);
        home.SetScreenState(true);
        var main = Stretch("Main", home.Transform);
        home.HomeScreenMainCanvasGroup = main.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Label(ThemeWidgets.Rect("Title", main, new Vector2(0, 0.86f), new Vector2(1, 0.96f), Vector2.Zero, new Vector2(-120, 0)),
            "Lounge", TypeScale.PhoneTitle * 1.4f, Palette.Accent, TextAnchor.MiddleCenter, bold: true);

        ThemeWidgets.Term(Row(main, "NicknameLabel", 0.79f, 80), PhoneTerms.NicknameLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        home.NicknameInputField = Field(main, "Nickname", PhoneTerms.NicknameHint, 0.72f, 32);
        ThemeWidgets.Term(Row(main, "CodeLabel", 0.63f, 80), PhoneTerms.CodeLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        home.GameCodeInputField = Field(main, "RoomCode", PhoneTerms.CodeHint, 0.56f, 16);

        var join = ThemeWidgets.Button("Join", main, PhoneTerms.Join, new Vector2(900, 170), primary: true, labelSize: TypeScale.PhoneButton);
        Place(join.Button.RectTransform, 0.44f);
        home.JoinGameButton = join.Button;
        var qr = ThemeWidgets.Button("ScanQr", main, PhoneTerms.ScanQr, new Vector2(900, 150), labelSize: TypeScale.PhoneButton);
        Place(qr.Button.RectTransform, 0.34f);
        home.OpenQrReaderButton = qr.Button;

        var notice = ThemeWidgets.Label(Row(main, "Notice", 0.25f, 150), "", TypeScale.PhoneBody, Palette.Warning, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        notice.RichText = false;
        home.NoticeLabel = notice;

        var help = ThemeWidgets.Button("Help", main, PhoneTerms.Help, new Vector2(420, 120), labelSize: TypeScale.PhoneBody);
        help.Button.RectTransform.Set(new Vector2(0.27f, 0.1f), new Vector2(0.27f, 0.1f), Vector2.Zero, new Vector2(420, 120));
        help.Button.OnClick.AddListener(home.OnButtonClick_OpenHelp);
        var creditsButton = ThemeWidgets.Button("CreditsButton", main, PhoneTerms.Credits, new Vector2(420, 120), labelSize: TypeScale.PhoneBody);
        creditsButton.Button.RectTransform.Set(new Vector2(0.73f, 0.1f), new Vector2(0.73f, 0.1f), Vector2.Zero, new Vector2(420, 120));
        creditsButton.Button.OnClick.AddListener(home.OnButtonClick_OpenCreditsScreen);

        home.CreditsScreen = credits;
        home.QrCodeScreen = scanner;
        return home;
    }

    private static OnboardingClientScreen BuildOnboarding(RectTransform root)
    {
        var onboarding = Screen<OnboardingClientScreen>("Onboarding", root);
        ThemeWidgets.Background(onboarding.Transform);
        foreach (var (term, i) in new[] { PhoneTerms.OnboardingPage1, PhoneTerms.OnboardingPage2, PhoneTerms.OnboardingPage3 }.Select((t, i) => (t, i)))
        {
            var page = Stretch("Page" + (i + 1), onboarding.Transform);
            var group = page.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = i == 0 ? 1 : 0;
            ThemeWidgets.Term(ThemeWidgets.Rect("Text", page, new Vector2(0, 0.35f), new Vector2(1, 0.85f), Vector2.Zero, new Vector2(-140, 0)),
                term, TypeScale.PhoneBody * 1.2f, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
            onboarding.Pages.Add(group);
        }
        var back = ThemeWidgets.Button("OnboardingBack", onboarding.Transform, PhoneTerms.OnboardingBack, new Vector2(440, 150), labelSize: TypeScale.PhoneButton);
        back.Button.RectTransform.Set(new Vector2(0.25f, 0.2f), new Vector2(0.25f, 0.2f), Vector2.Zero, new Vector2(440, 150));
        back.Button.OnClick.AddListener(onboarding.OnButton_PreviousPagePressed);
        var next = ThemeWidgets.Button("OnboardingNext", onboarding.Transform, PhoneTerms.OnboardingNext, new Vector2(440, 150), primary: true, labelSize: TypeScale.PhoneButton);
        next.Button.RectTransform.Set(new Vector2(0.75f, 0.2f), new Vector2(0.75f, 0.2f), Vector2.Zero, new Vector2(440, 150));
        next.Button.OnClick.AddListener(onboarding.OnButton_NextPagePressed);
        onboarding.PreviousButton = back.Button.GameObject;
        onboarding.NextButton = next.Button.GameObject;
        back.Button.GameObject.SetActive(false);
        var finish = ThemeWidgets.Button("OnboardingFinish", onboarding.Transform, PhoneTerms.OnboardingFinish, new Vector2(900, 150), primary: true, labelSize: TypeScale.PhoneButton);
        Place(finish.Button.RectTransform, 0.09f);
        finish.Button.OnClick.AddListener(onboarding.OnButton_FinishPressed);
        return onboarding;
    }

    /// <summary>The leader's pad: directions, Ok, Back and the room QR code, each with its key.</summary>
    private static (LeaderControllerMobileScreen, QrCodeDialog) BuildLeader(RectTransform content)
    {
        var leader = Screen<LeaderControllerMobileScreen>("LeaderController", content);
        var pad = Stretch("Pad", leader.Transform);
        pad.GameObject.AddComponent<MobileControllerUI>();
        PadButton(pad, "Up", VirtualInputAction.Up, Key.Up, new Vector2(0.5f, 0.78f), PhoneTerms.PadUp);
        PadButton(pad, "Down", VirtualInputAction.Down, Key.Down, new Vector2(0.5f, 0.42f), PhoneTerms.PadDown);
        PadButton(pad, "Left", VirtualInputAction.Left, Key.Left, new Vector2(0.2f, 0.6f), PhoneTerms.PadLeft);
        PadButton(pad, "Right", VirtualInputAction.Right, Key.Right, new Vector2(0.8f, 0.6f), PhoneTerms.PadRight);
        PadButton(pad, "Ok", VirtualInputAction.Ok, Key.Enter, new Vector2(0.5f, 0.6f), PhoneTerms.Ok, primary: true);
        leader.BackButton = PadButton(pad, "Back", VirtualInputAction.Back, Key.Backspace, new Vector2(0.27f, 0.17f), PhoneTerms.PadBack);
        leader.QrCodeButton = PadButton(pad, "QrCode", VirtualInputAction.QrCode, Key.Q, new Vector2(0.73f, 0.17f), PhoneTerms.PadQr);

        var dialog = Screen<QrCodeDialog>("RoomQr", leader.Transform);
        var panel = ThemeWidgets.Rect("Panel", dialog.Transform, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.98f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true).RaycastTarget = true;
        var image = ThemeWidgets.Rect("Qr", panel, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(640, 640));
        dialog.QrCodeImage = image.GameObject.AddComponent<RawImage>();
        dialog.CodeText = ThemeWidgets.Label(ThemeWidgets.Rect("Code", panel, new Vector2(0, 0.12f), new Vector2(1, 0.26f), Vector2.Zero, Vector2.Zero),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var close = ThemeWidgets.Button("RoomQrClose", panel, PhoneTerms.OnboardingBack, new Vector2(400, 110), labelSize: TypeScale.PhoneBody);
        close.Button.RectTransform.Set(new Vector2(0.5f, 0.05f), new Vector2(0.5f, 0.05f), Vector2.Zero, new Vector2(400, 110));
        dialog.CloseButton = close.Button;
        leader.QrCodeDialog = dialog;
        return (leader, dialog);
    }

    private static ConfigurationMobileScreen BuildConfiguration(RectTransform content, MainMobileScreen main)
    {
        var screen = Screen<ConfigurationMobileScreen>("Configuration", content);
        ThemeWidgets.Term(Row((RectTransform)screen.Transform, "NicknameLabel", 0.9f, 80), PhoneTerms.NicknameLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        screen.NicknameInputField = Field((RectTransform)screen.Transform, "Nickname", PhoneTerms.NicknameHint, 0.82f, 32);
        screen.VolumeSwitch = Switch((RectTransform)screen.Transform, "Sound", PhoneTerms.SettingSound, 0.68f);
        screen.HapticsSwitch = Switch((RectTransform)screen.Transform, "Haptics", PhoneTerms.SettingHaptics, 0.56f);
        screen.SwapButtonsSwitch = Switch((RectTransform)screen.Transform, "SwapButtons", PhoneTerms.SettingSwapButtons, 0.44f);
        screen.OnNickNameChanged += () =>
        {
            var name = screen.NicknameInputField?.Text ?? "";
            // The nickname is the player's own text: a parameter, never a term, and with its '<' shown as '‹' so that
            // the dialog's markup cannot read a tag in it.
            var dialog = new Lounge.UI.Dialogs.CustomDialogConfig(PhoneTerms.NicknameChangeTitle, PhoneTerms.NicknameChangeText, [name.Replace('<', '‹')], "Phone_ChangeNickname");
            dialog.AddButton(Lounge.UI.Dialogs.ButtonStyle.Outlined, PhoneTerms.NicknameChangeCancel, screen.OnDialog_CancelNickNamePressed);
            dialog.AddButton(Lounge.UI.Dialogs.ButtonStyle.Contained, PhoneTerms.NicknameChangeConfirm, screen.OnDialog_ConfirmNickNamePressed);
            Lounge.UI.Dialogs.CustomDialogModalScreen.ShowDialog(dialog);
        };
        var leave = ThemeWidgets.Button("LeaveRoom", screen.Transform, PhoneTerms.LeaveRoom, new Vector2(800, 170), labelSize: TypeScale.PhoneButton);
        Place(leave.Button.RectTransform, 0.2f);
        leave.Button.OnClick.AddListener(screen.OnButton_ExitLobbyPressed);
        screen.OnExitLobbyButtonPressed += () =>
        {
            var dialog = new Lounge.UI.Dialogs.CustomDialogConfig(PhoneTerms.LeaveRoomTitle, PhoneTerms.LeaveRoomText, null, "Phone_LeaveRoom");
            dialog.AddButton(Lounge.UI.Dialogs.ButtonStyle.Outlined, PhoneTerms.Stay, null);
            dialog.AddButton(Lounge.UI.Dialogs.ButtonStyle.Contained, PhoneTerms.LeaveRoom, screen.OnDialog_ConfirmExitLobbyPressed);
            Lounge.UI.Dialogs.CustomDialogModalScreen.ShowDialog(dialog);
        };
        screen.OnExitLobbyConfirm += main.OnExitLobbyConfirmPressed;
        return screen;
    }

    /// <summary>
    /// The 3D preview of the player's character in the upper part of the in-room screen (the Look tab and the game
    /// tab while no game screen is open): the display and its camera, framed on that area, and the area's touch that
    /// turns the model.
    /// </summary>
    private static MobileCharacterDisplayController BuildCharacterPreview(RectTransform content)
    {
        var area = ThemeWidgets.Rect("CharacterPreview", content, new Vector2(0.1f, PreviewBottom), new Vector2(0.9f, 1f), Vector2.Zero, Vector2.Zero);
        // A clear graphic, so that the area takes the finger.
        Face(area, Palette.Panel.WithAlpha((byte)0));

        var root = new GameObject("CharacterDisplay");
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(root.Transform);
        var camera = pivot.AddComponent<ModelViewerCamera>();
        var models = new GameObject("Models");
        models.Transform.SetParent(pivot.Transform);
        var display = root.AddComponent<MobileCharacterDisplayController>();
        display.pivot = pivot;
        display.modelContainer = models.Transform;
        display.menuAnimationController = new MenuAnimationController();
        var framing = pivot.AddComponent<CharacterPreviewFraming>();
        framing.Camera = camera;
        framing.Area = area;
        var rotate = area.GameObject.AddComponent<RotateCharacter>();
        rotate.CharacterDisplay = display;
        rotate.RotationSpeed = 0.6f;
        return display;
    }

    /// <summary>The bottom of the preview area, as a share of the in-room content's height.</summary>
    private const float PreviewBottom = 0.6f;

    private static CustomizationMobileScreen BuildCustomization(RectTransform content)
    {
        var screen = Screen<CustomizationMobileScreen>("Customization", content);
        ThemeWidgets.Term(Row((RectTransform)screen.Transform, "CharacterLabel", 0.57f, 80), PhoneTerms.Character, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var list = ThemeWidgets.Rect("Characters", screen.Transform, new Vector2(0.04f, 0.38f), new Vector2(0.96f, 0.54f), Vector2.Zero, Vector2.Zero);
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        // Four across even in the narrowest portrait canvas (about 960 units wide).
        grid.CellSize = new Vector2(190, 190);
        grid.Spacing = new Vector2(20, 20);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        screen.FullBodyContainer = list.GameObject;
        screen.FullBodyToggleGroup = list.GameObject.AddComponent<ToggleGroup>();
        screen.CreateItem = parent =>
        {
            var rt = ThemeWidgets.Rect("Character", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(190, 190));
            var face = Face(rt, Palette.PanelRaised);
            var check = Face(ThemeWidgets.Rect("Check", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent.WithAlpha((byte)0x00), raycast: false);
            check.OutlineWidth = 8;
            check.OutlineColor = Palette.Accent;
            var icon = ThemeWidgets.Rect("Icon", rt, new Vector2(0.1f), new Vector2(0.9f), Vector2.Zero, Vector2.Zero).GameObject.AddComponent<RawImage>();
            icon.RaycastTarget = false;
            var item = rt.GameObject.AddComponent<CustomizationItemUI>();
            item.TargetGraphic = face;
            item.Graphic = check;
            item.ModelIcon = icon;
            item.SetIsOnWithoutNotify(false);
            return item;
        };
        ThemeWidgets.Term(Row((RectTransform)screen.Transform, "ColorLabel", 0.33f, 80), PhoneTerms.Color, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var colors = ThemeWidgets.Rect("Colors", screen.Transform, new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.29f), Vector2.Zero, Vector2.Zero);
        var colorGroup = colors.GameObject.AddComponent<ToggleGroup>();
        colorGroup.AllowSwitchOff = true;
        for (var i = 0; i < 8; i++)
        {
            var color = PlayerColors.Get(i);
            var x = 0.125f + (i % 4) * 0.25f;
            var y = i < 4 ? 0.75f : 0.25f;
            var rt = ThemeWidgets.Rect("Color" + i, colors, new Vector2(x, y), new Vector2(x, y), Vector2.Zero, new Vector2(170, 170));
            var swatch = Face(rt, color);
            var ring = Face(ThemeWidgets.Rect("Check", rt, new Vector2(0), new Vector2(1), Vector2.Zero, new Vector2(24, 24)), color.WithAlpha((byte)0), raycast: false);
            ring.OutlineWidth = 8;
            ring.OutlineColor = Palette.TextPrimary;
            var toggle = CheckToggle(rt, swatch, ring, colorGroup);
            toggle.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Color.White, HighlightedColor = Color.White, SelectedColor = Color.White, PressedColor = new Color(220, 220, 220) };
            screen.AddColorChoice(toggle, new System.Numerics.Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1));
        }
        return screen;
    }

    private static AskRatingModalScreen BuildRating(RectTransform root)
    {
        var rt = Stretch("AskRating", root);
        rt.GameObject.SetActive(false);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        var scrim = rt.GameObject.AddComponent<Image>();
        scrim.Color = Palette.Scrim;
        var panel = ThemeWidgets.Rect("Panel", rt, new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.65f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true);
        ThemeWidgets.Term(ThemeWidgets.Rect("Question", panel, new Vector2(0, 0.45f), Vector2.One, Vector2.Zero, new Vector2(-60, -40)), PhoneTerms.RatingQuestion,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var screen = rt.GameObject.AddComponent<AskRatingModalScreen>();
        screen.Canvas = canvas;
        var later = ThemeWidgets.Button("RatingLater", panel, PhoneTerms.RatingLater, new Vector2(400, 140), labelSize: TypeScale.PhoneBody);
        later.Button.RectTransform.Set(new Vector2(0.27f, 0.2f), new Vector2(0.27f, 0.2f), Vector2.Zero, new Vector2(400, 140));
        later.Button.OnClick.AddListener(screen.OnButtonClick_CloseScreen);
        var rate = ThemeWidgets.Button("RatingRate", panel, PhoneTerms.RatingRate, new Vector2(400, 140), primary: true, labelSize: TypeScale.PhoneBody);
        rate.Button.RectTransform.Set(new Vector2(0.73f, 0.2f), new Vector2(0.73f, 0.2f), Vector2.Zero, new Vector2(400, 140));
        rate.Button.OnClick.AddListener(screen.OnButtonClick_RateApp);
        rt.GameObject.SetActive(true);
        return screen;
    }

    /// <summary>An on/off switch with its label: on is the accent knob.</summary>
    private static Toggle Switch(RectTransform parent, string name, string term, float y)
    {
        var row = Row(parent, name, y, 130);
        ThemeWidgets.Term(ThemeWidgets.Rect("Label", row, Vector2.Zero, new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero), term,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var rt = ThemeWidgets.Rect("Switch", row, new Vector2(0.78f, 0.1f), new Vector2(1, 0.9f), Vector2.Zero, Vector2.Zero);
        var face = Face(rt, Palette.SecondaryButton);
        var on = Face(ThemeWidgets.Rect("On", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent, raycast: false);
        var toggle = CheckToggle(rt, face, on, null);
        rt.GameObject.AddComponent<FocusHighlight>();
        const float knobSize = 84;
        var knob = ThemeWidgets.Rect("Knob", rt, new Vector2(ToggleSwitchKnob.OffX, 0.5f), new Vector2(ToggleSwitchKnob.OffX, 0.5f), Vector2.Zero, new Vector2(knobSize));
        Face(knob, Palette.TextPrimary, raycast: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(knobSize / 2);
        var knobMotion = rt.GameObject.AddComponent<ToggleSwitchKnob>();
        knobMotion.Toggle = toggle;
        knobMotion.Knob = knob;
        return toggle;
    }

    private static MobileControllerButtonUI PadButton(RectTransform pad, string name, VirtualInputAction action, Key key, Vector2 anchor, string term, bool primary = false)
    {
        var rt = ThemeWidgets.Rect(name, pad, anchor, anchor, Vector2.Zero, new Vector2(250, 250));
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = primary ? Palette.Accent : Palette.PanelRaised;
        face.CornerRadii = Spacing.Button;
        face.OutlineWidth = 3;
        face.OutlineColor = Palette.PanelOutline;
        var button = rt.GameObject.AddComponent<MobileControllerButtonUI>();
        button.InputType = ButtonInputType.WhilePressed;
        button.InputAction = action;
        button.KeyboardKey = key;
        button.TargetGraphic = face;
        // Held pad buttons stay small while held and spring back on the release.
        rt.GameObject.AddComponent<UIFeedbackInvoker>().FeedbackTriggerType = ButtonInputType.WhilePressed;
        ThemeWidgets.Term(ThemeWidgets.Rect("Label", rt, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, new Vector2(-16, 0)), term,
            TypeScale.PhoneBody, primary ? Palette.TextOnAccent : Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        ThemeWidgets.Label(ThemeWidgets.Rect("Key", rt, Vector2.Zero, new Vector2(1, 0.32f), Vector2.Zero, Vector2.Zero), KeyName(key),
            TypeScale.PhoneBody, primary ? Palette.TextOnAccent : Palette.TextMuted, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        return button;
    }

    /// <summary>
    /// The key cap a button shows: the symbol printed on a keyboard's key for the arrows, Enter and Backspace, which
    /// reads the same in every language, else the key's name.
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Enter => "\u21B5",
        Key.Backspace => "\u232B",
        _ => key.ToString(),
    };

    private static Toggle Tab(RectTransform tabs, ToggleGroup group, string name, string term, int index)
    {
        // Placed by the bar's layout; the anchors give the four tabs' share before its first pass.
        var x = (index + 0.5f) / 4f;
        var rt = ThemeWidgets.Rect(name, tabs, new Vector2(x - 0.12f, 0.08f), new Vector2(x + 0.12f, 0.92f), Vector2.Zero, Vector2.Zero);
        rt.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var face = Face(rt, Palette.SecondaryButton);
        var onFace = Face(ThemeWidgets.Rect("On", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent, raycast: false);
        var toggle = CheckToggle(rt, face, onFace, group);
        rt.GameObject.AddComponent<FocusHighlight>();
        var label = ThemeWidgets.Term(ThemeWidgets.Rect("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, 0)), term,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var labelColor = rt.GameObject.AddComponent<ToggleLabelColor>();
        labelColor.Toggle = toggle;
        labelColor.Label = label;
        return toggle;
    }

    /// <summary>A rounded face of the theme's button corners on the rectangle.</summary>
    private static Image Face(RectTransform rt, Color color, bool raycast = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadii = Spacing.Button;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A toggle on the face whose on-mark is the check graphic (a child), in the group.</summary>
    private static Toggle CheckToggle(RectTransform rt, Image face, Image check, ToggleGroup? group)
    {
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    private static InputField Field(RectTransform parent, string name, string hintTerm, float y, int limit)
    {
        var rt = Row(parent, name, y, 140);
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Palette.PanelRaised;
        face.CornerRadii = Spacing.Button;
        face.OutlineWidth = 3;
        face.OutlineColor = Palette.PanelOutline;
        var text = ThemeWidgets.Label(ThemeWidgets.Rect("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -20)), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        text.EnableAutoSizing = false;
        var hint = ThemeWidgets.Term(ThemeWidgets.Rect("Placeholder", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -20)), hintTerm,
            TypeScale.PhoneBody, Palette.TextMuted, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        field.TargetGraphic = face;
        rt.GameObject.AddComponent<FocusHighlight>();
        return field;
    }

    private static RectTransform Row(RectTransform parent, string name, float y, float height) =>
        ThemeWidgets.Rect(name, parent, new Vector2(0.08f, y), new Vector2(0.92f, y), Vector2.Zero, new Vector2(0, height));

    private static void Place(RectTransform rt, float y) => rt.Set(new Vector2(0.5f, y), new Vector2(0.5f, y), Vector2.Zero, rt.SizeDelta);

    private static RectTransform Stretch(string name, Transform parent) => ThemeWidgets.Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static T Screen<T>(string name, Transform parent) where T : BaseClientScreen, new()
    {
        var screen = Stretch(name, parent).GameObject.AddComponent<T>();
        screen.SetScreenState(false);
        return screen;
    }
}

/// <summary>A plain phone menu screen whose contents the builder places.</summary>
public sealed class PhonePanelScreen : BaseClientScreen;
