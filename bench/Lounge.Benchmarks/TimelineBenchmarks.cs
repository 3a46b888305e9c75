/*
 * Measures what a playing timeline adds to a device frame. Setup builds two devices on one manual
 * clock, gives one of them targets, tracks and a looping director, and leaves the other empty.
 * Each benchmark moves the clock on by a sixtieth of a second and steps its own device, so
 * timeline time passes only as frames are measured.
 */
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Timelines.ControlTracks;
using Lounge.Timelines.NumberPlayables;
using Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;
using Lounge.Engine.UI.Typography;

namespace Lounge.Benchmarks;

/// <summary>
/// One device frame while a director loops a timeline of fader and float tracks (each with blended clips), against an
/// empty frame.
/// </summary>
[MemoryDiagnoser]
public class TimelineBenchmarks
{
    private DeviceRuntime _busy = null!;
    private DeviceRuntime _idle = null!;
    private ManualClock _clock = null!;

    [Params(40)]
    public int Tracks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _busy = new DeviceRuntime(new DeviceOptions { Name = "timeline", Clock = _clock, Seed = 1 });
        _idle = new DeviceRuntime(new DeviceOptions { Name = "idle", Clock = _clock, Seed = 2 });
        _busy.Run(() =>
        {
            var timeline = new TimelineAsset { Name = "bench" };
            for (var t = 0; t < Tracks; t++)
            {
                var name = "Target" + t;
                var target = new GameObject(name);
                target.AddComponent<CanvasGroup>();
                target.AddComponent<GenericFloatPlayableReceiver>();
                // Even tracks fade a CanvasGroup named by the track's Binding; odd ones have no
                // binding here and name their target in each clip. 40 tracks make 20 of each kind.
                TrackAsset track = t % 2 == 0 ? new CanvasGroupFaderTrack { Binding = name } : new FloatControlTrack();
                timeline.AddTrack(track);
                for (var c = 0; c < 10; c++)
                {
                    PlayableAsset asset = t % 2 == 0
                        ? new CanvasGroupFaderClip { template = new CanvasGroupFaderBehaviour { Alpha = c / 10f } }
                        : new FloatControlClip { FloatPlayableReceiver = new(name), ActiveValue = c };
                    // Clips start every 0.8 s and last 1 s, so neighbours overlap by just the 0.2
                    // s of their blends: clip 0 covers 0 to 1, clip 1 covers 0.8 to 1.8, and the
                    // tenth ends at 8.2.
                    var clip = track.AddClip(asset, c * 0.8, 1);
                    clip.BlendInDuration = clip.BlendOutDuration = 0.2;
                }
            }
            var director = new GameObject("Director").AddComponent<PlayableDirector>();
            director.PlayableAsset = timeline;
            director.ExtrapolationMode = DirectorWrapMode.Loop;
            director.Play();
        });
        // Each device takes its first step here, which keeps first-frame work out of the
        // measurements.
        _busy.Step();
        _idle.Step();
    }

    [Benchmark]
    public void FrameWithTimeline()
    {
        _clock.Advance(1 / 60.0);
        _busy.Step();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _clock.Advance(1 / 60.0);
        _idle.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _idle.Dispose();
    }
}
