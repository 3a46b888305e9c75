namespace Lounge.Engine.Audio;

/// <summary>
/// One note for <see cref="ToneSynth"/>: a frequency in hertz (0 for a rest), a length in seconds, a peak volume
/// 0..1 and linear attack and release ramps in seconds (shortened together when they exceed the length).
/// </summary>
public readonly record struct Tone(
    float Frequency,
    float Duration,
    ToneWaveform Waveform = ToneWaveform.Sine,
    float Volume = 0.5f,
    float Attack = 0.005f,
    float Release = 0.03f);
