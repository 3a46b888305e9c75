/*
 * Fills the settings selectors whenever the screen is shown and passes the player's choices on as
 * the selectors report them. Start attaches one handler to each selector, and OnDestroy detaches
 * them. SetScreenState(true) leads to ShowCurrentSettings, which loads options and positions
 * without notification, so filling the screen is not taken for a choice. A handler gets an index
 * and a text: the language index points into the array captured at that fill, quality uses its
 * index directly, and vertical sync and the volumes read the text. The flag _changesToBeApplied
 * decides whether going back closes the menu or opens the confirmation dialog.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Localization;
using Lounge.Party.Players;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;

namespace Lounge.Screens.Host.Settings;

/// <summary>
/// The host's settings sub-menu. Language, quality, vertical sync and the three volumes take effect at once through
/// the local settings (stored for the next run); display mode, resolution and refresh rate are staged and applied
/// together, behind a dialog that reverts them unless they are kept. Leaving with staged changes asks first. A
/// display change the window refuses is reported on the screen and the previous mode stays.
/// </summary>
public sealed partial class SettingsMainMenuScreen : MainMenuSubScreen
{
    public const string RefreshRateEqualLog = "[SettingsMainMenuScreen] IsRefreshRateEqual: {0}/{1} == {2}/{3} : {4}";
    public const string RefreshRateFoundLog = "[SettingsMainMenuScreen] Refresh rate found at index {0}";
    public const string RefreshRateNotFoundLog = "[SettingsMainMenuScreen] Refresh rate not found, setting to last option";
    public const string ChangesToBeAppliedLog = "[SettingsMainMenuScreen] Changes to be applied: ";
    public const string RefusedWarning = "[SettingsMainMenuScreen] The display refused {0} {1} ({2}); the previous mode {3} {4} stays.";
    /// <summary>
    /// The only refresh-rate option shown when the current resolution is not among the listed
    /// sizes.
    /// </summary>
    public const string DefaultRefreshRateText = "60";
    /// <summary>
    /// Compared with the selector's text, not shown as a label here.
    /// </summary>
    public const string VSyncOn = "ON";

    /// <summary>
    /// Completed with the upper-cased enum name: English gives "UI/LANGUAGE-ENGLISH".
    /// </summary>
    public const string LanguageKeyPrefix = "UI/LANGUAGE-";
    public const string QualityKeyPrefix = "Settings/QUALITY-";
    /// <summary>
    /// Prefix and suffix enclose the code from DisplayModeToString: Windowed gives
    /// "Settings/DISPLAY_W-OPTION".
    /// </summary>
    public const string DisplayKeyPrefix = "Settings/DISPLAY_";
    public const string DisplayKeySuffix = "-OPTION";

    public override MainMenuState MenuState => MainMenuState.SettingsScreen;

    internal SyncTextsAutoSizeScript? _titlesTextGroup;
    internal SyncTextsAutoSizeScript? _valuesTextGroup;
    internal GameSetupSelectorUI? _languageSelector;
    internal GameSetupSelectorUI? _qualitySelector;
    internal GameSetupSelectorUI? _displayModeSelector;
    internal GameSetupSelectorUI? _resolutionSelector;
    internal GameSetupSelectorUI? _refreshRateSelector;
    internal GameSetupSelectorUI? _vSyncSelector;
    internal GameSetupSelectorUI? _musicSelector;
    internal GameSetupSelectorUI? _effectsSelector;
    internal GameSetupSelectorUI? _narrationSelector;
    internal VerticalLayoutGroup? _layoutToRefresh;
    internal CanvasGroup? _confirmChangesDialog;
    internal Button? _applyButton;
    internal Text? _refusedText;

    private SettingsMainMenuItem? _displayModeItem;
    private SettingsMainMenuItem? _resolutionItem;
    private SettingsMainMenuItem? _refreshRateItem;
    /// <summary>
    /// Selector positions are indexes into this array and _languages, so each array must be
    /// replaced together with its selector's options.
    /// </summary>
    private WindowMode[] _nativeDisplayModes = [];
    private ZelkLanguage[] _languages = [];
    private IReadOnlyList<DisplayResolution> _nativeResolutions = [];
    /// <summary>
    /// One entry for each size with its rates; _resolutionTexts and _refreshRateTexts run parallel
    /// to it, so one size index must be valid in all three.
    /// </summary>
    private readonly List<(ResolutionSize Size, List<RefreshRate> Rates)> _resolutionOptions = [];
    private string[] _resolutionTexts = [];
    private readonly List<string[]> _refreshRateTexts = [];
    /// <summary>
    /// While true, Back asks for confirmation instead of closing the menu.
    /// </summary>
    private bool _changesToBeApplied;
    /// <summary>
    /// In the three revert fields null means that nothing is held for that value; a single non-null
    /// one is enough for HasRevertValues.
    /// </summary>
    private WindowMode? _targetDisplayMode, _revertDisplayMode;
    private ResolutionSize? _targetSize, _revertSize;
    private RefreshRate? _targetRefreshRate, _revertRefreshRate;

    public bool ChangesToBeApplied => _changesToBeApplied;
    /// <summary>
    /// Read from the dialog group's interactivity, so a missing dialog counts as closed.
    /// </summary>
    public bool IsConfirmChangesDialogOpen => _confirmChangesDialog is { Interactable: true };
    public SettingsMainMenuItem? DisplayModeItem => _displayModeItem;
    public SettingsMainMenuItem? ResolutionItem => _resolutionItem;
    public SettingsMainMenuItem? RefreshRateItem => _refreshRateItem;

    /// <summary>The settings before the last apply, until it is kept or reverted.</summary>
    public bool HasRevertValues => _revertDisplayMode is not null || _revertSize is not null || _revertRefreshRate is not null;

    /// <summary>
    /// Null while no controller exists; readers then use their own defaults and handlers skip the
    /// write, so the screen still works without stored settings.
    /// </summary>
    private static LocalSettingsController? Settings => LocalSettingsController.DoesInstanceExist();

    protected override void Start()
    {
        base.Start();
        // The items are looked up before any handler is attached, so a handler never runs ahead of
        // the lookup.
        _displayModeItem = ItemOf(_displayModeSelector);
        _resolutionItem = ItemOf(_resolutionSelector);
        _refreshRateItem = ItemOf(_refreshRateSelector);
        ExecuteTextGroups();
        Subscribe(_languageSelector, OnLanguageChanged);
        Subscribe(_qualitySelector, OnQualityLevelChanged);
        Subscribe(_displayModeSelector, OnDisplayModeChanged);
        Subscribe(_resolutionSelector, OnResolutionChanged);
        Subscribe(_refreshRateSelector, OnRefreshRateChanged);
        Subscribe(_vSyncSelector, OnVSyncChanged);
        Subscribe(_musicSelector, OnMusicVolumeChanged);
        Subscribe(_effectsSelector, OnSfxVolumeChanged);
        Subscribe(_narrationSelector, OnNarrationVolumeChanged);
        StartRoutine(RefreshLayoutAtEndOfFrame());
    }

    private System.Collections.IEnumerator RefreshLayoutAtEndOfFrame()
    {
        // Waits for the end of the frame, so the refresh comes after the text groups have been run
        // in Start.
        yield return new WaitForEndOfFrame();
        _layoutToRefresh.ForceLayoutRefresh(immediate: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Removing a handler that was never added does nothing in C#, so this also holds if Start
        // did not run. A handler left attached would let a surviving selector call into the
        // destroyed screen.
        if (_displayModeSelector is not null) _displayModeSelector.OnChange -= OnDisplayModeChanged;
        if (_resolutionSelector is not null) _resolutionSelector.OnChange -= OnResolutionChanged;
        if (_refreshRateSelector is not null) _refreshRateSelector.OnChange -= OnRefreshRateChanged;
        if (_languageSelector is not null) _languageSelector.OnChange -= OnLanguageChanged;
        if (_qualitySelector is not null) _qualitySelector.OnChange -= OnQualityLevelChanged;
        if (_vSyncSelector is not null) _vSyncSelector.OnChange -= OnVSyncChanged;
        if (_musicSelector is not null) _musicSelector.OnChange -= OnMusicVolumeChanged;
        if (_effectsSelector is not null) _effectsSelector.OnChange -= OnSfxVolumeChanged;
        if (_narrationSelector is not null) _narrationSelector.OnChange -= OnNarrationVolumeChanged;
        StopKeepCountdown();
    }

    private static void Subscribe(GameSetupSelectorUI? selector, Action<int, string> handler)
    {
        if (selector is not null) selector.OnChange += handler;
    }

    /// <summary>The item on the selector's object or its nearest ancestor.</summary>
    private static SettingsMainMenuItem? ItemOf(GameSetupSelectorUI? selector)
    {
        // Starts at the selector's own transform and climbs through the parents, so the nearest
        // item wins. A null selector skips the loop and gives null.
        for (var t = selector?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<SettingsMainMenuItem>() is { } item) return item;
        return null;
    }

    private void ExecuteTextGroups()
    {
        _titlesTextGroup?.Execute();
        _valuesTextGroup?.Execute();
    }

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        // Hiding stops here; the selectors are refilled only on showing, which picks up settings
        // changed elsewhere in the meantime.
        if (!state) return;
        // A refusal reported during an earlier visit must not still be visible on the next one.
        if (_refusedText is not null) _refusedText.GameObject.SetActive(false);
        ShowCurrentSettings();
    }

    /// <summary>Every selector from the settings in force, without notification.</summary>
    private void ShowCurrentSettings()
    {
        ExecuteTextGroups();
        var settings = Settings;
        _languages = OfferedLanguages();
        var language = settings?.Language ?? ZelkLanguage.English;
        // The raw enum names are placeholders that set the option count and position;
        // UpdateTranslations below replaces the texts. IndexOf gives -1 when the current language
        // is not offered.
        _languageSelector?.SetOptions([.. _languages.Select(l => l.ToString())], Array.IndexOf(_languages, language), false);

        _nativeDisplayModes = [.. Display.SupportedModes];
        _displayModeSelector?.SetOptions([.. _nativeDisplayModes.Select(m => m.ToString())], Array.IndexOf(_nativeDisplayModes, CurrentMode()), false);

        BuildResolutionOptions();
        var current = CurrentResolution();
        // Negative when the current size is not listed; the rates cannot be looked up then, hence
        // the two branches below.
        var sizeIndex = IndexOfSize(ResolutionSize.Of(current));
        _resolutionSelector?.SetOptions(_resolutionTexts, sizeIndex, false);
        if (sizeIndex >= 0)
        {
            var rates = _resolutionOptions[sizeIndex].Rates;
            var rateIndex = IndexOfRate(rates, RateOf(current));
            // A rate that is not listed falls back to the last option: with three rates, index 2.
            _refreshRateSelector?.SetOptions(_refreshRateTexts[sizeIndex], rateIndex >= 0 ? rateIndex : rates.Count - 1, false);
        }
        else
        {
            _refreshRateSelector?.SetOptions([DefaultRefreshRateText], 0, false);
        }

        var quality = settings?.QualityLevel ?? Display.QualityLevel;
        // Moves the selector only if it stands elsewhere. Without a settings controller the level
        // comes from the display itself.
        if (_qualitySelector is not null && _qualitySelector.Index != quality) _qualitySelector.SetCurrentIndex(quality, false);
        // Shows the display's actual state rather than the stored setting; any count above 0 is
        // on.
        _vSyncSelector?.SetSwitch(Display.VSyncCount > 0, false);
        // Levels run from 0 to 10 in steps of 1. A negative stored level such as -1 shows as 0, as
        // does a missing controller.
        _musicSelector?.SetRange(0, 10, 1, Math.Max(0, settings?.MusicVolume ?? 0), false);
        _effectsSelector?.SetRange(0, 10, 1, Math.Max(0, settings?.SfxVolume ?? 0), false);
        _narrationSelector?.SetRange(0, 10, 1, Math.Max(0, settings?.NarrationVolume ?? 0), false);
        // Must follow the filling of _languages and _nativeDisplayModes, because it builds the
        // texts from them.
        UpdateTranslations();
        // Comes last, once the selectors hold the values in force.
        UpdateChangesToBeApplied();
    }

    /// <summary>The languages the interface has texts for, in the enumeration's order.</summary>
    private static ZelkLanguage[] OfferedLanguages()
    {
        var front = LocalizationController.DoesInstanceExist();
        // Without a localization controller nothing can be ruled out, so the whole enumeration is
        // offered.
        return [.. Enum.GetValues<ZelkLanguage>().Where(l => front is null || front.HasLanguage(l.ToString()))];
    }

    /// <summary>The option texts of the language, quality and display-mode selectors in the current language.</summary>
    public void UpdateTranslations()
    {
        // Only texts change here; the order stays that of the arrays, so an index keeps its
        // meaning after a language change.
        _languageSelector?.UpdateOptions([.. _languages.Select(l => Translate(LanguageKeyPrefix + l.ToString().ToUpperInvariant()))], false);
        _qualitySelector?.UpdateOptions([.. Display.QualityLevelNames.Select(q => Translate(QualityKeyPrefix + q.ToUpperInvariant()))], false);
        _displayModeSelector?.UpdateOptions([.. _nativeDisplayModes.Select(m => Translate(DisplayKeyPrefix + DisplayModeToString(m) + DisplayKeySuffix))], false);
    }

    /// <summary>
    /// Falls back to the key itself when there is no controller or it returns null, so a label is
    /// never null.
    /// </summary>
    private static string Translate(string key) => LocalizationController.DoesInstanceExist()?.GetTranslation(key) ?? key;

    /// <summary>The short code of a display mode: "FS", "WFS", "MW" or "W".</summary>
    public static string DisplayModeToString(WindowMode mode) => mode switch
    {
        WindowMode.ExclusiveFullScreen => "FS",
        WindowMode.FullScreenWindow => "WFS",
        WindowMode.MaximizedWindow => "MW",
        WindowMode.Windowed => "W",
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    public override void HandleMenuInputAction(MenuInputAction action)
    {
        if (action == MenuInputAction.RecoverNavigation) SetSelectedObjectOnScreenShow();
        // A missing group does not block Back; only a group that is present and not interactable
        // does. The on-screen button goes to Back without this check.
        if (action == MenuInputAction.Back && Group is not { Interactable: false }) Back();
    }

    public override void OnButton_BackPressed() => Back();

    private void Back()
    {
        if (_changesToBeApplied) ShowChangesConfirmationDialog(true);
        else CloseMenu();
    }

    // Immediate settings.

    public void OnLanguageChanged(int index, string text)
    {
        // An index outside the array, such as -1 for a language not offered, leaves the setting
        // alone. The language is stored before the labels are rebuilt, so that they are translated
        // after the change.
        if (index >= 0 && index < _languages.Length && Settings is { } settings) settings.Language = _languages[index];
        UpdateTranslations();
        PlayRandomClickSfx();
    }

    public void OnQualityLevelChanged(int index, string text)
    {
        if (Settings is { } settings) settings.QualityLevel = index;
        PlayRandomClickSfx();
    }

    /// <summary>On when the chosen text is "On" in any case; kept with the other settings, so the next run starts with it.</summary>
    public void OnVSyncChanged(int index, string text)
    {
        // The text decides, not the index: "On" and "ON" switch it on, and anything else, a
        // translated label included, switches it off.
        var on = string.Equals(text, VSyncOn, StringComparison.OrdinalIgnoreCase);
        if (Settings is { } settings) settings.VerticalSync = on;
        // Set even without a settings controller, so the choice still takes effect in this run.
        Display.VSyncCount = on ? 1 : 0;
        PlayRandomClickSfx();
    }

    public void OnMusicVolumeChanged(int index, string text) => SetVolume(text, static (s, v) => s.MusicVolume = v);
    public void OnSfxVolumeChanged(int index, string text) => SetVolume(text, static (s, v) => s.SfxVolume = v);
    public void OnNarrationVolumeChanged(int index, string text) => SetVolume(text, static (s, v) => s.NarrationVolume = v);

    /// <summary>
    /// Shared by the three volume handlers, which differ only in the property they write; their
    /// static lambdas capture nothing.
    /// </summary>
    private static void SetVolume(string text, Action<LocalSettingsController, int> set)
    {
        // NumberStyles.None accepts digits alone: "7" stores 7, while "-1", " 7" or an empty text
        // stores nothing. The click is played either way.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && Settings is { } settings) set(settings, level);
        PlayRandomClickSfx();
    }

    private static void PlayRandomClickSfx() => AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.RandomClick);
}
