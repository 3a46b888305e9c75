using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// The streak a dashing ball leaves: it shoots forward, faces the camera lying along its flight as seen on screen,
/// grows and fades along its curves, then removes itself. A stronger dash gives a bigger, faster, longer streak.
/// </summary>
public sealed class SumoDashParticle : Behaviour
{
    /// <summary>The dash speed that gives the streak its full base life and size one.</summary>
    public const float UnitSpeed = 22f;

    internal List<Sprite> _sprites = [];
    internal SpriteRenderer? _spriteRenderer;
    internal float _animationDuration = 0.25f;
    internal AnimationCurve _speed = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    internal AnimationCurve _scale = AnimationCurve.Linear(0f, 0.6f, 1f, 1f);
    internal AnimationCurve _opacity = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    private float _scaleStart;
    private float _speedMultiplier;
    private SceneCamera? _camera;
    private Transform? _childTransform;
    private float _animationScaling;
    private float _animationStart;
    private Vector3 _sourcePos;
    private Vector3 _targetPos;
    private bool _ending;

    /// <summary>At the end of its life the streak turns itself off, to be shown again by <see cref="Begin"/>, instead of going away.</summary>
    public bool KeepAfterLife { get; set; }

    public float ScaleStart => _scaleStart;
    public float SpeedMultiplier => _speedMultiplier;

    /// <summary>The streak's life in seconds of game time.</summary>
    public float Lifetime => _animationDuration * _animationScaling;

    /// <summary>Sizes the streak for a dash of this speed change.</summary>
    public void Init(float speed)
    {
        var m = float.IsFinite(speed) ? Math.Max(0f, speed) / UnitSpeed : 0f;
        _scaleStart = 3f * m;
        _speedMultiplier = m * m + 0.5f;
        var c = Math.Clamp(m, 0f, 1f);
        _animationScaling = c * (2f - c);
    }

    protected override void Start()
    {
        base.Start();
        Begin();
    }

    /// <summary>Starts the streak's flight from where it is now, the way it faces.</summary>
    public void Begin()
    {
        _ending = false;
        _animationStart = (float)Time.ScaledTime;
        var random = DeviceRuntime.CurrentOrThrow.Random;
        if (IsAlive(_spriteRenderer))
        {
            if (_sprites.Count > 0) _spriteRenderer.Sprite = _sprites[random.Next(_sprites.Count)];
            _spriteRenderer.FlipY = random.NextDouble() > 0.5;
        }
        _camera = SumoMGC.Current?.MainCamera ?? SceneCamera.Main;
        _childTransform = IsAlive(_spriteRenderer) ? _spriteRenderer.Transform : null;
        _sourcePos = Transform.Position;
        _targetPos = _sourcePos + TransformMath.Forward(TransformMath.WorldRotation(Transform));
    }

    protected override void Update()
    {
        var life = _animationDuration * _animationScaling;
        var p = life <= 0 ? 1f : ((float)Time.ScaledTime - _animationStart) / life;
        if (p >= 1f && !_ending)
        {
            _ending = true;
            if (!KeepAfterLife)
            {
                Destroy(GameObject);
            }
            else
            {
                GameObject.SetActive(false);
                return;
            }
        }
        var forward = TransformMath.Forward(TransformMath.WorldRotation(Transform));
        Transform.Position += forward * (Time.DeltaTime * _speed.Evaluate(p) * _speedMultiplier);
        if (IsAlive(_childTransform) && IsAlive(_camera))
        {
            var cameraRotation = TransformMath.WorldRotation(_camera.Transform);
            var a = _camera.WorldToScreenPoint(_sourcePos);
            var b = _camera.WorldToScreenPoint(_targetPos);
            // The on-screen angle (y up) of the flight, counter-clockwise as seen from the camera.
            var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
            var cameraForward = TransformMath.Forward(cameraRotation);
            TransformMath.SetWorldRotation(_childTransform, Quaternion.CreateFromAxisAngle(-cameraForward, angle) * cameraRotation);
        }
        Transform.LocalScale = new Vector3(_scale.Evaluate(p) * _scaleStart);
        if (IsAlive(_spriteRenderer))
        {
            var color = _spriteRenderer.Color;
            _spriteRenderer.Color = color with { W = Math.Clamp(_opacity.Evaluate(p), 0f, 1f) };
        }
    }
}
