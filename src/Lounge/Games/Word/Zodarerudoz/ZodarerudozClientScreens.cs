/*
 * Builds the phone interface of both modes in code. RegisterBlueprints hands ScreenBlueprints one
 * builder per mode, and each calls Build with its own screen type and configuration key, so the
 * two modes share one layout. Build stretches the root, adds the screen component and attaches two
 * views that fill the same area: the guesser's, with a header, a selectable grid and a vote
 * button, and the narrator's, with two clue halves and a start button. The builders create the
 * widgets and store them in the views' fields; they attach no click handlers.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Screens.Theme;
using Lounge.UI.Screens;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The templates of the two phone screens, registered under their configurations' blueprint keys.</summary>
public static class ZodarerudozClientScreens
{
    public const string WaitNarratorTerm = "ZODARERUDOZ/WAIT_NARRATOR";
    public const string GuessHeaderTerm = "ZODARERUDOZ/GUESS_HEADER";
    public const string VoteTerm = "ZODARERUDOZ/VOTE";
    public const string NarratorHeaderTerm = "ZODARERUDOZ/NARRATOR_HEADER";
    public const string StartGuessingTerm = "ZODARERUDOZ/START_GUESSING";

    public static void RegisterBlueprints()
    {
        // The key is the class name, so renaming the screen class also changes the key that a
        // configuration has to give. Nothing is built until the lambda receives a root.
        ScreenBlueprints.Register(nameof(ZodarerudozVersusClientScreen), root => Build<ZodarerudozVersusClientScreen>(root, ZodarerudozScene.VersusClientScreenKey));
        ScreenBlueprints.Register(nameof(ZodarerudozCoopClientScreen), root => Build<ZodarerudozCoopClientScreen>(root, ZodarerudozScene.CoopClientScreenKey));
    }

    internal static void Build<T>(GameObject root, string configKey) where T : ZodarerudozClientScreen, new()
    {
        // Comes first because the background and both views are parented to this rect.
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        // The game screen covers the container's waiting text.
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<T>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(configKey);
        screen._guesserClientUI = BuildGuesser(rt);
        screen._narratorClientUI = BuildNarrator(rt);
        // Both views cover the whole parent and would overlap, so both begin in the false state.
        // The calls go through the fields, which must be set by now.
        screen._guesserClientUI.SetScreenState(false);
        screen._narratorClientUI.SetScreenState(false);
    }

    private static ZodarerudozGuesserClientUI BuildGuesser(RectTransform parent)
    {
        var rt = ThemeWidgets.Rect("Guesser", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var view = rt.GameObject.AddComponent<ZodarerudozGuesserClientUI>();
        var header = ThemeWidgets.Rect("Header", rt, new Vector2(0.04f, 0.86f), new Vector2(0.96f, 0.98f), Vector2.Zero, Vector2.Zero);
        // Both headers fill the same rect and overlap if both are active. They are kept as
        // GameObjects, so each can be switched as a whole.
        view._waitForNarratorHeaderText = ThemeWidgets.Term(ThemeWidgets.Rect("WaitHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            WaitNarratorTerm, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).GameObject;
        view._guessHeaderText = ThemeWidgets.Term(ThemeWidgets.Rect("GuessHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            GuessHeaderTerm, TypeScale.PhoneBody, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).GameObject;
        var gridRt = ThemeWidgets.Rect("Grid", rt, new Vector2(0.02f, 0.3f), new Vector2(0.98f, 0.85f), Vector2.Zero, Vector2.Zero);
        // Toggles are on because the guessers pick cells here; the host's grid is built with them
        // off. The grid spans 0.3 to 0.85 of the height, between the selection area ending at 0.28
        // and the header starting at 0.86.
        view._zodarerudozGridUI = ZodarerudozGridUI.Create(gridRt, enableToggles: true, showIdentifiers: true, TypeScale.PhoneMinimum, TypeScale.PhoneMinimum, 36);

        var selection = ThemeWidgets.Rect("Selection", rt, new Vector2(0.04f, 0.02f), new Vector2(0.96f, 0.28f), Vector2.Zero, Vector2.Zero);
        view._coordinateSelectionGroup = selection.GameObject;
        // The two word boxes share the upper 45 percent of the selection area, 0 to 0.49 and 0.51
        // to 1 across, which leaves a 2 percent gap. The vote button is anchored below them, at
        // 0.24.
        var rowRt = ThemeWidgets.Rect("RowWord", selection, new Vector2(0, 0.55f), new Vector2(0.49f, 1), Vector2.Zero, Vector2.Zero);
        view._currentRowBackground = ThemeWidgets.Panel(rowRt, raised: true);
        view._currentRowText = ThemeWidgets.Label(ThemeWidgets.Rect("Text", rowRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0)),
            "", TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        // Keeps the word literal: with rich text on, markup characters in it could be read as
        // formatting.
        view._currentRowText.RichText = false;
        var columnRt = ThemeWidgets.Rect("ColumnWord", selection, new Vector2(0.51f, 0.55f), Vector2.One, Vector2.Zero, Vector2.Zero);
        view._currentColumnBackground = ThemeWidgets.Panel(columnRt, raised: true);
        view._currentColumnText = ThemeWidgets.Label(ThemeWidgets.Rect("Text", columnRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0)),
            "", TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        view._currentColumnText.RichText = false;
        var vote = ThemeWidgets.Button("Vote", selection, VoteTerm, new Vector2(600, 170), primary: true, labelSize: TypeScale.PhoneButton);
        vote.Button.RectTransform.Set(new Vector2(0.5f, 0.24f), new Vector2(0.5f, 0.24f), Vector2.Zero, new Vector2(600, 170));
        view._voteButton = vote.Button;
        return view;
    }

    private static ZodarerudozNarratorClientUI BuildNarrator(RectTransform parent)
    {
        var rt = ThemeWidgets.Rect("Narrator", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var view = rt.GameObject.AddComponent<ZodarerudozNarratorClientUI>();
        ThemeWidgets.Term(ThemeWidgets.Rect("Header", rt, new Vector2(0.04f, 0.8f), new Vector2(0.96f, 0.96f), Vector2.Zero, Vector2.Zero),
            NarratorHeaderTerm, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        (view._rowIdentifierText, view._rowWordText) = ClueHalf(rt, "Row", 0.58f);
        (view._columnIdentifierText, view._columnWordText) = ClueHalf(rt, "Column", 0.36f);
        var start = ThemeWidgets.Button("StartGuessing", rt, StartGuessingTerm, new Vector2(760, 190), primary: true, labelSize: TypeScale.PhoneButton);
        start.Button.RectTransform.Set(new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(760, 190));
        view._startRoundButton = start.Button;
        return view;
    }

    /// <summary>
    /// Makes one raised panel of the narrator's clue, 0.19 of the parent's height: a bottom of 0.58
    /// gives 0.58 to 0.77, and 0.36 gives 0.36 to 0.55. That leaves 0.03 free between the halves
    /// and below the header at 0.8, so a taller half would need new bottoms.
    /// </summary>
    private static (Text Identifier, Text Word) ClueHalf(RectTransform parent, string name, float bottom)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.08f, bottom), new Vector2(0.92f, bottom + 0.19f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(rt, raised: true);
        // The identifier takes the left 28 percent and the word the rest. Both start empty and are
        // returned so that the caller can store them in the view.
        var id = ThemeWidgets.Label(ThemeWidgets.Rect("Identifier", rt, Vector2.Zero, new Vector2(0.28f, 1), Vector2.Zero, Vector2.Zero),
            "", TypeScale.PhoneTitle * 1.5f, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var word = ThemeWidgets.Label(ThemeWidgets.Rect("Word", rt, new Vector2(0.28f, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(3), 0)),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        word.RichText = false;
        return (id, word);
    }
}
