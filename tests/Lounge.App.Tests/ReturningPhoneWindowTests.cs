using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// A phone window that joined a room is closed and started again on the same data folder: its join form shows at
/// once with the stored nickname, and a typed code joins the room again under that name.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReturningPhoneWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // Inside the nickname field of the phone's portrait window (the field runs from x 37 to 413, its text from x 50).
    private static readonly Rect NicknameField = new(44, PartyWindows.NicknameField.Y - 18, 362, 36);

    // The OK button of the error dialog.
    private static readonly (int X, int Y) DialogOk = (225, 624);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("returning-phone");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_phone_started_again_shows_its_join_form_with_the_nickname_and_joins_by_code()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        var common = PartyWindows.CommonArguments();
        using var host = new AppWindow("Lounge", _folder["host"], common, environment);
        var code = PartyWindows.WaitForLobbyCode(host, Patience);
        host.Move(0, 0);

        using (var first = OpenPhone(environment, common, run: 1))
        {
            // A first session: a code of no room answers with its dialog over the join form, not the onboarding.
            PartyWindows.PassOnboarding(first, Patience);
            PartyWindows.EnterNickname(first, "Lina");
            PartyWindows.JoinByCode(first, "ZZZZ");
            first.WaitForLog(@"Lobby not found: ZZZZ$", Patience);
            Thread.Sleep(500);
            first.Click(DialogOk.X, DialogOk.Y);
            _shots.Save(first, "first-run-after-unknown-code.png", ShowsNickname, "the join form after the dialog");
            first.Click(PartyWindows.CodeField.X, PartyWindows.CodeField.Y);
            for (var i = 0; i < 4; i++) first.Key("BackSpace");
            PartyWindows.JoinByCode(first, code);
            host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id 0\b", Patience);
            host.WaitForLog(@"Connection 0 changed data: Name$", Patience);
        }
        host.WaitForLog(@"\[NetworkPlayersController\.UnregisterPlayer\] Unregistering Player with id 0\b", Patience);

        using var again = OpenPhone(environment, common, run: 2);
        again.WaitForCount(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", 2, Patience);
        // The window maps only once its first frames settle.
        Thread.Sleep(500);
        _shots.Save(again, "second-run-join-form.png", ShowsNickname, "the join form with the stored nickname");

        PartyWindows.JoinByCode(again, code);
        host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id 1\b", Patience);
        host.WaitForLog(@"Connection 1 changed data: Name$", Patience);
    }

    /// <summary>The nickname field is drawn, uncovered, with a name in it.</summary>
    private static bool ShowsNickname(PngImage shot) =>
        Pixels.Count(shot, NicknameField, Palette.PanelRaised, 12) > NicknameField.Width * NicknameField.Height * 0.4f
        && Pixels.Count(shot, NicknameField, Palette.TextPrimary, 40) > 40;

    /// <summary>The phone's window on its data folder, whose log the runs share (each run appends to it).</summary>
    private AppWindow OpenPhone(Dictionary<string, string?> environment, string[] common, int run)
    {
        var phone = new AppWindow("Lounge - phone 1", _folder["phone1"], PartyWindows.PhoneArguments(1, common), environment);
        phone.WaitForCount(PartyWindows.WindowShownLog, run, Patience);
        phone.Move(1290, 0);
        return phone;
    }
}
