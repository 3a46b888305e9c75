/*
 * Checks the scene's interaction blockers and the fade overlay that reacts to them. Overlay builds
 * a configured overlay, and each test then advances the rig's clock and reads the canvas group's
 * alpha or the active state of the two images. The blocker test needs no frames, because it reads
 * the controller right after each call. A test's controller, when it has one, is created before
 * the overlay, and its presence decides whether the overlay fades in unasked or waits for a
 * high-priority blocker.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Timelines;

namespace Lounge.Tests.Timelines;

public sealed class InteractionAndFadeTests
{
    /// <summary>
    /// Configure runs straight after the component is added and before the caller advances a frame,
    /// so the overlay's first update already sees its group, its images and the page setting.
    /// </summary>
    private static (CinematicFadeFeedback Fade, CanvasGroup Group, GameObject WithText, GameObject WithoutText) Overlay(bool enabledInThisPage = true)
    {
        var root = new GameObject("Fade");
        var group = root.AddComponent<CanvasGroup>();
        var withText = new GameObject("WithText");
        var withoutText = new GameObject("WithoutText");
        var fade = root.AddComponent<CinematicFadeFeedback>();
        fade.Configure(group, withText, withoutText, enabledInThisPage: enabledInThisPage);
        return (fade, group, withText, withoutText);
    }

    [Fact]
    public void A_blocker_added_twice_blocks_until_removed_twice_and_every_change_is_announced()
    {
        using var rig = new TimelineTestRig();
        var controller = new GameObject("Timelines").AddComponent<SceneTimelineController>();
        var seen = new List<bool>();
        SceneTimelineController.EvtCanInteractChanged += seen.Add;
        var blocker = new GameObject("Blocker").AddComponent<CinematicFadeFeedback>();

        // Removing a blocker that was never added still announces true, and it leaves no debt: the
        // two adds that follow need exactly two removals.
        controller.RemoveInteractionBlocker(blocker, true);
        controller.AddInteractionBlocker(blocker, true);
        controller.AddInteractionBlocker(blocker, true);
        controller.RemoveInteractionBlocker(blocker, true);
        Assert.False(controller.CanInteract);
        controller.RemoveInteractionBlocker(blocker, true);
        // A low-priority blocker ends CanInteract as well, hence the last false in the list, but
        // it leaves high-priority interaction free.
        controller.AddInteractionBlocker(blocker, false);

        Assert.Equal([true, false, false, false, true, false], seen);
        Assert.True(controller.IsHighPriorityInteractionFree());
        Assert.False(controller.IsLowPriorityInteractionFree());
    }

    [Fact]
    public void Without_a_controller_the_overlay_fades_in_over_its_fade_time_of_game_time()
    {
        using var rig = new TimelineTestRig();
        var (_, group, _, _) = Overlay();

        // Half the alpha after 0.75 s means a full fade takes 1.5 s. With the time scale at 0 the
        // five frames add nothing, and the later 1 s more than covers the 0.75 s still to go.
        rig.Harness.AdvanceSeconds(0.75);
        Assert.Equal(0.5f, group.Alpha, 2);
        Time.TimeScale = 0;
        rig.Frame(5);
        Assert.Equal(0.5f, group.Alpha, 2);
        Time.TimeScale = 1;
        rig.Harness.AdvanceSeconds(1);

        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void With_a_free_controller_the_overlay_stays_hidden_and_follows_high_priority_blockers()
    {
        using var rig = new TimelineTestRig();
        var controller = new GameObject("Timelines").AddComponent<SceneTimelineController>();
        var (fade, group, _, _) = Overlay();
        rig.Harness.AdvanceSeconds(2);
        Assert.Equal(0f, group.Alpha);

        // The same blocker is added first with low priority, which leaves the alpha at 0, and then
        // with high priority, which brings the overlay in.
        controller.AddInteractionBlocker(fade, false);
        rig.Harness.AdvanceSeconds(2);
        Assert.Equal(0f, group.Alpha);
        controller.AddInteractionBlocker(fade, true);
        rig.Harness.AdvanceSeconds(2);

        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void An_overlay_off_for_this_page_stays_hidden()
    {
        using var rig = new TimelineTestRig();
        var (_, group, _, _) = Overlay(enabledInThisPage: false);

        rig.Harness.AdvanceSeconds(2);

        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bottom_image_follows_whether_the_timeline_shows_text(bool hasText)
    {
        using var rig = new TimelineTestRig();
        var (fade, _, withText, withoutText) = Overlay();

        fade.SetBottomImage(hasText);

        Assert.Equal((hasText, !hasText), (withText.ActiveSelf, withoutText.ActiveSelf));
    }
}
