/*
 * Covers three helpers of the local cloud: SafeSegment, which turns an installation id into a
 * folder name, DeferredAnswer.Post, which runs a callback some frames later, and
 * JsonStateFile.Load, which reads saved state. The timing tests step a DeviceHarness frame by
 * frame and check that nothing runs too early.
 */
using Lounge.Engine;
using Lounge.Platform.LocalCloud;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.LocalCloud;

public sealed class LocalCloudTests
{
    [Theory]
    [InlineData("host-1", "host-1")]
    [InlineData("phone_2.a", "phone_2.a")]
    [InlineData("../escape", null)]
    [InlineData("a/b", null)]
    [InlineData("a\\b", null)]
    [InlineData("..", null)]
    [InlineData("", null)]
    [InlineData("é", null)]
    public void Installation_ids_become_one_safe_path_segment(string id, string? kept)
    {
        var segment = LocalCloudPaths.SafeSegment(id);

        if (kept is not null) Assert.Equal(kept, segment);
        else
        {
            // An id that cannot be kept gets a generated name, and asking twice must give the same
            // one, or a device would lose its stored data between calls.
            Assert.StartsWith("id-", segment);
            Assert.Equal(segment, LocalCloudPaths.SafeSegment(id));
            Assert.DoesNotContain(segment, c => c is '/' or '\\' or '.');
        }
    }

    [Fact]
    public void An_answer_waits_for_its_latency_on_the_unscaled_clock_and_runs_on_the_calling_device()
    {
        using var harness = new DeviceHarness(frameSeconds: 0.1f);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        DeviceRuntime? ranOn = null;
        double ranAt = -1;

        b.Run(() => b.Runtime.Time.TimeScale = 0);
        // Frames last 0.1 s, so three reach about 0.3 s and the answer is still waiting; the
        // fourth reaches about 0.4 s and runs it. With TimeScale at 0, a wait on scaled time would
        // never end.
        b.Run(() => DeferredAnswer.Post(0.35, () => { ranOn = DeviceRuntime.Current; ranAt = b.Runtime.Time.UnscaledTime; }));
        Assert.Null(ranOn);

        harness.RunFrames(3);
        Assert.Null(ranOn);
        harness.RunFrames(1);

        Assert.Same(b.Runtime, ranOn);
        Assert.InRange(ranAt, 0.35, 0.45);
        Assert.Equal(0, a.Runtime.Dispatcher.Pending);
    }

    [Fact]
    public void A_zero_latency_answer_still_comes_in_a_later_frame_and_a_hold_keeps_it_back()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("d");
        var held = true;
        var ran = 0;

        // The zero latency is over long before the five frames are, so only the hold callback,
        // asked again later, keeps the answer back.
        device.Run(() => DeferredAnswer.Post(0, () => ran++, () => held));
        Assert.Equal(0, ran);
        harness.RunFrames(5);
        Assert.Equal(0, ran);

        held = false;
        harness.Frame();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_state_file_that_cannot_be_read_is_moved_aside_and_the_state_starts_fresh()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("d");
        var path = Path.Combine(harness.RootFolder, "state.json");
        Directory.CreateDirectory(harness.RootFolder);
        File.WriteAllText(path, "{ not json");

        var state = device.Run(() => JsonStateFile.Load<Dictionary<string, string>>(path, "Test"));

        Assert.Empty(state);
        Assert.False(File.Exists(path));
        // The damaged text must survive under the new name, so it can still be inspected.
        var moved = Assert.Single(Directory.GetFiles(harness.RootFolder, "state.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(moved));
        Assert.True(device.Log.Contains("could not be read"));
    }
}
