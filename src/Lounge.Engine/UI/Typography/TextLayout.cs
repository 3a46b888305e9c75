using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// Lines of a text laid out in a box at one font size: where each line breaks, how wide and high it is, and the
/// runs of one style to draw. Everything comes from an <see cref="ITextMeasurer"/>, so it is the same with or without
/// a window.
/// </summary>
internal sealed class TextLayout
{
    internal const string Ellipsis = "...";

    private readonly List<Line> _lines = [];
    private readonly List<Run> _runs = [];
    private float[] _advances = [];

    public float FontSize { get; private set; }
    public int LineCount => _lines.Count;
    public float Height { get; private set; }
    public float Width { get; private set; }

    /// <summary>Characters or lines were left out to fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>A word was broken across lines because it is wider than the whole line.</summary>
    public bool SplitsWord { get; private set; }

    public List<Line> Lines => _lines;
    public List<Run> Runs => _runs;

    internal struct Line
    {
        public int Start;
        public int End;
        public int Next;
        public float Width;
        public float Height;
        public float InkHeight;
        public float X;
        public float Top;
        public int FirstRun;
        public int RunCount;
        public bool Ellipsis;
    }

    /// <summary>A piece of a line in one style; <c>Start</c> is its first character in the shown text (-1 for an ellipsis).</summary>
    internal readonly record struct Run(string Text, int Style, float X, float FontSize, float Height, int Start = -1);

    /// <summary>The settings a layout depends on.</summary>
    internal readonly record struct Settings(
        IFont? Font, ITextMeasurer Measurer, float FontSize, bool AutoSize, float MinSize, float MaxSize,
        bool Wrap, TextOverflowMode Overflow, TextAnchor Alignment, float LineSpacing);

    /// <summary>Lays the text out in a box (local rectangle, y up), picking the size first when auto-sizing.</summary>
    public void Build(ParsedText text, in Settings s, Rect box)
    {
        var size = s.FontSize;
        if (s.AutoSize) size = FitSize(text, s, box.Size);
        FontSize = size;
        Measure(text, s, size);
        Break(text, s, size, box.Width, s.Wrap);
        Truncated = false;
        if (s.Overflow != TextOverflowMode.Overflow) ApplyOverflow(text, s, size, box.Size);
        Place(text, s, box);
    }

    /// <summary>The natural size at a font size: widest line and total height, wrapped at a width or not at all.</summary>
    public Vector2 MeasureBlock(ParsedText text, in Settings s, float size, float wrapWidth, bool wrap)
    {
        Measure(text, s, size);
        Break(text, s, size, wrapWidth, wrap);
        return new Vector2(Width, Height);
    }

    private float FitSize(ParsedText text, in Settings s, Vector2 box)
    {
        var lo = (int)MathF.Ceiling(MathF.Max(0.1f, MathF.Min(s.MinSize, s.MaxSize)) * 10 - 1e-3f);
        var hi = (int)MathF.Floor(MathF.Max(s.MinSize, s.MaxSize) * 10 + 1e-3f);
        if (hi < lo) return lo / 10f;
        if (Fits(text, s, hi / 10f, box)) return hi / 10f;
        var best = lo;
        var low = lo + 1;
        var high = hi - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            if (Fits(text, s, mid / 10f, box))
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best / 10f;
    }

    /// <summary>
    /// The text fits at a size when its lines fit the box without breaking a word: above the minimum, a word wider
    /// than the line makes the text smaller rather than split. Only at the minimum may such a word be split.
    /// </summary>
    private bool Fits(ParsedText text, in Settings s, float size, Vector2 box)
    {
        var block = MeasureBlock(text, s, size, box.X, s.Wrap);
        return block.Y <= box.Y + 0.01f && block.X <= box.X + 0.01f && !SplitsWord;
    }

