using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.Input;

namespace Lounge.Benchmarks;

/// <summary>A frame of a device with nothing in it: with no input, and with a key tapped and the mouse moved each frame.</summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private DeviceRuntime _runtime = null!;
    private ManualClock _clock = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new DeviceRuntime(new DeviceOptions { Name = "bench", Clock = _clock, Seed = 1 });
        _runtime.Input.SetPointer(InputState.MousePointerId, default, down: false);
        _runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }

    [Benchmark]
    public void FrameWithATapAndAMove()
    {
        var input = _runtime.Input;
        input.SetKey(Key.A, true);
        input.SetKey(Key.A, false);
        input.SetMousePosition(new System.Numerics.Vector2(_x++ % 100, 10));
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }
}
