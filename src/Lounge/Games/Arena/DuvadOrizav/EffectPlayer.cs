using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// A one-shot or looping visual effect of the scene (a trail, a burst, smoke): played and stopped by the game, shown
/// through its object's sprites while it plays, and through its particles: a burst emits <see cref="BurstCount"/> at
/// once, a trail emits while it plays. A burst stops by itself after <see cref="Duration"/> seconds.
/// </summary>
public sealed class EffectPlayer : Behaviour
{
    private float _stopAt = float.PositiveInfinity;

    /// <summary>Seconds a play lasts; 0 or less: until stopped.</summary>
    public float Duration { get; set; }

    /// <summary>The object shown while playing (the effect's visuals); none: nothing is shown.</summary>
    public GameObject? Visual { get; set; }

    /// <summary>The particles it drives; none: only the visual shows.</summary>
    public ParticleSystem? Particles { get; set; }

    /// <summary>Particles emitted at once on each play; 0: the particles emit at their own rate while it plays.</summary>
    public int BurstCount { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many times it was played since the scene was built.</summary>
    public int Plays { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
        _stopAt = Duration > 0 ? (float)Time.ScaledTime + Duration : float.PositiveInfinity;
        if (IsAlive(Visual)) Visual.SetActive(true);
        if (!IsAlive(Particles)) return;
        if (BurstCount > 0) Particles.Emit(BurstCount);
        else Particles.Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        _stopAt = float.PositiveInfinity;
        if (IsAlive(Visual)) Visual.SetActive(false);
        if (IsAlive(Particles) && BurstCount == 0) Particles.Stop();
    }

    protected override void Update()
    {
        if (IsPlaying && Time.ScaledTime >= _stopAt) Stop();
    }
}