    private void Measure(ParsedText text, in Settings s, float size)
    {
        var t = text.Text;
        if (_advances.Length < t.Length) _advances = new float[Math.Max(t.Length, _advances.Length * 2)];
        for (var i = 0; i < t.Length; i++)
        {
            var c = t[i];
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(t[i - 1]))
            {
                _advances[i] = 0;
                continue;
            }
            var codepoint = char.IsHighSurrogate(c) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]) ? char.ConvertToUtf32(c, t[i + 1]) : c;
            _advances[i] = c == '\n' ? 0 : s.Measurer.GetAdvance(s.Font, codepoint, size * text.Styles[text.StyleOf(i)].SizeScale);
        }
    }

    private void Break(ParsedText text, in Settings s, float size, float width, bool wrap)
    {
        _lines.Clear();
        SplitsWord = false;
        var t = text.Text;
        var start = 0;
        var w = 0f;
        // The last place the line may break: after a space (which is not shown) or after a hyphen inside a word.
        var breakEnd = -1;
        var breakNext = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < t.Length; i++)
        {
            var c = t[i];
            var a = _advances[i];
            var overflows = wrap && i > start && w + a > width + 0.001f && !char.IsLowSurrogate(c);
            // A line break, or a space that would not fit, ends the line and is not shown.
            if (c == '\n' || overflows && c == ' ')
            {
                AddLine(text, s, size, start, i, i + 1, w);
                start = i + 1;
                w = 0;
                breakNext = -1;
                continue;
            }
            if (overflows)
            {
                if (breakNext > start)
                {
                    AddLine(text, s, size, start, breakEnd, breakNext, widthAtBreak);
                    start = breakNext;
                    w = 0;
                    for (var k = start; k < i; k++) w += _advances[k];
                    breakNext = -1;
                }
                else
                {
                    SplitsWord = true;
                    AddLine(text, s, size, start, i, i, w);
                    start = i;
                    w = 0;
                }
            }
            if (c == ' ')
            {
                (breakEnd, breakNext, widthAtBreak) = (i, i + 1, w);
            }
            else if (c == '-' && i > start && t[i - 1] != ' ' && i + 1 < t.Length && t[i + 1] is not (' ' or '\n'))
            {
                (breakEnd, breakNext, widthAtBreak) = (i + 1, i + 1, w + a);
            }
            w += a;
        }
        AddLine(text, s, size, start, t.Length, t.Length, w);
        Width = 0;
        Height = 0;
        foreach (var line in _lines)
        {
            Width = MathF.Max(Width, line.Width);
            Height += line.Height;
        }
    }

    private void AddLine(ParsedText text, in Settings s, float size, int start, int end, int next, float width)
    {
        var ink = 0f;
        for (var i = start; i < end; i++) ink = MathF.Max(ink, LineHeight(text, s, size, text.StyleOf(i)));
        if (end == start) ink = LineHeight(text, s, size, start < text.Text.Length ? text.StyleOf(start) : 0);
        _lines.Add(new Line { Start = start, End = end, Next = next, Width = width, InkHeight = ink, Height = ink * s.LineSpacing });
    }

    private static float LineHeight(ParsedText text, in Settings s, float size, int style) =>
        s.Measurer.GetLineHeight(s.Font, size * text.Styles[style].SizeScale);

    private void ApplyOverflow(ParsedText text, in Settings s, float size, Vector2 box)
    {
        var keep = _lines.Count;
        var total = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            // The first line always stays, so a box smaller than one line still shows something.
            if (i > 0 && total + _lines[i].Height > box.Y + 0.01f)
            {
                keep = i;
                break;
            }
            total += _lines[i].Height;
        }
        if (keep < _lines.Count)
        {
            _lines.RemoveRange(keep, _lines.Count - keep);
            // Alignment places the block by its height: the lines left out must not count.
            Height = total;
            Truncated = true;
            if (s.Overflow == TextOverflowMode.Ellipsis) _lines[^1] = _lines[^1] with { Ellipsis = true };
        }
        Width = 0;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (!line.Ellipsis && line.Width > box.X + 0.01f)
            {
                Truncated = true;
                line.Ellipsis = s.Overflow == TextOverflowMode.Ellipsis;
                if (!line.Ellipsis) line = Cut(line, box.X);
            }
            if (line.Ellipsis)
            {
                var ellipsis = EllipsisWidth(text, s, size, line);
                if (line.Width + ellipsis > box.X + 0.01f) line = Cut(line, box.X - ellipsis);
            }
            _lines[i] = line;
            Width = MathF.Max(Width, line.Width + (line.Ellipsis ? EllipsisWidth(text, s, size, line) : 0));
        }
    }

    private int EllipsisStyle(ParsedText text, Line line) =>
        text.Text.Length == 0 ? 0 : text.StyleOf(Math.Clamp(line.End - 1, 0, text.Text.Length - 1));

    private float EllipsisWidth(ParsedText text, in Settings s, float size, Line line) =>
        Ellipsis.Length * s.Measurer.GetAdvance(s.Font, '.', size * text.Styles[EllipsisStyle(text, line)].SizeScale);

    /// <summary>The line shortened to the characters that fit a width.</summary>
    private Line Cut(Line line, float width)
    {
        var w = 0f;
        var end = line.Start;
        while (end < line.End && w + _advances[end] <= width + 0.001f)
        {
            w += _advances[end];
            end++;
        }
        return line with { End = end, Width = w };
    }

    private void Place(ParsedText text, in Settings s, Rect box)
    {
        _runs.Clear();
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = row switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + Height) / 2,
            _ => box.Y + Height,
        };
        var t = text.Text;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var lineWidth = line.Width + (line.Ellipsis ? EllipsisWidth(text, s, FontSize, line) : 0);
            line.X = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - lineWidth) / 2,
                _ => box.XMax - lineWidth,
            };
            line.Top = top;
            line.FirstRun = _runs.Count;
            var x = 0f;
            var runStart = line.Start;
            for (var i = line.Start; i <= line.End; i++)
            {
                if (i < line.End && (i == runStart || text.StyleOf(i) == text.StyleOf(runStart))) continue;
                if (i > runStart) AddRun(text, s.Measurer, s.Font, t.Substring(runStart, i - runStart), text.StyleOf(runStart), ref x, runStart, i);
                runStart = i;
            }
            if (line.Ellipsis)
            {
                var style = EllipsisStyle(text, line);
                var size = FontSize * text.Styles[style].SizeScale;
                _runs.Add(new Run(Ellipsis, style, x, size, s.Measurer.GetLineHeight(s.Font, size)));
            }
            line.RunCount = _runs.Count - line.FirstRun;
            _lines[li] = line;
            top -= line.Height;
        }

        void AddRun(ParsedText p, ITextMeasurer measurer, IFont? font, string str, int style, ref float pen, int from, int to)
        {
            var size = FontSize * p.Styles[style].SizeScale;
            _runs.Add(new Run(str, style, pen, size, measurer.GetLineHeight(font, size), from));
            for (var k = from; k < to; k++) pen += _advances[k];
        }
    }

    /// <summary>Where a caret before this character index goes: x, the line's top and its height (local, y up).</summary>
    public (float X, float Top, float Height) CaretAt(int index)
    {
        if (_lines.Count == 0) return (0, 0, FontSize);
        var li = _lines.Count - 1;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (index < _lines[i].Next || i == _lines.Count - 1)
            {
                li = i;
                break;
            }
        }
        var line = _lines[li];
        var x = line.X;
        for (var k = line.Start; k < Math.Min(index, line.End); k++) x += _advances[k];
        return (x, line.Top, line.InkHeight);
    }

    /// <summary>The character index nearest a local point (the caret position a click there gives).</summary>
    public int IndexAt(Vector2 point)
    {
        if (_lines.Count == 0) return 0;
        var li = _lines.Count - 1;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (point.Y > _lines[i].Top - _lines[i].Height)
            {
                li = i;
                break;
            }
        }
        var line = _lines[li];
        var x = line.X;
        for (var k = line.Start; k < line.End; k++)
        {
            if (point.X < x + _advances[k] / 2) return k;
            x += _advances[k];
        }
        return line.End;
    }
}
