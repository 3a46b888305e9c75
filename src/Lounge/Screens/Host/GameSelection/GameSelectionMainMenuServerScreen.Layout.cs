using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.GameSelection;

public sealed partial class GameSelectionMainMenuServerScreen
{
    public const string GameSelectionTitleTerm = "HOST_GAMES/TITLE";
    public const string PlayersTerm = "HOST_GAMES/PLAYERS";

    /// <summary>Tag chips under a game's details.</summary>
    public const int TagSlots = 3;

    /// <summary>Back: narrow and hint-high, its column's top on the hint bar's row.</summary>
    private const float BackWidth = 260, BackHeight = 72, BackColumnTop = 780 - 36 + 300;

    private const float ListDrop = 110, ListHeight = 220;

    /// <summary>Room round the cards inside the row's clip for a focused card's growth and outline (22 units).</summary>
    internal const float RingRoom = Spacing.Unit * 3;

    /// <summary>The row's scrolled content, the cards' parent.</summary>
    public const string CardsName = "Cards";

    private const float ArrowSize = 56;

    /// <summary>The fade under an end's arrow.</summary>
    private const float FadeWidth = RingRoom + ArrowSize + Spacing.Unit;

    /// <summary>
    /// How far from the row's edge a selected card stops while more cards lie beyond: the arrow and the fade sit
    /// over the next card's peeking edge, clear of the selected one's ring.
    /// </summary>
    internal const float EdgeRoom = FadeWidth + RingRoom;

    /// <summary>The details start just below the cards' row and end above the hint bar's row (748 units from the top).</summary>
    private const float DetailsHeight = 308, DetailsDrop = ListHeight + Spacing.Unit;

    private const float ThumbnailFrameSize = 240, ThumbnailSize = 200;
    private const float LogoWidth = 180, LogoHeight = 84, LogoInset = Spacing.Unit * 3 / 2;

    /// <summary>
    /// The texts start right of the thumbnail; the name and players end left of the logo, the description and tags,
    /// below it, run to the panel's padding.
    /// </summary>
    private const float TextLeft = ThumbnailFrameSize + 2 * Spacing.Unit * 3, TextRightMargin = LogoWidth + LogoInset + Spacing.Unit * 3, TextRightPadding = Spacing.Unit * 3;

    private const float NameTop = Spacing.Unit, NameHeight = 56, PlayersDrop = 56, PlayersHeight = 40, CaptionWidth = 180;

    /// <summary>Four lines of body text, the longest description's in any language.</summary>
    private const float DescriptionDrop = 100, DescriptionHeight = 150;

    private const float TagHeight = 40, TagPadding = Spacing.Unit * 3;
    private const float SmallTextMinimum = 18;

    /// <summary>
    /// The game selection: a row of game cards below the title, the selected game's details on a panel in its colour
    /// (thumbnail, logo, background picture, title, players, description, tags), and Back beside the hint bar.
    /// </summary>
    internal static GameSelectionMainMenuServerScreen Build(RectTransform parent)
    {
        var screen = BuildSubMenu<GameSelectionMainMenuServerScreen>("GameSelectionScreen", parent, GameSelectionTitleTerm);
        var rt = (RectTransform)screen.Transform;
        var back = screen.objectToSelectOnScreenShow!;
        // The column's first button sits on the hint bar's row, clear of the details.
        ((RectTransform)back.Transform.Parent!).AnchoredPosition = new Vector2(ButtonColumnLeft + ButtonColumnSize / 2, -BackColumnTop);
        // Narrow and hint-high, so it ends before the right-aligned hints start.
        var backRt = (RectTransform)back.Transform;
        backRt.SizeDelta = new Vector2(BackWidth, BackHeight);
        back.GetComponent<LayoutElement>()!.PreferredWidth = BackWidth;
        back.GetComponent<LayoutElement>()!.PreferredHeight = BackHeight;

        // The row is a window on the cards: it scrolls sideways, with room round each card for its focus ring and growth.
        var list = UiNodes.Node("Games", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ContentTop - ListDrop), new Vector2(-SideMargin + 2 * RingRoom, ListHeight + 2 * RingRoom));
        list.GameObject.AddComponent<RectMask>();
        var cards = UiNodes.Node(CardsName, list, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        cards.Pivot = new Vector2(0, 0.5f);
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = list;
        scroll.Content = cards;
        scroll.Vertical = false;
        screen._scroll = scroll;
        var layout = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(3);
        layout.Padding = new RectOffset((int)RingRoom, (int)RingRoom, 0, 0);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        cards.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        screen._listContainer = layout;
        screen._toggleGroup = cards.GameObject.AddComponent<ToggleGroup>();
        screen._toggleGroup.AllowSwitchOff = true;
        screen._moreBefore = MoreArrow(screen, "MoreBefore", list, "<", 0, -1);
        screen._moreAfter = MoreArrow(screen, "MoreAfter", list, ">", 1, 1);
        screen._itemBlueprint = GameSelectionItemUI.Build(cards);
        BuildDetails(screen, rt);
        return screen;
    }

