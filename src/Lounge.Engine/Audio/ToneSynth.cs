/*
 * Turns tone descriptions into float sample buffers by computing a sine or square wave under a
 * linear attack and release envelope. Both Synthesize overloads size their array with SampleCount
 * and fill it through Render, which also accepts a caller's own span. Each tone is validated
 * before it is counted or rendered, and no state is kept between calls.
 */
namespace Lounge.Engine.Audio;

/// <summary>Makes mono samples (-1..1) of simple tones for interface sounds.</summary>
public static class ToneSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Rounds to the nearest sample, so 0.25 s at 44100 Hz gives 11025; a duration of 0 gives none.
    /// </summary>
    public static int SampleCount(Tone tone, int sampleRate = DefaultSampleRate)
    {
        Validate(tone, sampleRate);
        return (int)Math.Round(tone.Duration * (double)sampleRate);
    }

    public static float[] Synthesize(Tone tone, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(tone, sampleRate)];
        Render(tone, samples, sampleRate);
        return samples;
    }

    /// <summary>The tones one after another.</summary>
    public static float[] Synthesize(ReadOnlySpan<Tone> tones, int sampleRate = DefaultSampleRate)
    {
        var total = 0;
        foreach (var tone in tones) total += SampleCount(tone, sampleRate);
        var samples = new float[total];
        var offset = 0;
        foreach (var tone in tones)
        {
            // Repeats the count from the sizing pass, so the slices fill the array exactly; each
            // tone restarts at phase 0.
            var count = SampleCount(tone, sampleRate);
            Render(tone, samples.AsSpan(offset, count), sampleRate);
            offset += count;
        }
        return samples;
    }

    /// <summary>Writes the tone into <paramref name="destination"/>, one sample per slot.</summary>
    public static void Render(Tone tone, Span<float> destination, int sampleRate = DefaultSampleRate)
    {
        Validate(tone, sampleRate);
        // Timing follows the span's length, not tone.Duration, so the release ends with the
        // buffer.
        var length = destination.Length / (double)sampleRate;
        var attack = (double)tone.Attack;
        var release = (double)tone.Release;
        if (attack + release > length && attack + release > 0)
        {
            // With 0.01 s of room, ramps of 0.01 and 0.03 scale by 0.25 to 0.0025 and 0.0075,
            // meeting without overlap.
            var scale = length / (attack + release);
            attack *= scale;
            release *= scale;
        }
        var step = 2 * Math.PI * tone.Frequency / sampleRate;
        for (var i = 0; i < destination.Length; i++)
        {
            if (tone.Frequency == 0)
            {
                destination[i] = 0;
                continue;
            }
            var t = i / (double)sampleRate;
            var envelope = 1.0;
            if (attack > 0 && t < attack) envelope = t / attack;
            var left = length - t;
            if (release > 0 && left < release) envelope = Math.Min(envelope, left / release);
            var wave = Math.Sin(step * i);
            // The sine's sign gives the square wave; an exact 0 counts as high.
            if (tone.Waveform == ToneWaveform.Square) wave = wave >= 0 ? 1 : -1;
            destination[i] = (float)(wave * envelope * tone.Volume);
        }
    }

    private static void Validate(Tone tone, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        // The negated comparison also rejects NaN; above half the sample rate a tone would alias.
        if (!(tone.Frequency >= 0) || tone.Frequency > sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(tone), "A tone's frequency must lie between 0 and half the sample rate.");
        if (!(tone.Duration >= 0) || float.IsInfinity(tone.Duration)) throw new ArgumentOutOfRangeException(nameof(tone), "A tone's duration must be 0 or more.");
        if (!(tone.Volume >= 0 && tone.Volume <= 1)) throw new ArgumentOutOfRangeException(nameof(tone), "A tone's volume must lie in 0..1.");
        if (!(tone.Attack >= 0) || !(tone.Release >= 0)) throw new ArgumentOutOfRangeException(nameof(tone), "Attack and release must be 0 or more.");
    }
}
