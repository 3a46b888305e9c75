using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Framework.Runtime;

namespace Lounge.Party.Players;

public sealed partial class LocalSettingsController
{
    /// <summary>Null until first set.</summary>
    public ZelkLanguage? Language
    {
        get => _language;
        set
        {
            if (value is not { } language || _language == language) return;
            _language = language;
            var name = language.ToString();
            LocalizationController.DoesInstanceExist()?.SetLanguage(name);
            ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(LanguageKey, name, null, PrefsOptions.RawPrefValue);
            MarkChanged();
        }
    }

    /// <summary>Stored before it is applied: a resolution the display refuses is still held and written.</summary>
    public DisplayResolution? Resolution
    {
        get => _resolution;
        set
        {
            if (value is not { } resolution || _resolution == resolution) return;
            _resolution = resolution;
            if (_fullScreenMode is { } mode) SetResolution(resolution.Width, resolution.Height, mode, resolution.RefreshRate);
            PlayerPrefs.SetString(ResolutionKey, StoredResolution.ToJson(resolution));
            MarkChanged();
        }
    }

    public bool? VerticalSync
    {
        get => _verticalSync;
        set
        {
            if (value is not { } on || _verticalSync == on) return;
            _verticalSync = on;
            Display.VSyncCount = on ? 1 : 0;
            PlayerPrefs.SetInt(VerticalSyncKey, on ? 1 : 0);
            MarkChanged();
        }
    }

    /// <summary>Reads 1 while unset.</summary>
    public int QualityLevel
    {
        get => _qualityLevel ?? 1;
        set
        {
            if (_qualityLevel == value) return;
            _qualityLevel = value;
            Display.QualityLevel = value;
            PlayerPrefs.SetInt(QualityLevelKey, value);
            MarkChanged();
        }
    }

    public WindowMode? FullScreenMode
    {
        get => _fullScreenMode;
        set
        {
            if (value is not { } mode || _fullScreenMode == mode) return;
            _fullScreenMode = mode;
            if (_resolution is { } resolution) SetResolution(resolution.Width, resolution.Height, mode, resolution.RefreshRate);
            PlayerPrefs.SetInt(FullScreenModeKey, (int)mode);
            MarkChanged();
        }
    }

    /// <summary>Level 0..10; -1 before the first load.</summary>
    public int MusicVolume
    {
        get => _musicVolume;
        set => SetVolume(ref _musicVolume, value, MusicVolumeKey, static (audio, v) => audio.ChangeMusicVolume(v));
    }

    public int SfxVolume
    {
        get => _sfxVolume;
        set => SetVolume(ref _sfxVolume, value, SfxVolumeKey, static (audio, v) => audio.ChangeSfxVolume(v));
    }

    public int NarrationVolume
    {
        get => _narrationVolume;
        set => SetVolume(ref _narrationVolume, value, NarrationVolumeKey, static (audio, v) => audio.ChangeNarrationVolume(v));
    }

    public bool? HapticFeedback
    {
        get => _hapticFeedback;
        set
        {
            if (value is not { } on || _hapticFeedback == on) return;
            _hapticFeedback = on;
            PlayerPrefs.SetInt(HapticFeedbackKey, on ? 1 : 0);
            MarkChanged();
            HapticFeedbacksController.DoesInstanceExist()?.SetHapticsEnabled(on);
        }
    }

    /// <summary>The phone controller reads it to swap its two action buttons.</summary>
    public bool? SwapButtons
    {
        get => _swapButtons;
        set
        {
            if (value is not { } on || _swapButtons == on) return;
            _swapButtons = on;
            PlayerPrefs.SetInt(SwapButtonsKey, on ? 1 : 0);
            MarkChanged();
        }
    }

    /// <summary>Applies the resolution only when the display lists exactly it (or lists none); otherwise warns.</summary>
    public void SetResolution(int width, int height, WindowMode mode, double refreshRate)
    {
        var supported = Display.SupportedResolutions;
        if (supported.Count > 0 && !supported.Any(r => r.Width == width && r.Height == height && r.RefreshRate.Equals(refreshRate)))
        {
            Log.Warning(UnsupportedResolutionWarning, width, height, refreshRate, mode);
            return;
        }
        var held = _resolution is { } r2 && r2.Width == width && r2.Height == height ? r2 : new DisplayResolution(width, height, (uint)Math.Round(refreshRate));
        Display.SetResolution(held, mode);
    }

    /// <summary>
    /// Takes the resolution and window mode the display has in force as the settings (stored, not applied again):
    /// after the display refused a change, the stored choice must not stay one the display does not show.
    /// </summary>
    public void KeepDisplayInForce()
    {
        var (resolution, mode) = (Display.CurrentResolution, Display.Mode);
        if (_resolution == resolution && _fullScreenMode == mode) return;
        _resolution = resolution;
        _fullScreenMode = mode;
        PlayerPrefs.SetString(ResolutionKey, StoredResolution.ToJson(resolution));
        PlayerPrefs.SetInt(FullScreenModeKey, (int)mode);
        MarkChanged();
    }

    /// <summary>The display's list of supported resolutions, for the settings screen.</summary>
    public IReadOnlyList<DisplayResolution> GetNativeResolutions() => Display.SupportedResolutions;

    // A level outside 0..10 would reach the mixer as more than full volume or a negative one.
    private void SetVolume(ref int field, int level, string key, Action<AudioController, float> apply)
    {
        level = Math.Clamp(level, MinVolumeLevel, MaxVolumeLevel);
        if (field == level) return;
        field = level;
        if (AudioController.DoesInstanceExist() is { } audio) apply(audio, level / 10f);
        PlayerPrefs.SetInt(key, level);
        MarkChanged();
    }
}
