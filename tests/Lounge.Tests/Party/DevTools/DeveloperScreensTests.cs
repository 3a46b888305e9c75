/*
 * Covers two developer screens: the debug overlay with frame rate and version, and the login form
 * for a developer credential. The overlay tests build a DebugScreen through the Overlay helper,
 * then check when it stays active and how its texts follow the simulated frame time. The login
 * test fills in the form, signs in through the simulated online system, and checks that the
 * credential is masked on screen and absent from the log.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Runtime;
using Lounge.Net.Eos;
using Lounge.Party.DevTools;
using Lounge.Tests.Net.Eos;
using Lounge.Tests.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Party.DevTools;

public sealed class DeveloperScreensTests
{
    /// <summary>
    /// Builds the overlay under the always-on-top canvas, which the rig must already have, and runs
    /// one frame so that the screen has decided whether to stay active.
    /// </summary>
    private static DebugScreen Overlay(UiFrameworkRig rig, bool development, bool showOutsideEditor, ZelkBuildSettings? settings = null)
    {
        var rt = new GameObject("Debug").AddComponent<RectTransform>();
        // The object stays inactive while the component is added and its fields are set. Its
        // start-up callbacks run only on activation, and would otherwise see an unset build type
        // and missing texts.
        rt.GameObject.SetActive(false);
        rt.SetParent(rig.Controller.AlwaysOnTopCanvas!.Transform);
        var fps = new GameObject("fps").AddComponent<RectTransform>();
        fps.SetParent(rt);
        var version = new GameObject("version").AddComponent<RectTransform>();
        version.SetParent(rt);
        var screen = rt.GameObject.AddComponent<DebugScreen>();
        (screen._isDevelopmentBuild, screen.ShowOutsideEditor, screen.BuildSettings) = (development, showOutsideEditor, settings);
        (screen.FpsText, screen.VersionText) = (fps.GameObject.AddComponent<Text>(), version.GameObject.AddComponent<Text>());
        rt.GameObject.SetActive(true);
        rig.Frame();
        return screen;
    }

    /// <summary>
    /// The rule is development and (editor or showOutsideEditor). The first row shows that a build
    /// that is not for development hides the overlay even when both other conditions hold.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, true)]
    public void The_overlay_shows_only_in_development_builds_inside_the_editor_or_when_asked(bool development, bool editor, bool showOutsideEditor, bool shown)
    {
        using var rig = new UiFrameworkRig();
        rig.Device.Runtime.Facts.IsEditor = editor;
        var screen = Overlay(rig, development, showOutsideEditor);
        Assert.Equal(shown, screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overlay_shows_the_measured_frame_rate_at_most_every_quarter_second_and_the_version_text()
    {
        using var rig = new UiFrameworkRig();
        new GameObject("fps monitor").AddComponent<FrameRateMonitorController>();
        var settings = DataAsset.Create<ZelkBuildSettings>();
        (settings.OnlineVersion, settings.BundlesVersion, settings.RepositoryBranch) = ("7", "3", "main");
        var screen = Overlay(rig, development: true, showOutsideEditor: true, settings);
        // The values left unset in the settings are expected as empty strings and a dash, while
        // branch, bundles version 3 and online version 7 come from the settings above.
        Assert.Equal(BuildInfoHelper.GetVersionFullText("", "main", "", "", "3", "7", "-"), screen.VersionText!.Content);
        Assert.Contains(".online-7.", screen.VersionText.Content);

        // Enough frames at the rig's starting rate for the measured figure to settle at 60 before
        // the rate changes.
        rig.Frame(300);
        Assert.Equal("60", screen.FpsText!.Content);
        rig.Harness.FrameSeconds = 1f / 30;
        rig.Frame();
        // One frame at 30 per second moves the figure from 60 only to 55, so the display follows a
        // smoothed rate and not the last frame alone.
        var first = screen.FpsText.Content;
        Assert.Equal("55", first);
        // Three frames of 1/30 second make 0.1 seconds, too short for a new text. Six more bring
        // it to 0.3 seconds, past the quarter second, so the text must have changed.
        rig.Frame(3);
        Assert.Equal(first, screen.FpsText.Content);
        rig.Frame(6);
        Assert.NotEqual(first, screen.FpsText.Content);
        Assert.Matches("^[0-9]+$", screen.FpsText.Content);
    }

    [Fact]
    public void The_developer_login_signs_in_with_the_typed_credential_which_is_masked_and_never_logged()
    {
        using var rig = new EosSystemRig(seed: 5146);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        var (panel, developerTries) = host.Run(() =>
        {
            var go = new GameObject("dev login");
            var pivot = new GameObject("pivot");
            var panel = go.AddComponent<EOSDevLoginScreen>();
            panel.Pivot = pivot;
            InputField Field(string name) => new GameObject(name).AddComponent<InputField>();
            (panel.HostInput, panel.PortInput, panel.CredentialNameInput) = (Field("host"), Field("port"), Field("credential"));
            panel.HostInput.Text = "localhost";
            panel.PortInput.Text = "6547";
            panel.CredentialNameInput.Text = "dev-secret-one";
            var tries = new List<string>();
            panel.OnTryLoginDeveloper += () => tries.Add("developer");
            // Hiding first makes the following Show a real change from hidden to visible.
            panel.Hide();
            panel.Show();
            panel.OnButtonClick_LoginDev();
            return (panel, tries);
        });
        // The sign-in finishes over later frames, so the harness runs until its result arrives.
        // Checking the events straight after the click would be too early.
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the developer login's result");
        Assert.Equal(["result Success", "initialized"], login.Events);
        Assert.Equal(["developer"], developerTries);
        Assert.False(panel.Pivot!.ActiveSelf);
        // One asterisk for each of the 14 characters of the typed credential.
        Assert.Equal("**************", panel.CredentialNameInput!.DisplayText);
        Assert.True(host.Log.Contains("[EOSDevLoginScreen.Show]"));
        Assert.True(host.Log.Contains("[EOSDevLoginScreen.OnButtonClick_LoginDev] Host: localhost. Port: 6547, CredentialName: [redacted]"));
        // Searches each entry of the host's log, not only the screen's own line, so a leak from
        // the login code below it would be caught too.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("dev-secret-one", StringComparison.Ordinal));
    }
}
