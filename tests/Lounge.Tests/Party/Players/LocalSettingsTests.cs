/*
 * Checks how the local settings load from the preferences file, fall back when an entry is missing
 * or damaged, reach the display, audio, haptics and localisation, and get written back. Each test
 * builds a SettingsFixture, optionally with file text made by StoredFile, and calls LoadPrefs
 * through f.Run. Loading and setters only mark a save as pending in MustSavePrefs; the next
 * f.Frame writes it, so OnDisk is read after a frame. The fixture also records side effects such
 * as haptic switches, applied languages and log entries, which lets a test prove that something
 * happened once or not at all.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Localization;
using Lounge.Party.Players;

namespace Lounge.Tests.Party.Players;

public sealed class LocalSettingsTests
{
    /// <summary>A preferences file holding the given entries: ints as ints, strings as strings.</summary>
    private static string StoredFile(params (string key, object value)[] entries)
    {
        // An entry becomes {"i":6} or {"s":"text"} under its key. A repeated key keeps its last
        // value, and a value that is neither int nor string fails on the cast.
        var root = new JsonObject();
        foreach (var (key, value) in entries)
            root[key] = value is int i ? new JsonObject { ["i"] = i } : new JsonObject { ["s"] = (string)value };
        return root.ToJsonString();
    }

    /// <summary>
    /// The language is stored as a whole JSON record, which StoredFile then nests as text inside an
    /// "s" entry. Only StringValue varies between tests.
    /// </summary>
    private static string LanguageRecord(string value) =>
        new JsonObject { ["OwnerId"] = null, ["StringValue"] = value, ["LastUpdated"] = "2026-01-01T00:00:00Z" }.ToJsonString();

    [Fact]
    public void A_first_start_applies_the_defaults_and_writes_them_back_in_one_save()
    {
        using var f = new SettingsFixture();

        f.Run(() => f.Settings.LoadPrefs());
        // With no file, loading the defaults counts as a change to be saved, but nothing is
        // written until the frame below runs.
        Assert.True(f.Settings.MustSavePrefs);
        f.Frame();

        var s = f.Settings;
        Assert.Equal((6, 7, 7), (s.MusicVolume, s.SfxVolume, s.NarrationVolume));
        Assert.Equal((true, false, true), (s.HapticFeedback, s.SwapButtons, s.VerticalSync));
        Assert.Equal(WindowMode.ExclusiveFullScreen, s.FullScreenMode);
        Assert.Equal(new DisplayResolution(1920, 1080, 60), s.Resolution);
        Assert.Equal(ZelkLanguage.English, s.Language);
        Assert.False(s.MustSavePrefs);
        f.Run(() =>
        {
            // No quality level is given here, so the setting takes over the level the display
            // already has.
            Assert.Equal(Display.QualityLevel, s.QualityLevel);
            Assert.Equal(1, Display.VSyncCount);
            // The resolution waits for the mode, which then applies both together, once.
            Assert.Equal(1, Display.ResolutionChanges);
            Assert.Equal(WindowMode.ExclusiveFullScreen, Display.Mode);
        });
        // The levels asserted in this class fit 3 dB per step below 10: 6 gives -12, 7 gives -9
        // and 10 gives 0. Level 0 does not follow that line and goes to -80.
        Assert.Equal(-12f, f.Decibels(AudioController.MusicAudioMixerParam), 3);
        Assert.Equal(-9f, f.Decibels(AudioController.SfxAudioMixerParam), 3);
        // One entry means the default was applied exactly once during the load.
        Assert.Equal([true], f.Haptics.Switched);
        // The front already runs in English, so nothing is switched.
        Assert.Empty(f.Localization.Applied);
        Assert.Equal("English", f.Run(() => f.Localization.GetActiveLanguage()));
        // Flags are stored as the ints 1 and 0 and the window mode as its number, so music volume
        // must read back as {"i":6}.
        foreach (var (key, value) in new[] { ("settings.musicVolume", 6), ("settings.sfxVolume", 7), ("settings.narrationVolume", 7), ("settings.hapticFeedback", 1), ("settings.swapButtons", 0), ("settings.vSync", 1), ("settings.fullScreenMode", 0) })
            Assert.Equal($"{{\"i\":{value}}}", f.OnDisk(key));
        // Resolution and language are stored as structured text, so only a telling fragment is
        // looked for.
        Assert.Contains("1920", f.OnDisk("settings.resolution"));
        Assert.Contains("English", f.OnDisk("settings.language"));
        Assert.True(f.Logged(LogLevel.Info, LocalSettingsController.LoadedLog));
        // A missing file is a normal first start and must not be reported as damage.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Stored_values_load_as_stored()
    {
        // The refresh rate is a fraction, 120000/1001 or about 119.88 Hz. Both parts must survive
        // the round trip, since a rounded rate would not equal the original.
        var resolution = LocalSettingsController.StoredResolution.ToJson(new DisplayResolution(1280, 720, 120000, 1001));
        using var f = new SettingsFixture(StoredFile(
            ("settings.narrationVolume", 3), ("settings.sfxVolume", 9), ("settings.musicVolume", 0), ("settings.swapButtons", 1),
            ("settings.hapticFeedback", 0), ("settings.vSync", 5), ("settings.fullScreenMode", 3), ("settings.resolution", resolution),
            ("settings.language", LanguageRecord("Portuguese"))));

        f.Run(() => f.Settings.LoadPrefs());

        var s = f.Settings;
        Assert.Equal((0, 9, 3), (s.MusicVolume, s.SfxVolume, s.NarrationVolume));
        Assert.Equal((false, true, false), (s.HapticFeedback, s.SwapButtons, s.VerticalSync));
        Assert.Equal(WindowMode.Windowed, s.FullScreenMode);
        Assert.Equal(new DisplayResolution(1280, 720, 120000, 1001), s.Resolution);
        Assert.Equal(ZelkLanguage.Portuguese, s.Language);
        Assert.True(f.Logged(LogLevel.Info, "Language loaded from Playfab: Portuguese"));
        Assert.Equal(-80f, f.Decibels(AudioController.MusicAudioMixerParam), 3);
        // Level 0 does more than drop the mixer to its floor: the audio controller must also
        // report music as off.
        Assert.False(f.Run(() => AudioController.Instance!.IsMusicOn));
        // The stored resolution must reach the display itself, not just the settings property.
        f.Run(() => Assert.Equal(new DisplayResolution(1280, 720, 120000, 1001), Display.CurrentResolution));
    }

    [Fact]
    public void Setting_a_value_it_already_has_does_nothing_and_several_changes_save_once()
    {
        using var f = new SettingsFixture();
        f.Run(() => f.Settings.LoadPrefs());
        f.Frame();
        var saved = File.GetLastWriteTimeUtc(f.PrefsPath);
        // With the file gone, whatever OnDisk finds further down can only come from the second
        // save.
        File.Delete(f.PrefsPath);

        f.Run(() =>
        {
            // These three equal the defaults that were just loaded, so the setters must return
            // before marking a save or touching haptics and localisation.
            f.Settings.MusicVolume = 6;
            f.Settings.HapticFeedback = true;
            f.Settings.Language = ZelkLanguage.English;
        });
        Assert.False(f.Settings.MustSavePrefs);
        // The single entry is the one from loading; setting true again adds no second switch.
        Assert.Equal([true], f.Haptics.Switched);
        Assert.Empty(f.Localization.Applied);

        f.Run(() =>
        {
            // All three changes share one pending save, which the single frame below writes out.
            f.Settings.MusicVolume = 10;
            f.Settings.SfxVolume = 15;
            f.Settings.SwapButtons = true;
        });
        Assert.True(f.Settings.MustSavePrefs);
        f.Frame();
        Assert.False(f.Settings.MustSavePrefs);
        Assert.Equal("{\"i\":10}", f.OnDisk("settings.musicVolume"));
        // A level above the scale is held at its top.
        Assert.Equal("{\"i\":10}", f.OnDisk("settings.sfxVolume"));
        Assert.Equal("{\"i\":1}", f.OnDisk("settings.swapButtons"));
        Assert.Equal(0f, f.Decibels(AudioController.MusicAudioMixerParam), 3);
        // The frame has already written everything, so an explicit save finds nothing pending and
        // returns false.
        Assert.False(f.Run(() => f.Settings.TrySaveLocalPrefs()));
        Assert.NotEqual(default, saved);
    }

    [Fact]
    public void A_damaged_preferences_file_gives_the_defaults_and_a_logged_error()
    {
        // The text is not JSON at all, so the file as a whole is rejected, unlike the single bad
        // entries tested further down.
        using var f = new SettingsFixture("{ this is not json");

        // The exception is captured so that the test can state outright that damage never escapes
        // LoadPrefs.
        var error = Record.Exception(() => f.Run(() => f.Settings.LoadPrefs()));
        f.Frame();

        Assert.Null(error);
        Assert.Equal((6, 7, 7), (f.Settings.MusicVolume, f.Settings.SfxVolume, f.Settings.NarrationVolume));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal));
        // The unreadable content is kept once under a .corrupt- name beside the preferences, while
        // the frame writes a fresh file with the defaults.
        Assert.Single(Directory.GetFiles(f.Folder, "prefs.json.corrupt-*"));
        Assert.Equal("{\"i\":6}", f.OnDisk("settings.musicVolume"));
    }

    /// <summary>
    /// The rows cover numbers out of range, text where an int belongs, and resolutions that are cut
    /// off, have zero width or have the wrong shape. A stored 57 gives the default 6 and not the
    /// top level 10: loading rejects what the setter would clamp. The third argument selects which
    /// property is compared.
    /// </summary>
    [Theory]
    [InlineData("settings.musicVolume", 57, "music")]
    [InlineData("settings.narrationVolume", -3, "narration")]
    [InlineData("settings.fullScreenMode", 9, "mode")]
    [InlineData("settings.qualityLevel", 40, "quality")]
    [InlineData("settings.sfxVolume", "loud", "sfx")]
    [InlineData("settings.resolution", "{\"width\": 1280", "resolution")]
    [InlineData("settings.resolution", "{\"width\":0,\"height\":720}", "resolution")]
    [InlineData("settings.resolution", "[1,2,3]", "resolution")]
    public void A_damaged_value_gives_its_default_and_a_logged_error(string key, object stored, string setting)
    {
        // The type of the stored object decides its form: 57 is written as an "i" entry, "loud" as
        // an "s" entry under a key that needs an int.
        using var f = new SettingsFixture(StoredFile((key, stored)));

        var error = Record.Exception(() => f.Run(() => f.Settings.LoadPrefs()));

        Assert.Null(error);
        var s = f.Settings;
        object? value = setting switch
        {
            "music" => s.MusicVolume,
            "narration" => s.NarrationVolume,
            "sfx" => s.SfxVolume,
            "mode" => s.FullScreenMode,
            "quality" => s.QualityLevel,
            _ => s.Resolution,
        };
        // Quality has no fixed default; a rejected level falls back to whatever the display is
        // using, so the expected value is read from there.
        object expected = setting switch
        {
            "music" => 6,
            "narration" or "sfx" => 7,
            "mode" => WindowMode.ExclusiveFullScreen,
            "quality" => f.Run(() => Display.QualityLevel),
            _ => new DisplayResolution(1920, 1080, 60),
        };
        Assert.Equal(expected, value);
        // The log entry must name the key, so that the damaged setting can be told from the
        // others.
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"\"{key}\" is damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The active index matters only when no usable preference exists: 1 stands for Portuguese, 2
    /// for Spanish, and 42, which matches no language, ends in English. "7" is there because .NET
    /// enum parsing accepts numeric text, yet a number must not count as a language name.
    /// </summary>
    [Theory]
    [InlineData("Portuguese", 0, ZelkLanguage.Portuguese, "Language loaded from Playfab: Portuguese")]
    [InlineData("Klingon", 1, ZelkLanguage.Portuguese, "Error parsing language from Playfab: Klingon")]
    [InlineData("7", 2, ZelkLanguage.Spanish, "Error parsing language from Playfab: 7")]
    [InlineData(null, 1, ZelkLanguage.Portuguese, "Language not found in Playfab. Defaulting to system language: English")]
    [InlineData(null, 42, ZelkLanguage.English, "Language not found in Playfab")]
    public void The_language_comes_from_its_preference_else_from_the_active_localisation(string? stored, int active, ZelkLanguage expected, string log)
    {
        // A null preference means no file at all, not a file with an empty record.
        using var f = new SettingsFixture(stored is null ? null : StoredFile(("settings.language", LanguageRecord(stored))), active);

        f.Run(() => f.Settings.LoadPrefs());

        Assert.Equal(expected, f.Settings.Language);
        // English needs no switch. Another language is applied once by name, even in the rows
        // where active index 1 already supplied Portuguese as the fallback.
        Assert.Equal(expected == ZelkLanguage.English ? [] : [expected.ToString()], f.Localization.Applied);
        // Only a stored value that cannot be understood is an error; a missing one is ordinary and
        // logged as information.
        Assert.True(f.Logged(stored is "Klingon" or "7" ? LogLevel.Error : LogLevel.Info, log));
    }

    [Fact]
    public void A_resolution_the_display_does_not_list_is_refused_but_still_held_and_stored()
    {
        // The supported list is passed as a hook that runs before the controllers exist, so they
        // start with just these two modes.
        using var f = new SettingsFixture(beforeControllers: () => Display.SupportedResolutions = [new DisplayResolution(1920, 1080, 60), new DisplayResolution(1280, 720, 60)]);
        f.Run(() => f.Settings.LoadPrefs());

        f.Run(() => f.Settings.Resolution = new DisplayResolution(1280, 720, 60));
        f.Run(() => Assert.Equal(new DisplayResolution(1280, 720, 60), Display.CurrentResolution));

        // 800x600 at 75 Hz is not in the list. The display must keep 1280x720, while the setting
        // still holds the requested value and saves it.
        f.Run(() => f.Settings.Resolution = new DisplayResolution(800, 600, 75));
        f.Frame();

        Assert.True(f.Logged(LogLevel.Warning, "Aborting: Resolution not supported: 800x600 @ 75Hz, ExclusiveFullScreen"));
        f.Run(() => Assert.Equal(new DisplayResolution(1280, 720, 60), Display.CurrentResolution));
        Assert.Equal(new DisplayResolution(800, 600, 75), f.Settings.Resolution);
        Assert.Contains("800", f.OnDisk("settings.resolution"));

        // Mode and resolution are applied together, and the held resolution is still the refused
        // 800x600, so the switch to windowed does not reach the display either.
        f.Run(() => f.Settings.FullScreenMode = WindowMode.Windowed);
        f.Run(() => Assert.Equal(WindowMode.ExclusiveFullScreen, Display.Mode));
        // The refused resolution is held as a setting only; it does not join the two offered ones.
        Assert.Equal(2, f.Run(() => f.Settings.GetNativeResolutions().Count));
    }

    /// <summary>
    /// The last column is what TryLoadPref returns: true when the resulting value differs from the
    /// default. With default true, a stored 2 reads as off and returns true, while a stored 1
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    public void A_stored_flag_is_on_only_at_one(int? stored, bool defaultValue, bool expected, bool differs)
    {
        using var f = new SettingsFixture(stored is { } v ? StoredFile(("flag", v)) : null);

        // Tuple elements are evaluated left to right, so the out variable is filled by the call
        // before the second element reads it.
        var result = f.Run(() => (f.Settings.TryLoadPref("flag", out bool value, defaultValue), value));

        Assert.Equal((differs, expected), result);
    }
}
