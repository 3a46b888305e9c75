/*
 * Steps a fake window through hidden, focused and minimised states while a simulated device runs
 * frames, then compares the pause calls a component received, the device's log and the final
 * paused state with the expected sequence.
 */
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.TestSupport;

namespace Lounge.App.Tests;

public sealed class WindowPauseTests
{
    private sealed class FakeWindow : IWindowState
    {
        public bool IsHidden { get; set; }
        public bool IsFocused { get; set; } = true;
        public bool IsMinimized { get; set; }
    }

    private sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> Calls = [];

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    // Each step is the window's state for a few frames: H hidden, F focused, M minimised ("-" none of them).
    [Theory]
    [InlineData(new[] { "F", "-", "M", "-", "F" }, new[] { true, false })]
    [InlineData(new[] { "F", "FM", "M", "F" }, new[] { true, false })]
    [InlineData(new[] { "H", "H", "F", "-", "-", "F", "F" }, new[] { true, false })]
    [InlineData(new[] { "F", "-", "F", "-", "F" }, new[] { true, false, true, false })]
    [InlineData(new[] { "F", "-" }, new[] { true })]
    [InlineData(new[] { "H", "F", "F" }, new bool[0])]
    public void The_window_leaving_and_coming_back_pauses_and_resumes_the_device_once_each(string[] steps, bool[] expected)
    {
        using var harness = new DeviceHarness(seed: 71);
        var device = harness.AddHost();
        var window = new FakeWindow();
        var pause = new WindowPause(window, device.Runtime);
        var recorder = device.Run(() => new GameObject("recorder").AddComponent<PauseRecorder>());

        // "FM" sets two flags at once and "-" clears all three. In the steps H, F, F no call is
        // expected, so starting hidden does not count as leaving.
        foreach (var step in steps)
        {
            window.IsHidden = step.Contains('H');
            window.IsFocused = step.Contains('F');
            window.IsMinimized = step.Contains('M');
            // Several frames pass in each state, so a pause repeated on every frame would add
            // extra calls to the recorder.
            harness.RunFrames(3);
        }

        Assert.Equal(expected, recorder.Calls);
        // For true, false, true, false the log must hold two pause entries and two resume entries.
        Assert.Equal(expected.Count(p => p), device.Log.Entries.Count(e => e.Message.Contains("the application pauses")));
        Assert.Equal(expected.Count(p => !p), device.Log.Entries.Count(e => e.Message == WindowPause.ResumedLog));
        // An empty expectation gives false here, so a window that never left must end unpaused.
        Assert.Equal(expected.LastOrDefault(), pause.IsPaused);
    }
}
