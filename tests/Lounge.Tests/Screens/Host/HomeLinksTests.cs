/*
 * Checks the home menu buttons of a host device: two that lead to web links, one that opens the
 * onboarding pages and one that quits. Each test builds its own ScreensRig, brings the host to the
 * home screen, and looks engine objects up inside host.Run. Clicks are made by invoking OnClick,
 * followed by three frames before the result is read. A recording launcher stands in for the real
 * one, so opened links are only noted down.
 */
using Lounge.Engine;
using Lounge.Platform.Launcher;
using Lounge.Screens.Host;
using Lounge.Tests.Party.LiveOps;
using Lounge.TestSupport;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;
using Xunit;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Modals;

namespace Lounge.Tests.Screens.Host;

public sealed class HomeLinksTests
{
    /// <summary>
    /// Single fails on no match as well as on two, so the name must be unique in the menu. Inactive
    /// buttons are included because the quit test reads one that is hidden.
    /// </summary>
    private static Button HomeButton(TestDevice host, string name) => host.Run(() =>
        EngineObject.FindFirstObjectByType<HomeMainMenuScreen>()!.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name));

    /// <summary>
    /// The modal count is asked first, so a dialog object that exists while no modal window is open
    /// is not taken for an open one.
    /// </summary>
    private static CustomDialogModalScreen? OpenDialog(TestDevice host) => host.Run(() =>
        ZelkScreenController.Instance!.ActiveModalWindowsCount > 0 ? EngineObject.FindFirstObjectByType<CustomDialogModalScreen>() : null);

    [Theory]
    [InlineData("DiscordButton", "https://example.com/lounge/community?utm_source=game+android&utm_medium=host_menu&utm_campaign=ongoing")]
    [InlineData("StoreButton", "https://example.com/lounge/steam?utm_source=game+android&utm_medium=host_menu&utm_campaign=ongoing")]
    public void The_community_and_store_buttons_ask_first_and_open_the_configured_link_once_confirmed(string button, string link)
    {
        using var rig = new ScreensRig(seed: 911);
        var host = MainMenuTests.HostAtHome(rig);
        var launcher = new RecordingUrlLauncher();
        host.Run(() => UrlLauncher.Install(launcher));

        host.Run(() => HomeButton(host, button).OnClick.Invoke());
        rig.Harness.RunFrames(3);
        Assert.NotNull(OpenDialog(host));
        Assert.Empty(launcher.Opened);

        // Button 0 declines, so nothing may be opened; the menu button is then clicked again to
        // get a fresh question.
        host.Run(() => OpenDialog(host)!.ForceButtonClick(0));
        rig.Harness.RunFrames(3);
        Assert.Empty(launcher.Opened);

        host.Run(() => HomeButton(host, button).OnClick.Invoke());
        rig.Harness.RunFrames(3);
        host.Run(() => OpenDialog(host)!.ForceButtonClick(1));
        rig.Harness.RunFrames(3);
        // Comparing with a one-element list also proves that the declined click left no link
        // behind and the confirmed one opened its link once.
        Assert.Equal([link], launcher.Opened);
    }

    [Fact]
    public void How_to_play_opens_the_onboarding_pages()
    {
        using var rig = new ScreensRig(seed: 912);
        var host = MainMenuTests.HostAtHome(rig);
        host.Run(() => HomeButton(host, "HowToPlayButton").OnClick.Invoke());
        rig.Harness.RunFrames(3);
        Assert.True(host.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>(includeInactive: true)!.GameObject.ActiveSelf));
        Assert.False(host.Run(() => EngineObject.FindFirstObjectByType<WelcomeServerModalScreen>(includeInactive: true)!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(DeviceKind.Desktop, 1920, 1080, 96, true)]
    [InlineData(DeviceKind.Handheld, 2048, 1536, 264, false)]
    public void Quit_shows_on_a_desktop_and_never_on_a_tablet(DeviceKind kind, int width, int height, float dpi, bool shown)
    {
        using var rig = new ScreensRig(seed: 913);
        var facts = DeviceFactsPresets.Host();
        (facts.Kind, facts.ScreenWidth, facts.ScreenHeight, facts.Dpi) = (kind, width, height, dpi);
        // The facts are complete before the host is built, so the menu starts up on the described
        // device.
        var host = MainMenuTests.HostAtHome(rig, facts: facts);
        Assert.Equal(shown, host.Run(() => HomeButton(host, "QuitButton").GameObject.ActiveSelf));
    }
}
