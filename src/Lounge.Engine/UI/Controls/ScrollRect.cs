using System.Numerics;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI.Controls;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel, horizontally and/or vertically.
/// The normalized position is 0 at the left and bottom, 1 at the right and top.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _lastNormalized = new(float.NaN);
    [CloneIgnore] private UiEvent<Vector2>? _onValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Clamped;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position after it changed.</summary>
    public UiEvent<Vector2> OnValueChanged
    {
        get => _onValueChanged ??= new UiEvent<Vector2>();
        set => _onValueChanged = value;
    }

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var content)) return 0;
        var contentSize = UiMath.Get(content.Size, axis);
        var viewSize = UiMath.Get(view.Size, axis);
        var contentMin = UiMath.Get(content.Position, axis);
        var viewMin = UiMath.Get(view.Position, axis);
        if (contentSize <= viewSize + 0.001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !TryBounds(out var view, out var content)) return;
        var hidden = UiMath.Get(content.Size, axis) - UiMath.Get(view.Size, axis);
        var wantedMin = UiMath.Get(view.Position, axis) - value * hidden;
        var delta = wantedMin - UiMath.Get(content.Position, axis);
        if (MathF.Abs(delta) <= 0.001f) return;
        Content.AnchoredPosition = UiMath.With(Content.AnchoredPosition, axis, UiMath.Get(Content.AnchoredPosition, axis) + delta);
        NotifyIfMoved();
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = ViewRect.Rect;
        content = default;
        if (Content is null) return false;
        var r = Content.Rect;
        if (!Matrix3x2.Invert(ViewRect.WorldMatrix, out var toView)) return false;
        var m = Content.WorldMatrix * toView;
        Span<Vector2> corners = [Vector2.Transform(new(r.X, r.Y), m), Vector2.Transform(new(r.XMax, r.YMax), m),
            Vector2.Transform(new(r.X, r.YMax), m), Vector2.Transform(new(r.XMax, r.Y), m)];
        content = UiMath.Bounds(corners);
        // Content smaller than the view is treated as view-sized, sitting at its pivot's side.
        var pivot = Content.Pivot;
        content = Grow(content, view.Size, pivot);
        return true;
    }

    private static Rect Grow(Rect content, Vector2 min, Vector2 pivot)
    {
        var size = Vector2.Max(content.Size, min);
        var extra = size - content.Size;
        return new Rect(content.X - extra.X * pivot.X, content.Y - extra.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>How far the content must move to be back inside the view, after moving it by a delta.</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || !TryBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = content.Position + delta;
        var max = min + content.Size;
        if (Horizontal)
        {
            var minOffset = view.X - min.X;
            var maxOffset = view.XMax - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var minOffset = view.Y - min.Y;
            var maxOffset = view.YMax - max.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Moves the content to an anchored position, kept inside the view when clamped and only along enabled axes.</summary>
    private void MoveContentTo(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        position += ClampOffset(position - current);
        if (position == current) return;
        Content.AnchoredPosition = position;
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var normalized = NormalizedPosition;
        if (normalized == _lastNormalized) return;
        _lastNormalized = normalized;
        OnValueChanged.Invoke(normalized);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || Content is null) return;
        // From where the press began, so the distance covered before the drag threshold is not lost.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActive() || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        MoveContentTo(_contentStart + (local - _pointerStart));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || Content is null) return;
        var delta = eventData.ScrollDelta;
        // The wheel turned away from the user shows what lies above, so the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        MoveContentTo(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    protected override void OnDisable() => _dragging = false;
}
