/*
 * Sizes and places children for row and column groups, one axis per call. CalcAlongAxis reduces
 * the children's sizes to a minimum, preferred and flexible total for the group, and
 * SetChildrenAlongAxis then divides the group's actual rectangle among the same children. The
 * second reads the totals of the first, so an axis must be calculated before it is set. Both get
 * child sizes from GetChildSizes, which keeps measuring and placing in agreement.
 */
namespace Lounge.Engine.UI;

/// <summary>Lines its children up along one axis with spacing; they may be sized by their layout sizes and stretched to fill.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Children take a share of the spare width even when they have no flexible width.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => SetProperty(ref _childForceExpandWidth, value); }

    /// <summary>
    /// Also works while ChildControlHeight is off: the child's slot grows, and the child keeps its
    /// height and is aligned inside the slot.
    /// </summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => SetProperty(ref _childForceExpandHeight, value); }

    /// <summary>The group sets its children's widths from their layout sizes (else it keeps their own and only places them).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => SetProperty(ref _childControlWidth, value); }

    public bool ChildControlHeight { get => _childControlHeight; set => SetProperty(ref _childControlHeight, value); }

    /// <summary>
    /// The XOR tells whether this axis crosses the line of children: a row (isVertical false)
    /// crosses on axis 1, a column on axis 0. Across the line the largest child decides; along it
    /// sizes add up.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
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
            // The loop added spacing after each child, but gaps lie only between them. With
            // padding 10, spacing 5 and minimums 20 and 30: 10 + 25 + 35 - 5 = 65.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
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
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner size, others stop at preferred: inner 80,
                // min 20, preferred 50 gives 50, or 80 when flexible. The inner Max keeps the
                // upper bound from falling below min, on which Math.Clamp would throw.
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
            // Spare space goes either to alignment or to the children. With no flexible child the
            // whole block is shifted; GetStartOffset is given the size without padding, which the
            // total includes.
            if (totalFlexible == 0) position = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0) flexibleMultiplier = surplus / totalFlexible;
        }
        // When space is short, children shrink together between minimum and preferred: size 100
        // with totals 80 and 120 gives 0.5. Equal totals are excluded because they would divide by
        // zero.
        var minMaxLerp = totalMinimum != totalPreferred ? Math.Clamp((size - totalMinimum) / (totalPreferred - totalMinimum), 0f, 1f) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - UiMath.Get(child.SizeDelta, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so an uncontrolled child smaller
            // than its slot does not pull the next one closer.
            position += childSize + _spacing;
        }
    }

    /// <summary>
    /// An uncontrolled child reports its SizeDelta as both minimum and preferred, so its slot never
    /// shrinks below it. Force-expand raises flexible to at least 1 in both modes.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = UiMath.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
