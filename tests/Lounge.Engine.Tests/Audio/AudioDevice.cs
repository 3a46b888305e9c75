/*
 * Runs audio tests on a device whose time moves only when a test asks for it, with a backend that
 * records what it is told to play. Engine calls go through Run, which hands them to the runtime;
 * Frame or AdvanceSeconds then lets sources progress. Dispose ends the runtime.
 */
using Lounge.Engine.Audio;

namespace Lounge.Engine.Tests.Audio;

/// <summary>One device with a recording backend on a manual clock, stepped at 1/60 s.</summary>
internal sealed class AudioDevice : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public AudioDevice()
    {
        Runtime = new DeviceRuntime(new DeviceOptions { Name = "audio", Clock = Clock, Audio = Backend, Seed = 1 });
    }

    public ManualClock Clock { get; } = new();
    public RecordingAudioBackend Backend { get; } = new();
    public DeviceRuntime Runtime { get; }

    public T Run<T>(Func<T> func) => Runtime.Run(func);
    public void Run(Action action) => Runtime.Run(action);

    /// <summary>
    /// The clock moves before the step, so the step already sees the new time.
    /// </summary>
    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Runtime.Step();
    }

    public void AdvanceSeconds(double seconds)
    {
        // Spans round up to whole frames: 0.02 s takes two. The 1e-9 slack keeps a rounding error
        // from adding another frame.
        var end = Clock.Now + seconds;
        while (Clock.Now + 1e-9 < end) Frame();
    }

    public AudioSource AddSource() => Run(() => new GameObject("source").AddComponent<AudioSource>());

    public AudioClip Tone(string name, float seconds) => Run(() => AudioClip.FromTone(name, new Tone(440, seconds)));

    public void Dispose() => Runtime.Dispose();
}
