using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Template;

/// <summary>
/// The template game's walking avatar: the first stick walks it on its character controller (gravity keeps it on the
/// ground), Action1 gives a one-frame upward push, and the model turns towards where it walks. The walk stays inside
/// the square of <see cref="WalkBound"/> around the scene's centre, so that the avatar never leaves its ground. Bots
/// pick a new stick value every 0.2 to 0.5 s.
/// </summary>
public sealed class TemplateScenePlayer : ScenePlayerBehaviour
{
    /// <summary>How fast the model turns towards the walking direction (a share of the way a second).</summary>
    public const float FacingTurnRate = 40f;

    /// <summary>Action1 moves the avatar once by the gravity times this, times the frame time.</summary>
    public const float PushGravityFactor = -10f;

    public const float MinimumInputLength = 1e-5f;
    public const float MinimumDirectionLengthSquared = 1e-10f;

    internal float _playerSpeed = 4f;
    internal float _walkBound = float.PositiveInfinity;
    internal Vector2 _botAiTickRateRange = new(0.2f, 0.5f);
    internal CharacterController? _characterController;

    private Vector3 _gravityVector;
    private Vector3 _movementVector;
    private Vector3 _inputDirection;
    private Vector3 _facingDirection;
    private Vector2 _botAnalogInput;
    private float _botAiTickTime;

    /// <summary>The avatar's capsule on the scene's ground.</summary>
    public CharacterController? CharacterController => _characterController;

    /// <summary>How far from the scene's centre, along X and along Z, the avatar may walk.</summary>
    public float WalkBound => _walkBound;

    public Vector3 FacingDirection => _facingDirection;

    public Vector2 BotAnalogInput => _botAnalogInput;

    /// <summary>Game time of the bot's next stick decision.</summary>
    public float BotAiTickTime => _botAiTickTime;

    protected override void Start()
    {
        base.Start();
        _gravityVector = Physics.Gravity;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (IsAlive(_renderGroup) && IsAlive(_characterController)) _renderGroup.Position = _characterController.Transform.Position;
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
        MoveWithin((_movementVector + _gravityVector) * dt);
        if (_facingDirection != Vector3.Zero && IsAlive(PlayerObject))
        {
            var look = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_facingDirection.X, _facingDirection.Z), 0f, 0f);
            PlayerObject.Transform.LocalRotation = Quaternion.Slerp(PlayerObject.Transform.LocalRotation, look, Math.Clamp(FacingTurnRate * dt, 0f, 1f));
        }
    }

    public override void HandlePlayerInput(VirtualInputAction flags)
    {
        if ((flags & VirtualInputAction.Action1) != 0) MoveWithin(_gravityVector * PushGravityFactor * Time.DeltaTime);
    }

    // The controller's move with its sideways part cut where it would cross the walk's bound.
    private void MoveWithin(Vector3 motion)
    {
        if (!IsAlive(_characterController)) return;
        var at = _characterController.Transform.Position;
        var bound = _walkBound;
        motion.X = Math.Clamp(at.X + motion.X, -bound, bound) - at.X;
        motion.Z = Math.Clamp(at.Z + motion.Z, -bound, bound) - at.Z;
        _characterController.Move(motion);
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

    /// <summary>Back to the spawn point, the physics world told at once.</summary>
    public void ResetScenePlayer()
    {
        if (!IsAlive(SpawnPoint) || !IsAlive(_characterController)) return;
        _characterController.Transform.Position = SpawnPoint.Transform.Position;
        Physics.SyncTransforms();
    }
}
