/*
 * Selects the wave shape that ToneSynth.Render computes for each sample.
 */
namespace Lounge.Engine.Audio;

public enum ToneWaveform
{
    Sine,
    Square,
}
