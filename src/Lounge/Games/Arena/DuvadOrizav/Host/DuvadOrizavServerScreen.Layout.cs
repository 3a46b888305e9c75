/*
 * Builds the in-game screen's nodes in code: a rounded, tinted pill near the bottom-left corner
 * with the hint's text stretched inside it.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

public sealed partial class DuvadOrizavServerScreen
{
    public const string HintTerm = "DUVADORIZAV/INGAME_HINT";

    private const float HintWidth = 760, HintHeight = 84, HintMargin = 32;

    /// <summary>The in-game overlay: a hint in the bottom-left corner, clear of the boat and the lanes' middle.</summary>
    internal static DuvadOrizavServerScreen Build(RectTransform root)
    {
        var screen = InGameOverlayScene.Screen<DuvadOrizavServerScreen>(root, "DuvadOrizavServerScreen");
        var rt = (RectTransform)screen.Transform;
        // The position is the pill's centre, so half its size is added to the margin: 32 + 760 / 2
        // = 412 across and 32 + 84 / 2 = 74 up.
        var hint = UiNodes.Node("Hint", rt, Vector2.Zero, Vector2.Zero, new Vector2(HintMargin + HintWidth / 2, HintMargin + HintHeight / 2), new Vector2(HintWidth, HintHeight));
        var pill = hint.GameObject.AddComponent<Image>();
        pill.Color = Palette.Scrim;
        pill.CornerRadii = Spacing.Panel;
        pill.RaycastTarget = false;
        // Anchored to the whole pill; the negative width insets the text by Spacing.Of(3) on each
        // side.
        ThemeWidgets.Term(UiNodes.Node("Text", hint, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Spacing.Of(3), 0)), HintTerm,
            TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        return screen;
    }
}
