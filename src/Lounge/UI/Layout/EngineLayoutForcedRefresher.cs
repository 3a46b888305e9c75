/*
 * Changes arrive two ways: through engine callbacks, and through per-frame checks of a weighted
 * size sum in Update and of the active child count in LateUpdate. Both end in ScheduleRefresh,
 * which sets a flag and stamps the frame; LateUpdate then runs Refresh for as long as the flag
 * stays set.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Layout;
namespace Lounge.UI.Layout;

/// <summary>
/// Re-enables a layout group, which makes the toolkit rebuild it, when its children change: added, removed,
/// reordered, switched on or off, or resized along the group's axis. A request is carried out in its own frame and
/// once more in the next.
/// </summary>
public sealed class EngineLayoutForcedRefresher : UIBehaviour
{
    internal LayoutGroup? _group;

    /// <summary>
    /// No real count equals -1, so the first LateUpdate with a live group schedules a refresh.
    /// </summary>
    private int _layoutActiveChildCount = -1;
    private bool _mustRefreshLayoutGroup = true;
    private int _frameRefreshRequested;
    private float _sumWidth;
    private float _sumHeight;

    private void ScheduleRefresh()
    {
        _mustRefreshLayoutGroup = true;
        _frameRefreshRequested = Time.FrameCount;
        if (!Application.IsPlaying) Refresh();
    }

    private void Refresh()
    {
        // A disabled group is not switched on here; the request stays pending until it is enabled.
        if (!EngineObject.IsAlive(_group) || !_group.Enabled) return;
        _group.Enabled = false;
        _group.Enabled = true;
        // Requested in frame 10, the flag survives that frame's LateUpdate and is cleared after
        // the toggle in frame 11.
        if (_frameRefreshRequested != Time.FrameCount) _mustRefreshLayoutGroup = false;
    }

    protected override void OnTransformChildrenChanged() => ScheduleRefresh();

    protected override void OnCanvasHierarchyChanged() => ScheduleRefresh();

    protected override void OnRectTransformDimensionsChange() => ScheduleRefresh();

    protected override void Update()
    {
        if (!EngineObject.IsAlive(_group)) return;
        float width = 0, height = 0;
        var children = _group.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            // Weighting by position makes a reorder visible: widths 100 and 50 at scale 1 sum to
            // 200, swapped to 250.
            var weight = i + 1;
            width += child.Width * weight * child.LocalScale.X;
            height += child.Height * weight * child.LocalScale.Y;
        }
        if (_group is HorizontalLayoutGroup && !width.Approximately(_sumWidth))
        {
            _sumWidth = width;
            ScheduleRefresh();
        }
        else if (_group is VerticalLayoutGroup && !height.Approximately(_sumHeight))
        {
            _sumHeight = height;
            ScheduleRefresh();
        }
    }

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(_group)) return;
        var active = 0;
        foreach (var child in _group.Transform.Children)
            if (child.GameObject.ActiveSelf) active++;
        if (active != _layoutActiveChildCount)
        {
            _layoutActiveChildCount = active;
            ScheduleRefresh();
        }
        if (_mustRefreshLayoutGroup) Refresh();
    }
}
