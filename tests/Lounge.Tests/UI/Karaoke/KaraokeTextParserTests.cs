/*
 * Checks the parser that turns karaoke markup into plain text with timed segments and writes such
 * a text back as markup. Parse has two overloads, string to KaraokeText and back, and the
 * round-trip tests nest them.
 */
using Lounge.UI.Karaoke;

namespace Lounge.Tests.UI.Karaoke;

public sealed class KaraokeTextParserTests
{
    /// <summary>
    /// Each row holds markup, shown text, and segments as start time, index and length. Text before
    /// the first mark is dropped, and another bracket such as [x] ends a segment, so "cd"
    /// disappears. [TS and [tS are marks but [ts is not; an unreadable time becomes -1.
    /// </summary>
    public static TheoryData<string, string, (float, int, int)[]> Markups => new()
    {
        { "[TS0.5]Hello [tS1.25]world", "Hello world", [(0.5f, 0, 6), (1.25f, 6, 5)] },
        { "Intro [tS1]a", "a", [(1f, 0, 1)] },
        { "[tS1]ab[x]cd[tS2]ef", "abef", [(1f, 0, 2), (2f, 2, 2)] },
        { "[tS2]", "", [(2f, 0, 0)] },
        { "[ts1]a", "", [] },
        { "[tS1.2.3]x", "x", [(-1f, 0, 1)] },
        { "[tS+2]x", "x", [(2f, 0, 1)] },
        { "[tS?]x", "x", [(-1f, 0, 1)] },
        { "[tS1+2]x", "x", [(-1f, 0, 1)] },
        { "[tS0]one\ntwo[tS1]", "one\ntwo", [(0f, 0, 7), (1f, 7, 0)] },
        { "[tS0]Olá, [tS0.5]mundo", "Olá, mundo", [(0f, 0, 5), (0.5f, 5, 5)] },
    };

    [Theory]
    [MemberData(nameof(Markups))]
    public void Marks_give_the_shown_text_and_its_timed_segments(string markup, string output, (float, int, int)[] segments)
    {
        var parsed = new KaraokeTextParser().Parse(markup);

        Assert.Equal(markup, parsed.OriginalText);
        Assert.Equal(output, parsed.OutputText);
        Assert.Equal(segments, parsed.SubTexts.Select(s => (s.StartTime, s.Index, s.CharCount)));
    }

    [Theory]
    [InlineData("[TS0.5]Hello [tS1.25]world", "[tS0.50]Hello [tS1.25]world")]
    [InlineData("[tS2]", null)]
    [InlineData("[tS1.2.3]x", "[tS-1.00]x")]
    [InlineData("[tS0.125]a[tS2.5]b", "[tS0.13]a[tS2.50]b")]
    public void A_parsed_text_is_written_back_with_two_decimals(string markup, string? written)
    {
        var parser = new KaraokeTextParser();

        // The inner call reads and the outer one writes. Times are rounded, 0.125 to 0.13, and a
        // text with nothing to show gives null.
        Assert.Equal(written, parser.Parse(parser.Parse(markup)));
    }

    [Fact]
    public void A_written_unreadable_time_is_no_mark_any_more()
    {
        var parser = new KaraokeTextParser();

        // The unreadable time is written as [tS-1.00], and a minus sign does not make a valid
        // mark. With no mark left, the "x" is dropped too.
        var again = parser.Parse(parser.Parse(parser.Parse("[tS1.2.3]x"))!);

        Assert.Empty(again.SubTexts);
        Assert.Equal("", again.OutputText);
    }

    [Fact]
    public void A_segment_outside_the_output_text_is_refused_when_written()
    {
        // The segment would run from 2 to 7 in a text of length 3.
        var broken = new KaraokeText("", "abc", [new KaraokeSubText(0, 2, 5)]);

        Assert.Throws<ArgumentException>(() => new KaraokeTextParser().Parse(broken));
        // The cast picks the string overload, as a bare null would fit both.
        Assert.Throws<ArgumentNullException>(() => new KaraokeTextParser().Parse((string)null!));
    }
}
