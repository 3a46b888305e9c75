/*
 * Builds the parts that RoundStartScreen animates: a centred round label and the countdown. The
 * countdown hangs on the screen itself, not on the label, so fading the label's group leaves it
 * visible.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public partial class RoundStartScreen
{
    public const float RoundLabelSize = 110;

    private const float LabelWidth = 1400, LabelHeight = 180;

    /// <summary>The round-start overlay as the given kind of it: the round's label on a raised plate, and the countdown.</summary>
    internal static T Build<T>(RectTransform root)
        where T : RoundStartScreen, new()
    {
        var screen = InGameOverlayScene.Screen<T>(root, "RoundStartScreen");
        var rt = (RectTransform)screen.Transform;
        var label = UiNodes.Centered("RoundLabel", rt, new Vector2(LabelWidth, LabelHeight));
        // One group over both plate and text lets a single alpha fade them together. It starts at
        // 0, and PlaySimpleCountdown keeps it there, so games without round counting show no
        // label.
        screen._currentRoundGroup = label.GameObject.AddComponent<CanvasGroup>();
        screen._currentRoundGroup.Alpha = 0;
        var plate = UiNodes.Stretched("Plate", label);
        ThemeWidgets.Panel(plate, raised: true);
        screen._currentRoundText = ThemeWidgets.Label(UiNodes.Stretched("Text", label), "", RoundLabelSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        screen._countdownUI = CountdownUI.Build(rt);
        return screen;
    }
}