    private static void BuildDetails(GameSelectionMainMenuServerScreen screen, RectTransform rt)
    {
        var details = UiNodes.Node("Details", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ContentTop - DetailsDrop - DetailsHeight / 2), new Vector2(-SideMargin, DetailsHeight));
        var backdrop = ThemeWidgets.Panel(details);
        backdrop.Color = Color.White;
        screen._backdrop = details.GameObject.AddComponent<UIGradient>();
        screen._backdrop.Color1 = Palette.Panel;
        screen._backdrop.Color2 = Palette.PanelRaised;
        screen._backgroundImage = Picture("Background", UiNodes.Stretched("BackgroundPicture", details));
        var frame = UiNodes.Node("ThumbnailFrame", details, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Spacing.Of(3) + ThumbnailFrameSize / 2, 0), new Vector2(ThumbnailFrameSize, ThumbnailFrameSize));
        UiNodes.Image(frame, Palette.Scrim, raycastTarget: false).CornerRadii = Spacing.Panel;
        screen._thumbnailImage = Picture("Thumbnail", UiNodes.Centered("Picture", frame, new Vector2(ThumbnailSize, ThumbnailSize)));
        var initial = ThemeWidgets.Label(UiNodes.Centered("Initial", frame, new Vector2(ThumbnailSize, ThumbnailSize)), "", TypeScale.RoomCode, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        initial.RichText = false;
        initial.Enabled = false;
        screen._thumbnailInitialText = initial;
        screen._logoImage = Picture("Logo", UiNodes.Node("Logo", details, new Vector2(1, 1), new Vector2(1, 1),
            new Vector2(-LogoInset - LogoWidth / 2, -LogoInset - LogoHeight / 2), new Vector2(LogoWidth, LogoHeight)));
        RectTransform Row(string name, float top, float height, float right = TextRightMargin) =>
            UiNodes.Node(name, details, new Vector2(0, 1), new Vector2(1, 1), new Vector2(TextLeft / 2 - right / 2, -top - height / 2), new Vector2(-TextLeft - right, height));
        screen._titleText = ThemeWidgets.Label(Row("Name", NameTop, NameHeight), "", TypeScale.Heading, Palette.Accent, TextAnchor.MiddleLeft, bold: true);
        var players = Row("Players", NameTop + PlayersDrop, PlayersHeight);
        var caption = UiNodes.Node("Caption", players, new Vector2(0, 0), new Vector2(0, 1), new Vector2(CaptionWidth / 2, 0), new Vector2(CaptionWidth, 0));
        ThemeWidgets.Term(caption, PlayersTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: SmallTextMinimum);
        var range = UiNodes.Node("Range", players, new Vector2(0, 0), new Vector2(1, 1), new Vector2(CaptionWidth / 2, 0), new Vector2(-CaptionWidth, 0));
        screen._minMaxPlayersText = ThemeWidgets.Label(range, "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        screen._descriptionText = ThemeWidgets.Label(Row("Description", NameTop + DescriptionDrop, DescriptionHeight, TextRightPadding), "", TypeScale.Body, Palette.TextPrimary, TextAnchor.UpperLeft, minSize: TypeScale.Body);
        screen._descriptionText.WrappingEnabled = true;
        var tags = Row("Tags", DetailsHeight - Spacing.Of(1) - TagHeight, TagHeight, TextRightPadding);
        var tagLayout = tags.GameObject.AddComponent<HorizontalLayoutGroup>();
        tagLayout.Spacing = Spacing.Of(1);
        tagLayout.ChildAlignment = TextAnchor.MiddleLeft;
        tagLayout.ChildForceExpandWidth = false;
        tagLayout.ChildForceExpandHeight = false;
        tagLayout.ChildControlWidth = true;
        tagLayout.ChildControlHeight = false;
        screen._tagTexts = [.. Enumerable.Range(0, TagSlots).Select(i =>
        {
            // Each chip is as wide as its caption, on one line at the caption size.
            var (chip, chipFace) = ThemeWidgets.ControlFace("Tag" + i, tags, new Vector2(0, TagHeight));
            chipFace.Color = Palette.SecondaryButton;
            chipFace.CornerRadii = CornerRadii.Uniform(TagHeight / 2);
            chipFace.RaycastTarget = false;
            chip.GetComponent<LayoutElement>()!.PreferredWidth = -1;
            var fit = chip.GameObject.AddComponent<HorizontalLayoutGroup>();
            fit.Padding = new RectOffset((int)TagPadding, (int)TagPadding, 0, 0);
            fit.ChildAlignment = TextAnchor.MiddleCenter;
            fit.ChildControlWidth = true;
            fit.ChildControlHeight = true;
            fit.ChildForceExpandWidth = false;
            fit.ChildForceExpandHeight = true;
            var text = ThemeWidgets.Label(UiNodes.Stretched("Label", chip), "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.Caption);
            text.WrappingEnabled = false;
            chip.GameObject.SetActive(false);
            return text;
        })];
    }

    /// <summary>
    /// One end of the row while cards lie beyond that edge: the cards fade out under a round arrow, whose click scrolls
    /// the row by a card.
    /// </summary>
    private static GameObject MoreArrow(GameSelectionMainMenuServerScreen screen, string name, RectTransform row, string glyph, float side, int step)
    {
        var strip = UiNodes.Node(name, row, new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2((0.5f - side) * FadeWidth, 0), new Vector2(FadeWidth, GameSelectionItemUI.CardHeight));
        UiNodes.Image(strip, Color.White, raycastTarget: false);
        var fade = strip.GameObject.AddComponent<UIGradient>();
        // The menu's background about where the row lies, a quarter of the way down.
        var ground = Color.Lerp(Palette.BackgroundTop, Palette.BackgroundBottom, 0.28f);
        var (outer, inner) = (ground, ground.WithAlpha(0));
        (fade.Color1, fade.Color2) = side == 0 ? (outer, inner) : (inner, outer);
        var anchor = new Vector2(side, 0.5f);
        var rt = UiNodes.Node("Arrow", strip, anchor, anchor, new Vector2((0.5f - side) * (ArrowSize + RingRoom), 0), new Vector2(ArrowSize, ArrowSize));
        var face = UiNodes.Image(rt, Palette.Accent);
        face.CornerRadii = CornerRadii.Uniform(ArrowSize / 2);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Navigation = Navigation.DefaultNavigation with { Mode = NavigationMode.None };
        button.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Palette.Accent, HighlightedColor = Palette.Accent, SelectedColor = Palette.Accent, PressedColor = Palette.AccentPressed };
        button.OnClick.AddListener(() => screen.ScrollBy(step));
        var text = ThemeWidgets.Label(UiNodes.Stretched("Glyph", rt), glyph, TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        text.RichText = false;
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }

    private static RawImage Picture(string name, RectTransform rt)
    {
        rt.GameObject.Name = name;
        var image = rt.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }
}
