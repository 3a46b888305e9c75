using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
namespace Lounge.App.Tests;

/// <summary>
/// Zodarerudoz played from two phone windows, the leader's pad picking the mode. Versus: the host's keyboard starts
/// the game, the first phone narrates and lets the guessing begin, the second taps a cell and votes; the host draws
/// the grid with its labels and words and marks the result. Coop: the guesser reads the narrator's clue labels, finds
/// them on the host's grid, picks that cell and votes; the host shows the agreement's countdown on it and then the
/// round won, the cell marked, with the team's tally of rounds won.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZodarerudozWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = WindowParty.Patience;

    // The game screen fills the phone's content area (window heights 108 to 810): the narrator's start button, the
    // guesser's first cell (A-1), the step to the next cell and the vote button.
    private static readonly (int X, int Y) StartGuessing = (225, 698), FirstCell = (164, 350), CellStep = (76, 71), Vote = (225, 752);

    // The narrator's clue: the row's and the column's label, each at the left of its panel.
    private static readonly Rect RowClueLabel = new(40, 272, 100, 128), ColumnClueLabel = new(40, 427, 100, 128), StartArea = new(60, 660, 330, 76);

    // The host's status panel, right of the grid.
    private static readonly Rect StatusPanel = new(884, 88, 356, 328);

    // Coop's tally of rounds won, under the status panel while a result shows.
    private static readonly Rect TallyPanel = new(884, 534, 356, 84);

    // The host clock's seconds, left of its bar at the top right.
    private static readonly Rect ClockSeconds = new(890, 30, 70, 48);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("zodarerudoz");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_versus_round_is_played_from_two_phones_and_the_host_draws_its_grid()
    {
        // The host plays in Portuguese, the phones in English: the phones show the grid in the host's language.
        using var party = WindowParty.Open(display, _folder, phones: 2, hostLocale: "pt_BR.UTF-8", phoneLocale: "en_US.UTF-8");
        var (host, first, second) = (party.Host, party.Phones[0], party.Phones[1]);
        party.Join("Alice", "Bruno");
        Assert.Contains("Active Language: Portuguese", host.Log);
        Assert.Contains("Active Language: English", first.Log);

        party.OpenGames();
        party.PickGame("Zodarerudoz Versus", "ZodarerudozVersus_Scene");
        host.WaitForLog(@"\[ZodarerudozVersusMGC\.InitializeConnectedPlayer\] Player with id 1 joined the game", Patience);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_open\)", Patience);
        // The setup, in Portuguese: its steps of how to play, then Start.
        _shots.Save(host, "host-setup.png", SetupTutorial.Shown, "the setup's steps of how to play");
        host.Key("Return");
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_start\)", Patience);

        // The first phone narrates (lowest id): its phone shows the cell and the start button.
        first.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Narration", Patience);
        second.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Narration", Patience);
        Thread.Sleep(400);
        var narrator = first.Screenshot(_shots["phone-narrator.png"]);
        Assert.True(Pixels.Count(narrator, StartArea, Palette.Accent, 24) > 3000, "the narrator's start button is not drawn");
        first.Click(StartGuessing.X, StartGuessing.Y);
        second.WaitForLog(@"\[ZodarerudozVersusClientScreen\.SetClientGamePhase\] Guess", Patience);
        Thread.Sleep(300);
        // While the guesses run, the clock's seconds in big white figures at the left of its bar, top right.
        var guessing = host.Screenshot(_shots["host-guessing.png"]);
        Assert.True(Pixels.Count(guessing, ClockSeconds, Palette.TextPrimary, 30) > 200, "the host's clock shows no seconds");
        second.Click(FirstCell.X, FirstCell.Y);
        second.WaitForLog(@"Translating words to Portuguese language", Patience);
        second.WaitForLog(@"OnGridCellToggled: 0, 0, True", Patience);
        second.Screenshot(_shots["phone-guesser.png"]);
        second.Click(Vote.X, Vote.Y);
        var result = host.WaitForLog(@"\[ZodarerudozVersusMGC\.SetRoundResult\] Result: (\w+)\. Right Guesses: (\d)/1", Patience);
        Thread.Sleep(800);

        var shot = host.Screenshot(_shots["host-grid.png"]);
        AssertGrid(shot, result.Groups[1].Value == "AllGuessesRight");
        // The round is over: its clock has gone.
        Assert.True(Pixels.Count(shot, ClockSeconds, Palette.TextPrimary, 30) < 20, "the host's clock still shows after the round's result");
    }

    [WindowFact]
    public void A_coop_round_is_won_from_two_phones_on_the_cell_the_narrators_labels_name()
    {
        // The host plays in English, the phones in Portuguese.
        using var party = WindowParty.Open(display, _folder, phones: 2, hostLocale: "en_US.UTF-8", phoneLocale: "pt_BR.UTF-8");
        var (host, narrator, guesser) = (party.Host, party.Phones[0], party.Phones[1]);
        party.Join("Alice", "Bruno");
        party.OpenGames();
        party.PickGame("Zodarerudoz Coop", "ZodarerudozCoop_Scene");
        host.WaitForLog(@"\[ZodarerudozCoopMGC\.InitializeConnectedPlayer\] Player with id 1 joined the game", Patience);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_open\)", Patience);
        // The setup (no time to choose in Coop, the default of rounds): its steps of how to play; the leader's OK starts.
        _shots.Save(host, "coop-host-setup.png", SetupTutorial.Shown, "the setup's steps of how to play");
        Thread.Sleep(300);
        PartyWindows.PressUntil(party.Leader, host, @"TrackDesignEvent\(eventName:host_mg_match_start\)", tries: 2);

        // The first phone narrates (lowest id); both phones are told so, and the host draws the grid.
        foreach (var phone in new[] { narrator, guesser }) phone.WaitForLog(@"\[ZodarerudozCoopClientScreen\.SetClientGamePhase\] Narration", Patience);
        var grid = _shots.Save(host, "coop-host-grid.png", shot => Holds(() => AssertGrid(shot, right: false)), "the grid with its labels and words");
        var clue = _shots.Save(narrator, "coop-phone-narrator.png", shot => Pixels.Count(shot, StartArea, Palette.Accent, 24) > 3000
            && Glyphs.Shape(shot, RowClueLabel, Palette.Accent, LabelInk) is not null && Glyphs.Shape(shot, ColumnClueLabel, Palette.Accent, LabelInk) is not null,
            "the narrator's clue labels and start button");

        // The clue's labels read by their shapes against the host's labels.
        var (row, column) = ReadClue(clue, grid);
        narrator.Click(StartGuessing.X, StartGuessing.Y);
        guesser.WaitForLog(@"\[ZodarerudozCoopClientScreen\.SetClientGamePhase\] Guess", Patience);
        Thread.Sleep(300);
        guesser.Click(FirstCell.X + column * CellStep.X, FirstCell.Y + row * CellStep.Y);
        guesser.WaitForLog($@"OnGridCellToggled: {row}, {column}, True", Patience);
        _shots.Save(guesser, "coop-phone-guesser.png", shot => Pixels.Count(shot, new Rect(60, 715, 330, 76), Palette.Accent, 24) > 3000, "the vote button");
        guesser.Click(Vote.X, Vote.Y);

        // The one guesser agrees with itself: the countdown's fill rises on the picked cell for five seconds.
        host.WaitForLog(@"\[ZodarerudozCoopMGC\.CheckPlayerGuesses\] Players have reached vote consensus!", Patience);
        _shots.Save(host, "coop-host-countdown.png", shot => Filled(grid, shot, Cell(shot, row, column)) > 1500, "the countdown on the picked cell");
        host.WaitForLog(@"\[ZodarerudozCoopMGC\.PlayersGuessedRight\] Players guessed right!", TimeSpan.FromSeconds(15));
        var won = _shots.Save(host, "coop-host-result.png", shot => Pixels.Count(shot, Cell(shot, row, column), Palette.Success, 30) > 300
            && Pixels.Count(shot, StatusPanel, Palette.Success, 40) > 300 && Pixels.Count(shot, TallyPanel, Palette.Accent, 40) > 300,
            "the marked cell, the round won and the team's tally");
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if ((r, c) != (row, column)) Assert.True(Pixels.Count(won, Inside(Cell(won, r, c)), Palette.Success, 30) < 50, $"cell {r},{c} is marked too");
        Assert.True(Pixels.Count(won, StatusPanel, Palette.Danger, 40) < 50, "the status panel shows the round lost");
        foreach (var phone in new[] { narrator, guesser }) phone.WaitForLog(@"\[ZodarerudozCoopClientScreen\.UpdateScreen\] ServerSetGuessResults: True", Patience);
    }

    /// <summary>How far from the accent a pixel of a small label may be and still count as its ink.</summary>
    private const int LabelInk = 60;

    /// <summary>The narrator's cell: its row and column labels matched, by shape, to the host's four of each.</summary>
    private static (int Row, int Column) ReadClue(PngImage clue, PngImage grid)
    {
        var (rowWords, columnWords) = WordCells(grid);
        var picked = new int[2];
        foreach (var (i, label, cells, what) in new[] { (0, RowClueLabel, rowWords, "row"), (1, ColumnClueLabel, columnWords, "column") })
        {
            var glyph = Glyphs.Shape(clue, label, Palette.Accent, LabelInk)!;
            var candidates = cells.Select(cell => Glyphs.Shape(grid, cell, Palette.Accent, LabelInk) ?? throw new InvalidOperationException($"a host {what} label is not drawn")).ToArray();
            var (index, margin) = Glyphs.Closest(glyph, candidates);
            Assert.True(margin > 1.5f, $"the narrator's {what} label is not clearly one of the host's (nearest {index}, only {margin:0.00} times nearer than the next)");
            picked[i] = index;
        }
        return (picked[0], picked[1]);
    }

    /// <summary>Pixels of the area that show the countdown's accent fill laid over what the grid shot showed there.</summary>
    private static int Filled(PngImage before, PngImage now, Rect area)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
                if (Pixels.Near(now[x, y], Color.Lerp(before[x, y], Palette.Accent, 0x70 / 255f), 16)) count++;
        return count;
    }

    private static bool Holds(Action check)
    {
        try
        {
            check();
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    // The host's grid fills the left two thirds of the 1280×720 window; the row words take its left quarter, the
    // column words its top sixth.
    private static Rect Grid(PngImage shot) => new(0.03f * shot.Width, 0.05f * shot.Height, 0.63f * shot.Width, 0.9f * shot.Height);

    private static (Rect[] Rows, Rect[] Columns) WordCells(PngImage shot)
    {
        var grid = Grid(shot);
        var rowWords = new Rect(grid.X, grid.Y + 0.16f * grid.Height, 0.26f * grid.Width, 0.84f * grid.Height);
        var columnWords = new Rect(grid.X + 0.26f * grid.Width, grid.Y, 0.74f * grid.Width, 0.16f * grid.Height);
        return ([.. Enumerable.Range(0, 4).Select(i => new Rect(rowWords.X, rowWords.Y + i * rowWords.Height / 4, rowWords.Width, rowWords.Height / 4))],
            [.. Enumerable.Range(0, 4).Select(i => new Rect(columnWords.X + i * columnWords.Width / 4, columnWords.Y, columnWords.Width / 4, columnWords.Height))]);
    }

    private static Rect Cells(PngImage shot)
    {
        var grid = Grid(shot);
        return new Rect(grid.X + 0.26f * grid.Width, grid.Y + 0.16f * grid.Height, 0.74f * grid.Width, 0.84f * grid.Height);
    }

    private static Rect Cell(PngImage shot, int row, int column)
    {
        var cells = Cells(shot);
        return new Rect(cells.X + column * cells.Width / 4, cells.Y + row * cells.Height / 4, cells.Width / 4, cells.Height / 4);
    }

    /// <summary>The cell without its edges, which a marked neighbour's outline may touch.</summary>
    private static Rect Inside(Rect cell) => new(cell.X + 8, cell.Y + 8, cell.Width - 16, cell.Height - 16);

    /// <summary>
    /// The host's grid: four row words and four column words, each with its accent label and its white word, and
    /// sixteen cells with their labels; a right guess marks one cell green.
    /// </summary>
    private static void AssertGrid(PngImage shot, bool right)
    {
        var (rows, columns) = WordCells(shot);
        for (var i = 0; i < 4; i++)
        {
            foreach (var (cell, what) in new[] { (rows[i], "row " + i), (columns[i], "column " + i) })
            {
                Assert.True(Pixels.Count(shot, cell, Palette.PanelRaised, 6) > 400, $"the {what} word cell is not drawn");
                Assert.True(Pixels.Count(shot, cell, Palette.Accent, 40) > 20, $"the {what} label is not drawn");
                Assert.True(Pixels.Count(shot, cell, Palette.TextPrimary, 40) > 30, $"the {what} word is not drawn");
            }
        }
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(Pixels.Count(shot, Cell(shot, r, c), Palette.TextSecondary, 40) > 20, $"cell {r},{c} shows no label");
        if (right) Assert.True(Pixels.Count(shot, Cells(shot), Palette.Success, 30) > 300, "the right cell is not marked");
    }
}
