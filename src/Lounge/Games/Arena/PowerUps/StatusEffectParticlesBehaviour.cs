using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>The particles that follow a player while an effect lasts; stopped when it ends, removed once they faded.</summary>
public sealed class StatusEffectParticlesBehaviour : Behaviour
{
    public List<ParticleSystem> ParticleSystems { get; } = [];

    /// <summary>Seconds between the stop and the removal, so emitted particles fade out.</summary>
    public float TimeToDestroy { get; set; } = 2f;

    public void StopAndDestroy()
    {
        foreach (var system in ParticleSystems)
            if (IsAlive(system)) system.Stop();
        Destroy(GameObject, TimeToDestroy);
    }
}
