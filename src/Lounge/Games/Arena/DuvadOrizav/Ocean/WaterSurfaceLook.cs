using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.DuvadOrizav.Ocean;

/// <summary>
/// How the water's surface looks: a row of columns along the top of the water, each as high as the spring surface is
/// at its x plus a gentle swell, topped by a lighter crest, so waves and splashes show as they travel. The water's own
/// body stops a band below the rest height and the columns fill that band, so troughs show as well as crests. It only
/// reads the surface; the surface's heights are the springs'.
/// </summary>
public sealed class WaterSurfaceLook : Behaviour
{
    public const int DefaultColumns = 96;

    /// <summary>Depth below the rest height that the columns cover.</summary>
    public const float Band = 0.8f;

    public const float CrestHeight = 0.08f;

#pragma warning disable IDE1006 // content
    internal WaterSurface2D? _surface;
    internal SpriteRenderer? _body;
    internal Vector4 _color = new(0.12f, 0.36f, 0.58f, 0.55f);
    internal Vector4 _crestColor = new(0.78f, 0.92f, 1f, 0.8f);
    /// <summary>Height (world units), length (units) and period (seconds) of the swell.</summary>
    internal float _swellHeight = 0.06f;
    internal float _swellLength = 3.2f;
    internal float _swellPeriod = 2.6f;
#pragma warning restore IDE1006

    [CloneIgnore] private Transform[] _columns = [];
    [CloneIgnore] private Transform[] _crests = [];

    /// <summary>The look's height of the surface at column i (world y): the springs' plus the swell.</summary>
    public float ColumnTop(int i) => i < _columns.Length && _surface is not null ? Top(i) : float.NaN;

    public int Columns => _columns.Length;

    /// <summary>Puts the look on a water surface: the columns under its object, the body shortened by the band.</summary>
    public static WaterSurfaceLook Attach(WaterSurface2D surface, SpriteRenderer? body, int columns = DefaultColumns)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var look = surface.GameObject.AddComponent<WaterSurfaceLook>();
        look._surface = surface;
        look._body = body;
        if (body is not null) look._color = body.Color;
        look.Build(Math.Clamp(columns, 2, WaterSurface2D.MaximumColumns));
        return look;
    }

    private void Build(int count)
    {
        if (_surface is null) return;
        if (IsAlive(_body))
        {
            var t = _body.Transform;
            t.LocalScale = new Vector3(_surface.Width, _surface.Height - Band, 1f);
            t.LocalPosition = new Vector3(0f, -Band / 2f, t.LocalPosition.Z);
        }
        _columns = new Transform[count];
        _crests = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            _columns[i] = Strip("Column" + i, _color, DuvadOrizavHostScene.Order.Water);
            _crests[i] = Strip("Crest" + i, _crestColor, DuvadOrizavHostScene.Order.Water + 1);
        }
        Place(0f);
    }

    private Transform Strip(string name, Vector4 color, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = OceanArt.Column;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return go.Transform;
    }

    protected override void LateUpdate() => Place((float)Time.ScaledTime);

    private float ColumnX(int i) => _surface!.Transform.Position.X - _surface.Width / 2f + (i + 0.5f) * _surface.Width / _columns.Length;

    private float Top(int i)
    {
        var x = ColumnX(i);
        return _surface!.SurfaceHeight(x) + _swellHeight * MathF.Sin(2 * MathF.PI * (x / _swellLength - _time / _swellPeriod));
    }

    [CloneIgnore] private float _time;

    private void Place(float time)
    {
        if (_surface is null) return;
        _time = time;
        var width = _surface.Width / _columns.Length;
        var rest = _surface.Height / 2f;
        var origin = _surface.Transform.Position;
        for (var i = 0; i < _columns.Length; i++)
        {
            // Local to the water's object: the band's bottom is Band below the rest top.
            var top = Top(i) - origin.Y;
            var bottom = rest - Band;
            var height = MathF.Max(0.01f, top - bottom);
            var x = ColumnX(i) - origin.X;
            _columns[i].LocalPosition = new Vector3(x, bottom + height / 2f, _columns[i].LocalPosition.Z);
            // Exactly as wide as the column: the water is see-through, and overlapping neighbours would show as seams.
            _columns[i].LocalScale = new Vector3(width, height, 1f);
            _crests[i].LocalPosition = new Vector3(x, top - CrestHeight / 2f, _crests[i].LocalPosition.Z);
            _crests[i].LocalScale = new Vector3(width, CrestHeight, 1f);
        }
    }
}
