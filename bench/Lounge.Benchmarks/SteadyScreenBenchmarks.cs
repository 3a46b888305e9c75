using BenchmarkDotNet.Attributes;
using Lounge.Tests.Party.Players;

namespace Lounge.Benchmarks;

/// <summary>
/// One frame of a party of a host and eight phones on a steady screen (the lobby, each game's steady phase), every
/// device stepped on the manual clock: the memory diagnoser gives the bytes a frame allocates on all nine devices.
/// An empty harness frame (the clock advanced, nothing stepped) is the baseline. Its runs are short and counted
/// (1,200 frames, 20 s of the game's time) so that every measured frame is on the screen its phase holds.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 4, invocationCount: 200)]
public class SteadyScreenBenchmarks
{
    private SteadyScreens.SteadyScreen _steady = null!;

    public static IEnumerable<string> Screens => SteadyScreens.Names;

    [ParamsSource(nameof(Screens))]
    public string Screen { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _steady = SteadyScreens.Build(Screen);

    [GlobalCleanup]
    public void Cleanup() => _steady.Rig.Dispose();

    [Benchmark(Baseline = true)]
    public void ClockOnly() => _steady.Harness.Clock.Advance(_steady.Harness.FrameSeconds);

    [Benchmark]
    public void PartyFrame()
    {
        var harness = _steady.Harness;
        harness.Clock.Advance(harness.FrameSeconds);
        for (var i = 0; i < harness.Devices.Count; i++) harness.Devices[i].Runtime.Step();
    }
}
