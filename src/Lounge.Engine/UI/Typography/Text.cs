using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI.Layout;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// Text in a rectangle: a font (the renderer's default when null), a size or an automatic size between a minimum and
/// a maximum, nine-way alignment, word wrapping, and what to do with text that does not fit. With
/// <see cref="RichText"/> on it reads the toolkit's markup (see <see cref="UI.Typography.RichText"/>); turn it off for text a
/// player wrote, so that angle brackets show as typed. Layout is measured by the device's
/// <see cref="UiSystem.TextMeasurer"/>.
/// </summary>
public sealed partial class Text : Graphic, ILayoutElement
{
    private string _content = "";
    private IFont? _font;
    private float _fontSize = 14f;
    private bool _autoSize;
    private float _fontSizeMin = 10f;
    private float _fontSizeMax = 72f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrapping = true;
    private TextOverflowMode _overflow;
    private bool _richText = true;
    private float _lineSpacing = 1f;

    [CloneIgnore] private ParsedText? _parsed;
    [CloneIgnore] private Color?[]? _characterColors;
    [CloneIgnore] private Color[]? _runColors;
    [CloneIgnore] private TextLayout? _layout;
    [CloneIgnore] private TextLayout? _scratch;
    private bool _layoutValid;
    private Vector2 _layoutBox;
    private ITextMeasurer? _layoutMeasurer;
    private float _preferredWidth = -1;
    private float _preferredHeightFor = float.NaN;
    private float _preferredHeight;

