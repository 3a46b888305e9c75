/*
 * Builds the visible half of the panel from the option descriptions of each page. BuildView stacks
 * lines from the top down, sharing one running offset that Line advances by reference, and
 * BuildRow fills each option's line with the controls its kind needs. Clicks lead to Toggle, Step
 * and Run, which change the option and then refresh. The rows gathered here start without real
 * values; Show calls Refresh straight after BuildView to fill them in.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Platform.DebugPanel;
using Lounge.UI.Helpers;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Party.DevTools;

public sealed partial class DeveloperOptionsPanel
{
    public const string TitleTerm = "DEV_OPTIONS/TITLE";
    public const string HintTerm = "DEV_OPTIONS/HINT";
    public const string NoPagesTerm = "DEV_OPTIONS/NO_PAGES";
    public const string OnTerm = "DEV_OPTIONS/ON";
    public const string OffTerm = "DEV_OPTIONS/OFF";
    public const string RunTerm = "DEV_OPTIONS/RUN";
    public const string DecreaseTerm = "DEV_OPTIONS/DECREASE";
    public const string IncreaseTerm = "DEV_OPTIONS/INCREASE";

    /// <summary>Above every screen, the splash and the loading overlays.</summary>
    public const int SortingOrder = 100;

    /// <summary>
    /// Inside the padding a line is 820 - 2 * 24 = 772 wide. The name takes 42% of it, which leaves
    /// about 448 for the value area; the widest control group, the number's, needs 56 + 72 + 56 =
    /// 184.
    /// </summary>
    private const float PanelWidth = 820, Margin = 24, Padding = 24, TitleHeight = 56, HintHeight = 30, HeaderHeight = 38, RowHeight = 42;
    private const float NameShare = 0.42f, SwitchWidth = 150, StepWidth = 56, NumberWidth = 72, RunWidth = 140, ControlInset = 4;

    /// <summary>The panel on its own canvas, right of the screen: the title, then each page's options under their categories.</summary>
    private GameObject BuildView(IReadOnlyList<object> pages)
    {
        // Rows are appended to _rows, so the list must be empty on entry; Show sees to that by
        // calling Clear first. The returned root holds the whole view, and destroying it is how
        // Clear removes the panel.
        var root = new GameObject("DeveloperOptions");
        root.Transform.SetParent(Transform);
        var canvas = UiNodes.Canvas("DeveloperOptionsCanvas", root.Transform, SortingOrder);
        // Anchored to the right edge over the full height. The centre lies 820 / 2 + 24 = 434 left
        // of that edge, which leaves a margin of 24 beside the panel, and the height is the
        // canvas's less 24 at the top and bottom.
        var panel = UiNodes.Node("Panel", canvas.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-PanelWidth / 2 - Margin, 0), new Vector2(PanelWidth, -2 * Margin));
        ThemeWidgets.Panel(panel, raised: true);
        // Distance already used, measured down from the panel's top. The title takes 24 to 80 and
        // the hint 80 to 110, so the first heading or the "no pages" line starts at 110.
        var y = Padding;
        ThemeWidgets.Term(Line("Title", panel, ref y, TitleHeight), TitleTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        ThemeWidgets.Term(Line("Hint", panel, ref y, HintHeight), HintTerm, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleLeft);
        if (pages.Count == 0)
            ThemeWidgets.Term(Line("NoPages", panel, ref y, RowHeight), NoPagesTerm, TypeScale.Caption, Palette.Warning, TextAnchor.MiddleLeft);
        foreach (var page in pages)
        {
            // Reset for each page, so a page opens its own heading even when the page before ended
            // in the same category. Within a page only neighbouring options are compared: a
            // category that comes back after another one gets a second heading.
            string? category = null;
            foreach (var option in DebugPanelDevice.Describe(page))
            {
                if (option.Category != category)
                {
                    category = option.Category;
                    ThemeWidgets.Label(Line("Category " + category, panel, ref y, HeaderHeight), category, TypeScale.Caption, Palette.Accent, TextAnchor.LowerLeft, bold: true);
                }
                _rows.Add(BuildRow(Line(option.Name, panel, ref y, RowHeight), option));
            }
        }
        return root;
    }

    /// <summary>The next line of the panel, the panel's width inside its padding, <paramref name="height"/> high.</summary>
    private static RectTransform Line(string name, RectTransform panel, ref float y, float height)
    {
        // The offset grows downwards while the anchored position grows upwards, hence the minus
        // signs; half the height is added because the position is the line's centre. The title,
        // for example, sits at -24 - 28 = -52.
        var rt = UiNodes.Node(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -y - height / 2), new Vector2(-2 * Padding, height));
        y += height;
        return rt;
    }

    /// <summary>
    /// Which parts of the returned row are null tells Refresh what to write: a text gets the value,
    /// a switch label gets the on or off term.
    /// </summary>
    private OptionRow BuildRow(RectTransform line, DebugOption option)
    {
        var name = UiNodes.Node("Name", line, Vector2.Zero, new Vector2(NameShare, 1), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Label(name, option.Name, TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: 16);
        var area = UiNodes.Node("Value", line, new Vector2(NameShare, 0), Vector2.One, Vector2.Zero, Vector2.Zero);
        switch (option.Kind)
        {
            case DebugOptionKind.Switch:
            {
                // The off term is only a first label; Refresh replaces it with the one that
                // matches the option's value.
                var button = Control("Switch", area, OffTerm, SwitchWidth, 0);
                button.Button.OnClick.AddListener(() => Toggle(option));
                return new OptionRow(option, null, button.Term);
            }
            case DebugOptionKind.Number:
            {
                Control("Decrease", area, DecreaseTerm, StepWidth, 0).Button.OnClick.AddListener(() => Step(option, -1));
                // The three parts touch: decrease spans 0 to 56, the number 56 to 128 with its
                // centre at 92, and increase 128 to 184.
                var value = UiNodes.Node("Number", area, new Vector2(0, 0), new Vector2(0, 1), new Vector2(StepWidth + NumberWidth / 2, 0), new Vector2(NumberWidth, 0));
                var text = ThemeWidgets.Label(value, "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
                Control("Increase", area, IncreaseTerm, StepWidth, StepWidth + NumberWidth).Button.OnClick.AddListener(() => Step(option, 1));
                return new OptionRow(option, text, null);
            }
            case DebugOptionKind.Action:
                Control("Run", area, RunTerm, RunWidth, 0).Button.OnClick.AddListener(() => Run(option));
                // An action has nothing to display, so Refresh leaves this row as it is.
                return new OptionRow(option, null, null);
            default:
            {
                var text = ThemeWidgets.Label(area, "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: 16);
                // Lets markup in a value, such as the colour tags in
                // DevelopmentDebugOptions.SelectedPlayerDetails, show as colour instead of as
                // text.
                text.RichText = true;
                return new OptionRow(option, text, null);
            }
        }
    }

    /// <summary>A small button at the left of the value area, <paramref name="left"/> from its edge.</summary>
    private static ThemedButton Control(string name, RectTransform area, string term, float width, float left)
    {
        var button = ThemeWidgets.Button(name, area, term, new Vector2(width, RowHeight - 2 * ControlInset), labelSize: TypeScale.Caption);
        var rt = (RectTransform)button.Button.Transform;
        // Both anchors sit at the middle of the area's left edge, so left + width / 2 puts the
        // button's left side exactly at the given distance: the increase button, at 128 and 56
        // wide, is centred at 156.
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(left + width / 2, 0);
        // The theme's label inset is for wide buttons; these hold a symbol or a short word.
        button.Label.RectTransform.SizeDelta = new Vector2(-Spacing.Of(1), 0);
        return button;
    }
}
