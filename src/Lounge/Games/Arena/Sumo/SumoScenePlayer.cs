using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// A player's ball in the arena: a physics ball rolled by the phone's stick, with the player's character riding on
/// it, a ring and a name label in the player's colour, a chargeable dash on the first button and a power-up slot on
/// the second. Bots drive it through their own stick. Host only.
/// </summary>
public sealed partial class SumoScenePlayer : ScenePlayerBehaviour
{
    public const string PlayerDataMissingError = "[SumoScenePlayer.Update] PlayerData is null";
    public const string AnimatorWinner = "Won";
    public const string AnimatorDraw = "Draw";
    public const string IdleState = "Idle";

    /// <summary>Below this stick length the stick counts as centred.</summary>
    private const float StickDeadZone = 0.00001f;

    /// <summary>Degrees the visible ball turns per unit of horizontal speed and second.</summary>
    private const float RollDegreesPerSpeed = 50f;

    internal Rigidbody? _rigidbody;
    internal Transform? _characterBall;
    internal Transform? _playerColorIndicator;
    internal Transform? _topPivot;
    internal WorldText? _playerNameText;
    internal Transform? _powerUpParentTransform;
    internal SpriteRenderer? _powerUpSprite;
    internal WorldText? _warningText;
    internal Transform? _warningTextParent;
    internal float _torqueForceBase = 900f;
    internal float _dashForceBase = 10f;
    internal float _dashCooldownBase = 2f;
    internal float _dashChargeTimeBase = 1f;
    internal float _dashForceChargeBonus = 100f;
    internal float _dashForceMaxChargeBonus = 150f;
    internal Color _powerUpPlayerEmissionColor = Color.White;
    internal float _powerUpPlayerEmissionFade = 1f;
    internal ParticleSystem? _dashChargeParticles;
    internal SumoDashParticle? _dashParticleBlueprint;

    private Material? _characterBallMaterial;
    private Material? _playerColorIndicatorMaterial;
    private SphereCollider? _sphereCollider;
    private CapsuleCollider? _capsuleCollider;
    private PowerUpPlayerBehaviour? _powerPowerUpBehaviour;
    private SceneCamera? _mainCamera;
    private float _currentSpeed;
    private Vector3 _inputDirection;
    private Vector3 _facingDirection;

    public override object? RigidBody => _rigidbody;

    /// <summary>The ball's physics body.</summary>
    public Rigidbody? Body => _rigidbody;

    public Transform? CharacterBall => _characterBall;
    public Transform? CharacterBallTransform => IsAlive(_rigidbody) ? _rigidbody.Transform : null;
    public CapsuleCollider? PlayerCollider => _capsuleCollider;
    public PowerUpPlayerBehaviour? PowerUpBehaviour => _powerPowerUpBehaviour;
    public SceneCamera? MainCamera => _mainCamera;
    public WorldText? WarningText => _warningText;
    public Transform? WarningTextParent => _warningTextParent;
    public float TorqueForceBase => _torqueForceBase;
    public float DashForceBase => _dashForceBase;
    public float DashCooldownBase => _dashCooldownBase;
    public float DashChargeTimeBase => _dashChargeTimeBase;
    public float DefaultPlayerScale { get; private set; } = 1f;
    public float DefaultPlayerMass { get; private set; } = 1f;
    public float DefaultColliderRadius { get; set; } = 1f;
    public float TorqueForce { get; set; }
    public float DashForce { get; set; }

    /// <summary>Set by a freeze: the ball gets no acceleration and cannot dash.</summary>
    public bool PowerUpBlocksControl { get; set; }

    /// <summary>
    /// The ball's radius; setting it sizes both colliders. A ball on the arena that grows is set on the ground at its
    /// new size: left to the ground's contact, it would sink into the ground for a few frames.
    /// </summary>
    public float ColliderRadius
    {
        get => IsAlive(_sphereCollider) ? _sphereCollider.Radius : DefaultColliderRadius;
        set
        {
            if (!float.IsFinite(value) || value <= 0) return;
            if (value > ColliderRadius) StandOnArena(value);
            if (IsAlive(_sphereCollider)) _sphereCollider.Radius = value;
            if (IsAlive(_capsuleCollider))
            {
                _capsuleCollider.Radius = value;
                _capsuleCollider.Height = 2 * value;
            }
        }
    }

