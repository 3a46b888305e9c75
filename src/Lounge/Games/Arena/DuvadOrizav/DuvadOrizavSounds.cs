using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav's generated effects: the cannon's shot and its miss, a shape hit, and the thuds of a lane's and the
/// boat's damage. Each is made once per device; each plays with a random spread of pitch.
/// </summary>
public static class DuvadOrizavSounds
{
    public const float Level = 0.26f;

    public const string CannonFire = "duvadorizav_cannon_fire";
    public const string CannonMiss = "duvadorizav_cannon_miss";
    public const string ShapeHit = "duvadorizav_shape_hit";
    public const string LaneHit = "duvadorizav_lane_hit";
    public const string BoatHit = "duvadorizav_boat_hit";

    private static readonly Dictionary<string, Tone[]> s_tones = new()
    {
        [CannonFire] = [new(110f, 0.05f, ToneWaveform.Square, Level * 0.6f), new(82f, 0.12f, Volume: Level, Release: 0.08f)],
        [CannonMiss] = [new(98f, 0.06f, ToneWaveform.Square, Level * 0.5f), new(73f, 0.1f, Volume: Level * 0.8f, Release: 0.08f)],
        [ShapeHit] = [new(880f, 0.05f, Volume: Level), new(1319f, 0.12f, Volume: Level, Release: 0.08f)],
        [LaneHit] = [new(147f, 0.08f, ToneWaveform.Square, Level * 0.6f), new(110f, 0.14f, ToneWaveform.Square, Level * 0.6f, Release: 0.06f)],
        [BoatHit] = [new(65f, 0.22f, Volume: Level, Release: 0.12f)],
    };

    private static readonly DeviceLocal<Dictionary<string, AudioClip>> s_clips = new(static () => []);

    public static AudioClip Clip(string name)
    {
        var clips = s_clips.Value;
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = AudioClip.FromTones(name, s_tones[name]);
        return clip;
    }

    /// <summary>Plays the clip once at full volume, its pitch 1 ± up to <paramref name="pitchSpreadPercent"/> %.</summary>
    public static void Play(AudioClip? clip, float pitchSpreadPercent)
    {
        if (clip is null || AudioController.DoesInstanceExist() is not { } audio) return;
        var p = pitchSpreadPercent / 100f;
        var pitch = 1f + DuvadOrizavRandom.Range(-p, p);
        audio.PlaySfx(clip, false, 1f, pitch, 0f);
    }
}
