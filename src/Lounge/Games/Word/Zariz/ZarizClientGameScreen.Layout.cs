/*
 * Creates the phone screen's whole node tree and stores in the screen component the parts that its
 * update handlers change later. Child order matters, because later siblings draw over earlier
 * ones: the backdrop comes first, then the grid, the gate over it and the round-over panel over
 * both. Views that depend on the round start invisible through a CanvasGroup, so showing them is a
 * matter of alpha and needs no activation. Positions are mostly fractions of the parent, while the
 * grid uses fixed sizes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizClientGameScreen
{
    public const string BlueprintKey = "bp/zariz-phone";
    public const string ScreenId = "Zariz_Phone";
    public const float CardSize = 300f;
    public const float CardSpacing = 30f;

    private const float HintInset = 80;

    /// <summary>Height of the grid's centre above the screen's bottom: a margin below it and half the grid.</summary>
    private const float GridY = 40 + 480;

    /// <summary>
    /// Added to the full width and height, so the gate reaches 20 beyond the grid on each side.
    /// </summary>
    private const float GatePadding = 40;
    private const float RoundOverInsetX = 40, RoundOverInsetY = 20;

    /// <summary>The phone screen's template (portrait): the header, nine cards, the gate and the round-over view.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<ZarizClientGameScreen>();
        screen._cardsDeck = CardsDeck.Shipped;
        screen._screenConfiguration = Framework.Core.AssetLoader.Load<ZelkScreenConfiguration>(ZarizGame.PhoneScreenConfigurationKey);
        // Takes raycasts, so touches that miss the cards end here and do not reach anything behind
        // the screen.
        ThemeWidgets.Panel(UiNodes.Node("Backdrop", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).RaycastTarget = true;

        var display = UiNodes.Node("Display", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Everything but the backdrop hangs below this node. The wrong-answer shake rotates it, so
        // the content shakes while the background stays still.
        screen._displayTransform = display;
        // The anchors span the full width and the negative size removes 80 in total, 40 at each
        // side.
        var hint = UiNodes.Node("Hint", display, new Vector2(0, 0.84f), new Vector2(1, 0.98f), Vector2.Zero, new Vector2(-HintInset, 0));
        ThemeWidgets.Term(hint, ZarizTerms.PhoneHint, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        screen._hintGroup = hint.GameObject.AddComponent<CanvasGroup>();
        screen._hintGroup.Alpha = 0f;
        screen._hintGroup.BlocksRaycasts = false;

        // The grid sits in the lower part; the headers take the band above it.
        var gridSide = CardSize * 3 + CardSpacing * 2;
        // The side is 3 * 300 + 2 * 30 = 960 and the centre lies 520 above the bottom, which
        // leaves a margin of 40. The 480 in GridY is half this side written out, so it must change
        // along with CardSize or CardSpacing.
        var gridArea = UiNodes.Node("CardGrid", display, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, GridY), new Vector2(gridSide, gridSide));
        var gridGroup = gridArea.GameObject.AddComponent<CanvasGroup>();
        var (cards, rows) = CardItemUI.Grid(gridArea, CardSize, CardSpacing, tappable: true);
        screen._cardItems = cards;
        screen._rowLayouts = rows;
        screen._cardGridGroup = gridGroup;
        // Invisible and untouchable until the host's show message makes SetGrid switch all three
        // values.
        gridGroup.Alpha = 0f;
        gridGroup.Interactable = false;
        gridGroup.BlocksRaycasts = false;

        // Shares the grid's anchor and centre, and is created after it so that the closed doors
        // hide the cards.
        var gateArea = UiNodes.Node("GateArea", display, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, GridY), new Vector2(gridSide + GatePadding, gridSide + GatePadding));
        screen._gateAnimation = ZarizGate.Build(gateArea);

        var roundOver = UiNodes.Node("RoundOver", display, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.42f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(roundOver, raised: true);
        ThemeWidgets.Term(UiNodes.Node("Text", roundOver, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-RoundOverInsetX, -RoundOverInsetY)), ZarizTerms.RoundOver,
            TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        // The panel overlaps the gate's area and relies on its later place among the siblings to
        // be seen.
        screen._roundOverGroup = Hidden(roundOver);

        var header = UiNodes.Node("Header", display, new Vector2(0.05f, 0.70f), new Vector2(0.95f, 0.84f), Vector2.Zero, Vector2.Zero);
        // Fills the same rectangle as the wrong-answer header below; each has its own group, which
        // decides whether it is visible.
        var right = UiNodes.Node("RightHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(UiNodes.Node("Label", right, new Vector2(0, 0.55f), Vector2.One, Vector2.Zero, Vector2.Zero), ZarizTerms.Right,
            TypeScale.PhoneBody, Palette.Success, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        screen._headerScoreText = ThemeWidgets.Label(UiNodes.Node("Points", right, Vector2.Zero, new Vector2(1, 0.55f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.PhoneTitle * 1.4f, Palette.Success, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        screen._correctAnswerHeaderGroup = Hidden(right);
        // Low enough that the doubled card stays clear of the points above it.
        var target = UiNodes.Node("CardTarget", display, new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(WordGameSizes.Marker));
        // Only this node's position is used: the rightly chosen card jumps to it.
        screen._correctAnswerCardTargetTransform = target;

        var wrong = UiNodes.Node("WrongHeader", header, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(UiNodes.Node("Label", wrong, new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero), ZarizTerms.Wrong,
            TypeScale.PhoneTitle, Palette.Danger, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        screen._coolDownHeaderText = ThemeWidgets.Label(UiNodes.Node("CoolDown", wrong, new Vector2(0, 0.15f), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        screen._wrongAnswerHeaderGroup = Hidden(wrong);
        // Uses the lowest tenth of the header, under the cool-down text, which ends at 0.15.
        var timer = UiNodes.Node("CoolDownTimer", header, new Vector2(0.1f, 0f), new Vector2(0.9f, 0.1f), Vector2.Zero, Vector2.Zero);
        var track = timer.GameObject.AddComponent<Image>();
        track.Color = Palette.Panel;
        track.CornerRadii = Spacing.Small;
        var fill = UiNodes.Node("Fill", timer, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        fill.Color = Palette.Danger;
        // A filled image draws only the share given by FillAmount, so the cool-down can animate
        // one number from 0 to 1 without resizing the node.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadii = Spacing.Small;
        screen._coolDownTimerImage = fill;
        screen._coolDownTimerGroup = Hidden(timer);
    }

    /// <summary>
    /// Adds a group that neither shows nor takes touches. The group is returned so that the screen
    /// can raise its alpha when the view is due.
    /// </summary>
    private static CanvasGroup Hidden(RectTransform rt)
    {
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }
}
