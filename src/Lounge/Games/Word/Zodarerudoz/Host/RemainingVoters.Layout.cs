/*
 * Builds the Versus voter row with its items made up front, so that play only fills and clears
 * them. Build puts the RemainingVoters component and a grid layout on one node at the lower right
 * of the screen, then creates each voter item and hands its background, picture and name to an
 * InGamePlayerIcon. The rest of the class fills the items in list order when a round's voters
 * arrive; voters beyond VoterItems get no item.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zodarerudoz.Host;

public sealed partial class RemainingVoters
{
    /// <summary>Voter items of the row: one per possible guesser with eight players.</summary>
    public const int VoterItems = 7;

    /// <summary>
    /// The size is used twice, as the grid's cell and as the item's own size, so the two agree. The
    /// name takes the lowest 36% of the height, 0.36 * 110 = 39.6 units.
    /// </summary>
    private const float ItemWidth = 170, ItemHeight = 110;
    private const float IconBackY = -34, IconBackSide = 64, IconSide = 50;

    /// <summary>The voters still to guess, under the status panel: a grid of icons with names.</summary>
    internal static RemainingVoters Build(RectTransform screenRt)
    {
        var rt = UiNodes.Node("RemainingVoters", screenRt, new Vector2(0.69f, 0.05f), new Vector2(0.97f, 0.39f), Vector2.Zero, Vector2.Zero);
        var row = rt.GameObject.AddComponent<RemainingVoters>();
        var layout = rt.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(ItemWidth, ItemHeight);
        layout.Spacing = new Vector2(Spacing.Of(1), Spacing.Of(1));
        layout.ChildAlignment = TextAnchor.UpperCenter;
        for (var i = 0; i < VoterItems; i++)
        {
            var item = UiNodes.Node("Voter" + i, rt, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ItemWidth, ItemHeight));
            var icon = item.GameObject.AddComponent<InGamePlayerIcon>();
            var bg = UiNodes.Node("Bg", item, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, IconBackY), new Vector2(IconBackSide, IconBackSide)).GameObject.AddComponent<Image>();
            // A radius of half the side, 64 / 2 = 32, turns the square into a circle; a new side
            // keeps it round.
            bg.CornerRadii = CornerRadii.Uniform(IconBackSide / 2);
            bg.RaycastTarget = false;
            icon._playerBgImage = bg;
            var picture = UiNodes.Node("Icon", bg.RectTransform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(IconSide, IconSide)).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            icon._playerIconImage = picture;
            icon._playerNameText = ThemeWidgets.Label(UiNodes.Node("Name", item, Vector2.Zero, new Vector2(1, 0.36f), Vector2.Zero, Vector2.Zero),
                "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
            // The name is written by the player, so tags typed in it show as plain characters.
            icon._playerNameText.RichText = false;
            row._inGamePlayerIcons.Add(icon);
        }
        return row;
    }
}
