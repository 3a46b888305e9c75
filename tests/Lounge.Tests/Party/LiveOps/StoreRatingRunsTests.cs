/*
 * Checks that a snoozed rating request survives a restart of the whole system. Two runs are
 * started one after the other on the same data folder and cloud folder: the first answers with a
 * snooze and is shut down, the second starts with its clock a day ahead. The second run must load
 * the stored timeout, refuse while it lasts and open the store page once it is over.
 */
using Lounge.Engine;
using Lounge.Party.LiveOps;
using Lounge.Platform.Launcher;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Tests.Services;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.LiveOps;

public sealed class StoreRatingRunsTests
{
    [Fact]
    public void A_snooze_taken_in_one_run_of_the_system_still_blocks_the_next_run_on_the_same_data_folder_until_it_is_over()
    {
        using var first = new BackendRig(seed: 1431);
        // Both runs use this folder as their installation data; it lies under the first rig's
        // root, and that rig lives until the test ends.
        var data = Path.Combine(first.Harness.RootFolder, "installation");
        var d1 = StartRun(first, data, AskRatingResult.Snoozed, out var launcher1);
        var snoozeUntil = d1.Run(() =>
        {
            Assert.True(StoreRatingController.Instance!.TryShowAppReviewDialog(forceAskRating: false));
            return StoreRatingController.Instance!.AskRatingSnoozeTimeout;
        });
        // The tolerance of a minute allows for the time that passed on the clock while the system
        // started and connected.
        Assert.Equal(ClockUtcTime.Start.UtcDateTime.AddDays(3), snoozeUntil!.Value, TimeSpan.FromMinutes(1));
        first.Harness.RunFrames(2);
        // The first run is ended before its preferences file is read and before the second run
        // opens the same folder.
        d1.Runtime.Dispose();
        Assert.Contains(StoreRatingController.AskRatingSnoozeTimeoutKey, File.ReadAllText(Path.Combine(data, "prefs.json")));

        using var next = new BackendRig(seed: 1432, first.CloudFolder);
        next.Utc.Offset = TimeSpan.FromDays(1);
        var d2 = StartRun(next, data, AskRatingResult.Rated, out var launcher2);
        Assert.Equal(snoozeUntil, d2.Run(() => StoreRatingController.Instance!.AskRatingSnoozeTimeout));
        Assert.False(d2.Run(() => StoreRatingController.Instance!.TryShowAppReviewDialog(forceAskRating: false)));

        // Five minutes beyond the three days exceeds the one-minute tolerance above, so the snooze
        // is certainly over.
        next.Utc.Offset = TimeSpan.FromDays(3) + TimeSpan.FromMinutes(5);
        Assert.True(d2.Run(() => StoreRatingController.Instance!.TryShowAppReviewDialog(forceAskRating: false)));
        Assert.Equal(["market://details?id=app.lounge.party"], launcher2.Opened);
        Assert.Empty(launcher1.Opened);
        d2.AssertNoErrors();
    }

    /// <summary>A run of the whole system on a Google Play build whose rating rule needs no sessions or games.</summary>
    private static TestDevice StartRun(BackendRig rig, string data, AskRatingResult answer, out RecordingUrlLauncher launcher)
    {
        var recording = launcher = new RecordingUrlLauncher();
        var device = rig.StartSystem(uniqueId: "device-1", dataFolder: data, before: () => UrlLauncher.Install(recording), configure: root =>
        {
            GameConfigController.SetCurrentStore(Store.GooglePlay);
            var rating = root.GetComponentInChildren<StoreRatingController>(includeInactive: true)!;
            // With the required counts at zero, the snooze is left as the condition under test.
            rating.Configure(new StoreRatingSettings { ItunesAppId = "1", ApplicationIdentifier = "app.lounge.party", RequiredSessionCount = 0, GameStartedToAskReview = 0, GamesFinishedToAskReview = 0 });
            rating.RegisterAskRatingScreen(new AnsweringRatingScreen(answer));
        });
        // Returns only after the device is connected and two more frames have run, so callers can
        // query the rating controller directly.
        rig.RunUntilConnected(device);
        rig.Harness.RunFrames(2);
        return device;
    }
}
