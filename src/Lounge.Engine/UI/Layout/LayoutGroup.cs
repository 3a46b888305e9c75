using System.Numerics;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.UI.Layout;

/// <summary>
/// Base of the layout groups: places its active children (those not ignoring layout) inside its rectangle less the
/// padding, aligned by <see cref="ChildAlignment"/>, and reports the sizes it needs to the layout above it.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = [];
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    internal int LastChildCount = -1;

    /// <summary>Counts the input steps that collected the children, so cached child sizes can tell they are current.</summary>
    private protected int ChildrenVersion;

    public RectOffset Padding
    {
        get => _padding;
        set
        {
            if (_padding == value) return;
            _padding = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value) return;
            _childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children laid out by the last input step, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children to lay out; subclasses compute their horizontal sizes after calling it.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var active = 0;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rect || !rect.GameObject.ActiveInHierarchyField) continue;
            active++;
            if (!IgnoresLayout(rect)) _rectChildren.Add(rect);
        }
        LastChildCount = active;
        ChildrenVersion++;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => UiMath.Get(_totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => UiMath.Get(_totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => UiMath.Get(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = UiMath.With(_totalMin, axis, totalMin);
        _totalPreferred = UiMath.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = UiMath.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0, 0.5 or 1: where the child alignment puts spare space along an axis (vertical measured from the top).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>The offset from the left or top edge at which content of this size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        var surplus = UiMath.Size(RectTransform.Rect, axis) - (requiredSpaceWithoutPadding + padding);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at this offset from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position) =>
        SetChildAlongAxis(rect, axis, position, UiMath.Get(rect.SizeDelta, axis));

    /// <summary>Places and sizes a child along an axis at this offset from the left or top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float size)
    {
        var pivot = UiMath.Get(rect.Pivot, axis);
        var anchored = axis == 0 ? position + size * pivot : -position - size * (1f - pivot);
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), UiMath.With(rect.AnchoredPosition, axis, anchored), UiMath.With(rect.SizeDelta, axis, size));
    }

    /// <summary>Asks for a rebuild of the layout this group belongs to (in the next frame when asked during a rebuild).</summary>
    public void SetDirty()
    {
        if (!IsActive()) return;
        var system = UiSystem.For(Runtime);
        if (system.IsRebuildingLayout) system.DeferLayout(RectTransform);
        else LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>Sets a field and asks for a rebuild when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    internal int ActiveChildCount()
    {
        var count = 0;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform && children[i].GameObject.ActiveInHierarchyField) count++;
        return count;
    }

    private bool IsRootLayoutGroup => Transform.ParentField is not RectTransform parent || parent.GameObject.GetComponent<ILayoutGroup>() is null;

    private static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        var anyIgnorer = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutIgnorer ignorer || !UiSystem.IsLive(components[i])) continue;
            if (!ignorer.IgnoreLayout) return false;
            anyIgnorer = true;
        }
        return anyIgnorer;
    }

    protected override void OnEnable()
    {
        UiSystem.For(Runtime).AddLayoutGroup(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        UiSystem.For(Runtime).RemoveLayoutGroup(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsRootLayoutGroup) SetDirty();
    }

    protected internal override void OnTransformChildrenChanged() => SetDirty();
}
