using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.Platform.Qr;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.TestSupport;
using Lounge.UI.Screens;
using Xunit;

namespace Lounge.Tests.Screens.Host;

public sealed class MainMenuTests
{
    private static MainMenuServerScreen? Menu(TestDevice d) => d.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>());

    private static MainMenuState State(TestDevice d) => Menu(d)?.State ?? MainMenuState.None;

    private static string Selected(TestDevice d) => d.Run(() => EventSystem.Current?.CurrentSelectedGameObject?.Name ?? "none");

    private static void Tap(ScreensRig rig, TestDevice d, Key key)
    {
        d.Runtime.Input.SetKey(key, true);
        rig.Harness.Frame();
        d.Runtime.Input.SetKey(key, false);
        rig.Harness.RunFrames(3);
    }

    /// <summary>A host from a cold start to its home screen with a room open.</summary>
    internal static TestDevice HostAtHome(ScreensRig rig)
    {
        var host = rig.Start();
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen with a room", maxFrames: 900);
        rig.Harness.RunFrames(3);
        return host;
    }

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
            var decoded = new QrDecoder().Decode(texture.GetRawData(), texture.Width, texture.Height);
            Assert.Equal(QrCodeUtils.GetLobbyCodeText(code), decoded);
            Assert.Contains(code, decoded);
        });
        Assert.True(host.Log.Contains("[MOCK_ANALYTICS] TrackScreenOpened(screenName:Host_MainMenu_HomeScreen)"));
        host.AssertNoErrors();
    }

    [Fact]
    public void The_keyboard_moves_the_focus_opens_a_sub_menu_and_escape_returns_home()
    {
        using var rig = new ScreensRig(seed: 602);
        var host = HostAtHome(rig);
        Assert.Equal("PlayButton", Selected(host));

        Tap(rig, host, Key.Down);
        Assert.Equal("SettingsButton", Selected(host));
        Tap(rig, host, Key.Enter);
        Assert.Equal(MainMenuState.SettingsScreen, State(host));
        Assert.Equal(0f, host.Run(() => Menu(host)!._lobbyCodeWidget!._group!.Alpha));
        Assert.Equal("BackButton", Selected(host));

        Tap(rig, host, Key.Escape);
        Assert.Equal(MainMenuState.HomeScreen, State(host));
        Assert.Equal(1f, host.Run(() => Menu(host)!._lobbyCodeWidget!._group!.Alpha));

        Tap(rig, host, Key.Enter);
        Assert.Equal(MainMenuState.GameSelectionScreen, State(host));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_lan_port_that_is_taken_fails_the_room_closes_the_overlay_and_the_retry_opens_it_once_free()
    {
        using var rig = new ScreensRig(seed: 603);
        using var blocker = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = (ushort)((System.Net.IPEndPoint)blocker.Client.LocalEndPoint!).Port;
        var host = rig.Start(before: () => NetworkScene.Settings.LanPort = port);

        rig.RunUntil(() => host.Log.Contains(LoginMainMenuScreen.LoginFailedError.Split('{')[0]), "the failed room", maxFrames: 900);
        rig.Harness.RunFrames(3);
        host.Run(() =>
        {
            var loading = ZelkScreenController.Instance!.LoadingTransparentFeedbackWidget!;
            Assert.DoesNotContain(LoginMainMenuScreen.CreateLobbyLoadingContext, loading.ActiveLoadingContexts);
            Assert.Equal(1, ZelkScreenController.Instance.ActiveModalWindowsCount);
        });
        Assert.Equal(MainMenuState.LoginScreen, State(host));

        blocker.Dispose();
        host.Run(() => EngineObject.FindFirstObjectByType<Lounge.UI.Dialogs.CustomDialogModalScreen>()!.ForceButtonClick(0));
        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen after the retry", maxFrames: 900);
        host.AssertNoErrors(LoginMainMenuScreen.LoginFailedError.Split('{')[0], "LanTransport", "CreateLobby");
    }

    [Fact]
    public void A_second_lobby_request_while_one_is_under_way_is_ignored()
    {
        using var rig = new ScreensRig(seed: 604);
        var host = rig.Start();
        var created = 0;
        rig.RunUntil(() => host.Run(() => EngineObject.FindFirstObjectByType<LoginMainMenuScreen>()?.LobbyInProgress ?? false), "the lobby request", maxFrames: 900);
        host.Run(() =>
        {
            ZNetLobbyManagerEOS.OnLobbyCreated += (_, _) => created++;
            EngineObject.FindFirstObjectByType<LoginMainMenuScreen>()!.OnButton_Next();
        });

        rig.RunUntil(() => State(host) == MainMenuState.HomeScreen, "the home screen", maxFrames: 900);
        rig.Harness.RunFrames(10);

        Assert.Equal(1, created);
        Assert.True(host.Log.Contains(LoginMainMenuScreen.LobbyRequestIgnoredLog));
    }

    [Fact]
    public void The_leaders_phone_moves_the_focus_and_presses_the_focused_option()
    {
        using var rig = new ScreensRig(seed: 605);
        var host = HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        var phone = JoinPhone(rig, host, code);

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
        string[] Hints() => host.Run(() => Menu(host)!._subtitleBar!.Buttons.Select(b => b.Button.GetComponentInChildren<Text>()!.Content).ToArray());
        Assert.Equal(["Select"], Hints());

        host.Run(() => Menu(host)!.SetMainMenuState(MainMenuState.CreditsScreen));
        rig.Harness.RunFrames(2);
        Assert.Equal(["Select", "Back"], Hints());

        host.Run(() => Menu(host)!._subtitleBar!.Buttons.Single(b => b.Config.inputAction == MenuInputAction.Back).Button.OnClick.Invoke());
        rig.Harness.RunFrames(2);
        Assert.Equal(MainMenuState.HomeScreen, State(host));
        Assert.Equal(["Select"], Hints());
    }

    private static void Press(ScreensRig rig, TestDevice phone, VirtualInputAction action)
    {
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerVirtualInput(action));
        rig.Harness.RunFrames(4);
    }

    /// <summary>A phone that logs in to the rig's online services and joins the host's room by its code; the first one leads.</summary>
    internal static TestDevice JoinPhone(ScreensRig rig, TestDevice host, string code, string name = "phone", int players = 1)
    {
        var phone = rig.Start(name, DeviceFactsPresets.Phone());
        rig.RunUntil(() => phone.Run(() => SplashScreen.DoesInstanceExist() is null && Lounge.Framework.Core.GameController.DoesInstanceExist() is not null), "the phone's start-up", maxFrames: 900);
        var loggedIn = false;
        phone.Run(() =>
        {
            NetworkScene.EnsureBuilt();
            EOSBackendController.OnLoginResult += r => loggedIn = r.Value == ZNetResultType.Success;
            EOSBackendController.Instance!.ConnectToEOS_DeviceId();
        });
        rig.RunUntil(() => loggedIn, "the phone's login");
        phone.Run(() => ZNetLobbyManagerEOS.Instance!.JoinLobby(code));
        rig.RunUntil(() => host.Run(() => NetworkPlayersController.Instance!.PlayersData.Count) == players, "the phone's player on the host", maxFrames: 900);
        rig.RunUntil(() => host.Run(() => ServerInputController.Instance!.CurrentLeader is not null), "the leader", maxFrames: 300);
        rig.Harness.RunFrames(10);
        return phone;
    }
}
