/*
 * Builds the hidden card from which the game list is made. The selection screen calls Build once,
 * with its scrolling row as parent, and keeps the result. Each refresh clones it per listed game,
 * fills the clone through Configure, switches its badge and activates it.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.GameSelection;

public sealed partial class GameSelectionItemUI
{
    public const string ComingSoonTerm = "HOST_GAMES/COMING_SOON";

    internal const float CardWidth = 300, CardHeight = 200;
    /// <summary>
    /// The picture's centre lies 58 below the card's top, so it spans 10 to 106 and ends 94 above
    /// the bottom, just over the title's area, which SetThumbnail cuts to 0.46 of 200, or 92.
    /// </summary>
    private const float ThumbnailSize = 96, ThumbnailDrop = 58;
    private const float BadgeWidth = 240, BadgeHeight = 44, BadgeTextMinimum = 16;

    /// <summary>
    /// The inactive card blueprint in the list: the game's title over a panel face, its thumbnail near the top and the
    /// coming-soon badge along the bottom, both hidden.
    /// </summary>
    internal static GameSelectionItemUI Build(RectTransform list)
    {
        var card = UiNodes.Node("GameCard", list, default, default, default, new Vector2(CardWidth, CardHeight));
        var element = card.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = CardWidth;
        element.PreferredHeight = CardHeight;
        // White, so that the state colours set below tint it unchanged.
        var face = UiNodes.Image(card, Color.White);
        face.CornerRadii = Spacing.Panel;
        card.GameObject.AddComponent<FocusHighlight>();
        var item = card.GameObject.AddComponent<GameSelectionItemUI>();
        item.TargetGraphic = face;
        item.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Palette.Panel, HighlightedColor = Palette.PanelRaised, SelectedColor = Palette.PanelRaised, PressedColor = Palette.AccentPressed };
        var title = UiNodes.Stretched("Title", card);
        // These insets outlast SetThumbnail, which moves only the anchors.
        title.OffsetMin = new Vector2(Spacing.Of(2), Spacing.Of(2));
        title.OffsetMax = new Vector2(-Spacing.Of(2), -Spacing.Of(2));
        item._title = ThemeWidgets.Label(title, "", TypeScale.Body + 4, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        item._title.WrappingEnabled = true;
        var thumbnail = UiNodes.Node("Thumbnail", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -ThumbnailDrop), new Vector2(ThumbnailSize, ThumbnailSize));
        item._thumbnail = thumbnail.GameObject.AddComponent<RawImage>();
        item._thumbnail.RaycastTarget = false;
        thumbnail.GameObject.SetActive(false);
        // RefreshAvailableGames finds the badge by this name, so it must stay a direct child of
        // the card. Centred on the bottom edge, it hangs 22 units below it.
        var soon = UiNodes.Node(GameSelectionMainMenuServerScreen.ComingSoonBadgeName, card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(BadgeWidth, BadgeHeight));
        UiNodes.Image(soon, Palette.Warning, raycastTarget: false).CornerRadii = Spacing.Small;
        ThemeWidgets.Term(UiNodes.Stretched("Label", soon), ComingSoonTerm, TypeScale.Caption, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, minSize: BadgeTextMinimum);
        soon.GameObject.SetActive(false);
        // Inactive, the blueprint takes no room among the cards it shares the row with.
        card.GameObject.SetActive(false);
        return item;
    }
}
