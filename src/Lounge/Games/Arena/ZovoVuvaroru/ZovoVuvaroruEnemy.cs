using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// An enemy: walks on its character controller towards the nearest standing avatar, strikes it with its melee weapon
/// when near, and dies when its health reaches zero (noticed in its next frame). Its target and attack are refreshed
/// every few frames, the offset drawn per enemy, so many enemies spread the work over frames.
/// </summary>
public sealed class ZovoVuvaroruEnemy : Behaviour, IZovoVuvaroruEntity
{
    public const int MaxAiDelayFrames = 5;

    internal CharacterController? _characterController;
    internal float _speedBase = 1f;
    internal float _healthBase = 2f;
    internal ZovoVuvaroruBaseWeapon? _weapon;

    private Vector3 _gravityVector;
    private float _speed;
    private Transform? _targetTransform;
    private ZovoVuvaroruScenePlayer? _currentAttackTarget;
    private int _aiIdleFrameCount;
    private int _aiUpdateFramesDelay;
    private float _shortestPlayerDistance = float.PositiveInfinity;
    private Push _knockback;

    public int EnemyId { get; set; }

    /// <summary>The crowd that keeps it apart from the other enemies; none: it walks through them.</summary>
    public EnemyCrowd? Crowd { get; set; }

    // Where the crowd filed it this frame (-1: not filed).
    internal int CrowdSlot { get; set; } = -1;
    public bool IsDead { get; set; }
    public float Health { get; set; }
    public float Speed => _speed;

    /// <summary>The player whose shot last damaged this enemy.</summary>
    public PlayerData? LastHitBy { get; set; }

    public ZovoVuvaroruScenePlayer? CurrentTarget => _currentAttackTarget;
    public ZovoVuvaroruBaseWeapon? Weapon => _weapon;
    public CharacterController? CharacterController => _characterController;

    /// <summary>The avatars it picks from, in the host's map order; the running host controller's when none is given.</summary>
    public IReadOnlyList<ZovoVuvaroruScenePlayer?>? PossibleTargets { get; set; }

    public event Action<ZovoVuvaroruEnemy>? OnEnemyKilled;

    /// <summary>Ready for a wave: alive, its base speed and its health times the multiplier, its AI offset.</summary>
    public void Configure(float healthMultiplier, int aiDelayFrames)
    {
        IsDead = false;
        _gravityVector = Physics.Gravity;
        _speed = _speedBase;
        Health = _healthBase * (float.IsFinite(healthMultiplier) ? healthMultiplier : 1f);
        _aiUpdateFramesDelay = Math.Clamp(aiDelayFrames, 0, MaxAiDelayFrames);
        _aiIdleFrameCount = 0;
        LastHitBy = null;
        _knockback.Clear();
        if (IsAlive(_weapon) && IsAlive(_characterController)) _weapon.Configure(_characterController.Transform);
    }

    protected override void Update()
    {
        if (IsDead) return;
        if (CheckHealth()) return;
        if (++_aiIdleFrameCount >= _aiUpdateFramesDelay)
        {
            RefreshTarget();
            TryAttack();
            _aiIdleFrameCount = 0;
        }
        Move(Time.DeltaTime);
    }

    /// <summary>Dies when the health is gone; true when it did.</summary>
    public bool CheckHealth()
    {
        if (Health > 0) return false;
        SetEnemyDead();
        return true;
    }

    public void SetEnemyDead()
    {
        if (IsDead) return;
        IsDead = true;
        OnEnemyKilled?.Invoke(this);
    }

    /// <summary>The nearest avatar that still exists and stands; on equal distances the later one in the map.</summary>
    public void RefreshTarget()
    {
        _shortestPlayerDistance = float.PositiveInfinity;
        _currentAttackTarget = null;
        var position = Transform.Position;
        if ((PossibleTargets ?? ZovoVuvaroruMGC.Current?.Avatars) is { } targets)
            for (var i = 0; i < targets.Count; i++)
            {
                var avatar = targets[i];
                if (!IsAlive(avatar) || avatar.IsIncapacitated || avatar.IsDead || avatar.CharacterController is not { } body || !IsAlive(body)) continue;
                var distance = Vector3.Distance(position, body.Transform.Position);
                if (distance <= _shortestPlayerDistance)
                {
                    _shortestPlayerDistance = distance;
                    _currentAttackTarget = avatar;
                }
            }
        _targetTransform = _currentAttackTarget?.CharacterController?.Transform;
        if (IsAlive(_weapon)) _weapon.SetTarget(_currentAttackTarget);
    }

    private void TryAttack()
    {
        if (!IsAlive(_weapon) || _weapon.InCooldown) return;
        _weapon.DistanceToTarget = _shortestPlayerDistance;
        _weapon.TryUseWeapon();
    }

    private void Move(float dt)
    {
        if (!IsAlive(_characterController)) return;
        var motion = _knockback.Step(dt);
        var position = Transform.Position;
        if (IsAlive(_targetTransform))
        {
            var target = _targetTransform.Position;
            var way = new Vector3(target.X - position.X, 0, target.Z - position.Z) + _gravityVector;
            way = way.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(way);
            motion += way * _speed * dt;
            var look = new Vector3(target.X - position.X, 0, target.Z - position.Z);
            if (look.LengthSquared() > 1e-8f)
            {
                // A turn too small to see is not made: each turn also moves the body in the physics world.
                var turn = TransformMath.LookRotation(look, Vector3.UnitY);
                if (MathF.Abs(Quaternion.Dot(turn, Transform.LocalRotation)) < 1 - 1e-5f) Transform.LocalRotation = turn;
            }
        }
        else motion += _gravityVector * dt;
        if (Crowd is { } crowd)
        {
            crowd.Build();
            motion += crowd.Separation(CrowdSlot, position);
        }
        if (motion != Vector3.Zero) _characterController.Move(motion);
    }

    public bool TryApplyDamage(float damage, Vector3 knockback)
    {
        if (IsDead || !float.IsFinite(damage)) return false;
        Health -= damage;
        if (knockback.LengthSquared() >= 1e-10f) _knockback.Add(knockback);
        return true;
    }
}
