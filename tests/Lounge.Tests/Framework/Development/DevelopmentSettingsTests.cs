/*
 * Checks how the development settings are put together from a data asset held by a
 * DevSettingsController and an optional config.json in the device's persistent data folder. A
 * typical test plants the file, calls AddProvider inside the device's Run, then reads
 * DevelopmentSettings.SettingsSO, and looks at the log and the folder once Run has returned. The
 * order matters, because the file has to be in place before the settings are first read. Tests
 * build their own DeviceHarness, so each has its own devices, and two of its devices meet only
 * when they are given the same folder.
 */
using System.ComponentModel;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Development;
using Lounge.TestSupport;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Framework.Development;

public sealed class DevelopmentSettingsTests
{
    /// <summary>
    /// The comparison is made on text, so the order of members, the indent and the number format
    /// all count here, not just the values. LoadSettingsFromPersistentPath is absent because the
    /// writer leaves it out, although the asset does have that switch.
    /// </summary>
    private const string DefaultFile = """
        {
          "UseStagingUrl": false,
          "ClearCacheOnEditor": true,
          "UseCustomContentHostUrl": false,
          "CustomContentHostUrl": "http://127.0.0.1:8000",
          "BypassGameStartRestrictions": false,
          "DisableLocalDiscovery": true,
          "DisableDebugUI": false,
          "DebugTranslationTerms": false,
          "ForceUserFirstSession": false,
          "ServerAsHost": false,
          "EmulateMobileCanvas": false,
          "DrawMobileCanvasOnDisplay2": false,
          "MobileCanvasScreenAlignment": "LowerRight",
          "MobileCanvasScreenSizeX": 0.2,
          "MobileCanvasScreenSizeY": 0.5,
          "EnableClientAndServer": true,
          "LogAddressables": false,
          "AllowDebugOnRelease": false,
          "DisableSteamworks": false
        }
        """;

    /// <summary>
    /// Registers a provider and returns the asset it holds. The object is inactive while the
    /// component is added, so DevSettings is already assigned when the component wakes on
    /// SetActive(true). For the same reason adjust runs on the asset before the controller sees it,
    /// and a switch changed there counts from the first read.
    /// </summary>
    private static DevelopmentSettingsSO AddProvider(Action<DevelopmentSettingsSO>? adjust = null)
    {
        var asset = DataAsset.Create<DevelopmentSettingsSO>("DevelopmentSettings");
        adjust?.Invoke(asset);
        var go = new GameObject("dev");
        go.SetActive(false);
        go.AddComponent<DevSettingsController>().DevSettings = asset;
        go.SetActive(true);
        return asset;
    }

    /// <summary>
    /// Tests plant their file at this path and look for it here afterwards. It depends on the
    /// device, so it has to be asked for each one.
    /// </summary>
    private static string ConfigPath(TestDevice d) => Path.Combine(d.Runtime.Facts.PersistentDataPath, "config.json");

