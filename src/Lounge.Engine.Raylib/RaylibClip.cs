using Lounge.Engine.Audio;

namespace Lounge.Engine.Raylib;

/// <summary>A sound loaded into the audio device; its voices are aliases that share its samples.</summary>
internal sealed class RaylibClip(RaylibAudio owner, string name, Raylib_cs.Sound sound) : RaylibResource, IAudioClip
{
    public string Name { get; } = name;
    public Raylib_cs.Sound Sound { get; } = sound;
    public float LengthSeconds { get; } = sound.Stream.SampleRate == 0 ? 0 : sound.FrameCount / (float)sound.Stream.SampleRate;

    protected override void Release() => owner.Release(this);
}
