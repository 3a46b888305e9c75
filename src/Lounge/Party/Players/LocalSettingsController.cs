using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;

namespace Lounge.Party.Players;

/// <summary>
/// What the user sets on this device: interface language, resolution and display options, the three volume levels,
/// vibration and the phone's button swap. Each change is applied at once and written to its preference key; the
/// device-local store is saved once in the frame's late step, however many changes the frame made.
/// </summary>
public sealed partial class LocalSettingsController : SingletonBehaviour<LocalSettingsController>
{
    public const string LanguageKey = "settings.language";
    public const string ResolutionKey = "settings.resolution";
    public const string VerticalSyncKey = "settings.vSync";
    public const string QualityLevelKey = "settings.qualityLevel";
    public const string FullScreenModeKey = "settings.fullScreenMode";
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string SfxVolumeKey = "settings.sfxVolume";
    public const string NarrationVolumeKey = "settings.narrationVolume";
    public const string HapticFeedbackKey = "settings.hapticFeedback";
    public const string SwapButtonsKey = "settings.swapButtons";

    public const int MinVolumeLevel = 0;
    public const int MaxVolumeLevel = 10;
    public const int DefaultMusicVolume = 6;
    public const int DefaultSfxVolume = 7;
    public const int DefaultNarrationVolume = 7;
    public const WindowMode DefaultFullScreenMode = WindowMode.ExclusiveFullScreen;

    public const string LoadedLog = "[LocalSettingsController.LoadPrefs] Player preferences loaded.";
    public const string UnsupportedResolutionWarning = "[LocalSettingsController] Aborting: Resolution not supported: {0}x{1} @ {2}Hz, {3}";
    public const string DamagedValueError = "[LocalSettingsController.LoadPrefs] The stored value of \"{0}\" is damaged ({1}); the default is used.";
    public const string SaveFailedError = "[LocalSettingsController.TrySaveLocalPrefs] The device preferences could not be written: {0}";

    private ZelkLanguage? _language;
    private DisplayResolution? _resolution;
    private bool? _verticalSync;
    private int? _qualityLevel;
    private WindowMode? _fullScreenMode;
    private int _musicVolume = -1;
    private int _sfxVolume = -1;
    private int _narrationVolume = -1;
    private bool? _hapticFeedback;
    private bool? _swapButtons;
#pragma warning disable IDE1006 // the product's own names
    private bool mustSavePrefs;
#pragma warning restore IDE1006

    /// <summary>The device-local store has changes the late step has not saved yet.</summary>
    public bool MustSavePrefs => mustSavePrefs;

    /// <summary>Loads every setting (the language request first) and applies each through its setter.</summary>
    public void LoadPrefs()
    {
        LoadLanguage();
        Resolution = LoadResolution();
        TryLoadPref(VerticalSyncKey, out bool vSync, true);
        VerticalSync = vSync;
        QualityLevel = LoadInRange(QualityLevelKey, Display.QualityLevel, 0, Display.QualityLevelNames.Count - 1);
        // A window opened on a desktop keeps its mode until the user picks one: a first run never takes the display over.
        FullScreenMode = (WindowMode)LoadInRange(FullScreenModeKey, (int)(Display.InitialMode ?? DefaultFullScreenMode), (int)WindowMode.ExclusiveFullScreen, (int)WindowMode.Windowed);
        MusicVolume = LoadInRange(MusicVolumeKey, DefaultMusicVolume, MinVolumeLevel, MaxVolumeLevel);
        SfxVolume = LoadInRange(SfxVolumeKey, DefaultSfxVolume, MinVolumeLevel, MaxVolumeLevel);
        NarrationVolume = LoadInRange(NarrationVolumeKey, DefaultNarrationVolume, MinVolumeLevel, MaxVolumeLevel);
        TryLoadPref(HapticFeedbackKey, out bool haptics, true);
        HapticFeedback = haptics;
        TryLoadPref(SwapButtonsKey, out bool swap, false);
        SwapButtons = swap;
        LocalPlayerProfileController.DoesInstanceExist()?.LoadPlayerNamePrefValue();
        Log.Info(LoadedLog);
    }

    /// <summary>Saves the device-local store now when it has unsaved changes; true when it saved.</summary>
    public bool TrySaveLocalPrefs()
    {
        if (!mustSavePrefs) return false;
        mustSavePrefs = false;
        try
        {
            PlayerPrefs.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and go out with the next save or at shutdown.
            Log.Error(SaveFailedError, e.Message);
            return false;
        }
    }

    /// <summary>The stored flag (1 is on) or the default when absent; true when the result differs from the default.</summary>
    public bool TryLoadPref(string key, out bool value, bool defaultValue)
    {
        TryLoadPref(key, out int stored, defaultValue ? 1 : 0);
        value = stored == 1;
        return value != defaultValue;
    }

    /// <summary>The stored int or the default when absent (or not an int); true when the result differs from the default.</summary>
    public bool TryLoadPref(string key, out int value, int defaultValue)
    {
        value = defaultValue;
        if (PlayerPrefs.HasKey(key))
        {
            if (TryReadStoredInt(key, out var stored)) value = stored;
            else Log.Error(DamagedValueError, key, "not a whole number");
        }
        return value != defaultValue;
    }

    protected override void LateUpdate() => TrySaveLocalPrefs();

    private int LoadInRange(string key, int defaultValue, int min, int max)
    {
        TryLoadPref(key, out int value, defaultValue);
        if (value >= min && value <= max) return value;
        Log.Error(DamagedValueError, key, $"{value} is outside {min}..{max}");
        return defaultValue;
    }

    // An int store reads a value of another type as the default, so two different defaults tell "not an int" apart.
    private static bool TryReadStoredInt(string key, out int value)
    {
        value = PlayerPrefs.GetInt(key, 0);
        return value != 0 || PlayerPrefs.GetInt(key, 1) == 0;
    }

    private void MarkChanged() => mustSavePrefs = true;
}
