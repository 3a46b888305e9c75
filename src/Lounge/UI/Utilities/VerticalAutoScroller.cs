using Lounge.Engine;

namespace Lounge.UI.Utilities;

/// <summary>Keeps the selected control in sight along the vertical axis; its controls are collected at start only.</summary>
public sealed class VerticalAutoScroller : AutoScrollerBase
{
    public const string ScrollingLog = "[VerticalAutoScroller] Scrolling to {0} (normalized position: {1})";

    protected override int Axis => 1;

    protected override string LogText => ScrollingLog;

    protected override void OnSelectionChanged(GameObject? selected)
    {
        if (selected is null) return;
        ScrollTo(selected);
    }
}
