/*
 * Times a whole frame and a burst of per-device reads on one runtime that Setup builds and both
 * benchmarks share. The clock is manual, so Frame has to advance it before each step. Cleanup
 * disposes the runtime after the last measurement.
 */
using BenchmarkDotNet.Attributes;
using Lounge.Engine;

namespace Lounge.Benchmarks;

/// <summary>The cost of one device frame with many idle components, and of a per-device static read.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private static readonly DeviceLocal<int> Counter = new();
    private DeviceRuntime _runtime = null!;
    private ManualClock _clock = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new DeviceRuntime(new DeviceOptions { Name = "bench", Clock = _clock, Seed = 1 });
        _runtime.Run(() =>
        {
            for (var i = 0; i < Components; i++)
            {
                var go = new GameObject("idle" + i);
                // Half of the objects override Update and half do not: 500 of each at 1000
                // components.
                if (i % 2 == 0) go.AddComponent<IdleUpdate>();
                else go.AddComponent<Idle>();
            }
        });
        // The first step after creating the objects is taken here, outside the measurement.
        _runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int DeviceLocalRead()
    {
        // The device is entered once for 1000 reads, so the cost of entering is spread over them.
        // Returning the sum keeps the reads from being optimised away.
        using var scope = _runtime.Enter();
        var sum = 0;
        for (var i = 0; i < 1000; i++) sum += Counter.Value;
        return sum;
    }

    private sealed class Idle : Behaviour;

    private sealed class IdleUpdate : Behaviour
    {
        protected override void Update() { }
    }
}
