/*
 * Assembles the node tree of a wrong-answer mark: a coloured panel with the player's icon on the
 * left, the name in the middle and a cross at the top right. Build stores each part in the field
 * that ShowErrorFeedback later animates, so a part left unassigned here would simply not move or
 * change there.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizWrongAnswerItemUI
{
    /// <summary>How much narrower and shorter than a right answer a mark is.</summary>
    private const float Narrower = 60, Shorter = 20;

    private const float IconX = 60, IconSide = 84;
    private const float ErrorsX = -30, ErrorsSide = 70, ErrorMarkSize = 64;

    /// <summary>A wrong-answer mark at the position from the layer's centre, hidden until shown.</summary>
    internal static ZarizWrongAnswerItemUI Build(string name, RectTransform parent, Vector2 position)
    {
        var size = ZarizAnswersOverlay.AnswerItemSize;
        // Both anchors are the parent's centre, so the size is absolute: the right answer's size
        // less 60 in width and 20 in height.
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(size.X - Narrower, size.Y - Shorter));
        var item = rt.GameObject.AddComponent<ZarizWrongAnswerItemUI>();
        item._group = rt.GameObject.AddComponent<CanvasGroup>();
        // Hidden here too, because Awake can only reset a group that has already been assigned.
        item._group.Alpha = 0f;
        UiNodes.Image(rt, Palette.Danger, raycastTarget: false).CornerRadii = Spacing.Panel;
        var icon = UiNodes.Node("Icon", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSide));
        item._playerIconImage = PlayerIconDisc.Build(icon, IconSide);
        var errors = UiNodes.Node("Errors", rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(ErrorsX, 0), new Vector2(ErrorsSide));
        // The same node is kept twice, as a transform for the drop and as a canvas group for the
        // fade, so that the two can be animated separately.
        item._errorIconsGroup = errors;
        item._errorIconsGroupAlpha = errors.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Label(errors, "✗", ErrorMarkSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The anchors alone give the size: 60% of the mark's width, from 0.3 to 0.9, and 80% of
        // its height.
        var nameGroup = UiNodes.Node("NameGroup", rt, new Vector2(0.3f, 0.1f), new Vector2(0.9f, 0.9f), Vector2.Zero, Vector2.Zero);
        item._playerNameGroup = nameGroup;
        item._playerNameText = ThemeWidgets.Label(nameGroup, "", TypeScale.Body, Color.White, TextAnchor.MiddleLeft, bold: true);
        // Player names are free text, so markup inside one is drawn as typed instead of being
        // interpreted.
        item._playerNameText.RichText = false;
        return item;
    }
}
