/*
 * Checks the samples ToneSynth produces for single tones and sequences, then the clip made from a
 * tone. The expected counts come from duration times sample rate, so changing either moves the
 * sample windows as well.
 */
using Lounge.Engine.Audio;

namespace Lounge.Engine.Tests.Audio;

public sealed class ToneSynthTests
{
    [Fact]
    public void A_sine_tone_has_its_length_frequency_and_a_soft_start_and_end()
    {
        var samples = ToneSynth.Synthesize(new Tone(441, 0.1f, Volume: 0.5f), 44100);
        Assert.Equal(4410, samples.Length);
        Assert.True(samples.Max() <= 0.5f && samples.Max() > 0.49f);
        Assert.True(MathF.Abs(samples[0]) < 1e-6f && MathF.Abs(samples[^1]) < 0.01f);
        // Counts upward zero crossings, one per cycle. The tone has 44.1 cycles in 0.1 s, and the
        // range allows one either way for rounding at the ends.
        var rises = 0;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0) rises++;
        Assert.InRange(rises, 43, 45); // 441 Hz over 0.1 s
    }

    [Fact]
    public void A_square_tone_sits_at_plus_or_minus_its_volume_between_the_ramps()
    {
        var samples = ToneSynth.Synthesize(new Tone(100, 0.2f, ToneWaveform.Square, 0.3f, Attack: 0.01f, Release: 0.01f), 8000);
        // Each 0.01 s ramp is 80 of the 1600 samples, so samples 200 to 1399 lie clear of both.
        // The absolute value covers the negative half of the wave.
        var middle = samples.AsSpan(200, 1200).ToArray();
        Assert.All(middle, s => Assert.Equal(0.3f, MathF.Abs(s), 5));
    }

    [Fact]
    public void Tones_in_a_row_and_rests_make_one_clip()
    {
        Tone[] jingle = [new(660, 0.05f), new(0, 0.05f), new(880, 0.1f)];
        // At 4000 Hz the parts take 200, 200 and 400 samples. Frequency 0 is a rest, filling
        // samples 200 to 399 with silence.
        var samples = ToneSynth.Synthesize(jingle, 4000);
        Assert.Equal(800, samples.Length);
        Assert.All(samples.AsSpan(200, 200).ToArray(), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Each row breaks one value and keeps the other two valid, so a failure points to a single
    /// check.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.1, 0.5)]
    [InlineData(30000, 0.1, 0.5)]
    [InlineData(440, -0.1, 0.5)]
    [InlineData(440, 0.1, 1.5)]
    public void A_tone_out_of_range_is_refused(float frequency, float duration, float volume) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Synthesize(new Tone(frequency, duration, Volume: volume)));

    [Fact]
    public void A_clip_from_a_tone_lasts_the_tone()
    {
        using var device = new AudioDevice();
        var clip = device.Run(() => AudioClip.FromTone("ping", new Tone(880, 0.25f)));
        Assert.Equal(0.25f, clip.Length, 4);
        Assert.Equal(ToneSynth.DefaultSampleRate, clip.Frequency);
        // The fresh Guid makes the path one that does not exist; loading it gives null and does
        // not throw.
        Assert.Null(device.Run(() => AudioClip.Load(Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid() + ".wav"))));
    }
}
