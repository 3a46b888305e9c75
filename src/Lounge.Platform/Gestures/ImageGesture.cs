using System.Numerics;

namespace Lounge.Platform.Gestures;

/// <summary>
/// A touch recogniser for drawn shapes: collects strokes (touch down, moves, up) up to <see cref="MaximumStrokeCount"/>,
/// reports its <see cref="State"/>, the touch position (<see cref="FocusPoint"/>, pixels, y down) and the stroke
/// count on every change, and when a stroke ends compares all strokes so far with its templates
/// (<see cref="MatchedTemplate"/>). A stroke begun past the maximum raises <see cref="MaximumStrokeCountExceeded"/>
/// and starts a new drawing with it. Points are kept up to <see cref="MaximumPoints"/>; further moves still move the
/// focus point but add nothing, so a drawing's cost is bounded whatever the touch source sends.
/// </summary>
public sealed class ImageGesture
{
    /// <summary>Points kept per drawing; a longer drawing is matched on its first points.</summary>
    public const int MaximumPoints = 1024;

    /// <summary>The smallest drawing compared, in distance units (smaller ones, a tap or a dot, match nothing).</summary>
    public const float MinimumDrawingSize = 0.15f;

    private readonly GesturePoint[] _points = new GesturePoint[MaximumPoints];
    private int _pointCount;
    private bool _touching;

    public ImageGesture(GestureTemplateSet templates, int maximumStrokeCount = 4)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumStrokeCount, 1);
        Templates = templates;
        MaximumStrokeCount = maximumStrokeCount;
    }

    public GestureTemplateSet Templates { get; }

    public int MaximumStrokeCount { get; }

    public GestureState State { get; private set; }

    /// <summary>The last touch position, pixels with y down.</summary>
    public Vector2 FocusPoint { get; private set; }

    /// <summary>Strokes begun in this drawing.</summary>
    public int StrokeCount { get; private set; }

    /// <summary>The template the strokes so far matched when the last stroke ended; null before that or when none matched.</summary>
    public GestureTemplate? MatchedTemplate { get; private set; }

    /// <summary>The last comparison, matched or not (its distance and nearest name).</summary>
    public GestureMatch LastMatch { get; private set; } = GestureMatch.None;

    /// <summary>Pixels per distance unit (the screen's dots per inch: one unit is an inch).</summary>
    public float PixelsPerUnit { get; set; } = 160f;

    public int PointCount => _pointCount;

    public ReadOnlySpan<GesturePoint> Points => _points.AsSpan(0, _pointCount);

    public event Action<ImageGesture>? StateUpdated;

    public event Action<ImageGesture>? MaximumStrokeCountExceeded;

    /// <summary>Whether two pixel positions lie within a distance given in distance units.</summary>
    public bool IsWithinDistance(Vector2 a, Vector2 b, float units) => Vector2.Distance(a, b) <= units * PixelsPerUnit;

    public void TouchDown(Vector2 position)
    {
        if (!IsFinite(position)) return;
        if (_touching) TouchUp(FocusPoint);
        if (StrokeCount >= MaximumStrokeCount)
        {
            MaximumStrokeCountExceeded?.Invoke(this);
            Clear();
        }
        _touching = true;
        StrokeCount++;
        MatchedTemplate = null;
        Add(position);
        Raise(GestureState.Began, position);
    }

    public void TouchMove(Vector2 position)
    {
        if (!_touching || !IsFinite(position)) return;
        Add(position);
        Raise(GestureState.Executing, position);
    }

    public void TouchUp(Vector2 position)
    {
        if (!_touching) return;
        _touching = false;
        if (IsFinite(position)) Add(position);
        else position = FocusPoint;
        LastMatch = Templates.Match(Points, MinimumDrawingSize * PixelsPerUnit);
        MatchedTemplate = LastMatch.Template;
        Raise(GestureState.Ended, position);
    }

    /// <summary>Forgets the drawing: no strokes, no match, state possible.</summary>
    public void Reset()
    {
        Clear();
        State = GestureState.Possible;
    }

    private void Clear()
    {
        _pointCount = 0;
        _touching = false;
        StrokeCount = 0;
        MatchedTemplate = null;
        LastMatch = GestureMatch.None;
    }

    private void Add(Vector2 position)
    {
        if (_pointCount < _points.Length) _points[_pointCount++] = new GesturePoint(position, StrokeCount - 1);
    }

    private void Raise(GestureState state, Vector2 position)
    {
        State = state;
        FocusPoint = position;
        StateUpdated?.Invoke(this);
    }

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}
