using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Layout;

/// <summary>Refreshes a layout group at the end of the frame after every layout-relevant change of its own object.</summary>
public sealed class RefreshLayoutGroupOnEndOfFrame : UIBehaviour
{
    internal LayoutGroup? _layoutGroup;

    private void Refresh() => _layoutGroup.ForceLayoutRefresh(false);

    protected override void OnEnable() => Refresh();

    protected override void OnRectTransformDimensionsChange() => Refresh();

    protected override void OnTransformParentChanged() => Refresh();

    protected override void OnCanvasGroupChanged() => Refresh();

    protected override void OnCanvasHierarchyChanged() => Refresh();
}
