/*
 * Drives a word game's setup screen from the leader's virtual pad or the host's keyboard and
 * checks where the focus lands after each press. The theory opens the game through Open, sends
 * each step through Press and reads the focus through Selected, so one script serves both input
 * routes. The walk is cumulative: each assertion relies on the focus and selector values that
 * earlier presses left, so steps can't be moved or dropped on their own. It climbs the selectors,
 * comes back down, crosses to Leave and back, then starts the game and waits for it to move past
 * setup.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI.Events;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.TestSupport;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Word.Common;

/// <summary>The setup overlays driven without a pointer: the leader's pad and the host's keyboard.</summary>
public sealed class SetupOverlayNavigationTests
{
    public enum By { Pad, Keyboard }

    /// <summary>A host in a game's setup, with its leader phone (and bots up to the game's minimum).</summary>
    private sealed record Road(IDisposable Rig, DeviceHarness Harness, PartyDevice Host, PartyDevice Leader) : IDisposable
    {
        /// <summary>
        /// The rig owns the devices and the harness, so disposing it ends the whole road.
        /// </summary>
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Builds the rig that suits the name and stops in the setup, before the game is started. A
    /// name that matches no case falls to the default branch, so a mistyped row would run as
    /// Dededuzaz instead of failing here.
    /// </summary>
    private static Road Open(string game)
    {
        switch (game)
        {
            case "Zariz":
            {
                var rig = new ZarizRig();
                var leader = rig.JoinPhone("Ana");
                rig.AddBot();
                rig.StartActivity(rounds: 3, roundTime: 25);
                return new Road(rig, rig.Harness, rig.Host, leader);
            }
            // Both modes share the rig and the player count; only the name's ending picks the
            // controller.
            case "Zodarerudoz Versus" or "Zodarerudoz Coop":
            {
                var rig = new ZodarRig();
                var leader = rig.JoinPhone("Ana");
                rig.AddBot();
                rig.AddBot();
                rig.AddBot();
                if (game.EndsWith("Versus", StringComparison.Ordinal)) rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
                else rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
                return new Road(rig, rig.Harness, rig.Host, leader);
            }
            default:
            {
                var rig = new DededuzazRig { WithScreens = true };
                var leader = rig.JoinPhone("Ana");
                rig.AddBot();
                rig.AddBot();
                rig.StartActivity();
                return new Road(rig, rig.Harness, rig.Host, leader);
            }
        }
    }

    /// <summary>
    /// Sends one complete press, down and up, then lets frames pass so that the focus has settled
    /// before the caller reads it. Actions other than the four directions count as OK on the pad
    /// and Enter on the keyboard.
    /// </summary>
    private static void Press(Road road, By by, MenuInputAction action)
    {
        if (by == By.Pad)
        {
            var flag = action switch
            {
                MenuInputAction.Up => VirtualInputAction.Up,
                MenuInputAction.Down => VirtualInputAction.Down,
                MenuInputAction.Left => VirtualInputAction.Left,
                MenuInputAction.Right => VirtualInputAction.Right,
                _ => VirtualInputAction.Ok,
            };
            // The flag is a held state on the leader's own registry. It gets three frames to take
            // effect on the host, then is cleared so that it does not carry over into the next
            // press.
            road.Leader.Run(() => road.Leader.Registry.SetLocalPlayerVirtualInput(flag));
            road.Harness.RunFrames(3);
            road.Leader.Run(() => road.Leader.Registry.SetLocalPlayerVirtualInput(VirtualInputAction.None));
            road.Harness.RunFrames(3);
            return;
        }
        var key = action switch
        {
            MenuInputAction.Up => Key.Up,
            MenuInputAction.Down => Key.Down,
            MenuInputAction.Left => Key.Left,
            MenuInputAction.Right => Key.Right,
            _ => Key.Enter,
        };
        // The keyboard route skips the leader and sets the key on the host's own input; one frame
        // held is enough here.
        var keys = road.Host.Device.Runtime.Input;
        keys.SetKey(key, true);
        road.Harness.RunFrames(1);
        keys.SetKey(key, false);
        road.Harness.RunFrames(3);
    }

    /// <summary>
    /// Gives "none" when there is no event system or nothing has the focus, so a lost focus fails
    /// as a readable name mismatch.
    /// </summary>
    private static string Selected(Road road) => road.Host.Run(() => EventSystem.Current?.CurrentSelectedGameObject?.Name ?? "none");

    [Theory]
    [InlineData("Zariz", By.Pad, new[] { "Rounds", "TimeLimit" })]
    [InlineData("Zariz", By.Keyboard, new[] { "Rounds", "TimeLimit" })]
    [InlineData("Zodarerudoz Versus", By.Pad, new[] { "Rounds" })]
    [InlineData("Zodarerudoz Versus", By.Keyboard, new[] { "Rounds" })]
    [InlineData("Zodarerudoz Coop", By.Pad, new[] { "Rounds" })]
    [InlineData("Zodarerudoz Coop", By.Keyboard, new[] { "Rounds" })]
    [InlineData("Dededuzaz", By.Pad, new string[0])]
    [InlineData("Dededuzaz", By.Keyboard, new string[0])]
    public void Up_and_Down_reach_every_selector_and_the_buttons_Left_and_Right_change_the_focused_one_and_OK_starts(string game, By by, string[] rows)
    {
        using var road = Open(game);
        road.Harness.RunFrames(6);
        var setup = road.Host.Run(() => EngineObject.FindFirstObjectByType<GameSetupScreen>()!);
        Assert.True(road.Host.Run(() => setup.IsScreenVisible));
        // A row name gives both path parts: "Rounds" is looked up as
        // "Panel/Rounds/RoundsSelector". The array keeps the order of rows, top to bottom.
        var selectors = road.Host.Run(() => rows.Select(r => setup.Transform.Find("Panel/" + r + "/" + r + "Selector")!.GameObject.GetComponent<GameSetupSelectorUI>()!).ToArray());
        int IndexOf(int row) => road.Host.Run(() => selectors[row].Index);
        int Last(int row) => road.Host.Run(() => selectors[row]._options.Length - 1);
        Assert.Equal("Start", Selected(road));

        // Up from Start climbs the selectors from the bottom one; Right steps each up.
        for (var row = rows.Length - 1; row >= 0; row--)
        {
            // With the rows Rounds and TimeLimit, the first Up from Start lands on TimeLimit and
            // the second on Rounds.
            Press(road, by, MenuInputAction.Up);
            Assert.Equal(rows[row] + "Selector", Selected(road));
            var before = IndexOf(row);
            Press(road, by, MenuInputAction.Right);
            // Right stops at the last option instead of wrapping: with four options, index 2
            // becomes 3 and index 3 stays 3.
            Assert.Equal(Math.Min(before + 1, Last(row)), IndexOf(row));
            Assert.Equal(rows[row] + "Selector", Selected(road));
        }
        // Nothing above the top row: the focus stays.
        Press(road, by, MenuInputAction.Up);
        Assert.Equal(rows.Length > 0 ? rows[0] + "Selector" : "Start", Selected(road));

        // Down goes back through them to Start; Left steps each down.
        for (var row = 0; row < rows.Length; row++)
        {
            // Row 0 still has the focus from the climb, so only later rows need a Down first.
            if (row > 0) Press(road, by, MenuInputAction.Down);
            Assert.Equal(rows[row] + "Selector", Selected(road));
            var before = IndexOf(row);
            Press(road, by, MenuInputAction.Left);
            Press(road, by, MenuInputAction.Left);
            // Two steps down undo the earlier Right and go one further, stopping at 0: an index of
            // 3 ends at 1, an index of 1 at 0.
            Assert.Equal(Math.Max(before - 2, 0), IndexOf(row));
        }
        // Without selectors the focus has not left Start, so there is nothing to come down from.
        if (rows.Length > 0) Press(road, by, MenuInputAction.Down);
        Assert.Equal("Start", Selected(road));

        // Leave beside Start, and the selectors above it too.
        Press(road, by, MenuInputAction.Left);
        Assert.Equal("Leave", Selected(road));
        if (rows.Length > 0)
        {
            Press(road, by, MenuInputAction.Up);
            Assert.Equal(rows[^1] + "Selector", Selected(road));
            // Where this Down lands is not checked; only the Right that follows must end on Start.
            Press(road, by, MenuInputAction.Down);
        }
        Press(road, by, MenuInputAction.Right);
        Assert.Equal("Start", Selected(road));

        Press(road, by, MenuInputAction.Ok);
        Assert.False(road.Host.Run(() => setup.IsScreenVisible));
        // Takes the controller once and keeps it, so the wait below watches the same game that OK
        // started.
        var started = road.Host.Run(() => BaseMiniGameController.DoesInstanceExist()!);
        road.Harness.RunUntilOrFail(() => road.Host.Run(() => started.State) != MiniGameState.GameSetup, "game under way");
        // Rounds comes first in each case that has selectors, so the text it shows must equal the
        // round count the game really uses.
        if (rows.Length > 0) Assert.Equal(int.Parse(road.Host.Run(() => selectors[0].Value), System.Globalization.CultureInfo.InvariantCulture), road.Host.Run(() => started.GameConfiguration!.RoundCount));
        road.Host.Device.AssertNoErrors();
    }
}
