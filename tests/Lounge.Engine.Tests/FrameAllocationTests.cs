/*
 * Guards the rule that a running device allocates no managed memory in a frame where nothing
 * changes. Each test builds a device on a manual clock, steps ten frames to settle, then compares
 * the thread's allocation counter before and after a hundred more. One test covers empty
 * behaviours and draw passes, with and without a renderer, the other a canvas of buttons and
 * labels.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.Tests.UI;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests;

[Collection(AllocationCollection.Name)]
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
        // These frames absorb one-off costs, such as the Start pass and other first-use work,
        // which would otherwise be counted below.
        for (var i = 0; i < 10; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        // The counter covers the calling thread only, so the steps have to run on this thread, and
        // an allocation made on another goes unseen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_ui_draws_without_allocating(bool withSelection)
    {
        var clock = new ManualClock();
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock, Seed = 1, Renderer = new NullRenderer() });
        runtime.Run(() =>
        {
            var canvas = UiRig.NewCanvas("Canvas");
            var events = new GameObject("EventSystem").AddComponent<EventSystem>();
            for (var i = 0; i < 20; i++)
            {
                var button = UiRig.NewButton("b" + i, canvas.Transform, 10, 40 * i, 200, 30);
                var label = UiRig.Child("label", button.Transform).GameObject.AddComponent<Text>();
                label.Content = "Jogar " + i;
                // One case leaves the fourth button selected, so that the idle frames also run
                // while the event system holds a selection.
                if (withSelection && i == 3) events.SetSelectedGameObject(button.GameObject);
            }
        });
        for (var i = 0; i < 10; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
