/*
 * Plays the game through whole devices: a full round with phones and bots until the boat sinks, a
 * phone that joins late and leaves again, and changes to a player's colour and index. Record
 * listens on a phone to the screen orders it receives, while the other checks read the host's
 * game, lanes and players through OnHost. The first test uses the bare rig, so its lanes spawn by
 * themselves; the others use DuvadOrizavPlay, which holds spawning on the lanes at the start.
 */
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavGameTests
{
    /// <summary>The phone's screen orders, "open NAME PAYLOAD" and "TYPE PAYLOAD", in arrival order.</summary>
    private static List<string> Record(DuvadOrizavDevice phone)
    {
        var orders = new List<string>();
        // The handler stays subscribed after Record returns, so the list keeps growing; orders
        // that arrived before the call are not in it.
        phone.Run(() => ClientMessageController.Instance!.OnMessageHighPriority += m =>
        {
            switch (m)
            {
                case OpenScreenMsg open: orders.Add("open " + open.OpenScreenNetData.ScreenName + " " + open.OpenScreenNetData.Payload); break;
                case UpdateScreenMsg update: orders.Add(update.UpdateScreenNetData.UpdateMessageType.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + update.UpdateScreenNetData.Payload); break;
            }
        });
        return orders;
    }

    [Fact]
    public void Two_phones_and_two_bots_play_until_the_boat_sinks_and_the_total_and_ranking_follow()
    {
        using var rig = new DuvadOrizavRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        rig.AddBot();
        // Unedited games start with a boat health of 1000; 300 makes the round shorter.
        var game = rig.StartActivity(c => c._boatMaxHealth = 300);
        Assert.Equal(4, rig.OnHost(() => game.PlayersData.Count));
        var scores = new List<(int, int)>();
        rig.OnHost(() => DuvadOrizavMGC.OnGameScoreSet += (t, h) => scores.Add((t, h)));
        // The recorders must listen before StartPlay, which brings the open order. ToList makes
        // them subscribe now; a lazy Select would do so only when the assertion reads it, after
        // the round is over.
        var orders = new[] { ana, bo }.Select(Record).ToList();
        rig.StartPlay(game);
        rig.Harness.RunUntilOrFail(() => rig.OnHost(() => game.State) == MiniGameState.GameFinished, "boat sunk", 60 * 60 * 20);
        var total = rig.OnHost(() => game.PlayersData.Values.Sum(p => p.Score));
        // The score event has to come exactly once, with the sum of the players' scores as both of
        // its numbers.
        Assert.Equal([(total, total)], scores);
        Assert.True(rig.OnHost(() => game.BoatHealth) <= 0);
        // The bots shot and scored; the phones drew nothing. The ranking is by score, best first.
        Assert.True(total > 0);
        var ranking = rig.OnHost(() => game.GetPlayersOrderedByRank().Select(p => p.Score).ToList());
        Assert.Equal(ranking.OrderDescending(), ranking);
        Assert.Equal([0, 0], ranking[^2..]);
        // Both phones were opened for drawing at the start and told to stop at the end.
        Assert.All(orders, o => Assert.Equal(["open DuvadOrizav_Phone {\"b\":true}", "10000 {\"s\":1}"], o));
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_phone_joining_during_play_gets_the_drawing_screen_and_a_spawning_lane_at_once_and_leaving_frees_the_lane()
    {
        using var play = new DuvadOrizavPlay(1);
        var late = play.Rig.JoinPhone("Late");
        play.Rig.Frames(5);
        // The empty name after "Current Screen:" shows that no game screen was open on the phone
        // before this one.
        Assert.True(late.Device.Log.Contains("[ClientGameScreenController.OpenScreen] Screen: DuvadOrizav_Phone. Current Screen: . Has Payload: True"));
        var lane = play.LaneOf(late);
        Assert.True(play.Rig.OnHost(() => lane.LaneEnabled && lane.CanSpawnShapes));
        // Its first group comes within the spawn interval.
        play.Rig.Seconds(6.1);
        // DuvadOrizavPlay set the spawn time of the idle lanes to infinity too, so a group can
        // appear here only if the join gave the lane a new spawn time.
        Assert.NotEmpty(play.Rig.OnHost(() => lane.ShapeGroups.ToList()));
        var id = late.ClientId;
        play.Rig.OnHost(() => play.Game.OnPlayerLeave(play.Game.PlayersData[id]));
        // A freed lane is disabled, has index -1 and holds no groups, while the game goes on for
        // the phone that stayed.
        Assert.Equal((false, -1, 0), play.Rig.OnHost(() => (lane.LaneEnabled, lane.Index, lane.ShapeGroups.Count)));
        Assert.Equal(MiniGameState.InGame, play.Rig.OnHost(() => play.Game.State));
    }

    [Fact]
    public void A_colour_change_retints_the_lane_and_its_later_groups_and_an_index_change_gives_the_lane_that_indexs_platforms()
    {
        using var play = new DuvadOrizavPlay(1);
        var lane = play.Lanes[0];
        var player = play.Rig.OnHost(() => lane.ScenePlayer!.PlayerData!);
        var green = new System.Numerics.Vector4(0f, 1f, 0f, 1f);
        // Only the player's data is changed; the lane has to pick up the new colour without a call
        // from the test.
        play.Rig.OnHost(() => player.PlayerColor = green);
        Assert.Equal(green, play.Rig.OnHost(() => lane._platforms[0].Color));
        var group = play.Group(lane, -3f, "circle");
        Assert.Equal(green, play.Rig.OnHost(() => group.FindShape("circle")!.Renderer.Color));
        // The name text uses byte channels, so the player's 0 to 1 green (0, 1, 0) becomes (0,
        // 255, 0).
        Assert.Equal(new Lounge.Engine.Color(0, 255, 0), play.Rig.OnHost(() => lane._nameText!.Color));
        play.Rig.OnHost(() => player.PlayerIndex = 5);
        // Assert.Same compares references, so Platform has to return the same sprite object for
        // the same index.
        Assert.Same(play.Rig.OnHost(() => DuvadOrizavArt.Platform(5)), play.Rig.OnHost(() => lane._platforms[0].Sprite));
        // Changing the platform sprite must not lose the player's colour.
        Assert.Equal(green, play.Rig.OnHost(() => lane._platforms[0].Color));
    }
}
