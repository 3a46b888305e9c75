using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// A pooled shot: a kinematic trigger sphere that flies along its forward axis (−z) at a fixed speed, damages the
/// first entity it touches on its hit layers (pushing it away from the shot) and is used up by that contact, or
/// by its lifetime running out. A used-up shot keeps its body in the physics world, parked out of play below the
/// arena with its model hidden and touching no layer, so firing it again makes no new body.
/// </summary>
public sealed class ZovoVuvaroruProjectile : Behaviour
{
    internal float _speed = 2f;
    internal float _expirationTime = 5f;
    internal SphereCollider? _collider;
    internal GameObject? _model;

    /// <summary>Where a used-up shot waits, out of every camera's view and every contact.</summary>
    public static readonly Vector3 ParkingPosition = new(0, -1000, 0);

    private float _damage;
    private float _knockbackForce;
    private double _expiresAt;

    public bool IsActive { get; private set; }

    /// <summary>The player whose weapon fired this shot; credited with the kills it makes.</summary>
    public PlayerData? Owner { get; private set; }

    public float Speed => _speed;
    public float ExpirationTime => _expirationTime;

    public void EnableProjectile(int hitLayerMask, Vector3 position, Quaternion rotation, float damage, float knockback, PlayerData? owner)
    {
        Transform.Position = position;
        Transform.LocalRotation = rotation;
        _damage = damage;
        _knockbackForce = knockback;
        Owner = owner;
        if (IsAlive(_collider)) _collider.ExcludeLayers = ~hitLayerMask;
        IsActive = true;
        GameObject.SetActive(true);
        if (IsAlive(_model)) _model.SetActive(true);
        _expiresAt = Time.ScaledTime + _expirationTime;
    }

    public void DisableProjectile()
    {
        IsActive = false;
        if (IsAlive(_collider)) _collider.ExcludeLayers = ~0;
        if (IsAlive(_model)) _model.SetActive(false);
        Transform.Position = ParkingPosition;
    }

    protected override void Update()
    {
        if (!IsActive) return;
        if (Time.ScaledTime >= _expiresAt)
        {
            DisableProjectile();
            return;
        }
        var forward = Vector3.Transform(-Vector3.UnitZ, Transform.LocalRotation);
        Transform.Position += forward * _speed * Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other?.GameObject);

    /// <summary>The contact with an object: an entity on it or above it takes the damage; the shot is used up either way.</summary>
    public void Hit(GameObject? other)
    {
        if (!IsActive || ZovoVuvaroruEntities.Of(other) is not { } entity) return;
        var offset = other!.Transform.Position - Transform.Position;
        var away = offset.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
        if (entity is ZovoVuvaroruEnemy enemy && entity.TryApplyDamage(_damage, away * _knockbackForce)) enemy.LastHitBy = Owner;
        else if (entity is not ZovoVuvaroruEnemy) entity.TryApplyDamage(_damage, away * _knockbackForce);
        DisableProjectile();
    }
}

/// <summary>Finds the entity an object belongs to.</summary>
public static class ZovoVuvaroruEntities
{
    /// <summary>The enemy or avatar on the object or one of its parents, if any.</summary>
    public static IZovoVuvaroruEntity? Of(GameObject? other)
    {
        for (var at = other?.Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<ZovoVuvaroruEnemy>() is { } enemy) return enemy;
            if (at.GameObject.GetComponent<ZovoVuvaroruScenePlayer>() is { } avatar) return avatar;
        }
        return null;
    }
}
