using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;

namespace Lounge.Screens.Host.Settings;

// The staged display settings: display mode, resolution and refresh rate, applied together.
public sealed partial class SettingsMainMenuScreen
{
    private static WindowMode CurrentMode() => Settings?.FullScreenMode ?? Display.Mode;

    private static DisplayResolution CurrentResolution() => Settings?.Resolution ?? Display.CurrentResolution;

    private static RefreshRate RateOf(DisplayResolution r) => new(r.RefreshRateNumerator, r.RefreshRateDenominator);

    /// <summary>One entry per distinct size of the native resolutions, in order of first appearance, with its rates.</summary>
    private void BuildResolutionOptions()
    {
        _nativeResolutions = Settings?.GetNativeResolutions() ?? Display.SupportedResolutions;
        // A display that lists no modes (a headless device) takes any: it offers the one in force.
        if (_nativeResolutions.Count == 0) _nativeResolutions = [CurrentResolution()];
        _resolutionOptions.Clear();
        foreach (var resolution in _nativeResolutions)
        {
            var size = ResolutionSize.Of(resolution);
            var index = IndexOfSize(size);
            if (index < 0)
            {
                _resolutionOptions.Add((size, []));
                index = _resolutionOptions.Count - 1;
            }
            _resolutionOptions[index].Rates.Add(RateOf(resolution));
        }
        _resolutionTexts = [.. _resolutionOptions.Select(o => string.Format(CultureInfo.InvariantCulture, "{0}\u00D7{1}", o.Size.width, o.Size.height))];
        _refreshRateTexts.Clear();
        foreach (var (_, rates) in _resolutionOptions)
            _refreshRateTexts.Add([.. rates.Select(r => string.Format(CultureInfo.InvariantCulture, "{0}", r.Value))]);
    }

    private int IndexOfSize(ResolutionSize size) => _resolutionOptions.FindIndex(o => o.Size == size);

    private static int IndexOfRate(List<RefreshRate> rates, RefreshRate rate) => rates.FindIndex(r => IsRefreshRateEqual(r, rate));

    /// <summary>Equal only when both numerators and both denominators are: 60/1 and 120/2 differ.</summary>
    public static bool IsRefreshRateEqual(RefreshRate a, RefreshRate b)
    {
        var equal = a.numerator == b.numerator && a.denominator == b.denominator;
        Log.Info(RefreshRateEqualLog, a.numerator, a.denominator, b.numerator, b.denominator, equal);
        return equal;
    }

    public void OnDisplayModeChanged(int index, string text)
    {
        if (index >= 0 && index < _nativeDisplayModes.Length) _targetDisplayMode = _nativeDisplayModes[index];
        UpdateChangesToBeApplied();
        PlayRandomClickSfx();
    }

    public void OnResolutionChanged(int index, string text)
    {
        if (index >= 0 && index < _resolutionOptions.Count)
        {
            _targetSize = _resolutionOptions[index].Size;
            UpdateRefreshRateOptions(index);
        }
        UpdateChangesToBeApplied();
        PlayRandomClickSfx();
    }

    /// <summary>The size's rates in the refresh-rate selector, keeping the current rate when the size has it, else its last.</summary>
    private void UpdateRefreshRateOptions(int sizeIndex)
    {
        var rates = _resolutionOptions[sizeIndex].Rates;
        var current = RateOf(CurrentResolution());
        var index = IndexOfRate(rates, current);
        if (index >= 0) Log.Info(RefreshRateFoundLog, index);
        else
        {
            Log.Info(RefreshRateNotFoundLog);
            index = rates.Count - 1;
        }
        if (_refreshRateItem is not null) _refreshRateItem.IsDirty = !IsRefreshRateEqual(rates[index], current);
        _refreshRateSelector?.SetOptions(_refreshRateTexts[sizeIndex], index, true);
    }

    public void OnRefreshRateChanged(int index, string text)
    {
        var sizeIndex = _resolutionSelector?.Index ?? -1;
        if (sizeIndex >= 0 && sizeIndex < _resolutionOptions.Count && index >= 0 && index < _resolutionOptions[sizeIndex].Rates.Count)
            _targetRefreshRate = _resolutionOptions[sizeIndex].Rates[index];
        UpdateChangesToBeApplied();
        PlayRandomClickSfx();
    }

    /// <summary>Marks each staged row that differs from the setting in force.</summary>
    public void UpdateChangesToBeApplied()
    {
        var current = CurrentResolution();
        var mode = _targetDisplayMode is { } m && m != CurrentMode();
        var size = _targetSize is { } s && s != ResolutionSize.Of(current);
        var rate = _targetRefreshRate is { } r && !IsRefreshRateEqual(r, RateOf(current));
        if (_displayModeItem is not null) _displayModeItem.IsDirty = mode;
        if (_resolutionItem is not null) _resolutionItem.IsDirty = size;
        if (_refreshRateItem is not null) _refreshRateItem.IsDirty = rate;
        _changesToBeApplied = mode || size || rate;
        Log.Info(ChangesToBeAppliedLog + (_changesToBeApplied ? "True" : "False"));
    }