    private void StandOnArena(float radius)
    {
        if (!IsAlive(_rigidbody) || _rigidbody.IsKinematic) return;
        var position = _rigidbody.Position;
        if (!Physics.Raycast(position, -Vector3.UnitY, out var hit, radius + 0.05f, 1 << SumoHostScene.ArenaLayer, QueryTriggerInteraction.Ignore)) return;
        if (hit.Point.Y <= position.Y - radius) return;
        _rigidbody.Position = position with { Y = hit.Point.Y + radius };
        // Standing on the ground: no fall carried into the next step.
        var velocity = _rigidbody.Velocity;
        if (velocity.Y < 0) _rigidbody.Velocity = velocity with { Y = 0 };
    }

    /// <summary>The stick's direction on the ground, or the way the model faces when the stick is centred.</summary>
    public Vector3 AimDirection
    {
        get
        {
            if (_inputDirection.Length() > StickDeadZone) return Vector3.Normalize(_inputDirection);
            return _facingDirection.Length() < StickDeadZone ? Vector3.Zero : Vector3.Normalize(_facingDirection);
        }
    }

    /// <summary>The way the character faces on the ground.</summary>
    public Vector3 FacingDirection => _facingDirection;

    /// <summary>The horizontal speed of the body at the last frame.</summary>
    public float CurrentSpeed => _currentSpeed;

