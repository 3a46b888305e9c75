/*
 * Checks the tracking permission flow on and off iOS. Start builds a UI rig with three English
 * dialog texts, sets the platform and adds the controller. Off iOS the controller finishes at
 * start without asking; on iOS the test opens the dialog, presses its button and waits for the
 * answer. The last test covers the separate request screen, which sends no request.
 */
using Lounge.Engine;
using Lounge.Platform.Localization;
using Lounge.Platform.Tracking;
using Lounge.Services.Backend;
using Lounge.Services.Tracking;
using Lounge.Tests.UI;
using Lounge.UI.Dialogs;

namespace Lounge.Tests.Services.Tracking;

public sealed class TrackingPermissionTests
{
    private static readonly Dictionary<string, string> English = new()
    {
        ["ATT/DIALOG_TITLE"] = "Your privacy",
        ["ATT/DIALOG_DESCRIPTION"] = "Your device asks next.",
        ["ATT/DIALOG_BUTTON"] = "Continue",
    };

    /// <summary>
    /// The texts are installed before the UI is built, and the platform is set before the
    /// controller is added, because the controller decides at its start whether there is a question
    /// to ask. The caller must dispose the rig.
    /// </summary>
    private static (UiFrameworkRig Rig, AppTrackingTransparencyController Controller) Start(RuntimePlatform platform)
    {
        var rig = new UiFrameworkRig(beforeBuild: () =>
        {
            TermsPackage.Install(new TermsPackage([new TermsLanguage("English", "en", English)], "English"));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
        });
        rig.Device.Runtime.Facts.Platform = platform;
        var controller = new GameObject("att").AddComponent<AppTrackingTransparencyController>();
        rig.Frame();
        return (rig, controller);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Linux)]
    public void Off_iOS_the_question_counts_as_dealt_with_at_start_and_no_dialog_shows(RuntimePlatform platform)
    {
        var (rig, controller) = Start(platform);
        using var _ = rig;
        Assert.True(controller.IsInitialized);
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        Assert.Contains(rig.Log.Entries, e => e.Message == AppTrackingTransparencyController.NotIosLog);
        Assert.Equal(0, TrackingTransparency.Requests);
    }

    /// <summary>
    /// NotDetermined is a case of its own: it must be kept as an answer and not be mistaken for no
    /// answer, which is null.
    /// </summary>
    [Theory]
    [InlineData(TrackingAuthorizationStatus.Authorized)]
    [InlineData(TrackingAuthorizationStatus.Denied)]
    [InlineData(TrackingAuthorizationStatus.NotDetermined)]
    public void The_dialog_flow_explains_then_its_button_sends_the_request_and_the_answer_is_kept(TrackingAuthorizationStatus answer)
    {
        var (rig, controller) = Start(RuntimePlatform.IPhone);
        using var _ = rig;
        Assert.False(controller.IsInitialized);
        // Set before the button is pressed, so the request finds its answer waiting.
        TrackingTransparency.Answer = answer;

        controller.StartDialogFlow();
        rig.Frame();
        var dialog = (CustomDialogModalScreen)rig.Controller.ModalScreens[0]!;
        Assert.Equal(("Your privacy", "Your device asks next."), (dialog.Title!.Content, dialog.Description!.Content));
        var button = Assert.Single(dialog.ActivePreset!.ButtonInstances);
        Assert.Equal("Continue", button.ButtonText!.Content);

        button.Button!.OnClick.Invoke();
        // The controller counts as initialized as soon as the button is pressed, while the status
        // stays null until the answer arrives within the next two frames. Code that needs the
        // answer must check the status, not just IsInitialized.
        Assert.True(controller.IsInitialized);
        Assert.Null(controller.AuthorizationStatus);
        rig.Frame(2);
        Assert.Equal(answer, controller.AuthorizationStatus);
        Assert.Equal(answer, TrackingTransparency.Status);
        Assert.Equal(1, TrackingTransparency.Requests);
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
    }

    [Fact]
    public void The_request_screen_hides_itself_and_its_button_only_logs()
    {
        using var rig = new UiFrameworkRig();
        var screen = new GameObject("att-screen").AddComponent<AppTrackingTransparencyRequestScreen>();
        // No frame has been run since the component was added, so the screen must hide itself
        // while it is being set up.
        Assert.False(screen.GameObject.ActiveSelf);
        screen.OnButtonClick_RequestAuthorizationTracking();
        Assert.Contains(rig.Log.Entries, e => e.Message == AppTrackingTransparencyRequestScreen.NotIosLog);
        Assert.Equal(0, TrackingTransparency.Requests);
    }
}
