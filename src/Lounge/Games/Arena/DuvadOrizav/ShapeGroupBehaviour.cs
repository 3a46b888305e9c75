using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.UI.Utilities;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>One shape of a group: its name, the slot that shows it, that slot's trail, and whether a ball is on its way.</summary>
public sealed class Shape(SpriteRenderer renderer, EffectPlayer? trail)
{
    public string Name { get; internal set; } = "";
    public SpriteRenderer Renderer { get; } = renderer;
    public EffectPlayer? ParticleSystem { get; } = trail;
    public bool FiredUpon { get; set; }
    public bool IsKilled { get; set; }
}

/// <summary>
/// One to four shapes side by side, rising from a lane's spawn point to its kill point while swaying sideways. A ball
/// removes a shape by name; the group ends when its last shape is hit (reporting 0 left) or when it reaches its end
/// point (reporting what is left), and is handed out again one second after its end.
/// </summary>
public sealed class ShapeGroupBehaviour : Behaviour
{
    public const string EmptyShapesError = "[ShapeBehaviour.ConfigureSprites] Shapes array is empty";
    public const string TooManyShapesError = "[ShapeBehaviour.ConfigureSprites] Shapes array length is greater than sprite renderers length";
    public const float EndEffectsSeconds = 1f;
    public const float FiredUponAlpha = 0.5f;
    public const float FiredUponFadeSeconds = 0.2f;
    public const float MaximumTrailAngle = 25f;

    public delegate void ShapeGroupEndedHandler(ShapeGroupBehaviour shapeGroup, int remainingShapes);

#pragma warning disable IDE1006 // content names of the group template
    internal SpriteRenderer[] _spriteRenderers = [];
    internal EffectPlayer?[] _trailParticleSystems = [];
    internal GameObject? _renderContainer;
    internal EffectPlayer? _shapeHitParticleSystem;
    internal AudioClip? _shapeHitAudioClip;
    internal float _shapeHitPitchRandomPercentage = 5f;
    internal float _wobbleSpeed = 1f;
    internal float _wobbleMaxRange = 1f;
    internal float _wobbleTrailAngle = 10f;
    /// <summary>Local x distance between the centres of neighbouring shapes (the shown ones are centred).</summary>
    internal float _slotSpacing = 0.56f;
#pragma warning restore IDE1006

    private bool _isAlive;
    private bool _isBeingKilled;
    private float _speed;
    // The kinds in slot order (the group's own copy) and one shape per slot, reused by every configuration.
    private readonly ShapeConfigSO?[] _shapesConfig = new ShapeConfigSO?[ShapeCatalogue.MaximumGroupSize];
    private int _shapesConfigCount;
    private Shape[] _slotShapes = [];
    private float _cleanUpTime = float.PositiveInfinity;
    private PlayerLaneBehaviour? _playerLane;
    private Vector3 _startPoint;
    private Vector3 _endPoint;
    private readonly Dictionary<string, Shape> _shapesDictionary = new(StringComparer.Ordinal);
    private ColorSetterComponent? _colorSetter;
    private Vector3 _directionVector;
    private int _wobbleXDirection = 1;

    public event ShapeGroupEndedHandler? OnShapeGroupEnded;

    public new bool IsAlive => _isAlive;

    public bool IsBeingKilled => _isBeingKilled;

    public PlayerLaneBehaviour? PlayerLane => _playerLane;

    public Vector3 EndPoint => _endPoint;

    public Vector3 Velocity => _directionVector;

    public int WobbleDirection => _wobbleXDirection;

    public int ShapeCount => _shapesDictionary.Count;

    protected override void Awake()
    {
        base.Awake();
        _colorSetter = GameObject.GetComponent<ColorSetterComponent>() ?? GameObject.AddComponent<ColorSetterComponent>();
    }

