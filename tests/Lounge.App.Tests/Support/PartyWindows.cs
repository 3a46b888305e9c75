using System.Globalization;
using System.Text.RegularExpressions;

namespace Lounge.App.Tests.Support;

/// <summary>
/// A party played in app windows on the test display: the host's start, and the phone's join screen in its
/// 450×900 portrait window.
/// </summary>
public static class PartyWindows
{
    // Points of the phone's portrait window.
    public static readonly (int X, int Y) OnboardingPlay = (225, 819), NicknameField = (225, 252), CodeField = (225, 396),
        JoinButton = (225, 504), ScanButton = (225, 594), LeaderNoticeOk = (225, 504), PadOk = (225, 388);

    public const string WindowShownLog = @"\[App\] The window is shown after";
    public const string LeaderLog = @"\[ClientMiniGameController\.SetLeaderStatus\] Leader Status: True";

    /// <summary>The display's environment with no sound device (its configuration kept in the folder).</summary>
    public static Dictionary<string, string?> SilentEnvironment(XDisplay display, TempFolder folder)
    {
        var environment = display.ChildEnvironment();
        foreach (var (name, value) in SoundEnvironment.None(folder)) environment[name] = value;
        return environment;
    }

    /// <summary>The environment with the locale that picks the app's language ("pt_BR.UTF-8", say).</summary>
    public static Dictionary<string, string?> WithLocale(Dictionary<string, string?> environment, string locale) =>
        new(environment) { ["LANG"] = locale, ["LC_ALL"] = locale };

