/*
 * Builds the narrator's view in code and hands its texts and button to the fields that the rest of
 * the class reads and writes. Build places everything by anchors, as shares of the parent's size,
 * and calls ClueHalf once for the row and once for the column. The clue texts start empty and are
 * filled later by Configure.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zodarerudoz.Phone;

public sealed partial class ZodarerudozNarratorClientUI
{
    public const string NarratorHeaderTerm = "ZODARERUDOZ/NARRATOR_HEADER";
    public const string StartGuessingTerm = "ZODARERUDOZ/START_GUESSING";

    /// <summary>Share of the screen's height a clue half takes.</summary>
    private const float ClueHeight = 0.19f;

    /// <summary>
    /// Used both to create the button and to place it, so the two sizes stay equal.
    /// </summary>
    private static readonly Vector2 StartButtonSize = new(760, 190);

    /// <summary>The narrator's view: the header, the clue cell's row and column words, and the button that starts the guessing.</summary>
    internal static ZodarerudozNarratorClientUI Build(RectTransform parent)
    {
        var rt = UiNodes.Node("Narrator", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var view = rt.GameObject.AddComponent<ZodarerudozNarratorClientUI>();
        ThemeWidgets.Term(UiNodes.Node("Header", rt, new Vector2(0.04f, 0.8f), new Vector2(0.96f, 0.96f), Vector2.Zero, Vector2.Zero),
            NarratorHeaderTerm, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        (view._rowIdentifierText, view._rowWordText) = ClueHalf(rt, "Row", 0.58f);
        (view._columnIdentifierText, view._columnWordText) = ClueHalf(rt, "Column", 0.36f);
        var start = ThemeWidgets.Button("StartGuessing", rt, StartGuessingTerm, StartButtonSize, primary: true, labelSize: TypeScale.PhoneButton);
        // Equal minimum and maximum anchors pin the button to one point, so it keeps its fixed
        // size instead of stretching with the screen.
        start.Button.RectTransform.Set(new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.16f), Vector2.Zero, StartButtonSize);
        view._startRoundButton = start.Button;
        return view;
    }

    /// <summary>
    /// The half spans bottom to bottom + ClueHeight: the row takes 0.58 to 0.77 and the column 0.36
    /// to 0.55, leaving 0.03 between them and below the header at 0.8. A larger ClueHeight uses up
    /// those gaps.
    /// </summary>
    private static (Text Identifier, Text Word) ClueHalf(RectTransform parent, string name, float bottom)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.08f, bottom), new Vector2(0.92f, bottom + ClueHeight), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(rt, raised: true);
        var id = ThemeWidgets.Label(UiNodes.Node("Identifier", rt, Vector2.Zero, new Vector2(0.28f, 1), Vector2.Zero, Vector2.Zero),
            "", TypeScale.PhoneTitle * 1.5f, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var word = ThemeWidgets.Label(UiNodes.Node("Word", rt, new Vector2(0.28f, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(3), 0)),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        // Words are shown literally, so characters that look like markup are not read as
        // formatting.
        word.RichText = false;
        return (id, word);
    }
}
