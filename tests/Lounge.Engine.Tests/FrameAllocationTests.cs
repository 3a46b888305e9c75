using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests;

public sealed class FrameAllocationTests
{
    private sealed class Idle : Behaviour
    {
        protected override void Update() { }

        protected override void LateUpdate() { }
    }

    private sealed class EmptyPass : IDrawPass
    {
        public int DrawOrder => 0;

        public void Draw(IRenderer renderer) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_frame_allocates_nothing(bool withRenderer)
    {
        var clock = new ManualClock();
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock, Seed = 1, Renderer = withRenderer ? new NullRenderer() : null });
        runtime.Run(() =>
        {
            for (var i = 0; i < 50; i++) new GameObject("idle").AddComponent<Idle>();
        });
        runtime.AddDrawPass(new EmptyPass());
        runtime.AddDrawPass(new EmptyPass());
        for (var i = 0; i < 10; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
