using System.Numerics;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The pointer-target graphics under a screen point (pixels, y up), top-most first: later canvases in draw order
    /// before earlier ones, later siblings before earlier ones. Graphics under a canvas group that does not block
    /// the pointer, outside an enclosing mask, or refused by a raycast filter are left out.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var roots = CollectDrawRoots();
        var depth = 0;
        foreach (var canvas in roots)
        {
            var rt = (RectTransform)canvas.Transform;
            var blocks = rt.ParentField is null || CanvasGroup.Evaluate(rt.ParentField).BlocksRaycasts;
            var parentWorld = rt.ParentField is null ? Matrix3x2.Identity : UiMath.WorldMatrix(rt.ParentField);
            RaycastNode(rt, parentWorld, blocks, screenPoint, canvas, ref depth, isDrawRoot: true, results);
        }
        // Depth counts in drawing order across all canvases: what is drawn later lies on top.
        results.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private static void RaycastNode(RectTransform rt, Matrix3x2 parentWorld, bool blocks, Vector2 point, Canvas canvas, ref int depth, bool isDrawRoot, List<RaycastResult> hits)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchyField) return;
        _ = rt.Rect;
        var components = go.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when !isDrawRoot:
                    if (!c.IsActiveAndEnabled || c.OverrideSorting) return;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    masked = true;
                    break;
            }
        }
        var world = UiMath.LocalMatrix(rt) * parentWorld;
        var inside = Matrix3x2.Invert(world, out var inverse) && Contains(rt.Rect, Vector2.Transform(point, inverse));
        // Nothing under a mask is hit outside the mask's rectangle.
        if (masked && !inside) return;
        if (blocks && inside)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic) continue;
                if (!graphic.Raycast(point)) continue;
                hits.Add(new RaycastResult(go, graphic, canvas, canvas.SortingOrder, depth++, point));
            }
        }
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) RaycastNode(child, world, blocks, point, canvas, ref depth, isDrawRoot: false, hits);
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
