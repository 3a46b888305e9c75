using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// A player's avatar: a character controller that walks where the stick points at a fixed speed, may not walk away
/// from the group the camera frames once farther than the bound radius, jumps on the first button, fires its weapon
/// on its own, and takes hits with a short invulnerability after each. At no health it is down until the next round:
/// it stops, and enemies leave it. Bots steer it with a random walk.
/// </summary>
public sealed partial class ZovoVuvaroruScenePlayer : ScenePlayerBehaviour, IZovoVuvaroruEntity
{
    public const string DamageLog = "Player {0} took {1} damage and is down";
    private const float StickDeadZone = 1e-5f;

    internal Vector2 _botAiTickRateRange = new(0.2f, 0.5f);
    internal CharacterController? _characterController;
    internal Transform? _playerColorIndicator;
    internal WorldText? _playerNameText;
    internal Transform? _weaponMount;
    internal float _playerSpeed = 3f;
    internal float _rotationSpeed = 40f;
    internal float _weaponFireRotationSpeed = 100f;
    internal float _weaponFireRotationFadeSpeed = 10f;
    internal float _invulnerabilityDurationBase = 0.2f;
    internal float _healthBase = 10f;
    internal float _jumpSpeed = 5.5f;
    internal Color _playerInvulnerableColor = new(255, 90, 90);
    internal List<ZovoVuvaroruBaseWeapon> _availableWeapons = [];

    private bool _isIncapacitated;
    private double _invulnerableUntil = double.NegativeInfinity;
    private Vector3 _gravityVector;
    private Vector3 _facingDirection = -Vector3.UnitZ;
    private Vector3 _targetRotationDirection;
    private float _verticalSpeed;
    private float _currentSpeed;
    private float _currentRotationSpeed;
    private bool _weaponWasFired;
    private ZovoVuvaroruBaseWeapon? _activeWeapon;
    private Material? _colorIndicatorMaterial;
    private Material? _placeholderMaterial;
    private Push _knockback;

    public CharacterController? CharacterController => _characterController;
    public CameraTargetGroup? CameraTargetGroup { get; set; }
    public float PlayersBoundRadius { get; set; } = 10f;
    public bool IsIncapacitated => _isIncapacitated;
    public bool IsInvulnerable => Time.ScaledTime < _invulnerableUntil;
    public bool IsDead { get; set; }
    public float Health { get; set; }
    public float MaxHealth => _healthBase;
    public float PlayerSpeed => _playerSpeed;
    public float CurrentSpeed => _currentSpeed;
    public float CurrentRotationSpeed => _currentRotationSpeed;
    public float InvulnerabilityDuration => _invulnerabilityDurationBase;
    public ZovoVuvaroruBaseWeapon? ActiveWeapon => _activeWeapon;
    public Vector3 TurningTarget => _targetRotationDirection;

    /// <summary>Raised once when the avatar goes down.</summary>
    public event Action<ZovoVuvaroruScenePlayer>? OnIncapacitated;

