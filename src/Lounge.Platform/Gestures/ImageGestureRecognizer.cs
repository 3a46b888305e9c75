using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Events;

namespace Lounge.Platform.Gestures;

/// <summary>
/// The image gesture as a UI component: a press on its object's graphic starts a stroke, dragging extends it (from
/// the first pixel: no drag threshold), lifting ends it. One pointer at a time; a second finger is ignored. Positions
/// reach the gesture in pixels with y down, the density from the screen. Set <see cref="Templates"/> before it is
/// enabled; <see cref="MaximumStrokeCount"/> with them.
/// </summary>
public class ImageGestureRecognizer : UIBehaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    // A copy of the component makes its own gesture (and listens to it) on first use.
    [CloneIgnore] private ImageGesture? _gesture;
    [CloneIgnore] private int? _pointer;
    private GestureTemplateSet? _templates;
    private int _maximumStrokeCount = 4;

    /// <summary>The shapes the drawings are compared with; setting them makes a new gesture.</summary>
    public GestureTemplateSet? Templates
    {
        get => _templates;
        set
        {
            _templates = value;
            Rebuild();
        }
    }

    public int MaximumStrokeCount
    {
        get => _maximumStrokeCount;
        set
        {
            _maximumStrokeCount = Math.Max(1, value);
            Rebuild();
        }
    }

    /// <summary>The gesture, once templates are set.</summary>
    public ImageGesture? Gesture
    {
        get
        {
            if (_gesture is null && _templates is not null) Rebuild();
            return _gesture;
        }
    }

    /// <summary>Every state change of the gesture, after this component's own handling of it.</summary>
    public event Action<ImageGesture>? GestureUpdated;

    /// <summary>Raised when a stroke begins past the maximum, before the gesture starts a new drawing.</summary>
    public event Action<ImageGesture>? MaximumStrokeCountExceeded;

    private void Rebuild()
    {
        if (_gesture is not null)
        {
            _gesture.StateUpdated -= OnStateUpdated;
            _gesture.MaximumStrokeCountExceeded -= OnExceeded;
        }
        _pointer = null;
        _gesture = _templates is null ? null : new ImageGesture(_templates, _maximumStrokeCount);
        if (_gesture is null) return;
        _gesture.StateUpdated += OnStateUpdated;
        _gesture.MaximumStrokeCountExceeded += OnExceeded;
    }

    private void OnStateUpdated(ImageGesture gesture)
    {
        OnGestureStateUpdated(gesture);
        GestureUpdated?.Invoke(gesture);
    }

    private void OnExceeded(ImageGesture gesture) => MaximumStrokeCountExceeded?.Invoke(gesture);

    /// <summary>A subclass's own handling of each state change, before <see cref="GestureUpdated"/> is raised.</summary>
    protected virtual void OnGestureStateUpdated(ImageGesture gesture) { }

    /// <summary>Forgets the drawing and any stroke in progress.</summary>
    public void ResetGesture()
    {
        _pointer = null;
        _gesture?.Reset();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A stroke held while the pad goes away ends there, matched as it stands.
        if (_pointer is not null && _gesture is not null) _gesture.TouchUp(_gesture.FocusPoint);
        _pointer = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Gesture is not { } gesture || !IsActiveAndEnabled || _pointer is not null) return;
        _pointer = eventData.PointerId;
        gesture.PixelsPerUnit = Screen.Dpi > 0 ? Screen.Dpi : 160f;
        gesture.TouchDown(ToPixels(eventData.Position));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_gesture is null || eventData.PointerId != _pointer) return;
        _gesture.TouchMove(ToPixels(eventData.Position));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_gesture is null || eventData.PointerId != _pointer) return;
        _pointer = null;
        _gesture.TouchUp(ToPixels(eventData.Position));
    }

    /// <summary>A UI screen point (y up) as the gesture's pixels (y down).</summary>
    public static Vector2 ToPixels(Vector2 screenPoint) => RectTransformUtility.ScreenPointToInput(screenPoint, Screen.Height);

    /// <summary>The gesture's pixels (y down) as a UI screen point (y up).</summary>
    public static Vector2 ToScreenPoint(Vector2 pixels) => RectTransformUtility.InputToScreenPoint(pixels, Screen.Height);
}
