using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Screens.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The main road in windows, as a new user plays it: a host window and two phone windows of the app on one display.
/// Both phones type a nickname and the room code; the leader's pad closes the welcome, opens the games and picks
/// Zariz; the host's setup takes the shortest time limit and, with B, a bot; three rounds are played by clicking the
/// shared card on each phone; the ranking and the finished screen appear, and Leave returns to game selection.
/// Every step is checked on a screenshot, kept in artifacts/screenshots/zariz (or LOUNGE_SCREENSHOT_DIR/zariz).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZarizWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Points of the phone's 450×900 window: the join screen, the leader's notice and pad, the card grid.
    private static readonly (int X, int Y) OnboardingPlay = (225, 819), NicknameField = (225, 252), CodeField = (225, 396),
        JoinButton = (225, 504), LeaderNoticeOk = (225, 504), PadOk = (225, 388), FirstCard = (80, 435);
    private const int CardStep = 145;

    // Points and areas of the host's 1280×720 window.
    private static readonly (int X, int Y) TimeLimitDown = (663, 367), StartButton = (800, 573), LeaveButton = (965, 633);
    private static readonly Rect StartArea = new(660, 545, 280, 56), PlayAgainArea = new(585, 605, 240, 56), HostTable = new(395, 148, 490, 490),
        PhoneGrid = new(10, 360, 430, 440), PhoneHeader = new(60, 220, 330, 110), GameCard = new(50, 145, 205, 135);
    private static readonly Color ThumbnailOrange = new(0xD5, 0x5E, 0x00);

    private readonly TempFolder _folder = new();
    private readonly string _shots = ScreenshotFolder();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Two_phones_and_a_bot_play_three_rounds_of_zariz_from_the_game_selection_and_leave_back_to_it()
    {
        var environment = display.ChildEnvironment();
        foreach (var (name, value) in SoundEnvironment.None(_folder)) environment[name] = value;
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // At most three minutes of frames each, should the test be stopped before it ends them.
        string[] common = ["--eos-port", port, "--frames", "10800"];

        using var host = new AppWindow("Lounge", _folder["host"], common, environment);
        var code = host.WaitForLog(@"\[OnboardingServerModalScreen\.SetLobbyCode\] lobbyCode: ([A-Z]{4})$", Patience).Groups[1].Value;
        host.WaitForLog(@"\[App\] The window is shown after", Patience);

        // Side by side on the test display (2240 wide), each placed before the next opens: under Xvfb a window that
        // another one covered stopped showing new frames in our runs.
        host.Move(0, 0);
        using var alice = new AppWindow("Lounge - phone 1", _folder["phone1"], ["--phone", "--phone-slot", "1", .. common], environment);
        alice.WaitForLog(@"\[App\] The window is shown after", Patience);
        alice.Move(1290, 0);
        using var bruno = new AppWindow("Lounge - phone 2", _folder["phone2"], ["--phone", "--phone-slot", "2", .. common], environment);
        bruno.WaitForLog(@"\[App\] The window is shown after", Patience);
        bruno.Move(1750, 0);
        var phones = new[] { alice, bruno };
        foreach (var phone in phones)
        {
            phone.WaitForLog(@"\[App\] The window is shown after", Patience);
            phone.WaitForLog(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", Patience);
            // The onboarding fades in over the splash.
            Thread.Sleep(500);
            phone.Click(OnboardingPlay.X, OnboardingPlay.Y);
        }
        Thread.Sleep(500);
        foreach (var (phone, name, id) in new[] { (alice, "Alice", 0), (bruno, "Bruno", 1) })
        {
            phone.Click(NicknameField.X, NicknameField.Y);
            phone.Type(name);
            phone.Click(CodeField.X, CodeField.Y);
            phone.Type(code);
            phone.Click(JoinButton.X, JoinButton.Y);
            host.WaitForLog($@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id {id}\b", Patience);
        }
        alice.WaitForLog(@"\[ClientMiniGameController\.SetLeaderStatus\] Leader Status: True", Patience);

        // The leader's pad: OK pages through the new host's onboarding, OK opens the games (Zariz focused), OK picks it.
        alice.Click(LeaderNoticeOk.X, LeaderNoticeOk.Y);
        PressUntil(alice, host, @"GameSelectionItem_Zariz\[GameSelectionItemUI\.OnSelect\]", tries: Lounge.Screens.Host.MainMenuScene.OnboardingPages + 3);
        Save(host, "01-host-game-selection.png", shot => Pixels.Count(shot, GameCard, ThumbnailOrange, 30) > 1500, "Zariz's card with its thumbnail");
        PressUntil(alice, host, @"\[ZelkResourceLoader\.LoadStateSceneRoutine\] \[Zariz_5c1e\] Scene key: Zariz_Scene", tries: 2);
        Save(host, "02-host-setup.png", shot => Pixels.Count(shot, StartArea, Palette.Accent, 30) > 5000, "the setup overlay's Start button");

        // The shortest rounds (15 s), a bot for the third seat, then Start.
        host.Click(TimeLimitDown.X, TimeLimitDown.Y);
        host.Click(TimeLimitDown.X, TimeLimitDown.Y);
        host.WaitForLog(@"\[OnButtonClick_DecreaseOption\] Old: 1 New: 0", Patience);
        host.Input("keydown", "b", "sleep", "0.1", "keyup", "b", "sleep", "0.1");
        host.WaitForLog(@"\[BotPlayersController\.AddBotPlayer\] Registering BotPlayer with id", Patience);
        host.Click(StartButton.X, StartButton.Y);

        for (var round = 0; round < 3; round++)
        {
            var shown = round + 1;
            foreach (var phone in phones) WaitForCount(phone, @"Got message of type: ShowPlayerCards", shown, TimeSpan.FromSeconds(45));
            // The gate slides open in 0.35 s; the cards answer taps at once.
            Thread.Sleep(500);
            Save(host, $"r{shown}-host-cards.png", shot => Pixels.Count(shot, HostTable, Color.White, 8) > 40000, "the host's nine cards");
            for (var i = 0; i < phones.Length; i++)
            {
                var phone = phones[i];
                var at = int.Parse(phone.WaitForLog($@"Round {round}: the shared card is at grid position (\d)", Patience).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                Save(phone, $"r{shown}-phone{i + 1}-cards.png", shot => Pixels.Count(shot, PhoneGrid, Color.White, 8) > 40000, "the phone's nine cards");
                // Repeated until the host's answer comes: a tap inside one slow frame can be lost,
                // and a second tap of the right card sends nothing more.
                for (var tap = 0; tap < 3 && Regex.Matches(phone.Log, "Got message of type: PlayerCorrectAnswer").Count < shown; tap++)
                {
                    phone.Click(FirstCard.X + at % 3 * CardStep, FirstCard.Y + at / 3 * CardStep);
                    try
                    {
                        WaitForCount(phone, @"Got message of type: PlayerCorrectAnswer", shown, TimeSpan.FromSeconds(4));
                    }
                    catch (TimeoutException) when (tap < 2)
                    {
                    }
                }
                Save(phone, $"r{shown}-phone{i + 1}-right.png", shot => Pixels.Count(shot, PhoneHeader, Palette.Success, 30) > 300, "the right answer's points");
            }
        }

        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_finish\)", TimeSpan.FromSeconds(45));
        Save(host, "r4-host-finished.png", shot => Pixels.Count(shot, PlayAgainArea, Palette.Accent, 30) > 5000, "the finished screen's Play again");
        host.Click(LeaveButton.X, LeaveButton.Y);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_close\)", Patience);
        host.WaitForLog(@"\[ZelkState-MainMenu_GS\] Addressable Scene Loaded: Host_MainMenu_Scene", Patience);
        Save(host, "r5-host-game-selection.png", shot => Pixels.Count(shot, GameCard, ThumbnailOrange, 30) > 1500, "game selection again");
        foreach (var phone in phones) Assert.DoesNotContain("malformed", phone.Log, StringComparison.Ordinal);
    }

    /// <summary>Presses the pad's OK until the host's log shows the pattern (a press may land while a screen still moves in).</summary>
    private static void PressUntil(AppWindow leader, AppWindow host, string pattern, int tries = 3)
    {
        var regex = new Regex(pattern, RegexOptions.Multiline);
        for (var i = 0; i < tries; i++)
        {
            leader.Press(PadOk.X, PadOk.Y);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(2.5);
            while (DateTime.UtcNow < deadline)
            {
                if (regex.IsMatch(host.Log)) return;
                Thread.Sleep(50);
            }
        }
        host.WaitForLog(pattern, TimeSpan.FromSeconds(5));
    }

    private static void WaitForCount(AppWindow window, string pattern, int count, TimeSpan timeout)
    {
        var regex = new Regex(pattern);
        var deadline = DateTime.UtcNow + timeout;
        while (regex.Matches(window.Log).Count < count)
        {
            if (DateTime.UtcNow > deadline)
            {
                var log = window.Log;
                throw new TimeoutException($"/{pattern}/ did not appear {count} times in {timeout.TotalSeconds} s.\n--- log\n{(log.Length > 2000 ? log[^2000..] : log)}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Captures the window until the check holds, keeping the last capture under the name.</summary>
    private void Save(AppWindow window, string name, Func<PngImage, bool> ready, string what)
    {
        var path = Path.Combine(_shots, name);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var shot = window.Screenshot(path);
            if (ready(shot)) return;
            if (DateTime.UtcNow > deadline)
            {
                var log = window.Log;
                throw new TimeoutException($"The screenshot {name} never showed {what} (kept in {_shots}).\n--- log\n{(log.Length > 3000 ? log[^3000..] : log)}");
            }
            Thread.Sleep(150);
        }
    }

    /// <summary>LOUNGE_SCREENSHOT_DIR/zariz, else artifacts/screenshots/zariz in the repository (ignored by git).</summary>
    private static string ScreenshotFolder()
    {
        string root;
        if (Environment.GetEnvironmentVariable(HostWindowTests.ScreenshotDirVariable) is { Length: > 0 } configured) root = Path.Combine(configured, "zariz");
        else
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lounge.slnx"))) dir = dir.Parent;
            root = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screenshots", "zariz");
        }
        return Directory.CreateDirectory(root).FullName;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
