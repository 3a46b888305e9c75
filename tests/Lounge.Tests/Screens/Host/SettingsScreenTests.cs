/*
 * Drives the host's settings screen with a fake window in place of a real display, and checks what
 * is applied, shown and stored. Language, quality, vertical sync and volumes take effect on each
 * step, while resolution, display mode and refresh rate are staged until applied and then await a
 * keep-or-revert answer. The nested Rig starts the host, opens the settings screen and offers
 * helpers that act on it and let frames pass. Tests compare four places: the selectors, Display,
 * the fake window's record and the stored preferences.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Framework.Audio;
using Lounge.Framework.Localization;
using Lounge.Party.Players;
using Lounge.Screens.Host;
using Lounge.Screens.Host.Settings;
using Lounge.TestSupport;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Screens.Host;

public sealed class SettingsScreenTests
{
    /// <summary>A window backend that takes every change except exclusive full screen, and records what it applied.</summary>
    private sealed class FakeWindow : IDisplayBackend
    {
        /// <summary>
        /// Holds accepted changes in order, as text such as "1280x720 @ 60Hz Windowed"; a refused
        /// change leaves no entry.
        /// </summary>
        public readonly List<string> Applied = [];
        /// <summary>
        /// Starts at -1 so that an applied count of 0 can be told from no call at all.
        /// </summary>
        public int VSync = -1;

        public bool TryApply(DisplayResolution resolution, WindowMode mode, out string problem)
        {
            problem = "";
            if (mode == WindowMode.ExclusiveFullScreen)
            {
                problem = "no exclusive full screen here";
                return false;
            }
            Applied.Add($"{resolution} {mode}");
            return true;
        }

        public void ApplyVSync(int count) => VSync = count;
    }

    /// <summary>
    /// The tests lean on the gaps in this list: 1280x720 has only 60 Hz, 1920x1080 has 50 and 60,
    /// and 2560x1440 has 120 and 144 but no 60. Changing a size or its order alters what one
    /// selector step means.
    /// </summary>
    private static readonly DisplayResolution[] Modes =
        [new(1280, 720, 60), new(1920, 1080, 50), new(1920, 1080, 60), new(2560, 1440, 120), new(2560, 1440, 144)];

    private sealed class Rig : IDisposable
    {
        public readonly ScreensRig Screens;
        public readonly FakeWindow Window = new();
        public TestDevice Host = null!;

        /// <summary>
        /// Returns with the settings screen open and the first home dialog closed. Without a given
        /// current mode the display reports 1920x1080 at 60 Hz, windowed, which is the starting
        /// point for the steps in most tests.
        /// </summary>
        public Rig(DisplayResolution? current = null, string? prefsFile = null, int seed = 1106)
        {
            Screens = new ScreensRig(seed);
            // The display is set up in the before callback so that the fake window is there for
            // the mode applied at start, which the stored-settings test reads as its first entry.
            Host = Screens.Start(prefsFile: prefsFile, before: () =>
            {
                Display.SupportedResolutions = Modes;
                Display.InitialMode = WindowMode.Windowed;
                Display.ReportCurrent(current ?? new DisplayResolution(1920, 1080, 60), WindowMode.Windowed);
                Display.Backend = Window;
            });
            Screens.RunUntil(() => Menu?.State == MainMenuState.HomeScreen, "the home screen", maxFrames: 900);
            // This dialog appears some frames after the home screen, so it is awaited and closed
            // before the settings screen is opened.
            Screens.RunUntil(() => MainMenuTests.FirstHomeDialog(Host) is not null, "the first dialog after the login", maxFrames: 60);
            Host.Run(() => MainMenuTests.FirstHomeDialog(Host)!.CloseModalScreen());
            Frames(3);
            Host.Run(() => Menu!.SetMainMenuState(MainMenuState.SettingsScreen));
            Frames(3);
        }

        /// <summary>
        /// These properties search the scene again on each read, so they follow screens that are
        /// replaced. Menu may be null while the host is still starting, which the wait in the
        /// constructor relies on.
        /// </summary>
        public MainMenuServerScreen? Menu => Host.Run(() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>());
        public SettingsMainMenuScreen Screen => Host.Run(() => EngineObject.FindFirstObjectByType<SettingsMainMenuScreen>()!);
        public LocalSettingsController Settings => Host.Run(() => LocalSettingsController.Instance!);
        /// <summary>
        /// An inactive dialog counts as none, so a null here means that no dialog is showing, even
        /// if its object still exists.
        /// </summary>
        public ZelkDialogModalUI? KeepDialog => Host.Run(() => EngineObject.FindFirstObjectByType<ZelkDialogModalUI>() is { GameObject.ActiveSelf: true } d ? d : null);

        public void Frames(int n) => Screens.Harness.RunFrames(n);

        /// <summary>
        /// Runs the action on the host and then lets two frames pass, so that callers read the
        /// screen after it has reacted.
        /// </summary>
        public void Do(Action<SettingsMainMenuScreen> action)
        {
            var screen = Screen;
            Host.Run(() => action(screen));
            Frames(2);
        }

        /// <summary>
        /// Reads the text on screen, which can be checked apart from the selector's Value.
        /// </summary>
        public string Shown(Func<SettingsMainMenuScreen, GameSetupSelectorUI?> selector) => Host.Run(() => selector(Screen)!._selectorText!.Content);

        /// <summary>
        /// The sign gives the direction: 2 presses increase twice, -2 presses decrease twice, and 0
        /// presses nothing. The presses all happen in one Do, with no frame between them.
        /// </summary>
        public void Step(Func<SettingsMainMenuScreen, GameSetupSelectorUI?> selector, int times = 1) =>
            Do(s => { for (var i = 0; i < Math.Abs(times); i++) { if (times > 0) selector(s)!.OnButtonClick_IncreaseOption(); else selector(s)!.OnButtonClick_DecreaseOption(); } });

        public void Dispose() => Screens.Dispose();
    }

    /// <summary>
    /// The value 7 has no named mode; a null code marks the case that must throw.
    /// </summary>
    [Theory]
    [InlineData(WindowMode.ExclusiveFullScreen, "FS")]
    [InlineData(WindowMode.FullScreenWindow, "WFS")]
    [InlineData(WindowMode.MaximizedWindow, "MW")]
    [InlineData(WindowMode.Windowed, "W")]
    [InlineData((WindowMode)7, null)]
    public void Display_modes_have_short_codes_and_an_unknown_one_is_refused(WindowMode mode, string? code)
    {
        if (code is null) Assert.Equal("mode", Assert.Throws<ArgumentOutOfRangeException>(() => SettingsMainMenuScreen.DisplayModeToString(mode)).ParamName);
        else Assert.Equal(code, SettingsMainMenuScreen.DisplayModeToString(mode));
    }

    /// <summary>
    /// Numerator and denominator are compared as they stand, so 60/1 and 120/2 differ although both
    /// come to 60 Hz.
    /// </summary>
    [Theory]
    [InlineData(60u, 1u, 60u, 1u, true)]
    [InlineData(60u, 1u, 120u, 2u, false)]
    [InlineData(60000u, 1001u, 60000u, 1001u, true)]
    [InlineData(50u, 1u, 60u, 1u, false)]
    public void Refresh_rates_are_equal_only_as_the_same_ratio(uint n1, uint d1, uint n2, uint d2, bool equal)
    {
        // A bare device is enough here, as the static method needs no screen; it runs on the
        // device so that its log line can be read there.
        using var harness = new DeviceHarness(seed: 1109);
        var device = harness.AddHost();
        Assert.Equal(equal, device.Run(() => SettingsMainMenuScreen.IsRefreshRateEqual(new(n1, d1), new(n2, d2))));
        Assert.True(device.Log.Contains($"[SettingsMainMenuScreen] IsRefreshRateEqual: {n1}/{d1} == {n2}/{d2} : {equal}"));
    }

    [Fact]
    public void Each_immediate_setting_takes_effect_at_once_and_is_stored()
    {
        using var rig = new Rig();
        Assert.Equal("English", rig.Shown(s => s._languageSelector));
        Assert.Equal(["English", "Português"], rig.Host.Run(() => rig.Screen._languageSelector!._options));

        rig.Step(s => s._languageSelector);
        rig.Host.Run(() =>
        {
            Assert.Equal(ZelkLanguage.Portuguese, rig.Settings.Language);
            Assert.Equal("Portuguese", LocalizationController.Instance!.GetActiveLanguage());
            // The option texts are translated at once.
            Assert.Equal(["Baixa", "Média", "Alta"], rig.Screen._qualitySelector!._options);
            Assert.Equal("Janela", rig.Screen._displayModeSelector!._options[^1]);
            // The hint bar shown with the screen follows the language too.
            Assert.Equal(["Selecionar", "Voltar", "Ver código QR"],
                rig.Menu!._subtitleBar!.Buttons.Select(b => b.Button.GameObject.GetComponentInChildren<Text>()!.Content));
        });

        // None of these steps is followed by an apply. Ten steps down bring music to 0, one up
        // brings effects to 8 and two down bring narration to 5.
        rig.Step(s => s._qualitySelector, -2);
        rig.Step(s => s._vSyncSelector);
        rig.Step(s => s._musicSelector, -10);
        rig.Step(s => s._effectsSelector, 1);
        rig.Step(s => s._narrationSelector, -2);
        rig.Host.Run(() =>
        {
            Assert.Equal(0, Display.QualityLevel);
            Assert.Equal(0, Display.VSyncCount);
            Assert.Equal(0, rig.Window.VSync);
            Assert.Equal((0, 8, 5), (rig.Settings.MusicVolume, rig.Settings.SfxVolume, rig.Settings.NarrationVolume));
            var mixer = AudioController.Instance!.AudioMixer!;
            Assert.True(mixer.GetFloat(AudioController.MusicAudioMixerParam, out var music));
            // Volume 0 must come out as near silence in the mixer, so a ceiling in decibels is
            // checked instead of an exact value.
            Assert.True(music <= -79f, $"music at {music} dB");
            Assert.True(mixer.GetFloat(AudioController.NarrationAudioMixerParam, out var narration));
            // Setting 5 stands for a linear volume of 0.5, which the controller converts to
            // decibels.
            Assert.Equal(AudioController.Instance.VolumeToDecibels(0.5f), narration, 3);
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, PlayerPrefs.GetInt(LocalSettingsController.MusicVolumeKey, -1));
            Assert.Equal(0, PlayerPrefs.GetInt(LocalSettingsController.VerticalSyncKey, -1));
        });
        rig.Host.AssertNoErrors();
    }

    [Fact]
    public void A_staged_display_change_is_applied_together_and_kept_when_confirmed()
    {
        using var rig = new Rig();
        // One step up from 1920x1080 reaches 2560x1440, and two steps down from windowed reach the
        // full screen window.
        rig.Step(s => s._resolutionSelector, 1);
        rig.Step(s => s._displayModeSelector, -2);
        rig.Host.Run(() =>
        {
            Assert.True(rig.Screen.ChangesToBeApplied);
            Assert.True(rig.Screen.ResolutionItem!.IsDirty);
            Assert.True(rig.Screen.DisplayModeItem!.IsDirty);
            // The new size lacks 60 Hz: its last rate is taken and marked.
            Assert.Equal("144", rig.Screen._refreshRateSelector!.Value);
            Assert.True(rig.Screen.RefreshRateItem!.IsDirty);
        });
        // Only the new size is ruled out, so an entry made at start does not fail the check.
        Assert.DoesNotContain(rig.Window.Applied, a => a.StartsWith("2560", StringComparison.Ordinal));

        rig.Do(s => s.ApplyAndShowRevertDialog());
        // Size, rate and mode arrive as one entry, so the window never sees a half-made change
        // from this apply.
        Assert.Equal("2560x1440 @ 144Hz FullScreenWindow", rig.Window.Applied[^1]);
        var dialog = rig.KeepDialog!;
        Assert.Equal(["Revert", "Keep"], rig.Host.Run(() => dialog.CreatedButtonsList.Select(b => b._buttonText!.Content).ToArray()));
        Assert.Contains("15 s", rig.Host.Run(() => dialog.ContentText!.Content));
        rig.Screens.Harness.AdvanceSeconds(5);
        Assert.Contains("10 s", rig.Host.Run(() => dialog.ContentText!.Content));

        // Option 0 keeps the change and option 1 reverts it, although the button list reads
        // Revert, Keep: the option number is not the position in that list.
        rig.Host.Run(() => dialog.OnButtonClicked_OptionSelected(0));
        // Ten seconds were left on the countdown, so twenty more would show a revert if the answer
        // had not stopped it.
        rig.Screens.Harness.AdvanceSeconds(20);
        rig.Host.Run(() =>
        {
            Assert.Null(rig.KeepDialog);
            Assert.False(rig.Screen.HasRevertValues);
            Assert.Equal(new DisplayResolution(2560, 1440, 144), Display.CurrentResolution);
            Assert.Equal(WindowMode.FullScreenWindow, Display.Mode);
            Assert.Equal(new DisplayResolution(2560, 1440, 144), rig.Settings.Resolution);
            Assert.Equal((int)WindowMode.FullScreenWindow, PlayerPrefs.GetInt(LocalSettingsController.FullScreenModeKey, -1));
        });
        rig.Host.AssertNoErrors();
    }

    /// <summary>
    /// Both ways out must end in the same state: false lets the time run out, true picks the revert
    /// option.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_applied_change_not_confirmed_in_time_or_answered_revert_goes_back_to_the_previous_mode(bool answerRevert)
    {
        using var rig = new Rig();
        rig.Step(s => s._resolutionSelector, -1);
        rig.Do(s => s.ApplyAndShowRevertDialog());
        Assert.Equal(new DisplayResolution(1280, 720, 60), rig.Host.Run(() => Display.CurrentResolution));

        if (answerRevert) rig.Host.Run(() => rig.KeepDialog!.OnButtonClicked_OptionSelected(1));
        else rig.Screens.Harness.AdvanceSeconds(SettingsMainMenuScreen.KeepTimeoutSeconds + 0.5);
        rig.Frames(2);

        Assert.Null(rig.KeepDialog);
        // The return goes through the window as a change of its own, so the old mode is the last
        // entry.
        Assert.Equal("1920x1080 @ 60Hz Windowed", rig.Window.Applied[^1]);
        rig.Host.Run(() =>
        {
            Assert.Equal(new DisplayResolution(1920, 1080, 60), rig.Settings.Resolution);
            Assert.False(rig.Screen.HasRevertValues);
            // The selector writes sizes with a multiplication sign, while the window's record uses
            // the letter x.
            Assert.Equal("1920\u00D71080", rig.Screen._resolutionSelector!.Value);
            Assert.Equal(0, ZelkScreenController.Instance!.ActiveModalWindowsCount);
        });
    }

    [Fact]
    public void Back_with_staged_changes_asks_first_and_both_answers_return_home()
    {
        using var rig = new Rig();
        rig.Step(s => s._resolutionSelector, -1);
        // With a change staged, Back opens the question and the menu stays on the settings screen
        // until it is answered.
        rig.Do(s => s.HandleMenuInputAction(MenuInputAction.Back));
        rig.Host.Run(() =>
        {
            Assert.True(rig.Screen.IsConfirmChangesDialogOpen);
            Assert.Equal(MainMenuState.SettingsScreen, rig.Menu!.State);
            Assert.Equal("ConfirmApplyButton", Lounge.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject!.Name);
        });

        // False drops the staged size: the menu goes home and the display stays at 1920x1080.
        rig.Do(s => s.OnApplyChanges_ButtonClick(false));
        Assert.Equal(MainMenuState.HomeScreen, rig.Host.Run(() => rig.Menu!.State));
        Assert.Equal(new DisplayResolution(1920, 1080, 60), rig.Host.Run(() => Display.CurrentResolution));

        rig.Host.Run(() => rig.Menu!.SetMainMenuState(MainMenuState.SettingsScreen));
        rig.Frames(3);
        // Opening the screen again must start clean, with nothing left of the dropped change.
        Assert.False(rig.Host.Run(() => rig.Screen.ChangesToBeApplied));
        rig.Step(s => s._resolutionSelector, -1);
        rig.Do(s => s.HandleMenuInputAction(MenuInputAction.Back));
        // True applies the staged size and goes home in the same answer.
        rig.Do(s => s.OnApplyChanges_ButtonClick(true));
        Assert.Equal(MainMenuState.HomeScreen, rig.Host.Run(() => rig.Menu!.State));
        Assert.Equal(new DisplayResolution(1280, 720, 60), rig.Host.Run(() => Display.CurrentResolution));
        rig.Host.AssertNoErrors();
    }

    [Fact]
    public void Choosing_the_current_size_marks_nothing_and_back_leaves_at_once()
    {
        using var rig = new Rig();
        // The step up also moves the rate, as 2560x1440 has no 60 Hz. Stepping back must restore
        // both size and rate, or the rate would stay marked.
        rig.Step(s => s._resolutionSelector, 1);
        rig.Step(s => s._resolutionSelector, -1);
        rig.Host.Run(() =>
        {
            Assert.False(rig.Screen.ChangesToBeApplied);
            Assert.False(rig.Screen.ResolutionItem!.IsDirty);
            Assert.False(rig.Screen.RefreshRateItem!.IsDirty);
        });
        rig.Do(s => s.HandleMenuInputAction(MenuInputAction.Back));
        Assert.Equal(MainMenuState.HomeScreen, rig.Host.Run(() => rig.Menu!.State));
    }

    [Fact]
    public void A_current_rate_of_fifty_hertz_shows_fifty_selected_among_its_sizes_rates()
    {
        using var rig = new Rig(current: new DisplayResolution(1920, 1080, 50));
        rig.Host.Run(() =>
        {
            // 1920x1080 is in the mode list twice, once per rate, but appears once among the
            // sizes; the rates offered are those of the chosen size.
            Assert.Equal(["1280\u00D7720", "1920\u00D71080", "2560\u00D71440"], rig.Screen._resolutionSelector!._options);
            Assert.Equal(["50", "60"], rig.Screen._refreshRateSelector!._options);
            Assert.Equal("50", rig.Screen._refreshRateSelector.Value);
            Assert.True(rig.Host.Log.Contains("[SettingsMainMenuScreen] IsRefreshRateEqual: 50/1 == 50/1 : True"));
        });
    }

    [Fact]
    public void A_display_change_the_window_refuses_is_reported_on_screen_and_the_previous_mode_stays_stored()
    {
        using var rig = new Rig();
        // Three steps down from windowed reach exclusive full screen, the one mode the fake window
        // refuses.
        rig.Step(s => s._displayModeSelector, -3);
        Assert.Equal("Full screen", rig.Shown(s => s._displayModeSelector));
        rig.Do(s => s.ApplyAndShowRevertDialog());

        // Nothing was changed, so there is nothing to keep or revert and no dialog opens.
        Assert.Null(rig.KeepDialog);
        rig.Host.Run(() =>
        {
            Assert.True(rig.Screen._refusedText!.GameObject.ActiveSelf);
            Assert.Equal("The display could not use that mode; the previous one is kept.", rig.Screen._refusedText.Content);
            Assert.Equal(WindowMode.Windowed, Display.Mode);
            Assert.Equal(WindowMode.Windowed, rig.Settings.FullScreenMode);
            Assert.Equal((int)WindowMode.Windowed, PlayerPrefs.GetInt(LocalSettingsController.FullScreenModeKey, -1));
            // The selector falls back to the mode in use and does not go on showing the refused
            // one.
            Assert.Equal("Window", rig.Screen._displayModeSelector!._selectorText!.Content);
            Assert.Equal(1, Display.Refusals);
        });

        // A change the display takes afterwards clears the note.
        rig.Step(s => s._resolutionSelector, -1);
        rig.Do(s => s.ApplyAndShowRevertDialog());
        Assert.NotNull(rig.KeepDialog);
        Assert.False(rig.Host.Run(() => rig.Screen._refusedText!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Up_and_down_walk_the_rows_in_reading_order_and_left_and_right_change_the_focused_value()
    {
        using var rig = new Rig();
        string Selected() => rig.Host.Run(() => Lounge.Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject!.Name);
        // The key is held for one frame and then released, so the next tap of the same key counts
        // as a new press.
        void Tap(Key key)
        {
            rig.Host.Run(() => rig.Host.Runtime.Input.SetKey(key, true));
            rig.Frames(1);
            rig.Host.Run(() => rig.Host.Runtime.Input.SetKey(key, false));
            rig.Frames(2);
        }
        Assert.Equal("LanguageSelector", Selected());
        for (var i = 0; i < 5; i++) Tap(Key.Down);
        Assert.Equal("NarrationSelector", Selected());
        Tap(Key.Down);
        Assert.Equal("DisplayModeSelector", Selected());
        Tap(Key.Down);
        // Left changes the value and leaves the focus on the row, taking the size from 1920x1080
        // to 1280x720 as a staged change.
        Tap(Key.Left);
        Assert.Equal("ResolutionSelector", Selected());
        Assert.Equal("1280\u00D7720", rig.Shown(s => s._resolutionSelector));
        Assert.True(rig.Host.Run(() => rig.Screen.ChangesToBeApplied));
        Tap(Key.Down);
        // The first Down lands on the refresh rate and the second on the apply button, so one Up
        // goes back to the refresh rate.
        Tap(Key.Down);
        Assert.Equal("ApplyButton", Selected());
        Tap(Key.Up);
        Assert.Equal("RefreshRateSelector", Selected());
    }

    [Fact]
    public void Kept_display_settings_and_the_vertical_sync_choice_come_back_in_the_next_run()
    {
        // A unique name keeps this run's preferences apart from those of other runs.
        var prefs = Path.Combine(Path.GetTempPath(), $"lounge-settings-{Guid.NewGuid():N}.json");
        try
        {
            // The first rig is disposed at the end of this block, before the second opens the same
            // file.
            using (var first = new Rig(prefsFile: prefs, seed: 1107))
            {
                first.Step(s => s._resolutionSelector, -1);
                first.Do(s => s.ApplyAndShowRevertDialog());
                // The size must be kept here, since an unanswered change would go back; the
                // vertical sync step needs no such answer.
                first.Host.Run(() => first.KeepDialog!.OnButtonClicked_OptionSelected(0));
                first.Step(s => s._vSyncSelector);
            }
            using var second = new Rig(prefsFile: prefs, seed: 1108);
            second.Host.Run(() =>
            {
                Assert.Equal(new DisplayResolution(1280, 720, 60), Display.CurrentResolution);
                Assert.Equal(0, Display.VSyncCount);
                Assert.Equal("1280\u00D7720", second.Screen._resolutionSelector!.Value);
                Assert.Equal("Off", second.Screen._vSyncSelector!.Value);
            });
            // The second display reports 1920x1080 at start, so a first entry of 1280x720 shows
            // that the stored mode was applied.
            Assert.Equal("1280x720 @ 60Hz Windowed", second.Window.Applied[0]);
        }
        finally
        {
            // The second rig is disposed when the try block ends, so the file is deleted after
            // both runs are over; File.Delete does not throw if the file was never written.
            File.Delete(prefs);
        }
    }
}
