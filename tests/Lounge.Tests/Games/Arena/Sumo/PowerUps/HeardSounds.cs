using Lounge.Engine;
using Lounge.Engine.Audio;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

/// <summary>The clips that start sounding on the host, frame by frame, in the order they start.</summary>
internal sealed class HeardSounds(SumoRig rig)
{
    private readonly Dictionary<AudioSource, AudioClip?> _playing = [];

    public List<AudioClip> Clips { get; } = [];

    /// <summary>Runs one frame and notes every source that began to sound in it.</summary>
    public void Frame()
    {
        rig.Harness.Frame();
        rig.Host.Run(() =>
        {
            foreach (var source in EngineObject.FindObjectsByType<AudioSource>(includeInactive: true))
            {
                if (!source.IsPlaying)
                {
                    _playing.Remove(source);
                    continue;
                }
                // A source that went on to another clip within the frame counts as a new start.
                if (_playing.TryGetValue(source, out var was) && ReferenceEquals(was, source.Clip)) continue;
                _playing[source] = source.Clip;
                if (source.Clip is { } clip) Clips.Add(clip);
            }
        });
    }
}
