/*
 * Shows the narration line of a playing timeline. The text track's mixer passes the entered clip's
 * key to SetLocalizationKey and the summed clip weight to SetAlpha, while the playing clip reports
 * its elapsed real seconds through UpdateKaraokeTime. A key with a term goes to the localise
 * component, whose event also feeds the karaoke control; a key without one is logged and shown
 * raw. Callers reach the component through Instance, and the calls act only on those references
 * that are set.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Platform.Localization;
using Lounge.Timelines.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.LocalizableText;

/// <summary>
/// The scene's narration text: a text element with its localise component and canvas group, and optionally a
/// karaoke control that paints the segment being spoken.
/// </summary>
public sealed class LocalizableTextSingleton : Behaviour
{
    public const string MissingLocalizationError = "Missing localization: ";

    private static readonly DeviceLocal<LocalizableTextSingleton?> s_instance = new();

    internal Text? _text;
    internal Localize? _localize;
    internal CanvasGroup? _canvasGroup;
    internal KaraokeControl? _karaokeControl;
    private bool _initialized;
    private bool _karaokeOnLocalizableRegistered;

    /// <summary>The registered instance; when there is none (or it was destroyed), the first one in the loaded scenes.</summary>
    public static LocalizableTextSingleton? Instance
    {
        get
        {
            // The second test is the engine's truth conversion, false for a destroyed object whose
            // reference is still non-null; without it a dead instance would keep being returned.
            if (s_instance.Value is { } registered && registered) return registered;
            s_instance.Value = FindFirstObjectByType<LocalizableTextSingleton>();
            return s_instance.Value;
        }
    }

    /// <summary>Sets the content references (scene builders).</summary>
    public void Configure(Text text, Localize localize, CanvasGroup? canvasGroup, KaraokeControl? karaokeControl)
    {
        _text = text;
        _localize = localize;
        _canvasGroup = canvasGroup;
        _karaokeControl = karaokeControl;
    }

    public void SetLocalizationKey(string key)
    {
        if (TermsPackage.Current?.HasTerm(key) == true)
        {
            // The flag keeps the subscription single over many keys, since a second one would run
            // the handler twice per localisation. Subscribing comes before SetTerm so that the
            // control is already listening when the term changes.
            if (_karaokeControl is not null && !_karaokeOnLocalizableRegistered && _localize is not null)
            {
                _localize.OnLocalize += _karaokeControl.OnLocalize;
                _karaokeOnLocalizableRegistered = true;
            }
            if (_localize is not null)
            {
                // Undoes the disabling left behind by an earlier key that had no term.
                _localize.Enabled = true;
                _localize.SetTerm(key);
            }
            _karaokeControl?.TryParse(true);
            return;
        }
        Log.Error(MissingLocalizationError + key);
        if (_localize is not null) _localize.Enabled = false;
        if (_text is not null) _text.Content = key;
    }

    public void SetAlpha(float alpha)
    {
        if (_canvasGroup) _canvasGroup!.Alpha = alpha;
    }

    public void UpdateKaraokeTime(float time) => _karaokeControl?.UpdateKaraokeTime(time);

    protected override void Start() => EnsureRegistered();

    protected override void Update() => EnsureRegistered();

    protected override void OnDestroy()
    {
        // Tests the flag so that only a subscription made in SetLocalizationKey is taken back.
        if (_karaokeOnLocalizableRegistered && _localize is not null && _karaokeControl is not null) _localize.OnLocalize -= _karaokeControl.OnLocalize;
    }

    private void EnsureRegistered()
    {
        if (_initialized) return;
        // Reading Instance already searches the loaded scenes and stores what it finds, so this
        // assignment is only the fallback for an empty search.
        if (Instance is null) s_instance.Value = this;
        _initialized = true;
    }
}
