/*
 * Checks what the host does with the shapes that phones send: which payloads fire a ball, which
 * are refused with a log line, and which are dropped because play has not begun, is paused or the
 * last shape was too recent. It also checks that a flood costs only the sender its place. A
 * message has to travel from phone to host, so the tests step time after sending. Shots lists only
 * balls still in use, so it is read soon after a shot.
 */
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavInputTests
{
    /// <summary>
    /// Each row holds the payload text, the number of balls expected and a part of the refusal
    /// line; null there means that the host may log no warning or error at all.
    /// </summary>
    [Theory]
    // A name of the catalogue fires (at a group holding it); a name of the catalogue nobody holds fires a miss.
    [InlineData("""{"s":"circle"}""", 1, null)]
    [InlineData("""{"s":"triangle"}""", 1, null)]
    // "No match" from the phone does nothing and says nothing.
    [InlineData("""{"s":null}""", 0, null)]
    [InlineData("""{"s":""}""", 0, null)]
    // Anything else is refused with a line.
    [InlineData("""{"s":"hexagon"}""", 0, "is no shape of this game")]
    [InlineData("""{"s":"Circle"}""", 0, "is no shape of this game")]
    [InlineData("""{"s":12}""", 0, "[ShapePayload.FromJson] Aborting")]
    [InlineData("not json", 0, "[ShapePayload.FromJson] Aborting")]
    [InlineData(null, 0, DuvadOrizavMGC.InvalidPayloadError)]
    public void Only_a_catalogue_name_from_a_player_fires_and_anything_else_is_refused_with_a_line(string? payload, int shots, string? refusal)
    {
        using var play = new DuvadOrizavPlay(1);
        // Only a circle is placed, so triangle is the known name that nobody holds: it still
        // counts as one ball, without a target.
        play.Group(play.Lanes[0], -3f, "circle");
        // SendRaw puts the text on the wire as it stands, which lets a row send JSON that
        // ShapePayload would not produce, or no payload at all.
        play.Phones[0].SendRaw((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, payload);
        play.Rig.Seconds(0.2);
        Assert.Equal(shots, play.Shots().Count);
        if (refusal is not null) Assert.Equal(1, play.Refusals(refusal));
        else Assert.Equal(0, play.Rig.Host.Device.Log.Entries.Count(e => e.Level >= Lounge.Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public void Shapes_before_play_or_faster_than_a_hand_draws_are_dropped_with_a_line()
    {
        using var rig = new DuvadOrizavRig();
        var phone = rig.JoinPhone("Ana");
        var game = rig.StartActivity();
        // The activity is loaded but StartPlay has not run, so this shape must be refused because
        // of the game's state.
        phone.SendShape("circle");
        rig.Frames(3);
        Assert.Equal(1, rig.Host.Device.Log.Entries.Count(e => e.Message.Contains("the game is not being played", StringComparison.Ordinal)));
        rig.StartPlay(game);
        // The three shapes leave with no time between them: the first is accepted and the other
        // two each log a line. After the 0.3 seconds below, the next star is accepted again.
        phone.SendShape("circle");
        phone.SendShape("star");
        phone.SendShape("heart");
        rig.Seconds(0.3);
        Assert.Equal(2, rig.Host.Device.Log.Entries.Count(e => e.Message.Contains("after the last one", StringComparison.Ordinal)));
        phone.SendShape("star");
        rig.Seconds(0.2);
        // The two balls are the first circle, still in flight after half a second, and the later
        // star.
        Assert.Equal(2, rig.OnHost(() => game.CannonBallsFactory!.CannonBalls.Count(b => b.GameObject.ActiveSelf)));
    }

    [Fact]
    public void A_flood_of_bad_shape_names_is_logged_in_bounded_lines_fires_nothing_and_costs_the_phone_its_place_while_the_others_play_on()
    {
        using var play = new DuvadOrizavPlay(2);
        var (flooder, other) = (play.Phones[0], play.Phones[1]);
        // The id is kept now because the flooder is expected to lose its place before the player
        // list is checked.
        var flooderId = flooder.ClientId;
        var otherLane = play.LaneOf(other);
        var linesBefore = play.Rig.Host.Device.Log.Entries.Count;
        // Each name is longer than the one before: the last has "bad199" and 199 x's, 205
        // characters in all. This puts the length limit on log lines to the test as well as their
        // number.
        for (var i = 0; i < 200; i++) flooder.SendRaw((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, "{\"s\":\"bad" + i + new string('x', i) + "\"}");
        play.Rig.Seconds(1);
        var lines = play.Rig.Host.Device.Log.Entries.Skip(linesBefore).Where(e => e.Message.Contains("is no shape of this game", StringComparison.Ordinal)).ToList();
        // The connection's guard: ten lines a window, then one that counts the rest when the phone is cut off.
        Assert.InRange(lines.Count, 1, 11);
        Assert.All(lines, l => Assert.True(l.Message.Length < 300));
        Assert.Empty(play.Shots());
        Assert.False(play.Rig.OnHost(() => play.Game.PlayersData.ContainsKey(flooderId)));
        Assert.Equal(MiniGameState.InGame, play.Rig.OnHost(() => play.Game.State));
        // The remaining phone gets a target and fires, which shows that the cut-off did not
        // disturb its lane or its connection.
        play.Group(otherLane, -3f, "star");
        other.SendShape("star");
        play.Rig.Seconds(0.2);
        Assert.Single(play.Shots());
    }

    [Fact]
    public void During_the_pause_a_drawn_shape_fires_nothing_and_after_it_shapes_fire_again()
    {
        using var play = new DuvadOrizavPlay(1);
        var phone = play.Phones[0];
        play.Group(play.Lanes[0], -3f, "circle", "star");
        play.Rig.OnHost(() => play.Game.TryOpenPauseScreen());
        Assert.True(play.Rig.OnHost(() => play.Game.IsPaused));
        // The phone can still send during the pause; it is the host that must ignore the shape.
        phone.SendShape("circle");
        play.Rig.Frames(20);
        Assert.Empty(play.Shots());
        // Resuming goes through the host's pause window, as a click would, so its countdown is
        // part of the test.
        play.Rig.OnHost(() => Lounge.Engine.EngineObject.FindFirstObjectByType<PauseModalScreen>()!.OnResumeClick());
        // The resume counts down before the game's time runs again.
        play.Rig.Frames(60 * 4);
        Assert.False(play.Rig.OnHost(() => play.Game.IsPaused));
        phone.SendShape("star");
        play.Rig.Seconds(0.2);
        Assert.Single(play.Shots());
    }
}
