/*
 * Lays out what the Versus and Coop screens share: the word grid on the left and a status panel on
 * the right. BuildCommon fills the fields of a screen the mode's own Build passes in and returns
 * it with its type kept, so that Build can add its parts. Every text is created here once;
 * ShowPhase and ShowResult later only switch them on and ResetUIGroups switches them off.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Zodarerudoz.Grid;
namespace Lounge.Games.Word.Zodarerudoz.Host;

public abstract partial class ZodarerudozServerScreen
{
    public const string NeutralTerm = "ZODARERUDOZ/NEUTRAL";
    public const string GuessTerm = "ZODARERUDOZ/GUESS";

    private const float GridIconSize = 44;
    private static readonly ZodarerudozGridUI.GridText GridText = new(TypeScale.Heading, TypeScale.Body, TypeScale.HostMinimum);

    /// <summary>What both modes show: the grid on the left and, on the right, the round's status panel with a text per phase.</summary>
    private protected static T BuildCommon<T>(T screen, bool versus, string rightTerm, string wrongTerm) where T : ZodarerudozServerScreen
    {
        var screenRt = (RectTransform)screen.Transform;
        var gridRt = UiNodes.Node("Grid", screenRt, new Vector2(0.03f, 0.05f), new Vector2(0.66f, 0.95f), Vector2.Zero, Vector2.Zero);
        screen._zodarerudozGridUI = ZodarerudozGridUI.Build(gridRt, enableToggles: false, showIdentifiers: true, GridText, GridIconSize);
        // The lower edge leaves room for what each mode puts beneath: the Versus voter row reaches
        // up to 0.39, under 0.42, and the Coop tally up to 0.26, under 0.3. Move them together.
        var panel = UiNodes.Node("RoundStatus", screenRt, new Vector2(0.69f, versus ? 0.42f : 0.3f), new Vector2(0.97f, 0.88f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true);
        screen._roundStatusGroup = panel.GameObject;
        // In Versus the texts keep to the lower 62% of the panel, leaving its top 38% free; in
        // Coop they have all of it.
        var textRt = UiNodes.Node("Texts", panel, new Vector2(0, 0), new Vector2(1, versus ? 0.62f : 1), Vector2.Zero, new Vector2(-Spacing.Of(4), -Spacing.Of(4)));
        screen._neutralPhaseText = PhaseText(textRt, "Neutral", NeutralTerm, Palette.TextPrimary);
        // A plain label, not a term, because ShowPhase writes its content with the narrator's name
        // through FormatNarration.
        var narration = ThemeWidgets.Label(UiNodes.Node("Narration", textRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        // ShownTexts reports the panel's texts by object name, so these names are seen by its
        // callers.
        narration.GameObject.Name = "Narration";
        screen._narrationPhaseText = narration;
        screen._guessPhaseText = PhaseText(textRt, "Guess", GuessTerm, Palette.Accent);
        screen._rightGuessesText = PhaseText(textRt, "AllRight", rightTerm, Palette.Success);
        screen._wrongGuessesText = PhaseText(textRt, "AllWrong", wrongTerm, Palette.Danger);
        return screen;
    }

    /// <summary>
    /// Each text fills the same rectangle as the others, so two active at once would overlap;
    /// ShowPhase therefore resets them all before showing one.
    /// </summary>
    private protected static GameObject PhaseText(RectTransform parent, string name, string term, Color color) =>
        ThemeWidgets.Term(UiNodes.Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), term, TypeScale.Heading, color, TextAnchor.MiddleCenter, bold: true).GameObject;
}
