/*
 * Plays one whole game on a host with two phones and a bot, then checks its messages, kills and
 * scores. The rig joins the players, records the host's message kinds and starts two 20-second
 * rounds; the test then steps frames until the finish message arrives. Values that rise and fall
 * during play are sampled every frame, the rest are read once at the end.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

/// <summary>Whole games on the host: phones and bots through the setup, the rounds' waves and the game's finish.</summary>
public sealed class ZovoMatchTests
{
    [Fact]
    public void Two_phones_and_a_bot_play_every_round_to_its_time_the_shooters_score_their_kills_and_the_best_scorer_wins()
    {
        using var rig = new ZovoRig();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.AddBot();
        // Recording begins with this call, so it has to come before the game starts or the first
        // RoundStart would be missed.
        var kinds = rig.RecordKinds();
        rig.StartActivity(rounds: 2, roundTime: 20);
        rig.StartGameAndWaitForWaves();
        ZovoRig.Stick(ana, new Vector2(0.5f, 0.5f));

        var seen = 0;
        var wavesSeen = 0;
        rig.Harness.RunUntilOrFail(() =>
        {
            // Peaks are kept because the live count falls again as enemies die, so a single
            // reading at the end could show none.
            rig.Host.Run(() =>
            {
                seen = Math.Max(seen, rig.Game.Waves!.EnemiesAlive.Count);
                wavesSeen = Math.Max(wavesSeen, rig.Game.Waves.WaveNumber);
            });
            return kinds.Contains(GameMessageKind.GameFinish);
        }, "the game's finish", 60 * 200);

        Assert.Equal(2, kinds.Count(k => k == GameMessageKind.RoundStart));
        Assert.Equal(2, kinds.Count(k => k == GameMessageKind.RoundFinish));
        Assert.Single(kinds, GameMessageKind.GameFinish);
        Assert.True(seen > 0, "no enemy came");
        Assert.True(wavesSeen >= 2, $"the waves did not chain: {wavesSeen}");
        var (kills, scores) = rig.Host.Run(() => (rig.Game.Waves!.EnemiesKilled, rig.Game.PlayersData.Values.Sum(p => p.Score)));
        Assert.True(kills > 0, "no enemy was shot down");
        Assert.Equal(kills, scores);
        // IndexOf gives -1 for a missing kind, which would pass the order check alone, hence the
        // test for zero or more.
        var winner = kinds.IndexOf(GameMessageKind.PlayerWon);
        Assert.True(winner >= 0 && winner < kinds.IndexOf(GameMessageKind.GameFinish), string.Join(",", kinds));
        Assert.Equal(ZovoVuvaroruMGC.ZovoVuvaroruGameState.GameFinished, rig.Host.Run(() => rig.Game.CurrentGameState));
    }
}
