/*
 * Checks how a ZelkScreenConfiguration turns a template into a live screen, where that screen
 * lands among its siblings, and which opened and closed events come out. The usual path is to
 * start a UiFrameworkRig, register a template under a key, write the configuration as an asset and
 * instantiate it through a Future; screens placed in a scene are put on game objects by hand
 * instead. Frames pass when a test steps the rig, so assertions before and after a step tell
 * immediate effects from deferred ones. Results are read from the screen, the events the rig
 * recorded and the log.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.Services.Analytics;
using Lounge.Tests.Services;
using Lounge.UI.Screens;
using Kind = Lounge.UI.Screens.ZelkScreen.ScreenEventKind;

namespace Lounge.Tests.UI;

public sealed class ZelkScreenTests
{
    private static ZelkScreenConfiguration LoadConfig(UiFrameworkRig rig, string key, string json)
    {
        rig.WriteAsset(key, json);
        return AssetLoader.Load<ZelkScreenConfiguration>(key)!;
    }

    /// <summary>
    /// With frames left at 0 the future must already have succeeded when InstantiateScreen returns,
    /// which holds only for a template that is at hand; one still to be loaded by reference needs
    /// frames to pass first. The future's exception is the failure text, so a broken template shows
    /// its cause.
    /// </summary>
    private static ZelkScreen Instantiate(UiFrameworkRig rig, ZelkScreenConfiguration config, int frames = 0)
    {
        var future = new Future();
        config.InstantiateScreen(future, null);
        if (frames > 0) rig.Frame(frames);
        Assert.True(future.IsSuccessful, future.Exception?.ToString());
        return config.ScreenInstance!;
    }

    [Fact]
    public void Screens_created_from_their_configurations_go_behind_when_regular_and_in_front_otherwise()
    {
        using var rig = new UiFrameworkRig();
        foreach (var (name, kind) in new[] { ("regular", ScreenKind.Regular), ("modal", ScreenKind.Modal), ("top", ScreenKind.AlwaysOnTop), ("topModal", ScreenKind.ModalAlwaysOnTop) })
        {
            TestBlueprints.Register("bp/" + name, "screens/" + name);
            LoadConfig(rig, "screens/" + name, TestBlueprints.Config(name, kind, blueprint: "bp/" + name));
        }
        var main = rig.Controller.MainCanvas!.Transform;
        var top = rig.Controller.AlwaysOnTopCanvas!.Transform;
        // Because the modal is made first, creation order alone would leave it at index 0. Finding
        // the regular screen at 0 and the modal at 1 proves that regular screens are put behind.
        var first = Instantiate(rig, AssetLoader.Load<ZelkScreenConfiguration>("screens/modal")!);
        var regular = Instantiate(rig, AssetLoader.Load<ZelkScreenConfiguration>("screens/regular")!);
        var alwaysOnTop = Instantiate(rig, AssetLoader.Load<ZelkScreenConfiguration>("screens/top")!);
        var topModal = Instantiate(rig, AssetLoader.Load<ZelkScreenConfiguration>("screens/topModal")!);

        Assert.Same(main, first.Transform.Parent);
        Assert.Same(main, regular.Transform.Parent);
        Assert.Equal(0, regular.Transform.GetSiblingIndex());
        Assert.Equal(1, first.Transform.GetSiblingIndex());
        Assert.Same(top, alwaysOnTop.Transform.Parent);
        Assert.Equal(top.ChildCount - 1, topModal.Transform.GetSiblingIndex());
        foreach (var screen in new[] { first, regular, alwaysOnTop, topModal })
        {
            Assert.True(screen.InstantiatedInRuntime);
            Assert.True(screen.Initialized);
            Assert.True(screen.GameObject.ActiveInHierarchy);
            Assert.Equal(1, ((TestScreen)screen).EnabledTasks);
        }
        Assert.Equal([("modal", Kind.Opened), ("regular", Kind.Opened), ("top", Kind.Opened), ("topModal", Kind.Opened)], rig.ScreenEvents);
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// closedReported is true when the kind is modal or the configuration forces events. A regular
    /// screen thus reports only Opened by default, and Opened then Closed with force set.
    /// </summary>
    [Theory]
    [InlineData(ScreenKind.Regular, false, false)]
    [InlineData(ScreenKind.AlwaysOnTop, false, false)]
    [InlineData(ScreenKind.Regular, true, true)]
    [InlineData(ScreenKind.Modal, false, true)]
    [InlineData(ScreenKind.ModalAlwaysOnTop, false, true)]
    public void Closing_is_reported_for_modal_kinds_and_forced_events_and_the_screen_goes(ScreenKind kind, bool force, bool closedReported)
    {
        using var rig = new UiFrameworkRig();
        TestBlueprints.Register("bp", "screens/s");
        var screen = Instantiate(rig, LoadConfig(rig, "screens/s", TestBlueprints.Config("S", kind, blueprint: "bp", force: force)));
        rig.Controller.RemovePanel(screen, true);
        rig.Frame();

        Assert.False(screen.Initialized);
        Assert.True(screen.IsDestroyed);
        var expected = closedReported ? new[] { ("S", Kind.Opened), ("S", Kind.Closed) } : [("S", Kind.Opened)];
        Assert.Equal(expected, rig.ScreenEvents);
    }

    [Fact]
    public void A_template_loaded_by_reference_arrives_in_a_later_frame_and_later_screens_need_no_loading()
    {
        using var rig = new UiFrameworkRig();
        var builds = 0;
        // The builder runs when the reference is loaded, not here, so it may load a configuration
        // asset that is written further down. The counter shows that the built template is kept:
        // two screens come from one build.
        ScreenBlueprints.Register("remote/bp", root =>
        {
            builds++;
            root.AddComponent<RectTransform>();
            root.AddComponent<TestScreen>().ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>("screens/r");
        });
        var config = LoadConfig(rig, "screens/r", TestBlueprints.Config("R", ScreenKind.Regular, assetReference: "remote/bp"));
        var future = new Future();
        config.InstantiateScreen(future, null);
        Assert.False(future.IsFinished);
        rig.Frame();
        Assert.True(future.IsSuccessful);
        var first = config.ScreenInstance;

        // No frames are passed here, so success inside the helper means the second screen was made
        // from the loaded template at once.
        var second = Instantiate(rig, config);
        Assert.NotSame(first, second);
        Assert.Same(second, config.GetScreenInstance());
        Assert.Equal(1, builds);
        Assert.Equal(2, rig.Controller.MainCanvas!.Transform.ChildCount);
    }

    [Fact]
    public void A_direct_template_wins_over_the_reference_and_is_used_in_the_same_call()
    {
        using var rig = new UiFrameworkRig();
        TestBlueprints.Register("direct", "screens/d");
        // This builder throws if it is ever run, and the frame stepped below lets a mistaken late
        // load come up before the log is checked for errors.
        ScreenBlueprints.Register("never", _ => throw new InvalidOperationException("must not load"));
        var config = LoadConfig(rig, "screens/d", TestBlueprints.Config("D", ScreenKind.Regular, blueprint: "direct", assetReference: "never"));
        Instantiate(rig, config);
        rig.Frame();
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// The rows cover a reference nobody registered, a direct key nobody registered, and a template
    /// that builds but holds no screen component. Each must finish the future as failed rather than
    /// leave it open.
    /// </summary>
    [Theory]
    [InlineData("", "missing/bp", "no screen blueprint arrived for \"missing/bp\"")]
    [InlineData("unregistered", "", "no screen blueprint arrived for \"unregistered\"")]
    [InlineData("bare", "", "the blueprint \"bare\" carries no screen")]
    public void A_template_that_cannot_be_had_ends_in_the_future_with_the_reason(string blueprint, string reference, string reason)
    {
        using var rig = new UiFrameworkRig();
        ScreenBlueprints.Register("bare", root => root.AddComponent<RectTransform>());
        var config = LoadConfig(rig, "screens/bad", TestBlueprints.Config("Bad", ScreenKind.Regular, blueprint, reference));
        var future = new Future();
        config.InstantiateScreen(future, null);
        rig.Frame();

        Assert.True(future.IsFinished);
        Assert.False(future.IsSuccessful);
        // The name after the dot is the last part of the asset key, "bad", and not the configured
        // screen name "Bad".
        Assert.Equal("[ZelkScreenConfiguration.bad] An exception occurred once the screen blueprint was loaded: " + reason, future.Exception!.Message);
        Assert.NotNull(future.Exception.InnerException);
        Assert.Null(config.ScreenInstance);
    }

    [Fact]
    public void A_configuration_that_ignores_the_automatic_opened_event_opens_silently()
    {
        using var rig = new UiFrameworkRig();
        TestBlueprints.Register("bp", "screens/q");
        var screen = Instantiate(rig, LoadConfig(rig, "screens/q", TestBlueprints.Config("Quiet", ScreenKind.Modal, blueprint: "bp", ignoreOpened: true)));
        Assert.Empty(rig.ScreenEvents);
        // The setting holds back only the automatic event, so one triggered by hand is still
        // recorded.
        screen.TriggerScreenEvent(Kind.Opened);
        Assert.Equal([("Quiet", Kind.Opened)], rig.ScreenEvents);
    }

    [Fact]
    public void A_scene_placed_screen_without_configuration_reports_both_events_under_its_class_name()
    {
        using var rig = new UiFrameworkRig();
        var go = new GameObject("placed");
        // The object stays inactive until _enableOnStart is set, so the screen's start step in the
        // next frame finds the final value.
        go.SetActive(false);
        var screen = go.AddComponent<TestScreen>();
        screen._enableOnStart = true;
        // This one does not set _enableOnStart, so it is still uninitialized after the frame and
        // is enabled by hand; its two calls must add no events.
        var quiet = new GameObject("quiet").AddComponent<TestScreen>();
        quiet.triggerAnalyticsEvents = false;
        go.SetActive(true);
        rig.Frame();
        Assert.True(screen.Initialized);
        Assert.False(quiet.Initialized);
        quiet.OnUIEnabled(null);
        quiet.OnUIDisabled();

        // The start step has already enabled this screen, so the repeated call must change
        // nothing: EnabledTasks stays 1 and only one Opened is recorded.
        screen.OnUIEnabled(null);
        screen.OnUIDisabled();
        Assert.False(screen.IsDestroyed);
        screen.OnUIDisabled();

        Assert.Equal([("TestScreen", Kind.Opened), ("TestScreen", Kind.Closed)], rig.ScreenEvents);
        Assert.Equal(1, screen.EnabledTasks);
        Assert.Equal(["[ZelkScreen.OnUIDisabled] [TestScreen] Trying to DeInitialize screen twice! That's not supposed to happen. Ignoring event."],
            rig.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_runtime_screen_has_its_own_canvas_switched_off_by_its_start_step()
    {
        using var rig = new UiFrameworkRig();
        TestBlueprints.Register("bp", "screens/c", withCanvas: true);
        var screen = Instantiate(rig, LoadConfig(rig, "screens/c", TestBlueprints.Config("C", ScreenKind.Regular, blueprint: "bp")));
        // Right after creation the canvas is still on; the start step in the next frame turns it
        // off while the screen stays initialized.
        Assert.True(screen.Canvas!.Enabled);
        rig.Frame();
        Assert.False(screen.Canvas.Enabled);
        Assert.True(screen.Initialized);
    }

    [Fact]
    public void The_late_group_enable_happens_once_in_the_first_frame_after_creation()
    {
        using var rig = new UiFrameworkRig();
        var go = new GameObject("late");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var screen = go.AddComponent<TestScreen>();
        screen._lateCanvasGroupAutoEnable = true;
        screen._canvasGroup = group;
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        rig.Frame();
        Assert.Equal(1f, group.Alpha);
        // Alpha is put back to 0 by hand so that a second automatic enable would show; two more
        // frames must leave it alone.
        group.Alpha = 0;
        rig.Frame(2);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_blueprint_type_is_looked_up_by_its_full_name()
    {
        using var rig = new UiFrameworkRig();
        var config = LoadConfig(rig, "screens/t", TestBlueprints.Config("T", ScreenKind.Regular));
        // No template is registered in this test, so the type has to come from the configuration's
        // own data. The comparison is case-sensitive, as the lower-case namespace fails.
        Assert.Equal(typeof(TestScreen), config.GetScreenBlueprintType());
        Assert.True(config.IsScreenBlueprintOfType("Lounge.Tests.UI.TestScreen"));
        Assert.False(config.IsScreenBlueprintOfType("lounge.tests.ui.TestScreen"));
    }

    [Fact]
    public void Analytics_reports_screen_views_and_the_screen_below_again_when_a_modal_closes()
    {
        RecordingAnalyticsService? service = null;
        // The service is made in a callback while the rig is being built, which is why the
        // variable is declared first and filled from inside.
        using var rig = new UiFrameworkRig(beforeBuild: () => service = UiFrameworkRig.AddAnalytics());
        TestBlueprints.Register("bp/menu", "screens/menu");
        TestBlueprints.Register("bp/popup", "screens/popup");
        Instantiate(rig, LoadConfig(rig, "screens/menu", TestBlueprints.Config("Menu", ScreenKind.Regular, blueprint: "bp/menu")));
        var popup = Instantiate(rig, LoadConfig(rig, "screens/popup", TestBlueprints.Config("Popup", ScreenKind.Modal, blueprint: "bp/popup")));
        popup.OnUIDisabled();

        var views = service!.Events.Where(e => e.Name == AbstractAnalyticsService.ScreenViewEvent)
            .Select(e => (string)e.Parameters![AbstractAnalyticsService.ScreenNameParameter]!).ToArray();
        // Opening gives Menu and then Popup; closing the popup reports Menu again although that
        // screen was not reopened.
        Assert.Equal(["Menu", "Popup", "Menu"], views);
    }
}
