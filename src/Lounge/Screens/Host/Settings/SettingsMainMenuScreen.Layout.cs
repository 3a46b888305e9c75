/*
 * Builds the node tree of the settings screen in code and stores its selectors, texts and dialog
 * group in the screen's own fields, through which the staging and dialog code reads and changes
 * them. Build makes nine rows through one helper, which also collects the label and value text of
 * each; those lists then feed the two text-size groups, so the groups have to come after the rows.
 * The Apply button on the screen starts the path that applies and then asks whether to keep the
 * result, while the two dialog buttons answer the question about leaving. The dialog is created up
 * front, invisible and inert, and is switched through its canvas group instead of being rebuilt.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;

namespace Lounge.Screens.Host.Settings;

/// <summary>
/// The settings sub-screen's layout: the immediate settings in the left column, the staged display settings with
/// their Apply button in the right one, each row a label and a selector; a mark beside a staged row that differs from
/// the setting in force; the refusal note; and the in-screen dialog that asks before leaving with staged changes. Up
/// and down walk the rows in reading order; left and right change the focused value.
/// </summary>
public sealed partial class SettingsMainMenuScreen
{
    public const string SettingsTitleTerm = "HOST_SETTINGS/TITLE";
    public const string LanguageTerm = "HOST_SETTINGS/LANGUAGE";
    public const string QualityTerm = "HOST_SETTINGS/QUALITY";
    public const string VSyncTerm = "HOST_SETTINGS/VSYNC";
    public const string MusicTerm = "HOST_SETTINGS/MUSIC";
    public const string EffectsTerm = "HOST_SETTINGS/EFFECTS";
    public const string NarrationTerm = "HOST_SETTINGS/NARRATION";
    public const string DisplayModeTerm = "HOST_SETTINGS/DISPLAY_MODE";
    public const string ResolutionTerm = "HOST_SETTINGS/RESOLUTION";
    public const string RefreshRateTerm = "HOST_SETTINGS/REFRESH_RATE";
    /// <summary>
    /// Labels both the screen's Apply button and the dialog's, so a new text for this term changes
    /// the two together.
    /// </summary>
    public const string ApplyTerm = "HOST_SETTINGS/APPLY";
    public const string RefusedTerm = "HOST_SETTINGS/REFUSED";
    public const string ConfirmTitleTerm = "HOST_SETTINGS/CONFIRM_TITLE";
    public const string ConfirmTextTerm = "HOST_SETTINGS/CONFIRM_TEXT";
    public const string DiscardTerm = "HOST_SETTINGS/DISCARD";

    /// <summary>
    /// A step of 84 with a height of 64 leaves 20 between neighbouring rows; raising the height
    /// alone eats into that gap.
    /// </summary>
    public const float RowStep = 84, RowHeight = 64, LabelWidth = 400, SelectorWidth = 330, ColumnGap = 64;
    /// <summary>
    /// Offsets run down from the top edge, so they are negative: row 0 sits at -206 and row 5 at
    /// -206 - 5 * 84 = -626.
    /// </summary>
    private const float FirstRowY = -206;
    private const float ColumnWidth = LabelWidth + Spacing.Unit * 2 + SelectorWidth;

    /// <summary>Apply is a little taller than a row and stands that much lower, below the last staged row.</summary>
    private const float ApplyExtra = 8;

    /// <summary>The refusal note starts this many rows below the first.</summary>
    private const float RefusedRow = 4.6f;

    /// <summary>
    /// The buttons sit 200 to either side of the centre and are 340 wide, which leaves 400 - 340 =
    /// 60 between them; widen them only together with DialogButtonX.
    /// </summary>
    private const float DialogWidth = 980, DialogHeight = 460;
    private const float DialogTitleTop = 70, DialogTitleHeight = 80, DialogTextTop = 190, DialogTextHeight = 130;
    private const float DialogButtonWidth = 340, DialogButtonX = 200, DialogButtonY = 90;

    internal static SettingsMainMenuScreen Build(RectTransform menuArea)
    {
        // The screen component comes first because the rows, the click handlers and the dialog
        // below all write to it or capture it.
        var screen = SubMenuScreen<SettingsMainMenuScreen>("SettingsScreen", menuArea, SettingsTitleTerm);
        var rt = (RectTransform)screen.Transform;
        var rows = UiNodes.Stretched("Rows", rt);
        var labels = new List<Text>();
        var values = new List<Text>();

        var left = Spacing.Of(6);
        // The right column is placed from the left one's width, so a change to LabelWidth or
        // SelectorWidth moves it along.
        var right = left + ColumnWidth + ColumnGap;
        screen._languageSelector = Row(rows, "Language", LanguageTerm, left, 0, labels, values, out _);
        screen._qualitySelector = Row(rows, "Quality", QualityTerm, left, 1, labels, values, out _);
        // Quality takes its names and starting index straight from the display; the staged
        // selectors get no options here, as theirs depend on the resolutions listed at run time.
        screen._qualitySelector.SetOptions([.. Display.QualityLevelNames], Display.QualityLevel, false);
        screen._vSyncSelector = Row(rows, "VSync", VSyncTerm, left, 2, labels, values, out _);
        screen._vSyncSelector.SetSwitch(true, false);
        screen._musicSelector = Row(rows, "Music", MusicTerm, left, 3, labels, values, out _);
        screen._effectsSelector = Row(rows, "Effects", EffectsTerm, left, 4, labels, values, out _);
        screen._narrationSelector = Row(rows, "Narration", NarrationTerm, left, 5, labels, values, out _);
        screen._displayModeSelector = Row(rows, "DisplayMode", DisplayModeTerm, right, 0, labels, values, out var modeRow);
        screen._resolutionSelector = Row(rows, "Resolution", ResolutionTerm, right, 1, labels, values, out var sizeRow);
        screen._refreshRateSelector = Row(rows, "RefreshRate", RefreshRateTerm, right, 2, labels, values, out var rateRow);
        // Only these three rows can differ from the setting in force while they wait for Apply, so
        // the other rows discard their out value and get no mark.
        foreach (var row in new[] { modeRow, sizeRow, rateRow }) StagedItem(row);

        var apply = ThemeWidgets.Button("ApplyButton", rows, ApplyTerm, new Vector2(SelectorWidth, RowHeight + ApplyExtra), primary: true);
        var applyRt = (RectTransform)apply.Button.Transform;
        // The x offset is the centre of the selectors above, since a selector's middle also lies
        // SelectorWidth / 2 inside the column's right edge. The y offset is -206 - 3 * 84 - 8 =
        // -466, where a fourth row would be at -458.
        applyRt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(right + LabelWidth + Spacing.Unit * 2 + SelectorWidth / 2, FirstRowY - 3 * RowStep - ApplyExtra), applyRt.SizeDelta);
        // The handler returns at once when nothing is staged, so the button can stay enabled all
        // the time.
        apply.Button.OnClick.AddListener(screen.ApplyAndShowRevertDialog);

        // The offset is -206 - 4.6 * 84 = -592.4, which keeps the note clear of the Apply button
        // at -466.
        var refused = UiNodes.Node("Refused", rows, new Vector2(0, 1), new Vector2(0, 1), new Vector2(right + ColumnWidth / 2, FirstRowY - RefusedRow * RowStep), new Vector2(ColumnWidth, 2 * RowStep - Spacing.Unit));
        screen._refusedText = ThemeWidgets.Term(refused, RefusedTerm, TypeScale.Body, Palette.Warning, TextAnchor.UpperLeft);
        screen._refusedText.WrappingEnabled = true;
        // Hidden until ApplyChanges meets a refusal; the next apply that the display takes hides
        // it again.
        refused.GameObject.SetActive(false);

        // The array order is the focus order: Down from Narration, the last row on the left, goes
        // to DisplayMode at the top of the right column, and Apply comes last. A new row has to be
        // added here too, or the keys skip it.
        Chain([screen._languageSelector, screen._qualitySelector, screen._vSyncSelector, screen._musicSelector, screen._effectsSelector,
            screen._narrationSelector, screen._displayModeSelector, screen._resolutionSelector, screen._refreshRateSelector, apply.Button]);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = screen._languageSelector.GameObject;

        screen._titlesTextGroup = TextGroup(rows, "Titles", labels);
        screen._valuesTextGroup = TextGroup(rows, "Values", values);
        // Added after the rows so that its scrim and panel come later than Rows among the screen's
        // children.
        BuildConfirmDialog(screen, rt);
        return screen;
    }

    /// <summary>
    /// Builds one row and appends its label and value text to the lists, so list order follows call
    /// order. The x argument is the column's left edge; half the column width is added because
    /// nodes are placed by their middle.
    /// </summary>
    private static GameSetupSelectorUI Row(RectTransform parent, string name, string term, float x, int index, List<Text> labels, List<Text> values, out RectTransform row)
    {
        row = UiNodes.Node(name + "Row", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + ColumnWidth / 2, FirstRowY - index * RowStep), new Vector2(ColumnWidth, RowHeight));
        var labelRt = UiNodes.Node("Label", row, new Vector2(0, 0), new Vector2(0, 1), new Vector2(LabelWidth / 2, 0), new Vector2(LabelWidth, 0));
        labels.Add(ThemeWidgets.Term(labelRt, term, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleLeft));
        var selector = GameSetupSelectorUI.Build(name + "Selector", row, new Vector2(SelectorWidth, RowHeight));
        var selectorRt = (RectTransform)selector.Transform;
        // Anchored to the row's right edge and moved in by half its width, so the selector ends
        // flush with the column whatever the label's width.
        selectorRt.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-SelectorWidth / 2, 0), selectorRt.SizeDelta);
        values.Add(selector._selectorText!);
        return selector;
    }

    /// <summary>A staged row carries the dirty mark: an accent dot before its label.</summary>
    private static void StagedItem(RectTransform row)
    {
        // The item's setter skips a missing mark, so the component can be added before the mark
        // exists.
        var item = row.GameObject.AddComponent<SettingsMainMenuItem>();
        var mark = UiNodes.Node("DirtyMark", row, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-Spacing.Of(3), 0), new Vector2(Spacing.Of(2), Spacing.Of(2)));
        UiNodes.Image(mark, Palette.Accent, raycastTarget: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(Spacing.Unit);
        // Switched off here as well because the item clears its dirty state only in Start, which
        // runs later.
        mark.GameObject.SetActive(false);
        item._dirtyMark = mark.GameObject;
    }

    /// <summary>
    /// Links are explicit and the ends stay open: the first control has no Up target and the last
    /// no Down target, so focus does not wrap. Left and Right get no target, which leaves them free
    /// to change a selector's value.
    /// </summary>
    private static void Chain(Selectable[] order)
    {
        for (var i = 0; i < order.Length; i++)
            order[i].Navigation = new Navigation(NavigationMode.Explicit,
                SelectOnUp: i > 0 ? order[i - 1] : null, SelectOnDown: i < order.Length - 1 ? order[i + 1] : null);
    }

    /// <summary>
    /// Copies the texts into the group, so a text added to the list afterwards is not part of it.
    /// The list must hold at least one text, because Max and Min need an element.
    /// </summary>
    private static SyncTextsAutoSizeScript TextGroup(RectTransform parent, string name, List<Text> texts)
    {
        var group = UiNodes.Stretched(name + "TextGroup", parent).GameObject.AddComponent<SyncTextsAutoSizeScript>();
        group._executeOnUpdate = false;
        group._textObjects.AddRange(texts);
        // The range that suits all the texts: the largest minimum and the smallest maximum. Ranges
        // of 20 to 40 and 24 to 36 give 24 to 36.
        group._size = new Vector2(texts.Max(t => t.FontSizeMin), texts.Min(t => t.FontSizeMax));
        if (texts.Count > 0) texts[0].EnableAutoSizing = true;
        return group;
    }

    /// <summary>
    /// The confirm-changes dialog: a scrim over the screen with a raised panel, Apply (focused when it opens) and
    /// Discard. Its group ignores the screen's, which is not interactable while the dialog is open.
    /// </summary>
    private static void BuildConfirmDialog(SettingsMainMenuScreen screen, RectTransform rt)
    {
        var dialogRt = UiNodes.Stretched("ConfirmChangesDialog", rt);
        var group = dialogRt.GameObject.AddComponent<CanvasGroup>();
        group.IgnoreParentGroups = true;
        // The object stays active, so these three values together make it closed;
        // ShowChangesConfirmationDialog flips all of them. With raycasts left on, the invisible
        // dialog could take clicks meant for the rows.
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        dialogRt.GameObject.AddComponent<SettingsMainMenuDialog>();
        UiNodes.Image(dialogRt, Palette.Scrim);
        var panel = UiNodes.Centered("Panel", dialogRt, new Vector2(DialogWidth, DialogHeight));
        ThemeWidgets.Panel(panel, raised: true);
        var title = UiNodes.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -DialogTitleTop), new Vector2(-Spacing.Of(10), DialogTitleHeight));
        ThemeWidgets.Term(title, ConfirmTitleTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var text = UiNodes.Node("Text", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -DialogTextTop), new Vector2(-Spacing.Of(10), DialogTextHeight));
        ThemeWidgets.Term(text, ConfirmTextTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter).WrappingEnabled = true;
        var discard = ThemeWidgets.Button("DiscardButton", panel, DiscardTerm, new Vector2(DialogButtonWidth, HostSizes.ButtonHeight));
        Place(discard.Button, new Vector2(-DialogButtonX, DialogButtonY));
        // False turns the recorded revert values into the targets. With no earlier apply waiting
        // those are null, so the staged choices are simply dropped and the settings in force stay.
        discard.Button.OnClick.AddListener(() => screen.OnApplyChanges_ButtonClick(false));
        var apply = ThemeWidgets.Button("ConfirmApplyButton", panel, ApplyTerm, new Vector2(DialogButtonWidth, HostSizes.ButtonHeight), primary: true);
        Place(apply.Button, new Vector2(DialogButtonX, DialogButtonY));
        // This path applies and leaves the settings without the keep dialog, unlike the Apply
        // button on the screen.
        apply.Button.OnClick.AddListener(() => screen.OnApplyChanges_ButtonClick(true));
        // Each button links only to the other, so the keys cannot move focus from the dialog to
        // the rows behind it.
        discard.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnRight: apply.Button);
        apply.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnLeft: discard.Button);
        screen._confirmChangesDialog = group;
        // Holds the dialog's Apply button, not the one under the staged rows; it is what gets the
        // focus when the dialog opens.
        screen._applyButton = apply.Button;

        static void Place(Selectable button, Vector2 bottomCentreOffset)
        {
            var brt = (RectTransform)button.Transform;
            brt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), bottomCentreOffset, brt.SizeDelta);
        }
    }
}
