using System.Collections;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Layout;

/// <summary>Forces a layout group to be recomputed when the toolkit would lag a frame behind.</summary>
public static class LayoutGroupExtensions
{
    /// <summary>
    /// Immediate: <see cref="RefreshLayoutNow"/>. Otherwise, for a live group on an active object, a routine on the
    /// group's own object refreshes it at the end of this frame and marks it again at the end of the next.
    /// </summary>
    public static void ForceLayoutRefresh(this LayoutGroup? layoutGroup, bool immediate)
    {
        if (immediate)
        {
            RefreshLayoutNow(layoutGroup);
            return;
        }
        if (!EngineObject.IsAlive(layoutGroup) || !layoutGroup.GameObject.ActiveInHierarchy) return;
        layoutGroup.StartRoutine(ForceLayoutRefreshRoutine(layoutGroup));
    }

    /// <summary>The group's four passes (horizontal input, vertical input, horizontal layout, vertical layout), then a rebuild under it.</summary>
    public static void RefreshLayoutNow(this LayoutGroup? layoutGroup)
    {
        if (!EngineObject.IsAlive(layoutGroup)) return;
        layoutGroup.CalculateLayoutInputHorizontal();
        layoutGroup.CalculateLayoutInputVertical();
        layoutGroup.SetLayoutHorizontal();
        layoutGroup.SetLayoutVertical();
        LayoutRebuilder.ForceRebuildLayoutImmediate(layoutGroup.RectTransform);
    }

    public static IEnumerator ForceLayoutRefreshRoutine(LayoutGroup layoutGroup)
    {
        yield return WaitForEndOfFrame.Instance;
        RefreshLayoutNow(layoutGroup);
        yield return WaitForEndOfFrame.Instance;
        if (EngineObject.IsAlive(layoutGroup)) LayoutRebuilder.MarkLayoutForRebuild(layoutGroup.RectTransform);
    }
}
