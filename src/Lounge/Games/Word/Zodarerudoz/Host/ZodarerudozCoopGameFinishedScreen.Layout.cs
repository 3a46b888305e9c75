/*
 * Turns the shared game-finished overlay into the Coop one and adds a panel to its bar for the
 * rounds won and their category. Build leaves the count and category empty, and HandleScreenShow
 * in the other half of the class writes them when the overlay shows.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zodarerudoz.Host;

public sealed partial class ZodarerudozCoopGameFinishedScreen
{
    public const string RoundsWonTerm = "ZODARERUDOZ/ROUNDS_WON";

    private const float RoundsWonY = 140, RoundsWonWidth = 1400, RoundsWonHeight = 110;

    /// <summary>Takes the shared game-finished overlay's place and adds the rounds won and their category above its bar.</summary>
    internal static ZodarerudozCoopGameFinishedScreen Build(GameFinishedScreen shared)
    {
        var coop = OverlayParts.Replace<GameFinishedScreen, ZodarerudozCoopGameFinishedScreen>(shared);
        // The panel hangs on the shared overlay's child named "Bar"; renaming that child there
        // breaks this lookup.
        var bar = (RectTransform)coop.Transform.Find("Bar")!;
        // Both anchors sit at the top centre of the bar, so RoundsWonY lifts the panel from that
        // edge. Its 1400 units split at 0.4 and 0.55 into label 560, count 210 and category 630,
        // before margins.
        var won = UiNodes.Node("RoundsWon", bar, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, RoundsWonY), new Vector2(RoundsWonWidth, RoundsWonHeight));
        ThemeWidgets.Panel(won, raised: true);
        ThemeWidgets.Term(UiNodes.Node("Label", won, Vector2.Zero, new Vector2(0.4f, 1), Vector2.Zero, new Vector2(-Spacing.Of(4), 0)),
            RoundsWonTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleRight, bold: true);
        coop._rightGuessesText = ThemeWidgets.Label(UiNodes.Node("Count", won, new Vector2(0.4f, 0), new Vector2(0.55f, 1), Vector2.Zero, Vector2.Zero),
            "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        coop._resultCategory = ThemeWidgets.Label(UiNodes.Node("Category", won, new Vector2(0.55f, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(4), 0)),
            "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        return coop;
    }
}
