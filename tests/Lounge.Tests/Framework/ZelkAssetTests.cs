/*
 * Checks the life cycle of a ZelkAsset: initialisation that ends at once, by a later call or after
 * a delay, and termination from several states. Each test builds a seeded DeviceHarness, adds one
 * device and works with the asset inside the device's Run. Results are read from three places that
 * must agree: the asset's flags, the Future handed in, and the event or device log. An asset has
 * to be initialised before Terminate succeeds.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class ZelkAssetTests
{
    public sealed class PlainAsset : ZelkAsset;

    public sealed class FailingAsset : ZelkAsset
    {
        /// <summary>
        /// Returning true keeps the asset in Initializing until FinishZelkAssetInitialization is
        /// called, which lets a test choose the outcome.
        /// </summary>
        protected override bool UseAsyncInitialization() => true;
    }

    [Fact]
    public void A_synchronous_asset_initialises_at_once_and_terminates_back()
    {
        using var harness = new DeviceHarness(seed: 30);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var asset = DataAsset.Create<PlainAsset>("plain");
            var events = new List<bool>();
            asset.EvtObjectInitialized += (_, hasError) => events.Add(hasError);
            var init = new Future();
            asset.InitializeZelkAsset(init);
            Assert.True(init.IsSuccessful);
            Assert.True(asset.Initialized);
            // The event passes an error flag, so a single false means one successful notification
            // and no repeat.
            Assert.Equal([false], events);

            var terminate = new Future();
            asset.Terminate(terminate);
            Assert.True(terminate.IsSuccessful);
            Assert.False(asset.Initialized);
        });
    }

    [Fact]
    public void A_failed_initialisation_warns_and_fails_the_future()
    {
        using var harness = new DeviceHarness(seed: 31);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var asset = DataAsset.Create<FailingAsset>("failing");
            var hasError = false;
            asset.EvtObjectInitialized += (_, e) => hasError = e;
            var init = new Future();
            asset.InitializeZelkAsset(init);
            Assert.True(asset.Initializing);
            // Passing an error text ends the initialisation as failed. The message is prefixed
            // with the type name, not with the asset's own name "failing".
            asset.FinishZelkAssetInitialization("no network");
            Assert.False(asset.Initializing);
            Assert.False(asset.Initialized);
            Assert.True(hasError);
            Assert.Equal("[FailingAsset] Error initializing ZelkAsset: no network", init.Exception!.Message);
        });
        Assert.True(d.Log.Contains("[FailingAsset] Error initializing ZelkAsset: no network", LogLevel.Warning));
    }

    [Fact]
    public void Terminating_an_asset_never_initialised_fails_the_future_without_a_log()
    {
        using var harness = new DeviceHarness(seed: 32);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var asset = DataAsset.Create<PlainAsset>("never");
            var terminate = new Future();
            asset.Terminate(terminate);
            Assert.Equal("[ZelkAsset.Terminate] Trying to terminate ZelkAsset that is not initialized: \"never\". Skipping it.", terminate.Exception!.Message);
            Assert.False(asset.Initialized);
        });
        // The refusal reaches the caller only through the future, unlike a failed initialisation,
        // which also logs a warning.
        Assert.Empty(d.Log.Entries);
    }

    [Fact]
    public void Terminate_while_the_application_quits_does_nothing_at_all()
    {
        using var harness = new DeviceHarness(seed: 33);
        var d = harness.AddDevice("d");
        var (asset, terminate) = d.Run(() =>
        {
            new GameObject("game").AddComponent<GameController>();
            var a = DataAsset.Create<PlainAsset>("kept");
            // A null future is accepted here, for a caller that doesn't wait for the result.
            a.InitializeZelkAsset(null);
            return (a, new Future());
        });
        // Terminating from a quit step runs after the quit notification reached the game controller.
        var quitting = false;
        d.Runtime.ApplicationQuitting += () =>
        {
            quitting = GameController.IsApplicationQuitting;
            asset.Terminate(terminate);
        };
        // Disposing the runtime raises ApplicationQuitting, so the handler above has run by the
        // time the assertions below are reached.
        d.Runtime.Dispose();
        Assert.True(quitting);
        Assert.True(asset.Initialized);
        // The future is neither completed nor failed, so code waiting on it during a quit gets no
        // answer.
        Assert.False(terminate.IsFinished);
    }

    [Fact]
    public void The_delayed_example_initialises_after_its_delay_of_real_time()
    {
        using var harness = new DeviceHarness(seed: 34);
        var d = harness.AddDevice("d");
        var (asset, init) = d.Run(() =>
        {
            new GameObject("routines").AddComponent<RoutineHelper>();
            var a = DataAsset.Create<ZelkDelayedStateObjectExample>("delayed");
            a.DelaySeconds = 1f;
            var f = new Future();
            a.InitializeZelkAsset(f);
            return (a, f);
        });
        // A time scale of zero stops scaled time, so only real time can end the delay. The steps
        // add up to 0.9 and then 1.1 seconds, either side of the one-second delay.
        d.Runtime.Run(() => Time.TimeScale = 0f);
        harness.AdvanceSeconds(0.9);
        Assert.False(asset.Initialized);
        harness.AdvanceSeconds(0.2);
        Assert.True(asset.Initialized);
        Assert.True(init.IsSuccessful);
        Assert.True(d.Log.Contains("Delayed Object Initialized: delayed. Delay: 1"));
    }
}
