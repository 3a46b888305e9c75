using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

/// <summary>
/// A line through points in the graphic's local space (y up), with round joints and ends and smooth edges, drawn on
/// the UI path. It keeps at most <see cref="Capacity"/> points, first in, first out: adding to a full line drops its
/// oldest point. The on-screen width is <see cref="Thickness"/> times <see cref="AbsoluteSize"/> times the canvas
/// scale, so an absolute size of 1 / scale gives a width in screen pixels whatever the canvas's scaling.
/// </summary>
public sealed class UiPolyline : Graphic
{
    public const int DefaultCapacity = 256;
    public const int MaximumCapacity = 4096;

    [CloneIgnore] private ShapeBuilder? _shapes;
    private Vector2[] _points = new Vector2[DefaultCapacity];
    private int _first;
    private int _count;

    public UiPolyline()
    {
        RaycastTarget = false;
    }

    /// <summary>The most points kept (1 to <see cref="MaximumCapacity"/>); shrinking keeps the newest.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            value = Math.Clamp(value, 1, MaximumCapacity);
            if (value == _points.Length) return;
            var kept = Math.Min(_count, value);
            var points = new Vector2[value];
            for (var i = 0; i < kept; i++) points[i] = this[_count - kept + i];
            _points = points;
            _first = 0;
            _count = kept;
        }
    }

    /// <summary>Line width in local units, before <see cref="AbsoluteSize"/>.</summary>
    public float Thickness { get; set; } = 12f;

    /// <summary>A factor on the width (1 / the canvas scale draws <see cref="Thickness"/> in screen pixels).</summary>
    public float AbsoluteSize { get; set; } = 1f;

    public int Count => _count;

    /// <summary>The point at an index, the oldest kept at 0.</summary>
    public Vector2 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _points[(_first + index) % _points.Length];
        }
    }

    /// <summary>The newest point, or null when the line is empty.</summary>
    public Vector2? LastPoint => _count == 0 ? null : this[_count - 1];

    /// <summary>How many times a redraw of the whole line was asked for (by a change or <see cref="SetAllDirty"/>).</summary>
    public int Revision { get; private set; }

    /// <summary>Adds a point at the end; a full line drops its oldest first. Points that are not finite are ignored.</summary>
    public void AddPoint(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        if (_count == _points.Length) RemoveOldestPoint();
        _points[(_first + _count) % _points.Length] = point;
        _count++;
        Revision++;
    }

    /// <summary>Drops the oldest point; false when the line is empty.</summary>
    public bool RemoveOldestPoint()
    {
        if (_count == 0) return false;
        _first = (_first + 1) % _points.Length;
        _count--;
        Revision++;
        return true;
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
        Revision++;
    }

    /// <summary>Asks for the line to be measured again (the UI lays it out afresh).</summary>
    public void SetVerticesDirty() => SetLayoutDirty();

    /// <summary>Asks for the whole line to be drawn afresh.</summary>
    public void SetAllDirty()
    {
        Revision++;
        SetLayoutDirty();
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        if (_count == 0) return;
        var width = Thickness * AbsoluteSize;
        var color = context.WithAlpha(DrawColor);
        if (color.A == 0 || !(width > 0) || !float.IsFinite(width)) return;
        var paint = ShapePaint.Solid(color);
        var shapes = _shapes ??= new ShapeBuilder();
        shapes.Clear();
        shapes.Transform = context.World * new Matrix3x2(1, 0, 0, -1, 0, context.ScreenHeight);
        var radius = width / 2;
        var previous = this[0];
        shapes.FillCircle(previous, radius, paint);
        for (var i = 1; i < _count; i++)
        {
            var p = this[i];
            shapes.Line(previous, p, width, paint);
            shapes.FillCircle(p, radius, paint);
            previous = p;
        }
        context.Renderer.DrawTriangles(shapes.Vertices);
    }
}
