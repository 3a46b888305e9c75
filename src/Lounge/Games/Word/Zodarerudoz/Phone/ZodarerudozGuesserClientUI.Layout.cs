using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Zodarerudoz.Grid;
namespace Lounge.Games.Word.Zodarerudoz.Phone;

public sealed partial class ZodarerudozGuesserClientUI
{
    public const string WaitNarratorTerm = "ZODARERUDOZ/WAIT_NARRATOR";
    public const string GuessHeaderTerm = "ZODARERUDOZ/GUESS_HEADER";
    public const string VoteTerm = "ZODARERUDOZ/VOTE";

    private const float GridIconSize = 36;

    /// <summary>
    /// The words at body size down to the phone's floor, each whole: five columns of the phone's width are narrower
    /// than a long word at the floor, so the column words are staggered in two lanes (each word two columns wide,
    /// with a pointer to its column) and take more of the height than on the host; the row words take what the
    /// longest word needs at the floor. Every word stays readable at a glance, with no scrolling or zooming.
    /// </summary>
    private static readonly ZodarerudozGridUI.GridText GridText = new(TypeScale.PhoneBody, TypeScale.PhoneMinimum, TypeScale.PhoneMinimum, ColumnWordsShare: 0.28f, RowWordsShare: 0.28f, Staggered: true);
    private static readonly Vector2 VoteButtonSize = new(600, 170);

    /// <summary>The guesser's view: the header, the grid with toggles, and the chosen cell's two words above the vote button.</summary>
    internal static ZodarerudozGuesserClientUI Build(RectTransform parent)
    {
        var rt = UiNodes.Node("Guesser", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var view = rt.GameObject.AddComponent<ZodarerudozGuesserClientUI>();
        var header = UiNodes.Node("Header", rt, new Vector2(0.04f, 0.86f), new Vector2(0.96f, 0.98f), Vector2.Zero, Vector2.Zero);
        view._waitForNarratorHeaderText = ThemeWidgets.Term(UiNodes.Node("WaitHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            WaitNarratorTerm, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).GameObject;
        view._guessHeaderText = ThemeWidgets.Term(UiNodes.Node("GuessHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            GuessHeaderTerm, TypeScale.PhoneBody, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).GameObject;
        // The grid spans the whole width; its cells' gaps are its margins.
        var gridRt = UiNodes.Node("Grid", rt, new Vector2(0, 0.29f), new Vector2(1, 0.855f), Vector2.Zero, Vector2.Zero);
        view._zodarerudozGridUI = ZodarerudozGridUI.Build(gridRt, enableToggles: true, showIdentifiers: true, GridText, GridIconSize);

        var selection = UiNodes.Node("Selection", rt, new Vector2(0.04f, 0.02f), new Vector2(0.96f, 0.28f), Vector2.Zero, Vector2.Zero);
        view._coordinateSelectionGroup = selection.GameObject;
        (view._currentRowBackground, view._currentRowText) = SelectedWord(selection, "RowWord", new Vector2(0, 0.55f), new Vector2(0.49f, 1));
        (view._currentColumnBackground, view._currentColumnText) = SelectedWord(selection, "ColumnWord", new Vector2(0.51f, 0.55f), Vector2.One);
        var vote = ThemeWidgets.Button("Vote", selection, VoteTerm, VoteButtonSize, primary: true, labelSize: TypeScale.PhoneButton);
        vote.Button.RectTransform.Set(new Vector2(0.5f, 0.24f), new Vector2(0.5f, 0.24f), Vector2.Zero, VoteButtonSize);
        view._voteButton = vote.Button;
        return view;
    }

    private static (Image Background, Text Text) SelectedWord(RectTransform selection, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = UiNodes.Node(name, selection, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var background = ThemeWidgets.Panel(rt, raised: true);
        var text = ThemeWidgets.Label(UiNodes.Node("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0)),
            "", TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        text.RichText = false;
        return (background, text);
    }
}
