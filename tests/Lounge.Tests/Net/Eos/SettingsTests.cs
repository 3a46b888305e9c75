/*
 * Checks how Settings stores its values in settings.json with a .bak beside it, how Load brings
 * them back, and how a display mode is chosen. Each test starts with NewSettings, which puts one
 * component on a simulated device and points it at a folder below the harness's root. Assigning a
 * property is itself the save: the tests call no separate save method and look at the disk
 * straight after the setter. Further Settings components aimed at the same folder play the part of
 * later starts of the application.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Net.Eos;
using Lounge.TestSupport;

namespace Lounge.Tests.Net.Eos;

public sealed class SettingsTests
{
    /// <summary>
    /// The object is inactive while the component is added, so the documents folder is already set
    /// when activation happens. The harness is handed back because the caller owns it and must
    /// dispose it.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, Settings Settings) NewSettings(int seed)
    {
        var harness = new DeviceHarness(seed);
        var device = harness.AddHost();
        var settings = device.Run(() =>
        {
            var go = new GameObject("Settings");
            go.SetActive(false);
            var s = go.AddComponent<Settings>();
            s.documentsFolder = Path.Combine(harness.RootFolder, "Documents");
            go.SetActive(true);
            return s;
        });
        return (harness, device, settings);
    }

    [Fact]
    public void A_change_writes_the_file_and_the_next_change_keeps_the_file_before_it_as_the_backup()
    {
        var (harness, device, settings) = NewSettings(2240);
        using var _ = harness;
        var path = device.Run(settings.GetPath);
        Assert.Equal(Path.Combine(harness.RootFolder, "Documents", "Lounge", "settings.json"), path);

        device.Run(() => settings.CurrentMusicVolume = 0.5f);
        // 0.5 is already the music volume of a new component, so the assignment changes nothing
        // and must not create a file.
        Assert.False(File.Exists(path));

        device.Run(() => settings.CurrentMusicVolume = 0.7f);
        Assert.True(File.Exists(path));
        var first = File.ReadAllText(path);
        // The line break and two spaces pin the file as indented text with the volume as a
        // top-level property.
        Assert.Contains(Environment.NewLine + "  \"CurrentMusicVolume\": 0.7", first);
        // The first write has no earlier file to keep, so no backup appears yet.
        Assert.False(File.Exists(path + ".bak"));

        device.Run(() => settings.CurrentPlayerName = "Ana");
        Assert.Equal(first, File.ReadAllText(path + ".bak"));
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        // The names are compared as a sequence, so their order in the file is pinned as well as
        // their presence.
        Assert.Equal(
            ["CurrentResolution", "CurrentFullScreenMode", "CurrentQualityLevel", "CurrentMasterVolume", "CurrentGameVolume",
             "CurrentMusicVolume", "CurrentVoiceVolume", "CurrentPlayerName", "CurrentVoiceDeviceName"],
            json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Ana", json.RootElement.GetProperty("CurrentPlayerName").GetString());
        Assert.Equal(1920, json.RootElement.GetProperty("CurrentResolution").GetProperty("width").GetInt32());

        // This equals the current resolution. Had it been saved, the file holding "Ana" would have
        // moved to the backup, which would then no longer equal the first text.
        device.Run(() => settings.CurrentResolution = new Resolution(1920, 1080, 60));
        Assert.Equal(first, File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void Load_restores_the_values_and_takes_the_backup_when_the_file_is_missing_or_unreadable()
    {
        var (harness, device, settings) = NewSettings(2241);
        using var _ = harness;
        var path = device.Run(settings.GetPath);
        // Two changes make two writes: the file ends with Low and 1280x720 at 144, the backup with
        // Low and still 1920x1080 at 60. The checks on the restored component rest on this order.
        device.Run(() =>
        {
            settings.CurrentQualityLevel = QualityLevel.Low;
            settings.CurrentResolution = new Resolution(1280, 720, 144);
        });

        var fresh = device.Run(() => new GameObject("Other").AddComponent<Settings>());
        fresh.documentsFolder = settings.documentsFolder;
        device.Run(fresh.Load);
        Assert.Equal(QualityLevel.Low, fresh.CurrentQualityLevel);
        Assert.Equal(new Resolution(1280, 720, 144), fresh.CurrentResolution);

        // Only the backup: it becomes the file, and it holds the state before the last change.
        File.Delete(path);
        var restored = device.Run(() => new GameObject("Restored").AddComponent<Settings>());
        restored.documentsFolder = settings.documentsFolder;
        device.Run(restored.Load);
        Assert.True(File.Exists(path));
        // The backup is moved into place, not copied, so it is gone afterwards.
        Assert.False(File.Exists(path + ".bak"));
        Assert.Equal(QualityLevel.Low, restored.CurrentQualityLevel);
        Assert.Equal(new Resolution(1920, 1080, 60), restored.CurrentResolution);

        // A file cut short while being written: the backup still holds the settings.
        device.Run(() => restored.CurrentMasterVolume = 0.25f);
        File.WriteAllText(path, "{\"CurrentMasterVol");
        var afterCrash = device.Run(() => new GameObject("AfterCrash").AddComponent<Settings>());
        afterCrash.documentsFolder = settings.documentsFolder;
        device.Run(afterCrash.Load);
        Assert.Equal(QualityLevel.Low, afterCrash.CurrentQualityLevel);
        // 0.25 was only in the truncated file. The backup was taken from the file before that
        // change, where the master volume was still 1.
        Assert.Equal(1f, afterCrash.CurrentMasterVolume);
    }

    [Fact]
    public void Load_without_any_file_leaves_the_new_values()
    {
        var (harness, device, settings) = NewSettings(2242);
        using var _ = harness;
        device.Run(settings.Load);
        Assert.Equal(new Resolution(1920, 1080, 60), settings.CurrentResolution);
        Assert.Equal(FullScreenMode.FullScreenWindow, settings.CurrentFullScreenMode);
        Assert.Equal(QualityLevel.High, settings.CurrentQualityLevel);
        Assert.Equal((1f, 1f, 0.5f, 1f), (settings.CurrentMasterVolume, settings.CurrentGameVolume, settings.CurrentMusicVolume, settings.CurrentVoiceVolume));
        Assert.Equal("", settings.CurrentPlayerName);
        // A Load that finds nothing must not write the defaults out either.
        Assert.False(File.Exists(device.Run(settings.GetPath)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_volume_that_cannot_be_stored_is_refused_and_the_last_good_file_stays(float bad)
    {
        var (harness, device, settings) = NewSettings(2244);
        using var _ = harness;
        var path = device.Run(settings.GetPath);
        // Two good changes leave 0.8 in the file and 0.7 in the backup. If the refused value
        // reached the disk, even as a repeated write of the old values, 0.8 would move to the
        // backup and the last check would fail.
        device.Run(() => settings.CurrentMusicVolume = 0.7f);
        device.Run(() => settings.CurrentMusicVolume = 0.8f);
        var good = File.ReadAllText(path);

        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => device.Run(() => settings.CurrentMasterVolume = bad));
        Assert.Equal(nameof(Settings.CurrentMasterVolume), refused.ParamName);
        Assert.Equal(1f, settings.CurrentMasterVolume);
        Assert.Equal(good, File.ReadAllText(path));
        Assert.Contains("0.7", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_save_that_fails_part_way_leaves_the_last_good_file_and_warns()
    {
        var (harness, device, settings) = NewSettings(2245);
        using var _ = harness;
        var path = device.Run(settings.GetPath);
        device.Run(() => settings.CurrentMusicVolume = 0.7f);
        var good = File.ReadAllText(path);
        // A folder where the backup belongs: the step that keeps the backup fails.
        Directory.CreateDirectory(path + ".bak");

        // The setter must not throw when its save fails; the failure shows only as a warning in
        // the log.
        device.Run(() => settings.CurrentPlayerName = "Ana");
        Assert.Equal(good, File.ReadAllText(path));
        Assert.True(device.Log.Contains("[Settings.Save] The settings could not be written", Lounge.Engine.Logging.LogLevel.Warning));
        // GetFiles lists files only, so the folder made above does not count. The failed save must
        // leave no .tmp file behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    /// <summary>
    /// Each row gives the available modes and the expected index, for a wanted mode of 1920x1080 at
    /// 60. An exact match wins over an earlier 59 or 120. Without one, 65 still counts as near 60
    /// and beats 120, but 66 does not, so the first mode of the right size is taken, 144 at index
    /// 0. With no mode of that size the answer is -1.
    /// </summary>
    public static TheoryData<Resolution[], int> Displays => new()
    {
        { [new(1920, 1080, 59)], 0 },
        { [new(1280, 720, 60), new(1920, 1080, 50), new(1920, 1080, 60)], 2 },
        { [new(1920, 1080, 120), new(1920, 1080, 59), new(1920, 1080, 60)], 2 },
        { [new(1920, 1080, 120), new(1920, 1080, 65)], 1 },
        { [new(1920, 1080, 144), new(1920, 1080, 66)], 0 },
        { [new(1280, 720, 60)], -1 },
    };

    /// <summary>
    /// No resolution is assigned here, so the match is made against the one a new component starts
    /// with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Displays))]
    public void The_best_match_prefers_the_exact_mode_then_a_rate_near_60_then_the_size(Resolution[] available, int expected)
    {
        var (harness, device, settings) = NewSettings(2243);
        using var _ = harness;
        settings.AvailableResolutions = available;
        Assert.Equal(expected, device.Run(settings.GetBestMatchIndexToAvailableResolutions));
    }
}
