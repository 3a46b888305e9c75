/*
 * Pins the JSON exchanged between host and phones, and the cleaning of text typed by players. The
 * goldens fix the exact string ToJson writes, key order included, while the read-back test feeds
 * hand-written JSON to FromJson and checks the resulting fields, so a changed key shows up in at
 * least one direction. The remaining tests run PunchlineText.Clean on blank, null, multi-line and
 * overlong input.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Dededuzaz.Payloads;
namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlinePayloadTests
{
    /// <summary>
    /// Rows pair a payload with its full JSON text. The bonus options take a lazy sequence as well
    /// as a list; a question with a null author is written under key 0. Empty and null lists both
    /// give an empty object, and the cast on null picks the answers overload.
    /// </summary>
    public static TheoryData<object, string> Goldens() => new()
    {
        { new PunchlineSetupScreenPayload(PunchlineGamePhase.None), "{\"p\":-1,\"GamePhase\":-1}" },
        { new ClientPhasePayload(PunchlineGamePhase.FinalRoundVoteAnswer), "{\"p\":8}" },
        { new ClientTimerPayload(true, 30f), "{\"p\":true,\"t\":30}" },
        { new ClientTimerPayload(false, 45.5f), "{\"p\":false,\"t\":45.5}" },
        { new PunchlineQuestionPayload(-1, "Why?"), "{\"p\":-1,\"t\":\"Why?\"}" },
        { new PunchlineVoteOptionsPayload(7, "Q", "A", "B"), "{\"p\":7,\"t\":\"Q\",\"c\":\"A\",\"d\":\"B\"}" },
        { new PunchlineClientResponsePayload(3, "an answer"), "{\"i\":3,\"t\":\"an answer\"}" },
        { new PunchlineClientVotePayload(-1, 12), "{\"p\":-1,\"a\":12}" },
        { new PunchlineBonusRoundVoteOptionsPayload(new[] { new PunchlineBonusQuestionData(null, "first"), new PunchlineBonusQuestionData(null, "second") { } }.Take(1)), "{\"c\":{\"0\":\"first\"}}" },
        { new PunchlineBonusRoundVoteOptionsPayload(new List<PunchlineBonusQuestionData>()), "{\"c\":{}}" },
        { new PunchlineBonusRoundVoteOptionsPayload((List<PunchlineBonusAnswerData>?)null), "{\"c\":{}}" },
    };

    [Theory]
    [MemberData(nameof(Goldens))]
    public void Payloads_are_written_with_their_keys_in_order(object payload, string json) =>
        Assert.Equal(json, ScreenDataPayloadExtensions.ToJson(payload));

    [Fact]
    public void Payloads_read_back_from_their_keys_and_the_setup_phase_from_p_only()
    {
        // The two keys disagree on purpose: p holds 4, which reads as VoteAnswer, and the 2 under
        // GamePhase is ignored although the writer emits both keys.
        Assert.True("{\"p\":4,\"GamePhase\":2}".FromJson(out PunchlineSetupScreenPayload setup));
        Assert.Equal(PunchlineGamePhase.VoteAnswer, setup.GamePhase);
        Assert.True("{\"p\":9,\"t\":\"Q\",\"c\":\"one\",\"d\":\"two\"}".FromJson(out PunchlineVoteOptionsPayload options));
        Assert.Equal((9, "Q", "one", "two"), (options.QuestionIndex, options.QuestionText, options.VoteOption1Text, options.VoteOption2Text));
        // Key 5 comes before key 2, and the array comparison is ordered, so sorting the options
        // while reading would fail here.
        Assert.True("{\"c\":{\"5\":\"x\",\"2\":\"y\"}}".FromJson(out PunchlineBonusRoundVoteOptionsPayload bonus));
        Assert.Equal([new(5, "x"), new(2, "y")], bonus.VoteOptions.ToArray());
        Assert.True("{\"p\":true,\"t\":30}".FromJson(out ClientTimerPayload timer));
        Assert.Equal((true, 30f), (timer.Status, timer.Duration));
        Assert.True("{\"i\":2,\"t\":\"hi\"}".FromJson(out PunchlineClientResponsePayload response));
        Assert.Equal((2, "hi"), (response.QuestionIndex, response.InputText));
        Assert.True("{\"p\":1,\"a\":0}".FromJson(out PunchlineClientVotePayload vote));
        Assert.Equal((1, 0), (vote.QuestionIndex, vote.VoteOptionIndex));
    }

    [Fact]
    public void Bonus_options_keep_the_order_of_their_answers()
    {
        // The ids run downwards so that sorting by player id would change the expected string.
        var answers = new[] { new PunchlineBonusAnswerData { PlayerId = 9, AnswerText = "nine" }, new PunchlineBonusAnswerData { PlayerId = 1, AnswerText = "one" } };
        Assert.Equal("{\"c\":{\"9\":\"nine\",\"1\":\"one\"}}", ScreenDataPayloadExtensions.ToJson(new PunchlineBonusRoundVoteOptionsPayload(answers)));
    }

    [Theory]
    [InlineData("  hello  ", "hello")]
    [InlineData("a\nb\tc", "a b c")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    [InlineData("<color=#FF0000>red</color>", "<color=#FF0000>red</color>")]
    public void Typed_texts_are_trimmed_and_control_characters_become_spaces(string? typed, string kept) =>
        Assert.Equal(kept, PunchlineText.Clean(typed));

    [Fact]
    public void Typed_texts_are_cut_to_the_bound_between_whole_characters()
    {
        Assert.Equal(PunchlineText.MaxLength, PunchlineText.Clean(new string('x', 5000)).Length);
        // The emoji takes two UTF-16 units, so the text is MaxLength + 1 long. A plain cut at the
        // bound would keep half of the pair; the whole emoji has to go, leaving MaxLength - 1.
        var emoji = new string('a', PunchlineText.MaxLength - 1) + "\U0001F600";
        var cut = PunchlineText.Clean(emoji);
        Assert.Equal(PunchlineText.MaxLength - 1, cut.Length);
        Assert.False(char.IsHighSurrogate(cut[^1]));
    }
}
