using Lounge.Engine;
using Lounge.Engine.Audio;

namespace Lounge.Screens.Host;

/// <summary>
/// The menu's music, generated once per device: a soft eight-bar loop (C, A minor, F, G at 112 beats a minute) of an
/// arpeggio over a bass line, mixed from sine tones.
/// </summary>
public static class MenuMusic
{
    public const string ClipName = "menu_music";
    public const float BeatsPerMinute = 112f;

    private static readonly DeviceLocal<AudioClip?> s_clip = new();

    // Each chord: bass root, then the three notes the arpeggio walks (Hz).
    private static readonly float[][] s_chords =
    [
        [130.81f, 261.63f, 329.63f, 392.00f],
        [110.00f, 220.00f, 261.63f, 329.63f],
        [87.31f, 174.61f, 220.00f, 261.63f],
        [98.00f, 196.00f, 246.94f, 293.66f],
    ];

    public static AudioClip Clip => s_clip.Value ??= Create();

    /// <summary>Low enough for tones under 1.6 kHz, and half the memory of the usual rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>The loop's samples (mono, -1..1) at the sample rate: two bars of each chord.</summary>
    public static float[] Samples(int sampleRate = SampleRate)
    {
        var beat = 60f / BeatsPerMinute;
        var bass = new List<Tone>();
        var arpeggio = new List<Tone>();
        foreach (var chord in s_chords)
        {
            // Two bars of four beats: a bass note each half bar, the arpeggio in eighths (up, then down).
            for (var half = 0; half < 4; half++) bass.Add(new Tone(chord[0], beat * 2, Volume: 0.22f, Attack: 0.02f, Release: 0.25f));
            for (var step = 0; step < 16; step++)
            {
                var index = (step % 4) switch { 0 => 1, 1 => 2, 2 => 3, _ => 2 };
                arpeggio.Add(new Tone(chord[index] * (step % 8 >= 4 ? 2f : 1f), beat / 2, Volume: 0.12f, Attack: 0.01f, Release: 0.12f));
            }
        }
        var low = ToneSynth.Synthesize(bass.ToArray(), sampleRate);
        var high = ToneSynth.Synthesize(arpeggio.ToArray(), sampleRate);
        var mixed = new float[Math.Max(low.Length, high.Length)];
        for (var i = 0; i < mixed.Length; i++)
            mixed[i] = Math.Clamp((i < low.Length ? low[i] : 0f) + (i < high.Length ? high[i] : 0f), -1f, 1f);
        return mixed;
    }

    private static AudioClip Create() => AudioClip.Create(ClipName, Samples(), SampleRate);
}
