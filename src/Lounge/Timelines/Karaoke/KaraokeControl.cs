using System.Numerics;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Platform.Localization;
using Lounge.UI.Widgets;
using Lounge.UI.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.Karaoke;

/// <summary>
/// Shows a karaoke text without its marks and paints the segment current at a given time (the localisable text
/// singleton gives the time since its text clip began). Segment i is current up to and including the start of
/// segment i + 1; the last mark only ends the text.
/// </summary>
public sealed class KaraokeControl : Behaviour
{
    internal Text? _text;
    internal Localize? _localize;
    public Vector4 colorDefault = KaraokePainter.Yellow;
    internal Vector4 _color = KaraokePainter.Yellow;
    internal Vector4 _colorWithBlueFilter = KaraokePainter.Yellow;
    internal Vector4 _colorOverride = KaraokePainter.Yellow;
    private KaraokeText? _karaokeText;
    private int _currentSubTextIndex = -1;
    private int _lastColoredIndex = -1;
    private bool _cantBeParsed = true;
    private KaraokeTextParser? _textParser;

    /// <summary>The text element it paints.</summary>
    public Text? TextElement
    {
        get => _text;
        set => _text = value;
    }

    public KaraokeText? KaraokeText => _karaokeText;

    public int LastColoredIndex => _lastColoredIndex;

    public bool CantBeParsed => _cantBeParsed;

    /// <summary>Sets the highlight colours (content).</summary>
    public void SetColors(Vector4 color, Vector4 colorWithBlueFilter, Vector4 colorOverride)
    {
        _color = color;
        _colorWithBlueFilter = colorWithBlueFilter;
        _colorOverride = colorOverride;
        colorDefault = color;
    }

    public void KaraokeColorOverrride() => colorDefault = _colorOverride;

    public void OnLocalize() => TryParse(true);

    public void TryParse(bool forceRefresh)
    {
        if (_text is null) return;
        if (!forceRefresh && !_cantBeParsed && _karaokeText is not null)
        {
            _text.Content = _karaokeText.OutputText;
            _currentSubTextIndex = -1;
            _lastColoredIndex = -1;
            _text.ClearCharacterColors();
            return;
        }
        var current = _text.Content;
        // The text already shows this control's own output (the localisation event and the key change both ask).
        if (!_cantBeParsed && _karaokeText is not null && current == _karaokeText.OutputText) return;
        if (!current.ToUpperInvariant().Contains("[TS", StringComparison.Ordinal))
        {
            _cantBeParsed = true;
            return;
        }
        _cantBeParsed = false;
        _textParser ??= new KaraokeTextParser();
        _karaokeText = _textParser.Parse(current);
        _text.Content = _karaokeText.OutputText;
        _text.ClearCharacterColors();
        _lastColoredIndex = -1;
    }

    /// <summary>The segment current at a time, or -1 (fewer than two marks, or past the last one).</summary>
    public int CurrentSubTextAt(float time)
    {
        if (_karaokeText is not { SubTexts.Length: >= 2 } karaoke) return -1;
        for (var i = 0; i + 1 < karaoke.SubTexts.Length; i++)
        {
            if (time <= karaoke.SubTexts[i + 1].StartTime) return i;
        }
        return -1;
    }

    public void UpdateKaraokeTime(float time)
    {
        if (_cantBeParsed) return;
        var current = CurrentSubTextAt(time);
        _currentSubTextIndex = current;
        if (current == _lastColoredIndex) return;
        RestoreLastColored();
        SetHighlightedTextIndex(current);
    }

    public void SetHighlightedTextIndex(int index) =>
        KaraokePainter.Highlight(_text, _karaokeText, _cantBeParsed, ref _lastColoredIndex, index, colorDefault);

    protected override void Start()
    {
        if (ManagerController.DoesInstanceExist() is { } managers && managers.GetManager<BlueLightFilterManager>() is { } filter)
            colorDefault = filter.IsActive ? _colorWithBlueFilter : _color;
    }

    private void RestoreLastColored() => KaraokePainter.Paint(_text, _karaokeText, _lastColoredIndex, null);
}
