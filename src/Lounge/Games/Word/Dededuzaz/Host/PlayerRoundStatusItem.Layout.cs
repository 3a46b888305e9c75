/*
 * Builds one player's entry for the ready row and hands its parts to the fields that the behaviour
 * switches and colours. The parts are nested so that few switches are needed: the answered overlay
 * holds the check disc and its mark, and the plate holds the name. Colours of the discs are left
 * unset here because they come from the player when Configure runs.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class PlayerRoundStatusItem
{
    public const string AnsweredMarkTerm = "DEDEDUZAZ/ANSWERED_MARK";

    private const float ItemWidth = 190, ItemHeight = 240;
    /// <summary>
    /// Measured from the item's top, the disc of 160 centred at -80 fills the upper 160 of the 240.
    /// The plate, centred 36 above the bottom and 64 high, covers 4 to 68, leaving a gap of 12
    /// between them.
    /// </summary>
    private const float IconBackY = -80, IconBackSide = 160, IconSide = 140, OkSide = 90;
    private const float PlateY = 36, PlateHeight = 64;

    /// <summary>A player of the writing phase in the ready row: the icon, a mark once answered, and the name on a plate.</summary>
    internal static PlayerRoundStatusItem Build(Transform parent)
    {
        var rt = UiNodes.Node("Player", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ItemWidth, ItemHeight));
        // Gives a layout group on the parent the size to reserve for the item.
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = ItemWidth;
        element.PreferredHeight = ItemHeight;
        var item = rt.GameObject.AddComponent<PlayerRoundStatusItem>();
        var bg = UiNodes.Node("Bg", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, IconBackY), new Vector2(IconBackSide)).GameObject.AddComponent<Image>();
        // A radius of half the side, here 80, turns the square image into a circle.
        bg.CornerRadii = CornerRadii.Uniform(IconBackSide / 2);
        bg.RaycastTarget = false;
        item._bgImage = bg;
        item._playerIconImage = PlayerIcons.Create("Icon", bg.Transform, IconSide);
        // Stretched over the whole disc and parented to it, so it covers the icon; deactivating
        // this one object also hides the check and its mark.
        var done = UiNodes.Node("Answered", bg.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        done.CornerRadii = CornerRadii.Uniform(IconBackSide / 2);
        done.RaycastTarget = false;
        item._playerAnsweredImage = done;
        var ok = UiNodes.Node("Ok", done.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(OkSide)).GameObject.AddComponent<Image>();
        ok.CornerRadii = CornerRadii.Uniform(OkSide / 2);
        ok.RaycastTarget = false;
        item._playerAnsweredOkImage = ok;
        ThemeWidgets.Term(UiNodes.Node("Mark", ok.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), AnsweredMarkTerm, TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        // Anchored to both bottom corners, so the zero width means as wide as the item.
        var plate = UiNodes.Node("Plate", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, PlateY), new Vector2(0, PlateHeight));
        ThemeWidgets.Panel(plate);
        item._playerNamePlate = plate.GameObject;
        // The negative size insets the name from the plate's edges.
        var name = ThemeWidgets.Label(UiNodes.Node("Name", plate, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), -Spacing.Unit)), "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        name.RichText = false;
        item._playerName = name;
        return item;
    }
}
