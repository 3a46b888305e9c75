using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Template;

/// <summary>
/// The template game's walking avatar: the first stick walks it on the ground (gravity keeps it down), Action1 gives a
/// one-frame upward push, and the model turns towards where it walks. Bots pick a new stick value every 0.2 to 0.5 s.
/// </summary>
public sealed class TemplateScenePlayer : ScenePlayerBehaviour
{
    /// <summary>How fast the model turns towards the walking direction (a share of the way a second).</summary>
    public const float FacingTurnRate = 40f;

    /// <summary>Action1 moves the avatar once by the gravity times this, times the frame time.</summary>
    public const float PushGravityFactor = -10f;

    public const float MinimumInputLength = 1e-5f;
    public const float MinimumDirectionLengthSquared = 1e-10f;

    /// <summary>Gravity of the avatar's mover (units a second).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    internal float _playerSpeed = 4f;
    internal Vector2 _botAiTickRateRange = new(0.2f, 0.5f);

    // Each copy makes its own mover: a blueprint's copies would otherwise share the blueprint's.
    [CloneIgnore] private TemplateCharacterMover? _characterController;

    private Vector3 _gravityVector;
    private Vector3 _movementVector;
    private Vector3 _inputDirection;
    private Vector3 _facingDirection;
    private Vector2 _botAnalogInput;
    private float _botAiTickTime;

    /// <summary>The avatar's mover: walks it and keeps it on the ground of its spawn point's height.</summary>
    public TemplateCharacterMover CharacterController => _characterController ??= new();

    public Vector3 FacingDirection => _facingDirection;

    public Vector2 BotAnalogInput => _botAnalogInput;

    /// <summary>Game time of the bot's next stick decision.</summary>
    public float BotAiTickTime => _botAiTickTime;

    protected override void Start()
    {
        base.Start();
        _gravityVector = Gravity;
        CharacterController.Attach(Transform);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (IsAlive(_renderGroup)) _renderGroup.Position = Transform.Position;
        base.Update();
        if (PlayerData?.PlayerBehaviour is not { } behaviour) return;
        Move(behaviour.Analog1Input, dt);
    }

    private void Move(Vector2 stick, float dt)
    {
        var input = new Vector3(stick.X, 0f, stick.Y);
        var length = input.Length();
        _inputDirection = length <= MinimumInputLength || !float.IsFinite(length) ? Vector3.Zero : input / length;
        if (_inputDirection.LengthSquared() >= MinimumDirectionLengthSquared)
        {
            _facingDirection = _inputDirection;
            _movementVector = _inputDirection * _playerSpeed;
        }
        else _movementVector = Vector3.Zero;
        CharacterController.Move((_movementVector + _gravityVector) * dt);
        if (_facingDirection != Vector3.Zero && IsAlive(PlayerObject))
        {
            var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_facingDirection.X, _facingDirection.Z), 0f, 0f);
            PlayerObject.Transform.LocalRotation = Quaternion.Slerp(PlayerObject.Transform.LocalRotation, look, Math.Clamp(FacingTurnRate * dt, 0f, 1f));
        }
    }

    public override void HandlePlayerInput(VirtualInputAction flags)
    {
        if ((flags & VirtualInputAction.Action1) != 0) CharacterController.Move(_gravityVector * PushGravityFactor * Time.DeltaTime);
    }

    public override void UpdateBotBehaviour()
    {
        var now = (float)Time.ScaledTime;
        if (now < _botAiTickTime || PlayerData?.PlayerBehaviour is not { } behaviour) return;
        var random = Runtime.Random;
        var (min, max) = (_botAiTickRateRange.X, _botAiTickRateRange.Y);
        _botAiTickTime = now + min + (float)random.NextDouble() * (max - min);
        _botAnalogInput += new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
        if (_botAnalogInput.LengthSquared() > 1f) _botAnalogInput = Vector2.Normalize(_botAnalogInput);
        behaviour.SetAnalogInput(AnalogInputIndex.Analog1, _botAnalogInput);
    }

    /// <summary>Back to the spawn point, standing on its ground.</summary>
    public void ResetScenePlayer()
    {
        if (!IsAlive(SpawnPoint)) return;
        Transform.Position = SpawnPoint.Transform.Position;
        CharacterController.Attach(Transform);
    }
}

/// <summary>
/// A kinematic walker on a flat ground: moves its transform by a step and never lets it sink below the ground's
/// height, taken where it was attached.
/// </summary>
public sealed class TemplateCharacterMover
{
    private Transform? _transform;
    private float _groundY;

    public bool IsGrounded { get; private set; }

    public float GroundY => _groundY;

    public void Attach(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _groundY = transform.Position.Y;
        IsGrounded = true;
    }

    public void Move(Vector3 step)
    {
        if (_transform is null || !float.IsFinite(step.X) || !float.IsFinite(step.Y) || !float.IsFinite(step.Z)) return;
        var next = _transform.Position + step;
        IsGrounded = next.Y <= _groundY;
        if (IsGrounded) next.Y = _groundY;
        _transform.Position = next;
    }
}
