/*
 * Creates the cloud under the question: one controller with a shared canvas group, and ten marks
 * registered in its list so that ShowMarks can scatter them. The places set here become each
 * mark's start position, around which it is later moved.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Utils;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class QuestionMarksController
{
    private const int Marks = 10, MarksPerRow = 5;
    private const float MarkStepX = 380, MarkY = 330, MarkSide = 90;

    /// <summary>Ten player-coloured question marks floating in two rows, above and below the question.</summary>
    internal static QuestionMarksController Build(RectTransform parent)
    {
        var cloudRt = UiNodes.Stretched("QuestionMarks", parent);
        var cloud = cloudRt.GameObject.AddComponent<QuestionMarksController>();
        cloud._canvasGroup = cloudRt.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < Marks; i++)
        {
            // Centres five columns on zero: index 0 gives -760, index 2 gives 0, and index 7 gives
            // 0 again in the second row.
            var x = (i % MarksPerRow - 2) * MarkStepX;
            var up = i < MarksPerRow;
            var rt = UiNodes.Node("Mark" + i, cloudRt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, up ? MarkY : -MarkY), new Vector2(MarkSide));
            var text = ThemeWidgets.Label(rt, "?", TypeScale.Title, PlayerColors.Get(i).WithAlpha(150), TextAnchor.MiddleCenter, bold: true);
            text.RaycastTarget = false;
            var mark = rt.GameObject.AddComponent<QuestionMarkBehaviour>();
            // Must be set before the mark first starts, since it picks the vertical range then and
            // keeps it.
            mark._upPosition = up;
            var floating = rt.GameObject.AddComponent<FloatingBehavior>();
            floating.FloatingHeight = 12f;
            floating.RandomizeVelocity = true;
            mark._floatingBehavior = floating;
            cloud._questionMarks.Add(mark);
        }
        return cloud;
    }
}
