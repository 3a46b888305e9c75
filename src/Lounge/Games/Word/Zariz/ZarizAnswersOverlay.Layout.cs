/*
 * Builds the overlay's node tree in code and hands the created parts to the fields that the event
 * handlers use. Right-answer items go into two layout columns, while wrong-answer marks get fixed
 * positions on a layer created later, beside the same columns. Both lists hold AnswerSlots entries
 * in slot order.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizAnswersOverlay
{
    public const int AnswerSlots = 8;
    public static readonly Vector2 AnswerItemSize = new(380, 130);

    /// <summary>Distance of the two answer columns from the screen's centre.</summary>
    private const float ColumnX = 750, ColumnY = -30, WrongTopY = 300;
    private const float ItemGap = 24;

    /// <summary>The right answers in two columns beside the table, the wrong-answer marks on a layer above them.</summary>
    internal static ZarizAnswersOverlay Build(RectTransform parent)
    {
        var rt = UiNodes.Stretched("ZarizAnswersOverlay", parent);
        var overlay = rt.GameObject.AddComponent<ZarizAnswersOverlay>();
        var left = Column("Left", rt, -1);
        var right = Column("Right", rt, 1);
        overlay._leftColumn = left.GetComponent<VerticalLayoutGroup>();
        overlay._rightColumn = right.GetComponent<VerticalLayoutGroup>();
        for (var i = 0; i < AnswerSlots; i++)
        {
            // Slots alternate sides, so ranks 1, 3, 5 and 7 fill the left column and 2, 4, 6 and 8
            // the right.
            var column = i % 2 == 0 ? left : right;
            overlay._playerCardItemsUi.Add(ZarizCorrectAnswerItemUI.Build("Right" + i, column));
        }
        var wrongLayer = UiNodes.Stretched("WrongAnswers", rt);
        for (var i = 0; i < AnswerSlots; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * ColumnX;
            // Integer division gives both marks of a pair the same row: slot 5 is on the right at
            // x 750, y 300 - 2 * (130 + 24) = -8.
            var y = WrongTopY - (i / 2) * (AnswerItemSize.Y + ItemGap);
            overlay._wrongAnswerItems.Add(ZarizWrongAnswerItemUI.Build("Wrong" + i, wrongLayer, new Vector2(x, y)));
        }
        return overlay;
    }

    private static RectTransform Column(string name, RectTransform parent, int side)
    {
        // Tall enough for four items and the three gaps between them: 4 * 130 + 3 * 24 = 592.
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(side * ColumnX, ColumnY), new Vector2(AnswerItemSize.X, 4 * AnswerItemSize.Y + 3 * ItemGap));
        UiNodes.Lineup<VerticalLayoutGroup>(rt, ItemGap, TextAnchor.UpperCenter);
        return rt;
    }
}
