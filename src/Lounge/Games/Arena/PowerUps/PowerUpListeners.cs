using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>On an avatar's hit-listener object: the avatar's give-skill handler, for the crates that touch it.</summary>
public sealed class PowerUpGiveSkillListener : Behaviour
{
    public const string MissingHandlerError = "[PowerUpGiveSkillListener] {0} has no IPowerUpGiveSkillHandler component";

    private GameObject? _giveSkillHandlerObject;

    /// <summary>The object carrying the handler; setting it looks the handler up.</summary>
    public GameObject? GiveSkillHandlerObject
    {
        get => _giveSkillHandlerObject;
        set
        {
            _giveSkillHandlerObject = value;
            Resolve();
        }
    }

    public IPowerUpGiveSkillHandler? GiveSkillHandler { get; private set; }

    // A copy points at the copy's own handler object: look it up again.
    protected override void Awake() => Resolve();

    private void Resolve()
    {
        GiveSkillHandler = null;
        if (!IsAlive(_giveSkillHandlerObject)) return;
        GiveSkillHandler = _giveSkillHandlerObject.GetComponent<IPowerUpGiveSkillHandler>();
        if (GiveSkillHandler is null) Log.Error(MissingHandlerError, _giveSkillHandlerObject.Name);
    }
}

/// <summary>On an avatar's hit-listener object: the avatar's projectile-hit handler, and the object's contacts relayed.</summary>
public sealed class PowerUpProjectileHitListener : Behaviour
{
    public const string MissingHandlerError = "[PowerUpProjectileHitListener] {0} has no IPowerUpProjectileHitHandler component";

    private GameObject? _hitHandlerObject;

    public GameObject? ProjectileHitHandlerObject
    {
        get => _hitHandlerObject;
        set
        {
            _hitHandlerObject = value;
            Resolve();
        }
    }

    public IPowerUpProjectileHitHandler? ProjectileHitHandler { get; private set; }

    public event Action<Collision>? CollisionEnterEvent;

    public event Action<Collider>? TriggerEnterEvent;

    protected override void Awake() => Resolve();

    protected override void OnCollisionEnter(Collision collision) => CollisionEnterEvent?.Invoke(collision);

    protected override void OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other);

    private void Resolve()
    {
        ProjectileHitHandler = null;
        if (!IsAlive(_hitHandlerObject)) return;
        ProjectileHitHandler = _hitHandlerObject.GetComponent<IPowerUpProjectileHitHandler>();
        if (ProjectileHitHandler is null) Log.Error(MissingHandlerError, _hitHandlerObject.Name);
    }
}
