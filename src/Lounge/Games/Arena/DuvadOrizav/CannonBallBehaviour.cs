using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.UI.Utilities;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// The plane motion of a tumbling ball: a velocity under gravity, simulated only while the ball tumbles away, and its
/// circle's collision mode (a trigger in flight, solid while tumbling). Nothing in the scene stops a tumbling ball:
/// it falls away into the sea.
/// </summary>
public sealed class Body2D
{
    public Vector2 Velocity { get; set; }
    public bool Simulated { get; set; }
    public bool IsTrigger { get; set; } = true;
    public float Radius { get; set; } = 0.15f;
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
}

/// <summary>
/// One cannon ball. A real shot flies straight at constant speed to just above its group and then reports its end;
/// the lane then scores it (the ball vanishes, pooled a second later) or fails it (it tumbles on). A miss tumbles from
/// the cannon at once. A tumble lasts <see cref="_missDuration"/> seconds, then the ball reports its end and is pooled:
/// the end is raised before the ball is deactivated, so a listener still sees the ball as it was.
/// </summary>
public sealed class CannonBallBehaviour : Behaviour
{
    public const float HitVanishSeconds = 1f;
    public const float FailedHitSpeed = 10f;

#pragma warning disable IDE1006 // content names of the ball template
    internal GameObject? _renderer;
    internal Body2D _rigidBody = new();
    internal EffectPlayer? _trailParticleSystem;
    internal EffectPlayer? _missParticleSystem;
    internal float _missDuration = 5f;
#pragma warning restore IDE1006

    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private float _flightDuration;
    private ColorSetterComponent? _colorSetter;
    private Tweener<Vector3>? _flight;
    private readonly Action _onArrived;

    public CannonBallBehaviour() => _onArrived = () => OnCannonBallEnded?.Invoke(this);

    public event Action<CannonBallBehaviour>? OnCannonBallEnded;

    public string? TargetShapeName { get; set; }

    public ShapeGroupBehaviour? TargetShapeGroup { get; set; }

    public Body2D RigidBody => _rigidBody;

    public float FlightDuration => _flightDuration;

    public bool IsFlying => _flight is { IsActive: true };

    protected override void Awake()
    {
        base.Awake();
        _colorSetter = GameObject.GetComponent<ColorSetterComponent>() ?? GameObject.AddComponent<ColorSetterComponent>();
    }

    private void ResetRigidBody()
    {
        _rigidBody.IsTrigger = true;
        _rigidBody.Velocity = Vector2.Zero;
        _rigidBody.Simulated = false;
    }

    /// <summary>Places and tints the ball; with a group it flies to <paramref name="destination"/>, without one it tumbles from here at once.</summary>
    public void Configure(Vector3 position, Vector3 destination, float speed, ShapeGroupBehaviour? targetShapeGroup, string? targetShapeName, Color playerColor)
    {
        ResetRigidBody();
        TargetShapeGroup = targetShapeGroup;
        TargetShapeName = targetShapeName;
        _startPosition = position;
        _endPosition = destination;
        Transform.Position = position;
        _colorSetter?.SetColor(playerColor);
        if (IsAlive(_renderer)) _renderer.SetActive(true);
        _missParticleSystem?.Stop();
        if (targetShapeGroup is null)
        {
            _trailParticleSystem?.Stop();
            StartRoutine(StartMissRigidBody());
            return;
        }
        _trailParticleSystem?.Play();
        _flightDuration = speed > 0 ? Vector3.Distance(position, destination) / speed : 0f;
        Tween.Complete(Transform);
        _flight = Transform.DOMove(destination, _flightDuration).SetEase(Ease.Linear).OnComplete(_onArrived);
    }

    /// <summary>The lane's verdict on an ended flight: a hit vanishes, a failure tumbles on along the flight's direction at 10 units per second.</summary>
    public void SetCannonBallHitStatus(bool attackSuccessful)
    {
        var d = new Vector2(_endPosition.X - _startPosition.X, _endPosition.Y - _startPosition.Y);
        var length = d.Length();
        _rigidBody.Velocity = length <= 0.00001f ? Vector2.Zero : d / length * FailedHitSpeed;
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(attackSuccessful ? StartAttackHitSuccess() : StartMissRigidBody());
    }

    private IEnumerator StartMissRigidBody()
    {
        _trailParticleSystem?.Stop();
        _missParticleSystem?.Play();
        _rigidBody.IsTrigger = false;
        _rigidBody.Simulated = true;
        yield return new WaitForSeconds(_missDuration);
        ResetRigidBody();
        OnCannonBallEnded?.Invoke(this);
        GameObject.SetActive(false);
    }

    private IEnumerator StartAttackHitSuccess()
    {
        if (IsAlive(_renderer)) _renderer.SetActive(false);
        yield return new WaitForSeconds(HitVanishSeconds);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_rigidBody.Simulated) return;
        var dt = Time.DeltaTime;
        _rigidBody.Velocity += _rigidBody.Gravity * dt;
        var v = _rigidBody.Velocity;
        Transform.Position += new Vector3(v.X, v.Y, 0f) * dt;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Back to the pool: a flight still running is dropped without its end.
        if (_flight is { IsActive: true } flight) flight.Kill();
        _flight = null;
        ResetRigidBody();
    }
}
