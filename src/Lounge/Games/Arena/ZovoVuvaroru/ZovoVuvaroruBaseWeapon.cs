using System.Numerics;
using Lounge.Engine;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// A fighter's weapon: its damage, range, knockback and cooldown, the transform it acts from and its target. The
/// cooldown runs on game time: a weapon used at time t is ready again from t plus the cooldown.
/// </summary>
public abstract class ZovoVuvaroruBaseWeapon : Behaviour
{
    internal ZovoVuvaroruWeaponType _weaponType = ZovoVuvaroruWeaponType.Starter;
    internal GameObject? _model;
    internal float _baseDamage = 1f;
    internal float _baseRange = 5f;
    internal float _baseKnockback = 1f;
    internal float _cooldownBaseDuration = 1f;

    private double _readyAt = double.NegativeInfinity;

    public ZovoVuvaroruWeaponType WeaponType => _weaponType;
    public Transform? WeaponOrigin { get; private set; }
    public float Damage { get; set; }
    public float Range { get; set; }
    public float Knockback { get; set; }
    public float CooldownDuration { get; set; }
    public Transform? TargetTransform { get; protected set; }
    public float DistanceToTarget { get; set; } = float.PositiveInfinity;
    public Transform? ProjectilesContainer { get; set; }
    public GameObject? Model => _model;

    /// <summary>Whether the last use is less than the cooldown ago.</summary>
    public bool InCooldown => Time.ScaledTime < _readyAt;

    protected override void Awake()
    {
        base.Awake();
        ResetNumbers();
    }

    /// <summary>Damage, range, knockback and cooldown back at the weapon's base values.</summary>
    public void ResetNumbers()
    {
        Damage = _baseDamage;
        Range = _baseRange;
        Knockback = _baseKnockback;
        CooldownDuration = _cooldownBaseDuration;
    }

    /// <summary>Acts when it can; true when it fired or struck.</summary>
    public abstract bool TryUseWeapon();

    public virtual void SetTarget(IZovoVuvaroruEntity? target) { }

    public virtual void Configure(Transform origin) => WeaponOrigin = origin;

    public void StartWeaponCooldown() => _readyAt = Time.ScaledTime + Math.Max(0f, CooldownDuration);

    /// <summary>The weapon ready at once (a new round).</summary>
    public void ClearCooldown() => _readyAt = double.NegativeInfinity;

    /// <summary>Mounts the model on a bone: parented with no offset.</summary>
    public void SetModelParent(Transform parent)
    {
        if (!IsAlive(_model)) return;
        _model.Transform.SetParent(parent, worldPositionStays: true);
        _model.Transform.LocalPosition = Vector3.Zero;
        _model.Transform.LocalRotation = Quaternion.Identity;
    }

    protected static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
    }
}