    /// <summary>The text as written, markup included.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _parsed = null;
            _characterColors = null;
            Set(ref _content, value);
        }
    }

    public IFont? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>The size used when not auto-sizing, in UI units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(0.1f, value));
    }

    /// <summary>
    /// Picks the largest size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> (in steps of 0.1) at
    /// which the text fits its box with no word broken across lines. The minimum is a floor: text that does not fit
    /// there stays at it, wrapped at spaces (a word wider than the whole line is split), and the overflow mode
    /// deals with the rest.
    /// </summary>
    public bool EnableAutoSizing
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set => Set(ref _fontSizeMin, MathF.Max(0.1f, value));
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set => Set(ref _fontSizeMax, MathF.Max(0.1f, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value, sizesChange: false);
    }

    /// <summary>
    /// Breaks lines at spaces and after the hyphens inside words (and inside a word only when it is longer than a
    /// whole line) to fit the width.
    /// </summary>
    public bool WrappingEnabled
    {
        get => _wrapping;
        set => Set(ref _wrapping, value);
    }

    public TextOverflowMode OverflowMode
    {
        get => _overflow;
        set => Set(ref _overflow, value, sizesChange: false);
    }

    /// <summary>Reads markup in <see cref="Content"/>; off shows every character as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _parsed = null;
            _characterColors = null;
            Set(ref _richText, value);
        }
    }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, MathF.Max(0.01f, value));
    }

    /// <summary>Sets a field; the layout is redone and, when the sizes it reports may change, the layout around it too.</summary>
    private void Set<T>(ref T field, T value, bool sizesChange = true)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (sizesChange) Invalidate();
        else _layoutValid = false;
    }

    /// <summary>The text as shown, markup taken out.</summary>
    public string GetParsedText() => Parsed.Text;

    /// <summary>The number of characters shown (markup not counted).</summary>
    public int ParsedTextLength => Parsed.Text.Length;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the size auto-sizing chose.</summary>
    public float ComputedFontSize => Layout.FontSize;

    public int LineCount => Layout.LineCount;

    /// <summary>Some of the text did not fit and is not shown.</summary>
    public bool IsTruncated => Layout.Truncated;

    /// <summary>A word wider than a whole line (at the size drawn) is split across lines.</summary>
    public bool SplitsWord => Layout.SplitsWord;

    /// <summary>The rectangle the shown lines cover, in local space.</summary>
    public Rect TextBounds
    {
        get
        {
            var layout = Layout;
            if (layout.LineCount == 0) return default;
            var left = float.MaxValue;
            foreach (var line in layout.Lines) left = MathF.Min(left, line.X);
            var first = layout.Lines[0];
            return new Rect(left, first.Top - layout.Height, layout.Width, layout.Height);
        }
    }

    /// <summary>
    /// Paints one shown character (an index into <see cref="GetParsedText"/>) in its own colour, over the text's
    /// colour and any markup colour, until <see cref="ResetCharacterColor"/>, <see cref="ClearCharacterColors"/> or
    /// a new <see cref="Content"/>. Indices outside the shown text are ignored.
    /// </summary>
    public void SetCharacterColor(int index, Color color)
    {
        var length = Parsed.Text.Length;
        if (index < 0 || index >= length) return;
        if (_characterColors is null || _characterColors.Length != length) _characterColors = new Color?[length];
        _characterColors[index] = color;
    }

    /// <summary>Gives one character back the text's own colour.</summary>
    public void ResetCharacterColor(int index)
    {
        if (_characterColors is not null && index >= 0 && index < _characterColors.Length) _characterColors[index] = null;
    }

    public void ClearCharacterColors() => _characterColors = null;

    /// <summary>The colour a character is painted in, or null when it shows the text's own colour.</summary>
    public Color? GetCharacterColor(int index) =>
        _characterColors is { } colors && index >= 0 && index < colors.Length ? colors[index] : null;

    /// <summary>Lays the text out again now (after a change, normally done on first use).</summary>
    public void ForceUpdate()
    {
        _layoutValid = false;
        _ = Layout;
    }

    /// <summary>Where a caret before a character goes: a zero-width local rectangle as high as the line.</summary>
    public Rect GetCaretRect(int characterIndex)
    {
        var (x, top, height) = Layout.CaretAt(Math.Clamp(characterIndex, 0, Parsed.Text.Length));
        return new Rect(x, top - height, 0, height);
    }

    /// <summary>The caret position (0 to the shown length) nearest a local point.</summary>
    public int GetCharacterIndexAt(Vector2 localPoint) => Layout.IndexAt(localPoint);

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    /// <summary>The widest line without wrapping, at <see cref="FontSize"/> (the maximum when auto-sizing).</summary>
    public float PreferredWidth
    {
        get
        {
            CheckMeasurer();
            if (_preferredWidth < 0) _preferredWidth = Scratch.MeasureBlock(Parsed, CurrentSettings(), PreferredSize, float.MaxValue, wrap: false).X;
            return _preferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height of the lines wrapped at the current width, at <see cref="FontSize"/> (the maximum when auto-sizing).</summary>
    public float PreferredHeight
    {
        get
        {
            CheckMeasurer();
            var width = RectTransform.Rect.Width;
            if (width != _preferredHeightFor)
            {
                _preferredHeight = Scratch.MeasureBlock(Parsed, CurrentSettings(), PreferredSize, width, _wrapping).Y;
                _preferredHeightFor = width;
            }
            return _preferredHeight;
        }
    }

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    private float PreferredSize => _autoSize ? _fontSizeMax : _fontSize;

    private ParsedText Parsed => _parsed ??= UI.Typography.RichText.Parse(_content, _richText);

    private TextLayout Scratch => _scratch ??= new TextLayout();

    private TextLayout Layout
    {
        get
        {
            CheckMeasurer();
            var box = RectTransform.Rect;
            if (_layout is null || !_layoutValid || box.Size != _layoutBox)
            {
                _layout ??= new TextLayout();
                _layout.Build(Parsed, CurrentSettings(), box);
                _layoutBox = box.Size;
                _layoutValid = true;
            }
            return _layout;
        }
    }

    private TextLayout.Settings CurrentSettings() =>
        new(ResolvedFont, Measurer, _fontSize, _autoSize, _fontSizeMin, _fontSizeMax, _wrapping, _overflow, _alignment, _lineSpacing);

    private IFont? ResolvedFont => _font ?? UiSystem.For(Runtime).DefaultFont;

    private ITextMeasurer Measurer => UiSystem.For(Runtime).TextMeasurer;

    private void CheckMeasurer()
    {
        var measurer = Measurer;
        if (ReferenceEquals(measurer, _layoutMeasurer)) return;
        _layoutMeasurer = measurer;
        _layoutValid = false;
        _preferredWidth = -1;
        _preferredHeightFor = float.NaN;
    }

    private void Invalidate()
    {
        _layoutValid = false;
        _preferredWidth = -1;
        _preferredHeightFor = float.NaN;
        SetLayoutDirty();
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var layout = Layout;
        var font = ResolvedFont ?? context.Renderer.DefaultFont;
        var parsed = Parsed;
        var baseColor = DrawColor;
        var tint = CanvasTint;
        var runs = layout.Runs;
        var shrink = Squeeze(context);
        foreach (var line in layout.Lines)
        {
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                var fontSize = run.FontSize * shrink;
                if (fontSize * context.Scale < MinimumDrawnPixels) continue;
                var style = parsed.Styles[run.Style];
                var color = style.Color is { } c ? (tint == Color.White ? c : c * tint) : baseColor;
                // Smaller runs sit on the line's bottom, like a shared baseline; a squeezed run keeps its middle.
                var position = new Vector2(line.X + run.X, line.Top - (line.InkHeight - run.Height) - run.Height * (1 - shrink) / 2);
                var bold = position + new Vector2(MathF.Max(0.5f, fontSize * 0.04f), 0);
                if (_characterColors is { } painted && run.Start >= 0 && painted.Length == parsed.Text.Length)
                {
                    if (_runColors is null || _runColors.Length < run.Text.Length) _runColors = new Color[Math.Max(16, run.Text.Length)];
                    var colors = _runColors.AsSpan(0, run.Text.Length);
                    for (var k = 0; k < colors.Length; k++)
                        colors[k] = painted[run.Start + k] is { } own ? (tint == Color.White ? own : own * tint) : color;
                    context.DrawText(font, run.Text, position, fontSize, colors);
                    if (style.Bold) context.DrawText(font, run.Text, bold, fontSize, colors);
                    continue;
                }
                context.DrawText(font, run.Text, position, fontSize, color);
                if (style.Bold) context.DrawText(font, run.Text, bold, fontSize, color);
            }
        }
    }

    /// <summary>Below this many screen pixels a glyph is not drawn at all.</summary>
    private const float MinimumDrawnPixels = 1f;

    /// <summary>
    /// Glyphs are drawn at one size for both axes. Where the text is scaled narrower than it is tall, they are drawn
    /// smaller by that ratio, so that the lines keep the width they were laid out in rather than spilling past it;
    /// 1 otherwise, 0 for a text scaled to no width.
    /// </summary>
    private static float Squeeze(UiDrawContext context)
    {
        var world = context.World;
        var across = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        var up = context.Scale;
        if (!(across > 0) || !(up > 0)) return 0;
        return MathF.Min(1, across / up);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _layoutValid = false;
    }
}
