/*
 * Highlights a parsed karaoke text one segment at a time. Start and each localisation event parse
 * the marked text and put the version without marks on the element. After that either Update
 * advances the highlight by game time, once Play(true) has armed it, or a caller drives it through
 * ExternalUpdate. Both paths restore the segment painted last before painting the next, and share
 * the segment index, the last painted index and the finished flag. While the text has no marks,
 * playback calls do nothing.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Localization;
using Lounge.UI.Widgets;
using Lounge.UI.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.Karaoke;

/// <summary>
/// Moves a karaoke highlight from segment to segment: by its own game-time clock after <see cref="Play"/>, or from
/// the times the text control track passes to <see cref="ExternalUpdate"/> (one segment at most per call; it
/// finishes one call after the last segment).
/// </summary>
public sealed class KaraokeHighlightControl : Behaviour
{
    internal Text? _text;
    internal bool _parseTextOnStart = true;
    public Vector4 colorDefault = KaraokePainter.Yellow;
    internal Vector4 _color = KaraokePainter.Yellow;
    internal Vector4 _colorWithBlueFilter = KaraokePainter.Yellow;
    private KaraokeText? _karaokeText;
    /// <summary>
    /// Its meaning depends on the driver: under the clock it is the segment waiting to be painted,
    /// with -1 for none; under ExternalUpdate it is the segment already painted, with -1 before the
    /// first.
    /// </summary>
    private int _currentSubTextIndex = -1;
    private int _lastColoredIndex = -1;
    private float _startTime;
    private bool _finishedPlaying;
    private bool _autoProgress;
    private bool _cantBeParsed;
#pragma warning disable IDE1006 // the product's own names
    private BlueLightFilterManager? blueLightFilterManager;
#pragma warning restore IDE1006

    public Text? TextElement
    {
        get => _text;
        set => _text = value;
    }

    public KaraokeText? KaraokeText => _karaokeText;

    public int CurrentSubTextIndex => _currentSubTextIndex;

    public int LastColoredIndex => _lastColoredIndex;

    public bool FinishedPlaying => _finishedPlaying;

    public void SetColors(Vector4 color, Vector4 colorWithBlueFilter)
    {
        _color = color;
        _colorWithBlueFilter = colorWithBlueFilter;
        colorDefault = color;
    }

    public void Play(bool autoProgress)
    {
        if (_cantBeParsed) return;
        // The clock needs segment 0 waiting, whereas ExternalUpdate adds one before it paints and
        // so starts from -1.
        _currentSubTextIndex = autoProgress ? 0 : -1;
        _startTime = (float)Time.ScaledTime;
        _finishedPlaying = false;
        _autoProgress = autoProgress;
    }

    public void Stop()
    {
        if (_cantBeParsed) return;
        RestoreLastColored();
        _finishedPlaying = false;
        // With -1 the clock idles until the next Play, while ExternalUpdate would begin again at
        // the first segment.
        _currentSubTextIndex = -1;
    }

    public void ExternalUpdate(float time)
    {
        if (_cantBeParsed || _finishedPlaying || _karaokeText is not { } karaoke) return;
        if (karaoke.SubTexts.Length == 0) return;
        // No segment is left, so this call only removes the highlight. With starts 0, 1 and 2,
        // four calls at time 5 paint segments 0, 1 and 2 and then finish.
        if (_currentSubTextIndex + 1 >= karaoke.SubTexts.Length)
        {
            RestoreLastColored();
            _finishedPlaying = true;
            return;
        }
        if (time < karaoke.SubTexts[_currentSubTextIndex + 1].StartTime) return;
        RestoreLastColored();
        _currentSubTextIndex++;
        KaraokePainter.Paint(_text, karaoke, _currentSubTextIndex, colorDefault);
        _lastColoredIndex = _currentSubTextIndex;
    }

    /// <summary>
    /// Moves only the painted segment; the playback position stays, so the next step continues from
    /// where it was and restores this segment first.
    /// </summary>
    public void SetHighlightedTextIndex(int index) =>
        KaraokePainter.Highlight(_text, _karaokeText, _cantBeParsed, ref _lastColoredIndex, index, colorDefault);

    public void SetKaraokeText(KaraokeText karaokeText)
    {
        if (_cantBeParsed) return;
        _karaokeText = karaokeText;
        if (_text is not null) _text.Content = karaokeText.OutputText;
        if (!string.IsNullOrEmpty(karaokeText.OutputText)) RestoreLastColored();
        _lastColoredIndex = -1;
    }

    public const string NoTextError = "[KaraokeHighlightControl] {0} has no text element to highlight.";
    public const string InvisibleColorError = "[KaraokeHighlightControl] {0} highlights in a colour without alpha.";

    protected override void Start()
    {
        if (Application.IsEditor) Validate();
        blueLightFilterManager = ManagerController.DoesInstanceExist()?.GetManager<BlueLightFilterManager>();
        ParseText();
        LocalizationEvents.OnLocalizeEvent += ParseText;
    }

    /// <summary>
    /// The event is reached through its type and would otherwise keep calling this component after
    /// its destruction.
    /// </summary>
    protected override void OnDestroy() => LocalizationEvents.OnLocalizeEvent -= ParseText;

    protected override void Update()
    {
        // Chosen again on each update, so a filter switched during playback shows from the next
        // painted segment; characters already painted keep their colour.
        colorDefault = blueLightFilterManager is { IsActive: true } ? _colorWithBlueFilter : _color;
        if (_cantBeParsed || _finishedPlaying || _karaokeText is not { } karaoke || _text is null) return;
        // A fully transparent text holds the highlight back but not the clock: _startTime stays,
        // so once visible it catches up by one segment per update.
        if (FloatTolerance.IsZero(_text.Color.A / 255f)) return;
        // Marked text put back on the element is recognised by its length and replaced with the
        // version without marks.
        if (_text.Content.Length == karaoke.OriginalText.Length && _text.Content != karaoke.OutputText) _text.Content = karaoke.OutputText;
        if (_autoProgress) ClockStep(karaoke);
    }

    /// <summary>Content checks of the editor: a text element to paint and a visible highlight.</summary>
    private void Validate()
    {
        if ((_text ?? GetComponent<Text>()) is null) Log.Error(NoTextError, GameObject.Name);
        // Written as a negated comparison so that a NaN alpha is reported too.
        if (!(_color.W > float.Epsilon)) Log.Error(InvisibleColorError, GameObject.Name);
    }

    private void ClockStep(KaraokeText karaoke)
    {
        if (_currentSubTextIndex == -1) return;
        var sub = karaoke.SubTexts[_currentSubTextIndex];
        // Segment times count from Play: started at 10 s, a segment at 1.5 s is painted from 11.5
        // s on.
        if (Time.ScaledTime < _startTime + sub.StartTime) return;
        // A count of -1 marks an end segment with nothing to paint; returning before the restore
        // leaves the previous segment highlighted.
        if (sub.CharCount == -1)
        {
            _currentSubTextIndex = -1;
            _finishedPlaying = true;
            return;
        }
        RestoreLastColored();
        KaraokePainter.Paint(_text, karaoke, _currentSubTextIndex, colorDefault);
        _lastColoredIndex = _currentSubTextIndex;
        _currentSubTextIndex = _currentSubTextIndex + 1 < karaoke.SubTexts.Length ? _currentSubTextIndex + 1 : -1;
    }

    private void ParseText()
    {
        _text ??= GetComponent<Text>();
        if (!_parseTextOnStart || _text is null) return;
        var current = _text.Content;
        if (!current.ToUpperInvariant().Contains("[TS", StringComparison.Ordinal))
        {
            _cantBeParsed = true;
            return;
        }
        // A tagged text that follows an untagged one is painted again.
        _cantBeParsed = false;
        _karaokeText = new KaraokeTextParser().Parse(current);
        _text.Content = _karaokeText.OutputText;
    }

    /// <summary>
    /// A null colour makes the painter reset the characters; an index of -1, when nothing is
    /// painted yet, is ignored there.
    /// </summary>
    private void RestoreLastColored() => KaraokePainter.Paint(_text, _karaokeText, _lastColoredIndex, null);
}
