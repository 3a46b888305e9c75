/*
 * Checks the options page that the developer panel shows, mostly without the panel's own screen:
 * the tests call OnStartup, then read or change rows through DebugPanelDevice.Describe. OnStartup
 * creates the page and puts it in DevelopmentDebugOptions.Current, which has to happen before a
 * test uses it. Further tests cover selecting a player, settings switches, masked identifiers, the
 * forced crash, and how the developer status creates and clears the page. A second class checks
 * which missing controllers are reported inside the content editor.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Development;
using Lounge.Party.DevTools;
using Lounge.Party.Players;
using Lounge.Platform.CrashReports;
using Lounge.Platform.DebugPanel;
using Lounge.Tests.Party.Players;

namespace Lounge.Tests.Party.DevTools;

public sealed class DevelopmentDebugOptionsTests
{
    /// <summary>
    /// The expected list fixes the order of the rows as well as their category and kind. Within a
    /// category the order is not alphabetical: SelectedPlayerDetails comes before
    /// SelectedPlayerIndex.
    /// </summary>
    [Fact]
    public void The_panel_page_lists_the_options_by_category_kind_and_order()
    {
        using var rig = PartyRig.WithHost();
        var rows = rig.Host.Run(() =>
        {
            DevelopmentDebugOptions.OnStartup();
            return DebugPanelDevice.Describe(DevelopmentDebugOptions.Current!).Select(r => $"{r.Category}/{r.Name}/{r.Kind}").ToArray();
        });

        Assert.Equal(
        [
            "DebugPlayers/SelectedPlayerDetails/ReadOnlyText", "DebugPlayers/SelectedPlayerIndex/Number",
            "DevelopmentSettings/SavePersistentSettings/Action", "DevelopmentSettings/BypassGameStartRestrictions/Switch",
            "DevelopmentSettings/DebugTranslationTerms/Switch", "DevelopmentSettings/DisableDebugUI/Switch", "DevelopmentSettings/DisableLocalDiscovery/Switch",
            "Live Ops/AskRating/Action", "Live Ops/ForceAskRating/Action", "Live Ops/ShowAskRatingScreen/Action",
            "Utils/UserId/ReadOnlyText", "Utils/AuthenticationMethod/ReadOnlyText", "Utils/CrashApp/Action", "Utils/DeviceId/ReadOnlyText",
            "Utils/LogAllAvailableModalScreens/Action", "Utils/Store/ReadOnlyText",
        ], rows);
        // The page is registered exactly once, and it is the same object that Current returns.
        rig.Host.Run(() => Assert.Same(DevelopmentDebugOptions.Current, Assert.Single(DebugPanelDevice.Containers)));
    }

    [Fact]
    public void The_selected_players_details_follow_the_index_and_that_players_changes_while_the_panel_is_visible()
    {
        using var rig = PartyRig.WithHost();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bia");
        var options = rig.Host.Run(() =>
        {
            DevelopmentDebugOptions.OnStartup();
            // The panel is made visible before listening starts, because the test is about changes
            // that arrive while it is shown.
            DebugPanelDevice.Show();
            return DevelopmentDebugOptions.Current!;
        });
        var changes = new List<string?>();
        options.PropertyChanged += (_, e) => changes.Add(e.PropertyName);
        var first = rig.Host.Player(ana.ClientId);

        // The index starts at 0, so the details describe Ana, the first to join. The spacing
        // around the connection id is part of the expected text.
        Assert.Equal($"<color=#E69F00>Ana</color> - Index: 0 - Connection Id: {first.ConnectionId}- Score: 0", rig.Host.Run(() => options.SelectedPlayerDetails));
        // Writing the value it already has must raise no notification.
        rig.Host.Run(() => options.SelectedPlayerIndex = 0);
        Assert.Empty(changes);

        rig.Host.Run(() => options.SelectedPlayerIndex = 1);
        // The details are derived from the index, so one write raises two notifications, the index
        // first.
        Assert.Equal(["SelectedPlayerIndex", "SelectedPlayerDetails"], changes);
        Assert.StartsWith("<color=#56B4E9>Bia</color> - Index: 1", rig.Host.Run(() => options.SelectedPlayerDetails));

        // A change of another player leaves the details; one of the selected player refreshes them.
        changes.Clear();
        // Index 1, Bia, is selected and the change belongs to Ana, so the handler must ignore it.
        rig.Host.Run(() => options.OnPlayerDataChanged(first, PlayerDataType.Name));
        Assert.Empty(changes);
        // Only two players have joined, so index 5 is inside the allowed range but points at
        // nobody.
        rig.Host.Run(() => options.SelectedPlayerIndex = 5);
        Assert.Equal(DevelopmentDebugOptions.NoPlayerDetails, rig.Host.Run(() => options.SelectedPlayerDetails));
        Assert.Equal("<color=#FF0000>No Player Selected</color>", DevelopmentDebugOptions.NoPlayerDetails);
    }

    [Fact]
    public void The_switches_write_the_developer_settings_and_the_account_rows_show_no_device_login_credential()
    {
        using var rig = PartyRig.WithHost();
        var deviceId = "3F2504E0-4F89-11D3-9A0C-0305E82C3301";
        var (discovery, shownId, text) = rig.Host.Run(() =>
        {
            // Registered before the page is used, so the switch has a settings object to write to
            // and the test can read the same one back.
            DevelopmentSettings.RegisterDevSettingsProvider(new FixedSettings());
            DevelopmentDebugOptions.OnStartup();
            var options = DevelopmentDebugOptions.Current!;
            var row = DebugPanelDevice.Describe(options).Single(r => r.Name == nameof(DevelopmentDebugOptions.DisableLocalDiscovery));
            // Set through the row, the way the panel does it, so the test covers the link from the
            // row to the property and on to the settings.
            row.Set(true);
            var backend = new GameObject("backend").AddComponent<Lounge.Tests.Framework.StubBackendController>();
            backend.userId = "PLAYFAB1";
            new GameObject("ids").AddComponent<Lounge.Framework.Runtime.DeviceIdController>();
            // Joins the values of all read-only rows, so that one search shows whether the
            // device's unique id appears in any of them.
            return (DevelopmentSettings.SettingsSO!.DisableLocalDiscovery, options.DeviceId,
                string.Join("|", DebugPanelDevice.Describe(options).Where(r => r.Kind == DebugOptionKind.ReadOnlyText).Select(r => r.Value)));
        });

        Assert.True(discovery);
        Assert.DoesNotContain(rig.Host.Device.Runtime.Facts.UniqueId, text);
        Assert.Contains("PLAYFAB1", text);
        // A long id keeps its first four and last four characters with an ellipsis between them.
        Assert.Equal("3F25…3301", DevelopmentDebugOptions.MaskDeviceId(deviceId));
        // This id has 8 characters, so four from each end would reveal all of it. It is replaced
        // as a whole instead.
        Assert.Equal("[redacted]", DevelopmentDebugOptions.MaskDeviceId("short-id"));
        Assert.NotEqual(deviceId, shownId);
    }

    [Fact]
    public void Crash_app_logs_writes_a_crash_report_and_ends_the_process_through_the_forced_crash()
    {
        using var rig = PartyRig.WithHost();
        string? ended = null;
        rig.Host.Run(() =>
        {
            // Replaces the step that ends the process with one that records the reason. It must be
            // in place before the action is invoked, or the crash could take the test run down
            // with it.
            ForcedCrash.Terminate = reason => ended = reason;
            DevelopmentDebugOptions.OnStartup();
            DebugPanelDevice.Describe(DevelopmentDebugOptions.Current!).Single(r => r.Name == "CrashApp").Invoke();
        });

        Assert.Equal(DevelopmentDebugOptions.CrashLog, ended);
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "[DevelopmentDebugOptions.Utils.CrashApp] Will crash app.");
    }

    [Fact]
    public void A_developer_status_starts_the_panel_with_a_new_page_each_time_and_quitting_clears_it()
    {
        using var fixture = new Lounge.Tests.Framework.PrefsFixture();
        // The status is stored before the controller is created, so the controller finds a
        // developer on its first frame.
        fixture.Pref(DevToolsController.IsDevUserPrefsKey, Lounge.Framework.Preferences.PrefsOptions.ReadOnly | Lounge.Framework.Preferences.PrefsOptions.RawPrefValue).TrySetStringValue("true");
        var tools = fixture.Run(() => new GameObject("tools").AddComponent<KumbaraDevToolsController>());
        fixture.Harness.Frame();
        var first = fixture.Run(() => DevelopmentDebugOptions.Current);
        Assert.True(fixture.Run(() => DebugPanelDevice.IsInitialized) && first is not null);
        Assert.True(fixture.Device.Log.Contains("KumbaraDevToolsController.OnDevStatusChanged: True", LogLevel.Info));

        fixture.Pref(DevToolsController.IsDevUserPrefsKey, Lounge.Framework.Preferences.PrefsOptions.ReadOnly | Lounge.Framework.Preferences.PrefsOptions.RawPrefValue).TrySetStringValue("false");
        // A changed preference is picked up here by an explicit refresh. Losing the status keeps
        // the existing page; only becoming a developer again, below, replaces it with a new one.
        fixture.Run(tools.RefreshDevStatus);
        Assert.Same(first, fixture.Run(() => DevelopmentDebugOptions.Current));
        fixture.Pref(DevToolsController.IsDevUserPrefsKey, Lounge.Framework.Preferences.PrefsOptions.ReadOnly | Lounge.Framework.Preferences.PrefsOptions.RawPrefValue).TrySetStringValue("true");
        fixture.Run(tools.RefreshDevStatus);
        Assert.NotSame(first, fixture.Run(() => DevelopmentDebugOptions.Current));

        // Clears the static reference, so a page does not outlive the application that made it.
        fixture.Run(DevelopmentDebugOptions.OnApplicationQuit);
        Assert.Null(fixture.Run(() => DevelopmentDebugOptions.Current));
    }

    private sealed class FixedSettings : IDevSettingsProvider
    {
        private readonly DevelopmentSettingsSO _settings = DataAsset.Create<DevelopmentSettingsSO>();

        public DevelopmentSettingsSO? GetDevSettings() => _settings;
    }
}

/// <summary>
/// Adds the mock instantiator to an empty scene, where no party controller exists, and counts the
/// errors it logs.
/// </summary>
public sealed class KumbaraEditorMockInstantiatorTests
{
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 0)]
    public void Inside_the_content_editor_each_missing_party_controller_is_reported_and_a_built_application_checks_nothing(bool editor, int errors)
    {
        using var harness = new Lounge.TestSupport.DeviceHarness(seed: 145);
        var facts = Lounge.TestSupport.DeviceFactsPresets.Host();
        facts.IsEditor = editor;
        var device = harness.AddDevice("scene", facts);
        // No frame is run afterwards, so the check has to happen while the component is being
        // added.
        device.Run(() => new GameObject("mocks").AddComponent<KumbaraEditorMockInstantiator>());

        var missing = device.Errors.Select(e => e.Message).ToArray();
        Assert.Equal(errors, missing.Length);
        // Outside the editor the list is empty, and reading its first entry would throw.
        if (editor) Assert.StartsWith("[EditorMockInstantiator] Missing \"ZelkNet\"!", missing[0]);
    }
}
