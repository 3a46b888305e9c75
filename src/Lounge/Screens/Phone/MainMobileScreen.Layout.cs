using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class MainMobileScreen
{
    /// <summary>The bottom of the preview area, as a share of the in-room content's height.</summary>
    private const float PreviewBottom = 0.6f;

    /// <summary>What the top bar gives up at the screen's sides, both together.</summary>
    private const float TopBarInset = 60;

    /// <summary>The player's colour swatch: its centre's distance from the bar's left edge, its size, and its icon's inset.</summary>
    private const float SwatchX = 90, SwatchSize = 110, IconInset = 16;

    /// <summary>Where the player's name starts, from the bar's left edge (past the swatch).</summary>
    private const float NameLeft = 180;

    /// <summary>The gap between tabs and at the tab bar's ends, and the bar's padding above and below them.</summary>
    private const int TabGap = 12, TabBarPaddingY = 14;

    /// <summary>The leader's notice: its text's inset at the top and bottom, both together, and its Ok button.</summary>
    private const float NoticeTextInsetY = 30;
    private static readonly Vector2 NoticeButton = new(400, 130);

    /// <summary>What the in-room layout hands back: the screen, its canvas, the area its tab screens go in, and the top bar's colour and name.</summary>
    internal readonly record struct InRoomLayout(MainMobileScreen Screen, Canvas Canvas, RectTransform Content, Image PlayerColor, Text PlayerName);

    /// <summary>
    /// Builds the in-room screen on a canvas of its own (off until the phone joins): the top bar, the content area
    /// with the character preview and the game screens' container, the tab bar and the leader's notice.
    /// </summary>
    internal static InRoomLayout Build(RectTransform root)
    {
        var inRoom = PhoneWidgets.Stretch("InRoom", root);
        var inRoomCanvas = inRoom.GameObject.AddComponent<Canvas>();
        inRoomCanvas.Enabled = false;
        ThemeWidgets.Background(inRoom);
        var main = inRoom.GameObject.AddComponent<MainMobileScreen>();
        var content = UiNodes.Node("Content", inRoom, new Vector2(0, 0.1f), new Vector2(1, 0.88f), Vector2.Zero, Vector2.Zero);

        // Top bar: the player's colour and name, and the leader badge.
        var bar = UiNodes.Node("TopBar", inRoom, new Vector2(0, 0.89f), new Vector2(1, 0.99f), Vector2.Zero, new Vector2(-TopBarInset, 0));
        ThemeWidgets.Panel(bar, raised: true);
        var swatch = UiNodes.Node("PlayerColor", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(SwatchX, 0), new Vector2(SwatchSize));
        var swatchImage = swatch.GameObject.AddComponent<Image>();
        swatchImage.CornerRadii = Spacing.Panel;
        var icon = UiNodes.Node("PlayerIcon", swatch, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-IconInset)).GameObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        icon.Enabled = false;
        swatch.GameObject.AddComponent<LocalPlayerIcon>()._image = icon;
        var name = ThemeWidgets.Label(UiNodes.Node("PlayerName", bar, new Vector2(0, 0), new Vector2(0.65f, 1), new Vector2(NameLeft / 2, 0), new Vector2(-NameLeft, 0)),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true, minSize: TypeScale.PhoneMinimum);
        name.RichText = false;
        var badge = UiNodes.Node("LeaderBadge", bar, new Vector2(0.66f, 0.15f), new Vector2(0.98f, 0.85f), Vector2.Zero, Vector2.Zero);
        var badgeFace = badge.GameObject.AddComponent<Image>();
        badgeFace.Color = Palette.Warning;
        badgeFace.CornerRadii = Spacing.Button;
        ThemeWidgets.Term(UiNodes.Node("Label", badge, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), PhoneTerms.LeaderBadge,
            TypeScale.PhoneBody, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        badge.GameObject.SetActive(false);

        main.CharacterDisplay = BuildCharacterPreview(content);
        var gameContainer = UiNodes.Node("GameScreens", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(UiNodes.Node("Waiting", gameContainer, new Vector2(0, 0.3f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)),
            PhoneTerms.WaitingForGame, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);

        // Tab bar.
        var tabs = UiNodes.Node("Tabs", inRoom, new Vector2(0, 0), new Vector2(1, 0.09f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(tabs, raised: true);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // The visible tabs share the bar: the leader's tab is hidden for the other players and leaves no hole.
        var tabLayout = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.Padding = new RectOffset(TabGap, TabGap, TabBarPaddingY, TabBarPaddingY);
        tabLayout.Spacing = TabGap;
        tabLayout.ChildControlWidth = true;
        tabLayout.ChildControlHeight = true;
        tabLayout.ChildForceExpandWidth = true;
        tabLayout.ChildForceExpandHeight = true;
        main.JoystickToggle = PhoneWidgets.Tab(tabs, group, "TabGame", PhoneTerms.TabGame, 0);
        main.LeaderToggle = PhoneWidgets.Tab(tabs, group, "TabLeader", PhoneTerms.TabLeader, 1);
        main.CustomizationToggle = PhoneWidgets.Tab(tabs, group, "TabCustomize", PhoneTerms.TabCustomize, 2);
        main.ConfigurationToggle = PhoneWidgets.Tab(tabs, group, "TabSettings", PhoneTerms.TabSettings, 3);
        main.LeaderToggle.GameObject.SetActive(false);

        // The leader's notice: a scrim dims the in-room screen round it (it takes no touch: the tabs and keys stay
        // usable while it shows), the panel on it, and the panel's text and button, placed on the panel's area
        // (0.08–0.92 × 0.4–0.6).
        var dialog = PhoneWidgets.Stretch("LeaderDialog", inRoom);
        PhoneWidgets.Face(PhoneWidgets.Stretch("Scrim", dialog), Palette.Scrim, raycast: false).CornerRadii = default;
        var dialogPanel = UiNodes.Node("Panel", dialog, new Vector2(0.08f, 0.4f), new Vector2(0.92f, 0.6f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(dialogPanel, raised: true).RaycastTarget = true;
        ThemeWidgets.Term(UiNodes.Node("Text", dialog, new Vector2(0.08f, 0.48f), new Vector2(0.92f, 0.6f), Vector2.Zero, new Vector2(-PhoneSizes.PanelTextInset, -NoticeTextInsetY)),
            PhoneTerms.LeaderDialog, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var dialogOk = ThemeWidgets.Button("LeaderDialogOk", dialog, PhoneTerms.Ok, NoticeButton, primary: true, labelSize: TypeScale.PhoneButton);
        dialogOk.Button.RectTransform.Set(new Vector2(0.5f, 0.44f), new Vector2(0.5f, 0.44f), Vector2.Zero, NoticeButton);
        dialogOk.Button.OnClick.AddListener(() => dialog.GameObject.SetActive(false));
        dialog.GameObject.SetActive(false);

        main.GameScreenContainer = gameContainer.GameObject;
        main.LeaderFeedback = badge.GameObject;
        main.LeaderDialog = dialog.GameObject;
        return new InRoomLayout(main, inRoomCanvas, content, swatchImage, name);
    }

    /// <summary>
    /// The 3D preview of the player's character in the upper part of the in-room screen (the Look tab and the game
    /// tab while no game screen is open): the display and its camera, framed on that area, and the area's touch that
    /// turns the model.
    /// </summary>
    private static MobileCharacterDisplayController BuildCharacterPreview(RectTransform content)
    {
        var area = UiNodes.Node("CharacterPreview", content, new Vector2(0.1f, PreviewBottom), new Vector2(0.9f, 1f), Vector2.Zero, Vector2.Zero);
        // A clear graphic, so that the area takes the finger.
        PhoneWidgets.Face(area, Palette.Panel.WithAlpha((byte)0));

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
}
