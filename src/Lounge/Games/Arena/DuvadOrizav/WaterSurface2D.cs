using System.Numerics;
using Lounge.Engine;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// A 2D body of water: a rectangle <see cref="Width"/> by <see cref="Height"/> world units centred on its object, whose
/// top edge is a row of damped springs (a splash pushes the columns near a point; neighbours pass the wave on). The
/// controller moves the object vertically; whatever draws the water reads <see cref="ColumnOffset"/>.
/// </summary>
public sealed class WaterSurface2D : Behaviour
{
    public const int MaximumColumns = 256;

    private float[] _offsets = [];
    private float[] _velocities = [];
    private float[] _spread = [];

    public float Width { get; private set; } = 20f;

    public float Height { get; private set; } = 12f;

    /// <summary>Spring stiffness pulling each column back to rest, per second squared.</summary>
    public float Stiffness { get; set; } = 40f;

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Damping { get; set; } = 2.5f;

    /// <summary>How strongly a column is pulled towards its neighbours, relative to its pull back to rest.</summary>
    public float Spread { get; set; } = 0.2f;

    public int Columns => _offsets.Length;

    /// <summary>The world y of the top edge at rest.</summary>
    public float TopY => Transform.Position.Y + Height / 2f;

    public void Configure(float width, float height, int columns)
    {
        if (!(width > 0) || !(height > 0)) throw new ArgumentOutOfRangeException(nameof(width), "The water needs a positive size.");
        columns = Math.Clamp(columns, 2, MaximumColumns);
        Width = width;
        Height = height;
        _offsets = new float[columns];
        _velocities = new float[columns];
        _spread = new float[columns];
    }

    /// <summary>The rest-relative height of column i, in world units.</summary>
    public float ColumnOffset(int i) => _offsets[i];

    /// <summary>The surface's world y at a world x (the nearest column); the rest top outside the water.</summary>
    public float SurfaceHeight(float worldX)
    {
        var i = ColumnAt(worldX);
        return i < 0 ? TopY : TopY + _offsets[i];
    }

    /// <summary>Pushes the column under a world x (and half as hard its two neighbours) by a vertical velocity.</summary>
    public void Splash(float worldX, float velocity)
    {
        var i = ColumnAt(worldX);
        if (i < 0 || !float.IsFinite(velocity)) return;
        _velocities[i] += velocity;
        if (i > 0) _velocities[i - 1] += velocity / 2;
        if (i < _velocities.Length - 1) _velocities[i + 1] += velocity / 2;
    }

    private int ColumnAt(float worldX)
    {
        if (_offsets.Length == 0) return -1;
        var left = Transform.Position.X - Width / 2f;
        var u = (worldX - left) / Width;
        if (!(u >= 0f && u <= 1f)) return -1;
        return Math.Min((int)(u * _offsets.Length), _offsets.Length - 1);
    }

    protected override void Update()
    {
        Step(Time.DeltaTime);
    }

    /// <summary>Advances the springs by dt seconds (the frame's scaled time; a pause holds them).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || _offsets.Length == 0) return;
        dt = MathF.Min(dt, 0.05f);
        var n = _offsets.Length;
        for (var i = 0; i < n; i++)
        {
            _velocities[i] += (-Stiffness * _offsets[i] - Damping * _velocities[i]) * dt;
            _offsets[i] += _velocities[i] * dt;
        }
        for (var i = 0; i < n; i++)
        {
            var left = i > 0 ? _offsets[i - 1] - _offsets[i] : 0f;
            var right = i < n - 1 ? _offsets[i + 1] - _offsets[i] : 0f;
            _spread[i] = Spread * (left + right);
        }
        for (var i = 0; i < n; i++) _velocities[i] += _spread[i] * Stiffness * dt;
    }

    /// <summary>Rest: every column flat and still.</summary>
    public void Calm()
    {
        Array.Clear(_offsets);
        Array.Clear(_velocities);
    }

    internal Vector2 Size => new(Width, Height);
}
