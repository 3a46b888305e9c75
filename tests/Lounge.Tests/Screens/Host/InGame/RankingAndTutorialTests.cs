/*
 * Checks the ranking window and the tutorial panel of the setup overlay on an OverlayRig, where
 * the test itself queues messages and fills the player table. The ranking tests queue two messages
 * together and measure the game time between their handing out, which is how long the window holds
 * the queue. The tutorial tests compare the text slots with the game asset and call the video
 * callback by hand to control when the clip arrives.
 */
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Screens.Host.InGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Screens.Host.InGame;

public sealed class RankingAndTutorialTests
{
    /// <summary>
    /// Switches the animated results off, so that the ranking window alone holds the queue after a
    /// round, and lets it show after rounds as well as at the end.
    /// </summary>
    private static readonly InGameOverlayOptions RankingAfterRounds = new() { AnimatedRoundResults = false, RankingOnlyOnGameFinished = false };

    [Theory]
    [InlineData(0, true, 0, false, "")]
    [InlineData(1, false, 1, false, "")]
    [InlineData(3, false, 3, false, "")]
    [InlineData(5, false, 1, true, "5")]
    public void Crowns_show_small_scores_one_by_one_and_larger_ones_as_one_crown_with_the_number(int score, bool zeroCrown, int crowns, bool count, string number)
    {
        using var rig = new OverlayRig(new InGameOverlayOptions { ScoreInCrowns = true });
        var row = rig.Overlay<RankingScreen>()._rankingListItems[0];
        // With crowns on, 0 shows the zero crown, 1 and 3 show that many crowns, and 5 shows one
        // crown with the text 5 beside it.
        row.ConfigurePlayerInfo(new PlayerData { Score = score }, 1, showCrown: true);
        Assert.Equal(zeroCrown, row._zeroCrown!.GameObject.ActiveSelf);
        Assert.Equal(crowns, row._crownsList.Count(c => c.GameObject.ActiveSelf));
        // The crowns must fill from the front of the list without gaps; the count alone would also
        // accept scattered ones.
        Assert.True(row._crownsList.Take(crowns).All(c => c.GameObject.ActiveSelf));
        Assert.Equal(count, row._crownCountText!.GameObject.ActiveSelf);
        // The text is compared only when it is shown, so the empty numbers in the other cases are
        // never checked.
        if (count) Assert.Equal(number, row._crownCountText.Content);
        Assert.False(row._playerScoreText!.GameObject.ActiveSelf);
        Assert.Equal("#1", row._playerOrder!.Content);
    }

    [Fact]
    public void After_every_round_the_window_holds_for_its_opening_and_read_time_and_closes_at_the_next_round_start()
    {
        using var rig = new OverlayRig(RankingAfterRounds);
        // Players go into the table before the messages, because the window fills its rows when
        // the transition is handed out. The lower score is added first, so the expected order b, a
        // proves that the rows are sorted.
        var a = rig.AddPlayer(1, 4, 4);
        var b = rig.AddPlayer(2, 9, 9);
        var window = rig.Overlay<RankingScreen>();
        var config = rig.Game.GameConfiguration;
        rig.Add(new RoundFinishTransitionGE(config, 0));
        rig.Add(new RoundFinishMsg(config, 0));
        var opened = rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        Assert.True(window.IsScreenVisible);
        Assert.Equal([b, a], window._rankingListItems.Where(r => r.IsConfigured).Select(r => r.Player));
        Assert.Equal(["9", "4"], window._rankingListItems.Where(r => r.IsConfigured).Select(r => r._playerScoreText!.Content));
        // Both messages were queued together, so the gap between them is the hold of 4.25 s. The
        // slack of 0.11 s covers two frames of 0.05 s.
        Assert.InRange(rig.RunUntilHandedOut(GameMessageKind.RoundFinish) - opened, 4.25, 4.25 + 0.11);
        Assert.True(window.IsScreenVisible);

        rig.Add(new RoundStartTransitionMsg(config, 1));
        rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        // The window closes with a tween, so its full length and two more frames must pass before
        // it counts as hidden and its rows as cleared.
        rig.Harness.AdvanceSeconds(RankingScreen.WindowTweenTime + 0.1);
        Assert.False(window.IsScreenVisible);
        Assert.DoesNotContain(window._rankingListItems, r => r.IsConfigured || r.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 4.25)]
    [InlineData(false, 0)]
    public void At_the_game_finish_the_window_holds_only_when_it_also_shows_after_rounds_and_then_stays_open(bool afterRounds, double hold)
    {
        using var rig = new OverlayRig(afterRounds ? RankingAfterRounds : new InGameOverlayOptions());
        rig.AddPlayer(1, 4, 0);
        var config = rig.Game.GameConfiguration;
        rig.Add(new GameFinishMsg(config));
        // The intro is only the next message in line here: the moment it is handed out marks the
        // end of the hold.
        rig.Add(new GameIntroMsg(config));
        var finished = rig.RunUntilHandedOut(GameMessageKind.GameFinish);
        // With the default options the hold is 0, so both messages must come out within about two
        // frames.
        Assert.InRange(rig.RunUntilHandedOut(GameMessageKind.GameIntro) - finished, hold, hold + 0.11);
        rig.Harness.AdvanceSeconds(10);
        // Ten seconds later both overlays must still be up, as nothing closes them after the
        // finish.
        Assert.True(rig.Overlay<RankingScreen>().IsScreenVisible);
        Assert.True(rig.Overlay<GameFinishedScreen>().IsScreenVisible);
    }

