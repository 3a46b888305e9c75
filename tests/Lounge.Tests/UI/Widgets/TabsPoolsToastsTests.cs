/*
 * Checks tab paging, object pools and toasts, which share the idea of objects that are switched on
 * and off rather than made anew. The tab tests record analytics events through a service
 * registered before the rig is built, and read the screen names back to see which tab was
 * reported. The pool and toast tests compare object identity, since a reused object must be the
 * same instance that was given back.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Services.Analytics;
using Lounge.Tests.Services;
using Lounge.UI.Pools;
using Lounge.UI.Tabs;
using Lounge.UI.Toasts;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Widgets;

internal sealed class UI_SettingsScreen : Lounge.UI.Screens.ZelkScreen
{
    public override string GetScreenId() => "UI_Settings";
}

/// <summary>
/// A minimal list item that copies its value into Shown, so a test can see that the value reached
/// the item.
/// </summary>
internal sealed class NameItem : ZelkUIItem<NameItem, string>
{
    public string Shown = "";

    protected override void SetPropertiesTasks(string value) => Shown = value;
}

public sealed class TabsPoolsToastsTests
{
    /// <summary>
    /// Picks the screen names out of the recorded screen view events, in the order they were
    /// reported; other events are ignored.
    /// </summary>
    private static string[] Views(RecordingAnalyticsService service) => service.Events.Where(e => e.Name == AbstractAnalyticsService.ScreenViewEvent)
        .Select(e => (string)e.Parameters![AbstractAnalyticsService.ScreenNameParameter]!).ToArray();

    /// <summary>
    /// Builds a settings screen with one tab per name, the first one starting active, and runs a
    /// frame so the tabs and pager are set up before the test uses them. Tab names should differ,
    /// as the starting tab is found by its name.
    /// </summary>
    private static (ScreenTabScroller pager, ScreenTabBehaviour[] tabs) Pager(UiFrameworkRig rig, params string[] names)
    {
        var screen = new GameObject("settings").AddComponent<RectTransform>();
        screen.SetParent(rig.Controller.MainCanvas!.Transform);
        screen.GameObject.AddComponent<UI_SettingsScreen>();
        var pager = screen.GameObject.AddComponent<ScreenTabScroller>();
        var tabs = names.Select(n =>
        {
            var rt = new GameObject(n).AddComponent<RectTransform>();
            rt.SetParent(screen);
            var tab = rt.GameObject.AddComponent<ScreenTabBehaviour>();
            tab.Transition = TabTransitionKind.AlphaTransition;
            tab.TransitionDuration = 0.5f;
            tab.StartsActive = n == names[0];
            // The order of this list is the paging order, so a tab's index here is the value
            // ActiveTabIndex reports.
            pager.ScreenTabs.Add(tab);
            return tab;
        }).ToArray();
        rig.Frame();
        return (pager, tabs);
    }

    [Fact]
    public void The_pager_steps_through_its_tabs_reports_them_and_Escape_steps_back()
    {
        // Filled by the beforeBuild callback while the rig is being constructed, which is why it
        // can be used without a null check afterwards.
        RecordingAnalyticsService? service = null;
        using var rig = new UiFrameworkRig(1080, 1920, beforeBuild: () => service = UiFrameworkRig.AddAnalytics());
        var (pager, tabs) = Pager(rig, "AudioTab", "VideoTabPage", "Credits");
        tabs[2].TabAliasForAnalytics = "UI_About";
        var finished = 0;
        var last = 0;
        pager.EvtFinishedScrollingTabs += () => finished++;
        pager.EvtIsOnLastTab += () => last++;
        Assert.True(tabs[0].IsActive);
        Assert.Equal(1, tabs[0].CanvasGroup!.Alpha);
        Assert.Equal(0, tabs[1].CanvasGroup!.Alpha);
        // The reported name joins the screen id without its UI_ prefix, the word Tab, and the
        // object name with its own Tab taken out: AudioTab becomes Settings_Tab_Audio.
        Assert.Contains("Settings_Tab_Audio", Views(service!));

        // There is no page before the first, so the call returns false and the index stays at 0.
        Assert.False(pager.TryGoToPreviousTab());
        Assert.True(pager.TryGoToNextTab());
        Assert.True(pager.TryGoToNextTab());
        Assert.Equal(1, last);
        // Already on the last tab: stepping on raises the finished event and leaves the index at
        // 2, without raising the last tab event a second time.
        pager.GoToNextTab();
        Assert.Equal(1, finished);
        Assert.Equal(2, pager.ActiveTabIndex);
        // An alias replaces the whole composed name, so UI_About is reported as About.
        // VideoTabPage shows that Tab is removed from the middle of a name too. The filter drops
        // views that are not tabs.
        Assert.Equal(["Settings_Tab_Audio", "Settings_Tab_VideoPage", "About"], Views(service!).Distinct().Where(v => v.Contains("Tab") || v == "About").ToArray());
        // Forty frames are about 0.66 seconds, longer than the 0.5 second fade.
        rig.Frame(40);
        Assert.Equal(1, tabs[2].CanvasGroup!.Alpha, 3);
        Assert.Equal(0, tabs[1].CanvasGroup!.Alpha, 3);

        // A tab opened by its own button moves the pager; Escape steps back a page.
        tabs[0].SetTabActiveStatus(true);
        Assert.Equal(0, pager.ActiveTabIndex);
        // Opening a tab directly moves the pager's index but does not close the tab that was open
        // before.
        Assert.True(tabs[2].IsActive);
        pager.TryGoToTab(1, false);
        rig.PressEscape();
        Assert.Equal(0, pager.ActiveTabIndex);
    }

    [Fact]
    public void Forcing_a_tab_to_its_status_reapplies_it_at_once_and_reports_it_again()
    {
        RecordingAnalyticsService? service = null;
        using var rig = new UiFrameworkRig(1080, 1920, beforeBuild: () => service = UiFrameworkRig.AddAnalytics());
        var (_, tabs) = Pager(rig, "Main", "Other");
        var changes = new List<ScreenTabStatusChangeEventParams>();
        tabs[0].EvtScreenTabStatusChanged += changes.Add;
        // A wrong alpha is set by hand so that reapplying the status leaves a visible trace.
        tabs[0].CanvasGroup!.Alpha = 0.3f;
        var before = Views(service!).Length;
        // The tab is already active, so an ordinary call raises no event. The forced call below
        // goes through the whole change again.
        tabs[0].SetTabActiveStatus(true);
        Assert.Empty(changes);
        tabs[0].SetTabActiveStatus(true, false, true);
        Assert.Equal([new ScreenTabStatusChangeEventParams(tabs[0], true, true)], changes);
        // No frame has run since the forced call, so the alpha was set directly and not by the 0.5
        // second fade.
        Assert.Equal(1, tabs[0].CanvasGroup!.Alpha);
        Assert.Equal(before + 1, Views(service!).Length);
    }

    [Fact]
    public void A_pool_hands_a_returned_object_out_again_and_a_list_item_carries_its_value()
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var pool = new ZelkPool<Text>();
        var parent = rig.Controller.MainCanvas!.Transform;
        var made = 0;
        // Counts how often the pool has to make an object, which tells reuse apart from creation.
        GameObject Create() { made++; return ZelkPoolUtils.CreateText(); }
        var a = pool.GetNewObject(parent, Create);
        var b = pool.GetNewObject(parent, Create);
        pool.RemoveObject(a);
        Assert.False(a.GameObject.ActiveSelf);
        // The returned object is handed out before a new one is made, so the count stays at 2.
        Assert.Same(a, pool.GetNewObject(parent, Create));
        Assert.Equal(2, made);
        // The active list is b, then a, because a was added again on reuse. Working backwards, a
        // is pushed first and b last.
        pool.ClearPool();
        Assert.Empty(pool.ActiveObjectsList);
        // Emptied from the last to the first, so the first of the active list ends on top.
        Assert.Same(b, pool.DisabledObjectsStack.Peek());
        Assert.False(b.GameObject.ActiveSelf);

        var template = new GameObject("entry").AddComponent<RectTransform>();
        template.SetParent(parent);
        template.GameObject.SetActive(false);
        // The copy is active and sits under the template's parent, although the template itself is
        // inactive.
        var item = template.GameObject.AddComponent<NameItem>().CreateNewGuiItem("Ana", true);
        Assert.Equal("Ana", item.Shown);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.Same(parent, item.Transform.Parent);
        (NameItem, string?)? clicked = null;
        item.EvtItemClicked += (i, v) => clicked = (i, v);
        item.OnItemClicked();
        Assert.Equal((item, "Ana"), clicked);
    }

    [Fact]
    public void Toasts_stack_in_order_go_back_to_the_pool_when_full_and_a_removed_one_hides_at_once()
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var controllerObject = new GameObject("toasts").AddComponent<RectTransform>();
        controllerObject.SetParent(rig.Controller.AlwaysOnTopCanvas!.Transform);
        var pivot = new GameObject("top right").AddComponent<RectTransform>();
        pivot.SetParent(controllerObject);
        pivot.GameObject.AddComponent<VerticalLayoutGroup>();
        var blueprint = ZelkPoolUtils.CreatePanel();
        blueprint.SetActive(false);
        var bar = blueprint.AddComponent<ZelkToastProgressBar>();
        bar.CanvasGroup = blueprint.AddComponent<CanvasGroup>();
        bar.LockSlider = blueprint.GetComponent<Image>();
        var controller = controllerObject.GameObject.AddComponent<ZelkToastFeedbackController>();
        controller.TopRightPivot = pivot;
        controller.ProgressBarBlueprint = bar;

        // ToArray creates the three toasts right here; a lazy query would make them at a later
        // read, and again on each further one.
        var toasts = new[] { ("one", 1f), ("two", 2f), ("three", 0.5f) }
            .Select(t => controller.CreateZelkToast(ToastKind.ProgressBar, t.Item1, t.Item2, FeedbackScreenRegion.TopRight)).ToArray();
        Assert.Equal(["one", "two", "three"], Enumerable.Range(0, pivot.ChildCount).Select(i => pivot.GetChild(i).GameObject.Name));
        // Long enough for the 0.5 second toast to run out, but not for those of 1 and 2 seconds.
        rig.Frame(40); // 0.66 s at the rig's frame rate
        Assert.Equal(["one", "two"], controller.ActiveToasts.Select(t => t.GameObject.Name));
        Assert.False(toasts[2].GameObject.ActiveSelf);

        controller.RemoveZelkToast("two");
        Assert.Equal(0, toasts[1].CanvasGroup!.Alpha);
        Assert.False(toasts[1].IsActive);
        var again = controller.CreateZelkToast(ToastKind.ProgressBar, "four", 1f, FeedbackScreenRegion.TopRight);
        // The toast returned last is reused first: two was removed after three had expired. Its
        // fill must be back at 0, or the new toast would start with old progress.
        Assert.Same(toasts[1], again);
        Assert.Same(pivot, again.Transform.Parent);
        Assert.Equal(0, again.LockSlider!.FillAmount);
        rig.Device.AssertNoErrors();
    }
}
