/*
 * Builds the closed gate as two half-width doors under a masked node and hands them to the gate
 * component, which slides each one sideways by half the gate's width to open.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizGate
{
    private const float EdgeWidth = 6, MarkSize = 120;

    /// <summary>The gate over the rectangle: two doors in the theme's raised panel colour with an accent edge, closed.</summary>
    internal static ZarizGate Build(RectTransform area)
    {
        var gateRt = UiNodes.Node("Gate", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // An open door rests just outside its half, beyond this node, and the mask keeps it from
        // showing there.
        gateRt.GameObject.AddComponent<RectMask>();
        var gate = gateRt.GameObject.AddComponent<ZarizGate>();
        gate._leftDoor = Door("LeftDoor", gateRt, 0f);
        gate._rightDoor = Door("RightDoor", gateRt, 0.5f);
        return gate;
    }

    private static RectTransform Door(string name, RectTransform parent, float from)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(from, 0), new Vector2(from + 0.5f, 1), Vector2.Zero, Vector2.Zero);
        UiNodes.Outlined(rt, Palette.PanelRaised, Spacing.Panel, EdgeWidth, Palette.Accent, raycastTarget: false);
        // The mark sits beside the middle seam: at 55 to 95% of the left door's width and at 5 to
        // 45% of the right one's.
        var mark = UiNodes.Node("Mark", rt, new Vector2(from == 0f ? 0.55f : 0.05f, 0.4f), new Vector2(from == 0f ? 0.95f : 0.45f, 0.6f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Label(mark, from == 0f ? "?" : "!", MarkSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        return rt;
    }
}
