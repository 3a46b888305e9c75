/*
 * Checks Zariz's rules and data piece by piece, without playing a game: the score and end-of-round
 * calculations, the JSON of its payloads, the validity of a card deck, the round-time setting and
 * the catalogue entry. The calculations and settings are plain calls on values, while parsing and
 * asset loading run inside Run on a device of a DeviceHarness that the test creates and disposes.
 * Deck builds a regular deck and Decks changes it case by case, so that a failing case points at
 * one rule of Validate.
 */
using System.Text.Json;
using Lounge.Framework.Core;
using Lounge.Games.Word.Zariz;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.TestSupport;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizRulesTests
{
    /// <summary>
    /// The time left is taken over the whole duration, not over what remains after the window. At
    /// 10 s of 25 that gives 1000 * 15 / 25 = 600, and just past the 3.5 s window the score drops
    /// at once from 1000 to 860 (21.49 / 25, rounded up). At 25 s and at 40 s the formula gives
    /// zero and less, and the floor of 1 takes over.
    /// </summary>
    [Theory]
    [InlineData(10f, 25, 1000, 600)]
    [InlineData(20f, 25, 1000, 200)]
    [InlineData(24.99f, 25, 1000, 1)]
    [InlineData(3.5f, 25, 1000, 1000)]
    [InlineData(0f, 25, 1000, 1000)]
    [InlineData(3.51f, 25, 1000, 860)]
    [InlineData(15f, 90, 2000, 1667)]
    [InlineData(3.5f, 90, 2000, 2000)]
    [InlineData(25f, 25, 1000, 1)]
    [InlineData(40f, 25, 1000, 1)]
    [InlineData(12.5f, 25, 2000, 1000)]
    public void A_right_answer_scores_the_maximum_inside_the_perfect_window_then_by_the_time_left_rounded_up_never_below_one(float t, int duration, int max, int expected) =>
        Assert.Equal(expected, ZarizMGC.Score(t, duration, max, 3.5f));

    /// <summary>
    /// Exactly 25 s of 25 is still inside the round. The count of right answers is compared as "at
    /// least", so 4 of 3 also ends it, and with no players 0 of 0 ends it at time zero.
    /// </summary>
    [Theory]
    [InlineData(24.9f, 25, 0, 3, false)]
    [InlineData(25f, 25, 0, 3, false)]
    [InlineData(25.001f, 25, 0, 3, true)]
    [InlineData(1f, 25, 2, 3, false)]
    [InlineData(1f, 25, 3, 3, true)]
    [InlineData(1f, 25, 4, 3, true)]
    [InlineData(0f, 15, 0, 0, true)]
    public void A_round_ends_only_once_its_time_is_strictly_passed_or_every_player_has_answered_right(float elapsed, int duration, int right, int players, bool over) =>
        Assert.Equal(over, ZarizMGC.IsRoundOver(elapsed, duration, right, players));

    [Fact]
    public void The_payloads_are_compact_json_with_their_one_letter_keys_in_order_and_the_card_list_as_base64()
    {
        // Nine bytes make exactly twelve base64 characters, so the expected text has no padding.
        var cards = new SetClientCardsEvent([0, 1, 2, 3, 4, 5, 6, 7, 8], 3, 1);
        Assert.Equal("""{"d":"AAECAwQFBgcI","c":3,"r":1}""", ScreenDataPayloadExtensions.ToJson(cards));
        Assert.Equal("""{"a":12.5,"c":7,"r":2}""", ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(12.5, 7, 2)));
        Assert.Equal("""{"i":1667}""", ScreenDataPayloadExtensions.ToJson(new ScreenDataIntegerPayload(1667)));

        using var harness = new DeviceHarness();
        var device = harness.AddPhone();
        device.Run(() =>
        {
            // The bytes run downwards from 23 to 15, so a reader that sorted the cards or numbered
            // them itself would fail here.
            Assert.True("""{"d":"FxYVFBMSERAP","c":20,"r":2}""".FromJson(out SetClientCardsEvent read));
            Assert.Equal(new byte[] { 23, 22, 21, 20, 19, 18, 17, 16, 15 }, read.CardIds);
            Assert.Equal((20, 2), (read.CorrectCardId, read.RoundIndex));
            Assert.True("""{"a":3.25,"c":9,"r":0}""".FromJson(out CardSelectedEvent tap));
            Assert.Equal(new CardSelectedEvent(3.25, 9, 0), tap);
        });
    }

    /// <summary>
    /// 300 and -1 lie outside the 0 to 255 of a byte, the type card identifiers have in a deck. A
    /// quoted number is not converted and 1.5 is not cut to 1. Empty and null text must give false
    /// as well, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"c":300,"r":0}""")]
    [InlineData("""{"a":1,"c":-1,"r":0}""")]
    [InlineData("""{"a":1,"c":"3","r":0}""")]
    [InlineData("""{"a":1,"c":3,"r":1.5}""")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData(null)]
    public void An_answer_that_is_not_the_record_does_not_parse(string? payload)
    {
        using var harness = new DeviceHarness();
        harness.AddPhone().Run(() => Assert.False(payload.FromJson(out CardSelectedEvent _)));
    }

    /// <summary>
    /// Pictures repeat after eight cards, so the ink keeps cards distinct: cards 0 and 8 share a
    /// picture but have inks #004080 and #484080. Count must stay at 28 or below, because 29 * 9 =
    /// 261 needs three hex digits and the ink would no longer be a six-digit colour. The edit runs
    /// on the list before the deck receives it.
    /// </summary>
    private static CardsDeck Deck(int count, Action<List<ZarizCardSO>>? edit = null)
    {
        var pictures = Enum.GetValues<CardPicture>();
        var cards = Enumerable.Range(0, count).Select(i => new ZarizCardSO { _cardId = (byte)i, _picture = pictures[i % 8], _ink = $"#{i * 9:X2}4080" }).ToList();
        edit?.Invoke(cards);
        return new CardsDeck { _cards = cards };
    }

    /// <summary>
    /// Each row holds a name for the case, a function that builds the deck when the test runs, and
    /// a part of the expected problem text, or null where the deck must be valid.
    /// </summary>
    public static TheoryData<string, Func<CardsDeck>, string?> Decks => new()
    {
        { "17 cards", () => Deck(17), null },
        { "16 cards", () => Deck(16), "at least 17" },
        { "an identifier off its position", () => Deck(20, c => c[5]._cardId = 6), "position 5 has identifier 6" },
        { "two cards alike", () => Deck(20, c => { c[9]._picture = c[2]._picture; c[9]._ink = c[2]._ink; }), "card 9 looks like" },
        { "two cards alike but for the ink's case", () => Deck(20, c => { c[9]._picture = c[2]._picture; c[9]._ink = c[2]._ink.ToLowerInvariant(); }), "card 9 looks like" },
        { "one thing twice against once", () => Deck(20, c => { c[9]._picture = c[2]._picture; c[9]._ink = c[2]._ink; c[9]._count = 2; }), null },
        { "a colour that is not one", () => Deck(20, c => c[4]._ink = "blue"), "card 4 has a colour" },
        { "an unknown picture", () => Deck(20, c => c[3]._picture = (CardPicture)99), "card 3 has no known picture" },
        { "no copy of the thing", () => Deck(20, c => c[6]._count = 0), "card 6 shows 0 copies" },
        { "four copies of the thing", () => Deck(20, c => c[6]._count = 4), "card 6 shows 4 copies" },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void A_deck_is_playable_only_with_seventeen_distinct_cards_each_at_the_position_of_its_identifier(string what, Func<CardsDeck> deck, string? problem)
    {
        // Validate returns null for a playable deck and a description of the problem otherwise. If
        // a bad deck passes, the text searched becomes "(valid) " and the case's name, so the
        // failure message tells which case it was.
        var found = deck().Validate();
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found ?? "(valid) " + what, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_deck_is_playable_and_its_cards_are_drawn_with_distinct_pictures()
    {
        using var harness = new DeviceHarness();
        harness.AddPhone().Run(() =>
        {
            var deck = CardsDeck.Shipped!;
            Assert.Null(deck.Validate());
            Assert.Equal(deck.Cards[5], deck.GetCard(5));
            // Positions start at zero, so the count is the first position past the end, and it
            // must give null, not an exception.
            Assert.Null(deck.GetCard(deck.Cards.Count));
            // Arrays compare by reference in a set, so the pixel data is turned into hex text to
            // compare by content. Two cards drawn alike would leave fewer entries than there are
            // cards.
            var pictures = deck.Cards.Select(c => Convert.ToHexString(c.Sprite.GetRawData())).ToHashSet();
            Assert.Equal(deck.Cards.Count, pictures.Count);
        });
    }

    /// <summary>
    /// The setter clamps to the default range of 15 to 90: 10 is raised to 15, 95 is lowered to 90,
    /// and 40 is kept.
    /// </summary>
    [Theory]
    [InlineData(10, 15)]
    [InlineData(40, 40)]
    [InlineData(95, 90)]
    public void The_round_time_is_kept_inside_the_time_limit_range(int set, int kept)
    {
        var config = new ZarizGameConfiguration { RoundTimeInSeconds = set };
        Assert.Equal(kept, config.RoundTimeInSeconds);
        Assert.True(config.UseRoundCount);
    }

    [Fact]
    public void A_time_limit_range_whose_maximum_is_below_its_minimum_refuses_a_round_time()
    {
        // Creating the configuration with the reversed range must succeed, since it stands outside
        // the assertion. Only setting the round time throws, even though 45 lies between the two
        // limits.
        var config = new ZarizGameConfiguration { TimeLimitSetupMinMaxValue = new(60, 30) };
        Assert.Throws<ArgumentOutOfRangeException>(() => config.RoundTimeInSeconds = 45);
    }

    [Fact]
    public void The_catalogue_lists_zariz_with_its_setup_and_a_copy_made_for_play_leaves_the_edited_values_alone()
    {
        using var harness = new DeviceHarness();
        var host = harness.AddHost();
        // The app's assets have to be in place on this host's runtime before the loads below can
        // find the catalogue entry.
        Lounge.Composition.LoungeComposition.UseAppAssets(host.Runtime);
        host.Run(() =>
        {
            var asset = Assert.IsType<ZarizConfigurationSO>(AssetLoader.Load<MiniGameConfigurationSO>(ZarizGame.CatalogueKey));
            Assert.Equal(("Zariz_5c1e", "Zariz", MiniGameReleaseStatus.Production), (asset.Id, asset.Alias, asset.GameReleaseStatus));
            var edited = asset.EditedConfiguration!;
            Assert.Equal((3, 25, 5, 3.5f, 15, 90), (edited.RoundCount, edited.RoundTimeInSeconds, edited.TimeLimitSetupStepValue, edited.PerfectScoreTimeWindow,
                edited.TimeLimitSetupMinMaxValue.Min, edited.TimeLimitSetupMinMaxValue.Max));
            // The copy is changed and both objects are read again: 25 against 60 shows that they
            // do not share the value.
            var copy = MiniGameConfigurationSO<ZarizGameConfiguration>.DeepCopy(edited)!;
            copy.RoundTimeInSeconds = 60;
            Assert.Equal(25, edited.RoundTimeInSeconds);
            Assert.Equal(60, copy.RoundTimeInSeconds);
            // The screen identifier is held both by the loaded configuration and by the screen
            // class, and the two must agree.
            Assert.Equal(ZarizClientGameScreen.ScreenId, AssetLoader.Load<Lounge.UI.Screens.ZelkScreenConfiguration>(ZarizGame.PhoneScreenConfigurationKey)!.ScreenId);
        });
    }
}
