using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lounge.UI.Karaoke;

/// <summary>
/// Reads and writes the karaoke markup: segments of the form "[tS" (or "[TS"), a time, "]" and the segment's text up
/// to the next "[". Text outside segments is dropped; a time that does not read as a number becomes -1.
/// </summary>
public sealed class KaraokeTextParser
{
    public const string Pattern = @"\[[tT]S([\d+.?\d+?]+)\]([^\[]+)?";

    private readonly Regex _regex = new(Pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public KaraokeText Parse(string originalText)
    {
        ArgumentNullException.ThrowIfNull(originalText);
        var output = new StringBuilder();
        var subTexts = new List<KaraokeSubText>();
        foreach (Match match in _regex.Matches(originalText))
        {
            var time = float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : -1f;
            var text = match.Groups[2].Success ? match.Groups[2].Value : "";
            subTexts.Add(new KaraokeSubText(time, output.Length, text.Length));
            output.Append(text);
        }
        return new KaraokeText(originalText, output.ToString(), [.. subTexts]);
    }

    /// <summary>The markup of a parsed text; null when it has no output text.</summary>
    public string? Parse(KaraokeText karaokeText)
    {
        ArgumentNullException.ThrowIfNull(karaokeText);
        var output = karaokeText.OutputText;
        if (string.IsNullOrEmpty(output)) return null;
        var result = new StringBuilder();
        foreach (var sub in karaokeText.SubTexts)
        {
            result.Append("[tS");
            result.Append(Math.Round((double)sub.StartTime, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture));
            result.Append(']');
            if (sub.CharCount > 0)
            {
                if (sub.Index < 0 || sub.Index + sub.CharCount > output.Length)
                    throw new ArgumentException("A segment lies outside the output text.", nameof(karaokeText));
                result.Append(output, sub.Index, sub.CharCount);
            }
        }
        return result.ToString();
    }

    /// <summary>Every text is accepted.</summary>
    public bool ValidateText(string text) => true;
}