    protected override void Awake()
    {
        base.Awake();
        if (IsAlive(_rigidbody))
        {
            _sphereCollider = _rigidbody.GameObject.GetComponent<SphereCollider>();
            _capsuleCollider = _rigidbody.GameObject.GetComponent<CapsuleCollider>();
            DefaultPlayerMass = _rigidbody.Mass;
        }
        if (IsAlive(_characterBall) && _characterBall.GameObject.GetComponent<MeshRenderer>() is { } ball) _characterBallMaterial = ball.Material;
        if (IsAlive(_playerColorIndicator) && _playerColorIndicator.GameObject.GetComponent<MeshRenderer>() is { } ring) _playerColorIndicatorMaterial = ring.Material;
        _powerPowerUpBehaviour = GameObject.GetComponentInChildren<PowerUpPlayerBehaviour>(includeInactive: true);
        if (IsAlive(_renderGroup)) DefaultPlayerScale = _renderGroup.LocalScale.X;
        if (IsAlive(_sphereCollider)) DefaultColliderRadius = _sphereCollider.Radius;
        _mainCamera = SumoMGC.Current?.MainCamera;
        if (!IsAlive(_dashChargeParticles) && IsAlive(_renderGroup)) _dashChargeParticles = SumoBallBlueprint.ChargeSparks(_renderGroup);
        ShowChargeParticles(false);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_modelContainer)) Tween.Kill(_modelContainer);
        if (IsAlive(_renderGroup)) Tween.Kill(_renderGroup);
        if (IsAlive(_powerUpParentTransform)) Tween.Kill(_powerUpParentTransform);
        if (PlayerModelMaterial is { } material) Tween.Kill(material);
        if (IsAlive(_dashStreak)) Destroy(_dashStreak.GameObject);
        base.OnDestroy();
    }

    public override void SetPlayerData(PlayerData player)
    {
        base.SetPlayerData(player);
        RefreshPlayerData();
    }

    /// <summary>The ring and label take the player's colour, the label the player's name.</summary>
    public void RefreshPlayerData()
    {
        if (PlayerData is not { } player) return;
        var color = ToColor(player.PlayerColor);
        _playerColorIndicatorMaterial?.SetColor(Shader.ColorId, color);
        // The ball takes a light shade of the colour, so that the ring around it still stands out.
        _characterBallMaterial?.SetColor(Shader.ColorId, Mix(color, BallShade, BallShadeAmount));
        if (IsAlive(_playerNameText))
        {
            _playerNameText.Text = player.PlayerName;
            _playerNameText.Color = color;
        }
    }

    /// <summary>Puts the ball back at its spawn point, whole, still and upright.</summary>
    public void ResetScenePlayer()
    {
        ResetRigidbody(false);
        RefreshPlayerData();
        if (IsAlive(_renderGroup)) _renderGroup.LocalRotation = Quaternion.Identity;
        if (IsAlive(_characterBall)) _characterBall.LocalRotation = Quaternion.Identity;
        if (IsAlive(_rigidbody))
        {
            _rigidbody.Rotation = Quaternion.Identity;
            _rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            if (IsAlive(SpawnPoint)) _rigidbody.Position = SpawnPoint.Transform.Position;
        }
        if (IsAlive(SpawnPoint))
        {
            var facing = TransformMath.Forward(TransformMath.WorldRotation(SpawnPoint.Transform));
            _facingDirection = Flat(facing);
            if (IsAlive(_modelContainer)) TransformMath.SetWorldRotation(_modelContainer, FacingRotation(_facingDirection));
        }
        _inputDirection = Vector3.Zero;
        SetBallAlpha(1f);
        SetAnimatorFlags(won: false, draw: false, defeated: false);
        SetRingShown(true);
        if (IsAlive(_powerUpParentTransform))
        {
            Tween.Kill(_powerUpParentTransform);
            _powerUpParentTransform.LocalScale = Vector3.Zero;
        }
        if (IsAlive(_warningTextParent))
        {
            if (IsAlive(_mainCamera)) TransformMath.SetWorldRotation(_warningTextParent, YawOf(TransformMath.WorldRotation(_mainCamera.Transform)));
            _warningTextParent.GameObject.SetActive(false);
        }
        if (IsAlive(_renderGroup))
        {
            Tween.Kill(_renderGroup);
            _renderGroup.GameObject.SetActive(true);
            _renderGroup.LocalScale = new Vector3(DefaultPlayerScale);
            if (IsAlive(_rigidbody)) _renderGroup.Position = _rigidbody.Position;
        }
        ColliderRadius = DefaultColliderRadius;
        SetPassesThroughArena(false);
        ShowChargeParticles(false);
    }

    /// <summary>The match begins: base forces and dash, no power-up or effects, a still body.</summary>
    public void SetStartRound()
    {
        TorqueForce = _torqueForceBase;
        DashForce = _dashForceBase;
        _dashCooldown = _dashCooldownBase;
        _dashChargeTime = _dashChargeTimeBase;
        PowerUpBlocksControl = false;
        if (IsAlive(_powerPowerUpBehaviour))
        {
            _powerPowerUpBehaviour.ClearAvailablePowerUp();
            _powerPowerUpBehaviour.PowerUpActivationAllowed = false;
            _powerPowerUpBehaviour.ClearAllStatusEffects();
        }
        ResetBot();
        SetDashAvailable(true);
        ResetRigidbody(false);
    }

    /// <summary>Stops the body (and freezes it in place when asked) at the blueprint's mass.</summary>
    public void ResetRigidbody(bool kinematic)
    {
        if (!IsAlive(_rigidbody)) return;
        _rigidbody.IsKinematic = false;
        _rigidbody.ResetVelocities();
        _rigidbody.IsKinematic = kinematic;
        _rigidbody.Mass = DefaultPlayerMass;
    }

    protected override void Update()
    {
        UpdateDashCooldown();
        if (IsAlive(_renderGroup) && IsAlive(_rigidbody)) _renderGroup.Position = _rigidbody.Position;
        if (PlayerData is not { } player)
        {
            Log.Error(PlayerDataMissingError);
            GameObject.SetActive(false);
            return;
        }
        if (player.IsDefeated)
        {
            if (IsAlive(_renderGroup) && IsAlive(_rigidbody)) TransformMath.SetWorldRotation(_renderGroup, _rigidbody.Rotation);
            return;
        }
        if (!MiniGameAllowsControl) return;
        base.Update();
        UpdatePlayerMovement();
    }

    protected override void LateUpdate()
    {
        if (IsAlive(_topPivot) && IsAlive(_mainCamera)) TransformMath.SetWorldRotation(_topPivot, TransformMath.WorldRotation(_mainCamera.Transform));
    }

    private void UpdatePlayerMovement()
    {
        if (!IsAlive(_rigidbody) || PlayerData?.PlayerBehaviour is not { } behaviour) return;
        var dt = Time.DeltaTime;
        var stick = behaviour.Analog1Input;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        var direction = StickToGround(stick);
        _inputDirection = direction.Length() <= StickDeadZone ? Vector3.Zero : Vector3.Normalize(direction);
        var driven = _inputDirection.LengthSquared() >= 1e-10f && !PowerUpBlocksControl;
        if (driven) _rigidbody.AddForce(_inputDirection * TorqueForce * dt, ForceMode.Acceleration);
        var velocity = _rigidbody.Velocity;
        var horizontal = new Vector3(velocity.X, 0, velocity.Z);
        _currentSpeed = horizontal.Length();
        if (driven) _facingDirection = _inputDirection;
        else if (_currentSpeed > 0.1f) _facingDirection = Slerp(_facingDirection, horizontal / _currentSpeed, dt);
        if (_facingDirection.LengthSquared() > 0 && IsAlive(_modelContainer))
            TransformMath.SetWorldRotation(_modelContainer, Quaternion.Slerp(TransformMath.WorldRotation(_modelContainer), FacingRotation(_facingDirection), Math.Min(1f, dt * 10f)));
        if (_currentSpeed > 0 && IsAlive(_characterBall))
        {
            var axis = Vector3.Normalize(new Vector3(velocity.Z, 0, -velocity.X));
            var turn = Quaternion.CreateFromAxisAngle(axis, _currentSpeed * RollDegreesPerSpeed * dt * MathF.PI / 180f);
            TransformMath.SetWorldRotation(_characterBall, Quaternion.Normalize(turn * TransformMath.WorldRotation(_characterBall)));
        }
        PlayerAnimator?.SetBool(IsMovingParameter, _currentSpeed > 0);
    }

    /// <summary>
    /// The stick on the ground as the camera shows it: right is +x and up is away from the camera, which looks
    /// along −z in this world.
    /// </summary>
    public static Vector3 StickToGround(Vector2 stick) => new(stick.X, 0, -stick.Y);

    /// <summary>The ground direction back as a stick value.</summary>
    public static Vector2 GroundToStick(Vector3 direction) => new(direction.X, -direction.Z);

    /// <summary>The model's rotation facing along the ground direction (models face their +z).</summary>
    public static Quaternion FacingRotation(Vector3 direction) =>
        direction.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    // A flat look rotation of a −z-forward object (spawn points and cameras) reads its forward on the ground.
    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    private static Quaternion YawOf(Quaternion rotation)
    {
        var forward = Flat(TransformMath.Forward(rotation));
        return TransformMath.LookRotation(forward, Vector3.UnitY);
    }

    private static Vector3 Slerp(Vector3 from, Vector3 to, float t) => Slerp(from, to, t, Vector3.UnitY);

    /// <summary>Turns a direction towards another by the fraction t of the angle between them; opposite ones turn about <paramref name="fallbackAxis"/>.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t, Vector3 fallbackAxis)
    {
        if (from.LengthSquared() < 1e-12f) return to;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot) * Math.Clamp(t, 0f, 1f);
        if (angle < 1e-6f) return a;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f) axis = fallbackAxis;
        return Vector3.Normalize(Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    /// <summary>The ball's light shade: this much white in the player's colour.</summary>
    private const float BallShadeAmount = 0.3f;

    private static readonly Color BallShade = new(0xF4, 0xF5, 0xFF);

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>The ball's alpha; a faded ball is drawn see-through.</summary>
    private void SetBallAlpha(float alpha)
    {
        if (_characterBallMaterial is not { } material) return;
        material.SetFloat(Shader.AlphaId, alpha);
        material.Transparent = alpha < 1f;
        // The band round the ball goes with it.
        if (IsAlive(_characterBall))
            foreach (var part in _characterBall.Children) part.GameObject.SetActive(alpha > 0f);
    }

    internal static Color ToColor(Vector4 c) => Color.FromFloats(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), Math.Clamp(c.W <= 0 ? 1 : c.W, 0, 1));

    private void SetRingShown(bool shown)
    {
        if (IsAlive(_playerColorIndicator)) _playerColorIndicator.GameObject.SetActive(shown);
    }

    private void SetAnimatorFlags(bool won, bool draw, bool defeated)
    {
        if (PlayerAnimator is not { } animator) return;
        animator.SetBool(AnimatorWinner, won);
        animator.SetBool(AnimatorDraw, draw);
        animator.SetBool(DefeatedParameter, defeated);
        animator.SetBool(IsMovingParameter, false);
    }

    private void ShowChargeParticles(bool show)
    {
        if (!IsAlive(_dashChargeParticles)) return;
        if (show)
        {
            _dashChargeParticles.GameObject.SetActive(true);
            _dashChargeParticles.Play();
        }
        else
        {
            _dashChargeParticles.Stop();
            _dashChargeParticles.GameObject.SetActive(false);
        }
    }
}
