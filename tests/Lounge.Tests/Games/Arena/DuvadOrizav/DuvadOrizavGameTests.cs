using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavGameTests
{
    [Fact]
    public void Two_phones_and_two_bots_play_until_the_boat_sinks_and_the_total_and_ranking_follow()
    {
        using var rig = new DuvadOrizavRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        rig.AddBot();
        var game = rig.StartActivity(c => c._boatMaxHealth = 300);
        Assert.Equal(4, rig.OnHost(() => game.PlayersData.Count));
        var scores = new List<(int, int)>();
        rig.OnHost(() => DuvadOrizavMGC.OnGameScoreSet += (t, h) => scores.Add((t, h)));
        rig.StartPlay(game);
        rig.Harness.RunUntilOrFail(() => rig.OnHost(() => game.State) == MiniGameState.GameFinished, "boat sunk", 60 * 60 * 20);
        var total = rig.OnHost(() => game.PlayersData.Values.Sum(p => p.Score));
        Assert.Equal([(total, total)], scores);
        Assert.True(rig.OnHost(() => game.BoatHealth) <= 0);
        foreach (var e in rig.Host.Device.Log.Entries.Where(e => e.Level >= Lounge.Engine.Logging.LogLevel.Warning || e.Message.Contains("Duvad") || e.Message.Contains("Lane")).Take(80)) Console.WriteLine(e.Level + " " + e.Message);
        Console.WriteLine("time " + rig.OnHost(() => Lounge.Engine.Time.ScaledTime) + " total " + total);
    }
}