    [Fact]
    public void A_new_asset_writes_the_file_members_in_order_with_two_space_indents()
    {
        using var harness = new DeviceHarness(seed: 906);
        var text = harness.AddDevice("d").Run(() => DevelopmentSettingsFile.Write(new DevelopmentSettingsSO()));
        // Line endings are made equal on both sides, because those of the raw literal follow the
        // source file and those of the writer may differ.
        Assert.Equal(DefaultFile.ReplaceLineEndings("\n"), text.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Shows which members of the file are taken over. UseStagingUrl and MobileCanvasScreenSizeX
    /// are in the file with new values, yet keep false and 0.2, while the two switches, the address
    /// and the alignment change.
    /// </summary>
    [Fact]
    public void The_file_sets_only_the_settable_switches_and_the_content_address_keeps_the_editor_set_asset()
    {
        using var harness = new DeviceHarness(seed: 900);
        var d = harness.AddDevice("d");
        // The unusual entries are deliberate: "upperleft" shows that enum names match whatever
        // their case, and the unknown array member and "name" must be passed over without making
        // the file count as damaged.
        File.WriteAllText(ConfigPath(d), """
            { "UseStagingUrl": true, "BypassGameStartRestrictions": true, "CustomContentHostUrl": "http://127.0.0.1:9000",
              "MobileCanvasScreenAlignment": "upperleft", "MobileCanvasScreenSizeX": 0.9, "ServerAsHost": true,
              "EmulateMobileCanvas": true, "UnknownMember": [1, 2], "name": "config" }
            """);
        d.Run(() =>
        {
            var editorSet = AddProvider();
            var current = DevelopmentSettings.SettingsSO!;

            // Loading a file yields a separate settings object, so the asset set in the editor is
            // not overwritten. The controller still holds that asset afterwards, and a second read
            // returns the object from the first read instead of loading again.
            Assert.NotSame(editorSet, current);
            Assert.True(current.BypassGameStartRestrictions);
            Assert.False(current.UseStagingUrl);
            Assert.Equal("http://127.0.0.1:9000", current.CustomContentHostUrl);
            Assert.Equal(TextAnchor.UpperLeft, current.MobileCanvasScreenAlignment);
            Assert.Equal(0.2f, current.MobileCanvasScreenSizeX);
            Assert.True(current.EmulateMobileCanvas);
            Assert.Same(editorSet, DevSettingsController.Instance!.DevSettings);
            Assert.Same(current, DevelopmentSettings.SettingsSO);
        });
        Assert.True(d.Log.Contains("[DevelopmentSettings.TryLoadPersistentDevelopmentSettings] Loaded DevelopmentSettingsSO at path " + ConfigPath(d), LogLevel.Info));
        d.AssertNoErrors();
    }

    [Fact]
    public void With_loading_from_the_data_folder_off_the_file_is_not_read()
    {
        using var harness = new DeviceHarness(seed: 901);
        var d = harness.AddDevice("d");
        File.WriteAllText(ConfigPath(d), """{ "DisableDebugUI": true }""");
        d.Run(() =>
        {
            // The flag has to go through adjust, since it decides whether the file is looked at
            // and must be off before the first read. DisableDebugUI then keeps its default of
            // false although the file says true.
            var editorSet = AddProvider(a => a._loadSettingsFromPersistentPath = false);
            Assert.Same(editorSet, DevelopmentSettings.SettingsSO);
            Assert.False(DevelopmentSettings.SettingsSO!.DisableDebugUI);
        });
        Assert.False(d.Log.Contains("TryLoadPersistentDevelopmentSettings"));
    }

    /// <summary>
    /// Four kinds of damage are covered: broken syntax, a value of the wrong type, an unknown enum
    /// name and a root that is not an object. A literal null or mere white space counts as empty,
    /// not as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ broken", true)]
    [InlineData("""{ "DisableDebugUI": "yes" }""", true)]
    [InlineData("""{ "MobileCanvasScreenAlignment": "Sideways" }""", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("null", false)]
    [InlineData("   ", false)]
    public void A_damaged_file_is_logged_and_moved_aside_and_an_empty_one_is_left_and_the_defaults_stand(string contents, bool damaged)
    {
        using var harness = new DeviceHarness(seed: 902);
        var d = harness.AddDevice("d");
        var path = ConfigPath(d);
        File.WriteAllText(path, contents);
        d.Run(() =>
        {
            var editorSet = AddProvider();
            Assert.Same(editorSet, DevelopmentSettings.SettingsSO);
        });

        // The pattern leaves the suffix open, because only the part up to "corrupt-" is fixed.
        var aside = Directory.GetFiles(d.Runtime.Facts.PersistentDataPath, "config.json.corrupt-*");
        if (damaged)
        {
            // Exactly one copy with unchanged contents, and no file at the old path, shows that
            // the file was moved and that nothing in it was lost.
            Assert.Equal(contents, File.ReadAllText(Assert.Single(aside)));
            Assert.False(File.Exists(path));
            Assert.True(d.Log.Contains($"[DevelopmentSettings.TryLoadPersistentDevelopmentSettings] Could not load DevelopmentSettingsSO at path {path}: ", LogLevel.Warning));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Equal(contents, File.ReadAllText(path));
            Assert.False(d.Log.Contains("Could not load"));
        }
        // This holds for the damaged rows too, since they are logged as warnings and not as
        // errors.
        d.AssertNoErrors();
    }

    [Fact]
    public void A_switch_raises_its_change_once_on_the_asset_and_on_the_static_event_and_not_for_the_same_value()
    {
        using var harness = new DeviceHarness(seed: 903);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            AddProvider();
            var settings = DevelopmentSettings.SettingsSO!;
            var onAsset = new List<string?>();
            var onStatic = new List<(object?, string?)>();
            settings.PropertyChanged += (_, e) => onAsset.Add(e.PropertyName);
            // The handler is kept in a variable so that the very same delegate can be taken off
            // the static event at the end.
            PropertyChangedEventHandler repeat = (s, e) => onStatic.Add((s, e.PropertyName));
            DevelopmentSettings.PropertyChanged += repeat;

            // Two silent cases share one assertion. DisableDebugUI is already false, so nothing
            // changes, while the address really does change from its default but raises no event.
            settings.DisableDebugUI = false;
            settings.CustomContentHostUrl = "http://127.0.0.1:1";
            Assert.Empty(onAsset);

            settings.DisableDebugUI = true;
            Assert.Equal(["DisableDebugUI"], onAsset);
            // The static event passes on the settings object as sender, so a subscriber can tell
            // which object changed.
            Assert.Equal([(settings, "DisableDebugUI")], onStatic);
            DevelopmentSettings.PropertyChanged -= repeat;
        });
    }

    [Fact]
    public void Saving_writes_the_current_settings_and_the_next_run_reads_them_back()
    {
        using var harness = new DeviceHarness(seed: 904);
        var folder = Path.Combine(harness.RootFolder, "shared");
        // Both devices get the same data folder, so the second one stands for the next run of the
        // program and finds what the first one saved.
        var first = harness.AddDevice("first", new DeviceFacts { PersistentDataPath = folder });
        first.Run(() =>
        {
            AddProvider();
            DevelopmentSettings.SettingsSO!.DisableLocalDiscovery = false;
            DevelopmentSettings.SettingsSO!.MobileCanvasScreenAlignment = TextAnchor.MiddleCenter;
            DevelopmentSettings.SavePersistentDevelopmentSettings();
        });
        var path = Path.Combine(folder, "config.json");
        Assert.True(first.Log.Contains("[DevelopmentSettings] Saved Persistent DevelopmentSettingsSO at path " + path, LogLevel.Info));
        // The alignment is stored by name and not by number, which keeps the file readable and
        // independent of the enum's order.
        Assert.Contains("\"MobileCanvasScreenAlignment\": \"MiddleCenter\"", File.ReadAllText(path));

        var second = harness.AddDevice("second", new DeviceFacts { PersistentDataPath = folder });
        second.Run(() =>
        {
            AddProvider();
            // The second device has a fresh asset whose default is true, so false can only have
            // come from the saved file.
            Assert.False(DevelopmentSettings.SettingsSO!.DisableLocalDiscovery);
            Assert.Equal(TextAnchor.MiddleCenter, DevelopmentSettings.SettingsSO.MobileCanvasScreenAlignment);
        });
    }

    [Fact]
    public void Without_a_provider_the_settings_are_none_with_an_error_and_a_later_read_finds_the_provider()
    {
        using var harness = new DeviceHarness(seed: 905);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // A read that finds no provider gives null and is not remembered, which is why the
            // read after AddProvider succeeds. Saving in between has no settings to write, so it
            // logs an error and creates no file.
            Assert.Null(DevelopmentSettings.SettingsSO);
            DevelopmentSettings.SavePersistentDevelopmentSettings();
            var asset = AddProvider();
            Assert.Same(asset, DevelopmentSettings.SettingsSO);
        });
        Assert.True(d.Log.Contains("[DevelopmentSettings] No IDevSettingsProvider registered. Returning null...", LogLevel.Error));
        Assert.True(d.Log.Contains("[DevelopmentSettings] Could not save Persistent DevelopmentSettingsSO at path ", LogLevel.Error));
        Assert.False(File.Exists(ConfigPath(d)));
    }

    [Fact]
    public void The_data_asset_holds_every_switch_and_reads_the_non_settable_ones_too()
    {
        using var harness = new DeviceHarness(seed: 907);
        // Reads straight into the asset type, without the filter that applies to config.json.
        // UseStagingUrl therefore becomes true here, while the same entry in the file is ignored.
        var asset = harness.AddDevice("d").Run(() => System.Text.Json.JsonSerializer.Deserialize<DevelopmentSettingsSO>(
            """{ "UseStagingUrl": true, "LoadSettingsFromPersistentPath": false, "MobileCanvasScreenSizeY": 0.75 }"""));
        Assert.NotNull(asset);
        Assert.True(asset.UseStagingUrl);
        Assert.False(asset.LoadSettingsFromPersistentPath);
        Assert.Equal(0.75f, asset.MobileCanvasScreenSizeY);
    }
}
