using Lounge.Engine;

namespace Lounge.UI.Utilities;

/// <summary>Keeps the selected control in sight along the horizontal axis; collects the controls again when it has none.</summary>
public sealed class AutoScroller : AutoScrollerBase
{
    public const string ScrollingLog = "[AutoScroller] Scrolling to {0} (normalized position: {1})";

    protected override int Axis => 0;

    protected override string LogText => ScrollingLog;

    protected override void OnSelectionChanged(GameObject? selected)
    {
        if (_transforms.Count == 0) CollectSelectables();
        ScrollTo(selected);
    }
}
