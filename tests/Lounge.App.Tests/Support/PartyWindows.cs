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

    /// <summary>The display's environment with no sound device (its configuration kept in the folder).</summary>
    public static Dictionary<string, string?> SilentEnvironment(XDisplay display, TempFolder folder)
    {
        var environment = display.ChildEnvironment();
        foreach (var (name, value) in SoundEnvironment.None(folder)) environment[name] = value;
        return environment;
    }

    /// <summary>
    /// The arguments every window of one party shares: a free loopback port, and at most a minute and a half of
    /// frames each, should the test be stopped before it ends them.
    /// </summary>
    public static string[] CommonArguments() =>
        ["--eos-port", Loopback.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "5400"];

    /// <summary>Waits for the host's lobby code and then for its window; gives the code.</summary>
    public static string WaitForLobbyCode(AppWindow host, TimeSpan patience)
    {
        var code = host.WaitForLog(@"\[OnboardingServerModalScreen\.SetLobbyCode\] lobbyCode: ([A-Z]{4})$", patience).Groups[1].Value;
        host.WaitForLog(@"\[App\] The window is shown after", patience);
        return code;
    }

    /// <summary>Waits for the phone's splash to finish and taps Play on the onboarding, which fades in over it.</summary>
    public static void PassOnboarding(AppWindow phone, TimeSpan patience)
    {
        phone.WaitForLog(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", patience);
        // The window maps only once its first frames settle; focusing it before fails.
        phone.WaitForLog(@"\[App\] The window is shown after", patience);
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

    /// <summary>Pages through the host's onboarding with the leader's pad OK (next, next, finish), each press a fresh frame apart.</summary>
    public static void PageThroughHostOnboarding(AppWindow leader)
    {
        for (var page = 0; page < Lounge.Screens.Host.MainMenuScene.OnboardingPages; page++)
        {
            leader.Press(PadOk.X, PadOk.Y);
            Thread.Sleep(300);
        }
    }
}