    /// <summary>Takes the lane's points, speed and kinds and starts rising; false (logged) when the kinds do not fit the slots.</summary>
    public bool ConfigureGroup(PlayerLaneBehaviour playerLane, float shapeSpeed, IReadOnlyList<ShapeConfigSO>? shapesConfig)
    {
        ArgumentNullException.ThrowIfNull(playerLane);
        _playerLane = playerLane;
        _startPoint = playerLane.ShapeStartPoint;
        _endPoint = playerLane.ShapeEndPoint;
        _speed = shapeSpeed;
        var count = shapesConfig?.Count ?? 0;
        _shapesConfigCount = Math.Min(count, _shapesConfig.Length);
        for (var i = 0; i < _shapesConfig.Length; i++) _shapesConfig[i] = i < _shapesConfigCount ? shapesConfig![i] : null;
        _cleanUpTime = float.PositiveInfinity;
        Transform.Position = _startPoint;
        _isAlive = true;
        _isBeingKilled = false;
        if (!ConfigureShapes(count))
        {
            StopShapeGroup();
            CleanUpShapeGroup();
            return false;
        }
        if (EngineObject.IsAlive(_renderContainer)) _renderContainer.SetActive(true);
        _colorSetter?.SetColor(playerLane.PlayerColor);
        UpdateWobbleTarget(forceRandomDirection: true);
        return true;
    }

    private bool ConfigureShapes(int kinds)
    {
        _shapesDictionary.Clear();
        for (var i = 0; i < _spriteRenderers.Length; i++)
        {
            var slot = _spriteRenderers[i];
            if (!EngineObject.IsAlive(slot)) continue;
            Tween.Kill(slot);
            slot.Sprite = null;
            slot.Color = Vector4.One;
            slot.GameObject.SetActive(false);
            Trail(i)?.Stop();
        }
        if (kinds == 0)
        {
            Log.Error(EmptyShapesError);
            return false;
        }
        if (kinds > _spriteRenderers.Length || kinds > _shapesConfig.Length)
        {
            Log.Error(TooManyShapesError);
            return false;
        }
        if (_slotShapes.Length != _spriteRenderers.Length)
        {
            _slotShapes = new Shape[_spriteRenderers.Length];
            for (var i = 0; i < _slotShapes.Length; i++) _slotShapes[i] = new Shape(_spriteRenderers[i], Trail(i));
        }
        for (var i = 0; i < kinds; i++)
        {
            var kind = _shapesConfig[i]!;
            var slot = _spriteRenderers[i];
            slot.Sprite = kind.Sprite;
            slot.Color = Vector4.One;
            slot.Transform.LocalPosition = new Vector3((i - (kinds - 1) / 2f) * _slotSpacing, 0f, 0f);
            slot.GameObject.SetActive(true);
            Trail(i)?.Play();
            var shape = _slotShapes[i];
            shape.Name = kind.Name;
            shape.FiredUpon = false;
            shape.IsKilled = false;
            _shapesDictionary[kind.Name] = shape;
        }
        return true;
    }

    private EffectPlayer? Trail(int i) => i < _trailParticleSystems.Length && EngineObject.IsAlive(_trailParticleSystems[i]) ? _trailParticleSystems[i] : null;

    protected override void Update()
    {
        if (_isAlive && !_isBeingKilled) Move(Time.DeltaTime);
        else if (_isAlive && Time.ScaledTime >= _cleanUpTime) CleanUpShapeGroup();
    }

    /// <summary>One frame of the rise and the sway.</summary>
    internal void Move(float deltaTime)
    {
        var position = Transform.Position;
        var toEnd = _endPoint - position;
        var distance = toEnd.Length();
        var direction = distance <= 0.00001f ? Vector3.Zero : toEnd / distance;
        var dx = MathF.Abs(position.X - _startPoint.X);
        var b = _wobbleMaxRange == -0.1f ? 0f : Math.Clamp((dx + 0.1f) / (_wobbleMaxRange + 0.1f), 0f, 1f);
        var sideways = _wobbleSpeed * (1.1f - b) * _wobbleXDirection;
        _directionVector = direction * _speed + new Vector3(-sideways, 0f, 0f);
        position += _directionVector * deltaTime;
        Transform.Position = position;
        var tilt = Math.Clamp(_wobbleTrailAngle * -_directionVector.X, -MaximumTrailAngle, MaximumTrailAngle);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        for (var i = 0; i < _trailParticleSystems.Length; i++)
            if (Trail(i) is { } trail) trail.Transform.LocalRotation = turn;
        if (dx > _wobbleMaxRange) UpdateWobbleTarget(forceRandomDirection: false);
        if (position.Y >= _endPoint.Y) EndShapeLifetime();
    }

