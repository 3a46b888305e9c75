using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Screens.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// A Versus round of Zodarerudoz played from two phone windows: the host's keyboard starts the game, the first
/// phone narrates and lets the guessing begin, the second taps a cell and votes; the host draws the grid with its
/// labels and words and marks the result.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZodarerudozWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // The game screen fills the phone's content area (window heights 108 to 810): the narrator's start button, the
    // guesser's first cell and vote button.
    private static readonly (int X, int Y) StartGuessing = (225, 698), FirstCell = (161, 316), Vote = (225, 752);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_versus_round_is_played_from_two_phones_and_the_host_draws_its_grid()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        var common = PartyWindows.CommonArguments();

        // The host plays in Portuguese, the phones in English: the phones show the grid in the host's language.
        var phones = new Dictionary<string, string?>(environment) { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };
        environment["LANG"] = environment["LC_ALL"] = "pt_BR.UTF-8";
        using var host = new AppWindow("Lounge", _folder["host"], common, environment);
        var code = PartyWindows.WaitForLobbyCode(host, Patience);

        using var first = new AppWindow("Lounge - phone 1", _folder["phone1"], ["--phone", "--phone-slot", "1", .. common], phones);
        using var second = new AppWindow("Lounge - phone 2", _folder["phone2"], ["--phone", "--phone-slot", "2", .. common], phones);
        first.Move(0, 0);
        second.Move(450, 0);
        var id = 0;
        foreach (var (phone, name) in new[] { (first, "Alice"), (second, "Bruno") })
        {
            PartyWindows.PassOnboarding(phone, Patience);
            PartyWindows.EnterNickname(phone, name);
            PartyWindows.JoinByCode(phone, code);
            host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id " + id++ + @"\b", Patience);
        }
        first.WaitForLog(@"\[ClientMiniGameController\.SetLeaderStatus\] Leader Status: True", Patience);
        Assert.Contains("Active Language: Portuguese", host.Log);
        Assert.Contains("Active Language: English", first.Log);
        first.Click(PartyWindows.LeaderNoticeOk.X, PartyWindows.LeaderNoticeOk.Y);
        // A new host device shows its onboarding: the leader's pad pages through it.
        PartyWindows.PageThroughHostOnboarding(first);
        host.WaitForLog(@"Connection 1 changed data: Name$", Patience);
        Thread.Sleep(500);

        // Home: Play; the game row: the second card (Versus), chosen twice to start it; the setup: Start.
        Key(host, "Return");
        Thread.Sleep(400);
        Key(host, "Right");
        Key(host, "Return");
        Key(host, "Return");
        host.WaitForLog(@"\[ZodarerudozVersusMGC\.InitializeConnectedPlayer\] Player with id 1 joined the game", Patience);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_open\)", Patience);
        Thread.Sleep(1000);
        host.Screenshot(_folder["host-setup.png"]);
        Key(host, "Return");
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_start\)", Patience);

        // The first phone narrates (lowest id): its phone shows the cell and the start button.
        first.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Narration", Patience);
        second.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Narration", Patience);
        Thread.Sleep(400);
        var narrator = first.Screenshot(_folder["phone-narrator.png"]);
        Assert.True(Pixels.Count(narrator, new Rect(60, 660, 330, 76), Palette.Accent, 24) > 3000, "the narrator's start button is not drawn");
        first.Click(StartGuessing.X, StartGuessing.Y);
        second.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Guess", Patience);
        Thread.Sleep(300);
        second.Click(FirstCell.X, FirstCell.Y);
        second.WaitForLog(@"Translating words to Portuguese language", Patience);
        second.WaitForLog(@"OnGridCellToggled: 0, 0, True", Patience);
        second.Screenshot(_folder["phone-guesser.png"]);
        second.Click(Vote.X, Vote.Y);
        var result = host.WaitForLog(@"\[ZodarerudozVersusMGC\.SetRoundResult\] Result: (\w+)\. Right Guesses: (\d)/1", Patience);
        Thread.Sleep(800);

        var shot = host.Screenshot(_folder["host-grid.png"]);
        Keep("host-setup.png", "host-grid.png", "phone-narrator.png", "phone-guesser.png");
        AssertGrid(shot, result.Groups[1].Value == "AllGuessesRight");
    }

    /// <summary>Copies the screenshots where the host's are kept, for anyone to look at.</summary>
    private void Keep(params string[] names)
    {
        var root = HostWindowTests.ScreenshotRoot("zodarerudoz");
        Directory.CreateDirectory(root);
        foreach (var name in names) File.Copy(_folder[name], Path.Combine(root, name), overwrite: true);
    }

    /// <summary>
    /// The host's grid (left two thirds of the 1280×720 window): four row words and four column words, each with its
    /// accent label and its white word, and sixteen cells with their labels; a right guess marks one cell green.
    /// </summary>
    private static void AssertGrid(PngImage shot, bool right)
    {
        var grid = new Rect(0.03f * shot.Width, 0.05f * shot.Height, 0.63f * shot.Width, 0.9f * shot.Height);
        var rowWords = new Rect(grid.X, grid.Y + 0.16f * grid.Height, 0.26f * grid.Width, 0.84f * grid.Height);
        var columnWords = new Rect(grid.X + 0.26f * grid.Width, grid.Y, 0.74f * grid.Width, 0.16f * grid.Height);
        for (var i = 0; i < 4; i++)
        {
            var row = new Rect(rowWords.X, rowWords.Y + i * rowWords.Height / 4, rowWords.Width, rowWords.Height / 4);
            var column = new Rect(columnWords.X + i * columnWords.Width / 4, columnWords.Y, columnWords.Width / 4, columnWords.Height);
            foreach (var (cell, what) in new[] { (row, "row " + i), (column, "column " + i) })
            {
                Assert.True(Pixels.Count(shot, cell, Palette.PanelRaised, 6) > 400, $"the {what} word cell is not drawn");
                Assert.True(Pixels.Count(shot, cell, Palette.Accent, 40) > 20, $"the {what} label is not drawn");
                Assert.True(Pixels.Count(shot, cell, Palette.TextPrimary, 40) > 30, $"the {what} word is not drawn");
            }
        }
        var cells = new Rect(rowWords.X + rowWords.Width, rowWords.Y, columnWords.Width, rowWords.Height);
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            var cell = new Rect(cells.X + c * cells.Width / 4, cells.Y + r * cells.Height / 4, cells.Width / 4, cells.Height / 4);
            Assert.True(Pixels.Count(shot, cell, Palette.TextSecondary, 40) > 20, $"cell {r},{c} shows no label");
        }
        if (right) Assert.True(Pixels.Count(shot, cells, Palette.Success, 30) > 300, "the right cell is not marked");
    }

    /// <summary>A key held across a frame, as the window reads it.</summary>
    private static void Key(AppWindow window, string key) => window.Input("keydown", key, "sleep", "0.2", "keyup", key, "sleep", "0.3");
}
