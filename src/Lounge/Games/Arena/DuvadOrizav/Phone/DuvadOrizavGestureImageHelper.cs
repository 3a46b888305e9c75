using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Platform.Gestures;

namespace Lounge.Games.Arena.DuvadOrizav.Phone;

/// <summary>
/// The drawing pad: the image gesture on the pad's rectangle, one line per stroke that follows the finger, and the
/// template the strokes matched when the last stroke ended. A touch nearer than the distance threshold to its
/// stroke's last point adds nothing; each line keeps its newest <see cref="_maxLinePoints"/> points.
/// </summary>
public sealed class DuvadOrizavGestureImageHelper : ImageGestureRecognizer
{
#pragma warning disable IDE1006 // names the design gives
    internal Canvas? _referenceCanvas;
    internal UiPolyline[] _lineRenderers = [];
    internal float _pointsDistanceThreshold = 0.05f;
    internal int _maxLinePoints = 256;
#pragma warning restore IDE1006

    [CloneIgnore] private GestureTemplate? _matchedImage;
    [CloneIgnore] private int[,]? _gesturePathPointsCountDelta;
    [CloneIgnore] private float _referenceCanvasScaleFactor;

    public event Action? LinesUpdated;

    public event Action? LinesCleared;

    /// <summary>The template the strokes so far matched at the last end of a stroke; null when none did.</summary>
    public GestureTemplate? MatchedImage => _matchedImage;

    public Canvas? ReferenceCanvas
    {
        get => _referenceCanvas;
        set
        {
            _referenceCanvas = value;
            UpdateLineRenderers();
        }
    }

    /// <summary>Points added to a stroke's line so far (they keep counting past the line's cap).</summary>
    public int PointsAdded(int stroke) => _gesturePathPointsCountDelta is { } table && stroke >= 0 && stroke < table.GetLength(0) ? table[stroke, 0] : 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        MaximumStrokeCountExceeded += OnMaximumStrokeCountExceeded;
        UpdateLineRenderers();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MaximumStrokeCountExceeded -= OnMaximumStrokeCountExceeded;
    }

    private void OnMaximumStrokeCountExceeded(ImageGesture gesture) => ClearLineRenderers();

    protected override void OnGestureStateUpdated(ImageGesture gesture) => GestureCallback(gesture);

    /// <summary>A state change of the gesture: an ended stroke takes the gesture's match, every touch moves the lines.</summary>
    public void GestureCallback(ImageGesture gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Ended:
                _matchedImage = gesture.MatchedTemplate;
                UpdateLines();
                break;
            case GestureState.Began:
            case GestureState.Executing:
                UpdateLines();
                break;
        }
    }

    /// <summary>Adds the focus point to the current stroke's line unless it is within the threshold of the line's last point.</summary>
    public void UpdateLines()
    {
        if (Gesture is not { } gesture) return;
        var s = gesture.StrokeCount - 1;
        if (s >= 0 && s < _lineRenderers.Length && IsAlive(_lineRenderers[s]))
        {
            var line = _lineRenderers[s];
            var focus = gesture.FocusPoint;
            if (line.LastPoint is { } last && gesture.IsWithinDistance(ToPixels(Vector2.Transform(last, line.RectTransform.WorldMatrix)), focus, _pointsDistanceThreshold))
                return;
            var counts = Counts(gesture);
            if (s < counts.GetLength(0))
            {
                if (counts[s, 0] >= _maxLinePoints) line.RemoveOldestPoint();
                counts[s, 0]++;
            }
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(line.RectTransform, ToScreenPoint(focus), out var local)) line.AddPoint(local);
        }
        LinesUpdated?.Invoke();
    }

    private int[,] Counts(ImageGesture gesture) => _gesturePathPointsCountDelta ??= new int[gesture.MaximumStrokeCount, 2];

    /// <summary>Keeps the lines' width constant on screen and redraws each line whose stroke grew since the last call.</summary>
    public void UpdateLineRenderers()
    {
        if (Gesture is not { } gesture) return;
        var counts = Counts(gesture);
        if (IsAlive(_referenceCanvas))
        {
            var factor = _referenceCanvas.ScaleFactor;
            if (MathF.Abs(factor - _referenceCanvasScaleFactor) > 1e-6f * MathF.Max(1f, MathF.Abs(factor)))
            {
                _referenceCanvasScaleFactor = factor;
                if (factor > 0)
                    foreach (var line in _lineRenderers)
                        if (IsAlive(line)) line.AbsoluteSize = 1f / factor;
            }
        }
        for (var row = 0; row < counts.GetLength(0); row++)
        {
            if (counts[row, 0] == counts[row, 1]) continue;
            if (row < _lineRenderers.Length && IsAlive(_lineRenderers[row]))
            {
                _lineRenderers[row].SetVerticesDirty();
                _lineRenderers[row].SetAllDirty();
            }
            counts[row, 1] = counts[row, 0];
        }
    }

    public void ClearLineRenderers()
    {
        foreach (var line in _lineRenderers)
        {
            if (!IsAlive(line)) continue;
            line.Clear();
            line.SetAllDirty();
        }
        LinesCleared?.Invoke();
        if (_gesturePathPointsCountDelta is { } counts) Array.Clear(counts);
    }

    /// <summary>Clears the lines and forgets the drawing.</summary>
    public void Reset()
    {
        ClearLineRenderers();
        ResetGesture();
        _matchedImage = null;
    }

    protected override void LateUpdate() => UpdateLineRenderers();
}