    // +1 pushes towards negative x: past the range the group turns back towards its start x.
    private void UpdateWobbleTarget(bool forceRandomDirection)
    {
        if (forceRandomDirection)
        {
            _wobbleXDirection = DuvadOrizavRandom.Current.Next(2) == 0 ? -1 : 1;
            return;
        }
        _wobbleXDirection = Transform.Position.X >= _startPoint.X ? 1 : -1;
    }

    private void EndShapeLifetime()
    {
        OnShapeGroupEnded?.Invoke(this, _shapesDictionary.Count);
        StopShapeGroup();
        // The end effects' second on game time (a pause holds it), counted in the frame step.
        if (GameObject.ActiveInHierarchy) _cleanUpTime = (float)Time.ScaledTime + EndEffectsSeconds;
        else CleanUpShapeGroup();
    }

    /// <summary>Hides every shape and forgets the lane: the group has ended and waits for its clean-up.</summary>
    public void StopShapeGroup()
    {
        for (var i = 0; i < _spriteRenderers.Length; i++)
        {
            var slot = _spriteRenderers[i];
            if (!EngineObject.IsAlive(slot)) continue;
            Tween.Kill(slot);
            slot.Sprite = null;
            slot.GameObject.SetActive(false);
            Trail(i)?.Stop();
        }
        _shapesDictionary.Clear();
        Array.Clear(_shapesConfig);
        _shapesConfigCount = 0;
        _startPoint = _endPoint = Vector3.Zero;
        _playerLane = null;
        _speed = 0f;
        _isBeingKilled = true;
    }

    /// <summary>The group may be handed out again.</summary>
    public void CleanUpShapeGroup()
    {
        _isAlive = false;
        _cleanUpTime = float.PositiveInfinity;
        if (EngineObject.IsAlive(_renderContainer)) _renderContainer.SetActive(false);
    }

    public void SetKillPoint(Vector3 position) => _endPoint = position;

    public bool HasShapeNotFiredUpon(string? shapeName) =>
        shapeName is not null && _shapesDictionary.TryGetValue(shapeName, out var shape) && !shape.FiredUpon;

    /// <summary>Marks the shape as aimed at and half fades it; false when it is gone or already aimed at.</summary>
    public bool TrySetShapeAsFiredUpon(string? shapeName)
    {
        if (shapeName is null || !_shapesDictionary.TryGetValue(shapeName, out var shape) || shape.FiredUpon) return false;
        shape.FiredUpon = true;
        var renderer = shape.Renderer;
        Tween.Kill(renderer);
        Tween.To(() => renderer.Color.W, a => renderer.Color = renderer.Color with { W = a }, FiredUponAlpha, FiredUponFadeSeconds).SetTarget(renderer);
        return true;
    }

    /// <summary>Removes the shape (its slot hidden, the hit effect played); the last one ends the group. False when it is gone.</summary>
    public bool TryHitShapeGroup(string? shapeName)
    {
        if (shapeName is null || !_shapesDictionary.Remove(shapeName, out var shape)) return false;
        Tween.Kill(shape.Renderer);
        shape.Renderer.GameObject.SetActive(false);
        shape.ParticleSystem?.Stop();
        ShowShapeHitVfx();
        if (_shapesDictionary.Count == 0) EndShapeLifetime();
        return true;
    }

    private void ShowShapeHitVfx()
    {
        if (EngineObject.IsAlive(_shapeHitParticleSystem)) _shapeHitParticleSystem.Play();
        DuvadOrizavSounds.Play(_shapeHitAudioClip, _shapeHitPitchRandomPercentage);
    }

    /// <summary>The names of the shapes not yet hit; none when the group holds no shape.</summary>
    public string[]? GetShapes() => _shapesDictionary.Count == 0 ? null : [.. _shapesDictionary.Keys];

    /// <summary>A shape still in the group by name, for the lane's and the tests' reading.</summary>
    public Shape? FindShape(string name) => _shapesDictionary.GetValueOrDefault(name);
}
