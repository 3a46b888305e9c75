using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// On a ball's body: a touch of two balls plays one hit sound, louder with their relative speed, and a hard one
/// bursts stun particles at the contact. The first of the two to hear the contact handles it for both.
/// </summary>
public sealed class SumoPlayerHitHandler : Behaviour
{
    public const string MissingHandlerError = "[SumoPlayerHitHandler] Hit listener has no SumoPlayerHitHandler component";

    internal float _stunVelocityThreshold = 3f;
    internal float _stunParticleDuration = 1f;

    private bool _ignoreCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision?.GameObject is not { } other || !SumoObjectTag.Has(other, SumoObjectTag.HitListener)) return;
        if (_ignoreCollision)
        {
            _ignoreCollision = false;
            return;
        }
        if (other.GetComponent<SumoPlayerHitHandler>() is not { } handler)
        {
            Log.Error(MissingHandlerError);
            return;
        }
        handler._ignoreCollision = true;
        // The speed at which they met: by the time the contact is told, the bodies already move apart.
        var relativeSpeed = collision.RelativeVelocity.Length();
        SumoAudioController.DoesInstanceExist()?.PlayPlayerHitSfx(relativeSpeed);
        if (relativeSpeed < _stunVelocityThreshold || collision.ContactCount == 0) return;
        SumoStunBurst.Play(collision.GetContact(0).Point, _stunParticleDuration);
    }
}