    [Fact]
    public void The_tutorial_fills_its_slots_from_the_game_and_leaves_extra_slots_empty_until_the_intro_hides_it()
    {
        // The rig applies configure to the asset before it builds the scene, so the panel already
        // finds these texts when it starts.
        using var rig = new OverlayRig(configure: a =>
        {
            a.TutorialTextKeys = ["INGAME/START", "INGAME/LEAVE", "INGAME/GO"];
            a.TutorialVideoAsset = new AssetReference("TutorialVideo_missing");
        });
        var tutorial = rig.Overlay<GameSetupTutorial>();
        Assert.True(tutorial.IsActive);
        Assert.Equal(["Start", "Leave", "GO!"], tutorial._tutorialTexts.Select(t => t.Content));
        Assert.True(tutorial._tutorialBg!.ActiveSelf);
        // The asset gets texts but no pictures, so the images must stay disabled.
        Assert.All(tutorial._tutorialImages, i => Assert.False(i.Enabled));
        // Without pictures the texts start at their steps' top edge.
        Assert.All(tutorial._tutorialTexts, t => Assert.Equal(0f, ((Lounge.Engine.UI.RectTransform)t.Transform).OffsetMax.Y));

        // Five slots for three texts: the last two stay empty.
        var extra = new GameSetupTutorialSlots(rig, 5);
        Assert.Equal(["Start", "Leave", "GO!", "", ""], extra.Tutorial._tutorialTexts.Select(t => t.Content));

        rig.Add(new GameIntroMsg(rig.Game.GameConfiguration));
        rig.Frame(3);
        Assert.False(tutorial.IsActive);
        Assert.False(tutorial._tutorialVideoPlayer!.IsPlaying);
        Assert.Null(tutorial._tutorialVideoImage!.Texture);
    }

    [Fact]
    public void Without_tutorial_texts_the_panel_background_is_hidden_and_a_video_arriving_after_the_hide_does_not_play()
    {
        using var rig = new OverlayRig();
        var tutorial = rig.Overlay<GameSetupTutorial>();
        Assert.True(tutorial.IsActive);
        // The panel itself is active even without texts; only its background is hidden.
        Assert.False(tutorial._tutorialBg!.ActiveSelf);
        tutorial.HideScreen();
        // Calling the callback by hand imitates a load that finishes after the panel was hidden:
        // the clip must be dropped. After ShowScreen the same call has to start playback.
        tutorial.OnTutorialVideoLoaded(new VideoClip { Name = "late" }, "late");
        Assert.False(tutorial._tutorialVideoPlayer!.IsPlaying);
        tutorial.ShowScreen();
        tutorial.OnTutorialVideoLoaded(new VideoClip { Name = "ok" }, "ok");
        Assert.True(tutorial._tutorialVideoPlayer.IsPlaying);
        Assert.NotNull(tutorial._tutorialVideoImage!.Texture);
    }

    /// <summary>A second tutorial panel with its own number of text slots, started in the game's setup.</summary>
    private sealed class GameSetupTutorialSlots
    {
        public GameSetupTutorialSlots(OverlayRig rig, int slots)
        {
            var go = new Lounge.Engine.GameObject("Tutorial" + slots);
            Tutorial = go.AddComponent<GameSetupTutorial>();
            Tutorial._tutorialTexts = [.. Enumerable.Range(0, slots).Select(i =>
            {
                var text = new Lounge.Engine.GameObject("Text" + i).AddComponent<Lounge.Engine.UI.Typography.Text>();
                // Starts with a leftover text, so that an empty slot in the test proves the panel
                // cleared it and did not merely skip it.
                text.Content = "old";
                return text;
            })];
            // The slots are assigned before this frame, in which the new component starts and
            // fills them.
            rig.Frame();
        }

        public GameSetupTutorial Tutorial { get; }
    }
}
