/*
 * Implements the shared arithmetic of a row or column of children. CalcAlongAxis reads each
 * child's sizes, caches them and reports the group's totals; SetChildrenAlongAxis then divides the
 * group's actual size using those totals and the cache. Both take the axis (0 horizontal, 1
 * vertical) and the group's direction, and treat the axis the children are lined up on differently
 * from the one across it. The cache holds only for the child list it was read from, which
 * ChildrenVersion identifies.
 */
namespace Lounge.Engine.UI.Layout;

/// <summary>Lines its children up along one axis with spacing; they may be sized by their layout sizes and stretched to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    // Child sizes read by the input step of each axis, reused by the layout step that follows it.
    private float[] _sizes = [];
    /// <summary>
    /// Start at -1, which no collected child list has as its version, so nothing counts as cached
    /// before the first input step.
    /// </summary>
    private int _sizesVersionX = -1;
    private int _sizesVersionY = -1;

    public float Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Children take a share of the spare width even when they have no flexible width.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => SetProperty(ref _childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => SetProperty(ref _childForceExpandHeight, value); }

    /// <summary>The group sets its children's widths from their layout sizes (else it keeps their own and only places them).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => SetProperty(ref _childControlWidth, value); }

    public bool ChildControlHeight { get => _childControlHeight; set => SetProperty(ref _childControlHeight, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True across the line of children: axis 0 of a vertical group or axis 1 of a horizontal
        // one.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        // Each child takes six floats, three per axis. Growing drops the old contents, but the
        // child list changes only in the horizontal input step, so an array sized there still fits
        // in the vertical step and keeps the horizontal values.
        if (_sizes.Length < children.Count * 6) _sizes = new float[Math.Max(children.Count * 6, _sizes.Length * 2)];
        if (axis == 0) _sizesVersionX = ChildrenVersion;
        else _sizesVersionY = ChildrenVersion;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var at = (i * 2 + axis) * 3;
            _sizes[at] = min;
            _sizes[at + 1] = preferred;
            _sizes[at + 2] = flexible;
            if (alongOtherAxis)
            {
                // Across the line the largest child decides; along it, below, the sizes add up.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop adds a spacing after each child, so the last one is taken off: total
            // padding of 10, two minimums of 50 and spacing of 5 give 10 + 55 + 55 - 5 = 115.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Preferred is raised to the minimum, so the interpolation in SetChildrenAlongAxis never
        // runs backwards.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = UiMath.Size(RectTransform.Rect, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;
        if (isVertical ^ (axis == 1))
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                CachedSizes(i, axis, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner space and another stops at its preferred size:
                // for 180 inside, minimum 20 and preferred 50, that is 180 or 50. A minimum above
                // the inner space wins and the child overflows. The inner Max keeps the upper
                // bound from falling below the lower one, on which Math.Clamp would throw.
                var required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - UiMath.Get(child.SizeDelta, axis)) * alignment);
            }
            return;
        }

        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMinimum = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // Without flexible children the whole line is aligned, and GetStartOffset adds the
            // padding itself, so it is taken off here. Otherwise the surplus is shared by weight:
            // 100 spare over weights 1 and 3 is 25 per unit, so 25 and 75.
            if (totalFlexible == 0) position = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0) flexibleMultiplier = surplus / totalFlexible;
        }
        // How far children get from minimum to preferred size: 150 available between totals of 100
        // and 200 gives 0.5. Below the minimum it stays 0 and the line overflows; equal totals
        // would divide by zero, so they give 0 too.
        var minMaxLerp = totalMinimum != totalPreferred ? Math.Clamp((size - totalMinimum) / (totalPreferred - totalMinimum), 0f, 1f) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            CachedSizes(i, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - UiMath.Get(child.SizeDelta, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children keep
            // their share of the space.
            position += childSize + _spacing;
        }
    }

    private void CachedSizes(int child, int axis, out float min, out float preferred, out float flexible)
    {
        var at = (child * 2 + axis) * 3;
        // The cache is used only if this axis was read since the children were last collected.
        if ((axis == 0 ? _sizesVersionX : _sizesVersionY) != ChildrenVersion || at + 2 >= _sizes.Length)
        {
            // Placed without an input step before it (a caller running one step on its own).
            var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
            var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
            GetChildSizes(RectChildren[child], axis, controlSize, forceExpand, out min, out preferred, out flexible);
            return;
        }
        min = _sizes[at];
        preferred = _sizes[at + 1];
        flexible = _sizes[at + 2];
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // Equal minimum and preferred sizes keep the slot from shrinking below the child's own
            // size.
            min = UiMath.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        // Raises missing or smaller weights to 1 but keeps larger ones, so a child with weight 3
        // still gets three times the share.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