    /// <summary>
    /// Applies the staged display mode and resolution; a refusal puts the display and the stored settings back to
    /// what was in force before and says so on the screen. True when the display took the change.
    /// </summary>
    private bool ApplyChanges()
    {
        _changesToBeApplied = false;
        var settings = Settings;
        var before = (Mode: Display.Mode, Resolution: Display.CurrentResolution);
        var wanted = (Mode: _targetDisplayMode ?? CurrentMode(), Resolution: CurrentResolution());
        if (_targetDisplayMode is { } mode && settings is not null) settings.FullScreenMode = mode;
        if (_targetSize is not null || _targetRefreshRate is not null)
        {
            var r = CurrentResolution();
            if (_targetSize is { } size) r = r with { Width = size.width, Height = size.height };
            if (_targetRefreshRate is { } rate) r = r with { RefreshRateNumerator = rate.numerator, RefreshRateDenominator = rate.denominator };
            wanted.Resolution = r;
            if (settings is not null) settings.Resolution = r;
        }
        ClearStaged();
        if (settings is null || (Display.Mode == wanted.Mode && Display.CurrentResolution == wanted.Resolution))
        {
            if (_refusedText is not null) _refusedText.GameObject.SetActive(false);
            return true;
        }

        var reason = Display.LastRefusal ?? "not a resolution the display lists";
        Log.Warning(RefusedWarning, wanted.Resolution, wanted.Mode, reason, before.Resolution, before.Mode);
        if (Display.Mode != before.Mode || Display.CurrentResolution != before.Resolution) Display.TrySetResolution(before.Resolution, before.Mode);
        settings.KeepDisplayInForce();
        if (_refusedText is not null) _refusedText.GameObject.SetActive(true);
        ShowCurrentSettings();
        return false;
    }

    private void ClearStaged()
    {
        _targetDisplayMode = null;
        _targetSize = null;
        _targetRefreshRate = null;
        if (_displayModeItem is not null) _displayModeItem.IsDirty = false;
        if (_resolutionItem is not null) _resolutionItem.IsDirty = false;
        if (_refreshRateItem is not null) _refreshRateItem.IsDirty = false;
    }

    private void RecordRevertValues()
    {
        var current = CurrentResolution();
        _revertDisplayMode = CurrentMode();
        _revertSize = ResolutionSize.Of(current);
        _revertRefreshRate = RateOf(current);
    }

    private void RevertValuesBecomeTargets()
    {
        (_targetDisplayMode, _targetSize, _targetRefreshRate) = (_revertDisplayMode, _revertSize, _revertRefreshRate);
        ClearRevertValues();
    }

    private void ClearRevertValues() => (_revertDisplayMode, _revertSize, _revertRefreshRate) = (null, null, null);

    /// <summary>Applies the staged changes and asks whether to keep them; not kept within the time, they are reverted.</summary>
    public void ApplyAndShowRevertDialog()
    {
        if (!_changesToBeApplied) return;
        RecordRevertValues();
        if (ApplyChanges()) ShowKeepDialog();
        else ClearRevertValues();
    }

    /// <summary>The settings before the last apply return.</summary>
    public void RevertChanges()
    {
        StopKeepCountdown();
        RevertValuesBecomeTargets();
        ApplyChanges();
        ShowCurrentSettings();
    }

    /// <summary>
    /// The confirm-changes dialog's answer: apply the staged changes, or (false) put back the settings before an earlier
    /// apply; either way the dialog closes and the settings are left.
    /// </summary>
    public void OnApplyChanges_ButtonClick(bool apply)
    {
        if (!apply) RevertValuesBecomeTargets();
        ApplyChanges();
        ClearRevertValues();
        ShowChangesConfirmationDialog(false);
    }

    public void CloseConfirmChangesDialog()
    {
        ClearRevertValues();
        ShowChangesConfirmationDialog(false);
    }

    /// <summary>Drops what is staged and shows the settings in force again.</summary>
    public void DiscardChanges()
    {
        _changesToBeApplied = false;
        ClearStaged();
        var current = CurrentResolution();
        _languageSelector?.SetCurrentIndex(Array.IndexOf(_languages, Settings?.Language ?? ZelkLanguage.English), true);
        _displayModeSelector?.SetCurrentIndex(Array.IndexOf(_nativeDisplayModes, CurrentMode()), true);
        var sizeIndex = IndexOfSize(ResolutionSize.Of(current));
        _resolutionSelector?.SetCurrentIndex(sizeIndex, true);
        if (sizeIndex >= 0) _refreshRateSelector?.SetCurrentIndex(Math.Max(0, IndexOfRate(_resolutionOptions[sizeIndex].Rates, RateOf(current))), true);
        if (Settings is { } settings)
        {
            _musicSelector?.SetValue(settings.MusicVolume.ToString(CultureInfo.InvariantCulture), true);
            _effectsSelector?.SetValue(settings.SfxVolume.ToString(CultureInfo.InvariantCulture), true);
            _narrationSelector?.SetValue(settings.NarrationVolume.ToString(CultureInfo.InvariantCulture), true);
        }
        ClearStaged();
        _changesToBeApplied = false;
    }
}
