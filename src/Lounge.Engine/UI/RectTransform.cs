using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>
/// A layout rectangle: anchors and pivot relative to the parent rectangle, an anchored position and a size delta.
/// UI coordinates have y pointing up; a screen-space canvas places its world coordinates on screen pixels with the
/// origin at the bottom left. The local position is kept in step with the rectangle, and a write to it from outside
/// (a move tween) is taken into the anchored position.
/// Add one with <c>go.AddComponent&lt;RectTransform&gt;()</c>; it replaces the plain transform.
/// </summary>
public sealed partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f);
    private Rect _rect;
    private bool _valid;
    private Vector2 _writtenLocal;
    private Transform? _lastParent;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(value, _anchorMax, AnchoredPosition, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(_anchorMin, value, AnchoredPosition, _sizeDelta);
    }

    /// <summary>The pivot's offset from the point the anchors give it, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return _anchoredPosition;
        }
        set => Set(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size beyond the span of the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(_anchorMin, _anchorMax, AnchoredPosition, value);
    }

    /// <summary>The point the rectangle is placed and scaled by, in 0..1 of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Recalculate();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Set(_anchorMin, _anchorMax, AnchoredPosition + offset * (Vector2.One - _pivot), _sizeDelta - offset);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Set(_anchorMin, _anchorMax, AnchoredPosition + offset * _pivot, _sizeDelta + offset);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin, (X, Y) the lower-left corner.</summary>
    public Rect Rect
    {
        get
        {
            if (!_valid) Recalculate();
            return _rect;
        }
    }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>Sets anchors, position and size at once, recomputing the rectangle a single time.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Absorb();
        if (_valid && anchorMin == _anchorMin && anchorMax == _anchorMax && anchoredPosition == _anchoredPosition && sizeDelta == _sizeDelta) return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches the rectangle over its whole parent (anchors 0 and 1, no offsets).</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>Gives the rectangle this size along an axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        var a = (int)axis;
        var parentSize = UiMath.Get(ParentRect.Size, a);
        var delta = UiMath.With(_sizeDelta, a, size - parentSize * (UiMath.Get(_anchorMax, a) - UiMath.Get(_anchorMin, a)));
        Set(_anchorMin, _anchorMax, AnchoredPosition, delta);
    }

    /// <summary>Anchors the rectangle to one edge of its parent, this far in from the edge and this large.</summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        var axis = edge is RectTransformEdge.Top or RectTransformEdge.Bottom ? 1 : 0;
        var end = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        var anchor = end ? 1f : 0f;
        var pivot = UiMath.Get(_pivot, axis);
        var position = end ? -inset - size * (1 - pivot) : inset + size * pivot;
        Set(UiMath.With(_anchorMin, axis, anchor), UiMath.With(_anchorMax, axis, anchor),
            UiMath.With(AnchoredPosition, axis, position), UiMath.With(_sizeDelta, axis, size));
    }

    /// <summary>The four corners in local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The four corners in world space (screen pixels, y up, for a screen-space canvas), in local-corner order.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        Span<Vector2> local = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(local[i], m);
            corners[i] = new Vector3(p, 0);
        }
    }

    /// <summary>The axis-aligned bounds of the world corners: on a screen-space canvas, screen pixels with y up.</summary>
    public Rect GetWorldRect()
    {
        var r = Rect;
        var m = WorldMatrix;
        Span<Vector2> points = [Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m)];
        return UiMath.Bounds(points);
    }

    /// <summary>The 2D local-to-world placement (scale, z rotation, translation) after bringing every rectangle up the chain up to date.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            for (var t = (Transform)this; t is not null; t = t.ParentField)
                if (t is RectTransform rt && !rt._valid) rt.Recalculate();
            return UiMath.WorldMatrix(this);
        }
    }

    internal Rect ParentRect => ParentField is RectTransform p ? p.Rect : default;

    /// <summary>Brings the rectangle and the local position up to date after a change of this or the parent rectangle.</summary>
    internal void Recalculate()
    {
        Absorb();
        var parent = ParentRect;
        var span = _anchorMax - _anchorMin;
        var size = span * parent.Size + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = parent.Position + parent.Size * (_anchorMin + span * _pivot) + _anchoredPosition;
        LocalPosition = new Vector3(local, LocalPosition.Z);
        _writtenLocal = local;
        var wasValid = _valid;
        var sizeChanged = wasValid && rect.Size != _rect.Size;
        var rectChanged = !wasValid || rect != _rect;
        _rect = rect;
        _valid = true;
        if (!rectChanged) return;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Recalculate();
        if (sizeChanged) NotifyOwn(static b => b.OnRectTransformDimensionsChange());
    }

    /// <summary>A write to the local position from outside moves the anchored position by the same amount.</summary>
    private void Absorb()
    {
        if (!_valid) return;
        var lp = LocalPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        _anchoredPosition += new Vector2(lp.X, lp.Y) - _writtenLocal;
        _writtenLocal = new Vector2(lp.X, lp.Y);
    }

    protected override void OnParentChanged()
    {
        var old = _lastParent;
        _lastParent = ParentField;
        Recalculate();
        NotifyOwn(static b => b.OnTransformParentChanged());
        if (old is not null && !old.IsDestroyed) Notify(old.GameObject, static b => b.OnTransformChildrenChanged());
        if (ParentField is not null) Notify(ParentField.GameObject, static b => b.OnTransformChildrenChanged());
    }

    protected override void OnSiblingOrderChanged()
    {
        if (ParentField is not null) Notify(ParentField.GameObject, static b => b.OnTransformChildrenChanged());
    }

    protected internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        _lastParent = other.ParentField;
        _valid = false;
    }

    internal override void ResetForClone()
    {
        Absorb();
        base.ResetForClone();
        _lastParent = null;
        _valid = false;
    }

    internal void NotifyOwn(Action<UIBehaviour> message) => Notify(GameObject, message);

    /// <summary>Sends a notification to the enabled UI components of an active object.</summary>
    internal static void Notify(GameObject go, Action<UIBehaviour> message)
    {
        if (!go.ActiveInHierarchyField) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIBehaviour { IsActiveAndEnabled: true } b) message(b);
    }

    /// <summary>Sends a notification to the enabled UI components of an object and its active descendants.</summary>
    internal static void NotifyTree(GameObject go, Action<UIBehaviour> message)
    {
        if (!go.ActiveInHierarchyField) return;
        Notify(go, message);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) NotifyTree(children[i].GameObject, message);
    }
}
