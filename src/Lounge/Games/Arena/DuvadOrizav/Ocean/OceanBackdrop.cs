using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.Games.Arena.DuvadOrizav.Ocean;

/// <summary>One drifting decal of the sea: its renderer, the height it started at and its speed factor.</summary>
public sealed class Decal(SpriteRenderer renderer, float positionY, float speed)
{
    public SpriteRenderer Renderer { get; } = renderer;

    public float PositionY { get; } = positionY;

    public float Speed { get; private set; } = speed;

    /// <summary>Places the decal (its depth kept), sizes it and sets its speed factor.</summary>
    public void Configure(float positionX, float size, float speed, float positionY)
    {
        var t = Renderer.Transform;
        t.Position = new Vector3(positionX, positionY, t.Position.Z);
        t.LocalScale = new Vector3(size, size, 1f);
        Speed = speed;
    }
}

/// <summary>
/// The scrolling sea: decal sprites drift right across <see cref="OceanBounds"/> at <see cref="OceanSpeed"/> times
/// each decal's own factor, and one that leaves on the right comes back on the left with a new size and picture
/// (larger ones slower). At speed 0 nothing moves: the host brings it there when the boat sinks.
/// </summary>
public sealed partial class OceanBackdrop : Behaviour, IOceanBackdrop
{
    public const string EmptyDecalsWarning = "[DuvadOrizav.OceanBackdrop] Decals list is empty!";

#pragma warning disable IDE1006 // names the design gives
    internal Sprite[] _decalsAvailable = [];
    internal Transform? _decalRenderersParent;
    internal Vector2 _decalSizeRange = new(0.015f, 0.035f);
    internal Vector2 _oceanSpeedRange = new(0.5f, 1.25f);
    internal bool _randomizeExistingDecalSprites;
    internal bool _randomizeDecalsYPosition;
    internal float _oceanSpeed = 1f;
    /// <summary>Centre and extents (half sizes) of the rectangle the decals cross.</summary>
    internal Vector2 _oceanBoundsCenter;
    internal Vector2 _oceanBoundsExtents = new(10f, 5f);
#pragma warning restore IDE1006

    /// <summary>Uniform values in [0, 1); the device's seeded source unless a test gives one.</summary>
    internal Func<float>? _random;

    [CloneIgnore] private List<SpriteRenderer> _decalRenderers = [];
    [CloneIgnore] private List<Decal> _decals = [];

    public float OceanSpeed
    {
        get => _oceanSpeed;
        set => _oceanSpeed = value;
    }

    public (Vector2 Center, Vector2 Extents) OceanBounds => (_oceanBoundsCenter, _oceanBoundsExtents);

    public IReadOnlyList<Decal> Decals => _decals;

    protected override void Awake() => InitializeDecals();

    protected override void Update() => UpdateDecals(Time.DeltaTime);

    private float Random01() => _random?.Invoke() ?? (float)DuvadOrizavRandom.Current.NextDouble();

    private float Range(Vector2 range) => range.X + Random01() * (range.Y - range.X);

    internal void InitializeDecals()
    {
        _decalRenderers = [];
        _decals = [];
        if (!IsAlive(_decalRenderersParent)) return;
        _decalRenderers.AddRange(_decalRenderersParent.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        if (_decalRenderers.Count == 0) Log.Warning(EmptyDecalsWarning);
        foreach (var renderer in _decalRenderers)
        {
            if (!IsAlive(renderer)) break;
            var decal = new Decal(renderer, renderer.Transform.Position.Y, Range(_oceanSpeedRange));
            if (_randomizeExistingDecalSprites) SetRandomDecalSprite(decal);
            _decals.Add(decal);
        }
    }

    /// <summary>Moves every decal right by the frame's share; one past the right edge is recycled.</summary>
    internal void UpdateDecals(float deltaTime)
    {
        if (MathF.Abs(_oceanSpeed) < 1e-6f || !(deltaTime > 0f)) return;
        var right = _oceanBoundsCenter.X + _oceanBoundsExtents.X;
        foreach (var decal in _decals)
        {
            if (!IsAlive(decal.Renderer)) continue;
            var t = decal.Renderer.Transform;
            var p = t.Position;
            p.X += _oceanSpeed * decal.Speed * deltaTime;
            t.Position = p;
            if (p.X > right) ResetDecal(decal);
        }
    }

    /// <summary>Back to the left edge: a new height (or its first), a size and the matching speed, larger slower; a new picture.</summary>
    internal void ResetDecal(Decal decal)
    {
        var height = _randomizeDecalsYPosition
            ? Range(new Vector2(_oceanBoundsCenter.Y - _oceanBoundsExtents.Y, _oceanBoundsCenter.Y + _oceanBoundsExtents.Y))
            : decal.PositionY;
        var t = Random01();
        var size = _decalSizeRange.X + t * (_decalSizeRange.Y - _decalSizeRange.X);
        var speed = _oceanSpeedRange.X + (1f - t) * (_oceanSpeedRange.Y - _oceanSpeedRange.X);
        decal.Configure(_oceanBoundsCenter.X - _oceanBoundsExtents.X, size, speed, height);
        SetRandomDecalSprite(decal);
    }

    internal void SetRandomDecalSprite(Decal decal)
    {
        if (_decalsAvailable.Length == 0 || !IsAlive(decal.Renderer)) return;
        var i = Math.Min((int)(Random01() * _decalsAvailable.Length), _decalsAvailable.Length - 1);
        decal.Renderer.Sprite = _decalsAvailable[i];
    }
}
