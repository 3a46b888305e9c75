using Lounge.Engine;
using Lounge.Engine.Audio;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Sumo's generated effects (the scene has no sound files): thuds of balls meeting, whistles of a ball falling away,
/// the dash's whoosh, the crate's drop, landing and pick-up, and the power-ups' shots, windups, effects and the
/// bomb's tick, tock and blast. Each is a pitch sweep with a little noise under a
/// fast decay, peaking at <see cref="Level"/>, under the menu music's loudest notes; made once per device.
/// </summary>
public static class SumoSounds
{
    /// <summary>The loudest sample of any effect: the menu music's bass and arpeggio together reach about 0.34.</summary>
    public const float Level = 0.28f;

    public const string Hit = "sumo_hit";
    public const string HitSoft = "sumo_hit_soft";
    public const string HitHigh = "sumo_hit_high";
    public const string Fall = "sumo_fall";
    public const string FallLong = "sumo_fall_long";
    public const string Dash = "sumo_dash";
    public const string PlaneDrop = "sumo_crate_drop";
    public const string Grab = "sumo_crate_grab";
    public const string CrateLands = "sumo_crate_lands";
    public const string Shot = "sumo_shot";
    public const string Windup = "sumo_windup";
    public const string FreezeRay = "sumo_freeze_ray";
    public const string Grow = "sumo_powerup_grow";
    public const string Shrink = "sumo_powerup_shrink";
    public const string Ghost = "sumo_powerup_ghost";
    public const string Freeze = "sumo_powerup_freeze";
    public const string BombStuck = "sumo_bomb_stuck";
    public const string BombTick = "sumo_bomb_tick";
    public const string BombTock = "sumo_bomb_tock";
    public const string BombBlast = "sumo_bomb_blast";

    /// <summary>One effect: a sine sweeping from one frequency to another, mixed with noise, under an attack-decay envelope.</summary>
    public readonly record struct Sweep(float FromHz, float ToHz, float Seconds, float Noise = 0f, float Attack = 0.004f, float Decay = 1f);

    private static readonly Dictionary<string, Sweep[]> s_sweeps = new()
    {
        [Hit] = [new(180f, 70f, 0.16f, Noise: 0.35f, Decay: 6f)],
        [HitSoft] = [new(140f, 60f, 0.2f, Noise: 0.25f, Decay: 5f)],
        [HitHigh] = [new(260f, 110f, 0.13f, Noise: 0.4f, Decay: 7f)],
        [Fall] = [new(900f, 180f, 0.7f, Decay: 0.8f)],
        [FallLong] = [new(1100f, 150f, 0.95f, Noise: 0.05f, Decay: 0.6f)],
        [Dash] = [new(300f, 900f, 0.22f, Noise: 0.7f, Attack: 0.02f, Decay: 3f)],
        [PlaneDrop] = [new(520f, 400f, 0.25f, Decay: 1.2f), new(400f, 300f, 0.3f, Decay: 1.5f)],
        [Grab] = [new(660f, 990f, 0.08f, Decay: 0.5f), new(990f, 1320f, 0.14f, Decay: 2f)],
        [CrateLands] = [new(120f, 50f, 0.25f, Noise: 0.5f, Decay: 5f)],
        [Shot] = [new(400f, 1200f, 0.15f, Noise: 0.3f, Decay: 2f)],
        [Windup] = [new(250f, 800f, 0.4f, Attack: 0.1f, Decay: 0.3f)],
        [FreezeRay] = [new(1500f, 3000f, 0.3f, Noise: 0.4f, Attack: 0.01f, Decay: 1.5f)],
        [Grow] = [new(200f, 520f, 0.35f, Decay: 0.8f)],
        [Shrink] = [new(720f, 240f, 0.3f, Decay: 1f)],
        [Ghost] = [new(500f, 700f, 0.2f, Attack: 0.05f, Decay: 0.5f), new(700f, 440f, 0.35f, Decay: 1f)],
        [Freeze] = [new(2400f, 1600f, 0.25f, Noise: 0.3f, Decay: 1.5f)],
        [BombStuck] = [new(300f, 200f, 0.12f, Noise: 0.2f, Decay: 3f)],
        [BombTick] = [new(1800f, 1500f, 0.05f, Noise: 0.15f, Attack: 0.001f, Decay: 4f)],
        [BombTock] = [new(1000f, 820f, 0.06f, Noise: 0.15f, Attack: 0.001f, Decay: 4f)],
        [BombBlast] = [new(90f, 35f, 0.7f, Noise: 0.8f, Decay: 2f)],
    };

    private static readonly DeviceLocal<Dictionary<string, AudioClip>> s_clips = new(static () => []);

    /// <summary>The names of every effect.</summary>
    public static IReadOnlyCollection<string> Names => s_sweeps.Keys;

    /// <summary>The effect's mono samples at <see cref="ToneSynth.DefaultSampleRate"/>.</summary>
    public static float[] Samples(string name)
    {
        var sweeps = s_sweeps[name];
        var total = 0;
        foreach (var sweep in sweeps) total += SampleCount(sweep);
        var samples = new float[total];
        // A fixed seed: the same effect sounds the same on every device and run.
        var noise = new Random(name.Length * 7919 + sweeps.Length);
        var offset = 0;
        foreach (var sweep in sweeps)
        {
            var count = SampleCount(sweep);
            Render(sweep, samples.AsSpan(offset, count), noise);
            offset += count;
        }
        return samples;
    }

    /// <summary>The effect's clip on this device.</summary>
    public static AudioClip Clip(string name)
    {
        var clips = s_clips.Value;
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = AudioClip.Create(name, Samples(name), ToneSynth.DefaultSampleRate);
        return clip;
    }

    private static int SampleCount(Sweep sweep) => (int)Math.Round(sweep.Seconds * (double)ToneSynth.DefaultSampleRate);

    private static void Render(Sweep sweep, Span<float> destination, Random noise)
    {
        const double rate = ToneSynth.DefaultSampleRate;
        var phase = 0.0;
        var peak = 0f;
        for (var i = 0; i < destination.Length; i++)
        {
            var t = i / rate;
            var along = destination.Length <= 1 ? 0 : i / (double)(destination.Length - 1);
            // An exponential sweep sounds even across octaves.
            var hz = sweep.FromHz * Math.Pow(sweep.ToHz / sweep.FromHz, along);
            phase += 2 * Math.PI * hz / rate;
            var envelope = (t < sweep.Attack ? t / sweep.Attack : 1.0) * Math.Exp(-sweep.Decay * along * 3) * (1 - along);
            var sample = (1 - sweep.Noise) * Math.Sin(phase) + sweep.Noise * (noise.NextDouble() * 2 - 1);
            destination[i] = (float)(sample * envelope);
            peak = Math.Max(peak, Math.Abs(destination[i]));
        }
        if (peak <= 0) return;
        var gain = Level / peak;
        for (var i = 0; i < destination.Length; i++) destination[i] *= gain;
    }
}
