using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Net.Eos;
using Lounge.Platform.Reachability;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Modals;
using static Lounge.WindowProbe.ProbeHost;

namespace Lounge.WindowProbe;

/// <summary>
/// The host app's start-up in a real window, as the app runs it, with its own online services on loopback: first
/// offline, so the connection-error screen shows (saved), then the connection comes and the retry goes on to the
/// login, the room and the home screen. It saves a screenshot of every host screen and a report with the room code,
/// its rectangle, the QR text and the time from the process's start to the room code drawn.
/// </summary>
public static class HostProbe
{
    public const string Title = "Lounge host probe";
    public const string ReportFile = "host.json";
    public const string HomeScreenshot = "home.png";
    public const int Width = 1280, Height = 720;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);

    public static int Run(string output, string language, bool offlineFirst)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        using var probe = ProbeHost.Start(output, Title, "host-probe", Width, Height, language == "pt" ? SystemLanguage.Portuguese : SystemLanguage.English, () =>
        {
            if (offlineFirst) InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline);
        });
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        bool QrCodeSettled()
        {
            var widget = Menu()?._lobbyCodeWidget;
            var code = ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId;
            if (widget?._qrImage is null || code is null) return false;
            var text = QrCodeUtils.GetLobbyCodeText(code);
            return text.Contains("/sl/", StringComparison.Ordinal) && widget._qrImage.Texture == QrCodeUtils.GetQRTextureForLobbyCode(code)
                && (widget._qrFrameTransform is null || widget._qrFrameTransform.LocalScale.Y >= 0.999f);
        }

        if (offlineFirst)
        {
            if (!Until(() => ConnectionErrorScreen.DoesInstanceExist() is { IsShown: true })) return Fail("no connection-error screen");
            probe.Settle(20);
            probe.Shot("connection-error.png");
            runtime.Run(() =>
            {
                InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified);
                ConnectionErrorScreen.Instance!.OnButtonClick_TryToConnect();
            });
        }
        if (!Until(() => Menu() is { State: MainMenuState.LoginScreen })) return Fail("no login screen");
        probe.Settle(2);
        probe.Shot("splash.png");
        if (!Until(() => Menu() is { State: MainMenuState.HomeScreen, _lobbyCodeWidget.ShownCode: not null } && SplashScreen.DoesInstanceExist() is null)) return Fail("no room code");
        // The frame that draws the code.
        runtime.Step();
        var toRoomCode = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // A new device: the onboarding opens 0.1 s after the login, with the code and the QR code on its pages.
        if (!Until(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>() is not null)) return Fail("no onboarding modal");
        for (var page = 0; page < OnboardingServerModalScreen.OnboardingPages; page++)
        {
            if (page > 0) runtime.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()!.OnButton_NextPagePressed());
            probe.Settle(20);
            probe.Shot($"onboarding-{page + 1}.png");
        }
        runtime.Run(() => EngineObject.FindFirstObjectByType<OnboardingServerModalScreen>()!.OnButton_FinishPressed());
        probe.Settle(5);
        // The welcome modal of later sessions.
        runtime.Run(() => WelcomeServerModalScreen.ShowDialog());
        probe.Settle(20);
        probe.Shot("welcome.png");
        runtime.Run(() => EngineObject.FindFirstObjectByType<WelcomeServerModalScreen>()!.CloseModalScreen());
        // The QR code settles once the short link has come and the frame's tween is over, however fast frames run.
        if (!Until(QrCodeSettled)) return Fail("no settled QR code");
        probe.Settle(5);
        probe.Shot(HomeScreenshot);
        var report = runtime.Run(() =>
        {
            var widget = Menu()!._lobbyCodeWidget!;
            var code = ZNetLobbyManagerEOS.Instance!.LobbyId!;
            return new HostReport(Width, Height, language, code, widget._codeText!.Content, InWindow(widget._codeText.RectTransform),
                InWindow(widget._qrImage!.RectTransform), QrCodeUtils.GetLobbyCodeText(code), toRoomCode, []);
        });
        runtime.Run(() => Menu()!.ShowQrCode());
        probe.Settle(20);
        probe.Shot("qr-code.png");
        runtime.Run(() => EngineObject.FindFirstObjectByType<QrCodeServerModalScreen>()?.CloseModalScreen());
        probe.Settle(5);
        foreach (var (state, file) in new[] { (MainMenuState.GameSelectionScreen, "game-selection.png"), (MainMenuState.SettingsScreen, "settings.png"), (MainMenuState.CreditsScreen, "credits.png") })
        {
            runtime.Run(() => Menu()!.SetMainMenuState(state));
            probe.Settle(20);
            probe.Shot(file);
        }
        var ok = ProbeFiles.SaveReport(output, HomeScreenshot, ReportFile, report with { Screenshots = [.. probe.Saved] });
        runtime.Dispose();
        return ok ? 0 : 1;

        int Fail(string what)
        {
            Console.Error.WriteLine($"The host probe saw {what} within {Limit.TotalSeconds} s.");
            runtime.Dispose();
            return 1;
        }
    }

    private static Rect InWindow(RectTransform rt) => ProbeWindow.InWindow(rt, Height);
}
