/*
 * Takes the host's main menu from a cold start through login and room creation to its sub-menus,
 * dialogs and quit question, on simulated devices in one ScreensRig. Most tests begin with
 * HostAtHome, which waits for the home screen and closes the first dialog; JoinPhone can then add
 * a phone whose player leads. Tap sends keyboard keys to a device and Press sends the leader's
 * inputs from the phone. Host and phone each have their own engine objects and singletons, so
 * these are reached through the device's Run.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.Platform.Qr;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Services.Analytics;
using Lounge.TestSupport;
using Lounge.UI.Screens;
using Xunit;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Modals;

namespace Lounge.Tests.Screens.Host;

public sealed class MainMenuTests
{
    private static MainMenuServerScreen? Menu(TestDevice d) => d.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>());

    /// <summary>
    /// A menu that does not exist yet counts as None, so this can be polled from the first frame of
    /// a start-up.
    /// </summary>
    private static MainMenuState State(TestDevice d) => Menu(d)?.State ?? MainMenuState.None;

    /// <summary>
    /// Gives the name of the focused object, or "none", so a failed assertion says where the focus
    /// really was.
    /// </summary>
    private static string Selected(TestDevice d) => d.Run(() => EventSystem.Current?.CurrentSelectedGameObject?.Name ?? "none");

    /// <summary>
    /// The key is down for one whole frame, so that the input sees a press and then a release. The
    /// three frames afterwards let the focus move or the screen change before the caller reads it.
    /// </summary>
    private static void Tap(ScreensRig rig, TestDevice d, Key key)
    {
        d.Runtime.Input.SetKey(key, true);
        rig.Harness.Frame();
        d.Runtime.Input.SetKey(key, false);
        rig.Harness.RunFrames(3);
    }

    /// <summary>
    /// A host from a cold start to its home screen with a room open, the first dialog after the login closed (the
    /// onboarding on a new device; the welcome modal when <paramref name="returning"/>).
    /// </summary>
    internal static TestDevice HostAtHome(ScreensRig rig, bool closeFirstDialog = true, DeviceFacts? facts = null, bool returning = false)
    {
        // The facts are used only for a new device; with returning set they have no effect.
        var host = returning ? ReturningHost(rig) : rig.Start(facts: facts);
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen with a room", maxFrames: 900);
        // The dialog opens a little after the home screen appears, so it needs a wait of its own.
        // FirstHomeDialog leaves inactive modals out, so a result other than null means an open
        // dialog.
        rig.RunUntil(() => FirstHomeDialog(host) is not null, "the first dialog after the login", maxFrames: 60);
        if (closeFirstDialog) host.Run(() => FirstHomeDialog(host)!.CloseModalScreen());
        rig.Harness.RunFrames(3);
        return host;
    }

    /// <summary>The open onboarding or welcome modal, if any.</summary>
    internal static ZelkModalScreen? FirstHomeDialog(TestDevice d) => d.Run(() =>
        (ZelkModalScreen?)EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>() ?? EngineObject.FindFirstObjectByType<WelcomeServerModalScreen>());

    /// <summary>A host on its device's second session: an earlier run of the same device has counted the first one in the account.</summary>
    internal static TestDevice ReturningHost(ScreensRig rig)
    {
        // The id ties this run to the host started further down; the session total of 2 shows that
        // both count in one account.
        var earlier = rig.Start("earlier-run", uniqueId: "host-device");
        // Statistics that still have to be saved would leave the next start with the old count, so
        // the wait also covers the pending save.
        rig.RunUntil(() => earlier.Run(() => StatisticsController.DoesInstanceExist() is { Initialized: true, MustSaveStatisticsToPrefs: false }), "the earlier run's session", maxFrames: 900);
        rig.Harness.RunFrames(30);
        var host = rig.Start();
        rig.RunUntil(() => host.Run(() => StatisticsController.DoesInstanceExist()?.Initialized ?? false), "the host's statistics", maxFrames: 900);
        // Checked here so that a session that was not counted fails at its cause and not later, on
        // the wrong dialog.
        Assert.Equal(2, host.Run(() => StatisticsController.Instance!.TotalSessions));
        return host;
    }

    /// <summary>
    /// Finds the modal while it is closed as well, so a result does not mean that it is open;
    /// callers check ActiveSelf for that.
    /// </summary>
    private static WelcomeServerModalScreen? Welcome(TestDevice d) => d.Run(() => EngineObject.FindFirstObjectByType<WelcomeServerModalScreen>(includeInactive: true));

    private static OnboardingServerModalScreen? Onboarding(TestDevice d) => d.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>(includeInactive: true));

    [Fact]
    public void A_cold_start_logs_in_opens_a_room_and_shows_its_code_and_a_qr_code_of_the_join_text()
    {
        using var rig = new ScreensRig(seed: 601);
        var host = HostAtHome(rig);

        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        Assert.Matches("^[A-Z]{4}$", code);
        host.Run(() =>
        {
            var widget = Menu(host)!._lobbyCodeWidget!;
            Assert.Equal(code, widget._codeText!.Content);
            Assert.Equal(1f, widget._group!.Alpha);
            var texture = widget._qrImage!.Texture!;
            // Decodes the pixels of the texture on screen, so the drawn code is tested and not
            // just the text it was made from.
            var decoded = new QrDecoder().Decode(texture.GetRawData(), texture.Width, texture.Height);
            Assert.Equal(QrCodeUtils.GetLobbyCodeText(code), decoded);
            // The comparison above uses GetLobbyCodeText on its expected side, so it alone would
            // not notice a text that lacks the code.
            Assert.Contains(code, decoded);
        });
        Assert.True(host.Log.Contains("[MOCK_ANALYTICS] TrackScreenOpened(screenName:Host_MainMenu_HomeScreen)"));
        // Once the splash is gone, later scene loads wait for their overlay again.
        Assert.True(host.Run(() => Lounge.Framework.Content.ZelkResourceLoader.ScreenCoveredByStartUp) == host.Run(() => SplashScreen.DoesInstanceExist() is not null));
        // The flag follows the splash: true while it exists, false once it is removed, whichever
        // frame the home screen came up in.
        rig.RunUntil(() => host.Run(() => SplashScreen.DoesInstanceExist() is null), "the splash's removal");
        Assert.False(host.Run(() => Lounge.Framework.Content.ZelkResourceLoader.ScreenCoveredByStartUp));
        host.AssertNoErrors();
    }

    [Fact]
    public void The_keyboard_moves_the_focus_opens_a_sub_menu_and_escape_returns_home()
    {
        using var rig = new ScreensRig(seed: 602);
        var host = HostAtHome(rig);
        Assert.Equal("PlayButton", Selected(host));

        Tap(rig, host, Key.Down);
        Assert.Equal("HowToPlayButton", Selected(host));
        Tap(rig, host, Key.Down);
        Assert.Equal("SettingsButton", Selected(host));
        Tap(rig, host, Key.Enter);
        Assert.Equal(MainMenuState.SettingsScreen, State(host));
        // The room code is hidden through the alpha of its group on a sub-menu and comes back with
        // the home screen.
        Assert.Equal(0f, host.Run(() => Menu(host)!._lobbyCodeWidget!._group!.Alpha));
        Assert.Equal("LanguageSelector", Selected(host));

        Tap(rig, host, Key.Escape);
        Assert.Equal(MainMenuState.HomeScreen, State(host));
        Assert.Equal(1f, host.Run(() => Menu(host)!._lobbyCodeWidget!._group!.Alpha));

        // Enter straight after the return opens the game selection and not the settings again, so
        // the home screen does not resume on the button that led away from it.
        Tap(rig, host, Key.Enter);
        Assert.Equal(MainMenuState.GameSelectionScreen, State(host));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_lan_port_that_is_taken_fails_the_room_closes_the_overlay_and_the_retry_opens_it_once_free()
    {
        using var rig = new ScreensRig(seed: 603);
        // Port 0 lets the system choose a free port, and the open socket keeps it taken. This way
        // the test does not depend on a fixed number being free on the machine.
        using var blocker = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = (ushort)((System.Net.IPEndPoint)blocker.Client.LocalEndPoint!).Port;
        // The port is set ahead of the start-up, so the very first attempt to open a room already
        // meets the taken port.
        var host = rig.Start(before: () => NetworkScene.Settings.LanPort = port);

        // The error is a format string; the text before its first brace is the fixed part, which
        // can be found in the log whatever was filled in.
        rig.RunUntil(() => host.Log.Contains(LoginMainMenuScreen.LoginFailedError.Split('{')[0]), "the failed room", maxFrames: 900);
        rig.Harness.RunFrames(3);
        host.Run(() =>
        {
            var loading = ZelkScreenController.Instance!.LoadingTransparentFeedbackWidget!;
            // The failure has to end its loading context too, or the overlay would stay up
            // together with the error dialog, the one modal counted next.
            Assert.DoesNotContain(LoginMainMenuScreen.CreateLobbyLoadingContext, loading.ActiveLoadingContexts);
            Assert.Equal(1, ZelkScreenController.Instance.ActiveModalWindowsCount);
        });
        Assert.Equal(MainMenuState.LoginScreen, State(host));

        // Frees the port before the retry. The using declaration disposes the socket once more at
        // the end, which has no further effect.
        blocker.Dispose();
        // Button 0 of the error dialog is the retry.
        host.Run(() => EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()!.ForceButtonClick(0));
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen after the retry", maxFrames: 900);
        // The arguments are parts of the errors this test provokes; any other error still fails
        // it.
        host.AssertNoErrors(LoginMainMenuScreen.LoginFailedError.Split('{')[0], "LanTransport", "CreateLobby");
    }

    [Fact]
    public void A_second_lobby_request_while_one_is_under_way_is_ignored()
    {
        using var rig = new ScreensRig(seed: 604);
        var host = rig.Start();
        var created = 0;
        // A request is ignored only while another is under way, so the test waits for that state
        // before it asks again.
        rig.RunUntil(() => host.Run(() => EngineObject.FindFirstObjectByType<LoginMainMenuScreen>()?.LobbyInProgress ?? false), "the lobby request", maxFrames: 900);
        host.Run(() =>
        {
            // Subscribed while the first request is still running, so its room is counted as well
            // and the right total is 1, not 0.
            ZNetLobbyManagerEOS.OnLobbyCreated += (_, _) => created++;
            EngineObject.FindFirstObjectByType<LoginMainMenuScreen>()!.OnButton_Next();
        });

        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen", maxFrames: 900);
        // A second room could open later than the first; the extra frames give it time to show up
        // in the count.
        rig.Harness.RunFrames(10);

        Assert.Equal(1, created);
        // Shows that the second request did reach the screen and was turned away there; the count
        // alone would also be 1 if the press had done nothing.
        Assert.True(host.Log.Contains(LoginMainMenuScreen.LobbyRequestIgnoredLog));
    }

    [Fact]
    public void The_leaders_phone_moves_the_focus_and_presses_the_focused_option()
    {
        using var rig = new ScreensRig(seed: 605);
        var host = HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        var phone = JoinPhone(rig, host, code);

        // An input stays set until it is replaced, so None has to follow it. Without that release
        // the next Down would look like the same press still held.
        Press(rig, phone, VirtualInputAction.Down);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal("HowToPlayButton", Selected(host));
        Press(rig, phone, VirtualInputAction.Down);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal("SettingsButton", Selected(host));
        Press(rig, phone, VirtualInputAction.Down);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal("CreditsButton", Selected(host));

        Press(rig, phone, VirtualInputAction.Ok);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal(MainMenuState.CreditsScreen, State(host));
        Press(rig, phone, VirtualInputAction.Back);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal(MainMenuState.HomeScreen, State(host));
    }

    [Fact]
    public void The_subtitle_bar_follows_the_shown_screen_and_its_back_hint_closes_the_credits()
    {
        using var rig = new ScreensRig(seed: 606);
        var host = HostAtHome(rig);
        // The hints are read as shown, in the order of the bar, so the comparisons cover the order
        // as well as the texts.
        string[] Hints() => host.Run(() => Menu(host)!._subtitleBar!.Buttons.Select(b => b.Button.GetComponentInChildren<Text>()!.Content).ToArray());
        Assert.Equal(["Select", "Show QR code"], Hints());

        host.Run(() => Menu(host)!.SetMainMenuState(MainMenuState.CreditsScreen));
        rig.Harness.RunFrames(2);
        Assert.Equal(["Select", "Back", "Show QR code"], Hints());

        // The hint is found by its action and not by its label, so the lookup does not depend on
        // the language.
        host.Run(() => Menu(host)!._subtitleBar!.Buttons.Single(b => b.Config.inputAction == MenuInputAction.Back).Button.OnClick.Invoke());
        rig.Harness.RunFrames(2);
        Assert.Equal(MainMenuState.HomeScreen, State(host));
        Assert.Equal(["Select", "Show QR code"], Hints());
    }

    [Fact]
    public void The_qr_action_opens_the_rooms_qr_code_large_except_during_the_login_and_escape_closes_it()
    {
        using var rig = new ScreensRig(seed: 607);
        var host = rig.Start();
        rig.RunUntil(() => State(host) == MainMenuState.LoginScreen, "the login", maxFrames: 900);
        // The room is not open during the login, so there is no code to show and the action must
        // open nothing.
        host.Run(() => Menu(host)!.OnMenuInputAction(MenuInputAction.QrCode));
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen", maxFrames: 900);
        rig.RunUntil(() => FirstHomeDialog(host) is not null, "the first dialog after the login", maxFrames: 60);
        host.Run(() => FirstHomeDialog(host)!.CloseModalScreen());
        rig.Harness.RunFrames(3);

        // Goes through the input controller this time, unlike the direct call during the login, so
        // the way from the input to the menu is covered too.
        host.Run(() => ServerInputController.Instance!.ForceMenuInputAction(MenuInputAction.QrCode));
        rig.Harness.RunFrames(3);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        host.Run(() =>
        {
            var modal = EngineObject.FindFirstObjectByType<QrCodeServerModalScreen>()!;
            Assert.True(modal.GameObject.ActiveInHierarchy);
            Assert.Equal(code, modal._codeText!.Content);
            var texture = modal._qrImage!.Texture!;
            // The large image is decoded on its own, because it is a different image from the one
            // in the menu's corner widget.
            Assert.Equal(QrCodeUtils.GetLobbyCodeText(code), new QrDecoder().Decode(texture.GetRawData(), texture.Width, texture.Height));
        });
        Assert.Equal("CloseButton", Selected(host));

        Tap(rig, host, Key.Escape);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        // Escape closed only the modal: the menu stays on its home screen and the focus is back on
        // the button that had it before.
        Assert.Equal("PlayButton", Selected(host));
        host.AssertNoErrors();
    }

    [Fact]
    public void Quit_asks_first_on_the_host_and_is_refused_from_the_leaders_phone()
    {
        using var rig = new ScreensRig(seed: 608);
        var host = HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        var phone = JoinPhone(rig, host, code);
        // With no modal open the title is null, whatever dialog objects the scene still holds.
        string? DialogTitle() => host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount > 0
            ? EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()?.ActivePreset?._title?.Content : null);

        // Jumps to the button by name in place of a series of moves, so the test does not depend
        // on where Quit stands in the menu. The lookup fails unless exactly one button has the
        // name.
        void FocusQuit()
        {
            host.Run(() => EventSystem.Current!.SetSelectedGameObject(Menu(host)!._homeScreen!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "QuitButton").GameObject));
            rig.Harness.RunFrames(2);
        }
        FocusQuit();
        Press(rig, phone, VirtualInputAction.Ok);
        Press(rig, phone, VirtualInputAction.None);
        Assert.Equal("Quit the game?", DialogTitle());
        // The description tells the two dialogs apart: the leader's phone gets a refusal, while
        // the keyboard gets the real question, which starts with "The room closes".
        Assert.True(host.Run(() => EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()!.ActivePreset!._description!.Content.StartsWith("Only someone", StringComparison.Ordinal)));
        Tap(rig, host, Key.Escape);
        // The flag is read from the simulated runtime, which records a quit request while the test
        // goes on.
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));

        FocusQuit();
        Tap(rig, host, Key.Enter);
        Assert.True(host.Run(() => EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()!.ActivePreset!._description!.Content.StartsWith("The room closes", StringComparison.Ordinal)));
        // The question opens on Cancel: a second Enter keeps the room.
        rig.Harness.RunFrames(2);
        Assert.Equal("Cancel", host.Run(() => EventSystem.Current!.CurrentSelectedGameObject!.GetComponentInChildren<Lounge.Engine.UI.Typography.Text>()!.Content));
        Tap(rig, host, Key.Enter);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));

        FocusQuit();
        Tap(rig, host, Key.Enter);
        rig.Harness.RunFrames(2);
        // Button 0 confirms the quit. It is pressed directly because the focus rests on Cancel.
        host.Run(() => EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()!.ForceButtonClick(0));
        rig.Harness.RunFrames(3);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_welcome_modal_opens_on_the_empty_room_and_counts_the_players_who_join()
    {
        using var rig = new ScreensRig(seed: 609);
        var host = HostAtHome(rig, closeFirstDialog: false, returning: true);
        // Both modals exist in the scene from the start, and the session count decides which one
        // opens: on a second session the onboarding stays inactive.
        Assert.False(host.Run(() => Onboarding(host)!.GameObject.ActiveSelf));
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        Assert.Equal(code, host.Run(() => Welcome(host)!._codeText!.Content));
        Assert.Equal("0/8 players in the room", host.Run(() => Welcome(host)!._playerCountText!.Content));
        Assert.Equal("CloseButton", Selected(host));

        JoinPhone(rig, host, code);
        // The join reaches the modal some frames later, so the test waits for the text itself and
        // not for the player on the host.
        rig.RunUntil(() => host.Run(() => Welcome(host)!._playerCountText!.Content) == "1/8 players in the room", "the count of one player", maxFrames: 120);

        Tap(rig, host, Key.Enter);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
    }

    [Theory]
    [InlineData(1f / 60f)]
    // A slow frame right after the login: the welcome modal opens before the home's focus was ever seen.
    [InlineData(0.25f)]
    public void Closing_the_welcome_modal_gives_the_focus_back_to_the_home_menu(float frameAfterLogin)
    {
        using var rig = new ScreensRig(seed: 611);
        var host = ReturningHost(rig);
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen with a room", maxFrames: 900);
        // The changed length applies to a single frame. At 0.25 s that frame outlasts the short
        // delay before the dialog (the onboarding test steps only 0.12 s), so the modal can open
        // before the home screen had a normal frame to settle its focus.
        rig.Harness.FrameSeconds = frameAfterLogin;
        rig.Harness.Frame();
        rig.Harness.FrameSeconds = 1f / 60f;
        // The pattern fails for a missing modal and for an inactive one, so the wait ends only
        // once it is really open.
        rig.RunUntil(() => Welcome(host) is { GameObject.ActiveSelf: true }, "the welcome modal", maxFrames: 60);
        rig.Harness.RunFrames(2);
        Assert.Equal("CloseButton", Selected(host));

        Tap(rig, host, Key.Enter);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        // The modal remembers no button in the slow case, yet the home menu still ends up with its
        // first button focused, and the Down that follows works from there.
        Assert.Equal("PlayButton", Selected(host));
        Tap(rig, host, Key.Down);
        Assert.Equal("HowToPlayButton", Selected(host));

        // A modal opened from a later button gives the focus back to that button.
        Tap(rig, host, Key.Enter);
        Assert.Equal("NextButton", Selected(host));
        Tap(rig, host, Key.Escape);
        Assert.Equal("HowToPlayButton", Selected(host));

        // A modal opened while nothing had the focus: closing it still gives the home its last focused button.
        host.Run(() => EventSystem.Current!.SetSelectedGameObject(null));
        host.Run(() => WelcomeServerModalScreen.ShowDialog());
        rig.Harness.RunFrames(2);
        Tap(rig, host, Key.Escape);
        Assert.Equal("HowToPlayButton", Selected(host));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_new_device_gets_the_onboarding_pages_after_the_login_and_the_keyboard_steps_through_them()
    {
        using var rig = new ScreensRig(seed: 614);
        var host = rig.Start();
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen with a room", maxFrames: 900);
        // The dialog does not come up together with the home screen; there is a short delay, which
        // the 0.12 s below step over.
        Assert.Null(FirstHomeDialog(host));
        rig.Harness.AdvanceSeconds(0.12);
        rig.Harness.RunFrames(2);
        // The modal is hidden and shown again, not rebuilt, so this one reference also serves the
        // second opening further down.
        var modal = Onboarding(host)!;
        Assert.True(host.Run(() => modal.GameObject.ActiveSelf));
        // The counterpart of the returning host: on a first session the welcome modal exists but
        // stays inactive.
        Assert.False(host.Run(() => Welcome(host)!.GameObject.ActiveSelf));

        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        host.Run(() =>
        {
            // The first page puts a label before the code and the second shows the bare code, so
            // the two texts are compared separately.
            Assert.Equal($"Room code: {code}", modal._firstCodeText!.Content);
            Assert.Equal(code, modal._secondCodeText!.Content);
            Assert.Equal(2, modal._qrImages.Length);
            foreach (var image in modal._qrImages)
            {
                var texture = image!.Texture!;
                Assert.Equal(QrCodeUtils.GetLobbyCodeText(code), new QrDecoder().Decode(texture.GetRawData(), texture.Width, texture.Height));
            }
        });
        int Page() => host.Run(() => modal.CurrentPageIndex);
        // One value per page in page order: the current page has 1 and the others 0, so [0, 1, 0]
        // means the second page.
        float[] Alphas() => host.Run(() => modal._pages.Select(p => p!.Alpha).ToArray());
        Assert.Equal(0, Page());
        Assert.Equal([1f, 0f, 0f], Alphas());
        Assert.Equal("NextButton", Selected(host));

        // Previous on the first page does nothing.
        host.Run(modal.OnButton_PreviousPagePressed);
        Assert.Equal(0, Page());
        Tap(rig, host, Key.Enter);
        Assert.Equal(1, Page());
        Assert.Equal([0f, 1f, 0f], Alphas());
        // Each page has buttons of its own under the same names, so after the turn this is the
        // second page's Next.
        Assert.Equal("NextButton", Selected(host));
        Tap(rig, host, Key.Left);
        Assert.Equal("PreviousButton", Selected(host));
        Tap(rig, host, Key.Enter);
        Assert.Equal(0, Page());
        // These two presses work only if going back put the focus on Next again: the first leads
        // from page 0 to 1, the second from 1 to 2.
        Tap(rig, host, Key.Enter);
        Tap(rig, host, Key.Enter);
        Assert.Equal(2, Page());
        Assert.Equal("FinishButton", Selected(host));
        // Next on the last page does nothing; the hidden pages' buttons take no moves.
        host.Run(modal.OnButton_NextPagePressed);
        Assert.Equal(2, Page());
        Tap(rig, host, Key.Up);
        Assert.Equal("SkipButton", Selected(host));
        Tap(rig, host, Key.Down);
        Assert.Equal("FinishButton", Selected(host));

        Tap(rig, host, Key.Enter);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        Assert.Equal("PlayButton", Selected(host));

        // How to play opens it again, on its first page.
        Tap(rig, host, Key.Down);
        Tap(rig, host, Key.Enter);
        Assert.True(host.Run(() => modal.GameObject.ActiveSelf));
        // It was closed on the last page, so page 0 shows that opening it resets the position.
        Assert.Equal(0, Page());
        Assert.Equal([1f, 0f, 0f], Alphas());
        Tap(rig, host, Key.Escape);
        Assert.Equal("HowToPlayButton", Selected(host));
        host.AssertNoErrors();
    }

    [Fact]
    public void The_leaders_phone_opens_the_onboarding_from_how_to_play_and_pages_through_to_the_end()
    {
        using var rig = new ScreensRig(seed: 615);
        var host = HostAtHome(rig);
        var phone = JoinPhone(rig, host, host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!);
        var modal = Onboarding(host)!;
        // One full press by the leader, with its release, so that two equal actions in a row count
        // as two.
        void Leader(VirtualInputAction action)
        {
            Press(rig, phone, action);
            Press(rig, phone, VirtualInputAction.None);
        }

        Leader(VirtualInputAction.Down);
        Assert.Equal("HowToPlayButton", Selected(host));
        Leader(VirtualInputAction.Ok);
        Assert.True(host.Run(() => modal.GameObject.ActiveSelf));
        Assert.Equal("NextButton", Selected(host));
        Leader(VirtualInputAction.Ok);
        Assert.Equal(1, host.Run(() => modal.CurrentPageIndex));
        // Left moves to Previous and Ok presses it, which takes the page from 1 back to 0; the two
        // presses of Ok after that lead on to page 2.
        Leader(VirtualInputAction.Left);
        Leader(VirtualInputAction.Ok);
        Assert.Equal(0, host.Run(() => modal.CurrentPageIndex));
        Leader(VirtualInputAction.Ok);
        Leader(VirtualInputAction.Ok);
        Assert.Equal("FinishButton", Selected(host));
        Leader(VirtualInputAction.Ok);
        Assert.False(host.Run(() => modal.GameObject.ActiveSelf));
        // The focus goes back to the button that opened the modal, not to the first one of the
        // menu.
        Assert.Equal("HowToPlayButton", Selected(host));

        // The leader's Back closes it as Escape does.
        Leader(VirtualInputAction.Ok);
        Assert.True(host.Run(() => modal.GameObject.ActiveSelf));
        Leader(VirtualInputAction.Back);
        Assert.Equal(0, host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        // The modal takes the Back for itself, so the menu behind it does not change its state.
        Assert.Equal(MainMenuState.HomeScreen, State(host));
    }

    [Fact]
    public void The_back_button_shows_on_the_sub_menus_only_and_its_click_returns_home()
    {
        using var rig = new ScreensRig(seed: 612);
        var host = HostAtHome(rig);
        Assert.Equal(BackButtonWidget.BackButtonType.None, host.Run(() => BackButtonWidget.Instance!._buttonType));
        // Each option is paired with the screen it must open. Every pass ends on the home screen
        // with the button hidden, so the next one starts from the same place.
        foreach (var (option, state) in new[] { (HomeMenuOption.GameSelection, MainMenuState.GameSelectionScreen), (HomeMenuOption.Settings, MainMenuState.SettingsScreen), (HomeMenuOption.Credits, MainMenuState.CreditsScreen) })
        {
            host.Run(() => Menu(host)!._homeScreen!.SelectOption(option));
            rig.Harness.RunFrames(2);
            Assert.Equal(state, State(host));
            var widget = host.Run(() => BackButtonWidget.Instance!);
            // Two things have to hold: the widget has made Back its active button, and that button
            // is visible with all its parents.
            Assert.True(host.Run(() => widget._activeButton == widget._backButton && widget._backButton!.GameObject.ActiveInHierarchy));
            // Menu moves never reach it: Up from the screen's first control stays off the corner button.
            Tap(rig, host, Key.Up);
            Assert.NotEqual("Back", Selected(host));
            host.Run(() => widget._activeButton!.OnClick.Invoke());
            rig.Harness.RunFrames(2);
            Assert.Equal(MainMenuState.HomeScreen, State(host));
            Assert.False(host.Run(() => widget._backButton!.GameObject.ActiveSelf));
        }
        host.AssertNoErrors();
    }

    [Fact]
    public void The_menu_plays_its_music_and_the_selected_button_shows_its_highlight_under_dark_text()
    {
        using var rig = new ScreensRig(seed: 613);
        var host = HostAtHome(rig);
        var music = host.Run(() => Lounge.Framework.Audio.AudioController.Instance!.musicSource!);
        // The same clip object is expected, not one that merely sounds alike, so the clip has to
        // be shared between the calls.
        Assert.Same(host.Run(() => MenuMusic.Clip), host.Run(() => music.Clip));
        Assert.True(host.Run(() => music.IsPlaying));
        Assert.Equal("Music", host.Run(() => music.OutputAudioMixerGroup?.Name));
        Assert.True(host.Run(() => MenuMusic.Clip.Length) > 4f);

        // Finds a button's look by its path below the home screen; a button that is renamed or
        // moved out of "Buttons" fails here.
        MainMenunButtonBehaviour Look(string name) => host.Run(() => Menu(host)!._homeScreen!.Transform.Find("Buttons/" + name)!.GetComponent<MainMenunButtonBehaviour>()!);
        var play = Look("PlayButton");
        var howTo = Look("HowToPlayButton");
        Assert.Equal(1f, host.Run(() => play._highlight!.Alpha));
        Assert.Equal(0f, host.Run(() => howTo._highlight!.Alpha));
        Assert.Equal(Palette.TextPrimary, host.Run(() => howTo._text!.Color));

        // One move changes both buttons: Play loses its highlight and goes back to light text,
        // while How to play gains the highlight and the dark text.
        Tap(rig, host, Key.Down);
        // Play at rest is a plain button like the others: light text, no accent.
        Assert.Equal(0f, host.Run(() => play._highlight!.Alpha));
        Assert.Equal(Palette.TextPrimary, host.Run(() => play._text!.Color));
        Assert.Equal(1f, host.Run(() => howTo._highlight!.Alpha));
        Assert.Equal(Palette.TextOnAccent, host.Run(() => howTo._text!.Color));
        // The highlight springs up from half size within its quarter second.
        rig.Harness.AdvanceSeconds(MainMenunButtonBehaviour.HighlightDuration);
        // Compared to three decimals, because the spring may end a rounding error away from full
        // size.
        Assert.Equal(1f, host.Run(() => howTo._highlight!.Transform.LocalScale.X), 3);
        host.AssertNoErrors();
    }

    private static void Press(ScreensRig rig, TestDevice phone, VirtualInputAction action)
    {
        // Set on the phone's own controller, so the action has to travel to the host before the
        // menu can react; the frames below give it time. It stays set until the caller sends None.
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerVirtualInput(action));
        rig.Harness.RunFrames(4);
    }

    /// <summary>A phone that logs in to the rig's online services and joins the host's room by its code; the first one leads.</summary>
    internal static TestDevice JoinPhone(ScreensRig rig, TestDevice host, string code, string name = "phone", int players = 1)
    {
        var phone = rig.Start(name, DeviceFactsPresets.Phone());
        // The phone can log in only once its splash is gone and its game controller exists.
        rig.RunUntil(() => phone.Run(() => SplashScreen.DoesInstanceExist() is null && Lounge.Framework.Core.GameController.DoesInstanceExist() is not null), "the phone's start-up", maxFrames: 900);
        var loggedIn = false;
        phone.Run(() =>
        {
            NetworkScene.EnsureBuilt();
            // Subscribed before the connect call, so the result cannot be missed. A failed login
            // leaves the flag false, and the wait below runs out.
            EOSBackendController.OnLoginResult += r => loggedIn = r.Value == ZNetResultType.Success;
            EOSBackendController.Instance!.ConnectToEOS_DeviceId();
        });
        rig.RunUntil(() => loggedIn, "the phone's login");
        phone.Run(() => ZNetLobbyManagerEOS.Instance!.JoinLobby(code));
        // The number is the total expected on the host and has to match exactly: for a second
        // phone pass players as 2, or the wait never ends well.
        rig.RunUntil(() => host.Run(() => NetworkPlayersController.Instance!.PlayersData.Count) == players, "the phone's player on the host", maxFrames: 900);
        // Waited for on its own, because the player can be listed before a leader is chosen, and
        // inputs from the phone count only once it leads.
        rig.RunUntil(() => host.Run(() => ServerInputController.Instance!.CurrentLeader is not null), "the leader", maxFrames: 300);
        rig.Harness.RunFrames(10);
        return phone;
    }
}
