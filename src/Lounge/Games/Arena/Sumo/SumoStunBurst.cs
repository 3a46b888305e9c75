using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// A hard hit's stun burst, shown for a while and then put away: the device keeps the bursts it made and plays a
/// resting one again at the next hard hit, so hits in a busy match make no new objects.
/// </summary>
internal sealed class SumoStunBurst : Behaviour
{
    /// <summary>The most bursts a device shows at once; a hit past it starts the oldest again.</summary>
    public const int MaxBursts = 8;

    private static readonly DeviceLocal<List<SumoStunBurst>> s_bursts = new(static () => []);

    private ParticleSystem? _particles;
    private float _left;

    /// <summary>
    /// Plays a burst at the point for <paramref name="seconds"/>: a resting one of the device's, else a new one, or
    /// with <see cref="MaxBursts"/> showing, the oldest again.
    /// </summary>
    public static SumoStunBurst Play(Vector3 point, float seconds)
    {
        var bursts = s_bursts.Value;
        SumoStunBurst? burst = null;
        SumoStunBurst? oldest = null;
        for (var i = bursts.Count - 1; i >= 0; i--)
        {
            var candidate = bursts[i];
            // A burst goes with the scene it was made in.
            if (!IsAlive(candidate))
            {
                bursts.RemoveAt(i);
                continue;
            }
            if (burst is null && !candidate.GameObject.ActiveSelf) burst = candidate;
            if (oldest is null || candidate._left < oldest._left) oldest = candidate;
        }
        if (burst is null && bursts.Count >= MaxBursts && oldest is not null)
        {
            burst = oldest;
            burst._particles?.Stop(clear: true);
            burst.GameObject.SetActive(false);
        }
        if (burst is null)
        {
            var made = SumoBallBlueprint.StunBurst(null);
            burst = made.AddComponent<SumoStunBurst>();
            burst._particles = made.GetComponent<ParticleSystem>();
            if (burst._particles is not null) burst._particles.StopAction = ParticleStopAction.Disable;
            bursts.Add(burst);
        }
        burst.Transform.Position = point;
        burst._left = seconds;
        if (!burst.GameObject.ActiveSelf)
        {
            burst.GameObject.SetActive(true);
            burst._particles?.Clear();
            burst._particles?.Play();
        }
        return burst;
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        _particles?.Stop(clear: true);
        GameObject.SetActive(false);
    }
}
