/*
 * Drives the developer options panel on a simulated host with key presses and button clicks, and
 * reads back the rows, values and terms it shows. Start registers the settings, creates the
 * options page unless the user is no developer, adds the panel and runs a frame. It returns a
 * Panel wrapper that reads engine objects through the host's Run and steps frames after input. The
 * tests cover opening and closing by build type, editing options through their rows, and a page
 * that is registered while the panel is already open.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Framework.Development;
using Lounge.Party.DevTools;
using Lounge.Platform.DebugPanel;
using Lounge.Tests.Party.Players;
using Lounge.UI.Controls;

namespace Lounge.Tests.Party.DevTools;

public sealed class DeveloperOptionsPanelTests
{
    /// <summary>
    /// Hands out one settings object for its whole life, so a switch written through the panel is
    /// seen by later reads of the settings.
    /// </summary>
    private sealed class FixedSettings : IDevSettingsProvider
    {
        private readonly DevelopmentSettingsSO _settings = DataAsset.Create<DevelopmentSettingsSO>();

        public DevelopmentSettingsSO? GetDevSettings() => _settings;
    }

    private sealed class Panel(PartyRig rig, DeveloperOptionsPanel panel)
    {
        public DeveloperOptionsPanel Behaviour => panel;

        public bool IsOpen => rig.Host.Run(() => panel.IsOpen);

        /// <summary>
        /// Holds the key for one frame and releases it for another, so each call takes two frames
        /// and the next call starts from a released key.
        /// </summary>
        public void PressKey(Key key = DeveloperOptionsPanel.ToggleKey)
        {
            var input = rig.Host.Device.Runtime.Input;
            input.SetKey(key, true);
            rig.Harness.Frame();
            input.SetKey(key, false);
            rig.Harness.Frame();
        }

        /// <summary>
        /// Null when the row has no value text. An option name without exactly one row throws in
        /// Row.
        /// </summary>
        public string? Value(string option) => rig.Host.Run(() => Row(option).Value?.Content);

        public string? SwitchTerm(string option) => rig.Host.Run(() => Row(option).SwitchLabel?.Term);

        /// <summary>Clicks a button of the option's row, as the pointer does.</summary>
        public void Click(string option, string button)
        {
            rig.Host.Run(() =>
            {
                // Rows and buttons are found by their object names, inactive ones included, so
                // renaming an object in the panel makes First throw here.
                var line = panel.Transform.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == option);
                line.GetComponentsInChildren<ZelkButton>(true).First(b => b.GameObject.Name == button).TriggerPointerClickAction();
            });
            // The frame gives the panel a chance to redraw before the test reads a value.
            rig.Harness.Frame();
        }

        public string[] Texts => rig.Host.Run(() => panel.Transform.GetComponentsInChildren<Lounge.Engine.UI.Typography.Text>(true).Select(t => t.Content).ToArray());

        private DeveloperOptionsPanel.OptionRow Row(string option) => panel.Rows.Single(r => r.Option.Name == option);
    }

    /// <summary>
    /// With developer false the debug panel device is not initialized and no options page exists,
    /// which is how a user who is no developer looks to the panel.
    /// </summary>
    private static Panel Start(PartyRig rig, bool developmentBuild, bool developer = true)
    {
        var panel = rig.Host.Run(() =>
        {
            DevelopmentSettings.RegisterDevSettingsProvider(new FixedSettings());
            if (developer)
            {
                DebugPanelDevice.Initialize();
                DevelopmentDebugOptions.OnStartup();
            }
            var behaviour = new GameObject("dev panel").AddComponent<DeveloperOptionsPanel>();
            // Set in the same Run as the component's creation and before the first frame, so the
            // panel's first update already sees the chosen build type.
            behaviour._isDevelopmentBuild = developmentBuild;
            return behaviour;
        });
        rig.Harness.Frame();
        return new Panel(rig, panel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_starts_closed_and_only_a_development_build_opens_and_closes_it_on_its_key(bool developmentBuild)
    {
        using var rig = PartyRig.WithHost();
        var panel = Start(rig, developmentBuild);
        Assert.False(panel.IsOpen);
        Assert.False(rig.Host.Run(() => DebugPanelDevice.IsVisible));

        // A key other than the toggle key must leave the panel closed in both kinds of build.
        panel.PressKey(Key.F8);
        Assert.False(panel.IsOpen);

        panel.PressKey();
        Assert.Equal(developmentBuild, panel.IsOpen);
        Assert.Equal(developmentBuild, rig.Host.Run(() => DebugPanelDevice.IsVisible));
        // Open is called directly as well: in a development build the panel is already open and
        // stays so, in the other it must refuse even without the key.
        rig.Host.Run(panel.Behaviour.Open);
        Assert.Equal(developmentBuild, panel.IsOpen);

        panel.PressKey();
        Assert.False(panel.IsOpen);
        Assert.False(rig.Host.Run(() => DebugPanelDevice.IsVisible));
        // The search includes inactive objects, so an empty result means that closing removes the
        // panel's content and does not merely hide it. In the other build it shows that nothing
        // was ever built.
        Assert.Empty(rig.Host.Run(() => panel.Behaviour.Transform.GetComponentsInChildren<RectTransform>(true)));
    }

    [Fact]
    public void The_open_panel_lists_every_option_with_its_value_and_changes_switches_numbers_and_runs_actions()
    {
        using var rig = PartyRig.WithHost();
        rig.JoinPhone("Ana");
        var panel = Start(rig, developmentBuild: true);
        panel.PressKey();

        // The names are compared as ordered arrays, so the panel must show the options in the
        // order Describe gives them.
        var page = rig.Host.Run(() => DebugPanelDevice.Describe(DevelopmentDebugOptions.Current!).Select(o => o.Name).ToArray());
        Assert.Equal(page, rig.Host.Run(() => panel.Behaviour.Rows.Select(r => r.Option.Name).ToArray()));
        Assert.Contains("DebugPlayers", panel.Texts);
        Assert.Contains("Live Ops", panel.Texts);

        // Two clicks cover both directions whatever the starting value is, and leave the setting
        // as it was.
        for (var click = 0; click < 2; click++)
        {
            var before = rig.Host.Run(() => DevelopmentSettings.SettingsSO!.DebugTranslationTerms);
            Assert.Equal(before ? DeveloperOptionsPanel.OnTerm : DeveloperOptionsPanel.OffTerm, panel.SwitchTerm(nameof(DevelopmentDebugOptions.DebugTranslationTerms)));
            panel.Click(nameof(DevelopmentDebugOptions.DebugTranslationTerms), "Switch");
            Assert.Equal(!before, rig.Host.Run(() => DevelopmentSettings.SettingsSO!.DebugTranslationTerms));
            Assert.Equal(before ? DeveloperOptionsPanel.OffTerm : DeveloperOptionsPanel.OnTerm, panel.SwitchTerm(nameof(DevelopmentDebugOptions.DebugTranslationTerms)));
        }

        // The number stays in its range, and the details follow the chosen player.
        Assert.Equal("0", panel.Value(nameof(DevelopmentDebugOptions.SelectedPlayerIndex)));
        Assert.Contains("Ana", panel.Value(nameof(DevelopmentDebugOptions.SelectedPlayerDetails)));
        // The index is already 0, so a decrease must leave it there.
        panel.Click(nameof(DevelopmentDebugOptions.SelectedPlayerIndex), "Decrease");
        Assert.Equal("0", panel.Value(nameof(DevelopmentDebugOptions.SelectedPlayerIndex)));
        // Nine increases from 0 would reach 9, but the value stops at 7, the top of the range.
        // Only Ana has joined, so index 7 has no player and the details fall back to the text for
        // no selection.
        for (var i = 0; i < 9; i++) panel.Click(nameof(DevelopmentDebugOptions.SelectedPlayerIndex), "Increase");
        Assert.Equal("7", panel.Value(nameof(DevelopmentDebugOptions.SelectedPlayerIndex)));
        Assert.Equal(DevelopmentDebugOptions.NoPlayerDetails, panel.Value(nameof(DevelopmentDebugOptions.SelectedPlayerDetails)));

        Assert.Equal(rig.Host.Run(() => Lounge.Services.Backend.GameConfigController.CurrentStore.ToString()), panel.Value(nameof(DevelopmentDebugOptions.Store)));
        // The action has no visible result to compare. The check that follows looks for errors
        // logged on the host device.
        panel.Click(nameof(DevelopmentDebugOptions.LogAllAvailableModalScreens), "Run");
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void Without_an_options_page_the_panel_says_the_user_is_no_developer_until_a_page_is_registered()
    {
        using var rig = PartyRig.WithHost();
        var panel = Start(rig, developmentBuild: true, developer: false);
        panel.PressKey();

        Assert.True(panel.IsOpen);
        Assert.Empty(rig.Host.Run(() => panel.Behaviour.Rows));
        Assert.Contains(DeveloperOptionsPanel.NoPagesTerm, Terms(rig, panel));

        // The user turns out a developer while the panel is open: the page appears in it.
        rig.Host.Run(DevelopmentDebugOptions.OnStartup);
        // Registering the page does not redraw the panel by itself in this test; the frame lets
        // the open panel pick the page up.
        rig.Harness.Frame();
        Assert.Contains(rig.Host.Run(() => panel.Behaviour.Rows), r => r.Option.Name == nameof(DevelopmentDebugOptions.UserId));
        Assert.DoesNotContain(DeveloperOptionsPanel.NoPagesTerm, Terms(rig, panel));
    }

    /// <summary>
    /// Labels that are already destroyed are filtered out, so a message the panel has just replaced
    /// does not count as shown.
    /// </summary>
    private static string[] Terms(PartyRig rig, Panel panel) => rig.Host.Run(() =>
        panel.Behaviour.Transform.GetComponentsInChildren<Lounge.UI.Helpers.LocalizedLabel>(true).Where(l => !l.GameObject.IsDestroyed).Select(l => l.Term).ToArray());
}
