/*
 * Runs the phone app twice on one data folder and checks that what the first run stored decides
 * what the second one does. Both runs go through one helper, which builds a new harness and device
 * over the folder, waits for the phone scene, hands it to the test's action and then disposes the
 * runtime. The order matters, because the second run's asserts rest on the answers given in the
 * first.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Screens.Phone;
using Lounge.Services.Analytics;
using Lounge.Services.LiveOps;
using Lounge.TestSupport;

namespace Lounge.Tests.Screens.Phone;

public sealed class PhoneRunsTests
{
    /// <summary>One run of the phone app on the data folder: start-up, the phone scene, the action, then the device ends (and saves).</summary>
    private static void RunPhone(string folder, int seed, Action<DeviceHarness, TestDevice, PhoneScreens> act)
    {
        using var harness = new DeviceHarness(seed);
        var facts = DeviceFactsPresets.Phone();
        facts.PersistentDataPath = Path.Combine(folder, "device");
        // The id is fixed and both paths come from the folder, so two runs on one folder present
        // the same device; only the seed differs.
        facts.UniqueId = "phone-runs";
        var device = harness.AddDevice("phone", facts, prefsFile: Path.Combine(folder, "prefs.json"));
        LoungeComposition.Start(device.Runtime, withScreens: true);
        PhoneScreens? screens = null;
        // The condition stores the scene as it polls, so the variable is set once the wait
        // succeeds.
        harness.RunUntilOrFail(() => (screens = device.Run(() => PhoneScreens.Current)) is not null, "the phone scene");
        harness.AdvanceSeconds(3);
        act(harness, device, screens!);
        // Skipped when the action throws; the harness is still disposed then.
        device.Runtime.Dispose();
    }

    [Fact]
    public void The_rating_answer_and_the_finished_onboarding_are_kept_for_the_next_run_on_the_same_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("lounge-phone-runs").FullName;
        try
        {
            RunPhone(folder, 2401, (harness, device, s) =>
            {
                Assert.True(device.Run(() => s.Onboarding.ScreenIsVisible));
                device.Run(() => s.Onboarding.OnButton_FinishPressed());
                Assert.True(device.Run(() => ManagerController.Get<TutorialManager>()!.IsTutorialComplete(OnboardingClientScreen.TutorialKey)));

                device.Run(() => StoreRatingController.DoesInstanceExist()!.TryShowAppReviewDialog(forceAskRating: true));
                Assert.True(device.Run(() => s.Rating.IsShown));
                // Closing the dialog without rating is what snoozes the question for the second
                // run.
                device.Run(s.Rating.OnButtonClick_CloseScreen);
                Assert.False(device.Run(() => s.Rating.IsShown));
                harness.RunFrames(3);
            });
            RunPhone(folder, 2402, (harness, device, s) =>
            {
                Assert.True(device.Run(() => ManagerController.Get<TutorialManager>()!.IsTutorialComplete(OnboardingClientScreen.TutorialKey)));
                // Snoozed in the first run: the question is not asked again.
                Assert.False(device.Run(() => StoreRatingController.DoesInstanceExist()!.TryShowAppReviewDialog(forceAskRating: false)));
                Assert.False(device.Run(() => s.Rating.IsShown));
                Assert.True(device.Run(() => PlayerPrefs.HasKey(StoreRatingController.AskRatingSnoozeTimeoutKey)));
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
