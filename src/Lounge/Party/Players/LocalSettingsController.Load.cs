/*
 * Reads the stored language and resolution for LoadPrefs and defines the JSON text a resolution is
 * stored as. The language is requested from ZelkPrefsController, whose answer reaches
 * ApplyLanguage through a callback; the resolution is read from PlayerPrefs and returned directly.
 * Missing or damaged values fall back to the active language and the display's current resolution.
 * Both results pass through the property setters, which ignore an equal value and otherwise store
 * it, so a fallback can be written back too.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;

namespace Lounge.Party.Players;

public sealed partial class LocalSettingsController
{
    public const string LanguageLoadedLog = "[LocalSettingsController.LoadPrefs] Language loaded from Playfab: {0}";
    public const string LanguageParseError = "[LocalSettingsController.LoadPrefs] Error parsing language from Playfab: {0}\nDefaulting to stored value";
    public const string LanguageNotFoundLog = "[LocalSettingsController.LoadPrefs] Language not found in Playfab. Defaulting to system language: {0}";

    // The callback may run again later, when the backend-synced record arrives.
    private void LoadLanguage()
    {
        if (ZelkPrefsController.DoesInstanceExist() is { } prefs)
            prefs.GetPrefValue(LanguageKey, OnLanguageLoaded, null, PrefsOptions.RawPrefValue);
        else
            ApplyLanguage(null);
    }

    private void OnLanguageLoaded(ZelkPref pref, string? error) => ApplyLanguage(pref.StringValue);

    private void ApplyLanguage(string? stored)
    {
        // TryParse also accepts a comma-separated list of names and combines their values, which
        // is why IsDefined must still confirm a real member. A stored "7" or an unknown name is
        // logged as an error and falls through to the default below.
        if (!string.IsNullOrEmpty(stored))
        {
            // Names only: a number would parse as any value, defined or not.
            if (!char.IsAsciiDigit(stored[0]) && stored[0] != '-' && Enum.TryParse<ZelkLanguage>(stored, out var parsed) && Enum.IsDefined(parsed))
            {
                Log.Info(LanguageLoadedLog, stored);
                Language = parsed;
                return;
            }
            Log.Error(LanguageParseError, stored);
        }
        Log.Info(LanguageNotFoundLog, Application.SystemLanguage.ToString());
        // English stands in when there is no localization controller, and on the next line when
        // its integer matches no defined language.
        var active = LocalizationController.DoesInstanceExist()?.GetActiveLanguageKindAsInteger() ?? (int)ZelkLanguage.English;
        Language = Enum.IsDefined((ZelkLanguage)active) ? (ZelkLanguage)active : ZelkLanguage.English;
    }

    /// <summary>
    /// On the first LoadPrefs no window mode is held yet, so the Resolution setter only stores this
    /// result; the display changes when FullScreenMode is set afterwards.
    /// </summary>
    private DisplayResolution LoadResolution()
    {
        var current = Display.CurrentResolution;
        if (!PlayerPrefs.HasKey(ResolutionKey)) return current;
        var text = PlayerPrefs.GetString(ResolutionKey, "");
        if (StoredResolution.TryParse(text, out var resolution, out var reason)) return resolution;
        Log.Error(DamagedValueError, ResolutionKey, reason);
        return current;
    }

    /// <summary>The stored form of a resolution: {"width","height","refreshRateNumerator","refreshRateDenominator"}.</summary>
    internal static class StoredResolution
    {
        private const int MaxSide = 16384;

        public static string ToJson(DisplayResolution r) =>
            JsonSerializer.Serialize(new Record { width = r.Width, height = r.Height, refreshRateNumerator = r.RefreshRateNumerator, refreshRateDenominator = r.RefreshRateDenominator });

        public static bool TryParse(string text, out DisplayResolution resolution, out string reason)
        {
            resolution = default;
            Record? record;
            try
            {
                // A member missing from the text stays 0 and the text "null" gives a null record;
                // the check below refuses both for width and height. A negative refresh number
                // throws, as the members are unsigned.
                record = JsonSerializer.Deserialize<Record>(text);
            }
            catch (JsonException e)
            {
                reason = e.Message;
                return false;
            }
            if (record is null || record.width is < 1 or > MaxSide || record.height is < 1 or > MaxSide)
            {
                reason = "no width and height between 1 and " + MaxSide;
                return false;
            }
            resolution = new DisplayResolution(record.width, record.height, record.refreshRateNumerator, record.refreshRateDenominator);
            reason = "";
            return true;
        }

#pragma warning disable IDE1006 // the stored form's member names
        /// <summary>
        /// The property names are the JSON keys, matched by exact case: after renaming width or
        /// height, resolutions already stored would read 0 there and be refused.
        /// </summary>
        private sealed class Record
        {
            public int width { get; set; }
            public int height { get; set; }
            public uint refreshRateNumerator { get; set; }
            public uint refreshRateDenominator { get; set; }
        }
#pragma warning restore IDE1006
    }
}
