/*
 * Finds the recording for a narration clip in two steps: a localisation key gives a translation,
 * and that translation is the asset key of the audio clip. EffectiveKey settles the key,
 * TryGetAssetKey translates it, and TryToSetDefaultClipBasedOnLocalization loads the recording and
 * stores it in Clip, where TimelineLengthening reads its length. Lookup failures are logged and
 * returned as false rather than thrown. CanLocalize runs the same two steps for a list of
 * languages without changing Clip.
 */
using System.Text.Json.Serialization;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.Platform.Localization;

namespace Lounge.Timelines.LocalizableAudioClip;

/// <summary>
/// A narration clip: the localisation key whose translation, in the current language, names the recording to play.
/// The key is group/key when both parts are set. The duration it reports for a new clip is the recording's length
/// plus <see cref="DefaultFadeTextTime"/>.
/// </summary>
public sealed class LocalizableAudioClipPlayableAsset : AudioPlayableAsset
{
    public const float DefaultFadeTextTime = 0.5f;

    public const string ClipNotFoundError = "[LocalizableAudioClipPlayableAsset.TryToSetDefaultClipBasedOnLocalization] Localized Audio Clip not found. Audio Localization key: {0}. Asset Key: {1}";
    public const string ClipFoundLog = "[LocalizableAudioClipPlayableAsset.TryToSetDefaultClipBasedOnLocalization] Localization Key: {0}; Asset Key: {1}; Found Clip: {2}";
    public const string KeyNotFoundError = "[LocalizableAudioClip] Audio Localization Key not found: {0}";
    public const string EmptyKeyError = "[LocalizableAudioClipPlayableAsset] _audioLocalizationKey is empty for _audioKey:{0} and _spreadsheedKey:{1}";
    public const string LanguageKeyNotFoundError = "[LocalizableAudioClipPlayableAsset] Audio Localization Key not found: {0}; Language: {1}";
    public const string LanguageClipNotFoundError = "[LocalizableAudioClipPlayableAsset] Localized Audio Clip not found. Audio Localization key: {0}. Asset Key: {1}; Language: {2}";

    [JsonPropertyName("audioLocalizationKey")]
    [JsonInclude]
    internal string _audioLocalizationKey = "";

    [JsonPropertyName("spreadsheetKey")]
    [JsonInclude]
    internal string _spreadsheetKey = "";

    [JsonPropertyName("audioKey")]
    [JsonInclude]
    internal string _audioKey = "";

    /// <summary>
    /// Turns true only after TryLocalizeAudioClip succeeds; calling
    /// TryToSetDefaultClipBasedOnLocalization directly leaves it unchanged.
    /// </summary>
    private bool _localizedAudio;

    /// <summary>The field's earlier name in stored timelines.</summary>
    [JsonPropertyName("_spreadsheedKey")]
    [JsonInclude]
    internal string? LegacySpreadsheetKey
    {
        // The getter has no value to give, since the setter passes what it reads on to
        // _spreadsheetKey.
        get => null;
        set
        {
            // An empty old value must not wipe a key already read from the current name.
            if (!string.IsNullOrEmpty(value)) _spreadsheetKey = value;
        }
    }

    public string AudioLocalizationKey => _audioLocalizationKey;

    public bool LocalizedAudio => _localizedAudio;

    /// <summary>
    /// The extra time comes on top of the base duration: 3.2 s is reported as 3.7 s.
    /// </summary>
    public override double Duration => base.Duration + DefaultFadeTextTime;

    public void SetAudioLocalizationKey(string key) => _audioLocalizationKey = key ?? "";

    /// <summary>
    /// Stores only the two parts; the joined key changes at the next lookup, when EffectiveKey
    /// runs.
    /// </summary>
    public void SetLocalizationTag(string spreadsheetKey, string audioKey)
    {
        _spreadsheetKey = spreadsheetKey ?? "";
        _audioKey = audioKey ?? "";
    }

    /// <summary>
    /// The audio key alone does not count: a clip with only that part set still asks for a refresh.
    /// </summary>
    public bool ShouldRefresh() => string.IsNullOrEmpty(_audioLocalizationKey) && string.IsNullOrEmpty(_spreadsheetKey);

    /// <summary>
    /// Without a recording, ScaleBasedOnLocalization passes over the clip and its timing stays.
    /// </summary>
    public void CleanupDefaultClip() => Clip = null;

    /// <summary>On a device always looks the recording up again; false when it cannot be found.</summary>
    public bool TryLocalizeAudioClip()
    {
        if (!TryToSetDefaultClipBasedOnLocalization()) return false;
        _localizedAudio = true;
        return true;
    }

    /// <summary>
    /// Clip is assigned only after both steps succeed, so a failed lookup leaves the previous
    /// recording in place.
    /// </summary>
    public bool TryToSetDefaultClipBasedOnLocalization()
    {
        if (!TryGetAssetKey(out var key, out var assetKey)) return false;
        var clip = LocalizedAssets.Find<AudioClip>(assetKey);
        if (clip is null)
        {
            Log.Error(ClipNotFoundError, key, assetKey);
            return false;
        }
        Clip = clip;
        Log.Info(ClipFoundLog, key, assetKey, clip.Name);
        return true;
    }

    /// <summary>Whether every language has a translation naming a recording that exists; every problem is logged.</summary>
    public bool CanLocalize(IEnumerable<string> languages)
    {
        // Tests the stored key before the parts are joined, so parts that no lookup has joined yet
        // do not pass.
        if (string.IsNullOrEmpty(_audioLocalizationKey))
        {
            Log.Error(EmptyKeyError, _audioKey, _spreadsheetKey);
            return false;
        }
        var key = EffectiveKey();
        var result = true;
        foreach (var language in languages)
        {
            var assetKey = TermsPackage.Current?.GetTranslation(key, language);
            if (string.IsNullOrEmpty(assetKey))
            {
                Log.Error(LanguageKeyNotFoundError, key, language);
                // A missing translation ends the check at once, while a missing recording below
                // only marks the result and lets the remaining languages be checked. An empty
                // language list gives true.
                return false;
            }
            if (LocalizedAssets.Find<AudioClip>(assetKey) is null)
            {
                Log.Error(LanguageClipNotFoundError, key, assetKey, language);
                result = false;
            }
        }
        return result;
    }

    private string EffectiveKey()
    {
        // Joining also overwrites the stored key: parts "Intro" and "Line1" give "Intro/Line1",
        // replacing whatever SetAudioLocalizationKey had set. If either part is empty, the stored
        // key is used as it is.
        if (!string.IsNullOrEmpty(_spreadsheetKey) && !string.IsNullOrEmpty(_audioKey)) _audioLocalizationKey = _spreadsheetKey + "/" + _audioKey;
        return _audioLocalizationKey;
    }

    private bool TryGetAssetKey(out string key, out string assetKey)
    {
        key = EffectiveKey();
        // No loaded terms package counts as a missing translation; key is filled in either way, so
        // the error can name it.
        assetKey = TermsPackage.Current?.GetTranslation(key) ?? "";
        if (assetKey.Length > 0) return true;
        Log.Error(KeyNotFoundError, key);
        return false;
    }
}
