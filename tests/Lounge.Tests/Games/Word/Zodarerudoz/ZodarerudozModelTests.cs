/*
 * Checks the game's model layer directly: payload JSON, clue cards, the word library, narrator
 * rotation, round scoring and configuration limits. Pure functions are called straight from the
 * test with their expected results written out as text. Payload parsing and the word library run
 * inside device.Run on a host made by DeviceHarness, and the device's log is read after that call.
 * Rotation and word library tests depend on call order, because each call works on state left by
 * the one before.
 */
using Lounge.Engine.Logging;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.TestSupport;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Zodarerudoz.Payloads;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozModelTests
{
    /// <summary>
    /// The golden texts pin key names, key order and numeric phase values, so renaming or
    /// reordering a payload member breaks this test. Equality after reading back also has to hold
    /// for the two arrays, which are different instances by then.
    /// </summary>
    [Theory]
    [InlineData(3, "{\"r\":[12,40,3],\"c\":[8,19,33],\"p\":3,\"l\":\"Portuguese\",\"GamePhase\":3}")]
    [InlineData(4, "{\"r\":[12,40,3,27],\"c\":[8,19,33,5],\"p\":0,\"l\":\"English\",\"GamePhase\":0}")]
    public void The_setup_payload_writes_its_keys_in_order_with_the_phase_twice_and_reads_back(int n, string golden)
    {
        // Both cases cut their input from these arrays: n = 3 keeps 12, 40, 3 and n = 4 keeps all
        // four.
        short[] rows = [12, 40, 3, 27];
        short[] columns = [8, 19, 33, 5];
        var phase = n == 3 ? ZodarerudozGamePhase.Guess : ZodarerudozGamePhase.None;
        var payload = new ZodarerudozSetupScreenPayload(rows[..n], columns[..n], phase, n == 3 ? "Portuguese" : "English");
        Assert.Equal(golden, ScreenDataPayloadExtensions.ToJson(payload));

        using var harness = new DeviceHarness();
        var device = harness.AddHost();
        var read = device.Run(() => golden.FromJson(out ZodarerudozSetupScreenPayload p) ? p : default);
        Assert.Equal(payload, read);
        // Readers take "p"; the second copy is ignored.
        var other = device.Run(() => "{\"r\":[1],\"c\":[2],\"p\":2,\"l\":\"English\",\"GamePhase\":0}".FromJson(out ZodarerudozSetupScreenPayload p) ? p.GamePhase : default);
        // The two keys disagree on purpose: "p" is 2, which is Narration, while "GamePhase" is 0,
        // which is None.
        Assert.Equal(ZodarerudozGamePhase.Narration, other);
    }

    [Fact]
    public void Phase_and_cell_payloads_round_trip_with_their_golden_texts_and_unreadable_texts_give_the_default()
    {
        Assert.Equal("{\"x\":2,\"y\":0}", ScreenDataPayloadExtensions.ToJson(new CoordinatePayload(2, 0)));
        Assert.Equal("{\"p\":2}", ScreenDataPayloadExtensions.ToJson(new ClientPhasePayload(ZodarerudozGamePhase.Narration)));
        using var harness = new DeviceHarness();
        var device = harness.AddHost();
        device.Run(() =>
        {
            Assert.True("{\"x\":2,\"y\":0}".FromJson(out CoordinatePayload cell));
            Assert.Equal(new CoordinatePayload(2, 0), cell);
            Assert.True("{\"p\":3}".FromJson(out ClientPhasePayload phase));
            Assert.Equal(ZodarerudozGamePhase.Guess, phase.GamePhase);
            // Each text fails differently: nothing to parse, an unclosed object, a string where a
            // number belongs, 70000 which exceeds the short maximum of 32767, and an array instead
            // of an object.
            foreach (var bad in new[] { "", "{", "{\"x\":\"2\"}", "{\"x\":70000,\"y\":0}", "[1,2]" })
            {
                Assert.False(bad.FromJson(out CoordinatePayload c));
                // A failed read must leave the whole payload at default, not partly filled.
                Assert.Equal(default, c);
            }
            Assert.False("nope".FromJson(out ZodarerudozSetupScreenPayload setup));
            // The default setup payload has null word arrays, not empty ones, so callers have to
            // check the return value before using them.
            Assert.Null(setup.RowWordIds);
            Assert.Equal(ZodarerudozGamePhase.None, setup.GamePhase);
        });
    }

    /// <summary>
    /// Activity is left out of equality and the hash code, so a card that was switched off is still
    /// found by its cell.
    /// </summary>
    [Fact]
    public void Clue_cards_are_equal_by_cell_only_and_print_their_coordinates()
    {
        var inactive = new ClueCard(1, 2) { IsActive = false };
        Assert.True(new ClueCard(1, 2).IsActive);
        Assert.Equal(new ClueCard(1, 2), inactive);
        Assert.Equal(new ClueCard(1, 2).GetHashCode(), inactive.GetHashCode());
        Assert.NotEqual(new ClueCard(2, 1), inactive);
        // The cast selects Equals(object); a payload with the same two numbers is still not a
        // card.
        Assert.False(inactive.Equals((object)new CoordinatePayload(1, 2)));
        Assert.Equal("x:1, y:2", inactive.ToString());
        // The row index becomes a letter and the column index a one-based number, so (1, 2) is B-3
        // and (9, 9) is J-10.
        Assert.Equal("B-3", ZodarerudozUtils.CellLabel(1, 2));
        Assert.Equal("J-10", ZodarerudozUtils.CellLabel(9, 9));
    }

    [Fact]
    public void The_word_library_maps_positions_answers_empty_outside_and_keeps_its_state_on_a_missing_argument()
    {
        using var harness = new DeviceHarness();
        var device = harness.AddHost();
        device.Run(() =>
        {
            // Before Configure the lookups already answer with empty words and a size of 0 instead
            // of throwing.
            Assert.Equal(("", "", 0), (ZodarerudozWordLibrary.GetRowWord(0), ZodarerudozWordLibrary.GetColumnWord(0), ZodarerudozWordLibrary.GridSize));
            var words = ZodarerudozUtils.SplitWords("a,b,c,d,e,f,");
            Assert.Equal(7, words.Length);
            // The trailing comma yields a seventh, empty word, so position 6 is valid yet blank.
            Assert.Equal("", words[6]);
            Assert.Equal("f", words[5]);
            ZodarerudozWordLibrary.Configure(words, [4, 0, 6], [1, 2, 3]);
            Assert.True(ZodarerudozWordLibrary.IsConfigured);
            Assert.Equal(3, ZodarerudozWordLibrary.GridSize);
            // Row positions 4, 0, 6 pick "e", "a" and the empty last word, in the order given and
            // not sorted.
            Assert.Equal(["e", "a", ""], ZodarerudozWordLibrary.RowWords);
            Assert.Equal("c", ZodarerudozWordLibrary.GetColumnWord(1));
            Assert.Equal("", ZodarerudozWordLibrary.GetRowWord(-1));
            Assert.Equal("", ZodarerudozWordLibrary.GetColumnWord(-1));
            Assert.Equal("", ZodarerudozWordLibrary.GetRowWord(3));

            // With null rows the word list is replaced but the earlier row words stay, so row 0
            // still reads "e"; the error entry checked at the end comes from this call.
            ZodarerudozWordLibrary.Configure(["x"], null, [0]);
            Assert.Equal(["x"], ZodarerudozWordLibrary.AllWords);
            Assert.Equal("e", ZodarerudozWordLibrary.GetRowWord(0));
            // A list in the phone's language shorter than the host's gives empty words, not a failure.
            ZodarerudozWordLibrary.Configure(["x"], [0, 5], [9]);
            Assert.Equal(["x", ""], ZodarerudozWordLibrary.RowWords);

            ZodarerudozWordLibrary.Clear();
            Assert.False(ZodarerudozWordLibrary.IsConfigured);
            Assert.Equal(0, ZodarerudozWordLibrary.GridSize);
            Assert.Equal("", ZodarerudozWordLibrary.GetColumnWord(0));
        });
        Assert.Contains(device.Log.Entries, e => e.Level == LogLevel.Error && e.Message == ZodarerudozWordLibrary.RowWordsNullError);
    }

    /// <summary>
    /// Once everyone has narrated, the cycle restarts from the lowest id, as in 1, 3, 7, 1, 3, 7.
    /// The second case has a repeated id, which Distinct reduces to the two players 5 and 2.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 7, "1,3,7,1,3,7")]
    [InlineData(5, 2, 2, "2,5,2,5")]
    public void The_narrator_rotation_takes_the_lowest_id_not_yet_in_the_cycle(int a, int b, int c, string expected)
    {
        var table = new List<int> { a, b, c }.Distinct().ToList();
        var history = new List<int>();
        var narrators = new List<int>();
        var turns = expected.Split(',').Length;
        // ChooseNextNarratorId records its choice in history, so passing the same list each time
        // is what moves the rotation on.
        for (var i = 0; i < turns; i++) narrators.Add(ZodarerudozBaseMGC.ChooseNextNarratorId(table, history)!.Value);
        Assert.Equal(expected, string.Join(",", narrators));
        Assert.Null(ZodarerudozBaseMGC.ChooseNextNarratorId([], history));
    }

    [Fact]
    public void A_player_joining_mid_cycle_narrates_before_the_rest_and_leavers_stay_in_the_history()
    {
        var table = new List<int> { 3, 1, 7 };
        var history = new List<int>();
        Assert.Equal(1, ZodarerudozBaseMGC.ChooseNextNarratorId(table, history));
        Assert.Equal(3, ZodarerudozBaseMGC.ChooseNextNarratorId(table, history));
        table.Add(2);
        // Player 2 joined after 1 and 3 had their turns and is lower than the waiting 7, so 2 goes
        // next.
        Assert.Equal(2, ZodarerudozBaseMGC.ChooseNextNarratorId(table, history));
        table.Remove(1);
        Assert.Equal(7, ZodarerudozBaseMGC.ChooseNextNarratorId(table, history));
        Assert.Equal([1, 3, 2, 7], history);
        // The history covers everyone still at the table, so a new cycle starts; of 3, 7 and 2 the
        // lowest is 2.
        Assert.Equal(2, ZodarerudozBaseMGC.ChooseNextNarratorId(table, history));
    }

    /// <summary>
    /// With mixed guesses, each right guesser gets 3 and the narrator 3 per right guess, so two
    /// right give 6. When all are right or all are wrong, each guesser gets 2 and the narrator has
    /// no entry. No guesses at all count as all wrong, with no points.
    /// </summary>
    public static TheoryData<string, ZodarerudozVersusRoundResult, string> ScoringCases => new()
    {
        // guesses as id:row-col; the clue is 1-1; the narrator is 9. Points as id:points.
        { "1:1-1,2:1-1,3:0-0", ZodarerudozVersusRoundResult.SomeGuessesRight, "9:6,1:3,2:3" },
        { "1:1-1,2:1-1,3:1-1", ZodarerudozVersusRoundResult.AllGuessesRight, "1:2,2:2,3:2" },
        { "1:0-0,2:2-2,3:0-1", ZodarerudozVersusRoundResult.AllGuessesWrong, "1:2,2:2,3:2" },
        { "1:1-1", ZodarerudozVersusRoundResult.AllGuessesRight, "1:2" },
        { "1:0-1", ZodarerudozVersusRoundResult.AllGuessesWrong, "1:2" },
        { "1:1-1,3:2-0", ZodarerudozVersusRoundResult.SomeGuessesRight, "9:3,1:3" },
        { "", ZodarerudozVersusRoundResult.AllGuessesWrong, "" },
    };

    [Theory]
    [MemberData(nameof(ScoringCases))]
    public void Versus_scoring_follows_the_table(string guesses, ZodarerudozVersusRoundResult expected, string points)
    {
        // The empty case is handled apart because splitting "" still gives one empty piece, which
        // has no cell part to index.
        var picks = guesses.Length == 0 ? [] : guesses.Split(',').Select(g =>
        {
            var (id, cell) = (g.Split(':')[0], g.Split(':')[1].Split('-'));
            return KeyValuePair.Create(int.Parse(id), new ClueCard(short.Parse(cell[0]), short.Parse(cell[1])));
        }).ToList();
        var (result, _, got) = ZodarerudozVersusScoring.Score(9, picks, new ClueCard(1, 1), new ZodarerudozVersusConfiguration());
        Assert.Equal(expected, result);
        // Joining the pairs also fixes their order: the narrator first, then guessers in the order
        // of their picks.
        Assert.Equal(points, string.Join(",", got.Select(p => p.Key + ":" + p.Value)));
    }

    /// <summary>
    /// Time is held between 30 and 120, so 10 becomes 30 and 200 becomes 120; a grid size of 9
    /// becomes 5, while 3 and 4 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 45, 4, 30, 4)]
    [InlineData(200, 45, 9, 120, 5)]
    [InlineData(60, 45, 3, 60, 3)]
    public void Configuration_setters_clamp_into_their_ranges(int time, int defaultTime, short grid, int expectedTime, short expectedGrid)
    {
        var config = new ZodarerudozVersusConfiguration();
        Assert.Equal(defaultTime, config.RoundTimeInSeconds);
        Assert.True(config.UseRoundCount);
        config.RoundTimeInSeconds = time;
        config.GridSize = grid;
        Assert.Equal((expectedTime, expectedGrid), (config.RoundTimeInSeconds, config.GridSize));
        var coop = new ZodarerudozCoopConfiguration { GridSize = grid };
        Assert.Equal(expectedGrid, coop.GridSize);
        // A range whose minimum exceeds its maximum is accepted here; the error only appears when
        // the grid size is next set.
        coop.GridSizeSetupMinMaxValue = new(5, 3);
        Assert.Throws<ArgumentException>(() => coop.GridSize = 4);
    }
}
