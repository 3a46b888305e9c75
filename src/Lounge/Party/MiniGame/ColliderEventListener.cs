using Lounge.Engine;

namespace Lounge.Party.MiniGame;

/// <summary>
/// Forwards its object's contact and trigger callbacks to configured events, so a game reacts to collisions of
/// objects it does not script. The physics layer of a game calls the six callbacks; an unset event is skipped.
/// </summary>
/// <typeparam name="TCollision">The physics layer's contact record.</typeparam>
/// <typeparam name="TCollider">The physics layer's collider.</typeparam>
public class ColliderEventListener<TCollision, TCollider> : Behaviour
{
    internal Action<TCollision>? _onCollisionEnterEvent;
    internal Action<TCollision>? _onCollisionStayEvent;
    internal Action<TCollision>? _onCollisionExitEvent;
    internal Action<TCollider>? _onTriggerEnterEvent;
    internal Action<TCollider>? _onTriggerStayEvent;
    internal Action<TCollider>? _onTriggerExitEvent;

    public void OnCollisionEnter(TCollision collision) => _onCollisionEnterEvent?.Invoke(collision);
    public void OnCollisionStay(TCollision collision) => _onCollisionStayEvent?.Invoke(collision);
    public void OnCollisionExit(TCollision collision) => _onCollisionExitEvent?.Invoke(collision);
    public void OnTriggerEnter(TCollider other) => _onTriggerEnterEvent?.Invoke(other);
    public void OnTriggerStay(TCollider other) => _onTriggerStayEvent?.Invoke(other);
    public void OnTriggerExit(TCollider other) => _onTriggerExitEvent?.Invoke(other);
}