    protected override void Awake()
    {
        base.Awake();
        _currentRotationSpeed = _rotationSpeed;
        if (IsAlive(_playerColorIndicator) && _playerColorIndicator.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } ring) _colorIndicatorMaterial = ring.Material;
        if (IsAlive(_placeholderModel) && _placeholderModel.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } body) _placeholderMaterial = body.Material;
        Health = _healthBase;
        foreach (var weapon in _availableWeapons)
            if (IsAlive(weapon) && weapon.WeaponType == ZovoVuvaroruWeaponType.Starter)
            {
                SetActiveWeapon(weapon);
                break;
            }
    }

    protected override void Start()
    {
        base.Start();
        _gravityVector = Physics.Gravity;
    }

    /// <summary>Carries a copy of the weapon blueprint, acting from the character controller.</summary>
    public void SetActiveWeapon(ZovoVuvaroruBaseWeapon blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (IsAlive(_activeWeapon)) Destroy(_activeWeapon.GameObject);
        var weapon = Instantiate(blueprint, Transform);
        weapon.GameObject.SetActive(true);
        if (IsAlive(_characterController)) weapon.Configure(_characterController.Transform);
        weapon.ProjectilesContainer = Transform;
        if (weapon is PlayerStarterWeapon starter) starter.Owner = PlayerData;
        if (CharacterRig?.RightHand is { } hand) weapon.SetModelParent(hand);
        else if (IsAlive(_weaponMount)) weapon.SetModelParent(_weaponMount);
        _activeWeapon = weapon;
    }

    public override void OnPlayerModelInstantiated(GameObject model)
    {
        base.OnPlayerModelInstantiated(model);
        if (IsAlive(_activeWeapon) && CharacterRig?.RightHand is { } hand) _activeWeapon.SetModelParent(hand);
    }

    public override void SetPlayerData(PlayerData player)
    {
        base.SetPlayerData(player);
        if (_activeWeapon is PlayerStarterWeapon starter) starter.Owner = player;
        RefreshPlayerData();
    }

    /// <summary>The ring and the label take the player's colour, the label the player's name.</summary>
    public void RefreshPlayerData()
    {
        if (PlayerData is not { } player) return;
        var color = ToColor(player.PlayerColor);
        _colorIndicatorMaterial?.SetColor(Shader.ColorId, color);
        if (IsAlive(_playerNameText))
        {
            _playerNameText.Text = player.PlayerName;
            _playerNameText.Color = color;
        }
    }

    /// <summary>Back at the spawn point, standing, at full health, the weapon ready.</summary>
    public void ResetScenePlayer()
    {
        if (IsAlive(_characterController) && IsAlive(SpawnPoint))
        {
            _characterController.Transform.Position = SpawnPoint.Transform.Position;
            Physics.SyncTransforms();
        }
        Health = _healthBase;
        IsDead = false;
        _isIncapacitated = false;
        _invulnerableUntil = double.NegativeInfinity;
        _verticalSpeed = 0;
        _jumpRequestedUntil = double.NegativeInfinity;
        _knockback.Clear();
        _weaponWasFired = false;
        _currentRotationSpeed = _rotationSpeed;
        _activeWeapon?.ClearCooldown();
        ResetBot();
        if (IsAlive(_modelContainer)) _modelContainer.LocalRotation = Quaternion.Identity;
        SetFlash(0f);
        FollowBody();
    }

    protected override void Update()
    {
        FollowBody();
        UpdateFlash();
        if (IsDead || _isIncapacitated || !MiniGameAllowsControl) return;
        base.Update();
        UpdatePlayerMovement(Time.DeltaTime);
        if (IsAlive(_activeWeapon)) _weaponWasFired = _activeWeapon.TryUseWeapon() || _weaponWasFired;
    }

    private void FollowBody()
    {
        if (IsAlive(_renderGroup) && IsAlive(_characterController)) _renderGroup.Position = _characterController.Transform.Position;
    }

    /// <summary>The stick on the ground as the camera shows it: right is +x, up is away from the camera (−z).</summary>
    public static Vector3 StickToGround(Vector2 stick) => new(stick.X, 0, -stick.Y);

    /// <summary>
    /// Whether a step leads away from the group while the avatar is farther than the bound: such a step is dropped
    /// whole; steps inwards or across are taken.
    /// </summary>
    public static bool StepLeavesBound(Vector3 offsetFromGroup, Vector3 step, float boundRadius)
    {
        var length = offsetFromGroup.Length();
        var n = length <= 1e-5f ? Vector3.Zero : offsetFromGroup / length;
        return Vector3.Dot(offsetFromGroup - n * boundRadius, offsetFromGroup + step) > 0 && Vector3.Dot(offsetFromGroup, step) > 0;
    }

    private void UpdatePlayerMovement(float dt)
    {
        if (!IsAlive(_characterController) || PlayerData?.PlayerBehaviour is not { } behaviour) return;
        var stick = behaviour.Analog1Input;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        var input = StickToGround(stick);
        input = input.Length() <= StickDeadZone ? Vector3.Zero : Vector3.Normalize(input);
        var walk = Vector3.Zero;
        if (input.LengthSquared() >= 1e-10f)
        {
            walk = input * _playerSpeed;
            _facingDirection = input;
            if (IsAlive(CameraTargetGroup))
            {
                var offset = _characterController.Transform.Position - CameraTargetGroup.Transform.Position;
                if (StepLeavesBound(offset, walk * dt, PlayersBoundRadius)) walk = Vector3.Zero;
            }
        }
        _targetRotationDirection = walk;
        var motion = walk * dt + _knockback.Step(dt);
        if (_characterController.IsGrounded && _verticalSpeed <= 0 && Time.ScaledTime <= _jumpRequestedUntil)
        {
            _jumpRequestedUntil = double.NegativeInfinity;
            _verticalSpeed = _jumpSpeed;
        }
        if (_characterController.IsGrounded && _verticalSpeed <= 0)
        {
            _verticalSpeed = 0;
            motion.Y += _gravityVector.Y * dt;
        }
        else
        {
            motion.Y += _verticalSpeed * dt + 0.5f * _gravityVector.Y * dt * dt;
            _verticalSpeed += _gravityVector.Y * dt;
        }
        _characterController.Move(motion);
        Turn(dt);
        var velocity = _characterController.Velocity;
        var flat = new Vector2(velocity.X, velocity.Z);
        _currentSpeed = flat.LengthSquared() < 1e-10f ? 0f : flat.Length();
        PlayerAnimator?.SetBool(IsMovingParameter, _currentSpeed > 0);
    }

    private void Turn(float dt)
    {
        var afterShot = _weaponWasFired && IsAlive(_activeWeapon) && IsAlive(_activeWeapon.TargetTransform) && IsAlive(_characterController);
        if (afterShot)
        {
            var target = _activeWeapon!.TargetTransform!.Position;
            var self = _characterController!.Transform.Position;
            _targetRotationDirection = new Vector3(target.X - self.X, 0, target.Z - self.Z);
            _currentRotationSpeed = _weaponFireRotationSpeed;
        }
        else _currentRotationSpeed += (_rotationSpeed - _currentRotationSpeed) * Math.Clamp(_weaponFireRotationFadeSpeed * dt, 0f, 1f);
        if (!IsAlive(_modelContainer) || _targetRotationDirection.LengthSquared() < 1e-10f) return;
        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(_targetRotationDirection.X, _targetRotationDirection.Z));
        _modelContainer.LocalRotation = Quaternion.Slerp(_modelContainer.LocalRotation, look, Math.Min(1f, _currentRotationSpeed * dt));
        if (afterShot)
        {
            _currentRotationSpeed = 0;
            _weaponWasFired = false;
        }
    }

    /// <summary>The first button jumps when standing on the ground (or on landing, pressed just before).</summary>
    public override void HandlePlayerInput(VirtualInputAction flags)
    {
        if ((flags & VirtualInputAction.Action1) == 0 || IsDead || _isIncapacitated || !MiniGameAllowsControl) return;
        _jumpRequestedUntil = Time.ScaledTime + JumpBufferSeconds;
    }

    /// <summary>A press this shortly before landing still jumps on landing.</summary>
    public const float JumpBufferSeconds = 0.15f;

    private double _jumpRequestedUntil = double.NegativeInfinity;

    /// <summary>Upward speed of the jump in progress (0 on the ground).</summary>
    public float VerticalSpeed => _verticalSpeed;

    public bool TryApplyDamage(float damage, Vector3 knockback)
    {
        if (IsDead || IsInvulnerable || _isIncapacitated || !float.IsFinite(damage)) return false;
        Health -= damage;
        if (knockback.LengthSquared() >= 1e-10f) _knockback.Add(knockback);
        _invulnerableUntil = Time.ScaledTime + _invulnerabilityDurationBase;
        SetFlash(1f);
        if (Health > 0) return true;
        // Only the hit that takes the avatar down is logged: a line for every hit of a crowd would flood the log.
        Log.Info(DamageLog, PlayerData?.PlayerName ?? "", damage.ToString(CultureInfo.InvariantCulture));
        Incapacitate();
        return true;
    }

    private void Incapacitate()
    {
        _isIncapacitated = true;
        _currentSpeed = 0;
        if (IsAlive(_modelContainer)) _modelContainer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        OnIncapacitated?.Invoke(this);
    }

    // The hit flash: the invulnerable colour on the body's emission, fading to black over the invulnerability.
    private void UpdateFlash()
    {
        if (_invulnerabilityDurationBase <= 0) return;
        var left = (float)((_invulnerableUntil - Time.ScaledTime) / _invulnerabilityDurationBase);
        if (left >= -0.5f) SetFlash(Math.Clamp(left, 0f, 1f));
    }

    private void SetFlash(float amount)
    {
        var c = _playerInvulnerableColor;
        var emission = Color.FromFloats(c.R / 255f * amount, c.G / 255f * amount, c.B / 255f * amount, 1f);
        _placeholderMaterial?.SetColor(Shader.EmissionColorId, emission);
        if (PlayerModelMaterial is { } model) model.EmissionColor = emission;
    }

    internal static Color ToColor(Vector4 c) => Color.FromFloats(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), 1f);
}