    /// <summary>
    /// The arguments every window of one party shares: a free loopback port, and at most so many frames each (90 s by
    /// default), should the test be stopped before it ends them.
    /// </summary>
    public static string[] CommonArguments(int frames = 5400) =>
        ["--eos-port", Loopback.FreePort().ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture)];

    /// <summary>The arguments of the phone window in a slot, after the party's own.</summary>
    public static string[] PhoneArguments(int slot, IEnumerable<string> common) =>
        ["--phone", "--phone-slot", slot.ToString(CultureInfo.InvariantCulture), .. common];

    /// <summary>
    /// A probe's host window at the display's left (its arguments made with a free loopback port) and one phone of the
    /// app beside it, joined under the nickname as the leader, its notice closed.
    /// </summary>
    public static (AppWindow Host, AppWindow Phone) ProbeAndLeader(string title, TempFolder folder, Dictionary<string, string?> environment,
        Func<string, string[]> probeArguments, string nickname, int phoneFrames, TimeSpan patience)
    {
        var port = Loopback.FreePort().ToString(CultureInfo.InvariantCulture);
        var host = AppWindow.Probe(title, folder["host"], probeArguments(port), environment);
        AppWindow? phone = null;
        try
        {
            var code = host.WaitForLog(@"\[LobbyCodeWidget\.SetLobbyCode\] lobbyCode: ([A-Z]{4})$", patience).Groups[1].Value;
            // Side by side, each placed before the next opens (see WindowParty); the probe's window is found once it maps.
            host.Move(0, 0);
            phone = new AppWindow("Lounge - phone 1", folder["phone"], PhoneArguments(1, ["--eos-port", port, "--frames", phoneFrames.ToString(CultureInfo.InvariantCulture)]), environment);
            phone.WaitForLog(WindowShownLog, patience);
            phone.Move(1290, 0);
            Join(phone, nickname, code, patience);
            CloseLeaderNotice(phone, patience);
            return (host, phone);
        }
        catch
        {
            phone?.Dispose();
            host.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the host's lobby code and then for its window; gives the code.</summary>
    public static string WaitForLobbyCode(AppWindow host, TimeSpan patience)
    {
        var code = host.WaitForLog(@"\[OnboardingServerModalScreen\.SetLobbyCode\] lobbyCode: ([A-Z]{4})$", patience).Groups[1].Value;
        host.WaitForLog(WindowShownLog, patience);
        return code;
    }

    /// <summary>Waits for the phone's splash to finish and taps Play on the onboarding, which fades in over it.</summary>
    public static void PassOnboarding(AppWindow phone, TimeSpan patience)
    {
        phone.WaitForLog(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", patience);
        // The window maps only once its first frames settle; focusing it before fails.
        phone.WaitForLog(WindowShownLog, patience);
        Thread.Sleep(500);
        phone.Click(OnboardingPlay.X, OnboardingPlay.Y);
    }

    public static void EnterNickname(AppWindow phone, string nickname)
    {
        phone.Click(NicknameField.X, NicknameField.Y);
        phone.Type(nickname);
    }

    /// <summary>Types the room code and taps Join.</summary>
    public static void JoinByCode(AppWindow phone, string code)
    {
        phone.Click(CodeField.X, CodeField.Y);
        phone.Type(code);
        phone.Click(JoinButton.X, JoinButton.Y);
    }

    /// <summary>The phone's whole way in: past its onboarding, the nickname and the room code typed, Join tapped.</summary>
    public static void Join(AppWindow phone, string nickname, string code, TimeSpan patience)
    {
        PassOnboarding(phone, patience);
        EnterNickname(phone, nickname);
        JoinByCode(phone, code);
    }

    /// <summary>Waits until the phone is the leader and closes the notice that says so.</summary>
    public static void CloseLeaderNotice(AppWindow leader, TimeSpan patience)
    {
        leader.WaitForLog(LeaderLog, patience);
        leader.Click(LeaderNoticeOk.X, LeaderNoticeOk.Y);
    }

    /// <summary>Pages through the host's onboarding with the leader's pad OK (next, next, finish), each press a fresh frame apart.</summary>
    public static void PageThroughHostOnboarding(AppWindow leader)
    {
        for (var page = 0; page < Lounge.Screens.Host.Modals.OnboardingServerModalScreen.OnboardingPages; page++)
        {
            leader.Press(PadOk.X, PadOk.Y);
            Thread.Sleep(300);
        }
    }

    /// <summary>Presses the pad's OK until the host's log shows the pattern (a press may land while a screen still moves in).</summary>
    public static void PressUntil(AppWindow leader, AppWindow host, string pattern, int tries = 3) =>
        Until(() => leader.Press(PadOk.X, PadOk.Y), host, pattern, tries);

    /// <summary>Acts until the window's log shows the pattern (not at all when it does already), each time waiting a while for it; then waits once more.</summary>
    public static void Until(Action act, AppWindow window, string pattern, int tries)
    {
        var regex = new Regex(pattern, RegexOptions.Multiline);
        for (var i = 0; i < tries && !regex.IsMatch(window.Log); i++)
        {
            act();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(2.5);
            while (DateTime.UtcNow < deadline)
            {
                if (regex.IsMatch(window.Log)) return;
                Thread.Sleep(50);
            }
        }
        window.WaitForLog(pattern, TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// The host window and the phone windows of one party, side by side on the 2240×1024 test display (the host at the
/// left, the phones to its right), each placed before the next opens: under Xvfb a window that another one covered
/// stopped showing new frames in our runs.
/// </summary>
public sealed class WindowParty : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The phones' left edges: right of the 1280-wide host, 450 wide each.</summary>
    private const int FirstPhoneX = 1290, PhoneStep = 460;

    private readonly List<AppWindow> _windows = [];
    private readonly List<Func<AppWindow>> _phoneStarts = [];

    private WindowParty()
    {
    }

    public AppWindow Host => _windows[0];

    public IReadOnlyList<AppWindow> Phones => _windows[1..];

    /// <summary>The first phone to join, which leads.</summary>
    public AppWindow Leader => _windows[1];

    public string Code { get; private set; } = "";

    /// <summary>
    /// Starts the host, waits for its room code, then opens the phones (slots 1, 2…); a locale, when given, picks the
    /// host's or the phones' language. The windows' frames run out after <paramref name="frames"/>.
    /// </summary>
    public static WindowParty Open(XDisplay display, TempFolder folder, int phones, string? hostLocale = null, string? phoneLocale = null, int frames = 5400)
    {
        if (phones > 2) throw new ArgumentOutOfRangeException(nameof(phones), "Only two phones fit beside the host on the test display.");
        var environment = PartyWindows.SilentEnvironment(display, folder);
        var common = PartyWindows.CommonArguments(frames);
        var party = new WindowParty();
        try
        {
            var host = new AppWindow("Lounge", folder["host"], common, hostLocale is null ? environment : PartyWindows.WithLocale(environment, hostLocale));
            party._windows.Add(host);
            party.Code = PartyWindows.WaitForLobbyCode(host, Patience);
            host.Move(0, 0);
            var phoneEnvironment = phoneLocale is null ? environment : PartyWindows.WithLocale(environment, phoneLocale);
            for (var slot = 1; slot <= phones; slot++)
            {
                var phoneSlot = slot;
                AppWindow Start() => new($"Lounge - phone {phoneSlot}", folder[$"phone{phoneSlot}"], PartyWindows.PhoneArguments(phoneSlot, common), phoneEnvironment);
                party._phoneStarts.Add(Start);
                var phone = Start();
                party._windows.Add(phone);
                phone.WaitForLog(PartyWindows.WindowShownLog, Patience);
                phone.Move(FirstPhoneX + (slot - 1) * PhoneStep, 0);
            }
            return party;
        }
        catch
        {
            party.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Each phone in turn joins with its nickname and the room code; the host registers it (ids from 0) and takes its
    /// name. The first phone leads; its notice is closed.
    /// </summary>
    public void Join(params string[] nicknames)
    {
        for (var id = 0; id < nicknames.Length; id++)
        {
            PartyWindows.Join(Phones[id], nicknames[id], Code, Patience);
            Host.WaitForLog($@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id {id}\b", Patience);
            Host.WaitForLog($@"Connection {id} changed data: Name$", Patience);
        }
        PartyWindows.CloseLeaderNotice(Leader, Patience);
    }

    /// <summary>From the leader's pad: OK pages through the new host's onboarding and opens the games, the first one focused.</summary>
    public void OpenGames()
    {
        PartyWindows.PageThroughHostOnboarding(Leader);
        PartyWindows.PressUntil(Leader, Host, @"GameSelectionItem_[^\[\n]+\[GameSelectionItemUI\.OnSelect\]");
    }

    /// <summary>
    /// From the leader's pad, the games open: Right moves to the game of that title (none for the focused one), OK
    /// picks it until the host loads its scene.
    /// </summary>
    public void PickGame(string title, string sceneKey)
    {
        PartyWindows.Until(() => Leader.Key("Right"), Host, $@"GameSelectionItem_{Regex.Escape(title)}\[GameSelectionItemUI\.OnSelect\]", tries: 4);
        PartyWindows.PressUntil(Leader, Host, $@"\[ZelkResourceLoader\.LoadStateSceneRoutine\] \[[^\]]+\] Scene key: {Regex.Escape(sceneKey)}\b", tries: 2);
    }

    /// <summary>
    /// Closes the phone window of the slot (1, 2…) and starts it again on its data folder, in its place; its log runs
    /// on from the first run's, so the new run is the one whose window shows second.
    /// </summary>
    public AppWindow Reopen(int slot)
    {
        _windows[slot].Dispose();
        var phone = _phoneStarts[slot - 1]();
        _windows[slot] = phone;
        phone.WaitForCount(PartyWindows.WindowShownLog, 2, Patience);
        phone.Move(FirstPhoneX + (slot - 1) * PhoneStep, 0);
        return phone;
    }

    public void Dispose()
    {
        for (var i = _windows.Count - 1; i >= 0; i--) _windows[i].Dispose();
        _windows.Clear();
    }
}
